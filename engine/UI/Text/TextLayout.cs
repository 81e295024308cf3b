namespace Engine;

/// <summary>
/// Lays a label's text out in its rectangle and emits one quad per character. Advances and kerning come from the
/// font's units scaled to the font size in canvas units, so the layout is the same at every window size; the
/// glyph bitmaps come from the page at font size × canvas scale pixels.
/// </summary>
/// <remarks>Main thread only: the scratch lists are shared by every label.</remarks>
internal static class TextLayout
{
    private const float ItalicSlant = 0.2f;
    private const int MaxRasterSize = 512;

    private struct Laid
    {
        public StyledChar Char;
        public int Glyph;
        public float Advance;
        public float KernBefore;
        public bool Space;
    }

    private struct Line
    {
        public int Start, End;
        public float Width;
        public float Ascent, Height, Drop;
    }

    private static readonly List<StyledChar> Styled = new();
    private static readonly List<Laid> Chars = new();
    private static readonly List<Line> Lines = new();

    /// <summary>The longest line's width and the lines' total height when wrapped at <paramref name="wrapWidth"/>.</summary>
    public static Vector2 Measure(Text label, float wrapWidth)
    {
        if (label.font?.Face is not FontFace face || string.IsNullOrEmpty(label.text)) return Vector2.zero;
        Prepare(label, face, wrapWidth);
        float w = 0f, h = 0f;
        for (int i = 0; i < Lines.Count; i++)
        {
            w = MathF.Max(w, Lines[i].Width);
            h += i == Lines.Count - 1 ? Lines[i].Ascent + Lines[i].Drop : Lines[i].Height;
        }
        return new Vector2(w, h);
    }

    public static void Populate(Text label, VertexHelper vh, float rasterScale)
    {
        Font font = label.font!;
        FontFace face = font.Face!;
        GlyphAtlas atlas = font.Atlas!;
        Rect r = label.rectTransform.rect;
        Prepare(label, face, label.horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity);
        float top = PlaceBlock(label, r, truncate: label.verticalOverflow == VerticalWrapMode.Truncate, out int kept, out int column);

        Vector2 clear = atlas.ClearUv;
        float lineTop = top;
        for (int li = 0; li < kept; li++)
        {
            Line line = Lines[li];
            float baseline = lineTop - line.Ascent;
            float pen = LineStart(r, column, line);
            for (int i = line.Start; i < line.End; i++)
            {
                Laid c = Chars[i];
                pen += c.KernBefore;
                if (c.Space) EmptyQuad(vh, pen, baseline, c.Char.Color, clear);
                else GlyphQuad(vh, atlas, c, pen, baseline, rasterScale);
                pen += c.Advance;
            }
            lineTop -= line.Height;
        }
    }

    /// <summary>
    /// Where a caret stands before each character (and one past the last) in the label's local space: x, the top of
    /// its line, and the line's height. Every line counts, also those a truncating label does not show.
    /// </summary>
    public static void CursorStops(Text label, List<Vector3> into)
    {
        into.Clear();
        if (label.font?.Face is not FontFace face) return;
        Rect r = label.rectTransform.rect;
        Prepare(label, face, label.horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity);
        float top = PlaceBlock(label, r, truncate: false, out int kept, out int column);
        int n = Chars.Count;
        for (int i = 0; i <= n; i++) into.Add(default);
        float lineTop = top;
        for (int li = 0; li < kept; li++)
        {
            Line line = Lines[li];
            float pen = LineStart(r, column, line);
            for (int i = line.Start; i < line.End; i++)
            {
                Laid c = Chars[i];
                into[i] = new Vector3(pen + c.KernBefore, lineTop, line.Height);
                pen += c.KernBefore + c.Advance;
            }
            // The place after the line's last character: where a line break after it, or the text's end, stands.
            if (line.End <= n && (line.End == n || Chars[line.End].Char.Codepoint == '\n')) into[line.End] = new Vector3(pen, lineTop, line.Height);
            lineTop -= line.Height;
        }
        if (kept == 0) into[0] = new Vector3(LineStart(r, column, default), top, label.lineHeight);
    }

