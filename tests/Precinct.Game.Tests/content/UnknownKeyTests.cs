/*
 * Checks that a JSON key the loader does not know is reported with its file, entry and name. Each
 * case edits one spot in the repository's text for a table, loads the result and looks for the
 * exact ContentProblem. The closing test is the counterpart: the unedited content must give no
 * such problem, so the rule does not fire on keys that are in real use.
 */
using Precinct.Game.Content;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Content;

/// <summary>A key the loader does not read is a mistake in the file (most often a typo), never silently skipped.</summary>
public class UnknownKeyTests
{
    /// <summary>Each case misspells the first occurrence of one key of one file, at the root, in an entry or in an entry's nested object.</summary>
    public static TheoryData<string, string, string, string, string> MisspeltKeys => new()
    {
        { "rooms.json", "\"buildPrice\"", "\"buildPrise\"", "rooms[0] (15 Reception)", "unknown key \"buildPrise\"" },
        { "rooms.json", "\"rooms\"", "\"note\": \"draft\", \"rooms\"", "root", "unknown key \"note\"" },
        { "levels.json", "\"amount\"", "\"amout\"", "levels[0] (level 1)", "unknown key \"amout\" in rewards[0]" },
        { "skills.json", "\"icon\"", "\"icno\"", "skills[0] (Shooting)", "unknown key \"icno\"" },
        { "staff.json", "\"unlockOrder\"", "\"unlockorder\"", "staff[0] (Amara Lindqvist)", "unknown key \"unlockorder\"" },
        { "items.json", "\"power\"", "\"powr\"", "items[0] (Assault Stick)", "unknown key \"powr\"" },
        { "liveevents.json", "\"description\"", "\"descripton\"", "configs[0] (Double Experience)", "unknown key \"descripton\"" },
        { "liveevents.json", "\"runningDays\"", "\"runingDays\"", "schedule[0] (2026-12-24)", "unknown key \"runingDays\"" },
        { "currencies.json", "\"regenDuration\"", "\"regenDurration\"", "currencies[0] (Coins)", "unknown key \"regenDurration\"" },
        { "currencies.json", "\"currencies\"", "\"version\": 2, \"currencies\"", "root", "unknown key \"version\"" },
        { "missions.json", "\"energyCost\"", "\"energyCosts\"", "missions[0] (Speed Demon)", "unknown key \"energyCosts\"" },
        { "missions.json", "\"value\"", "\"valeu\": 0.15, \"value\"", "missionMinStrengthCurve[0]", "unknown key \"valeu\"" },
        { "missions.json", "\"dynamicMissionIcons\"", "\"dynamicMissionIcon\": [], \"dynamicMissionIcons\"", "root", "unknown key \"dynamicMissionIcon\"" },
        { "locations.json", "\"path\"", "\"paths\": [], \"path\"", "locations[0] (Station Avenue)", "unknown key \"paths\"" },
        { "locations.json", "\"startWaypoint\"", "\"startWayPoint\": [0, 0], \"startWaypoint\"", "root", "unknown key \"startWayPoint\"" },
        { "coldcases.json", "\"description\"", "\"descriptoin\"", "coldCases[0] (The Missing Garden Gnome)", "unknown key \"descriptoin\"" },
        { "dailymissions.json", "\"rndMaxAmount\"", "\"rndMaxAmmount\"", "dailyMissions[0] (IdleMissions)", "unknown key \"rndMaxAmmount\"" },
    };

    /// <summary>
    /// The row's key is searched with its quotes, so "amount" cannot match inside a longer key that
    /// ends the same way. A row may also keep the real key and put an extra one before it, as with
    /// "note" ahead of "rooms"; the table then stays complete and only the extra key is wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(MisspeltKeys))]
    public void A_key_the_loader_does_not_read_is_reported_with_its_file_entry_and_key(string file, string key, string misspelt, string entry, string rule)
    {
        var source = MemoryContentSource.FromRepository();
        string text = source.ReadText(file);
        // Only the first occurrence is changed, which is why the expected entries have index 0.
        // Replacing all of them would report every entry of the table.
        int at = text.IndexOf(key, StringComparison.Ordinal);
        // A key that is absent gives -1, which would make the slices below throw without saying
        // which key was missing.
        Assert.True(at >= 0, key + " is not in " + file);
        // The result of With is not used, so this relies on With changing the source it is called
        // on.
        source.With(file, text[..at] + misspelt + text[(at + key.Length)..]);

        var report = new ContentReport();
        ContentLoader.Load(source, report);

        // Compares file, entry and rule as whole values, so the wording must match exactly. Other
        // problems are allowed beside it, since a misspelt key also leaves the real one missing.
        Assert.Contains(new ContentProblem(file, entry, rule), report.Problems);
    }

    [Fact]
    public void The_repository_content_has_no_unknown_key()
    {
        var report = new ContentReport();
        ContentLoader.Load(RepositoryContent.Source, report);
        // Filters by the start of the rule, so an unrelated content fault does not fail this test;
        // it also depends on the rule text beginning with "unknown key".
        Assert.DoesNotContain(report.Problems, p => p.rule.StartsWith("unknown key", StringComparison.Ordinal));
    }
}
