using System.Text.Json;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.Tutorial;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Tutorial;

/// <summary>The ways the guided start used to lose a save, coins, officers or its mission, each played through.</summary>
public class TutorialRegressionTests
{
    [Fact]
    public void A_resumed_dialog_keeps_a_paid_fast_forward_week_and_the_wheel_times()
    {
        long week = 0, spin = 0, video = 0;
        var game = TutorialPlay.ResumedAt(200, g =>
        {
            long now = TimeUtil.GetUnixTime();
            week = g.Game.promotionsController.fastForwardExpireTime = now + 7 * 24 * 3600;
            spin = g.Game.fortuneWheelController.lastDefaultSpinUsedTime = now - 600;
            video = g.Game.fortuneWheelController.lastVideoSpinUsedTime = now - 60;
        });
        game.Host.RunFor(1f);
        Assert.Equal(200, game.CurrentId());

        var root = JsonDocument.Parse(game.Headless.Storage.GetString(GameController.SaveKey)).RootElement;
        Assert.Equal(200, root.GetProperty("tutorialController").GetProperty("currentId").GetInt32());
        Assert.Equal(week, root.GetProperty("promotionsController").GetProperty("fastForwardExpireTime").GetInt64());
        Assert.Equal(spin, root.GetProperty("fortuneWheelController").GetProperty("lastDefaultSpinUsedTime").GetInt64());
        Assert.Equal(video, root.GetProperty("fortuneWheelController").GetProperty("lastVideoSpinUsedTime").GetInt64());
    }

    public static TheoryData<string, Action<TestGame>, bool> BuildResumes => new()
    {
        // case, what the saved station holds, whether the step pays for the reception
        { "the reception already built", g => g.Game.BuildRoomAt(g.Game.roomsController.GetRoom(Room.ReceptionId)!, g.Game.roomsController.GetEmptyRoom(1, 0)!), false },
        { "its slot taken by another room", TakeTheReceptionSlot, true },
    };

    private static void TakeTheReceptionSlot(TestGame g)
    {
        var rooms = g.Game.roomsController;
        var other = rooms.rooms.First(r => r.id != Room.ReceptionId && !r.IsFloorRoom() && g.Game.IsValidPosition(r, new GridCoord(1, 0)));
        Assert.True(g.Game.BuildRoomAt(other, rooms.GetEmptyRoom(1, 0)!));
    }

    [Theory]
    [MemberData(nameof(BuildResumes))]
    public void A_resumed_build_step_checks_the_room_and_slot_before_it_takes_coins(string name, Action<TestGame> arrange, bool pays)
    {
        var game = TutorialPlay.ResumedAt(300, arrange);
        game.Host.RunFor(0.5f);
        Assert.Equal(300, game.CurrentId());
        int coins = game.Game.walletController.GetBalance(Currency.CoinsId);
        var slotRoom = game.Game.roomsController.GetRoom(new GridCoord(1, 0));

        game.Tutorial().OnTutorialOverlayCircleClicked();
        game.Host.Step();

        var reception = game.Game.roomsController.GetRoom(Room.ReceptionId)!;
        Assert.True((pays ? coins - reception.getBuildPrice() : coins) == game.Game.walletController.GetBalance(Currency.CoinsId), name + ": coins");
        Assert.Same(slotRoom, game.Game.roomsController.GetRoom(new GridCoord(1, 0)));
        Assert.NotEqual(Room.StateNotBuildId, reception.state);
        Assert.Null(game.Game.buildModeRoom);
    }

    [Fact]
    public void A_build_step_after_the_player_left_build_mode_still_builds_once()
    {
        var game = new TestGame(tutorial: true);
        game.AdvanceTo(300);
        game.Game.SwitchToDefaultMode(false);
        int coins = game.Game.walletController.GetBalance(Currency.CoinsId);
        var reception = game.Game.roomsController.GetRoom(Room.ReceptionId)!;

        game.Tutorial().OnTutorialOverlayCircleClicked();

        Assert.Equal(Room.StateBuildingId, reception.state);
        Assert.Equal(coins - reception.getBuildPrice(), game.Game.walletController.GetBalance(Currency.CoinsId));
    }

    [Fact]
    public void A_refused_hire_stays_on_its_step_and_the_officer_actually_hired_is_the_one_seated()
    {
        var game = new TestGame(tutorial: true);
        game.AdvanceTo(600);
        int price = game.Game.staffController.GetNextStaffPrice();
        game.SetBalance(Currency.CoinsId, price - 1);

        game.Advance();
        Assert.Equal(600, game.CurrentId());
        Assert.Equal(0, game.Game.staffController.GetNumUnlockedStaff());
        Assert.IsType<GeneralDialogVC>(game.Game.navigationController.Top);

        game.Game.navigationController.PopTopMostViewController();
        game.SetBalance(Currency.CoinsId, price + 1000);
        game.Advance();
        Assert.Equal(700, game.CurrentId());
        var hired = game.Game.staffController.GetUnlockedStaff().Single();
        Assert.Same(hired, game.Game.hudVC.newStaffUnlockedVc.staff);

        game.AdvanceTo(1100);
        Assert.Equal(hired.id, game.Game.roomsController.GetRoom(Room.ReceptionId)!.staff[0]);
    }

