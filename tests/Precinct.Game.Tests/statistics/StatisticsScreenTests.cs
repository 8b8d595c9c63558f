/*
 * Plays a headless game and reads its statistics screen back from what is drawn: bar heights,
 * point positions, labels and tooltips. WithHistory writes a save into a memory store, puts a
 * known statistics record into its text, starts a second game on the same store and taps the HUD
 * button. The tests of filled charts begin there, then find pieces by name and index, such as
 * "EarnedBar2", and turn a height back into a figure with ValueOf. The empty state is tested on a
 * fresh game instead.
 */
using System.Text.Json.Nodes;
using Precinct.Engine.Storage;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Statistics;

/// <summary>The statistics screen as the player reads it: opened from the HUD, its charts drawn from the figures kept, redrawn when one moves, and nothing built per frame.</summary>
public class StatisticsScreenTests
{
    /// <summary>
    /// Each kind's number serves twice: as the index into the won and lost lists, and as the ending
    /// of piece names such as "WonBar" + Speeding.
    /// </summary>
    private static readonly int Speeding = (int)PoliceMissionType.Speeding, Robbery = (int)PoliceMissionType.Robery, MostWanted = (int)PoliceMissionType.MostWanted;

    /// <summary>Three days played (the 1st, 2nd and 5th of May), each with its coins and level, and missions of three kinds.</summary>
    private static readonly (int date, int level, long earned, long spent)[] History =
    {
        (20260501, 3, 1_000, 500),
        (20260502, 5, 4_000, 0),
        (20260505, 6, 2_500, 3_000),
    };

    /// <summary>
    /// Both mission lists start as zeros at their full length, so a caller can set one kind by
    /// index. The same shape serves for the totals, which take date 0 because they belong to no
    /// single day.
    /// </summary>
    private static StatisticsDaySaveData Day(int date, int level, long earned, long spent) => new()
    {
        date = date,
        level = level,
        coinsEarned = earned,
        coinsSpent = spent,
        missionsWon = new List<int>(new int[StatisticsDay.MissionKinds]),
        missionsLost = new List<int>(new int[StatisticsDay.MissionKinds]),
    };

    /// <summary>A station on the 5th of May whose save holds <see cref="History"/>, with the statistics screen opened from the HUD.</summary>
    private static TestGame WithHistory()
    {
        var storage = new MemoryKeyValueStorage();
        var first = new TestGame(storage: storage, utcStart: new DateTime(2026, 5, 5, 8, 0, 0, DateTimeKind.Utc));
        // The first game exists only to write a complete save, so the text edited below differs
        // from a real one in its statistics alone.
        first.Game.Save();
        // These sums are set by hand and must follow History when it changes: 1,000 + 4,000 +
        // 2,500 = 7,500 earned and 500 + 0 + 3,000 = 3,500 spent.
        var totals = Day(0, 6, 7_500, 3_500);
        totals.missionsWon![Speeding] = 8;
        totals.missionsLost![Speeding] = 2;
        totals.missionsWon[Robbery] = 4;
        totals.missionsLost[MostWanted] = 6;
        totals.officersHired = 12;
        totals.trainingsDone = 7;
        totals.roomsBuilt = 9;
        var record = new StatisticsControllerSaveData
        {
            days = History.Select(h => Day(h.date, h.level, h.earned, h.spent)).ToList(),
            totals = totals,
            missionStreak = 1,
            bestMissionStreak = 5,
        };
        var node = JsonNode.Parse(storage.GetString(GameController.SaveKey))!;
        var data = new SaveGameData { statisticsController = record };
        // The record goes through the game's own writer, so it has the form a save has. The clone
        // is needed because a JsonNode can have only one parent, and assigning one that still
        // belongs to another document throws.
        node["statisticsController"] = JsonNode.Parse(SaveJsonWriter.ToJson(data))!["statisticsController"]!.DeepClone();
        storage.SetString(GameController.SaveKey, node.ToJsonString());

        // Ten seconds later is still the 5th of May, so the last day of History is the current day
        // and new earnings add to it.
        var game = new TestGame(storage: storage, utcStart: new DateTime(2026, 5, 5, 8, 0, 10, DateTimeKind.Utc));
        game.Host.RunFor(0.3f);
        game.Host.Tap("StatisticsButton");
        game.Host.RunFor(0.3f);
        // Checked here so that a tap that opened nothing fails at once, and not later as a missing
        // bar.
        Assert.Same(game.Game.hudVC.statisticsVC, game.Game.navigationController.Top);
        return game;
    }

