using System.Globalization;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.Tests.Economy;

public class LiveEventsTests
{
    // The player lives two hours east of UTC: every window is on their local calendar.
    private static readonly TimeSpan Offset = TimeSpan.FromHours(2);
    private static readonly DateTime EventDay = new(2026, 6, 10);

    private static DateTime Local(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static RulesGame StartWith(RulesContent content) => content.Start(utcStart: new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc), utcOffset: Offset);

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

        game.SetLocalTime(Local(localTime));

        Assert.Equal(running, events.GetCurrentLiveEvent() is not null);
        Assert.Equal(announced, events.GetUpcomingLiveEvent() is not null);
        Assert.Equal(running, events.IsTypeActive(LiveEventType.DoubleXP));
        Assert.False(events.IsTypeActive(LiveEventType.DoubleMoney));
    }

    [Fact]
    public void The_countdowns_run_to_the_last_second_of_the_event_and_to_its_first()
    {
        var game = StartWith(RulesContent.FromRepository()
            .Schedule(LiveEventType.DoubleXP, EventDay, runningDays: 2)
            .Schedule(LiveEventType.DoubleMoney, new DateTime(2026, 6, 14), runningDays: 1, preAnnouncementDays: 3));
        var events = game.Game.liveEventsController;

        game.SetLocalTime(Local("2026-06-11 12:00:00"));
        Assert.Equal(NumUtil.FormatRemainingTime((11 * 3600) + (59 * 60) + 59), events.GetLiveEventRemainingTimeString());
        Assert.Equal(NumUtil.FormatRemainingTime((2 * 86400) + (12 * 3600)), events.GetUpcomingLiveEventTimeString());

        game.SetLocalTime(Local("2026-06-12 06:00:00"));
        Assert.Equal("0s", events.GetLiveEventRemainingTimeString());
        Assert.Equal(NumUtil.FormatRemainingTime((24 + 18) * 3600), events.GetUpcomingLiveEventTimeString());

        game.SetLocalTime(Local("2026-06-20 06:00:00"));
        Assert.Equal("0s", events.GetLiveEventRemainingTimeString());
        Assert.Equal("0s", events.GetUpcomingLiveEventTimeString());
    }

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

        game.SetLocalTime(Local("2026-06-08 12:00:00"));
        Assert.Equal(winner, events.GetLiveEventConfig(events.GetUpcomingLiveEvent()!.configId)!.type);

        game.SetLocalTime(Local("2026-06-11 12:00:00"));
        Assert.Equal(winner, events.GetLiveEventConfig(events.GetCurrentLiveEvent()!.configId)!.type);
        Assert.True(events.IsTypeActive(winner));
        Assert.False(events.IsTypeActive(winner == LiveEventType.DoubleXP ? LiveEventType.DoubleMoney : LiveEventType.DoubleXP));
    }

    [Fact]
    public void An_event_whose_config_is_missing_runs_but_has_no_effect()
    {
        var game = StartWith(RulesContent.FromRepository().Schedule(LiveEventType.DoubleMissionsOnMap, EventDay, runningDays: 1, configId: 999));
        var events = game.Game.liveEventsController;

        game.SetLocalTime(Local("2026-06-10 12:00:00"));

        Assert.NotNull(events.GetCurrentLiveEvent());
        Assert.All(Enum.GetValues<LiveEventType>(), type => Assert.False(events.IsTypeActive(type)));
        Assert.Equal(3, game.Game.balanceController.GetNumSimultaniousMissions());
    }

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

        game.SetLocalTime(Local("2026-06-09 23:59:58"));
        game.Host.Step();
        Assert.Equal(3, balance.GetNumSimultaniousMissions());

        game.Wait(2);
        Assert.Equal(6, balance.GetNumSimultaniousMissions());
    }

    [Fact]
    public void The_save_holds_nothing_of_the_events_and_loading_changes_nothing()
    {
        var content = RulesContent.FromRepository().Schedule(LiveEventType.DoubleXP, EventDay, runningDays: 1);
        var save = new SaveGameData { liveEventsController = new LiveEventsControllerSaveData { id = 5, progress = 9 } };

        var game = content.Start(storage: RulesGame.StorageWith(save), utcOffset: Offset);
        var events = game.Game.liveEventsController;

        var written = events.GetSaveData();
        Assert.Equal(0, written.id);
        Assert.Equal(0, written.progress);
        Assert.Single(events.liveEventSchedules);
        var whole = game.Game.BuildSaveData().liveEventsController!;
        Assert.Equal((0, 0), (whole.id, whole.progress));
    }
}
