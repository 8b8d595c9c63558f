/*
 * Checks through taps on the station what a patrol garage's details screen says about its officers
 * before, during and after an upgrade. Each test prepares a station with RichStation and Build,
 * fills slots with Seat, which goes straight to the staff controller, and then enters through
 * Open, because the labels and buttons it reads belong to that screen. After a tap the host has to
 * be stepped or run before the display is read, and game time has to be waited out before the
 * upgrade counts as done.
 */
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using StaffMember = Precinct.Game.Staff.Staff;
using static Precinct.Game.Tests.Station.DetailsFixture;

namespace Precinct.Game.Tests.Station;

/// <summary>An upgrade empties the room's slots: the offer says so before the player pays, and afterwards the slots ask for officers.</summary>
public class UpgradeUnseatsTests
{
    /// <summary>
    /// Pays with diamonds and takes the hire as granted, so the station must be able to afford it
    /// before this is called; the officer is returned so that a test can follow them by id.
    /// </summary>
    private static StaffMember Seat(TestGame game, Room room, int slot)
    {
        var member = game.Game.staffController.Hire(payWithDiamonds: true)!;
        game.Game.staffController.Assign(room, slot, member);
        return member;
    }

    /// <summary>
    /// Checks the room as well as the top screen, so a tap that opened the details of some other
    /// room fails here and not in a later label check.
    /// </summary>
    private static void Open(TestGame game, Room room)
    {
        Player.Tap(game, room);
        game.Host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.buildingDetailsVc, game.Game.navigationController.Top);
        Assert.Same(room, game.Game.hudVC.buildingDetailsVc.room);
    }

    [Theory]
    [InlineData(6, 0, false)] // open slots only: nothing to lose
    [InlineData(6, 1, true)]
    [InlineData(6, 2, true)]
    [InlineData(1, 2, false)] // the upgrade waits for station level 2: no offer, no warning
    public void The_upgrade_offer_warns_only_while_officers_sit_in_the_room(int playerLevel, int seated, bool warned)
    {
        var game = RichStation(playerLevel);
        var garage = Build(game, Room.PatrolLeftId);
        // Slots fill from 0 upwards, so two officers take slots 0 and 1 and a count of zero leaves
        // the garage empty.
        for (int i = 0; i < seated; i++)
        {
            Seat(game, garage, i);
        }

        Open(game, garage);

        Assert.Equal(warned, game.Host.IsShown("UpgradeWarning"));
        if (warned)
        {
            Assert.Equal("Upgrading sends the officers in this room back to the staff list.", game.Host.TextOf("UpgradeWarningLabel"));
            Assert.True(game.Host.IsShown("UpgradeWarningMark"));
        }

        // The level tag separates the two reasons for no warning: at level 1 it shows although two
        // officers sit there, while an empty garage at level 6 has neither tag nor warning.
        Assert.Equal(playerLevel == 1, game.Host.IsShown("StationLevelTag"));
        // Hidden labels are filtered out before measuring, so which texts are tested for fit
        // depends on the case being run.
        foreach (var name in new[] { "UpgradeWarningLabel", "StationLevelCaption", "StaffLockCaption2", "LockLabel" }.Where(game.Host.IsShown))
        {
            var label = game.Host.Find<Precinct.Engine.UI.UILabel>(name);
            Assert.False(label.EnsureLayout().Overflows, "'" + label.text + "' does not fit its " + name);
        }
    }

    [Fact]
    public void The_warning_follows_the_slots_while_the_screen_is_open()
    {
        var game = RichStation(playerLevel: 6);
        var garage = Build(game, Room.PatrolLeftId);
        var member = Seat(game, garage, 0);
        Open(game, garage);
        Assert.True(game.Host.IsShown("UpgradeWarning"));

        // The only officer leaves, so the warning has to go while the same screen stays open.
        game.Host.Tap("StaffRemoveButton0");
        game.Host.Step();
        Assert.False(game.Host.IsShown("UpgradeWarning"));

        // Picking the same officer again leads through a selection screen and back, which is why
        // the details are checked to be on top before the warning is read.
        game.Host.Tap("StaffButton0");
        game.Host.RunFor(0.3f);
        game.Host.Tap("SelectButton" + member.id);
        game.Host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.buildingDetailsVc, game.Game.navigationController.Top);
        Assert.True(game.Host.IsShown("UpgradeWarning"));
    }

    [Fact]
    public void After_the_upgrade_the_emptied_slots_ask_for_officers()
    {
        var game = RichStation(playerLevel: 6);
        var garage = Build(game, Room.PatrolLeftId); // slots [2, 2, 3, 3]
        var a = Seat(game, garage, 0);
        var b = Seat(game, garage, 1);
        Open(game, garage);
        // Taken before the upgrade as a baseline: with both slots filled neither mark shows, so
        // their later appearance comes from the upgrade.
        for (int i = 0; i < 2; i++)
        {
            Assert.False(game.Host.IsShown("StaffNeedsOfficerLabel" + i));
            Assert.False(game.Host.IsShown("StaffWarning" + i));
        }

        game.Host.Tap("UpgradeButton");
        game.Host.Step(2);
        Assert.Null(game.Game.navigationController.Top);
        // One second more than the duration puts the clock past the end of the work, and the steps
        // after it let the game act on that.
        game.Wait(TimeSpan.FromSeconds(garage.getUpgradeDuration() + 1));
        game.Host.Step(2);
        Assert.Equal(Room.StateBuildId, garage.state);
        // Finding no room for either officer shows they were really unassigned, not just missing
        // from the display.
        Assert.Null(game.Game.roomsController.GetRoomWithAssignedStaff(a));
        Assert.Null(game.Game.roomsController.GetRoomWithAssignedStaff(b));

        // Over the room in the building: the red mark.
        Assert.True(garage.statusOverlay!.staffWarning.activeInHierarchy);

        // On its details: both emptied slots say they need an officer; the third still waits for room level 3.
        Open(game, garage);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(game.Host.IsShown("StaffWarning" + i), "slot " + i);
            Assert.Equal("Needs officer", game.Host.TextOf("StaffNeedsOfficerLabel" + i));
            Assert.False(game.Host.IsShown("StaffTimeLabel" + i));
            Assert.False(game.Host.Find<Precinct.Engine.UI.UILabel>("StaffNeedsOfficerLabel" + i).EnsureLayout().Overflows);
        }

        Assert.False(game.Host.IsShown("StaffNeedsOfficerLabel2"));
        Assert.Equal("Opens at room", game.Host.TextOf("StaffLockCaption2"));
        Assert.Equal("<color=#FFE678>Level 3</color>", game.Host.TextOf("StaffTimeLabel2"));

        Assert.False(game.Host.IsShown("UpgradeWarning"));
        Assert.Empty(game.Stage.MissingPictures);
    }
}
