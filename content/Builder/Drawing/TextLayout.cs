using System.Numerics;
using System.Text;

namespace ContentBuilder;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>How a text is set inside its box.</summary>
public sealed record TextStyle(
    float Size,
    HorizontalAlign Align = HorizontalAlign.Center,
    VerticalAlign VerticalAlign = VerticalAlign.Middle,
    float LineHeight = 1.3f,
    float LetterSpacing = 0f,
    bool Wrap = false);

/// <summary>
/// Sets text in a box: lines break at "\n" (and, when wrapping, wherever a line would overflow the box), each line is
/// placed left, centred or right by its advance width, and the block is placed top, middle or bottom by the ink of its
/// glyphs, which centres a title the way the eye expects whatever the font's ascent and descent.
/// </summary>
public static class TextLayout
{
    // No line may start with closing punctuation, so a wrap moves the character before it down too.
    private const string NoLineStart = "，。、！？；：）》」』】,.!?;:)";

    public static Outline Set(FontFace font, string text, TextStyle style, (float X, float Y, float W, float H) box, float detail)
    {
        float scale = style.Size / font.UnitsPerEm;
        List<string> lines = Lines(font, text, style, scale, box.W);
        float lineStep = style.Size * style.LineHeight;
        var contours = new List<Contour>();
        for (int li = 0; li < lines.Count; li++)
        {
            string line = lines[li];
            float width = Measure(font, line, style, scale);
            float x = style.Align switch
            {
                HorizontalAlign.Left => box.X,
                HorizontalAlign.Right => box.X + box.W - width,
                _ => box.X + (box.W - width) / 2f,
            };
            float baseline = box.Y + li * lineStep + font.Ascent * scale;
            FontFace.Glyph? previous = null;
            foreach (int cp in Codepoints(line))
            {
                FontFace.Glyph g = font.GlyphOf(cp);
                if (previous is not null) x += font.Kerning(previous, g) * scale + style.LetterSpacing;
                contours.AddRange(FontFace.Contours(g, new Vector2(x, baseline), scale, detail));
                x += g.Advance * scale;
                previous = g;
            }
        }
        var outline = new Outline(contours);
        var (_, minY, _, maxY) = outline.Bounds();
        if (float.IsNaN(minY)) return outline;
        float shift = style.VerticalAlign switch
        {
            VerticalAlign.Top => box.Y - minY,
            VerticalAlign.Bottom => box.Y + box.H - maxY,
            _ => box.Y + (box.H - (maxY - minY)) / 2f - minY,
        };
        return outline.Transform(Matrix3x2.CreateTranslation(0f, shift));
    }

    /// <summary>The advance width of one line, letter spacing and kerning included.</summary>
    public static float Measure(FontFace font, string line, TextStyle style, float scale)
    {
        float w = 0f;
        FontFace.Glyph? previous = null;
        foreach (int cp in Codepoints(line))
        {
            FontFace.Glyph g = font.GlyphOf(cp);
            if (previous is not null) w += font.Kerning(previous, g) * scale + style.LetterSpacing;
            w += g.Advance * scale;
            previous = g;
        }
        return w;
    }

    private static List<string> Lines(FontFace font, string text, TextStyle style, float scale, float width)
    {
        var lines = new List<string>();
        foreach (string hard in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!style.Wrap || Measure(font, hard, style, scale) <= width) { lines.Add(hard); continue; }
            var current = new StringBuilder();
            foreach (string piece in Pieces(hard))
            {
                string tried = current + piece;
                if (current.Length > 0 && Measure(font, tried.TrimEnd(), style, scale) > width)
                {
                    string carried = "";
                    // Keep closing punctuation off the start of the next line by carrying the piece before it.
                    if (NoLineStart.Contains(piece[0], StringComparison.Ordinal) && current.Length > 1)
                    {
                        carried = current.ToString(current.Length - 1, 1);
                        current.Length--;
                    }
                    lines.Add(current.ToString().TrimEnd());
                    current.Clear().Append(carried);
                }
                current.Append(piece);
            }
            lines.Add(current.ToString().TrimEnd());
        }
        return lines;
    }

    /// <summary>Breakable pieces: a Latin word with its trailing spaces, or any other single character.</summary>
    private static IEnumerable<string> Pieces(string line)
    {
        int i = 0;
        while (i < line.Length)
        {
            int start = i;
            if (char.IsAsciiLetterOrDigit(line[i]))
            {
                while (i < line.Length && char.IsAsciiLetterOrDigit(line[i])) i++;
                while (i < line.Length && line[i] == ' ') i++;
            }
            else
            {
                i += char.IsSurrogatePair(line, i) ? 2 : 1;
            }
            yield return line[start..i];
        }
    }

    private static IEnumerable<int> Codepoints(string s)
    {
        for (int i = 0; i < s.Length; i += char.IsSurrogatePair(s, i) ? 2 : 1) yield return char.ConvertToUtf32(s, i);
    }
}
