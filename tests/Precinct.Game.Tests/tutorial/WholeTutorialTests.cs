using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Online;
using Precinct.Game.Tests.Support;
using Precinct.Game.Tutorial;

namespace Precinct.Game.Tests.Tutorial;

/// <summary>A new player's first session from the new-game screen, every step a tap on what the chief points at.</summary>
public sealed class WholeTutorialTests : IDisposable
{
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    [Fact]
    public void A_new_game_by_taps_builds_hires_seats_and_collects_the_guided_mission()
    {
        var headless = cloud.Start("device-t", new MemoryKeyValueStorage(), chooseNewGame: false, tutorial: true);
        Assert.True(headless.Game.hudVC.newGameVC.activeInHierarchy);
        headless.Host.Tap("NewGameButton");
        headless.SettleCloud();
        var game = new TestGame(headless);
        var g = game.Game;
        Assert.Equal(0, game.CurrentId());
        Assert.True(game.Stage.Canvas.Find("Tutorial")!.activeInHierarchy);

        game.AdvanceTo(2400);
        Assert.Equal("Free", g.hudVC.missionStartVC.energyCostLabel.text);
        game.AdvanceTo(2800);
        // The guided mission costs nothing, and its start screen says so.
        int energy = g.walletController.GetBalance(Precinct.Game.Economy.Currency.EnergyId);
        Assert.Equal("Free", g.hudVC.missionStartVC.energyCostLabel.text);
        game.AdvanceTo(2900);
        Assert.Equal(energy, g.walletController.GetBalance(Precinct.Game.Economy.Currency.EnergyId));
        var mission = g.missionController.activeMissions[0];
        Assert.Equal(MissionState.Started, mission.state);
        game.AdvanceTo(3400);
        Assert.Same(g.hudVC.dailyMissionsVc, g.navigationController.Top);
        game.AdvanceTo(3600);
        game.Advance();

        Assert.Null(game.Tutorial().CurrentDialog);
        Assert.True(game.Tutorial().IsOver);
        var rooms = g.roomsController;
        Assert.Equal(Room.StateBuildId, rooms.GetRoom(Room.ReceptionId)!.state);
        Assert.Equal(Room.StateBuildId, rooms.GetRoom(Room.ScooterLeftId)!.state);
        Assert.Equal(2, g.staffController.GetNumUnlockedStaff());
        var first = game.Tutorial().HiredOfficer(0)!;
        var second = game.Tutorial().HiredOfficer(1)!;
        Assert.NotEqual(first.id, second.id);
        Assert.Equal(first.id, rooms.GetRoom(Room.ReceptionId)!.staff[0]);
        Assert.Equal(second.id, rooms.GetRoom(Room.ScooterLeftId)!.staff[0]);
        Assert.DoesNotContain(mission, g.missionController.activeMissions);
        Assert.Equal(1, g.statisticsController.totals.missionsWon.Sum());
        Assert.DoesNotContain(game.Host.Log!.Lines, line => line.StartsWith(TutorialController.NoTargetLine, StringComparison.Ordinal));
    }
}
