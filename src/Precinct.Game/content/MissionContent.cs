/*
 * Turns missions.json and locations.json into one object of mission templates, strength curves,
 * pictures and city places. Load opens both files through a Reader each; the Reader pulls out
 * typed values, checks them against the art catalogue, the room templates and the map size, and
 * sends what it finds wrong to the shared ContentReport. Content mistakes do not stop the load: a
 * bad entry is left out or kept with a fallback, so one run can list many problems. The caller
 * therefore has to consult the report before relying on the values. Rooms and art must be loaded
 * first, and the map size must be read before any point on the map.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Precinct.Engine.Animation;
using Precinct.Engine.Assets;
using Precinct.Game.Missions;
using Precinct.Game.Station;

namespace Precinct.Game.Content;

/// <summary>
/// The tables of map missions (missions.json: the mission kinds, the two strength curves and the
/// pictures of strength and opponents) and of the city (locations.json: the map's size, the
/// station's exit and the places where missions appear, each with its road from the station).
/// </summary>
public sealed class MissionContent
{
    public const string MissionsFile = "missions.json";
    public const string LocationsFile = "locations.json";

    /// <summary>The mission start screen picks opponent pictures up to entry 4.</summary>
    public const int MinOpponentIcons = 5;

    /// <summary>Each kind of place needs one beyond its first, which random missions never use.</summary>
    public const int MinLocationsPerType = 2;

    /// <summary>
    /// Steps of 0.01 with both ends included, so MinNotAboveMax compares the curves at 101 points.
    /// Each sample time has at most two decimals, which Show prints without rounding.
    /// </summary>
    private const int CurveSamples = 100;

    /// <summary>
    /// These lists must match the fields the Reader asks for. A field that is read but not listed
    /// here is reported as an unknown key in each file that uses it; a listed field that nothing
    /// reads goes unnoticed.
    /// </summary>
    private static readonly string[] MissionsRootKeys = { "defaultMissionStrengthIcon", "dynamicMissionIcons", "missionMinStrengthCurve", "missionMaxStrengthCurve", "missions" };
    private static readonly string[] MissionKeys = { "type", "title", "description", "successMessage", "failureMessage", "icon", "pinIcon", "appearChance", "requiredRoomUnlockIds", "locationType", "rewardMultiplier", "energyCost" };
    private static readonly string[] CurveKeyKeys = { "time", "value", "inTangent", "outTangent" };
    private static readonly string[] LocationsRootKeys = { "size", "startWaypoint", "locations" };
    private static readonly string[] LocationKeys = { "name", "missionType", "position", "path" };

    /// <summary>
    /// Stands in for a curve that could not be read. It has keys at 0 and 1 like a curve from the
    /// file, so it can be evaluated over the whole progress range.
    /// </summary>
    private static readonly Curve Flat = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));

    /// <summary>The mission kinds, in file order (first match wins).</summary>
    public IReadOnlyList<Mission> Templates { get; init; } = Array.Empty<Mission>();

    /// <summary>Lowest strength per required room, divided by 20, over the player's progress 0..1.</summary>
    public Curve MinStrengthCurve { get; init; } = Flat;

    /// <summary>Highest strength per required room, divided by 20, over the player's progress 0..1.</summary>
    public Curve MaxStrengthCurve { get; init; } = Flat;

    /// <summary>Picture next to the strength on waiting pins.</summary>
    public string DefaultStrengthIcon { get; init; } = "";

    /// <summary>Opponent pictures the start screen chooses by the strength ratio.</summary>
    public IReadOnlyList<string> DynamicMissionIcons { get; init; } = Array.Empty<string>();

    /// <summary>Width and height of the city map in world units; the map is centred on the origin.</summary>
    public Vector2 MapSize { get; init; }

    /// <summary>The station's exit, where every drive begins.</summary>
    public Vector2 StartWaypoint { get; init; }

    /// <summary>The places of the city, in file order; a mission's location id is an index into this list.</summary>
    public IReadOnlyList<MapLocation> Locations { get; init; } = Array.Empty<MapLocation>();

    /// <summary>
    /// Returns an object even when both files are missing; it then holds empty lists, flat curves
    /// and a zero map size. The room templates are needed here because missions name rooms by id,
    /// and VehicleRooms looks those ids up.
    /// </summary>
    public static MissionContent Load(IContentSource source, ContentReport report, AssetCatalog art, IReadOnlyList<RoomTemplate> rooms)
    {
        var missions = new Reader(new JsonReading(MissionsFile, report), art);
        var locations = new Reader(new JsonReading(LocationsFile, report), art);
        // Both documents are disposed when Load returns, and a JsonElement cannot be read after
        // that. Whatever goes into the result must be copied out as strings, numbers or finished
        // lists.
        using var missionsDoc = missions.Open(source);
        using var locationsDoc = locations.Open(source);

        var templates = missionsDoc is null ? new List<Mission>() : missions.Templates(missionsDoc, rooms);
        // Null means the curve was unusable and has already been reported. It is kept apart from
        // the fallback so that the comparison below runs only on two curves that really came from
        // the file.
        Curve? min = null, max = null;
        string strengthIcon = "";
        var opponents = new List<string>();
        if (missionsDoc is not null)
        {
            var root = missionsDoc.RootElement;
            missions.OnlyKeys(root, "root", MissionsRootKeys);
            min = missions.Curve(root, "missionMinStrengthCurve");
            max = missions.Curve(root, "missionMaxStrengthCurve");
            if (min is not null && max is not null)
            {
                missions.MinNotAboveMax(min, max);
            }

            strengthIcon = missions.Picture(root, "root", "defaultMissionStrengthIcon");
            opponents = missions.Pictures(root, "dynamicMissionIcons", MinOpponentIcons);
        }

        var size = Vector2.Zero;
        var start = Vector2.Zero;
        var places = new List<MapLocation>();
        if (locationsDoc is not null)
        {
            var root = locationsDoc.RootElement;
            locations.OnlyKeys(root, "root", LocationsRootKeys);
            // Comes before every point, since Point and Path test against this size. A zero size
            // means it is unknown and switches the bounds test off.
            size = locations.Size(root);
            start = locations.Point(root, "root", "startWaypoint", size) ?? Vector2.Zero;
            places = locations.Locations(locationsDoc, size);
        }

        return new MissionContent
        {
            Templates = templates,
            MinStrengthCurve = min ?? Flat,
            MaxStrengthCurve = max ?? Flat,
            DefaultStrengthIcon = strengthIcon,
            DynamicMissionIcons = opponents,
            MapSize = size,
            StartWaypoint = start,
            Locations = places,
        };
    }

    /// <summary>Typed reads of one file, each problem reported against that file.</summary>
    private sealed class Reader
    {
        private readonly JsonReading json;
        private readonly AssetCatalog art;

        public Reader(JsonReading json, AssetCatalog art)
        {
            this.json = json;
            this.art = art;
        }

        /// <summary>
        /// Gives a document whose root is known to be an object, or null after a problem was
        /// reported. The later TryGetProperty calls on the root depend on this, because they throw
        /// on any other kind of element.
        /// </summary>
        public JsonDocument? Open(IContentSource source)
        {
            if (!source.Exists(json.File))
            {
                json.Problem("file", "is missing");
                // A missing file never reaches Parse, which marks a file with broken JSON as
                // unreadable itself, so the mark is set here.
                json.CannotRead();
                return null;
            }

            string? text = json.Read(source);
            var doc = text is null ? null : json.Parse(text);
            if (doc is not null && doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                json.Problem("root", "must be an object");
                // The caller only receives null, so its using statement would have nothing to
                // release; the document has to be disposed here.
                doc.Dispose();
                return null;
            }

            return doc;
        }

        public void OnlyKeys(JsonElement e, string entry, string[] keys) => json.OnlyKeys(e, entry, keys);

        // ----- missions.json -----

        public List<Mission> Templates(JsonDocument doc, IReadOnlyList<RoomTemplate> rooms)
        {
            // Holds at most one template per kind, in file order. Each entry is read to its end
            // before it is accepted or dropped, so a wrong type does not hide mistakes in the
            // other fields.
            var list = new List<Mission>();
            int index = 0;
            foreach (var e in json.Entries(doc, "missions"))
            {
                string entry = "missions[" + index++ + "]";
                if (e.ValueKind != JsonValueKind.Object)
                {
                    json.Problem(entry, "must be an object");
                    continue;
                }

                var m = new Mission { title = json.String(e, entry, "title") };
                // The title joins the label only after it was read: a problem with the title
                // itself is filed under "missions[2]", later ones under "missions[2] (Some
                // title)".
                entry += " (" + m.title + ")";
                bool typed = ReadEnum<PoliceMissionType>(e, entry, "type", out var kind);
                // Count is a defined member of the enum, so ReadEnum accepts it and it has to be
                // refused separately.
                if (typed && kind == PoliceMissionType.Count)
                {
                    json.Problem(entry, "\"type\" Count is the number of kinds, not a kind");
                }

                bool known = typed && kind != PoliceMissionType.Count;

                m.type = (int)kind;
                m.description = json.String(e, entry, "description");
                m.successMessage = json.String(e, entry, "successMessage");
                m.failureMessage = json.String(e, entry, "failureMessage");
                m.icon = Picture(e, entry, "icon");
                m.pinIcon = OptionalText(e, entry, "pinIcon");
                // A missing chance becomes 0. A negative one is reported but stays in the template
                // as written, because json.Int reports a range problem without clamping.
                m.appearChance = OptionalInt(e, entry, "appearChance", 0, 0);
                m.requiredRoomUnlockIds = VehicleRooms(e, entry, rooms);
                ReadEnum(e, entry, "locationType", out m.locationType);
                // A missing or mistyped multiplier becomes 1, so a mistyped one is not reported a
                // second time by the check below.
                m.rewardMultiplier = OptionalFloat(e, entry, "rewardMultiplier", 1f);
                if (m.rewardMultiplier <= 0f)
                {
                    json.Problem(entry, "\"rewardMultiplier\" must be above 0");
                }

                // A missing cost becomes 3 and an explicit 0 is allowed. A mistyped one is
                // reported and becomes 0, not 3, since json.Int has its own result for unreadable
                // values.
                m.energyCost = OptionalInt(e, entry, "energyCost", 3, 0);
                json.OnlyKeys(e, entry, MissionKeys);
                if (!known)
                {
                    continue;
                }

                // Later templates of the same kind are reported and left out, so a lookup by type
                // has one possible answer.
                var first = list.Find(t => t.type == m.type);
                if (first is not null)
                {
                    json.Problem(entry, "kind " + kind + " already has a template (\"" + first.title + "\"); only the first is used");
                    continue;
                }

                list.Add(m);
            }

            // Relies on the kinds being numbered from 0 up to Count - 1. A kind whose entry was
            // dropped above for an unreadable type is reported here too, as is every kind when the
            // "missions" array is absent.
            for (int k = 0; k < (int)PoliceMissionType.Count; k++)
            {
                if (!list.Exists(t => t.type == k))
                {
                    json.Problem("missions", "needs a template for kind " + (PoliceMissionType)k + " (" + k + ")");
                }
            }

            return list;
        }

        /// <summary>
        /// Collects the ids as written. An id that names an unknown or unsuitable room is reported
        /// but kept, so the count check at the end judges the length of the list and not the
        /// quality of its rooms.
        /// </summary>
        private List<int> VehicleRooms(JsonElement e, string entry, IReadOnlyList<RoomTemplate> rooms)
        {
            const string field = "requiredRoomUnlockIds";
            var ids = new List<int>();
            if (!e.TryGetProperty(field, out var list) || list.ValueKind != JsonValueKind.Array)
            {
                json.Problem(entry, "\"" + field + "\" must be a list of room ids");
                return ids;
            }

            foreach (var v in list.EnumerateArray())
            {
                // Not added to the ids, so it does not count towards the 1 or 2 rooms: a list of
                // one number and one text ends with a count of 1 and a single problem.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int id))
                {
                    json.Problem(entry, "\"" + field + "\" holds something that is not a room id");
                    continue;
                }

                var room = rooms.FirstOrDefault(r => r.id == id);
                // When the rooms file itself could not be read, ids would look unknown for that
                // reason alone; the check stays quiet so that one cause does not produce a problem
                // per mission.
                if ((room is null || room.type != RoomType.StaffForMissions) && !json.IsUnreadable(ContentLoader.RoomsFile))
                {
                    json.Problem(entry, "\"" + field + "\" names room " + id + ", which " + (room is null ? "does not exist" : "sends nobody on missions (type " + room.type + ", not StaffForMissions)"));
                }

                ids.Add(id);
            }

            if (ids.Count is < 1 or > 2)
            {
                json.Problem(entry, "\"" + field + "\" needs 1 or 2 rooms, one officer each; it has " + ids.Count);
            }

            return ids;
        }

        /// <summary>
        /// Returns null if any key breaks a rule on its time or value, and Load then uses the flat
        /// curve. All keys are still looked at first, so their problems are reported together.
        /// </summary>
        public Curve? Curve(JsonElement root, string field)
        {
            if (!root.TryGetProperty(field, out var list) || list.ValueKind != JsonValueKind.Array)
            {
                json.Problem(field, "must be a list of keys {\"time\", \"value\"} over 0..1");
                return null;
            }

            var keys = new List<Keyframe>();
            bool ok = true;
            int index = 0;
            foreach (var k in list.EnumerateArray())
            {
                string entry = field + "[" + index++ + "]";
                if (k.ValueKind != JsonValueKind.Object)
                {
                    json.Problem(entry, "must be an object {\"time\", \"value\"}");
                    ok = false;
                    continue;
                }

                json.OnlyKeys(k, entry, CurveKeyKeys);
                float? time = Number(k, entry, "time");
                float? value = Number(k, entry, "value");
                // Number has already reported the bad field. Without both values there is no key
                // to build, so the range and duplicate checks are skipped.
                if (time is null || value is null)
                {
                    ok = false;
                    continue;
                }

                if (time < 0f || time > 1f)
                {
                    json.Problem(entry, "\"time\" is " + Show(time.Value) + "; the curve runs over 0..1");
                    ok = false;
                }

                if (value < 0f)
                {
                    json.Problem(entry, "\"value\" cannot be negative (a strength)");
                    ok = false;
                }

                // Times are compared exactly, so 0.5 and 0.50 clash while 0.5 and 0.501 do not.
                // The key is added even after a problem, which lets later keys be compared with
                // it.
                if (keys.Exists(o => o.time == time))
                {
                    json.Problem(entry, "a key at time " + Show(time.Value) + " is there already");
                    ok = false;
                }

                // NaN marks a tangent the file does not give; 0 could not serve, as it is a valid
                // slope. A mistyped tangent is reported and also becomes NaN, without rejecting
                // the curve.
                keys.Add(new Keyframe(time.Value, value.Value, OptionalFloat(k, entry, "inTangent", float.NaN), OptionalFloat(k, entry, "outTangent", float.NaN)));
            }

            // Progress runs over the whole of 0..1, so the curve must be pinned at both ends. Keys
            // at 0.1 and 1 fail this test, and so does an empty list.
            if (!keys.Exists(k => k.time == 0f) || !keys.Exists(k => k.time == 1f))
            {
                json.Problem(field, "needs a key at time 0 and a key at time 1");
                ok = false;
            }

            return ok ? new Curve(keys.ToArray()) : null;
        }

        /// <summary>
        /// Reports only the first sample where the minimum is higher, since a crossing usually
        /// spans many neighbouring samples. Equal values pass, which allows a fixed strength.
        /// </summary>
        public void MinNotAboveMax(Curve min, Curve max)
        {
            for (int i = 0; i <= CurveSamples; i++)
            {
                float t = i / (float)CurveSamples;
                if (min.Evaluate(t) > max.Evaluate(t))
                {
                    json.Problem("missionMinStrengthCurve", "lies above missionMaxStrengthCurve at time " + Show(t) + " (" + Show(min.Evaluate(t)) + " > " + Show(max.Evaluate(t)) + ")");
                    return;
                }
            }
        }

        /// <summary>
        /// Keeps unusable entries in the list, empty ones as "", because pictures are chosen by
        /// position: dropping entry 1 would move every later picture one place down. They count
        /// towards the required number as well.
        /// </summary>
        public List<string> Pictures(JsonElement root, string field, int atLeast)
        {
            var ids = new List<string>();
            if (!root.TryGetProperty(field, out var list) || list.ValueKind != JsonValueKind.Array)
            {
                json.Problem(field, "must be a list of picture ids");
                return ids;
            }

            int index = 0;
            foreach (var v in list.EnumerateArray())
            {
                string entry = field + "[" + index++ + "]";
                // A value that is not text is treated like an empty one, so both end in the same
                // problem.
                string id = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
                if (id.Length == 0)
                {
                    json.Problem(entry, "must name a picture");
                }
                else if (!art.Contains(id))
                {
                    json.Problem(entry, "\"" + id + "\" has no picture in art/");
                }

                ids.Add(id);
            }

            if (ids.Count < atLeast)
            {
                json.Problem(field, "needs at least " + atLeast + " pictures; it has " + ids.Count);
            }

            return ids;
        }

        public string Picture(JsonElement e, string entry, string field)
        {
            string id = json.String(e, entry, field);
            // An empty id was already reported by json.String; testing it against the catalogue
            // would report the same mistake twice.
            if (id.Length > 0 && !art.Contains(id))
            {
                json.Problem(entry, "\"" + field + "\" \"" + id + "\" has no picture in art/");
            }

            return id;
        }

        // ----- locations.json -----

        public Vector2 Size(JsonElement root)
        {
            // Gives zero for an unreadable size and for one with a side of 0 or less. Inside takes
            // zero as "unknown", so a bad size is one problem and not one for each point on the
            // map.
            var size = Pair(root, "root", "size");
            if (size is null)
            {
                return Vector2.Zero;
            }

            if (size.Value.X <= 0f || size.Value.Y <= 0f)
            {
                json.Problem("root", "\"size\" must be a width and a height above 0");
                return Vector2.Zero;
            }

            return size.Value;
        }

        public List<MapLocation> Locations(JsonDocument doc, Vector2 size)
        {
            var list = new List<MapLocation>();
            int index = 0;
            foreach (var e in json.Entries(doc, "locations"))
            {
                string entry = "locations[" + index++ + "]";
                if (e.ValueKind != JsonValueKind.Object)
                {
                    json.Problem(entry, "must be an object");
                    continue;
                }

                string name = json.String(e, entry, "name");
                entry += " (" + name + ")";
                bool typed = ReadEnum<LocationType>(e, entry, "missionType", out var kind);
                var position = Point(e, entry, "position", size);
                var path = Path(e, entry, size);
                json.OnlyKeys(e, entry, LocationKeys);
                // A place needs a kind, a position and a road to be of use, so it is left out if
                // any of these is unreadable. An empty name, an unknown key or a point outside the
                // map is reported but does not exclude it.
                if (typed && position is not null && path is not null)
                {
                    list.Add(new MapLocation(name, kind, position.Value, path));
                }
            }

            // Counts only the accepted places, so an entry dropped above can also lead to a
            // shortage here. With exactly 2 of a kind, random missions have one to use.
            foreach (var kind in System.Enum.GetValues<LocationType>())
            {
                int n = list.Count(l => l.missionType == kind);
                if (n < MinLocationsPerType)
                {
                    json.Problem("locations", "needs at least " + MinLocationsPerType + " locations of kind " + kind + " (random missions never use the first of a kind); it has " + n);
                }
            }

            return list;
        }

        /// <summary>
        /// One unreadable point makes the whole road null, and with it the place is dropped:
        /// skipping just that point would quietly join its neighbours by a different route. Points
        /// outside the map are reported but kept.
        /// </summary>
        private List<Vector2>? Path(JsonElement e, string entry, Vector2 size)
        {
            if (!e.TryGetProperty("path", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            {
                json.Problem(entry, "\"path\" must list the road points from the station, at least one");
                return null;
            }

            var points = new List<Vector2>();
            int index = 0;
            foreach (var v in list.EnumerateArray())
            {
                var p = AsPair(v);
                if (p is null)
                {
                    json.Problem(entry, "\"path\"[" + index + "] must be a point [x, y]");
                    return null;
                }

                Inside(entry, "\"path\"[" + index + "]", p.Value, size);
                points.Add(p.Value);
                index++;
            }

            return points;
        }

        /// <summary>
        /// Null only when the field is missing or is not a pair of numbers. A point outside the map
        /// is reported and still returned.
        /// </summary>
        public Vector2? Point(JsonElement e, string entry, string field, Vector2 size)
        {
            var p = Pair(e, entry, field);
            if (p is not null)
            {
                Inside(entry, "\"" + field + "\"", p.Value, size);
            }

            return p;
        }

        private void Inside(string entry, string what, Vector2 p, Vector2 size)
        {
            // The map is centred on the origin, so each coordinate may reach half the size either
            // way, edges included. A map of 40 x 20 takes x from -20 to 20 and y from -10 to 10;
            // (20.5, 0) is reported.
            if (size != Vector2.Zero && (MathF.Abs(p.X) > size.X * 0.5f || MathF.Abs(p.Y) > size.Y * 0.5f))
            {
                json.Problem(entry, what + " (" + Show(p.X) + ", " + Show(p.Y) + ") lies outside the map of " + Show(size.X) + " x " + Show(size.Y) + " around the origin");
            }
        }

        /// <summary>
        /// A missing field and a malformed one share the same problem, worded with the field's
        /// name.
        /// </summary>
        private Vector2? Pair(JsonElement e, string entry, string field)
        {
            var p = e.TryGetProperty(field, out var v) ? AsPair(v) : null;
            if (p is null)
            {
                json.Problem(entry, "\"" + field + "\" must be a point [x, y]");
            }

            return p;
        }

        /// <summary>
        /// Reports nothing itself, because its callers name the place differently: Pair by field,
        /// Path by the point's index.
        /// </summary>
        private static Vector2? AsPair(JsonElement v)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            {
                return null;
            }

            var x = v[0];
            var y = v[1];
            // The finite test is needed besides TryGetSingle, which can turn a number too large
            // for a float, such as 1e39, into infinity and still succeed.
            if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out float fx) || !y.TryGetSingle(out float fy) || !float.IsFinite(fx) || !float.IsFinite(fy))
            {
                return null;
            }

            return new Vector2(fx, fy);
        }

        // ----- fields -----

        private bool ReadEnum<T>(JsonElement e, string entry, string field, out T value)
            where T : struct, Enum
        {
            // Accepts a member's exact name or its number. T must be an enum based on int, because
            // both IsDefined with an int and the cast through object throw for other underlying
            // types.
            value = default;
            if (e.TryGetProperty(field, out var v))
            {
                // TryParse also takes digits in a text, so IsDefined alone would let "1" through;
                // the int.TryParse test refuses it. The number 1 without quotes is handled by the
                // branch below. Case matters in names.
                if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse(v.GetString(), false, out value) && System.Enum.IsDefined(value) && !int.TryParse(v.GetString(), out _))
                {
                    return true;
                }

                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && System.Enum.IsDefined(typeof(T), n))
                {
                    value = (T)(object)n;
                    return true;
                }
            }

            json.Problem(entry, "\"" + field + "\" must be one of " + string.Join(", ", System.Enum.GetNames<T>()));
            return false;
        }

        /// <summary>
        /// Returns null for a bad value, unlike json.Int with its 0, so that callers can tell a
        /// mistake from a real zero.
        /// </summary>
        private float? Number(JsonElement e, string entry, string field)
        {
            if (e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
            {
                return f;
            }

            json.Problem(entry, "\"" + field + "\" must be a number");
            return null;
        }

        /// <summary>
        /// Absence is silent, but a field that is present must be right: an explicit null counts as
        /// present, is reported and gives the fallback.
        /// </summary>
        private float OptionalFloat(JsonElement e, string entry, string field, float fallback) =>
            e.TryGetProperty(field, out _) ? Number(e, entry, field) ?? fallback : fallback;

        /// <summary>
        /// The fallback covers only an absent field. A mistyped value gives 0 and one below the
        /// minimum is returned unchanged, both with a problem.
        /// </summary>
        private int OptionalInt(JsonElement e, string entry, string field, int fallback, int min) =>
            e.TryGetProperty(field, out _) ? json.Int(e, entry, field, min) : fallback;

        /// <summary>
        /// Absent and empty text both give "", so users of the field need just one test for "none".
        /// </summary>
        private string OptionalText(JsonElement e, string entry, string field) =>
            e.TryGetProperty(field, out _) ? json.String(e, entry, field, allowEmpty: true) : "";

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine, matching how
        /// numbers look in the JSON. At most two decimals are shown: 0.126 becomes 0.13 and 1 stays
        /// 1.
        /// </summary>
        private static string Show(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
    }
}
