/*
 * Runs a headless game through its live events and checks when an event is announced, running or
 * over, what it changes in the rules, and what the player sees of it. A test usually schedules
 * entries in a RulesContent, starts the game from it, moves the clock with SetLocalTime and then
 * asks the live events controller, the balance controller or the HUD. The entries go in before the
 * start, since starting builds the game's tables from the content. SetLocalTime runs no frame, so
 * the tests that look at the HUD step the host first. Private helpers check the layout of the
 * event screen and build its countdown sentence.
 */
using System.Globalization;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.Tests.Economy;

public class LiveEventsTests
{
    // The player lives two hours east of UTC: every window is on their local calendar.
    private static readonly TimeSpan Offset = TimeSpan.FromHours(2);
    /// <summary>
    /// Only the day, month and year reach the schedule entry, so the value needs no time zone.
    /// </summary>
    private static readonly DateTime EventDay = new(2026, 6, 10);

    /// <summary>
    /// The parsed time carries no zone; SetLocalTime takes the offset off it, so local midnight on
    /// 10 June becomes 22:00 UTC on the 9th.
    /// </summary>
    private static DateTime Local(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The game opens at 10:00 local time on 1 June, ahead of the windows the tests schedule, so an
    /// event seen later comes from moving the clock.
    /// </summary>
    private static RulesGame StartWith(RulesContent content) => content.Start(utcStart: new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc), utcOffset: Offset);

    /// <summary>
    /// The running window takes in its first instant and stops short of the midnight after its last
    /// day: three days from the 10th end as the 13th begins. The announcement opens whole days
    /// earlier, two days before the 10th being the 8th at 00:00, and still holds at the starting
    /// instant, which is why an entry without announcement days is announced for that one moment.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "2026-06-09 23:59:59", false, false)]
    [InlineData(1, 0, "2026-06-10 00:00:00", true, true)] // the first instant is both
    [InlineData(1, 0, "2026-06-10 00:00:01", true, false)]
    [InlineData(1, 0, "2026-06-10 23:59:59", true, false)]
    [InlineData(1, 0, "2026-06-11 00:00:00", false, false)]
    [InlineData(3, 2, "2026-06-07 23:59:59", false, false)]
    [InlineData(3, 2, "2026-06-08 00:00:00", false, true)]
    [InlineData(3, 2, "2026-06-09 23:59:59", false, true)]
    [InlineData(3, 2, "2026-06-12 23:59:59", true, false)]
    [InlineData(3, 2, "2026-06-13 00:00:00", false, false)]
    [InlineData(0, 0, "2026-06-10 00:00:00", false, true)] // no running days: announced, never running
    [InlineData(0, 0, "2026-06-10 12:00:00", false, false)]
    public void An_event_runs_and_is_announced_on_whole_local_days(int runningDays, int preAnnouncementDays, string localTime, bool running, bool announced)
    {
        var game = StartWith(RulesContent.FromRepository().Schedule(LiveEventType.DoubleXP, EventDay, runningDays, preAnnouncementDays));
        var events = game.Game.liveEventsController;

        // No frame follows, so the controller has to answer from the clock at the time of the
        // question and not from something a frame prepared.
        game.SetLocalTime(Local(localTime));

        Assert.Equal(running, events.GetCurrentLiveEvent() is not null);
        Assert.Equal(announced, events.GetUpcomingLiveEvent() is not null);
        Assert.Equal(running, events.IsTypeActive(LiveEventType.DoubleXP));
        // A type that is not scheduled must stay inactive even while another event runs.
        Assert.False(events.IsTypeActive(LiveEventType.DoubleMoney));
    }

