/*
 * Turns the short JSON forms of curves, gradients and particle values into engine objects.
 * TryReadCurveValue is the way in: it picks a reader by the wanted type and reports whether the
 * token was handled. The particle readers choose a form by the token's shape, or by which settings
 * an object has, and build on ReadCurve, ReadGradient and ReadColor. The order of those tests
 * decides what an ambiguous token means, so reorder them with care. A token that fits no form ends
 * in the exception Bad makes for that token.
 */
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Short forms of curves and gradients in templates:
/// <list type="bullet">
/// <item>a curve: [[time, value], ...], straight lines between the points (or the long form { "keys": [...] });</item>
/// <item>a gradient: [[time, colour], ...], colour and alpha keys at once (or { "colorKeys", "alphaKeys", "mode" });</item>
/// <item>a particle number: 2 (a constant), [1, 3] (picked between two), a curve as above (times 1), or
/// { "constant" | "min" and "max" | "curve" and "multiplier" | "curveMin", "curveMax" and "multiplier" };</item>
/// <item>a particle colour: a colour, [colour, colour] (picked between two), a gradient as above, or
/// { "color" | "min" and "max" | "gradient" | "gradientMin" and "gradientMax" }.</item>
/// </list>
/// </summary>
internal sealed partial class ValueReader
{
    /// <summary>
    /// Returns false, with a null value, for a type not listed here and for a curve or gradient not
    /// written as a list, so the caller can read it another way. The particle readers return an
    /// object or throw, so for those two types the result is never false.
    /// </summary>
    private bool TryReadCurveValue(JToken t, Type type, out object? value)
    {
        value = null;
        if (type == typeof(AnimationCurve) && t is JArray) value = ReadCurve(t);
        else if (type == typeof(Gradient) && t is JArray) value = ReadGradient(t);
        else if (type == typeof(MinMaxCurve)) value = ReadMinMaxCurve(t);
        else if (type == typeof(MinMaxGradient)) value = ReadMinMaxGradient(t);
        return value is not null;
    }

