/*
 * Reads the JSON text of one path into a TweenPathData record. Read starts from a record with its
 * defaults and goes through the members in source order: "id" and "waypoints" have readers of
 * their own, and other names are matched by reflection to the record's public fields in
 * ReadMember. Once the members are in, it confirms that the two required ones were present and
 * Check tests the finished values. The field map and the serializer are static and shared by all
 * reads.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// Reads one readable path source: a JSON object with the path's "id", its "waypoints" as a list of
/// { "at": [x, y, z], "event": id } (the event defaults to 0, no event), an optional "note" for people, and any
/// other member of the path record by its field name ("loops", "pathType", "isClosedPath", "duration" …), where
/// enumerations may be written by name ("CatmullRom", "Yoyo") or by number and "lockRotation" as a list of axis
/// names (["X", "Y"]) or a number. Members the source leaves out keep the record's defaults.
/// </summary>
public static class TweenPathSource
{
    // Set from the waypoint list, or not storable at all.
    private static readonly HashSet<string> Reserved = new(StringComparer.Ordinal) { "wps", "eventIds", "lookAtTransform" };

    /// <summary>
    /// Names match by exact case, so "Loops" is unknown where "loops" is found. A public field
    /// added to the record becomes readable from sources without a change here, unless its name is
    /// reserved.
    /// </summary>
    private static readonly Dictionary<string, FieldInfo> Fields = typeof(TweenPathData)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    private static readonly JsonSerializer Values = CreateSerializer();

    /// <summary>The path record of a source text.</summary>
    /// <exception cref="InvalidDataException">The source is not such an object; the message names the line and the member.</exception>
    public static TweenPathData Read(string json)
    {
        JObject root = Load(json);
        var data = new TweenPathData();
        // These record presence, because a default id or an empty waypoint list in the record
        // would not show whether the source gave one.
        bool hasId = false, hasWaypoints = false;
        foreach (JProperty p in root.Properties())
        {
            switch (p.Name)
            {
                case "note":
                    break;
                // Handled apart from the general members so that the range check in ReadId cannot
                // be passed by.
                case "id":
                    data.id = ReadId(p);
                    hasId = true;
                    break;
                case "waypoints":
                    ReadWaypoints(p, data);
                    hasWaypoints = true;
                    break;
                default:
                    ReadMember(p, data);
                    break;
            }
        }
        // Tested before the waypoints and the value rules, whose messages quote the id.
        if (!hasId) throw new InvalidDataException("the path has no \"id\"");
        if (!hasWaypoints) throw new InvalidDataException($"path {data.id} has no \"waypoints\"");
        // Runs after the loop because members may come in any order and one rule joins two of
        // them; it also covers defaults the source left alone.
        Check(data);
        return data;
    }

    private static JObject Load(string json) => StrictJson.LoadObject(json, "a JSON object describing a path");

    /// <summary>
    /// The token type is tested first, so a quoted "5" is refused without a cast. The range is
    /// tested as a long, before narrowing: -1 and 4294967296 fail and do not wrap into another id.
    /// </summary>
    private static uint ReadId(JProperty p)
    {
        if (p.Value.Type == JTokenType.Integer && (long)p.Value is >= 1 and <= uint.MaxValue) return (uint)(long)p.Value;
        throw Fail(p, "\"id\" must be a whole number from 1 to 4294967295");
    }

    /// <summary>
    /// Fills two arrays of equal length in which index i of both belongs to the same waypoint. They
    /// reach the record only after the whole list has passed.
    /// </summary>
    private static void ReadWaypoints(JProperty p, TweenPathData data)
    {
        if (p.Value is not JArray list || list.Count == 0) throw Fail(p, "\"waypoints\" must be a list of at least one { \"at\": [x, y, z], \"event\": id }");
        var points = new Vector3[list.Count];
        var events = new int[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JObject w) throw Fail(list[i], $"waypoint {i} must be an object {{ \"at\": [x, y, z], \"event\": id }}");
            // Without this a misspelt "event" would go unnoticed and the waypoint would get event
            // 0.
            foreach (JProperty m in w.Properties())
            {
                if (m.Name is not ("at" or "event")) throw Fail(m, $"waypoint {i} has the unknown member \"{m.Name}\" (a waypoint holds \"at\" and \"event\")");
            }
            if (w["at"] is not JArray at || at.Count != 3 || at.Any(c => c.Type is not (JTokenType.Integer or JTokenType.Float)))
            {
                throw Fail(w, $"waypoint {i} needs \"at\": [x, y, z], three numbers");
            }
            points[i] = new Vector3((float)at[0], (float)at[1], (float)at[2]);
            JToken? ev = w["event"];
            // Leaving "event" out means 0, but an explicit null is a token of another type and
            // fails.
            if (ev is not null && (ev.Type != JTokenType.Integer || (long)ev is < int.MinValue or > int.MaxValue))
            {
                throw Fail(ev, $"the event of waypoint {i} must be a 32-bit whole number");
            }
            events[i] = ev is null ? 0 : (int)ev;
        }
        data.wps = points;
        data.eventIds = events;
    }

    private static void ReadMember(JProperty p, TweenPathData data)
    {
        // Tested before the field lookup, so these names get a message that says why they cannot
        // be given directly.
        if (Reserved.Contains(p.Name))
        {
            throw Fail(p, p.Name == "lookAtTransform"
                ? "\"lookAtTransform\" names a scene object, which a data file cannot hold"
                : $"\"{p.Name}\" comes from the waypoint list: give each waypoint its \"at\" and \"event\"");
        }
        if (!Fields.TryGetValue(p.Name, out FieldInfo? field))
        {
            throw Fail(p, $"unknown member \"{p.Name}\" (members: id, waypoints, note, {string.Join(", ", Fields.Keys.Where(k => !Reserved.Contains(k) && k != "id"))})");
        }
        try
        {
            // A list of axis names is first folded into one number, so both spellings go through
            // the same conversion below.
            JToken value = field.FieldType == typeof(AxisConstraint) && p.Value is JArray axes ? Axes(axes) : p.Value;
            object? read = value.ToObject(field.FieldType, Values);
            // The enum converter accepts any integer, so a number without a named value is caught
            // here. AxisConstraint is exempt because it holds combined flags, and X with Y need
            // not be a named value.
            if (read is Enum e && !Enum.IsDefined(field.FieldType, e) && field.FieldType != typeof(AxisConstraint))
            {
                throw Fail(p, $"{Convert.ToInt64(e, CultureInfo.InvariantCulture)} is not a value of \"{p.Name}\" ({string.Join(", ", Enum.GetNames(field.FieldType))})");
            }
            field.SetValue(data, read);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            // The Fail calls inside the try throw InvalidDataException, which the filter does not
            // list, so their messages pass through without being wrapped again.
            throw Fail(p, $"\"{p.Name}\" cannot be read as {field.FieldType.Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Combines the names with a bitwise or: ["X", "Y"] locks both axes, a repeated name changes
    /// nothing, and an empty list gives None. "None" itself is refused as an entry.
    /// </summary>
    private static JToken Axes(JArray names)
    {
        AxisConstraint all = AxisConstraint.None;
        foreach (JToken n in names)
        {
            if (n.Type != JTokenType.String || !Enum.TryParse((string)n!, ignoreCase: false, out AxisConstraint a) || a == AxisConstraint.None)
            {
                throw Fail(n, "a locked axis is one of \"X\", \"Y\", \"Z\", \"W\"");
            }
            all |= a;
        }
        return new JValue((int)all);
    }

    private static void Check(TweenPathData d)
    {
        // Written as a negated comparison so that NaN is refused too; a test for "0 or less" would
        // let it through.
        if (!(d.duration > 0f)) throw new InvalidDataException($"path {d.id}: \"duration\" must be above 0 (seconds, or units a second when speed-based)");
        if (d.resolution < 1) throw new InvalidDataException($"path {d.id}: \"resolution\" must be 1 or more");
        // 0 passes, as does any positive count; only values below -1 are refused.
        if (d.loops < -1) throw new InvalidDataException($"path {d.id}: \"loops\" is a count, or -1 for endless");
        if (d.delay < 0f) throw new InvalidDataException($"path {d.id}: \"delay\" cannot be negative");
        if (d.easeType == Ease.Custom && d.customCurve is null) throw new InvalidDataException($"path {d.id}: the custom ease needs a \"customCurve\"");
    }

    /// <summary>
    /// JToken implements IJsonLineInfo, so the cast holds for properties and values alike.
    /// </summary>
    private static InvalidDataException Fail(JToken at, string message) =>
        new($"line {((IJsonLineInfo)at).LineNumber}: {message}");

    /// <summary>
    /// Json.NET uses the first converter that fits a type, so the enum converter, added last,
    /// leaves types claimed by the runtime's converters to them. It reads names as well as numbers;
    /// ReadMember then checks that a number is defined.
    /// </summary>
    private static JsonSerializer CreateSerializer()
    {
        JsonSerializer s = JsonConverters.CreateSerializer();
        s.Converters.Add(new StringEnumConverter { AllowIntegerValues = true });
        return s;
    }
}