    [Fact]
    public void The_shop_offered_by_a_refused_hire_can_be_used_and_left_and_the_step_comes_back()
    {
        var game = new TestGame(tutorial: true);
        game.AdvanceTo(600);
        game.SetBalance(Currency.CoinsId, 10);
        game.Advance();
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.5f);

        Assert.IsAssignableFrom<Precinct.Game.Monetisation.ShopVC>(game.Game.navigationController.Top);
        Assert.False(game.Tutorial().view.activeInHierarchy);
        game.Host.PressBack();
        game.Host.RunFor(0.5f);

        Assert.Same(game.Game.hudVC.hireMoreStaffVC, game.Game.navigationController.Top);
        Assert.Equal(600, game.CurrentId());
        Assert.True(game.Tutorial().view.activeInHierarchy);
    }

    [Fact]
    public void Seating_the_officer_moves_them_out_of_the_room_they_sat_in()
    {
        var game = new TestGame(tutorial: true);
        game.AdvanceTo(1000);
        var g = game.Game;
        var officer = game.Tutorial().HiredOfficer(0)!;
        var other = g.roomsController.GetRoom(Room.ScooterLeftId)!;
        Assert.True(g.BuildRoomAt(other, g.roomsController.GetEmptyRoom(-1, 0)!));
        other.FinishWork(TimeUtil.GetUnixTime());
        g.staffController.Assign(other, 0, officer);

        game.Advance();

        Assert.Equal(officer.id, g.roomsController.GetRoom(Room.ReceptionId)!.staff[0]);
        Assert.DoesNotContain(officer.id, other.staff);
    }

    public static TheoryData<string, Action<TestGame>> MissionLists => new()
    {
        { "no mission at all", g => g.Game.missionController.activeMissions.Clear() },
        { "a kind the scooter cannot serve first", g => PutFirst(g, MissionType(g, Room.PatrolLeftId), 5) },
        { "another mission on the kept place", g => PutFirst(g, MissionType(g, Room.PatrolLeftId), 0) },
    };

    private static int MissionType(TestGame g, int roomId) =>
        g.Game.missionController.missionTemplates.First(t => t.requiredRoomUnlockIds.SequenceEqual(new[] { roomId })).type;

    private static void PutFirst(TestGame g, int type, int place)
    {
        var missions = g.Game.missionController.activeMissions;
        missions.Clear();
        missions.Add(new Mission { type = type, state = MissionState.Appeared, stateStartTime = TimeUtil.GetUnixTime(), stateDuration = 3600, duration = 30, strength = 9, locationId = place });
    }

    [Theory]
    [MemberData(nameof(MissionLists))]
    public void The_guided_mission_is_made_to_stand_first_on_its_place_for_the_scooter(string name, Action<TestGame> arrange)
    {
        var game = new TestGame(tutorial: true);
        game.AdvanceTo(2100);
        // The controller fills the map again every frame; the list is arranged just before the step that needs it.
        game.Game.missionController.SetActive(false);
        arrange(game);
        game.Advance();
        game.AdvanceTo(2400);

        var missions = game.Game.missionController.activeMissions;
        var first = missions[0];
        var template = game.Game.missionController.GetMissionTemplateForType(first.type)!;
        Assert.True(template.requiredRoomUnlockIds.SequenceEqual(new[] { Room.ScooterLeftId }), name);
        Assert.Equal(0, first.locationId);
        Assert.Equal(TutorialController.GuidedStrength, first.strength);
        Assert.DoesNotContain(missions.Skip(1), m => m.locationId == 0 && m.state != MissionState.ToRemove);
        Assert.Same(first, game.Game.hudVC.missionStartVC.mission);
    }

    [Fact]
    public void The_guided_mission_starts_with_the_hired_officer_free_of_energy_and_is_won()
    {
        var game = new TestGame(tutorial: true);
        game.AdvanceTo(2800);
        var mission = game.Game.missionController.activeMissions[0];
        int energy = game.Game.walletController.GetBalance(Currency.EnergyId);
        game.Advance();

        Assert.Equal(MissionState.Started, mission.state);
        Assert.Equal(new[] { game.Tutorial().HiredOfficer(1)!.id }, mission.staffIds);
        Assert.Equal(1f, mission.successChance);
        Assert.Equal(TutorialController.GuidedSeconds, mission.stateDuration);
        Assert.Equal(energy, game.Game.walletController.GetBalance(Currency.EnergyId));

        game.Wait(TimeSpan.FromSeconds(TutorialController.GuidedSeconds + 1));
        game.Host.Step();
        Assert.Equal(MissionState.CompletedSuccess, mission.state);
        Assert.Equal(3000, game.CurrentId());
    }

    [Theory]
    [InlineData(TutorialDialogContinueBehaviour.WaitForRoomIsBuild, 999f)]
    [InlineData(TutorialDialogContinueBehaviour.WaitForMissionToFinish, 40f)]
    public void A_wait_on_something_that_is_not_there_is_logged_and_moves_on(TutorialDialogContinueBehaviour behaviour, float value)
    {
        var game = new TestGame(tutorial: true);
        var dialog = game.Tutorial().CurrentDialog!;
        dialog.continueBehaviour = behaviour;
        dialog.continueBehaviourValue = value;

        game.Host.Step();

        Assert.Equal(100, game.CurrentId());
        Assert.Contains(game.Host.Log!.Lines, line => line.Contains("Tutorial dialog 0 waits for", StringComparison.Ordinal));
    }
}
