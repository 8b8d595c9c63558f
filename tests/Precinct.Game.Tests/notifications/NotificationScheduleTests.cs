/*
 * Checks which notifications the station wants and what reaches the computer's scheduler as time
 * moves on by hand. Start builds a small rule set and lets the first check run, which already
 * schedules the "Hey come back!" reminder; the counts below therefore include one entry besides
 * those a test creates. After that a test changes rooms, energy, trainees or missions and calls
 * Wait, whose passing second brings the next check. The controller's activeNotifications show what
 * is wanted, and the scheduler's Pending, Scheduled, Cancelled and ToastsShown show what was done
 * about it.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Notifications;
using Precinct.Game.Platform;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Notifications;

/// <summary>What the station schedules with the computer, on the manual clock: the wanted list, ids, the switch, and gaps between checks.</summary>
public class NotificationScheduleTests
{
    /// <summary>
    /// Together with EnergyMax this gives the expected times: from 5 to 20 energy is 15 points of
    /// 300 s, or 4500 s.
    /// </summary>
    private const int EnergyPeriod = 300;
    private const int EnergyMax = 20;

    private static RulesGame Start(bool notificationsOn = true)
    {
        var game = RulesContent.FromRepository()
            .WithEnergy(EnergyPeriod, EnergyMax)
            .WithRoster(4)
            .AddRooms(
            RulesContent.Room(80, RoomType.MoreCoinsFromMissions, buildPrice: 25000),
            RulesContent.Room(81, RoomType.MoreCoinsFromMissions, buildPrice: 25000))
            .Start();
        // One name for both rooms makes their notification texts identical, which the test of two
        // equal notifications depends on.
        game.Room(80).name = game.Room(81).name = "Evidence Lab";
        // Has to be set before the wait below, or the first check would schedule the reminder even
        // for a game meant to start with notifications off.
        game.Game.settingsController.notificationsEnabled = notificationsOn;
        // The first check runs a second after the start.
        game.Wait(1);
        return game;
    }

    private static LocalPushNotificationsController Controller(RulesGame game) => game.Game.localPushNotificationsController;

    private static LocalNotificationScheduler Scheduler(RulesGame game) => game.Headless.Notifications;

    /// <summary>Everything scheduled but the reminder, as "title | text | seconds from now".</summary>
    private static List<string> Scheduled(RulesGame game)
    {
        // Runs a check on the spot instead of waiting a second, so the durations are exact for the
        // moment the situation was set up.
        Controller(game).UpdateSchedule();
        return Controller(game).activeNotifications.Where(n => !n.isReminder).Select(n => n.title + " | " + n.description + " | " + n.durationTillTrigger).ToList();
    }

    /// <summary>
    /// The keys are repeated word for word in the InlineData below; a key that differs makes the
    /// lookup throw. Each action changes a started game and leaves the checking to the test.
    /// </summary>
    private static readonly Dictionary<string, Action<RulesGame>> Situations = new()
    {
        ["the reception builds in 5 s"] = g => g.StartBuilding(Room.ReceptionId),
        ["an upgrade under way"] = g =>
            {
                var room = g.Build(Room.ReceptionId);
                room.state = Room.StateUpgradingId;
                // Backdated so that 90 s remain whatever the upgrade takes: with a duration D the
                // start is now - (D - 90), and start + D is now + 90.
                room.stateStartTime = g.Now - (room.getUpgradeDuration() - 90);
            },
        ["energy 6 wants nothing"] = g => g.Wallet.GetCurrency(Currency.EnergyId).balance = 6,
        ["energy 5 of 20, a 300-s period just begun"] = g => SetEnergy(g, 5, periodUnderWay: 0),
        ["energy 5 of 20, 100 s of the period gone"] = g => SetEnergy(g, 5, periodUnderWay: 100),
        ["a trainee in the shooting range"] = g =>
            {
                var trainee = g.Seat(g.Build(1), 0)[0];
                // With 10 s gone and 50 s expected, the training in this room lasts 60 s.
                trainee.trainStartTime = g.Now - 10;
            },
        ["a trainee in no room"] = g => g.Hire(0).trainStartTime = g.Now,
        ["a mission under way and one only on the map"] = g =>
            {
                // Started 30 s ago for 150 s, so it is due in 120 s. The second mission has the
                // same length but has only appeared, and must add nothing.
                StartMission(g, g.Now - 30, 150);
                StartMission(g, g.Now, 150).state = MissionState.Appeared;
            },
        ["a cold case under way"] = g =>
            g.Game.idleMissionController.activeMissions.Add(new IdleMission
            {
                title = "The Harbour Heist",
                state = (int)IdleMissionState.Started,
                stateStartTime = g.Now,
                stateDuration = 3600,
            }),
    };

    /// <summary>A bank robbery on the map, started at <paramref name="start"/> for <paramref name="duration"/> seconds.</summary>
    private static Mission StartMission(RulesGame game, long start, long duration)
    {
        const int bankRobbery = 900;
        var missions = game.Game.missionController;
        // Added once per game, as a situation may start two missions of this type. The mission
        // itself gets no title, so the "Bank Robbery" in the notification comes from this
        // template.
        if (missions.GetMissionTemplateForType(bankRobbery) is null)
        {
            missions.missionTemplates.Add(new Mission { type = bankRobbery, title = "Bank Robbery" });
        }

        var mission = new Mission { type = bankRobbery, state = MissionState.Started, stateStartTime = start, stateDuration = duration };
        missions.activeMissions.Add(mission);
        return mission;
    }

    /// <summary>
    /// Moving the start of the period into the past is what makes part of it count as gone: 100 s
    /// under way turns 4500 s into 4400 s.
    /// </summary>
    private static void SetEnergy(RulesGame game, int balance, long periodUnderWay)
    {
        var energy = game.Wallet.GetCurrency(Currency.EnergyId);
        energy.balance = balance;
        energy.regenStartTime = game.Now - periodUnderWay;
    }

    /// <summary>
    /// A row without expected strings passes an empty array and demands that nothing but the
    /// reminder is scheduled. Energy 6 and energy 5 stand on either side of the limit below which a
    /// refill is announced.
    /// </summary>
    [Theory]
    [InlineData("the reception builds in 5 s", "Departement finished! | Reception finished construction. | 5")]
    [InlineData("an upgrade under way", "Departement finished! | Reception finished upgrading. | 90")]
    [InlineData("energy 6 wants nothing")]
    [InlineData("energy 5 of 20, a 300-s period just begun", "Energy fully restored! | Let's send officers on patrol! | 4500")]
    [InlineData("energy 5 of 20, 100 s of the period gone", "Energy fully restored! | Let's send officers on patrol! | 4400")]
    [InlineData("a trainee in the shooting range", "Staff training finished! | Officer 0 finished Shooting training. | 50")]
    [InlineData("a trainee in no room")]
    [InlineData("a mission under way and one only on the map", "Bank Robbery mission finished. | Come check your reward! | 120")]
    [InlineData("a cold case under way", "Cold case completed! | Come check your reward! | 3600")]
    public void Each_running_thing_is_scheduled_for_the_moment_it_ends(string situation, params string[] expected)
    {
        var game = Start();
        // Full energy wants no notification, so only the situation can add one; the energy
        // situations overwrite this balance.
        game.Wallet.GetCurrency(Currency.EnergyId).balance = EnergyMax;
        Situations[situation](game);

        var scheduled = Scheduled(game);
        Assert.True(expected.SequenceEqual(scheduled), situation + ": " + string.Join("; ", scheduled));
    }

    [Fact]
    public void A_room_notification_is_cancelled_when_the_room_is_finished_early_and_shows_when_it_is_not()
    {
        var game = Start();
        game.StartBuilding(Room.ReceptionId);
        game.Wait(1);
        var rushed = game.StartBuilding(12);
        game.Wait(1);
        // The reception, room 12 and the reminder.
        Assert.Equal(3, Scheduler(game).Pending.Count);

        game.Game.OnRushAnswered(rushed, true);
        game.Wait(1);
        Assert.DoesNotContain(Scheduler(game).Pending, n => n.text.StartsWith("Patrol Garage West", StringComparison.Ordinal));

        // The reception's comes as a toast while the player looks, and is not cancelled afterwards.
        for (int i = 0; i < 4; i++)
        {
            // The reception needs 5 s and 3 have passed since it was begun, so these four seconds
            // carry the game past its end.
            game.Wait(1);
        }

        Assert.True(1 == Scheduler(game).ToastsShown, game.Now + " " + string.Join("; ", Scheduler(game).Pending.Select(n => n.text + " " + n.dueTime)));
        var toast = (Precinct.Game.UI.NotificationToast)game.Host.Stage.Canvas.Children.First(c => c is Precinct.Game.UI.NotificationToast);
        Assert.True(toast.strip.activeSelf);
        Assert.Equal("Departement finished!", toast.titleText.text);
        Assert.Equal("Reception finished construction.", toast.bodyText.text);
    }

    [Fact]
    public void Two_rooms_of_one_name_finishing_together_are_two_notifications_with_two_ids()
    {
        var game = Start();
        game.StartBuilding(80);
        game.Wait(3);
        // Started three seconds later, it ends within the ten seconds that make two notifications "equal".
        game.StartBuilding(81);
        game.Wait(1);
        game.Wait(1);

        var labs = Controller(game).activeNotifications.Where(n => n.description == "Evidence Lab finished construction.").ToList();
        Assert.Equal(2, labs.Count);
        Assert.NotEqual(labs[0].id, labs[1].id);
        // The due times keep the 3 s between the two starts, so the second room was not merged
        // into the first one's entry.
        Assert.Equal(3, labs[1].dueTime - labs[0].dueTime);
        Assert.Equal(2, Scheduler(game).Pending.Count(n => n.text == "Evidence Lab finished construction."));
    }

    [Fact]
    public void The_energy_notification_falls_due_the_second_the_energy_is_full_with_an_energy_room_helping()
    {
        var game = Start();
        var canteen = game.Build(27);
        canteen.regenStartTime = game.Now - 40;
        // 170 s of the 300 s period are gone, so the next point comes after 130 s, while the
        // canteen is 40 s into a period of its own. The forecast has to combine two sources that
        // are out of step.
        SetEnergy(game, 3, periodUnderWay: 170);
        game.Wait(1);

        var energy = Scheduler(game).Pending.Single(n => n.title == "Energy fully restored!");
        var wallet = game.Wallet.GetCurrency(Currency.EnergyId);
        // Steps one second at a time, so the loop ends in the very second the wallet is seen to be
        // full and can be compared with the forecast.
        while (wallet.balance < EnergyMax)
        {
            game.Wait(1);
        }

        // The wallet counts a period the second after it ends; the canteen the second it ends.
        Assert.InRange(game.Now, energy.dueTime, energy.dueTime + 1);
    }

    [Fact]
    public void The_smallest_free_id_is_given_again_after_a_cancel()
    {
        var game = Start();
        var first = game.StartBuilding(80);
        game.Wait(1);
        game.StartBuilding(81);
        game.Wait(1);
        // The reminder took 0 during Start, the first room 1 and the second room 2.
        Assert.Equal(new[] { 0, 1, 2 }, Controller(game).activeNotifications.Select(n => n.id).Order());

        game.Game.OnRushAnswered(first, true);
        // A check has to run between the rush and the next building, so that id 1 is released
        // before another is handed out.
        game.Wait(1);
        game.StartBuilding(Room.ReceptionId);
        game.Wait(1);

        Assert.Equal(1, Controller(game).activeNotifications.Single(n => n.description.StartsWith("Reception", StringComparison.Ordinal)).id);
    }

    [Fact]
    public void Turned_off_before_the_start_nothing_is_ever_scheduled_and_the_badge_is_cleared()
    {
        var game = Start(notificationsOn: false);
        game.StartBuilding(Room.ReceptionId);
        for (int i = 0; i < 5; i++)
        {
            game.Wait(1);
        }

        Assert.Equal(0, Scheduler(game).Scheduled);
        Assert.Empty(Scheduler(game).Pending);
        Assert.Equal(0, Scheduler(game).Badge);
        // The scheduler is set up even with the switch off, so that the badge can be cleared.
        Assert.True(Scheduler(game).Initialized);
    }

    [Fact]
    public void The_switch_turned_off_cancels_everything_at_once_and_on_again_schedules_at_the_next_check_only()
    {
        var game = Start();
        game.StartBuilding(80);
        game.Wait(1);
        Assert.Equal(2, Scheduler(game).Pending.Count);

        game.Game.settingsController.SetNotificationsEnabled(false);
        // No time passes after the switch is turned, so the cancelling must happen within the call
        // and not at the next check.
        Assert.Empty(Scheduler(game).Pending);
        game.Wait(1);
        Assert.Empty(Scheduler(game).Pending);
        Assert.Empty(Controller(game).activeNotifications);

        game.Game.settingsController.SetNotificationsEnabled(true);
        // Still empty: turning the switch on schedules nothing by itself, and the room and the
        // reminder return with the check one second later.
        Assert.Empty(Scheduler(game).Pending);
        game.Wait(1);
        Assert.Equal(2, Scheduler(game).Pending.Count);
    }

    [Fact]
    public void The_reminder_moves_along_in_place_and_what_still_holds_is_never_scheduled_twice()
    {
        var game = Start();
        game.StartBuilding(80);
        game.Wait(1);
        int scheduled = Scheduler(game).Scheduled;
        for (int i = 0; i < 30; i++)
        {
            game.Wait(1);
        }

        // The reminder's due time has moved by 30 s, yet neither counter has changed, so it was
        // updated in place and not cancelled and scheduled anew.
        Assert.Equal(scheduled, Scheduler(game).Scheduled);
        Assert.Equal(0, Scheduler(game).Cancelled);
        var reminder = Scheduler(game).Pending.Single(n => n.title == "Hey come back!");
        Assert.Equal("Let's fight some crime in the city!", reminder.text);
        Assert.Equal(game.Now + LocalPushNotificationsController.ReminderDelay, reminder.dueTime);
    }

    [Fact]
    public void A_ten_minute_gap_between_checks_is_reconciled_in_one_check()
    {
        var game = Start();
        var lab = game.StartBuilding(80);
        StartMission(game, game.Now, 300);
        game.Wait(1);
        long labDue = lab.stateStartTime + lab.getBuildDuration();
        // Guards the setup: the mission of 300 s must end inside the gap and the lab after it, or
        // the counts below would mean something else.
        Assert.True(labDue - game.Now > 600, "the lab must outlast the gap");
        int scheduled = Scheduler(game).Scheduled;

        // The computer sleeps for ten minutes: one frame sees the whole gap.
        game.Wait(600);
        game.Wait(1);

        // The one toast belongs to the mission; the lab and the reminder are the two entries left
        // at the end.
        Assert.Equal(1, Scheduler(game).ToastsShown);
        Assert.Equal(scheduled, Scheduler(game).Scheduled);
        Assert.Equal(labDue, Scheduler(game).Pending.Single(n => n.text == "Evidence Lab finished construction.").dueTime);
        Assert.Equal(game.Now + LocalPushNotificationsController.ReminderDelay, Scheduler(game).Pending.Single(n => n.title == "Hey come back!").dueTime);
        Assert.Equal(2, Controller(game).activeNotifications.Count);
    }

    [Fact]
    public void Checking_a_busy_station_every_second_allocates_nothing_while_nothing_changes()
    {
        var game = Start();
        game.StartBuilding(80);
        game.StartBuilding(81);
        game.Seat(game.Build(1), 0)[0].trainStartTime = game.Now;
        StartMission(game, game.Now, 900);
        SetEnergy(game, 2, periodUnderWay: 20);
        game.Build(27);
        game.Wait(1);
        game.Wait(1);
        // Two rooms, the trainee, the mission, the energy and the reminder. The count makes sure
        // that each kind is being checked while allocations are measured.
        Assert.Equal(6, Controller(game).activeNotifications.Count);

        long bytes = Support.AllocationMeter.Least(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                game.Wait(1);
            }
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Notifications_due_together_come_as_toasts_one_after_another_and_a_long_name_is_cut()
    {
        var game = Start();
        var toast = (Precinct.Game.UI.NotificationToast)game.Host.Stage.Canvas.Children.First(c => c is Precinct.Game.UI.NotificationToast);
        string longName = new('W', 300);
        // Goes straight to the scheduler, past the controller. The due times 100 and 101 are
        // already over on the game's clock, so both are due in the next frame and have to queue.
        Scheduler(game).Schedule(0, "Departement finished!", longName + " finished construction.", 100, 1);
        Scheduler(game).Schedule(0, "Cold case completed!", "Come check your reward!", 101, 1);

        game.Host.Step();
        Assert.Equal("Departement finished!", toast.titleText.text);
        // The limit includes the ellipsis. The 300 letters alone exceed it, so the text is cut
        // within the name and the words after it are lost.
        Assert.Equal(NotificationText.MaxTextLength, toast.bodyText.text.Length);
        Assert.EndsWith("W…", toast.bodyText.text, StringComparison.Ordinal);

        // The first toast's whole life: fading in, being shown and fading out, with 0.1 s to spare
        // for the second to take its place.
        game.Host.RunFor(Precinct.Game.UI.NotificationToast.ShownSeconds + 2f * Precinct.Game.UI.NotificationToast.FadeSeconds + 0.1f);
        Assert.Equal("Cold case completed!", toast.titleText.text);
        Assert.True(toast.strip.activeSelf);
        Assert.Equal(2, Scheduler(game).ToastsShown);
    }
}
