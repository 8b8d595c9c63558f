using Precinct.Engine.Core;
using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Balance;

/// <summary>When a player opens the game and for how long, and whether they pay diamonds to rush.</summary>
internal sealed record Strategy(string Name, string Description, IReadOnlyList<(TimeSpan at, TimeSpan length)> Sessions, bool Rushes)
{
    public static readonly IReadOnlyList<Strategy> All = new[]
    {
        new Strategy("steady", "checks in twice a day, 10 minutes each (8:00 and 19:30)", new[] { (new TimeSpan(8, 0, 0), TimeSpan.FromMinutes(10)), (new TimeSpan(19, 30, 0), TimeSpan.FromMinutes(10)) }, false),
        new Strategy("hour", "plays one hour a day in one sitting (19:00)", new[] { (new TimeSpan(19, 0, 0), TimeSpan.FromHours(1)) }, false),
        new Strategy("daily", "the README's model player: four sessions of 15 minutes (8:00, 12:30, 17:00, 21:30)", new[] { (new TimeSpan(8, 0, 0), TimeSpan.FromMinutes(15)), (new TimeSpan(12, 30, 0), TimeSpan.FromMinutes(15)), (new TimeSpan(17, 0, 0), TimeSpan.FromMinutes(15)), (new TimeSpan(21, 30, 0), TimeSpan.FromMinutes(15)) }, false),
        new Strategy("rusher", "plays one hour a day (19:00) and rushes constructions and upgrades with diamonds", new[] { (new TimeSpan(19, 0, 0), TimeSpan.FromHours(1)) }, true),
    };

    public static Strategy? Named(string name) => All.FirstOrDefault(s => s.Name == name);

    public TimeSpan DailyPlay => TimeSpan.FromTicks(Sessions.Sum(s => s.length.Ticks));
}

/// <summary>The station at the end of one day of play.</summary>
internal sealed record DayFigures(
    int Day,
    double PlayMinutes,
    int Level,
    int Experience,
    int Coins,
    int Diamonds,
    int Energy,
    int MissionsClaimed,
    int MissionsWon,
    int ColdCases,
    int Goals,
    int RoomsBuilt,
    int Officers,
    int DiamondsOnRushes);

/// <summary>A level or a room reached: on which day (counted from 0, with fractions) and after how many minutes of play.</summary>
internal readonly record struct Reached(double Day, double PlayMinutes);

/// <summary>Everything one run measured.</summary>
internal sealed class SimulationResult
{
    public required Strategy Strategy { get; init; }

    public List<DayFigures> Days { get; } = new();

    /// <summary>Level → when it was first reached (level 1 at the start).</summary>
    public SortedDictionary<int, Reached> Levels { get; } = new();

    /// <summary>Room or floor name → when it was first standing, in the order they came; with the level it opens at.</summary>
    public List<(string name, int unlockLevel, Reached at)> Rooms { get; } = new();

    /// <summary>Every room kind the station could build, with the level it opens at.</summary>
    public List<(string name, int unlockLevel)> AllRooms { get; } = new();

    public Tally Tally { get; set; } = new();

    public int FinalLevel => Days.Count > 0 ? Days[^1].Level : 1;
}

/// <summary>
/// Plays the real game headless for a number of days with one strategy: each session opens the
/// saved game after the time away (the game catches up on what happened meanwhile), the player
/// plays it on the manual clock, and the game is closed again with its save.
/// </summary>
internal sealed class Simulation
{
    /// <summary>A Monday in spring 2027, so the live event calendar runs as a player would meet it.</summary>
    public static readonly DateTime FirstDay = new(2027, 3, 1);

    public static readonly TimeSpan UtcOffset = TimeSpan.FromHours(1);

    /// <summary>The longest a player looks away between two looks at the station while playing.</summary>
    private const long LongestWait = 300;

    private readonly GameContent content;
    private readonly Strategy strategy;
    private readonly ulong seed;

    public Simulation(GameContent content, Strategy strategy, ulong seed)
    {
        this.content = content;
        this.strategy = strategy;
        this.seed = seed;
    }

