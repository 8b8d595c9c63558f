/*
 * Plays one station through six days in a single test, where each day starts from the state the
 * day before left behind. The steps drive the controllers directly or through Player and Host
 * taps, and time moves only when the test waits or steps frames. After a step, the local function
 * Check tests the invariants, then saves, reopens and saves again to prove that the state survives
 * a round trip. The order matters: the officers, rooms and floor obtained early are used again
 * later, so moving a step changes what the following ones find.
 */
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core;

/// <summary>A few days of a station's life, checked after every step.</summary>
public class StationScenarioTests
{
    [Fact]
    public void Several_days_of_play_keep_the_station_whole()
    {
        var game = new TestGame();
        var g = game.Game;
        int step = 0;
        // Captures game, g and step, so each call numbers itself: the first failure message starts
        // with "1 start", the next with "2 reception built".
        void Check(string what)
        {
            step++;
            Invariants.Check(g, step + " " + what);

            // One frame first: work finished in this step (a garage) lets missions spawn, as they would on reopening.
            game.Host.Step();
            // The save is written after the extra frame, so the text already holds whatever that
            // frame changed.
            g.Save();
            string saved = game.Headless.Storage.GetString("savegame");
            // Reopening with zero elapsed time keeps offline progress out of the comparison. The
            // reopened game is used only for its save text; the scenario goes on with the first
            // game.
            var reopened = game.Reopen(TimeSpan.Zero);
            reopened.Game.Save();
            Assert.Equal(Invariants.WithoutDate(saved), Invariants.WithoutDate(reopened.Headless.Storage.GetString("savegame")));
        }

        // Funds the whole scenario up front, so no later purchase depends on what the station
        // earns.
        g.walletController.Add(Currency.CoinsId, 2_000_000);
        g.walletController.Add(Currency.DiamondsId, 5_000);
        Check("start");

        // Day 1: the reception, a garage, two officers.
        Player.Build(game, Room.ReceptionId);
        game.Wait(TimeSpan.FromSeconds(6));
        Check("reception built");
        Player.Build(game, Room.PatrolLeftId);
        game.Wait(TimeSpan.FromSeconds(11));
        var garage = g.roomsController.GetRoom(Room.PatrolLeftId)!;
        Assert.Equal(Room.StateBuildId, garage.state);
        var first = g.staffController.Hire(false)!;
        var second = g.staffController.Hire(false)!;
        Check("two hired");
        g.staffController.Assign(garage, 0, first);
        g.staffController.Assign(g.roomsController.GetRoom(Room.ReceptionId)!, 0, second);
        Check("assigned");

        // Day 2: a training room, a training run out and collected.
        game.Wait(TimeSpan.FromDays(1));
        // The level is set directly instead of being earned. The room is then chosen by type and
        // by having at least one valid position, so the test doesn't depend on a fixed room id.
        g.progressController.level = 30;
        var training = g.roomsController.rooms.First(r => r.type == RoomType.TrainStaff && g.GetValidBuildPositions(r, true).Count > 0);
        Player.Build(game, training.id);
        game.Wait(TimeSpan.FromHours(3));
        Assert.Equal(Room.StateBuildId, training.state);
        int skill = training.importantStatIds[0];
        var trainee = g.staffController.GetUnlockedStaff().First(s => g.staffController.CanPick(training, s));
        // Read before the assignment, because collecting must raise exactly this skill by one.
        int before = trainee.GetSkillLevel(skill);
        g.staffController.Assign(training, 0, trainee);
        Assert.Same(training, g.roomsController.GetRoomWithAssignedStaff(trainee));
        Check("training started");
        game.Wait(TimeSpan.FromHours(6));
        // After the wait the field holds 1, a marker for training that is over but not collected,
        // not a clock time. CollectTraining is called only once this holds.
        Assert.Equal(1, trainee.trainStartTime);
        g.staffController.CollectTraining(training, trainee);
        Assert.Equal(before + 1, trainee.GetSkillLevel(skill));
        game.Host.Tap("ContinueButton");
        Check("training collected");

        // Day 3: a floor bought with diamonds, a medical room, an injury healed there.
        game.Wait(TimeSpan.FromDays(1));
        var floor = g.roomsController.rooms.First(r => r.IsFloorRoom());
        // The test pays the price itself before calling AddFloor, so a failed payment stops the
        // scenario before the floor exists.
        Assert.True(g.walletController.Subtract(Currency.DiamondsId, floor.getBuildPrice()));
        g.AddFloor(floor);
        Assert.Equal(2, g.roomsController.GetNumFloorsUnlocked());
        // The controller and the scene each report their own floor count, and both must have
        // followed the purchase.
        Assert.Equal(2, g.Scene().floors);
        Check("floor added");
        var infirmary = g.roomsController.rooms.First(r => r.type == RoomType.RecoveryStaff);
        Player.Build(game, infirmary.id);
        game.Wait(TimeSpan.FromHours(3));
        g.staffController.Injure(new[] { first.id });
        game.Wait(TimeSpan.FromMinutes(30));
        g.staffController.Assign(infirmary, 0, first);
        Assert.True(g.staffController.GetRemainingRecoveryTime(first) > 0);
        Check("patient admitted");
        game.Wait(TimeSpan.FromHours(2));
        // As with training, 1 marks a recovery that has run out and awaits release;
        // ReleaseFromMedBay then puts the field back to -1.
        Assert.Equal(1, first.recoverStartTime);
        g.staffController.ReleaseFromMedBay(infirmary, first);
        Assert.Equal(-1, first.recoverStartTime);
        Check("patient released");

        // Day 4: an upgrade rushed, a room moved.
        game.Wait(TimeSpan.FromDays(1));
        g.progressController.level = 50;
        var reception = g.roomsController.GetRoom(Room.ReceptionId)!;
        // Fills slot 0 so that the upgrade has someone to send away: once it starts, every staff
        // slot must read -1.
        g.staffController.Assign(reception, 0, second);
        Assert.True(g.roomsController.StartUpgrade(reception));
        Assert.All(reception.staff, id => Assert.Equal(-1, id));
        Check("upgrade started");
        // The price is read while the upgrade is still running, then paid by hand before the rush
        // is answered with true.
        int rush = reception.getUpgradeRushPrice();
        Assert.True(g.walletController.Subtract(Currency.DiamondsId, rush));
        g.OnRushAnswered(reception, true);
        Assert.Equal(1, reception.level);
        Check("upgrade rushed");
        // Only a slot in row 1 qualifies, so the later check of gridCoord.y proves the move
        // reached the tapped slot.
        var target = g.roomsController.emptySlots.First(s => s.gridCoord.y == 1);
        g.SwitchToMoveMode(training);
        Player.Tap(game, target);
        Assert.Equal(1, training.gridCoord.y);
        Check("room moved");

        // Day 5 and 6: time passes, the reception's staff limit holds.
        for (int day = 0; day < 2; day++)
        {
            game.Wait(TimeSpan.FromDays(1));
            game.Host.Step(10);
            Check("day " + (5 + day));
        }

        // The staff limit is compared with a fixed number, so a change to balance data or to the
        // rooms built above can alter it.
        Assert.Equal(19, g.balanceController.GetMaxStaffMembers());
    }
}