    private static UIImage Piece(TestGame game, string name) => game.Host.Find<UIImage>(name);

    /// <summary>The value a bar or point stands for, read back from where it is drawn on its chart.</summary>
    private static double ValueOf(StatisticsChart chart, float height) => height / chart.PlotHeight * chart.Top;

    [Fact]
    public void The_coins_chart_draws_each_days_earnings_and_spending_to_the_scale_its_axis_names()
    {
        var game = WithHistory();
        var chart = game.Game.hudVC.statisticsVC.coinsChart;

        // The highest bar, 4,000, fits under the axis's top.
        Assert.Equal(new[] { "0", "2,000", "4,000" }, chart.ValueLabels.Select(l => l.text));
        for (int i = 0; i < History.Length; i++)
        {
            var (_, _, earned, spent) = History[i];
            // The 5th's 2,500 on an axis topped by 4,000 fills 0.625 of the plot height, and 0.625
            // × 4,000 gives 2,500 back.
            Assert.Equal(earned, ValueOf(chart, Piece(game, "EarnedBar" + i).sizeDelta.Y), 3);
            // A day without spending, such as the 2nd, has no bar to find at all, so the lookup
            // must be one that can answer null.
            var spentBar = game.Host.TryFind<UIImage>("SpentBar" + i);
            if (spent == 0)
            {
                Assert.Null(spentBar);
            }
            else
            {
                Assert.Equal(spent, ValueOf(chart, spentBar!.sizeDelta.Y), 3);
            }
        }

        // Each pair stands over its day of the month, the latest day on the right.
        var marks = new[] { "1", "2", "5" };
        var earnedX = Enumerable.Range(0, 3).Select(i => Piece(game, "EarnedBar" + i).ScreenCenter.X).ToList();
        // The list equals its sorted self only if no later day stands left of an earlier one.
        Assert.Equal(earnedX.OrderBy(x => x), earnedX);
        Assert.Equal("1 May – 5 May", game.Game.hudVC.statisticsVC.coinsRangeLabel.text);
        Assert.Equal("5 May: 2,500 coins earned", Piece(game, "EarnedBar2").tooltip);
        foreach (var mark in marks)
        {
            Assert.Contains(chart.Children.OfType<UILabel>(), l => l.activeSelf && l.text == mark);
        }
    }

    [Fact]
    public void The_level_line_rises_through_each_day_played_placed_by_its_date()
    {
        var game = WithHistory();
        var chart = game.Game.hudVC.statisticsVC.levelChart;
        var points = Enumerable.Range(0, History.Length).Select(i => Piece(game, "LevelPoint" + i)).ToList();

        for (int i = 0; i < History.Length; i++)
        {
            // A point has its value in its position above the plot's foot, where a bar has it in
            // its size.
            Assert.Equal(History[i].level, ValueOf(chart, points[i].anchoredPosition.Y), 3);
        }

        // The 1st, 2nd and 5th of May: a quarter of the way, then all the way across.
        Assert.Equal(0f, points[0].anchoredPosition.X, 1);
        // One day out of a span of four. Points spaced evenly by index would put this one at half
        // the width.
        Assert.Equal(chart.PlotWidth / 4f, points[1].anchoredPosition.X, 1);
        Assert.Equal(chart.PlotWidth, points[2].anchoredPosition.X, 1);
        Assert.Equal("2 May: level 5", points[1].tooltip);
        Assert.Equal("1 May – 5 May", game.Game.hudVC.statisticsVC.levelRangeLabel.text);
    }

