/*
 * Turns the image's settings into quads whenever its mesh is populated. OnPopulateMesh clears the
 * helper, then picks a builder by image type; without a sprite it hands over to the base class.
 * Simple images use DrawingRect for their area, while sliced and tiled ones work on the full
 * rectangle and scale sprite pixels by the pixels per unit. These builders emit their geometry
 * through Quad, which appends to what the helper holds.
 */
namespace Engine;

public partial class Image
{
    /// <summary>More tiles than this are not drawn: a tiny sprite over a huge rectangle would flood the mesh.</summary>
    private const int MaxTiles = 16384;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Sprite? s = activeSprite;
        if (s is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        switch (_type)
        {
            // A sliced image whose sprite has no border fails this guard and falls through to the
            // default, a plain stretched quad.
            case Type.Sliced when hasBorder:
                Sliced(vh, s);
                break;
            case Type.Tiled:
                Tiled(vh, s);
                break;
            case Type.Filled:
                Filled(vh, s);
                break;
            default:
                Quad(vh, DrawingRect(s), s.uvRect, color);
                break;
        }
    }

    /// <summary>The rectangle, or with <see cref="preserveAspect"/> the largest part of it with the sprite's aspect, placed about the pivot.</summary>
    private Rect DrawingRect(Sprite s)
    {
        Rect r = GetPixelAdjustedRect();
        // A zero height on either side would make a ratio meaningless, so the rectangle is then
        // used as it is.
        if (!_preserveAspect || s.rect.height <= 0f || r.height == 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height;
        float rectRatio = r.width / r.height;
        Vector2 pivot = rectTransform.pivot;
        // The sprite is relatively wider, so the width stays and the height shrinks. A 2:1 sprite
        // in a 100 by 100 rectangle becomes 50 high, and a pivot of 0.5 moves it up by 25.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.x;
            r.width = w;
        }
        return r;
    }

    /// <summary>Adds one quad: lower-left, upper-left, upper-right, lower-right.</summary>
    private static void Quad(VertexHelper vh, Rect r, Rect uv, Color32 c)
    {
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(r.x, r.y), c, new Vector4(uv.x, uv.y, 0f, 0f));
        vh.AddVert(new Vector3(r.x, r.y + r.height), c, new Vector4(uv.x, uv.y + uv.height, 0f, 0f));
        vh.AddVert(new Vector3(r.x + r.width, r.y + r.height), c, new Vector4(uv.x + uv.width, uv.y + uv.height, 0f, 0f));
        vh.AddVert(new Vector3(r.x + r.width, r.y), c, new Vector4(uv.x + uv.width, uv.y, 0f, 0f));
        // Both triangles run clockwise with y up and share the diagonal from lower-left to
        // upper-right.
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Nine cells: the corners keep their size, the edges stretch along, the centre both ways.</summary>
    private void Sliced(VertexHelper vh, Sprite s)
    {
        Rect r = GetPixelAdjustedRect();
        // Borders are in sprite pixels; at a value of 2, a 20 pixel border takes 10 units.
        float ppu = pixelsPerUnit * _ppuMultiplier;
        Vector4 b = s.border;
        float left = b.x / ppu, bottom = b.y / ppu, right = b.z / ppu, top = b.w / ppu;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (left + right > MathF.Abs(r.width) && left + right > 0f)
        {
            // Borders of 30 and 30 in a width of 40 scale by 40/60 to 20 each, leaving a middle
            // column of no width. Without this the inner edges would cross.
            float k = MathF.Abs(r.width) / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > MathF.Abs(r.height) && bottom + top > 0f)
        {
            float k = MathF.Abs(r.height) / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = stackalloc float[] { r.x, r.x + left, r.x + r.width - right, r.x + r.width };
        Span<float> ys = stackalloc float[] { r.y, r.y + bottom, r.y + r.height - top, r.y + r.height };
        Texture2D tex = s.texture;
        Rect px = s.rect;
        // Texture cuts use the unscaled pixel borders, so shrunken corners still show their whole
        // artwork. The border's components are left, bottom, right and top.
        Span<float> us = stackalloc float[] { px.x / tex.width, (px.x + b.x) / tex.width, (px.xMax - b.z) / tex.width, px.xMax / tex.width };
        Span<float> vs = stackalloc float[] { px.y / tex.height, (px.y + b.y) / tex.height, (px.yMax - b.w) / tex.height, px.yMax / tex.height };
        Color32 c = color;
        for (int ix = 0; ix < 3; ix++)
        {
            for (int iy = 0; iy < 3; iy++)
            {
                if (!_fillCenter && ix == 1 && iy == 1) continue;
                float w = xs[ix + 1] - xs[ix], h = ys[iy + 1] - ys[iy];
                // Absent borders and squeezed-out middles give empty cells, which need no
                // vertices.
                if (w == 0f || h == 0f) continue;
                Quad(vh, new Rect(xs[ix], ys[iy], w, h), Rect.MinMaxRect(us[ix], vs[iy], us[ix + 1], vs[iy + 1]), c);
            }
        }
    }

    /// <summary>The sprite repeated at its native size from the lower-left corner; the last row and column are cut (borders are not tiled separately).</summary>
    private void Tiled(VertexHelper vh, Sprite s)
    {
        Rect r = GetPixelAdjustedRect();
        float ppu = pixelsPerUnit * _ppuMultiplier;
        float tileW = s.rect.width / ppu, tileH = s.rect.height / ppu;
        Rect uv = s.uvRect;
        // Nothing is drawn for an empty or negative size, which also keeps the divisions below
        // valid.
        if (tileW <= 0f || tileH <= 0f || r.width <= 0f || r.height <= 0f) return;
        // Rounding up counts the cut tile: a width of 250 with tiles of 100 gives 3 columns, the
        // last 50 wide.
        int cols = (int)MathF.Ceiling(r.width / tileW), rows = (int)MathF.Ceiling(r.height / tileH);
        // The product is taken as a long because two large counts could overflow an int and slip
        // under the limit.
        if ((long)cols * rows > MaxTiles)
        {
            EngineLog.Warning($"Image '{name}' would need {(long)cols * rows} tiles; drawing it stretched instead.");
            Quad(vh, r, uv, color);
            return;
        }
        Color32 c = color;
        for (int y = 0; y < rows; y++)
        {
            float y0 = r.y + y * tileH, h = MathF.Min(tileH, r.yMax - y0);
            for (int x = 0; x < cols; x++)
            {
                float x0 = r.x + x * tileW, w = MathF.Min(tileW, r.xMax - x0);
                // A cut tile takes the matching share of the texture: 50 of 100 units shows the
                // left half of the sprite, at unchanged scale.
                Quad(vh, new Rect(x0, y0, w, h), new Rect(uv.x, uv.y, uv.width * w / tileW, uv.height * h / tileH), c);
            }
        }
    }
}
