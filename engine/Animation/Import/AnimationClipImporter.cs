/*
 * Turns the JSON text of a clip into an AnimationClip in two stages: Prepare parses the bytes into
 * a JObject, and Import builds the clip from that object, or parses the bytes itself when none was
 * prepared. Import and the byte-array Read both end in the private Read, which takes curves, then
 * length, then events, because events are checked against the clip's final length. ReadCurve and
 * Tangents flatten the nested key lists into the arrays that BoneCurve works on. Nothing is kept
 * between calls, and bad data ends the read with an exception made by JsonData.Error.
 */
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reads ".anim" files into <see cref="AnimationClip"/>s:
/// <code>
/// { "name": "Walk",              (optional; the file name)
///   "length": 1.0,               (optional; the last key's time)
///   "loop": true,                (optional; false)
///   "frameRate": 30,             (optional)
///   "curves": [ { "path": "Hips/Spine",          (below the animated object; "" is the object itself)
///                 "channel": "euler",            (position | rotation (quaternion x, y, z, w) | euler (degrees) | scale)
///                 "interpolation": "hermite",    (optional: linear | hermite | step; linear)
///                 "keys": [ [0, 0, 0, 0], [0.5, 0, 30, 0] ],   (each key: the time, then the values)
///                 "inTangents": [ [0, 0, 0], [0, 0, 0] ],      (optional, Hermite: one list per key, the values' layout)
///                 "outTangents": [ ... ] } ],                  (optional; the arriving ones)
///   "events": [ { "time": 0.4, "function": "OnAnimationEvent", "int": 3, "float": 0.5, "string": "StepLeft" } ] }
/// </code>
/// Unknown keys, keys out of time order, wrong value counts and events past the clip's end are errors that name
/// the file and the line.
/// </summary>
internal static class AnimationClipImporter
{
    /// <summary>
    /// AllowOnly refuses a key that is missing from these lists, so a new setting must be added
    /// here as well as read below. "comment" is listed but never read, which lets a file carry
    /// notes.
    /// </summary>
    private static readonly string[] ClipKeys = { "name", "length", "loop", "frameRate", "curves", "events", "comment" };
    private static readonly string[] CurveKeys = { "path", "channel", "interpolation", "keys", "inTangents", "outTangents", "comment" };
    private static readonly string[] EventKeys = { "time", "function", "int", "float", "string", "comment" };

    /// <summary>A little slack for event times written with fewer digits than the length.</summary>
    private const float EventSlack = 1e-4f;

    public static object? Import(ImportContext ctx) =>
        Read(ctx.Prepared as JObject ?? JsonData.ParseObject(ctx.Bytes, ctx.Address, "a clip file"), ctx.Address, ctx.Name);

    /// <summary>The import worker's part: the parsed file.</summary>
    public static object? Prepare(PrepareContext ctx) => JsonData.ParseObject(ctx.Bytes, ctx.Address, "a clip file");

    public static AnimationClip Read(byte[] bytes, string file, string defaultName) => Read(JsonData.ParseObject(bytes, file, "a clip file"), file, defaultName);

    private static AnimationClip Read(JObject o, string file, string defaultName)
    {
        JsonData.AllowOnly(o, file, "clip", ClipKeys);
        // A missing or null "name" gives the default name; an empty text is kept as it is.
        var clip = new AnimationClip(JsonData.OptString(o, "name", file) ?? defaultName)
        {
            isLooping = JsonData.OptBool(o, "loop", false, file),
            frameRate = JsonData.OptFloat(o, "frameRate", 30f, file),
        };
        // Curves go first so that a given "length" has the last word over the one that follows
        // from the keys. A file without curves is accepted.
        foreach (JToken c in JsonData.OptArray(o, "curves", file) ?? new JArray()) ReadCurve(clip, JsonData.Obj(c, file, "a curve"), file);
        // An explicit null is a token too, so it reaches Number and is refused instead of counting
        // as missing.
        if (o["length"] is JToken lt)
        {
            float length = JsonData.Number(lt, file, "\"length\"");
            if (length < 0f) throw JsonData.Error(file, lt, $"a clip's length is 0 or more seconds, not {length}");
            clip.length = length;
        }
        foreach (JToken e in JsonData.OptArray(o, "events", file) ?? new JArray())
        {
            JObject eo = JsonData.Obj(e, file, "an event");
            JsonData.AllowOnly(eo, file, "event", EventKeys);
            float time = eo["time"] is JToken tt ? JsonData.Number(tt, file, "\"time\"") : throw JsonData.Error(file, eo, "an event needs a \"time\"");
            // The slack and the Min below belong together: with a length of 1, an event at 1.00005
            // passes and is stored at 1, while one at 1.001 is an error.
            if (time < 0f || time > clip.length + EventSlack)
            {
                throw JsonData.Error(file, eo["time"], $"event time {time} is outside the clip (0 to {clip.length} s)");
            }
            clip.AddEvent(new AnimationEvent
            {
                time = MathF.Min(time, clip.length),
                functionName = JsonData.ReqString(eo, "function", file, "an event"),
                intParameter = JsonData.OptInt(eo, "int", 0, file),
                floatParameter = JsonData.OptFloat(eo, "float", 0f, file),
                stringParameter = JsonData.OptString(eo, "string", file) ?? string.Empty,
            });
        }
        return clip;
    }