    [Fact]
    public void The_missions_chart_and_the_headline_numbers_show_the_totals()
    {
        var game = WithHistory();
        var vc = game.Game.hudVC.statisticsVC;
        var chart = vc.missionsChart;

        // The tallest bar is Speeding's 8 wins, and index 2 is the highest of the three axis
        // labels.
        Assert.Equal("8", chart.ValueLabels[2].text);
        foreach (var (bar, count) in new[] { ("WonBar" + Speeding, 8), ("LostBar" + Speeding, 2), ("WonBar" + Robbery, 4), ("LostBar" + MostWanted, 6) })
        {
            Assert.Equal(count, ValueOf(chart, Piece(game, bar).sizeDelta.Y), 3);
        }

        Assert.Null(game.Host.TryFind<UIImage>("LostBar" + Robbery));
        Assert.Equal("Speeding: 8 won, 2 lost", Piece(game, "KindIcon" + Speeding).tooltip);
        // With the totals above, 12 is both the officers hired and the wins of all kinds (8 + 4),
        // 7 the trainings, 9 the rooms, 5 the best streak and not the current one of 1, and 7,500
        // the coins earned.
        Assert.Equal(new[] { "12", "7", "9", "5", "12", "7,500" }, vc.HeadlineValues.Select(l => l.text));
    }

    [Fact]
    public void A_figure_that_moves_while_the_screen_is_open_is_drawn_at_once()
    {
        var game = WithHistory();
        var vc = game.Game.hudVC.statisticsVC;
        // The coins go in through the wallet, not the record, so the figure has to travel by
        // itself to the chart: 2,500 + 5,500 = 8,000 for the day.
        game.Game.walletController.Add(Currency.CoinsId, 5_500);
        game.Host.Step();

        // Today's coins are 8,000 now: the axis grows and the bar with it.
        Assert.Equal("8,000", vc.coinsChart.ValueLabels[2].text);
        Assert.Equal(8_000, ValueOf(vc.coinsChart, Piece(game, "EarnedBar2").sizeDelta.Y), 3);
        // The total is 7,500 + 5,500 = 13,000, which is shortened, while 7,500 was written out in
        // full.
        Assert.Equal("13k", vc.HeadlineValues[5].text);
    }

    [Fact]
    public void A_new_station_says_what_will_show_instead_of_empty_charts()
    {
        var game = new TestGame();
        game.Host.Step();
        game.Host.Tap("StatisticsButton");
        game.Host.RunFor(0.3f);
        var vc = game.Game.hudVC.statisticsVC;

        foreach (var chart in new[] { vc.levelChart, vc.coinsChart, vc.missionsChart })
        {
            // The message must be visible with its parents, while bars and labels need only be
            // switched off themselves. The chart's name tells which of the three failed.
            Assert.True(chart.message.activeInHierarchy, chart.name);
            Assert.DoesNotContain(chart.Bars, b => b.activeSelf);
            Assert.All(chart.ValueLabels, l => Assert.False(l.activeSelf));
        }

        game.Host.PressBack();
        game.Host.RunFor(0.3f);
        Assert.Null(game.Game.navigationController.Top);
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    public void Nothing_is_allocated_per_frame_with_the_screen_open(int width, int height)
    {
        var game = WithHistory();
        game.Host.SetScreenSize(width, height);
        // These frames let the new screen size and other one-time work settle before anything is
        // measured.
        game.Host.Step(120);

        // The 120 frames are repeated in up to three windows, stopping at the first that allocates
        // nothing.
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(120)));
        // Shows that the zero was measured with the screen still open.
        Assert.True(game.Game.hudVC.statisticsVC.isVisible);
    }
}
