using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Missions;

/// <summary>
/// A game on the repository's tables, cold cases, goals and map missions included, whose tables
/// a test may swap; the clock is set in the player's local time.
/// </summary>
internal sealed class DailiesGame
{
    /// <summary>The player's clock runs two hours ahead of UTC, so local and UTC days differ late in the evening.</summary>
    public static readonly TimeSpan Offset = TimeSpan.FromHours(2);

    /// <summary>A Monday morning, local time.</summary>
    public static readonly DateTime MondayMorning = new(2026, 5, 4, 9, 30, 0);

    private DailiesGame(RulesContent content, DailyContent daily, HeadlessGame headless)
    {
        Content = content;
        DailyTables = daily;
        Rules = new RulesGame(content, headless);
    }

    public RulesContent Content { get; }

    public DailyContent DailyTables { get; }

    public RulesGame Rules { get; }

    public GameController Game => Rules.Game;

    public IdleMissionsController Idle => Game.idleMissionController;

    public DailyMissionsController Daily => Game.dailyMissionsController;

    public List<IdleMission> Cases => Idle.activeMissions;

    public List<DailyMission> Goals => Daily.activeMissions;

    public long Now => Rules.Now;

    public DateTime LocalNow => ((Engine.Core.IClock)Rules.Clock).LocalNow;

    public static DailiesGame Start(DateTime? local = null, RulesContent? content = null, DailyContent? daily = null, IKeyValueStorage? storage = null, ulong seed = 7)
    {
        content ??= RulesContent.FromRepository();
        daily ??= content.Source.DailyTables;
        var start = local ?? MondayMorning;
        var headless = HeadlessGame.Start(Tables(content, daily), storage ?? new MemoryKeyValueStorage(), DateTime.SpecifyKind(start - Offset, DateTimeKind.Utc), Offset, seed);
        return new DailiesGame(content, daily, headless);
    }

    private static GameContent Tables(RulesContent content, DailyContent daily) => content.Build(content.Source.MissionTables, daily);

    /// <summary>The same save opened again after some time away, on the same tables; <paramref name="seed"/> seeds the new run's random draws.</summary>
    public DailiesGame Reopen(TimeSpan away, ulong seed = 99)
    {
        Game.Save();
        return new DailiesGame(Content, DailyTables, Rules.Headless.Reopen(Tables(Content, DailyTables), away, seed));
    }

    /// <summary>Puts the clock at a local date and time and runs one frame there.</summary>
    public void FrameAtLocal(DateTime local)
    {
        Rules.SetLocalTime(local);
        Rules.Host.Step();
    }

    /// <summary>Runs one frame after the clock moved on by <paramref name="seconds"/>.</summary>
    public void Wait(long seconds) => Rules.Wait(seconds);

    /// <summary>Starts the case at the place on the list, as the missions screen's "Start" does.</summary>
    public IdleMission StartCase(int position)
    {
        var c = Cases[position];
        Assert.True(Idle.StartMission(c), "case " + position + " could not be started");
        return c;
    }

    /// <summary>Starts the case and lets it run to the end.</summary>
    public IdleMission SolveCase(int position)
    {
        var c = StartCase(position);
        Wait(c.stateDuration + 1);
        Assert.Equal((int)IdleMissionState.Completed, c.state);
        return c;
    }

    /// <summary>A live goal, as the day's draw makes one.</summary>
    public static DailyMission Goal(DailyMissionType type, int required, int target = 0, DailyMissionState state = DailyMissionState.Appeared) => new()
    {
        type = (int)type,
        targetType = target,
        amountRequired = required,
        state = (int)state,
        rewards = new List<DailyMissionReward>
        {
            new((int)DailyMissionRewardType.Currency, 0, 400),
            new((int)DailyMissionRewardType.Experience, 0, 20),
        },
    };

    /// <summary>Replaces today's goals by the given ones.</summary>
    public void SetGoals(params DailyMission[] goals) => Daily.activeMissions = goals.ToList();

    public DailyMission GoalOf(DailyMissionType type) => Goals.Single(g => g.type == (int)type);

    public int Balance(int currencyId) => Game.walletController.GetBalance(currencyId);

    public IReadOnlyList<string> Events => Rules.Headless.AppEvents.Lines;
}
