/*
 * Runs ContentLoader over the repository's own content and over in-memory copies of it with files
 * replaced or removed. Each test that damages something starts from
 * MemoryContentSource.FromRepository(), so whatever it leaves alone is real content and the damage
 * stands out. Load collects problems in a ContentReport passed in by the caller, while LoadOrThrow
 * raises a ContentException that carries the report. The tests then search the problems by file,
 * entry and rule wording, so rewording a rule in the loader means changing the fragments here too.
 */
using Precinct.Game.Content;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Content;

public class ContentLoaderTests
{
    [Fact]
    public void The_repository_content_is_valid()
    {
        // A report is filled by one Load call and asked afterwards, so every test makes its own; a
        // shared one would mix the problems of several loads.
        var report = new ContentReport();
        var content = ContentLoader.Load(RepositoryContent.Source, report);
        Assert.False(report.HasProblems, report.ToString());
        Assert.Equal(3, content.Currencies.Count);
        // The id doubles as the assertion message, so a failure names the picture that is missing.
        foreach (var id in RequiredArt.Ids)
        {
            Assert.True(content.Art.Contains(id), id);
        }
    }

    /// <summary>
    /// Each row holds the file to replace, its new text, the entry expected in the problem and a
    /// fragment of the rule. The slice row shows how a rule is reached: borders 80 and 80 on
    /// opposite sides add up to 160, more than the 128 of the picture. The row with a valid
    /// currency 0 alone fails because id 1 is then absent.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        { "art/ui/white.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"16\"><rect/></svg>", "art/ui/white.svg", "height" },
        { "art/ui/white.svg", "<svg width=\"16\" height=\"16\"><rect>", "art/ui/white.svg", "not well-formed" },
        { "art/ui/white.svg", "<svg width=\"16\" height=\"16\"><image href=\"file:///etc/passwd\"/></svg>", "art/ui/white.svg", "shapes only" },
        { "art/ui/white.svg", "<svg width=\"16\" height=\"16\"><use href=\"other.svg#a\"/></svg>", "art/ui/white.svg", "inside the file" },
        { "art/ui/white.svg", "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><svg width=\"16\" height=\"16\">&x;</svg>", "art/ui/white.svg", "not well-formed" },
        { "art/ui/panel.svg", "<svg width=\"128\" height=\"128\" data-slice=\"80 10 80 10\"></svg>", "art/ui/panel.svg", "fit inside" },
        { "art/ui/panel.svg", "<svg width=\"128\" height=\"128\" data-slice=\"8 8\"></svg>", "art/ui/panel.svg", "four borders" },
        { "currencies.json", "{ \"currencies\": [ { \"id\": 0, \"name\": \"Coins\" } ", "currencies.json", "not valid JSON" },
        { "currencies.json", "{ \"currencies\": [ { \"id\": 0, \"name\": \"Coins\", \"initialValue\": \"lots\", \"icon\": \"icon/coins\", \"maxBalance\": 0 } ] }", "currencies[0]", "initialValue" },
        { "currencies.json", "{ \"currencies\": [ { \"id\": 0, \"name\": \"Coins\", \"initialValue\": 5, \"icon\": \"icon/nothing\", \"maxBalance\": 0 } ] }", "currencies[0] (Coins)", "icon/nothing" },
        { "currencies.json", "{ \"currencies\": [ { \"id\": 0, \"name\": \"Coins\", \"initialValue\": 5, \"icon\": \"icon/coins\", \"maxBalance\": 0 } ] }", "currencies", "id 1" },
        { "currencies.json", "[]", "root", "array \"currencies\"" },
        { "levels.json", "{ \"levels\": [ { \"level\": 1, \"experienceRequired\": -5, \"missionBaseCoins\": 0, \"missionBaseXP\": 0, \"rewards\": [] } ] }", "levels[0] (level 1)", "experienceRequired cannot be negative" },
        { "liveevents.json", OneRun(day: 31, month: 6), "schedule[0] (2027-6-31)", "not a real calendar date" }, // June has 30 days
        { "liveevents.json", OneRun(day: 29, month: 2), "schedule[0] (2027-2-29)", "not a real calendar date" },
        { "liveevents.json", OneRun(day: 10, month: 13), "schedule[0] (2027-13-10)", "not a real calendar date" },
        { "liveevents.json", OneRun(day: 0, month: 7), "schedule[0] (2027-7-0)", "not a real calendar date" },
    };

    /// <summary>The live-event table with one kind and one run of it.</summary>
    private static string OneRun(int day, int month, int year = 2027) =>
        "{ \"configs\": [ { \"id\": 1, \"type\": \"DoubleXP\", \"activationButtonSprite\": \"event/double_xp\", \"title\": \"Double Experience\", \"description\": \"More experience.\" } ], "
        + "\"schedule\": [ { \"configId\": 1, \"preAnnouncementDays\": 2, \"startDateDay\": " + day + ", \"startDateMonth\": " + month + ", \"startDateYear\": " + year + ", \"runningDays\": 3 } ] }";

    /// <summary>
    /// Other problems may come along with the expected one, since replacing a whole table can upset
    /// tables that refer to it. The test therefore looks for one match and does not count.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Each_broken_rule_is_reported_with_its_file_entry_and_rule(string path, string text, string entry, string ruleFragment)
    {
        var source = MemoryContentSource.FromRepository().With(path, text);
        var report = new ContentReport();
        ContentLoader.Load(source, report);
        // Picture rows repeat the path as their entry, so for them the file name alone settles the
        // place; table rows must also find the entry text in p.entry. The fragment may stand in
        // the rule or in the entry, because the loader splits its wording between the two.
        Assert.Contains(report.Problems, p => (p.file == path || p.file == entry) && (p.entry.Contains(entry, StringComparison.Ordinal) || p.file == entry) && (p.rule.Contains(ruleFragment, StringComparison.Ordinal) || p.entry.Contains(ruleFragment, StringComparison.Ordinal)));
    }

    /// <summary>
    /// These dates sit on the edges of the calendar: 2028 is a leap year, so 29 February passes
    /// here, while the same day in 2027 is among the broken rows.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 2027)] // the first of a month
    [InlineData(31, 12, 2027)]
    [InlineData(29, 2, 2028)]
    public void A_live_event_on_any_real_date_is_no_problem(int day, int month, int year)
    {
        var report = new ContentReport();
        ContentLoader.Load(MemoryContentSource.FromRepository().With("liveevents.json", OneRun(day, month, year)), report);
        // The whole report must be empty, which also proves that OneRun's table is otherwise
        // valid. The date rows of BrokenFiles can thus fail only because of their date.
        Assert.False(report.HasProblems, report.ToString());
    }

    [Fact]
    public void A_picture_the_game_draws_cannot_be_left_out()
    {
        var source = MemoryContentSource.FromRepository().Without("art/building/roof.svg");
        // Removing one required picture must give exactly one problem. It names the file by its
        // path, while the message uses the art id, which is the path without the leading folder
        // and the extension.
        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadOrThrow(source));
        var problem = Assert.Single(error.Report.Problems);
        Assert.Equal("art/building/roof.svg", problem.file);
        Assert.Contains("building/roof", error.Message);
    }

    [Fact]
    public void Every_problem_is_reported_not_just_the_first()
    {
        // Two files are damaged at once, and the currency table has several faults of its own: an
        // empty name, a value of -1 and id 0 on both entries. A loader that stopped at the first
        // fault, or at the first bad file, would miss most of them.
        var source = MemoryContentSource.FromRepository()
            .With("art/ui/white.svg", "<svg/>")
            .With("currencies.json", "{ \"currencies\": [ { \"id\": 0, \"name\": \"\", \"initialValue\": -1, \"icon\": \"icon/coins\", \"maxBalance\": 0 }, { \"id\": 0, \"name\": \"Again\", \"initialValue\": 0, \"icon\": \"icon/coins\", \"maxBalance\": 0 } ] }");
        var report = new ContentReport();
        ContentLoader.Load(source, report);
        // A lower bound, so knock-on problems from the missing currencies do not break the test;
        // the three checks after it pin the faults that matter.
        Assert.True(report.Problems.Count >= 6, report.ToString());
        Assert.Contains(report.Problems, p => p.rule.Contains("used twice", StringComparison.Ordinal));
        Assert.Contains(report.Problems, p => p.rule.Contains("must not be empty", StringComparison.Ordinal));
        Assert.Contains(report.Problems, p => p.rule.Contains("outside 0", StringComparison.Ordinal));
    }
}
