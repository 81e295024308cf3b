/*
 * Turns a label's string into a flat list of characters, each with its own size, colour and slant,
 * for TextLayout to measure and draw. Parse walks the string once, TryTag consumes a tag and
 * changes the running style, and Pop brings back what the matching opening tag saved. The saved
 * styles sit in static lists shared by all calls, so calls must not overlap; TextLayout keeps to
 * the main thread.
 */
namespace Engine;

/// <summary>A character of a text after its rich-text tags were read, with the style they gave it.</summary>
internal struct StyledChar
{
    /// <summary>
    /// A surrogate pair is joined into one value; a lone surrogate stays as it is.
    /// </summary>
    public int Codepoint;
    /// <summary>
    /// In canvas units; TextLayout applies the canvas scale when it picks the pixel size.
    /// </summary>
    public int Size;
    public Color32 Color;
    public bool Italic;
}

/// <summary>Reads a label's text into styled characters: &lt;color&gt;, &lt;size&gt;, &lt;b&gt; and &lt;i&gt; tags nest; anything else shows as written.</summary>
internal static class RichText
{
    /// <summary>
    /// Holds the colours to return to, not the current one, which Parse keeps in a local.
    /// </summary>
    private static readonly List<Color32> Colors = new();
    private static readonly List<int> Sizes = new();

    public static void Parse(string text, bool rich, int size, Color32 color, bool italic, List<StyledChar> into)
    {
        into.Clear();
        // A tag left open in the previous text would otherwise hand its saved style to a stray
        // closing tag in this one.
        Colors.Clear();
        Sizes.Clear();
        Color32 c = color;
        int s = size;
        // A depth, not a flag: after two opening i tags and one closing, the count is 1 and text
        // is still italic.
        int italics = italic ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, ref c, ref s, ref italics, size, color, out int end))
            {
                // Stops on the closing bracket; the loop's own increment steps past it.
                i = end;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            if (cp == '\r')
            {
                // "\r\n" and a lone "\r" are both one line break.
                if (i + 1 < text.Length && text[i + 1] == '\n') continue;
                cp = '\n';
            }
            into.Add(new StyledChar { Codepoint = cp, Size = s, Color = c, Italic = italics > 0 });
        }
    }

    /// <summary>
    /// On false the style is untouched, so Parse shows the bracket as a plain character and tries
    /// again from the next one.
    /// </summary>
    private static bool TryTag(string text, int start, ref Color32 color, ref int size, ref int italics, int baseSize, Color32 baseColor, out int end)
    {
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        ReadOnlySpan<char> tag = text.AsSpan(start + 1, end - start - 1);
        switch (tag)
        {
            case "b":
            case "/b":
                // Consumed without effect, as StyledChar carries no weight.
                return true;
            case "i":
                italics++;
                return true;
            case "/i":
                if (italics > 0) italics--;
                return true;
            case "/color":
                color = Colors.Count > 0 ? Pop(Colors) : baseColor;
                return true;
            case "/size":
                size = Sizes.Count > 0 ? Pop(Sizes) : baseSize;
                return true;
        }
        // Passing the current alpha lets names and six-digit values keep the surrounding
        // transparency.
        if (tag.StartsWith("color=") && TryColor(tag[6..].Trim('"'), color.a, out Color32 c))
        {
            Colors.Add(color);
            color = c;
            return true;
        }
        // Zero, negative or overflowing sizes fail here, so the tag shows as text.
        if (tag.StartsWith("size=") && int.TryParse(tag[5..].Trim('"'), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            Sizes.Add(size);
            size = n;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Callers check that the list is not empty.
    /// </summary>
    private static T Pop<T>(List<T> list)
    {
        T v = list[^1];
        list.RemoveAt(list.Count - 1);
        return v;
    }

    private static bool TryColor(ReadOnlySpan<char> v, byte alpha, out Color32 c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            ReadOnlySpan<char> hex = v[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint x)) return false;
            // For #FF8000 the shifts give 255, 128, 0; with eight digits the lowest byte is alpha.
            c = hex.Length == 6
                ? new Color32((byte)(x >> 16), (byte)(x >> 8), (byte)x, alpha)
                : new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        // Names match in lower case only.
        switch (v)
        {
            case "red": c = new Color32(255, 0, 0, alpha); return true;
            case "green": c = new Color32(0, 128, 0, alpha); return true;
            case "lime": c = new Color32(0, 255, 0, alpha); return true;
            case "blue": c = new Color32(0, 0, 255, alpha); return true;
            case "white": c = new Color32(255, 255, 255, alpha); return true;
            case "black": c = new Color32(0, 0, 0, alpha); return true;
            case "yellow": c = new Color32(255, 255, 0, alpha); return true;
            case "cyan": c = new Color32(0, 255, 255, alpha); return true;
            case "magenta": c = new Color32(255, 0, 255, alpha); return true;
            case "grey":
            case "gray": c = new Color32(128, 128, 128, alpha); return true;
            case "orange": c = new Color32(255, 165, 0, alpha); return true;
            case "purple": c = new Color32(128, 0, 128, alpha); return true;
            default: return false;
        }
    }
}
