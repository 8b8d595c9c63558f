/*
 * Checks the shipped mission and city tables, then proves that the loader reports damaged ones.
 * The first tests read the loaded tables and hold them to balance and coverage rules. The others
 * take the repository's JSON, spoil one thing, load it through an in-memory source and search the
 * report for the expected file, entry and rule. Each case parses the file anew, so no change leaks
 * into the next case.
 */
using System.Text.Json.Nodes;
using Precinct.Game.Content;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Missions;

public class MissionContentTests
{
    private static MissionContent Tables => TestGame.Content.MissionTables;

    [Fact]
    public void The_city_and_the_mission_kinds_are_all_there()
    {
        var t = Tables;
        // Sorted kinds must equal 0 to Count - 1 exactly, so a missing kind fails as well as one
        // listed twice.
        Assert.Equal(Enumerable.Range(0, (int)PoliceMissionType.Count), t.Templates.Select(m => m.type).OrderBy(k => k));
        Assert.All(t.Templates, m => Assert.StartsWith("mission/", m.pinIcon, StringComparison.Ordinal));
        Assert.True(t.DynamicMissionIcons.Count >= 5);
        foreach (var kind in Enum.GetValues<LocationType>())
        {
            Assert.True(t.Locations.Count(l => l.missionType == kind) >= 4, kind + " needs three places for random missions besides its first");
        }

        Assert.Equal(LocationType.Road, t.Locations[0].missionType);
        Assert.All(t.Locations, l => Assert.NotEmpty(l.path));
        // X grows to the right from the middle of the map, so on a map 60 wide the start must lie
        // left of -24.
        Assert.True(t.StartWaypoint.X < -t.MapSize.X * 0.4f && MathF.Abs(t.StartWaypoint.Y) < 1f, "the station stands at the left middle of the city");
    }

    [Fact]
    public void Either_first_garage_opens_missions_and_the_water_and_roofs_need_something_that_flies()
    {
        var t = Tables;
        // A kind counts only if every room it needs is among those given: one needing the patrol
        // garage and a second room is not opened by the garage alone. An empty list would pass
        // All, but the loader rejects such a kind.
        int[] KindsWith(params int[] rooms) => t.Templates.Where(m => m.requiredRoomUnlockIds.All(rooms.Contains)).Select(m => m.type).ToArray();

        // The player builds either the patrol garage or the scooter stand first, and either can be the only vehicle room.
        Assert.True(KindsWith(Room.PatrolLeftId).Length >= 2);
        Assert.True(KindsWith(Room.ScooterLeftId).Length >= 2);
        Assert.Contains(t.Templates, m => m.requiredRoomUnlockIds.Contains(Room.HelipadId));
        Assert.Contains(t.Templates, m => m.requiredRoomUnlockIds.Contains(Room.DronesId));
        foreach (var m in t.Templates.Where(m => m.locationType is LocationType.Sea or LocationType.Harbor or LocationType.Roof))
        {
            // Either room is enough, and a kind may need another room beside it.
            Assert.True(m.requiredRoomUnlockIds.Contains(Room.HelipadId) || m.requiredRoomUnlockIds.Contains(Room.DronesId), m.title);
        }

        Assert.All(t.Templates, m => Assert.InRange(m.rewardMultiplier, 1f, 2f));
    }

    [Fact]
    public void Early_missions_suit_new_officers_and_late_ones_need_trained_ones()
    {
        var t = Tables;
        // Curves run over time 0 to 1 and are scaled by 20 to strength per room: level 25 reads
        // time 0.5, and a value of 0.25 there gives 5. Levels above 50 stay at time 1. The divisor
        // must be a float, or whole-number division would give 0 below level 50.
        float Lo(int level) => t.MinStrengthCurve.Evaluate(Math.Min(level, 50) / 50f) * 20f;
        float Hi(int level) => t.MaxStrengthCurve.Evaluate(Math.Min(level, 50) / 50f) * 20f;

        // A new officer brings two skills of 1 to 3 per vehicle.
        Assert.InRange(Lo(1), 2f, 4f);
        Assert.InRange(Hi(2), 3f, 6f);

        // At the top an officer needs high skills in both (at most 9 + 9) and an item helps.
        Assert.InRange(Lo(50), 12f, 18f);
        Assert.InRange(Hi(50), 18f, 22f);
        // Stops at 49 because each round compares a level with the next one, so the last pair is
        // 49 and 50. Equal neighbours pass.
        for (int level = 1; level < 50; level++)
        {
            Assert.True(Lo(level + 1) >= Lo(level) && Hi(level + 1) >= Hi(level), "strength never drops with the level (" + level + ")");
        }
    }

