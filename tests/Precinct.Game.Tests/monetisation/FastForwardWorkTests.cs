using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Monetisation;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Monetisation;

/// <summary>
/// Work under fast forward: constructions, upgrades, trainings and recoveries count their work
/// double inside the fast-forward week and normal outside it, so a running timer keeps its end
/// when the week begins or ends, also when the game was closed across either edge.
/// </summary>
public class FastForwardWorkTests
{
    private const long Week = PromotionsController.FastForwardSeconds;

    // ----- the arithmetic, over a window from 1,000 s to 2,000 s -----

    private const long From = 1000;
    private const long To = 2000;

    [Theory]
    [InlineData(0, 500, 500)] // entirely before the window
    [InlineData(0, 1000, 1000)] // done as the window opens
    [InlineData(800, 600, 1200)] // across the start: 200 s of work before, the other 400 s in 200 s
    [InlineData(1200, 400, 1400)] // inside: half the time
    [InlineData(1200, 5, 1203)] // an odd length ends on the whole second after its half
    [InlineData(1800, 1000, 2600)] // across the end: 400 s of work in the last 200 s, 600 s after
    [InlineData(500, 3000, 2500)] // across the whole window: 500 + 2,000 + 500
    [InlineData(2000, 100, 2100)] // begun as the window closes
    [InlineData(2500, 100, 2600)] // entirely after
    [InlineData(1500, 0, 1500)] // no work
    public void Work_ends_after_its_length_counted_double_inside_the_window(long start, long work, long end) =>
        Assert.Equal(end, BoostedWork.EndTime(start, work, From, To));

    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(800, 1200, 600)]
    [InlineData(1200, 1400, 400)]
    [InlineData(1800, 2600, 1000)]
    [InlineData(500, 2500, 3000)]
    [InlineData(2500, 2600, 100)]
    [InlineData(1500, 1000, 0)] // asked before the start
    public void Work_done_counts_the_windows_seconds_twice(long start, long now, long done) =>
        Assert.Equal(done, BoostedWork.Done(start, now, From, To));

    [Theory]
    [InlineData(0, 0)] // never bought: the expiry is 0
    [InlineData(3000, 2000)] // inverted
    public void An_empty_window_boosts_nothing(long from, long to)
    {
        Assert.Equal(1700, BoostedWork.EndTime(1200, 500, from, to));
        Assert.Equal(500, BoostedWork.Done(1200, 1700, from, to));
        Assert.Equal(1200, BoostedWork.StartFor(500, 1700, from, to));
    }

    [Fact]
    public void Every_timer_ends_on_the_first_second_its_work_is_done_and_its_progress_never_goes_back()
    {
        long[] works = { 1, 2, 3, 137, 999, 1000, 1001, 2000, 2500 };
        for (long start = 0; start <= 3000; start += 97)
        {
            foreach (long work in works)
            {
                long end = BoostedWork.EndTime(start, work, From, To);
                Assert.True(BoostedWork.Done(start, end, From, To) >= work, "start " + start + ", work " + work);
                Assert.True(BoostedWork.Done(start, end - 1, From, To) < work, "start " + start + ", work " + work);
            }

            long last = 0;
            for (long now = start; now <= 4000; now += 13)
            {
                long done = BoostedWork.Done(start, now, From, To);
                Assert.InRange(done - last, 0, 26);
                last = done;
            }
        }
    }

    [Fact]
    public void A_start_found_for_work_already_done_gives_that_work_back()
    {
        for (long now = 0; now <= 3500; now += 89)
        {
            for (long done = 0; done <= 4000; done += 101)
            {
                long start = BoostedWork.StartFor(done, now, From, To);
                Assert.InRange(BoostedWork.Done(start, now, From, To), done, done + 1);
            }
        }
    }

    // ----- in the game -----

    private const int Office = 60; // 10 h of work to build (900,000 / 25), 20 h to upgrade
    private const int School = 61; // trains driving
    private const int Infirmary = 62;
    private const int Driving = 1;
    private const long TenHours = 36000;

    private static RulesGame Station() =>
        RulesContent.FromRepository()
            .WithEnergy(0, 30)
            .WithRooms(
                RulesContent.Room(Office, RoomType.MoreMissions, maxLevel: 3, buildPrice: 900_000),
                RulesContent.Room(School, RoomType.TrainStaff, maxLevel: 3, importantStatIds: new[] { Driving }),
                RulesContent.Room(Infirmary, RoomType.RecoveryStaff, maxLevel: 3, importantStatIds: new[] { 2 }))
            .WithFloorRooms(1)
            .Start();

    public enum Work
    {
        Construction,
        Upgrade,
        Training,
        Recovery,
    }

    /// <summary>Starts the work now; returns its length at normal speed.</summary>
    private static long Begin(RulesGame game, Work work)
    {
        switch (work)
        {
            case Work.Construction:
                game.StartBuilding(Office);
                return TenHours;
            case Work.Upgrade:
                var office = game.Build(Office);
                game.Wallet.Add(Currency.CoinsId, office.getUpgradePrice());
                Assert.True(game.Rooms.StartUpgrade(office));
                return 2 * TenHours; // 1,800,000 coins / 25
            case Work.Training:
                var school = game.Build(School);
                var trainee = game.Hire(5);
                game.Staff.Assign(school, 0, trainee);
                return 3600;
            default:
                var patient = game.Hire(1);
                game.Staff.Injure(new[] { patient.id });
                return 3600;
        }
    }

    /// <summary>When the work ends, as the countdowns read it.</summary>
    private static long EndOf(RulesGame game, Work work)
    {
        var office = game.Room(Office);
        if (work is Work.Construction or Work.Upgrade)
        {
            return office.stateStartTime + (work == Work.Construction ? office.getBuildDuration() : office.getUpgradeDuration());
        }

        var member = game.Staff.GetUnlockedStaff()[0];
        return work == Work.Training
            ? member.trainStartTime + game.Room(School).GetTrainingDuration(member, Driving)
            : member.recoverStartTime + game.Staff.GetTotalRecoveryTime(member);
    }

    private static bool Finished(RulesGame game, Work work) => work switch
    {
        Work.Construction => game.Room(Office) is { state: Room.StateBuildId, level: 0 },
        Work.Upgrade => game.Room(Office) is { state: Room.StateBuildId, level: 1 },
        Work.Training => game.Staff.IsTrainingFinished(game.Staff.GetUnlockedStaff()[0], game.Room(School)),
        _ => game.Staff.GetUnlockedStaff()[0].recoverStartTime == -1,
    };

    [Theory]
    [InlineData(Work.Construction)]
    [InlineData(Work.Upgrade)]
    [InlineData(Work.Training)]
    [InlineData(Work.Recovery)]
    public void Work_begun_in_the_last_part_of_the_week_keeps_its_end_as_the_week_runs_out(Work work)
    {
        var game = Station();
        long start = game.Now;

        // Fast forward was bought days ago and runs out a third of the way through the work: two
        // thirds of the work are done by then, the last third runs at normal speed.
        long length = PeekLength(work);
        long expiry = start + length / 3;
        game.Game.promotionsController.fastForwardExpireTime = expiry;
        Assert.Equal(length, Begin(game, work));
        long end = start + length - length / 3;
        Assert.Equal(end, EndOf(game, work));

        foreach (long t in new[] { expiry - 1, expiry, expiry + 1, end - 1, end })
        {
            game.FrameAt(t);
            Assert.Equal(end, EndOf(game, work));
            Assert.False(Finished(game, work));
        }

        game.FrameAt(end + 1);
        Assert.True(Finished(game, work));
    }

    [Theory]
    [InlineData(Work.Construction, false)]
    [InlineData(Work.Construction, true)]
    [InlineData(Work.Upgrade, false)]
    [InlineData(Work.Upgrade, true)]
    [InlineData(Work.Training, false)]
    [InlineData(Work.Training, true)]
    [InlineData(Work.Recovery, false)]
    [InlineData(Work.Recovery, true)]
    public void Work_keeps_its_end_when_the_game_was_closed_across_the_end_of_the_week(Work work, bool pastTheEnd)
    {
        var game = Station();
        long start = game.Now;
        long length = PeekLength(work);
        long expiry = start + length / 3;
        game.Game.promotionsController.fastForwardExpireTime = expiry;
        Begin(game, work);
        long end = start + length - length / 3;

        // Closed before the week ran out, opened after it: before the end, or after it.
        long reopenAt = pastTheEnd ? end + 600 : (expiry + end) / 2;
        game = game.Reopen(reopenAt - game.Now);

        Assert.Equal(expiry, game.Game.promotionsController.fastForwardExpireTime);
        if (pastTheEnd)
        {
            Assert.True(Finished(game, work));
            if (work is Work.Construction or Work.Upgrade)
            {
                Assert.Equal(end, game.Room(Office).stateStartTime); // finished work keeps the second it was due
            }

            return;
        }

        Assert.Equal(end, EndOf(game, work));
        game.FrameAt(end);
        Assert.False(Finished(game, work));
        game.FrameAt(end + 1);
        Assert.True(Finished(game, work));
    }

    private static long PeekLength(Work work) => work switch
    {
        Work.Construction => TenHours,
        Work.Upgrade => 2 * TenHours,
        _ => 3600,
    };

    [Fact]
    public void A_ten_hour_construction_begun_four_hours_before_the_week_runs_out_shows_six_hours_and_its_ring_only_fills()
    {
        var game = Station();
        long start = game.Now;
        game.Game.promotionsController.fastForwardExpireTime = start + 4 * 3600;
        var room = game.StartBuilding(Office);
        var overlay = room.statusOverlay!;
        game.FrameAt(start);
        Assert.Equal("6h0m", overlay.cellLabels[0].text);

        // The countdown knows the week ends in four hours: eight hours of work in them, the last two
        // at normal speed, so it reads six hours, not five. Four hours in, as the week runs out, the
        // eight hours done stay done and two hours are left: not the six of a construction stretched
        // back to ten hours, and not the one hour a five-hour countdown would have promised.
        game.FrameAt(start + 4 * 3600);
        Assert.Equal("2h0m", overlay.cellLabels[0].text);
        Assert.Equal(0.8f, overlay.progressRings[0].fillAmount, 3);

        float last = 0f;
        for (long t = start; t <= start + 6 * 3600; t += 600)
        {
            game.FrameAt(t);
            Assert.Equal(NumUtil.FormatRemainingTime(start + 6 * 3600 - t), overlay.cellLabels[0].text);
            Assert.True(overlay.progressRings[0].fillAmount >= last, "the ring went back at " + (t - start) + " s");
            last = overlay.progressRings[0].fillAmount;
        }

        game.FrameAt(start + 6 * 3600 + 1);
        Assert.Equal(Room.StateBuildId, room.state);
    }

    [Fact]
    public void Fast_forward_bought_eight_hours_into_a_ten_hour_construction_halves_only_the_two_hours_left()
    {
        var game = Station();
        long start = game.Now;
        var room = game.StartBuilding(Office);
        var overlay = room.statusOverlay!;
        game.FrameAt(start + 8 * 3600);
        Assert.Equal("2h0m", overlay.cellLabels[0].text);

        game.Game.promotionsController.fastForwardExpireTime = game.Now + Week;
        game.FrameAt(start + 8 * 3600 + 1);

        Assert.Equal(Room.StateBuildingId, room.state); // the eight hours before count once: nothing jumps ahead
        Assert.Equal("59m59s", overlay.cellLabels[0].text);
        Assert.Equal(0.8f, overlay.progressRings[0].fillAmount, 3);
        game.FrameAt(start + 9 * 3600);
        Assert.Equal(Room.StateBuildingId, room.state);
        game.FrameAt(start + 9 * 3600 + 1);
        Assert.Equal(Room.StateBuildId, room.state);
    }

    [Fact]
    public void A_half_healed_officer_moved_into_the_infirmary_under_fast_forward_keeps_the_share_already_done()
    {
        var game = Station();
        var infirmary = game.Build(Infirmary);
        game.Game.promotionsController.fastForwardExpireTime = game.Now + Week;
        var patient = game.Hire(1);
        long injured = game.Now;
        game.Staff.Injure(new[] { patient.id });
        game.FrameAt(injured + 900); // half of the hour's work, at double speed

        game.Staff.Assign(infirmary, 0, patient);

        // Half of the infirmary's 3,060 s is left, at double speed.
        Assert.Equal(765, game.Staff.GetRemainingRecoveryTime(patient));
        Assert.Equal(0.5f, game.Staff.GetRecoveryProgress(patient), 3);
    }
}
