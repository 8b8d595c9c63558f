/*
 * Drives a running game through its host, tapping buttons by name, to check that one shared staff
 * overview controller lists the right officers for each way of opening it. The mode, room, mission
 * and slot index live on that controller between openings, so the first two tests open it one way,
 * close the screens and open it another way, looking for leftovers. The last test leaves the
 * listing aside and measures the caption and position of the button that leads to the vehicle's
 * room. Screens are read after the host has run for a moment.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Tests.Missions;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.Staff;

/// <summary>The staff list is opened for a room slot, a mission slot or the roster; each opening shows its own list whatever came before.</summary>
public class StaffListWaysInTests
{
    [Fact]
    public void The_list_opened_from_a_room_after_a_mission_lists_for_the_room()
    {
        var game = MissionGame.Start(Make(
            new[] { Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest) },
            new[] { (LocationType.Road, 6) }));
        var detectives = game.Build(Detectives);
        game.BuildAndFill(PatrolWest);
        var garage = game.Rules.Room(PatrolWest);
        var patrol = game.Rules.Hire(9);
        // Seating one officer in the garage and leaving the other without a room is what tells the
        // lists apart: the mission slot should offer one of them, the detectives' room both.
        game.Rules.Staff.Assign(garage, 0, patrol);
        var idle = game.Rules.Hire(5);
        var host = game.Rules.Host;
        var list = game.Game.hudVC.staffOverviewVC;
        var navigation = game.Game.navigationController;

        // First the list of a mission slot: only the garage's officer, and the garage's button.
        var start = game.Game.hudVC.missionStartVC;
        start.Setup(game.Waiting(PoliceMissionType.Speeding, 10));
        navigation.PresentViewController(start);
        game.Step(15);
        host.Tap("Slot0Button");
        host.RunFor(0.3f);
        Assert.Equal(StaffOverviewVC.Mode.SelectStaffForMission, list.mode);
        Assert.True(host.IsShown("GotoRoomButton"));
        // The idle officer is left out here although nothing else occupies him, because the
        // mission slot draws on the garage's own staff.
        Assert.Equal(new[] { patrol }, list.itemList.Select(i => i.staff));
        // Closing the screens does not replace the controller. The same instance, last used for a
        // mission, is opened again below.
        navigation.PopAllViewController();

        // Then the detectives' first slot: everyone not in that room, the hire button, no mission left over.
        game.Game.hudVC.OpenBuildingDetails(detectives);
        host.RunFor(0.3f);
        host.Tap("StaffButton0");
        host.RunFor(0.3f);

        Assert.Same(list, navigation.Top);
        Assert.Equal(StaffOverviewVC.Mode.SelectStaffForRoom, list.mode);
        Assert.Same(detectives, list.room);
        Assert.Null(list.mission);
        Assert.Equal(0, list.staffIdx);
        Assert.True(host.IsShown("MoreStaffButton"));
        Assert.False(host.IsShown("GotoRoomButton"));
        // Both sides are sorted by id, so this checks who is listed and not in what order. The
        // patrol officer still appears although he sits in the garage, since just the occupants of
        // the room being filled are left out.
        Assert.Equal(new[] { idle, patrol }.OrderBy(o => o.id), list.itemList.Select(i => i.staff).OrderBy(o => o.id));

        // Picking from it seats the officer in the room, not in the mission.
        host.Tap("SelectButton" + idle.id);
        host.RunFor(0.3f);
        Assert.Equal(idle.id, detectives.staff[0]);
        // -1 is how the mission screen marks an empty slot. Finding it here shows the pick did not
        // also land in the mission opened earlier.
        Assert.Equal(-1, start.slot0staffId);
    }

    [Fact]
    public void The_staff_button_opens_the_whole_roster_after_a_room_slot()
    {
        var game = MissionGame.Start(OnePatrolKind());
        var detectives = game.Build(Detectives);
        game.Step();
        var seated = game.Rules.Hire(9);
        game.Rules.Staff.Assign(detectives, 0, seated);
        var other = game.Rules.Hire(5);
        var host = game.Rules.Host;
        var list = game.Game.hudVC.staffOverviewVC;

        // Slot 1 is requested while the officer sits in slot 0, so his absence from the list shows
        // that the whole room is checked and not just the slot being filled.
        list.ShowForRoom(detectives, 1);
        host.RunFor(0.3f);
        Assert.DoesNotContain(seated, list.itemList.Select(i => i.staff));
        game.Game.navigationController.PopAllViewController();

        host.Tap("StaffButton");
        host.RunFor(0.3f);
        Assert.Equal(StaffOverviewVC.Mode.StaffOverviewList, list.mode);
        // ShowForRoom left the detectives in this field. A null here shows that the staff button
        // clears the room as well as changing the mode, and the officer seated there is back in
        // the list below.
        Assert.Null(list.room);
        Assert.Equal("Staff", host.TextOf("HeaderText"));
        Assert.Equal(new[] { seated, other }.OrderBy(o => o.id), list.itemList.Select(i => i.staff).OrderBy(o => o.id));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_button_to_the_vehicle_room_reads_at_full_size(bool seated)
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        if (seated)
        {
            game.Rules.Staff.Assign(game.Rules.Room(PatrolWest), 0, game.Rules.Hire(9));
        }

        var host = game.Rules.Host;
        var start = game.Game.hudVC.missionStartVC;
        start.Setup(game.Active[0]);
        game.Game.navigationController.PresentViewController(start);
        game.Step(15);
        host.Tap("Slot0Button");
        host.RunFor(0.3f);

        var label = host.Find<Precinct.Engine.UI.UILabel>("GotoRoomButtonLabel");
        Assert.Equal("Open Patrol Garage West", label.text);
        // The laid-out size equals the requested size only when the layout did not have to shrink
        // the caption to fit the button.
        Assert.Equal(label.fontSize, label.EnsureLayout().FontSize);
        // The smallest accepted size depends on where the button stands: 22 beside the title when
        // someone is seated, 28 on the empty list.
        Assert.True(label.fontSize >= (seated ? 22f : 28f), "caption at " + label.fontSize);
        Assert.Equal(!seated, host.IsShown("NoStaffLabel"));

        // On the empty list the button stands under the note, inside the list's well; beside the title otherwise.
        var button = game.Game.hudVC.staffOverviewVC.gotoRoomButton;
        var well = host.Find<Precinct.Engine.UI.UIImage>("StaffOverviewVC/Panel/Body");
        // Screen Y grows downwards, so the top edge is the centre minus half the height, with the
        // height scaled from canvas units to screen units. With a centre at 400, a height of 600
        // and a scale of 0.5 the top is 400 - 150 = 250.
        float wellTop = well.ScreenCenter.Y - well.RectSize.Y * 0.5f * game.Rules.Host.Stage.Canvas.Scale;
        if (seated)
        {
            Assert.True(button.ScreenCenter.Y < wellTop, "the button at " + button.ScreenCenter + " is not above the well's top " + wellTop);
        }
        else
        {
            Assert.True(button.ScreenCenter.Y > host.Find<Precinct.Engine.UI.UILabel>("NoStaffLabel").ScreenCenter.Y, "the button is not under the note");
            Assert.True(button.ScreenCenter.Y > wellTop);
        }
    }
}