    /// <summary>
    /// Each impossible date is tested at the day that rolling it over would give: 31 June at 1
    /// July, 29 February 2027 at 1 March, month 13 at January of the next year, day 0 at the last
    /// day of June. An entry that slipped to the neighbouring date would therefore be caught
    /// running.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 2026, "2026-07-01 00:00:00", true)] // the first of a month is a day like any other
    [InlineData(29, 2, 2028, "2028-02-29 12:00:00", true)]
    [InlineData(31, 6, 2026, "2026-07-01 12:00:00", false)] // no 31 June: the entry never runs
    [InlineData(29, 2, 2027, "2027-03-01 12:00:00", false)]
    [InlineData(10, 13, 2026, "2027-01-10 12:00:00", false)]
    [InlineData(0, 7, 2026, "2026-06-30 12:00:00", false)]
    public void An_entry_runs_on_any_real_date_and_one_on_a_date_that_does_not_exist_never_runs(int day, int month, int year, string localTime, bool running)
    {
        var content = RulesContent.FromRepository();
        // The entry is written field by field because Schedule takes a DateTime, which cannot hold
        // a date such as 31 June.
        content.LiveEventSchedules.Add(new LiveEventSchedule
        {
            configId = content.LiveEventConfigs.First(c => c.type == LiveEventType.DoubleXP).id,
            startDateDay = day,
            startDateMonth = month,
            startDateYear = year,
            runningDays = 1,
            preAnnouncementDays = 1,
        });
        var game = StartWith(content);

        game.SetLocalTime(Local(localTime));
        // The button belongs to the HUD, which needs a frame after the clock has moved.
        game.Host.Step();

        Assert.Equal(running, game.Game.liveEventsController.IsTypeActive(LiveEventType.DoubleXP));
        Assert.Equal(running, game.Game.hudVC.liveEventButton.activeInHierarchy);
    }

    [Fact]
    public void The_countdowns_run_to_the_last_second_of_the_event_and_to_its_first()
    {
        // The second event starts on the 14th and is announced from the 11th, so at noon on the
        // 11th one event runs while the other is announced and both countdowns have something to
        // show.
        var game = StartWith(RulesContent.FromRepository()
            .Schedule(LiveEventType.DoubleXP, EventDay, runningDays: 2)
            .Schedule(LiveEventType.DoubleMoney, new DateTime(2026, 6, 14), runningDays: 1, preAnnouncementDays: 3));
        var events = game.Game.liveEventsController;

        game.SetLocalTime(Local("2026-06-11 12:00:00"));
        // The running countdown aims at 23:59:59 on the last day, one second short of midnight;
        // the announcement below aims at 00:00:00 on the first day, which gives exactly two and a
        // half days.
        Assert.Equal(NumUtil.FormatRemainingTime((11 * 3600) + (59 * 60) + 59), events.GetLiveEventRemainingTimeString());
        Assert.Equal(NumUtil.FormatRemainingTime((2 * 86400) + (12 * 3600)), events.GetUpcomingLiveEventTimeString());

        game.SetLocalTime(Local("2026-06-12 06:00:00"));
        // On the 12th the first event is over and the second has not begun: 18 hours are left of
        // that day, plus the whole 13th. A countdown without an event reads "0s".
        Assert.Equal("0s", events.GetLiveEventRemainingTimeString());
        Assert.Equal(NumUtil.FormatRemainingTime((24 + 18) * 3600), events.GetUpcomingLiveEventTimeString());

        game.SetLocalTime(Local("2026-06-20 06:00:00"));
        Assert.Equal("0s", events.GetLiveEventRemainingTimeString());
        Assert.Equal("0s", events.GetUpcomingLiveEventTimeString());
    }

    /// <summary>
    /// Both events are announced from the 7th and both run on the 11th and 12th. Double Coins
    /// starts a day later, so its win when listed first shows that the order of the list decides,
    /// not the starting date.
    /// </summary>
    [Theory]
    [InlineData(false, LiveEventType.DoubleXP)]
    [InlineData(true, LiveEventType.DoubleMoney)]
    public void Of_two_overlapping_events_the_one_listed_first_wins_both_windows(bool moneyFirst, LiveEventType winner)
    {
        var content = RulesContent.FromRepository();
        var xp = (LiveEventType.DoubleXP, new DateTime(2026, 6, 10), 3);
        var money = (LiveEventType.DoubleMoney, new DateTime(2026, 6, 11), 4);
        foreach (var (type, firstDay, pre) in moneyFirst ? new[] { money, xp } : new[] { xp, money })
        {
            content.Schedule(type, firstDay, runningDays: 3, preAnnouncementDays: pre);
        }

        var game = StartWith(content);
        var events = game.Game.liveEventsController;

        // At this moment both announcements are open and neither event has started.
        game.SetLocalTime(Local("2026-06-08 12:00:00"));
        Assert.Equal(winner, events.GetLiveEventConfig(events.GetUpcomingLiveEvent()!.configId)!.type);

        game.SetLocalTime(Local("2026-06-11 12:00:00"));
        Assert.Equal(winner, events.GetLiveEventConfig(events.GetCurrentLiveEvent()!.configId)!.type);
        Assert.True(events.IsTypeActive(winner));
        // The loser has no effect although its own window is open, so two events never add up
        // here.
        Assert.False(events.IsTypeActive(winner == LiveEventType.DoubleXP ? LiveEventType.DoubleMoney : LiveEventType.DoubleXP));
    }

