namespace Engine;

/// <summary>
/// A colour over a time from 0 to 1, from colour keys and separate alpha keys, each kept sorted by time. Before the
/// first key and after the last the end keys hold. Without keys it is opaque white.
/// </summary>
/// <remarks>Evaluating allocates nothing.</remarks>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    /// <summary>The colour keys in time order; setting copies and sorts them.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = SortedColors(value);
    }

    /// <summary>The alpha keys in time order; setting copies and sorts them.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = SortedAlphas(value);
    }

    /// <summary>Blend between keys, or hold each key until the next.</summary>
    public GradientMode mode { get; set; }

    /// <summary>Sets both kinds of keys at once.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>The colour at <paramref name="time"/> (0 to 1).</summary>
    public Color Evaluate(float time)
    {
        Color c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        GradientColorKey[] k = _colorKeys;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time || k.Length == 1) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].color;
            float span = k[i].time - k[i - 1].time;
            float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
            return Color.Lerp(k[i - 1].color, k[i].color, f);
        }
        return k[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        GradientAlphaKey[] k = _alphaKeys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time || k.Length == 1) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].alpha;
            float span = k[i].time - k[i - 1].time;
            float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
            return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * f;
        }
        return k[^1].alpha;
    }

    private static GradientColorKey[] SortedColors(GradientColorKey[]? keys)
    {
        var copy = keys is null ? Array.Empty<GradientColorKey>() : (GradientColorKey[])keys.Clone();
        // Insertion sort keeps keys that share a time in their given order.
        for (int i = 1; i < copy.Length; i++)
        {
            GradientColorKey key = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > key.time) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = key;
        }
        return copy;
    }

    private static GradientAlphaKey[] SortedAlphas(GradientAlphaKey[]? keys)
    {
        var copy = keys is null ? Array.Empty<GradientAlphaKey>() : (GradientAlphaKey[])keys.Clone();
        for (int i = 1; i < copy.Length; i++)
        {
            GradientAlphaKey key = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > key.time) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = key;
        }
        return copy;
    }
}
