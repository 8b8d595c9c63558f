using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Away;

/// <summary>
/// The late-game station left for a while, and what an independent listener heard the rules do
/// while the reopened game caught up: its own record of each event, kind and time, in the order
/// the events came.
/// </summary>
public sealed class AwayFixture
{
    private AwayFixture(TestGame before, TestGame after, List<(AwayReportKind kind, long at)> heard, long coinsLeft, long energyLeft)
    {
        Before = before;
        After = after;
        Heard = heard;
        CoinsLeft = coinsLeft;
        EnergyLeft = energyLeft;
    }

    public TestGame Before { get; }

    public TestGame After { get; }

    public List<(AwayReportKind kind, long at)> Heard { get; }

    public long CoinsLeft { get; }

    public long EnergyLeft { get; }

    public GameController Game => After.Game;

    public AwayReport Report => Game.awayReport;

    /// <summary>The late-game station, with <paramref name="prepare"/> run on it before the player leaves for <paramref name="away"/>.</summary>
    public static AwayFixture LateGame(TimeSpan away, Action<GameController>? prepare = null)
    {
        var before = new TestGame();
        LateGameState.Apply(before.Game);
        before.Host.Step();
        prepare?.Invoke(before.Game);
        before.Game.Save();
        var wallet = before.Game.walletController;
        long coins = wallet.GetBalance(Currency.CoinsId), energy = wallet.GetBalance(Currency.EnergyId);
        var heard = new List<(AwayReportKind, long)>();
        var after = before.Reopen(away, scene => Listen(scene.gameController, heard));
        return new AwayFixture(before, after, heard, coins, energy);
    }

    /// <summary>Hears every rule event the report is made of, working each one's time out from what the event carries.</summary>
    private static void Listen(GameController g, List<(AwayReportKind, long)> heard)
    {
        bool catchingUp = true;
        g.stage!.Ticked += () => catchingUp = false;
        void Hear(AwayReportKind kind, long at)
        {
            if (catchingUp)
            {
                heard.Add((kind, at));
            }
        }

        g.roomsController.WorkFinished += r => Hear(AwayReportKind.RoomFinished, r.stateStartTime);
        g.roomsController.Produced += p =>
        {
            long per = Math.Max(1, p.room.generateAmount);
            long periods = p.made > p.amount ? (p.amount + per - 1) / per : p.made / per;
            bool coins = p.currencyId == Currency.CoinsId;
            Hear(coins ? AwayReportKind.CoinsProduced : AwayReportKind.EnergyProduced, !coins && p.made > p.amount ? -1 : p.periodStart + (periods * p.periodSeconds));
        };
        g.staffController.TrainingFinished += (_, at) => Hear(AwayReportKind.TrainingFinished, at);
        g.staffController.RecoveryFinished += (_, at) => Hear(AwayReportKind.RecoveryFinished, at);
        g.missionController.Decided += m => Hear(m.state == MissionState.CompletedSuccess ? AwayReportKind.MissionWon : AwayReportKind.MissionLost, m.stateStartTime + m.stateDuration);
        g.missionController.Expired += m => Hear(AwayReportKind.MissionExpired, m.stateStartTime + m.stateDuration);
        g.idleMissionController.Solved += c => Hear(AwayReportKind.ColdCaseSolved, c.stateStartTime + c.stateDuration);
        g.walletController.Regenerated += (c, _) =>
        {
            if (c.id == Currency.EnergyId)
            {
                Hear(AwayReportKind.EnergyRegenerated, -1);
            }
        };
        g.dailyMissionsController.NewDay += () => Hear(AwayReportKind.NewDailyGoals, -2);
    }

    // ----- what a player leaves running -----

    /// <summary>
    /// Before leaving: an officer starts training, an injured one goes to the infirmary, a room
    /// starts an upgrade and a cold case is started, so each has something to tell.
    /// </summary>
    public static void LeaveWorkRunning(GameController g)
    {
        var staff = g.staffController;
        var rooms = g.roomsController;
        var training = rooms.rooms.First(r => r.type == RoomType.TrainStaff && r.IsBuild());
        var infirmary = rooms.rooms.First(r => r.type == RoomType.RecoveryStaff && r.IsBuild());
        var working = staff.GetUnlockedStaff().Where(s => rooms.GetRoomWithAssignedStaff(s) is { type: RoomType.MoreMissions }).ToList();
        staff.Assign(training, 0, working[0]);
        staff.Injure(new[] { working[1].id });
        staff.Assign(infirmary, 0, working[1]);

        var upgraded = UpgradableRoom(g);
        upgraded.level -= 1;
        upgraded.maxLevelUnlocked = upgraded.maxLevel;
        if (!rooms.StartUpgrade(upgraded))
        {
            throw new InvalidOperationException("the upgrade of " + upgraded.name + " did not start");
        }

        var coldCases = g.idleMissionController;
        if (!coldCases.StartMission(coldCases.activeMissions.First(c => coldCases.CanStartMission(c))))
        {
            throw new InvalidOperationException("no cold case started");
        }
    }

    /// <summary>A second training room, which nobody works in on the late-game station: its upgrade leaves the rest of the work alone.</summary>
    public static Room UpgradableRoom(GameController g) => g.roomsController.rooms.Where(r => r.type == RoomType.TrainStaff && r.state == Room.StateBuildId && r.level > 0).Skip(1).First();
}