    /// <summary>Plays up to <paramref name="days"/> days; stops early at the end of the day on which <paramref name="stopAtLevel"/> is reached.</summary>
    public SimulationResult Run(int days, int stopAtLevel = int.MaxValue)
    {
        var result = new SimulationResult { Strategy = strategy };
        var storage = new MemoryKeyValueStorage();
        var (firstAt, _) = strategy.Sessions[0];
        var startLocal = FirstDay + firstAt;
        HeadlessGame? game = null;
        var tally = new Tally();
        double played = 0;
        int session = 0;
        var lastDay = new Tally();
        result.Levels[1] = new Reached(firstAt.TotalDays, 0);

        for (int day = 0; day < days; day++)
        {
            foreach (var (at, length) in strategy.Sessions)
            {
                var openAt = FirstDay.AddDays(day) + at;
                if (game is null)
                {
                    game = HeadlessGame.Start(content, storage, startLocal - UtcOffset, UtcOffset, seed);
                    Quiet(game);
                    foreach (var room in game.Game.roomsController.rooms)
                    {
                        result.AllRooms.Add((room.name, room.unlockLevel));
                    }
                }
                else
                {
                    game.Game.Save();
                    game = game.Reopen(content, openAt - LocalNow(game), seed + (ulong)session);
                    Quiet(game);
                }

                session++;
                played = PlaySession(game, tally, length, played, result, lastOf: at == strategy.Sessions[^1].at);
            }

            var g = game!.Game;
            result.Days.Add(new DayFigures(
                day + 1,
                played,
                g.progressController.level,
                g.progressController.experience,
                g.walletController.GetBalance(Currency.CoinsId),
                g.walletController.GetBalance(Currency.DiamondsId),
                g.walletController.GetBalance(Currency.EnergyId),
                tally.MissionsClaimed - lastDay.MissionsClaimed,
                tally.MissionsWon - lastDay.MissionsWon,
                tally.ColdCases - lastDay.ColdCases,
                tally.Goals - lastDay.Goals,
                g.roomsController.rooms.Count(r => r.IsBuild() && !r.IsFloorRoom()),
                g.staffController.GetNumUnlockedStaff(),
                tally.DiamondsOnRushes));
            lastDay = Copy(tally);
            if (g.progressController.level >= stopAtLevel)
            {
                break;
            }
        }

        result.Tally = tally;
        return result;
    }

    private double PlaySession(HeadlessGame game, Tally tally, TimeSpan length, double played, SimulationResult result, bool lastOf)
    {
        var player = new ScriptedPlayer(game, strategy.Rushes, tally);
        long start = UnixNow(game);
        long end = start + (long)length.TotalSeconds;
        game.Host.Step(3);
        while (true)
        {
            player.Round();
            player.Dispatch();
            if (player.Handling > 0)
            {
                // The taps took the player this long; the station went on meanwhile.
                game.Clock.Advance(TimeSpan.FromSeconds(Math.Min(player.Handling, Math.Max(0, end - UnixNow(game)))));
                game.Host.Step();
                player.Handling = 0;
            }

            Note(game, result, played + (UnixNow(game) - start) / 60.0);
            long now = UnixNow(game);
            if (now >= end)
            {
                break;
            }

            long wait = Math.Clamp((player.SecondsToNextEvent() ?? LongestWait) + 1, 5, LongestWait);
            wait = Math.Min(wait, end - now);
            game.Clock.Advance(TimeSpan.FromSeconds(wait));
            game.Host.Step();
        }

        if (lastOf)
        {
            player.TrainOvernight();
        }

        return played + (UnixNow(game) - start) / 60.0;
    }

    /// <summary>Marks the first time each level and each room is reached.</summary>
    private void Note(HeadlessGame game, SimulationResult result, double playMinutes)
    {
        var g = game.Game;
        var at = new Reached((LocalNow(game) - FirstDay).TotalDays, playMinutes);
        for (int level = 2; level <= g.progressController.level; level++)
        {
            result.Levels.TryAdd(level, at);
        }

        foreach (var room in g.roomsController.rooms)
        {
            if (room.state is Room.StateBuildId or Room.StateUpgradingId && !result.Rooms.Exists(r => r.name == room.name))
            {
                result.Rooms.Add((room.name, room.unlockLevel, at));
            }
        }
    }

    private static DateTime LocalNow(HeadlessGame game) => game.Clock.LocalNow;

    private static long UnixNow(HeadlessGame game) => ((IClock)game.Clock).UnixSeconds;

    private static void Quiet(HeadlessGame game)
    {
        if (game.Host.Stage.Context.Log is MemoryLog log)
        {
            log.Quiet = true;
        }
    }

    private static Tally Copy(Tally t) => new()
    {
        MissionsSent = t.MissionsSent,
        MissionsClaimed = t.MissionsClaimed,
        MissionsWon = t.MissionsWon,
        ColdCases = t.ColdCases,
        Goals = t.Goals,
        Spins = t.Spins,
        DiamondsOnRushes = t.DiamondsOnRushes,
        MapEmpty = t.MapEmpty,
        WaitedForEnergy = t.WaitedForEnergy,
        WaitedForCrew = t.WaitedForCrew,
    };
}
