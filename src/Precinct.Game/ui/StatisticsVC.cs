/*
 * Shows a player's running figures as three charts and six headline numbers. The constructor lays
 * out four cards and their empty charts once; the figures come later from the game controller's
 * statistics controller. Appearing and each update both go through Refresh, which compares the
 * statistics version with the last one drawn and, if they differ, redraws all four cards. Each
 * chart is drawn in a fixed order: Begin sets the scale and resets the pools, then pieces are
 * added, and End hides the leftovers. The small formatting helpers keep names, dates and amounts
 * independent of the machine's culture.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;

namespace Precinct.Game.UI;

/// <summary>
/// The statistics screen: the level over the days kept, coins earned and spent on the latest days
/// played, map missions won and lost by kind, and the headline counts. The charts are drawn when
/// the screen opens and again only when a figure changes, so an open screen builds nothing per frame.
/// </summary>
public sealed class StatisticsVC : ViewController
{
    public const float PanelWidth = 1200f;
    public const float PanelHeight = 640f;

    /// <summary>How many of the latest days the coins chart shows.</summary>
    public const int CoinDays = 14;

    private const float CardWidth = 570f;
    private const float CardHeight = 262f;
    /// <summary>
    /// With the plot placed at (80, 52) in a 570 by 262 card, this size leaves 22 units at the
    /// right and 50 above, enough for the title that reaches 46 down.
    /// </summary>
    private static readonly Vector2 PlotSize = new(468f, 160f);

    /// <summary>Short names of the mission kinds, by <see cref="PoliceMissionType"/>, for the chart's marks.</summary>
    private static readonly string[] KindNames =
    {
        "Speeding", "Shooting", "Burglary", "Homicide", "Robbery", "Arson", "Prison break", "Protest", "Car crash", "Knife fight", "Most wanted",
    };

    private static readonly Rgba LevelColor = Palette.PoliceBlue;
    /// <summary>
    /// Used for missions won as well as coins earned; SpentColor likewise serves missions lost.
    /// </summary>
    private static readonly Rgba EarnedColor = Palette.Green;
    private static readonly Rgba SpentColor = Palette.Red;

    /// <summary>
    /// Filled by the constructor and written by index in DrawHeadlines, so the order of the tiles
    /// and of the SetValue calls must match.
    /// </summary>
    private readonly UILabel[] headlineValues = new UILabel[6];
    /// <summary>
    /// The statistics version last drawn. It starts at the lowest int so that an ordinary first
    /// version counts as a change and the first Refresh draws.
    /// </summary>
    private int shownVersion = int.MinValue;

    /// <summary>
    /// Builds only fixed widgets, because gameController is not assigned until after construction;
    /// no figure may be read here.
    /// </summary>
    public StatisticsVC()
        : base("StatisticsVC", "Statistics")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "STATISTICS", Ui.Top, new Vector2(0f, -16f), new Vector2(520f, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        closeButton = AddCloseButton(panel, "StatisticsCloseButton", CloseFromButton);

        var levelCard = Card(panel, "LevelCard", "Level reached", 0, 0);
        levelChart = Plot(levelCard, "LevelChart");
        levelRangeLabel = Ui.Label(levelCard, "LevelRangeLabel", "", Ui.TopRight, new Vector2(-20f, -14f), new Vector2(260f, 30f), 20f, Palette.Ink, TextAlignment.Right);

        var coinsCard = Card(panel, "CoinsCard", "Coins per day", 1, 0);
        coinsChart = Plot(coinsCard, "CoinsChart");
        Legend(coinsCard, "Earned", EarnedColor, "Spent", SpentColor);
        coinsRangeLabel = Ui.Label(coinsCard, "CoinsRangeLabel", "", Ui.Bottom, new Vector2(0f, 6f), new Vector2(CardWidth - 40f, 24f), 18f, Palette.Ink);

        var missionsCard = Card(panel, "MissionsCard", "Map missions by kind", 0, 1);
        missionsChart = Plot(missionsCard, "MissionsChart");
        Legend(missionsCard, "Won", EarnedColor, "Lost", SpentColor);

        var countsCard = Card(panel, "CountsCard", "Since the first day", 1, 1);
        // These three arrays run in parallel: entry i of each describes tile i, whose number
        // DrawHeadlines sets with SetValue(i, ...). Reordering one means reordering them all.
        string[] icons = { "icon/staff", "skill/strength", "icon/build", "icon/trophy", "icon/missions", "icon/coins" };
        string[] captions = { "Officers hired", "Trainings done", "Rooms built", "Best mission streak", "Map missions won", "Coins earned" };
        string[] names = { "Hired", "Trained", "RoomsBuilt", "BestStreak", "MissionsWon", "CoinsEarned" };
        for (int i = 0; i < headlineValues.Length; i++)
        {
            // Three tiles to a row: the remainder picks the column and the integer quotient the
            // row. Tile 4 is column 1, row 1, so it sits at (198, -156).
            var tile = Ui.Box(countsCard, names[i] + "Tile", Ui.TopLeft, new Vector2(20f + i % 3 * 178f, -54f - i / 3 * 102f), new Vector2(170f, 96f));
            Ui.Decor(tile, names[i] + "Icon", icons[i], Ui.TopLeft, new Vector2(0f, -4f), new Vector2(48f, 48f), preserveAspect: true);
            headlineValues[i] = Ui.Label(tile, names[i] + "Value", "0", Ui.TopLeft, new Vector2(54f, 0f), new Vector2(116f, 54f), 38f, Palette.Ink, TextAlignment.Left, bold: true);
            var caption = Ui.Label(tile, names[i] + "Caption", captions[i], Ui.BottomLeft, new Vector2(0f, 4f), new Vector2(170f, 36f), 19f, Palette.Ink, TextAlignment.Left);
            caption.wrap = true;
        }
    }

    /// <summary>
    /// Must be set before the screen opens or updates, since Open and Refresh use it without a null
    /// check.
    /// </summary>
    public GameController gameController = null!;

    public readonly UIButton closeButton;
    public readonly StatisticsChart levelChart;
    public readonly StatisticsChart coinsChart;
    public readonly StatisticsChart missionsChart;
    public readonly UILabel levelRangeLabel;
    public readonly UILabel coinsRangeLabel;

    /// <summary>Officers hired, trainings done, rooms built, the best mission streak, map missions won and coins earned, all time.</summary>
    public IReadOnlyList<UILabel> HeadlineValues => headlineValues;

    public void Open() => gameController.navigationController.PresentViewController(this);

    protected override void OnWillAppear(bool newlyPresented) => Refresh();

    /// <summary>
    /// Runs while the screen is up so that a figure changing under it shows; with no change it
    /// costs one comparison of versions.
    /// </summary>
    protected override void Update() => Refresh();

    /// <summary>Draws the charts again if a figure changed since they were drawn.</summary>
    private void Refresh()
    {
        var statistics = gameController.statisticsController;
        if (statistics.Version == shownVersion)
        {
            return;
        }

        shownVersion = statistics.Version;
        DrawLevels(statistics);
        DrawCoins(statistics);
        DrawMissions(statistics);
        DrawHeadlines(statistics);
    }

    /// <summary>
    /// Draws level against calendar date. It relies on Days running from oldest to newest, as the
    /// first and last entries give the date range and the span.
    /// </summary>
    private void DrawLevels(StatisticsController statistics)
    {
        var days = statistics.Days;
        // Starting at 1 keeps the scale above zero when there are no days. Begin then rounds it
        // up: a highest level of 23 gives a half of 20 and a top of 40.
        int highest = 1;
        foreach (var day in days)
        {
            highest = Math.Max(highest, day.level);
        }

        var chart = levelChart;
        chart.Begin(highest, days.Count == 0 ? "Each day you play, the level your station reached shows here." : null);
        levelRangeLabel.text = days.Count == 0 ? "" : Range(days[0], days[^1]);
        if (days.Count > 0)
        {
            int first = days[0].Date.DayNumber;
            int span = days[^1].Date.DayNumber - first;
            var previous = Vector2.Zero;
            for (int i = 0; i < days.Count; i++)
            {
                var day = days[i];
                // Spaces points by date, not by index, so days not played leave a gap: days 10, 11
                // and 14 on a 468 wide plot land at 0, 117 and 468. A single day has a span of 0,
                // which would divide zero by zero, so it goes in the middle.
                float x = span == 0 ? chart.PlotWidth * 0.5f : (day.Date.DayNumber - first) * chart.PlotWidth / span;
                var at = new Vector2(x, chart.HeightOf(day.level));
                // The first day has no day before it; the zero vector in previous is only a
                // starting value and is never drawn from.
                if (i > 0)
                {
                    chart.Segment(previous, at, LevelColor, 4f);
                }

                previous = at;
            }

            // The points go over the line, so each day played stands out on it.
            for (int i = 0; i < days.Count; i++)
            {
                var day = days[i];
                float x = span == 0 ? chart.PlotWidth * 0.5f : (day.Date.DayNumber - first) * chart.PlotWidth / span;
                // Over a month of days the marks turn the line's colour, or they would hide it.
                bool many = days.Count > 30;
                chart.Point("LevelPoint" + Whole(i), new Vector2(x, chart.HeightOf(day.level)), many ? LevelColor : Palette.Navy, many ? 7f : 11f,
                    DateText(day) + ": level " + Whole(day.level));
            }

            chart.Mark(0f, -6f, 120f, DateText(days[0]), span == 0 ? TextAlignment.Center : TextAlignment.Left);
            // With one day the first mark already names it. Otherwise right alignment ends the
            // last date at the plot's right edge instead of letting it run past.
            if (span > 0)
            {
                chart.Mark(chart.PlotWidth, -6f, 120f, DateText(days[^1]), TextAlignment.Right);
            }
        }

        chart.End();
    }

    private void DrawCoins(StatisticsController statistics)
    {
        var days = statistics.Days;
        // Index of the first day shown: 20 days kept give 6, so entries 6 to 19 are drawn; 14 or
        // fewer give 0. The limit counts entries, so days missing from the list take no room.
        int from = Math.Max(0, days.Count - CoinDays);
        long highest = 1;
        for (int i = from; i < days.Count; i++)
        {
            // Only the days shown set the scale, so a large sum on an older day doesn't flatten
            // the bars.
            highest = Math.Max(highest, Math.Max(days[i].coinsEarned, days[i].coinsSpent));
        }

        var chart = coinsChart;
        chart.Begin(highest, days.Count == 0 ? "Coins you earn and spend show here, day by day." : null);
        coinsRangeLabel.text = days.Count == 0 ? "" : Range(days[from], days[^1]);
        // The pitch comes from CoinDays, not from the days present, so bars keep their width and a
        // short history fills from the left. For 468 units it is about 33.4, which makes each bar
        // about 13.4 wide, just under the cap of 14.
        float pitch = chart.PlotWidth / CoinDays;
        float bar = MathF.Min(14f, pitch * 0.4f);
        for (int i = from; i < days.Count; i++)
        {
            var day = days[i];
            float x = (i - from + 0.5f) * pitch;
            string date = DateText(day);
            // The half bar plus 1 puts this bar's right edge 1 unit left of x, and the spent bar
            // mirrors it, leaving a gap of 2 between the pair.
            chart.Bar("EarnedBar" + Whole(i - from), x - bar * 0.5f - 1f, bar, day.coinsEarned, EarnedColor, date + ": " + Amount(day.coinsEarned) + " coins earned");
            chart.Bar("SpentBar" + Whole(i - from), x + bar * 0.5f + 1f, bar, day.coinsSpent, SpentColor, date + ": " + Amount(day.coinsSpent) + " coins spent");
            // Only the day of the month fits in one pitch; the range label under the chart gives
            // the months.
            chart.Mark(x, -6f, pitch, day.Date.Day.ToString(CultureInfo.InvariantCulture));
        }

        chart.End();
    }

    private void DrawMissions(StatisticsController statistics)
    {
        var totals = statistics.totals;
        long highest = 1;
        for (int kind = 0; kind < StatisticsDay.MissionKinds; kind++)
        {
            highest = Math.Max(highest, Math.Max(totals.missionsWon[kind], totals.missionsLost[kind]));
        }

        var chart = missionsChart;
        // With no mission won or lost, the message takes the place of the icons. The bars are
        // still requested below, but Bar keeps those of zero hidden.
        bool none = totals.MissionsWon + totals.MissionsLost == 0;
        chart.Begin(highest, none ? "Send officers out on the city map: the missions they win and lose show here." : null);
        float pitch = chart.PlotWidth / StatisticsDay.MissionKinds;
        float bar = MathF.Min(15f, pitch * 0.36f);
        var templates = gameController.missionController;
        for (int kind = 0; kind < StatisticsDay.MissionKinds; kind++)
        {
            float x = (kind + 0.5f) * pitch;
            int won = totals.missionsWon[kind], lost = totals.missionsLost[kind];
            // The kind number indexes the names and both totals alike, so KindNames needs an entry
            // for each kind below MissionKinds or this throws.
            string name = KindNames[kind];
            chart.Bar("WonBar" + Whole(kind), x - bar * 0.5f - 1f, bar, won, EarnedColor, name + ": " + Whole(won) + " won");
            chart.Bar("LostBar" + Whole(kind), x + bar * 0.5f + 1f, bar, lost, SpentColor, name + ": " + Whole(lost) + " lost");
            // Icons skipped here are not taken from the pool, so End hides any left from an
            // earlier drawing.
            if (!none)
            {
                // The pattern matches only a non-empty string, so a missing template, a null icon
                // and an empty one all fall back to the general missions icon.
                string icon = templates.GetMissionTemplateForType(kind)?.icon is { Length: > 0 } i ? i : "icon/missions";
                // Taking 4 off the pitch keeps neighbouring icons apart when the kinds stand close
                // together.
                chart.Icon("KindIcon" + Whole(kind), x, MathF.Min(34f, pitch - 4f), icon, name + ": " + Whole(won) + " won, " + Whole(lost) + " lost");
            }
        }

        chart.End();
    }

    private void DrawHeadlines(StatisticsController statistics)
    {
        var totals = statistics.totals;
        SetValue(0, totals.officersHired);
        SetValue(1, totals.trainingsDone);
        SetValue(2, totals.roomsBuilt);
        SetValue(3, statistics.bestMissionStreak);
        SetValue(4, totals.MissionsWon);
        SetValue(5, totals.coinsEarned);
    }

    private void SetValue(int index, long value) => headlineValues[index].text = Amount(value);

    private static string Amount(long value) => NumUtil.Format(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Plain digits without culture formatting, also used to number the names of chart pieces,
    /// which therefore stay the same on any machine.
    /// </summary>
    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string DateText(StatisticsDay day) => day.Date.ToString("d MMM", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives a single date when both ends are the same day, as with one day of history.
    /// </summary>
    private static string Range(StatisticsDay first, StatisticsDay last) =>
        first.date == last.date ? DateText(first) : DateText(first) + " – " + DateText(last);

    /// <summary>A cream card in the panel's grid of two by two, with its title.</summary>
    private static UIImage Card(UIObject panel, string name, string title, int column, int row)
    {
        // Column 1, row 1 starts at (606, -354) and ends at 1176 across and 616 down, leaving the
        // same 24 units at the panel's right and bottom as at its left.
        var card = Ui.Image(panel, name, "ui/panel_body", Ui.TopLeft, new Vector2(24f + column * (CardWidth + 12f), -80f - row * (CardHeight + 12f)), new Vector2(CardWidth, CardHeight), ImageType.Sliced);
        card.raycastTarget = false;
        Ui.Label(card, name + "Title", title, Ui.TopLeft, new Vector2(20f, -10f), new Vector2(300f, 36f), 25f, Palette.Ink, TextAlignment.Left, bold: true);
        return card;
    }

    private static StatisticsChart Plot(UIObject card, string name)
    {
        var chart = card.AddChild(new StatisticsChart(name, PlotSize));
        // Measured from the card's bottom left, this leaves room for the value labels left of the
        // plot and the marks below it.
        chart.anchoredPosition = new Vector2(80f, 52f);
        return chart;
    }

    /// <summary>The key of a chart's two bar colours, in the order the bars stand in each pair.</summary>
    private static void Legend(UIObject card, string left, Rgba leftColor, string right, Rgba rightColor)
    {
        Key(card, left, leftColor, -190f);
        Key(card, right, rightColor, -90f);
    }

    private static void Key(UIObject card, string text, Rgba color, float x)
    {
        var swatch = Ui.Decor(card, text + "Key", "ui/white", Ui.TopRight, new Vector2(x, -20f), new Vector2(18f, 18f));
        // Ui.Decor put the pivot at the top right along with the anchor. Moving it to the left
        // makes x the swatch's left edge, so swatch and label both run rightwards from there.
        swatch.pivot = new Vector2(0f, 1f);
        swatch.color = color;
        var label = Ui.Label(card, text + "KeyLabel", text, Ui.TopRight, new Vector2(x + 24f, -14f), new Vector2(70f, 30f), 20f, Palette.Ink, TextAlignment.Left);
        label.pivot = new Vector2(0f, 1f);
    }
}