    /// <summary>Decides which lines show and returns the top of the block they make; <paramref name="column"/> is 0, 1 or 2 for left, centre, right.</summary>
    private static float PlaceBlock(Text label, Rect r, bool truncate, out int kept, out int column)
    {
        // Keep the lines that fit (all of them when the text may overflow), then place the block.
        kept = Lines.Count;
        if (truncate)
        {
            float used = 0f;
            kept = 0;
            for (int i = 0; i < Lines.Count; i++)
            {
                if (used + Lines[i].Ascent + Lines[i].Drop > r.height + 0.01f) break;
                used += Lines[i].Height;
                kept++;
            }
        }
        float blockHeight = 0f;
        for (int i = 0; i < kept; i++) blockHeight += i == kept - 1 ? Lines[i].Ascent + Lines[i].Drop : Lines[i].Height;
        if (kept == 0) blockHeight = label.lineHeight;
        int a = (int)label.alignment;
        column = a % 3;
        int row = a / 3;
        return r.yMax - row switch { 0 => 0f, 1 => (r.height - blockHeight) * 0.5f, _ => r.height - blockHeight };
    }

    private static float LineStart(Rect r, int column, in Line line) =>
        r.x + column switch { 0 => 0f, 1 => (r.width - line.Width) * 0.5f, _ => r.width - line.Width };

    /// <summary>The pixel size a character of <paramref name="size"/> canvas units is rasterised at.</summary>
    private static int PixelSize(int size, float rasterScale) => Math.Clamp((int)MathF.Round(size * rasterScale), 1, MaxRasterSize);

    /// <summary>
    /// Names the glyphs (code point and pixel size) the label would draw to show <paramref name="text"/> at
    /// <paramref name="rasterScale"/>, with its own size and rich-text settings; whitespace draws none.
    /// </summary>
    public static void WantGlyphs(Text label, string text, float rasterScale, GlyphsAhead into)
    {
        RichText.Parse(text, label.supportRichText, label.fontSize, label.color, false, Styled);
        for (int i = 0; i < Styled.Count; i++)
        {
            StyledChar sc = Styled[i];
            int cp = sc.Codepoint;
            if (cp <= 0xFFFF && char.IsWhiteSpace((char)cp)) continue;
            into.Want(cp, PixelSize(sc.Size, rasterScale));
        }
    }