    /// <summary>
    /// A change is either a named case with a colon, handled in the switch, or field=JSON, which
    /// overwrites that field of the first mission. The entry is matched as a prefix, so "missions"
    /// also accepts "missions[0]".
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // change, entry named, part of the rule
        { "requiredRoomUnlockIds=[15]", "missions[0]", "sends nobody on missions" },
        { "requiredRoomUnlockIds=[99]", "missions[0]", "does not exist" },
        { "requiredRoomUnlockIds=[]", "missions[0]", "needs 1 or 2 rooms" },
        { "requiredRoomUnlockIds=[12,13,30]", "missions[0]", "needs 1 or 2 rooms" },
        { "type=\"Robery\"", "missions", "kind Speeding" },
        { "type=\"Count\"", "missions[0]", "number of kinds" },
        { "type=\"Parking\"", "missions[0]", "must be one of" },
        { "locationType=\"Moon\"", "missions[0]", "must be one of" },
        { "icon=\"mission/nowhere\"", "missions[0]", "has no picture" },
        { "title=\"\"", "missions[0]", "must not be empty" },
        { "rewardMultiplier=0", "missions[0]", "above 0" },
        { "energyCost=-1", "missions[0]", "outside 0" },
        { "min:drop-last", "missionMinStrengthCurve", "key at time 0 and a key at time 1" },
        { "min:time=2", "missionMinStrengthCurve[0]", "over 0..1" },
        { "min:raise", "missionMinStrengthCurve", "lies above missionMaxStrengthCurve" },
        { "icons:3", "dynamicMissionIcons", "at least 5" },
        { "icons:missing", "dynamicMissionIcons[0]", "has no picture" },
        { "strengthIcon:missing", "root", "defaultMissionStrengthIcon" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_broken_mission_rule_is_reported_with_its_file_entry_and_rule(string change, string entry, string rule)
    {
        var missions = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Folder, MissionContent.MissionsFile)))!.AsObject();
        var first = missions["missions"]![0]!.AsObject();
        var min = missions["missionMinStrengthCurve"]!.AsArray();
        switch (change)
        {
            case "min:drop-last":
                // Takes away the last key, leaving the curve without its end at time 1.
                min.RemoveAt(min.Count - 1);
                break;
            case "min:time=2":
                min[0]!["time"] = 2;
                break;
            case "min:raise":
                // Only the lower curve is raised, to strength 18 at that key, so that it crosses
                // the upper one.
                min[1]!["value"] = 0.9;
                break;
            case "icons:3":
                missions["dynamicMissionIcons"] = new JsonArray("icon/map", "icon/map", "icon/map");
                break;
            case "icons:missing":
                missions["dynamicMissionIcons"]![0] = "opponent/not_drawn";
                break;
            case "strengthIcon:missing":
                missions["defaultMissionStrengthIcon"] = "icon/strength_missing";
                break;
            default:
                // Splits at the first '=' and parses the rest as JSON, so
                // "requiredRoomUnlockIds=[15]" puts an array holding 15 into that field. Text
                // values therefore carry their own quotes in the table of cases.
                int eq = change.IndexOf('=');
                first[change[..eq]] = JsonNode.Parse(change[(eq + 1)..]);
                break;
        }

        var report = Load(MissionContent.MissionsFile, missions.ToJsonString());
        // One matching problem is enough, as a single change may break several rules. Rule and
        // entry are joined for the search, so the expected words may stand in either.
        Assert.Contains(report.Problems, p => p.file == MissionContent.MissionsFile && p.entry.StartsWith(entry, StringComparison.Ordinal) && (p.rule + p.entry).Contains(rule, StringComparison.Ordinal));
    }

    /// <summary>
    /// Same form as the mission cases, but field=JSON changes the second place in the city.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCity => new()
    {
        { "path=[]", "locations[1]", "at least one" },
        { "path=[[1]]", "locations[1]", "must be a point" },
        { "position=[90,0]", "locations[1]", "outside the map" },
        { "missionType=\"Sky\"", "locations[1]", "must be one of" },
        { "only-one-sea", "locations", "at least 2 locations of kind Sea" },
        { "no-start", "root", "startWaypoint" },
    };

    [Theory]
    [MemberData(nameof(BrokenCity))]
    public void Each_broken_city_rule_is_reported_with_its_file_entry_and_rule(string change, string entry, string rule)
    {
        var city = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Folder, MissionContent.LocationsFile)))!.AsObject();
        var places = city["locations"]!.AsArray();
        switch (change)
        {
            case "only-one-sea":
                // Keeps the first sea place and removes the others, one short of the two required.
                // ToList is needed because the array must not change while it is being enumerated.
                foreach (var sea in places.Where(p => (string?)p!["missionType"] == "Sea").Skip(1).ToList())
                {
                    places.Remove(sea);
                }

                break;
            case "no-start":
                city.Remove("startWaypoint");
                break;
            default:
                int eq = change.IndexOf('=');
                places[1]![change[..eq]] = JsonNode.Parse(change[(eq + 1)..]);
                break;
        }

        var report = Load(MissionContent.LocationsFile, city.ToJsonString());
        Assert.Contains(report.Problems, p => p.file == MissionContent.LocationsFile && p.entry.StartsWith(entry, StringComparison.Ordinal) && (p.rule + p.entry).Contains(rule, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(MissionContent.MissionsFile)]
    [InlineData(MissionContent.LocationsFile)]
    public void A_missing_table_is_reported(string file)
    {
        // The loader has to note the missing file in the report rather than throw, or the test
        // would fail before its assertion.
        var report = new ContentReport();
        ContentLoader.Load(MemoryContentSource.FromRepository().Without(file), report);
        Assert.Contains(report.Problems, p => p.file == file && p.rule == "is missing");
    }

    private static ContentReport Load(string file, string text)
    {
        var report = new ContentReport();
        // Only the named file is replaced and the rest stays as in the repository, so the problems
        // come from the changed text.
        ContentLoader.Load(MemoryContentSource.FromRepository().With(file, text), report);
        // Fails here when the change went unnoticed altogether, before a caller looks for one
        // particular problem.
        Assert.True(report.HasProblems);
        return report;
    }
}
