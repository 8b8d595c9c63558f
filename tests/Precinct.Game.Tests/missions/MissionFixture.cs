using System.Numerics;
using Precinct.Engine.Animation;
using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Missions;

/// <summary>Small mission and city tables that show one rule at a time.</summary>
internal static class MissionTables
{
    public const int PatrolWest = Room.PatrolLeftId;
    public const int PatrolEast = Room.PatrolRightId;
    public const int ScooterWest = Room.ScooterLeftId;
    public const int Detectives = 8;

    /// <summary>A mission kind with one officer per room given, a reward multiplier of 1 and 3 energy a room.</summary>
    public static Mission Kind(PoliceMissionType type, LocationType where, params int[] rooms) => new()
    {
        type = (int)type,
        title = type.ToString(),
        description = "About " + type,
        successMessage = type + " solved",
        failureMessage = type + " lost",
        icon = "icon/map",
        requiredRoomUnlockIds = rooms.ToList(),
        locationType = where,
    };

    /// <summary>A curve that stays at one value.</summary>
    public static Curve Flat(float value) => new(new Keyframe(0f, value, 0f, 0f), new Keyframe(1f, value, 0f, 0f));

    /// <summary>
    /// The kinds given, on a city with the given number of places of each kind (in the order
    /// given, every place its own point on a line), strength 5 to 10 per room unless told.
    /// </summary>
    public static MissionContent Make(IEnumerable<Mission> kinds, IEnumerable<(LocationType type, int count)> places, Curve? min = null, Curve? max = null)
    {
        var locations = new List<MapLocation>();
        foreach (var (type, count) in places)
        {
            for (int i = 0; i < count; i++)
            {
                var at = new Vector2(locations.Count, (int)type);
                locations.Add(new MapLocation(type + " " + i, type, at, new[] { new Vector2(at.X, 0f) }));
            }
        }

        return new MissionContent
        {
            Templates = kinds.ToList(),
            MinStrengthCurve = min ?? Flat(0.25f),
            MaxStrengthCurve = max ?? Flat(0.5f),
            DefaultStrengthIcon = "icon/level",
            DynamicMissionIcons = new[] { "portrait/officer_01", "portrait/officer_02", "portrait/officer_03", "portrait/officer_04", "portrait/officer_05" },
            MapSize = new Vector2(60f, 34f),
            StartWaypoint = new Vector2(-26f, 0f),
            Locations = locations,
        };
    }

    /// <summary>One patrol-car kind on the road, with six places on the road.</summary>
    public static MissionContent OnePatrolKind() =>
        Make(new[] { Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest) }, new[] { (LocationType.Road, 6) });
}

/// <summary>A running game with its own mission tables; the rest of the content is the repository's unless a test swaps a table.</summary>
internal sealed class MissionGame
{
    private MissionGame(RulesContent content, MissionContent tables, HeadlessGame headless)
    {
        Content = content;
        Tables = tables;
        Rules = new RulesGame(content, headless);
    }

    public RulesContent Content { get; }

    public MissionContent Tables { get; }

    public RulesGame Rules { get; }

    public GameController Game => Rules.Game;

    public MissionController Missions => Game.missionController;

    public MapController Map => Game.mapController;

    public List<Mission> Active => Missions.activeMissions;

    public long Now => Rules.Now;

    public static MissionGame Start(MissionContent tables, RulesContent? content = null, IKeyValueStorage? storage = null)
    {
        content ??= RulesContent.FromRepository();
        var headless = HeadlessGame.Start(Build(content, tables), storage ?? new MemoryKeyValueStorage(), RulesGame.DefaultStart, TimeSpan.Zero, 7);
        return new MissionGame(content, tables, headless);
    }

    private static GameContent Build(RulesContent content, MissionContent tables) => content.Build(missions: tables);

    /// <summary>The same save opened again after some time away (its first frame has run).</summary>
    public MissionGame Reopen(long secondsAway)
    {
        Game.Save();
        return new MissionGame(Content, Tables, Rules.Headless.Reopen(Build(Content, Tables), TimeSpan.FromSeconds(secondsAway)));
    }

    public void Step(int frames = 1) => Rules.Host.Step(frames);

    public Room Build(int roomId, int level = 0) => Rules.Build(roomId, level);

    /// <summary>Builds the rooms and runs a frame, so the map fills.</summary>
    public void BuildAndFill(params int[] roomIds)
    {
        foreach (int id in roomIds)
        {
            Build(id);
        }

        Step();
    }

    public Mission First(PoliceMissionType type) => Active.First(m => m.type == (int)type);

    /// <summary>A waiting mission of the kind, the waiting ones renewed until one appears; its strength and duration as the test wants them.</summary>
    public Mission Waiting(PoliceMissionType type, int strength, int duration = 400)
    {
        for (int round = 0; round < 100 && !Active.Exists(m => m.type == (int)type && m.state == MissionState.Appeared); round++)
        {
            Active.ForEach(m => m.state = m.state == MissionState.Appeared ? MissionState.ToRemove : m.state);
            Step();
        }

        var found = Active.First(m => m.type == (int)type && m.state == MissionState.Appeared);
        found.strength = strength;
        found.duration = duration;
        return found;
    }

    public Mission Decided(PoliceMissionType type, bool success, params int[] staffIds)
    {
        var m = First(type);
        m.state = success ? MissionState.CompletedSuccess : MissionState.CompletedFailure;
        m.staffIds = staffIds.ToList();
        return m;
    }

    public int Events(string name) => Rules.Headless.AppEvents.Lines.Count(l => l.Contains("\"" + name + "\"", StringComparison.Ordinal));
}
