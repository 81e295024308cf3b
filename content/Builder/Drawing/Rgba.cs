/*
 * Holds a colour as floats and converts it to and from hex text. TryParse widens the short forms
 * to two digits a channel and leaves the digits to FromHex; ToString goes back through To8 and
 * writes alpha even when it is opaque. Channels are not clamped on construction, only in To8.
 */
using System.Globalization;

namespace ContentBuilder;

/// <summary>A colour with straight (not premultiplied) alpha; every channel runs from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static Rgba Transparent => new(0, 0, 0, 0);

    public static Rgba White => new(1, 1, 1, 1);

    public static Rgba Black => new(0, 0, 0, 1);

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Reads "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or "transparent"; null when the text is none of these.</summary>
    public static Rgba? TryParse(string text)
    {
        if (string.Equals(text, "transparent", StringComparison.OrdinalIgnoreCase)) return Transparent;
        if (text.Length < 4 || text[0] != '#') return null;
        ReadOnlySpan<char> hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            // Each digit is doubled, so "#f80" reads as "ff8800" and f reaches the full 255.
            Span<char> wide = stackalloc char[hex.Length * 2];
            for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
            return FromHex(wide);
        }
        return hex.Length is 6 or 8 ? FromHex(hex) : null;
    }

    private static Rgba? FromHex(ReadOnlySpan<char> hex)
    {
        Span<float> c = stackalloc float[4];
        // Stays opaque when the text has only three pairs.
        c[3] = 1f;
        for (int i = 0; i < hex.Length / 2; i++)
        {
            // This style admits no sign or spaces, so a pair like "+f" yields null.
            if (!byte.TryParse(hex.Slice(2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b)) return null;
            c[i] = b / 255f;
        }
        return new Rgba(c[0], c[1], c[2], c[3]);
    }

    public override string ToString() =>
        $"#{To8(R):x2}{To8(G):x2}{To8(B):x2}{To8(A):x2}";

    /// <summary>
    /// Clamping follows rounding: 0.5 gives 128, and 1.2 gives 306, held to 255 instead of
    /// wrapping.
    /// </summary>
    internal static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