    private static void GlyphQuad(VertexHelper vh, GlyphAtlas atlas, in Laid c, float pen, float baseline, float rasterScale)
    {
        int px = PixelSize(c.Char.Size, rasterScale);
        AtlasGlyph g = atlas.Get(c.Char.Codepoint, px);
        float k = c.Char.Size / (float)px;
        float x0 = pen + g.MinX * k, x1 = pen + g.MaxX * k, y0 = baseline + g.MinY * k, y1 = baseline + g.MaxY * k;
        float page = atlas.Page.width;
        float u0 = g.PageX / page, u1 = (g.PageX + g.Width) / page, v0 = g.PageY / page, v1 = (g.PageY + g.Height) / page;
        float slantTop = 0f, slantBottom = 0f;
        if (c.Char.Italic)
        {
            slantTop = (y1 - baseline) * ItalicSlant;
            slantBottom = (y0 - baseline) * ItalicSlant;
        }
        int start = vh.currentVertCount;
        Color32 col = c.Char.Color;
        vh.AddVert(new Vector3(x0 + slantTop, y1), col, new Vector4(u0, v1, 0f, 0f));
        vh.AddVert(new Vector3(x1 + slantTop, y1), col, new Vector4(u1, v1, 0f, 0f));
        vh.AddVert(new Vector3(x1 + slantBottom, y0), col, new Vector4(u1, v0, 0f, 0f));
        vh.AddVert(new Vector3(x0 + slantBottom, y0), col, new Vector4(u0, v0, 0f, 0f));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Whitespace keeps its place in the vertex stream (character k is quad k) with a zero-area quad on a clear texel.</summary>
    private static void EmptyQuad(VertexHelper vh, float pen, float baseline, Color32 col, Vector2 clear)
    {
        int start = vh.currentVertCount;
        var uv = new Vector4(clear.x, clear.y, 0f, 0f);
        var p = new Vector3(pen, baseline);
        vh.AddVert(p, col, uv);
        vh.AddVert(p, col, uv);
        vh.AddVert(p, col, uv);
        vh.AddVert(p, col, uv);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Reads the tags, measures every character from the font's units and breaks the lines.</summary>
    private static void Prepare(Text label, FontFace face, float wrapWidth)
    {
        RichText.Parse(label.text, label.supportRichText, label.fontSize, label.color, label.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic, Styled);
        Chars.Clear();
        int prevGlyph = -1, prevSize = -1;
        for (int i = 0; i < Styled.Count; i++)
        {
            StyledChar sc = Styled[i];
            float scale = face.ScaleForSize(sc.Size);
            int cp = sc.Codepoint;
            bool space = cp <= 0xFFFF && char.IsWhiteSpace((char)cp);
            int glyph = cp == '\n' ? -1 : face.GlyphIndex(cp == '\t' ? ' ' : cp);
            float advance = cp == '\n' ? 0f : face.Advance(glyph) * scale * (cp == '\t' ? 4f : 1f);
            float kern = glyph >= 0 && prevGlyph >= 0 && prevSize == sc.Size ? face.Kern(prevGlyph, glyph) * scale : 0f;
            Chars.Add(new Laid { Char = sc, Glyph = glyph, Advance = advance, KernBefore = kern, Space = space });
            prevGlyph = glyph;
            prevSize = sc.Size;
        }
        BreakLines(label, face, wrapWidth);
    }

    private static void BreakLines(Text label, FontFace face, float wrapWidth)
    {
        Lines.Clear();
        int n = Chars.Count, i = 0;
        bool wrap = !float.IsInfinity(wrapWidth);
        while (true)
        {
            int start = i, end = n, lastBreak = -1;
            float x = 0f;
            bool hardBreak = false;
            while (i < n)
            {
                Laid c = Chars[i];
                if (c.Char.Codepoint == '\n') { end = i; i++; hardBreak = true; break; }
                float w = c.KernBefore + c.Advance;
                if (wrap && i > start && !c.Space && x + w > wrapWidth + 0.001f)
                {
                    end = lastBreak >= start ? lastBreak + 1 : i;
                    // The spaces at a wrap stay on the line they end (they take no width there), so every character keeps its quad.
                    while (end < n && Chars[end].Space && Chars[end].Char.Codepoint != '\n') end++;
                    i = end;
                    break;
                }
                x += w;
                if (i + 1 < n && MayBreakAfter(c, Chars[i + 1])) lastBreak = i;
                i++;
            }
            AddLine(label, face, start, end);
            if (i >= n)
            {
                // A text ending in a line break ends with an empty line.
                if (hardBreak) AddLine(label, face, n, n);
                break;
            }
        }
    }

    private static bool MayBreakAfter(in Laid c, in Laid next)
    {
        if (c.Space) return true;
        int a = c.Char.Codepoint, b = next.Char.Codepoint;
        return (Cjk.IsWide(a) || Cjk.IsWide(b)) && !Cjk.NoBreakAfter(a) && !Cjk.NoBreakBefore(b) && !next.Space;
    }

    private static void AddLine(Text label, FontFace face, int start, int end)
    {
        int size = label.fontSize;
        if (end > start)
        {
            size = 0;
            for (int k = start; k < end; k++) size = Math.Max(size, Chars[k].Char.Size);
        }
        float scale = face.ScaleForSize(size);
        float width = 0f;
        int lastInk = end - 1;
        while (lastInk >= start && Chars[lastInk].Space) lastInk--;
        for (int k = start; k <= lastInk; k++) width += Chars[k].KernBefore + Chars[k].Advance;
        Lines.Add(new Line
        {
            Start = start,
            End = end,
            Width = width,
            Ascent = face.Ascent * scale,
            Drop = -face.Descent * scale,
            Height = (face.Ascent - face.Descent + face.LineGap) * scale * label.lineSpacing,
        });
    }
}