    /// <summary>
    /// Reads everything into local arrays first; SetCurve at the end is the only step that changes
    /// the clip.
    /// </summary>
    private static void ReadCurve(AnimationClip clip, JObject c, string file)
    {
        JsonData.AllowOnly(c, file, "curve", CurveKeys);
        // OptString rather than ReqString, because ReqString also refuses an empty text, and an
        // empty path is valid here.
        string path = JsonData.OptString(c, "path", file) ?? throw JsonData.Error(file, c, "a curve needs a \"path\" (\"\" for the animated object itself)");
        string channelName = JsonData.ReqString(c, "channel", file, "a curve");
        BoneChannel channel = channelName switch
        {
            "position" => BoneChannel.LocalPosition,
            "rotation" => BoneChannel.LocalRotation,
            "euler" => BoneChannel.LocalEulerAngles,
            "scale" => BoneChannel.LocalScale,
            _ => throw JsonData.Error(file, c["channel"], $"unknown channel \"{channelName}\" (position, rotation, euler, scale)"),
        };
        string interpName = JsonData.OptString(c, "interpolation", file) ?? "linear";
        CurveInterpolation interpolation = interpName switch
        {
            "linear" => CurveInterpolation.Linear,
            "hermite" => CurveInterpolation.Hermite,
            "step" => CurveInterpolation.Step,
            _ => throw JsonData.Error(file, c["interpolation"], $"unknown interpolation \"{interpName}\" (linear, hermite, step)"),
        };
        // The channel fixes the row width: a rotation key has 5 numbers (time and 4 values), the
        // other channels' keys have 4.
        int dim = BoneCurve.DimensionOf(channel);
        JArray keys = JsonData.OptArray(c, "keys", file) ?? throw JsonData.Error(file, c, "a curve needs \"keys\"");
        if (keys.Count == 0) throw JsonData.Error(file, keys, "a curve needs at least one key");
        var times = new float[keys.Count];
        var values = new float[keys.Count * dim];
        for (int k = 0; k < keys.Count; k++)
        {
            if (keys[k] is not JArray key || key.Count != dim + 1)
            {
                throw JsonData.Error(file, keys[k], $"a {channelName} key is a list of {dim + 1} numbers: the time, then {dim} values");
            }
            times[k] = JsonData.Number(key[0], file, "a key's time");
            // Compared after narrowing to float, so two times that differ only beyond float
            // precision count as equal and are refused. BoneCurve.Sample's binary search and its
            // division by the key distance rely on rising times.
            if (k > 0 && times[k] <= times[k - 1]) throw JsonData.Error(file, key, $"key times must increase: {times[k]} follows {times[k - 1]}");
            // Key k starts at k * dim and the time is skipped: for an euler curve, value 1 of key
            // 2 is key[2] and lands in values[7].
            for (int d = 0; d < dim; d++) values[k * dim + d] = JsonData.Number(key[d + 1], file, "a key's value");
        }
        float[]? inT = Tangents(c, "inTangents", keys.Count, dim, file);
        float[]? outT = Tangents(c, "outTangents", keys.Count, dim, file);
        // BoneCurve stores tangents only for Hermite curves, so elsewhere they would be dropped
        // without a word.
        if ((inT is not null || outT is not null) && interpolation != CurveInterpolation.Hermite)
        {
            throw JsonData.Error(file, c, "tangents belong to Hermite curves (\"interpolation\": \"hermite\")");
        }
        try
        {
            // A null tangent array is meaningful: BoneCurve derives missing arriving tangents from
            // the neighbouring keys, and uses the arriving ones where leaving ones are missing.
            clip.SetCurve(path, channel, interpolation, times, values, inT, outT);
        }
        catch (ArgumentException e)
        {
            // Gives a refusal from SetCurve the file and the line of the curve, like the other
            // errors here.
            throw JsonData.Error(file, c, e.Message);
        }
    }

    /// <summary>
    /// Returns null when the key is absent, which callers must keep apart from a list of zeros. The
    /// result has the layout of the values array, without times, so both can be indexed alike.
    /// </summary>
    private static float[]? Tangents(JObject c, string key, int keys, int dim, string file)
    {
        JArray? list = JsonData.OptArray(c, key, file);
        if (list is null) return null;
        if (list.Count != keys) throw JsonData.Error(file, list, $"\"{key}\" has one entry per key: {keys}, not {list.Count}");
        var flat = new float[keys * dim];
        for (int k = 0; k < keys; k++)
        {
            if (list[k] is not JArray t || t.Count != dim) throw JsonData.Error(file, list[k], $"a tangent is a list of {dim} numbers");
            for (int d = 0; d < dim; d++) flat[k * dim + d] = JsonData.Number(t[d], file, "a tangent");
        }
        return flat;
    }
}