    private AnimationCurve ReadCurve(JToken t)
    {
        // Only the settings of a particle number object bring an object here. Read can take it
        // back without looping, because TryReadCurveValue declines an object for this type.
        if (t is JObject) return (AnimationCurve)Read(t, typeof(AnimationCurve))!;
        if (t is not JArray a || a.Count == 0) throw Bad(t, "a curve is a list of [time, value] points, for example [[0, 1], [1, 0]]");
        var times = new float[a.Count];
        var values = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            float[] f = Floats(a[i], 2, 2);
            times[i] = f[0];
            values[i] = f[1];
            // Equal times pass, which lets a curve jump: [[0, 0], [0.5, 0], [0.5, 1], [1, 1]]
            // steps from 0 to 1 at 0.5.
            if (i > 0 && times[i] < times[i - 1]) throw Bad(a[i], "the points of a curve go in time order");
        }
        var keys = new Keyframe[a.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            // Each key leaves and arrives with its segment's slope, so every segment is a straight line.
            float slopeIn = i > 0 ? Slope(times, values, i - 1) : 0f;
            float slopeOut = i < keys.Length - 1 ? Slope(times, values, i) : 0f;
            // The first key has no segment before it and the last none after, so each uses its one
            // slope on both sides. For [[0, 1], [1, 0]] both keys get -1 and -1; a single point
            // gets 0 and 0.
            keys[i] = new Keyframe(times[i], values[i], i > 0 ? slopeIn : slopeOut, i < keys.Length - 1 ? slopeOut : slopeIn);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// Slope of the segment from point i to point i + 1, so i must be below the last index. Two
    /// points at the same time give 0 instead of a division by zero.
    /// </summary>
    private static float Slope(float[] times, float[] values, int i)
    {
        float dt = times[i + 1] - times[i];
        return dt > 0f ? (values[i + 1] - values[i]) / dt : 0f;
    }

    private Gradient ReadGradient(JToken t)
    {
        if (t is JObject) return (Gradient)Read(t, typeof(Gradient))!;
        if (t is not JArray a || a.Count == 0) throw Bad(t, "a gradient is a list of [time, colour] keys, for example [[0, \"#FFFFFFFF\"], [1, \"#FFFFFF00\"]]");
        var colors = new GradientColorKey[a.Count];
        var alphas = new GradientAlphaKey[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            // Each key is checked here, since ReadMinMaxGradient looks only at the first before it
            // passes a list on.
            if (!IsGradientKey(a[i])) throw Bad(a[i], "a gradient key is [time, colour]");
            var pair = (JArray)a[i];
            float time = (float)Read(pair[0], typeof(float))!;
            Color c = ReadColor(pair[1]);
            colors[i] = new GradientColorKey(c, time);
            // The colour's alpha becomes a key of its own at the same time, so both key lists have
            // one entry per point.
            alphas[i] = new GradientAlphaKey(c.a, time);
        }
        var g = new Gradient();
        g.SetKeys(colors, alphas);
        return g;
    }

    /// <summary>
    /// Each "or" belongs to its "is" pattern, so this reads as a number first and then a text or a
    /// list.
    /// </summary>
    private static bool IsGradientKey(JToken t) =>
        t is JArray { Count: 2 } pair && pair[0].Type is JTokenType.Integer or JTokenType.Float && pair[1].Type is JTokenType.String or JTokenType.Array;

    private static bool IsCurvePoint(JToken t) => t is JArray { Count: 2 } pair && pair[0].Type is JTokenType.Integer or JTokenType.Float && pair[1].Type is JTokenType.Integer or JTokenType.Float;

    private object ReadMinMaxCurve(JToken t)
    {
        switch (t)
        {
            case JValue:
                return new MinMaxCurve((float)Read(t, typeof(float))!);
            // Both entries must be plain values: [1, 3] is a range, while [[0, 1], [1, 0]] also
            // has two entries but falls through to the curve case.
            case JArray { Count: 2 } a when a[0] is JValue && a[1] is JValue:
                return new MinMaxCurve((float)Read(a[0], typeof(float))!, (float)Read(a[1], typeof(float))!);
            case JArray a when a.Count > 0 && IsCurvePoint(a[0]):
                return new MinMaxCurve(1f, ReadCurve(a));
            case JObject o:
                return ReadMinMaxCurveObject(o);
            default:
                throw Bad(t, "a particle number is a number, [min, max], a curve [[time, value], ...] or an object with \"constant\", \"min\"/\"max\", \"curve\" or \"curveMin\"/\"curveMax\"");
        }
    }

    private object ReadMinMaxCurveObject(JObject o)
    {
        foreach (JProperty p in o.Properties())
        {
            if (p.Name is not ("constant" or "min" or "max" or "curve" or "curveMin" or "curveMax" or "multiplier"))
            {
                throw Bad(p, $"a particle number has no setting '{p.Name}' (constant, min, max, curve, curveMin, curveMax, multiplier)");
            }
        }
        // Scales the curve forms only; min, max and constant are used as written.
        float multiplier = o["multiplier"] is JToken m ? (float)Read(m, typeof(float))! : 1f;
        // The first complete form wins: a pair of curves, one curve, min with max, then constant.
        // Half a pair is passed over, so "min" without "max" ends in the error unless another form
        // is present.
        if (o["curveMin"] is JToken lo && o["curveMax"] is JToken hi) return new MinMaxCurve(multiplier, ReadCurve(lo), ReadCurve(hi));
        if (o["curve"] is JToken c) return new MinMaxCurve(multiplier, ReadCurve(c));
        if (o["min"] is JToken min && o["max"] is JToken max) return new MinMaxCurve((float)Read(min, typeof(float))!, (float)Read(max, typeof(float))!);
        if (o["constant"] is JToken k) return new MinMaxCurve((float)Read(k, typeof(float))!);
        throw Bad(o, "a particle number object needs \"constant\", \"min\" and \"max\", \"curve\", or \"curveMin\" and \"curveMax\"");
    }

    private object ReadMinMaxGradient(JToken t)
    {
        switch (t)
        {
            case JValue { Type: JTokenType.String }:
                return new MinMaxGradient(ReadColor(t));
            // Three or four entries starting with a number are one colour's components, as in [1,
            // 0, 0].
            case JArray a when a.Count > 0 && a[0].Type is JTokenType.Integer or JTokenType.Float && a.Count is 3 or 4:
                return new MinMaxGradient(ReadColor(a));
            // Must come before the two-colour case, because a gradient of two keys is a list of
            // two as well. A pair such as [[1, 0, 0], [0, 0, 1]] is not caught here, as its first
            // entry has three parts.
            case JArray a when a.Count > 0 && IsGradientKey(a[0]):
                return new MinMaxGradient(ReadGradient(a));
            case JArray { Count: 2 } a:
                return new MinMaxGradient(ReadColor(a[0]), ReadColor(a[1]));
            case JObject o:
                return ReadMinMaxGradientObject(o);
            default:
                throw Bad(t, "a particle colour is a colour, [colour, colour], a gradient [[time, colour], ...] or an object with \"color\", \"min\"/\"max\", \"gradient\" or \"gradientMin\"/\"gradientMax\"");
        }
    }

    private object ReadMinMaxGradientObject(JObject o)
    {
        foreach (JProperty p in o.Properties())
        {
            if (p.Name is not ("color" or "min" or "max" or "gradient" or "gradientMin" or "gradientMax"))
            {
                throw Bad(p, $"a particle colour has no setting '{p.Name}' (color, min, max, gradient, gradientMin, gradientMax)");
            }
        }
        // As with particle numbers, the richest complete form wins and half a pair is passed over;
        // "color" is the last resort.
        if (o["gradientMin"] is JToken lo && o["gradientMax"] is JToken hi) return new MinMaxGradient(ReadGradient(lo), ReadGradient(hi));
        if (o["gradient"] is JToken g) return new MinMaxGradient(ReadGradient(g));
        if (o["min"] is JToken min && o["max"] is JToken max) return new MinMaxGradient(ReadColor(min), ReadColor(max));
        if (o["color"] is JToken c) return new MinMaxGradient(ReadColor(c));
        throw Bad(o, "a particle colour object needs \"color\", \"min\" and \"max\", \"gradient\", or \"gradientMin\" and \"gradientMax\"");
    }
}
