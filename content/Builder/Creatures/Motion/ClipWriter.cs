using Engine;
using Newtonsoft.Json.Linq;

namespace ContentBuilder.Creatures;

/// <summary>
/// Writes a fitted clip as the engine's ".anim" file: the motion sampled at an even rate, each bone's Euler rotation
/// and local position as Hermite curves whose slopes are the motion's own (so the engine's playback follows the
/// evaluated motion between samples, and a loop's seam is smooth). Bones that stay at rest get no curve; a channel
/// that holds still gets one key. Events call the game's event adaptor ("OnAnimationEvent").
/// </summary>
public static class ClipWriter
{
    /// <summary>The method the events call on the animated object.</summary>
    public const string EventFunction = "OnAnimationEvent";

    public static JObject Write(ClipEvaluator clip, Skeleton skeleton, string clipName, int samplesPerSecond)
    {
        int steps = Math.Max((int)MathF.Ceiling(clip.Length * samplesPerSecond), 2);
        float dt = clip.Length / steps;
        int bones = skeleton.Bones.Count;
        var times = new float[steps + 1];
        var rot = new Vector3[steps + 1][];
        var pos = new Vector3[steps + 1][];
        var rotSlope = new Vector3[steps + 1][];
        var posSlope = new Vector3[steps + 1][];
        var r0 = new Vector3[bones];
        var p0 = new Vector3[bones];
        var r1 = new Vector3[bones];
        var p1 = new Vector3[bones];
        float eps = dt * 0.25f;
        for (int k = 0; k <= steps; k++)
        {
            float t = k == steps ? clip.Length : k * dt;
            times[k] = t;
            rot[k] = new Vector3[bones];
            pos[k] = new Vector3[bones];
            clip.Evaluate(t, rot[k], pos[k]);
            // The slope from the motion itself: centred, or one-sided at the ends of a clip that does not loop.
            float a = clip.Loop || k > 0 ? t - eps : t, b = clip.Loop || k < steps ? t + eps : t;
            clip.Evaluate(a, r0, p0);
            clip.Evaluate(b, r1, p1);
            rotSlope[k] = new Vector3[bones];
            posSlope[k] = new Vector3[bones];
            for (int i = 0; i < bones; i++)
            {
                rotSlope[k][i] = (r1[i] - r0[i]) / (b - a);
                posSlope[k][i] = (p1[i] - p0[i]) / (b - a);
            }
        }

        var curves = new JArray();
        for (int i = 0; i < bones; i++)
        {
            string path = skeleton.PathOf(i);
            Vector3 rest = skeleton.LocalPosition(i);
            AddCurve(curves, path, "euler", times, k => rot[k][i], k => rotSlope[k][i], Vector3.zero, 1e-3f, 3);
            AddCurve(curves, path, "position", times, k => rest + pos[k][i], k => posSlope[k][i], rest, 1e-5f, 5);
        }
        var events = new JArray();
        foreach (EventPlan e in clip.Events().OrderBy(e => e.Time).ThenBy(e => e.Number))
        {
            events.Add(new JObject { ["time"] = Round(e.Time, 4), ["function"] = EventFunction, ["int"] = e.Number, ["string"] = e.Name });
        }
        var o = new JObject
        {
            ["name"] = clipName,
            ["length"] = Round(clip.Length, 5),
            ["loop"] = clip.Loop,
            ["frameRate"] = samplesPerSecond,
            ["curves"] = curves,
        };
        if (events.Count > 0) o["events"] = events;
        return o;
    }

    private static void AddCurve(JArray curves, string path, string channel, float[] times, Func<int, Vector3> value, Func<int, Vector3> slope, Vector3 rest, float still, int digits)
    {
        int n = times.Length;
        bool moves = false, away = false;
        Vector3 first = value(0);
        for (int k = 0; k < n; k++)
        {
            Vector3 v = value(k);
            moves |= Differs(v, first, still);
            away |= Differs(v, rest, still);
        }
        if (!away) return;
        var keys = new JArray();
        var tangents = new JArray();
        for (int k = 0; k < (moves ? n : 1); k++)
        {
            Vector3 v = value(k), s = slope(k);
            keys.Add(new JArray(Round(times[k], 5), Round(v.x, digits), Round(v.y, digits), Round(v.z, digits)));
            tangents.Add(new JArray(Round(s.x, digits), Round(s.y, digits), Round(s.z, digits)));
        }
        var curve = new JObject { ["path"] = path, ["channel"] = channel, ["interpolation"] = moves ? "hermite" : "linear", ["keys"] = keys };
        if (moves) curve["inTangents"] = tangents;
        curves.Add(curve);
    }

    private static bool Differs(Vector3 a, Vector3 b, float still) => MathF.Abs(a.x - b.x) > still || MathF.Abs(a.y - b.y) > still || MathF.Abs(a.z - b.z) > still;

    private static double Round(float v, int digits)
    {
        double r = Math.Round(v, digits);
        return r == 0 ? 0 : r;
    }
}
