/*
 * Runs the content loader over the repository's tables and checks the problems it writes into a
 * ContentReport. One test takes the tables as they are and expects no complaint about the two
 * daily files. The others change one file in an in-memory copy of the repository, by new text or
 * by leaving it out, so the remaining tables stay as they were and the expected problem can be
 * traced to that change. The broken texts come from BrokenTables, whose goal rows are put together
 * by Goal and Goals.
 */
using Precinct.Game.Content;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Missions;

public class DailyContentTests
{
    /// <summary>
    /// These have to be compile-time constants, because the pattern "is Cold or Daily" and the
    /// InlineData attributes accept nothing else.
    /// </summary>
    private const string Cold = DailyContent.ColdCasesFile;
    private const string Daily = DailyContent.DailyMissionsFile;

    [Fact]
    public void The_repository_tables_hold_the_case_kinds_and_one_goal_for_every_type()
    {
        var report = new ContentReport();
        var content = ContentLoader.Load(RepositoryContent.Source, report);

        Assert.DoesNotContain(report.Problems, p => p.file is Cold or Daily);
        var tables = content.DailyTables;
        Assert.True(tables.idleMissionTemplates.Count >= 16);
        // Both sides are sorted before they are compared, so a goal type without a template fails
        // here, and so does a type listed twice.
        Assert.Equal(Enum.GetValues<DailyMissionType>().Select(t => (int)t).Order(), tables.dailyMissionTemplates.Select(d => d.type).Order());
        Assert.All(tables.idleMissionTemplates, c => Assert.False(string.IsNullOrWhiteSpace(c.description), c.title));
    }

    /// <summary>
    /// The defaults suit a plain goal such as Missions, so a row overrides just the field it wants
    /// to break. The texts go into the JSON unescaped, and targets must itself be a JSON array.
    /// </summary>
    private static string Goal(string type, string title = "Do {x} things", string targets = "[]", int min = 1, int max = 3, string icon = "icon/coins") =>
        "{\"type\": \"" + type + "\", \"title\": \"" + title + "\", \"icon\": \"" + icon + "\", \"validTargetTypes\": " + targets + ", \"rndMinAmount\": " + min + ", \"rndMaxAmount\": " + max + "}";

    private static string Goals(params string[] entries) => "{\"dailyMissions\": [" + string.Join(",", entries) + "]}";

    /// <summary>
    /// A row holds the file, its new text, the start of the reported entry and a part of the rule.
    /// Entries count from 0: of the titles "A" and "a" the second is reported, as coldCases[1],
    /// because titles that differ in case alone count as equal. The last row is cut off, so its
    /// problem names a line instead of an entry.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenTables => new()
    {
        { Cold, "{\"coldCases\": []}", "coldCases", "at least one" },
        { Cold, "{\"coldCases\": [{\"title\": \"The Lost Cat\", \"description\": \"Meow.\", \"icon\": \"icon/nothing\"}]}", "coldCases[0] (The Lost Cat)", "icon/nothing" },
        { Cold, "{\"coldCases\": [{\"title\": \"The Lost Cat\", \"icon\": \"icon/coins\"}]}", "coldCases[0]", "\"description\" must be a text" },
        { Cold, "{\"coldCases\": [{\"title\": \"A\", \"description\": \"x\", \"icon\": \"icon/coins\"}, {\"title\": \"a\", \"description\": \"y\", \"icon\": \"icon/coins\"}]}", "coldCases[1] (a)", "used twice" },
        { Daily, Goals(Goal("Jogging")), "dailyMissions[0]", "must name a goal" },
        { Daily, Goals(Goal("Missions", min: 5, max: 2)), "dailyMissions[0] (Missions)", "below rndMinAmount" },
        { Daily, Goals(Goal("Missions", min: 0)), "dailyMissions[0]", "\"rndMinAmount\" is 0" },
        { Daily, Goals(Goal("TrainStaffsInRoom", "Train {x} in the {r}", "[2, 15]")), "dailyMissions[0] (TrainStaffsInRoom)", "room 15, which is not a training room" },
        { Daily, Goals(Goal("TrainStaffsInRoom", "Train {x} in the {r}")), "dailyMissions[0] (TrainStaffsInRoom)", "must list the training rooms" },
        { Daily, Goals(Goal("CollectHardCurrency", targets: "[0]")), "dailyMissions[0] (CollectHardCurrency)", "must start with 1 (diamonds)" },
        { Daily, Goals(Goal("Missions", "Close {x} near the {r}")), "dailyMissions[0] (Missions)", "only for TrainStaffsInRoom" },
        { Daily, Goals(Goal("HireStaffs", "Hire {x} for {m}")), "dailyMissions[0] (HireStaffs)", "only for MissionsOfType" },
        { Daily, Goals(Goal("BuildRooms", targets: "[3]")), "dailyMissions[0] (BuildRooms)", "must be empty" },
        { Daily, Goals(Goal("Missions", icon: "icon/nothing")), "dailyMissions[0] (Missions)", "icon/nothing" },
        { Daily, Goals(Goal("Missions")), "dailyMissions", "needs a template for the goal DailyMissions" },
        { Daily, "{\"dailyMissions\": [", "line", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Each_broken_rule_is_reported_with_its_file_entry_and_rule(string file, string text, string entry, string rule)
    {
        var report = new ContentReport();
        ContentLoader.Load(MemoryContentSource.FromRepository().With(file, text), report);

        // The report may hold further problems, since a table with one goal also lacks other
        // templates, so one match is enough. Matching the start of the entry lets a row leave out
        // the title or the exact line.
        Assert.Contains(report.Problems, p => p.file == file && p.entry.StartsWith(entry, StringComparison.Ordinal) && p.rule.Contains(rule, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Cold)]
    [InlineData(Daily)]
    public void A_missing_table_is_reported_and_the_game_still_gets_empty_lists(string file)
    {
        var report = new ContentReport();
        var content = ContentLoader.Load(MemoryContentSource.FromRepository().Without(file), report);

        Assert.Contains(new ContentProblem(file, "file", "is missing"), report.Problems);
        // Both lists are checked whichever file is gone, so code that walks them can do so without
        // a null check.
        Assert.NotNull(content.DailyTables.idleMissionTemplates);
        Assert.NotNull(content.DailyTables.dailyMissionTemplates);
    }
}