    [Fact]
    public void An_event_whose_config_is_missing_runs_but_has_no_effect()
    {
        // The explicit id goes into the entry as given, without a lookup by type, and so points at
        // no config.
        var game = StartWith(RulesContent.FromRepository().Schedule(LiveEventType.DoubleMissionsOnMap, EventDay, runningDays: 1, configId: 999));
        var events = game.Game.liveEventsController;

        game.SetLocalTime(Local("2026-06-10 12:00:00"));

        // The entry alone decides that an event is current; its type comes from the config, so
        // without one no type is active and the mission count keeps its base of 3.
        Assert.NotNull(events.GetCurrentLiveEvent());
        Assert.All(Enum.GetValues<LiveEventType>(), type => Assert.False(events.IsTypeActive(type)));
        Assert.Equal(3, game.Game.balanceController.GetNumSimultaniousMissions());
    }

    /// <summary>
    /// Reading the enum brings a newly added type into the balance test by itself. Schedule looks
    /// up a config by type, so such a type also needs one in the repository's tables.
    /// </summary>
    public static TheoryData<LiveEventType> AllEventTypes()
    {
        var data = new TheoryData<LiveEventType>();
        foreach (var type in Enum.GetValues<LiveEventType>())
        {
            data.Add(type);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEventTypes))]
    public void Only_the_energy_and_mission_events_change_the_balance_rules(LiveEventType type)
    {
        // Energy gets a period of 300 seconds, which makes the halved value 150 easy to tell
        // apart. Room 70 makes energy and room 71 coins, so the test can see that only the energy
        // period is shortened.
        var content = RulesContent.FromRepository()
            .WithEnergy(300, 30)
            .WithRooms(
                RulesContent.Room(60, RoomType.MoreMissions),
                RulesContent.Room(70, RoomType.GeneratesEnergy, generateAmount: 1),
                RulesContent.Room(71, RoomType.GeneratesCoins, generateAmount: 1))
            .Schedule(type, EventDay, runningDays: 1);
        var game = StartWith(content);
        var balance = game.Game.balanceController;
        game.SetLocalTime(Local("2026-06-10 12:00:00"));
        // Without this check, the types that change nothing would pass even if their event had
        // never started.
        Assert.True(game.Game.liveEventsController.IsTypeActive(type));

        bool energy = type == LiveEventType.DoubleEnergyRegeneration;
        bool missions = type == LiveEventType.DoubleMissionsOnMap;
        Assert.Equal(missions ? 6 : 3, balance.GetNumSimultaniousMissions());
        Assert.Equal(energy ? 150 : 300, balance.GetCurrencyRegenDuration(Currency.EnergyId));
        Assert.Equal(energy ? 150 : 300, balance.GetRoomCurrencyRegenDuration(70, Currency.EnergyId));
        Assert.Equal(300, balance.GetRoomCurrencyRegenDuration(71, Currency.CoinsId));
    }

    [Fact]
    public void An_event_starts_by_itself_at_local_midnight_while_the_game_runs()
    {
        var game = StartWith(RulesContent.FromRepository()
            .WithRooms(RulesContent.Room(60, RoomType.MoreMissions))
            .Schedule(LiveEventType.DoubleMissionsOnMap, EventDay, runningDays: 1));
        var balance = game.Game.balanceController;

        // The clock stands two seconds before the event, and the later wait carries it to
        // midnight. Nothing but time and a frame passes between the two counts, so the change
        // needs no restart or reload.
        game.SetLocalTime(Local("2026-06-09 23:59:58"));
        game.Host.Step();
        Assert.Equal(3, balance.GetNumSimultaniousMissions());

        game.Wait(2);
        Assert.Equal(6, balance.GetNumSimultaniousMissions());
    }

    // Double Experience runs 10–11 June, announced from the 7th.
    [Theory]
    [InlineData("2026-06-11 12:00:00", "OkButton", "LiveEventOpened", "LiveEventClosed")]
    [InlineData("2026-06-08 12:00:00", "CloseButton", "LiveEventAnnouncementOpened", "LiveEventAnnouncementClosed")]
    public void The_event_screen_shows_the_event_counts_down_and_closes_from_either_button(string localTime, string button, string opened, string closed)
    {
        var game = StartWith(RulesContent.FromRepository().Schedule(LiveEventType.DoubleXP, EventDay, runningDays: 2, preAnnouncementDays: 3));
        game.SetLocalTime(Local(localTime));
        game.Host.Step();
        game.Host.Tap("LiveEventButton");
        game.Host.RunFor(0.3f);
        var hud = game.Game.hudVC;
        // The analytics name tells which case this is; the same HUD button opens the running
        // screen or the announcement screen, depending on the window the clock is in.
        bool running = opened == "LiveEventOpened";
        LiveEventScreen screen = running ? hud.liveEventVc : hud.liveEventAnnouncementVc;
        Assert.Same(screen, game.Game.navigationController.Top);

        Assert.Equal("Double Experience", screen.titleLabel.text);
        Assert.Equal("All map missions pay twice the experience while the event runs.", screen.descriptionLabel.text);
        Assert.Equal("event/double_xp", screen.iconImage.Sprite);
        Assert.Equal("Continue", game.Host.Find<UILabel>("OkButtonLabel").text);
        AssertLaidOutInsideThePanel(screen);
        // At noon on the last day 11:59:59 remain, less the third of a second that has run, so the
        // text shows 11h59m. The announcement gives the event's length instead, which does not
        // change as time passes.
        Assert.Equal(running ? Remaining("11h59m") : "This upcoming event will run for <color=#FFE678>2</color> days!", screen.expireLabel.text);

        // One minute and one frame later the open screen must have refreshed its countdown by
        // itself.
        game.Wait(60);
        Assert.Equal(running ? Remaining("11h58m") : "This upcoming event will run for <color=#FFE678>2</color> days!", screen.expireLabel.text);

        game.Host.Tap(button);
        Assert.Null(game.Game.navigationController.Top);
        // Each logged line is a JSON object with its name under "event"; opening and closing must
        // each be logged exactly once.
        var names = game.Headless.AppEvents.Lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal(1, names.Count(n => n == opened));
        Assert.Equal(1, names.Count(n => n == closed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_event_screen_turns_to_the_next_event_when_the_first_one_is_over(bool announcement)
    {
        // Running: Double Experience on the 10th, Double Coins on the 11th. Announced: Double Experience
        // from the 11th for a start on the 12th, Double Coins from the 12th for a start on the 13th.
        var content = RulesContent.FromRepository();
        var first = announcement ? new DateTime(2026, 6, 12) : EventDay;
        content.Schedule(LiveEventType.DoubleXP, first, runningDays: announcement ? 2 : 1, preAnnouncementDays: announcement ? 1 : 0);
        content.Schedule(LiveEventType.DoubleMoney, first.AddDays(1), runningDays: 5, preAnnouncementDays: announcement ? 1 : 0);
        var game = StartWith(content);
        // This is two seconds before the changeover: 23:59:58 on the 11th for the announcement, on
        // the 10th for the running event.
        game.SetLocalTime(first.AddDays(announcement ? 0 : 1).AddSeconds(-2));
        game.Host.Step();
        game.Host.Tap("LiveEventButton");
        var hud = game.Game.hudVC;
        LiveEventScreen screen = announcement ? hud.liveEventAnnouncementVc : hud.liveEventVc;
        Assert.Same(screen, game.Game.navigationController.Top);
        Assert.Equal("Double Experience", screen.titleLabel.text);

        // Three seconds lead past midnight and not just onto it, because at its starting instant
        // an event still counts as announced and the first one would stay on the announcement
        // screen.
        game.Wait(3);

        // The screen has to change its contents in place, without being closed and opened again.
        Assert.Same(screen, game.Game.navigationController.Top);
        Assert.Equal("Double Coins", screen.titleLabel.text);
        Assert.Equal("All map missions pay twice the coins while the event runs.", screen.descriptionLabel.text);
        Assert.Equal("event/double_money", screen.iconImage.Sprite);
        Assert.Equal(announcement ? "This upcoming event will run for <color=#FFE678>5</color> days!" : Remaining("4d23h"), screen.expireLabel.text);
    }

    /// <summary>Every part of the screen lies inside its panel (the close button sits on its corner) and none covers another.</summary>
    private static void AssertLaidOutInsideThePanel(LiveEventScreen screen)
    {
        var panel = ScreenRect((UIObject)screen.Find("Panel")!);
        // The description must come before the expire label, because the exception in the inner
        // loop recognises that pair in this order only.
        UIObject[] parts = { screen.titleLabel, screen.iconImage, screen.descriptionLabel, screen.expireLabel, (UIObject)screen.Find("OkButton")!, (UIObject)screen.Find("CloseButton")! };
        for (int i = 0; i < parts.Length; i++)
        {
            var a = ScreenRect(parts[i]);
            if (parts[i].name != "CloseButton")
            {
                Assert.True(a.x >= panel.x && a.xMax <= panel.xMax && a.y >= panel.y && a.yMax <= panel.yMax, parts[i].name + " sticks out of the panel");
            }

            // Starting behind i compares each pair once. The close button, exempt from the panel
            // check, is still compared with the other parts.
            for (int j = i + 1; j < parts.Length; j++)
            {
                if (parts[i] == screen.descriptionLabel && parts[j] == screen.expireLabel)
                {
                    continue; // the boxes share a margin; two lines of description stay clear of the timing line
                }

                // Boxes that merely touch have an overlap of zero width or height and pass.
                var overlap = a.Intersect(ScreenRect(parts[j]));
                Assert.True(overlap.width <= 0 || overlap.height <= 0, parts[i].name + " covers " + parts[j].name);
            }
        }
    }

    /// <summary>
    /// Carries two opposite corners to the screen and sorts them, so a matrix that flips an axis
    /// still gives a rectangle with its minimum first. Two corners suffice only while the sides
    /// stay parallel to the screen's axes.
    /// </summary>
    private static RectF ScreenRect(UIObject ui)
    {
        var local = ui.LocalRectangle;
        var m = ui.ScreenMatrix;
        var a = m.Transform(new System.Numerics.Vector2(local.x, local.y));
        var b = m.Transform(new System.Numerics.Vector2(local.xMax, local.yMax));
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static string Remaining(string time) => "This event will remain active for <color=#FFE678>" + time + "</color>!";

    [Fact]
    public void The_save_holds_nothing_of_the_events_and_loading_changes_nothing()
    {
        var content = RulesContent.FromRepository().Schedule(LiveEventType.DoubleXP, EventDay, runningDays: 1);
        // Values other than zero would show up in the new save if loading took them over.
        var save = new SaveGameData { liveEventsController = new LiveEventsControllerSaveData { id = 5, progress = 9 } };

        var game = content.Start(storage: RulesGame.StorageWith(save), utcOffset: Offset);
        var events = game.Game.liveEventsController;

        var written = events.GetSaveData();
        Assert.Equal(0, written.id);
        Assert.Equal(0, written.progress);
        // The schedule comes from the content; loading the old section neither adds an entry nor
        // drops one.
        Assert.Single(events.liveEventSchedules);
        var whole = game.Game.BuildSaveData().liveEventsController!;
        Assert.Equal((0, 0), (whole.id, whole.progress));
    }
}
