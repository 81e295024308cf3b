/*
 * Builds the mesh of a partly filled image. Bar fills cut the rectangle and its texture area by
 * the same fraction and emit one quad. A partial radial fill gets its centre, start angle and
 * sweep from RadialFrame in degrees, which Filled turns into radians for RadialFan. The fan casts
 * its two edge rays with RayHit, sorts the corners between them by turning angle and takes texture
 * coordinates from UvAt.
 */
namespace Engine;

public partial class Image
{
    /// <summary>
    /// Bar fills cut the quad along one axis from their origin. Radial fills are a fan from a centre (the middle,
    /// an edge's middle or a corner) through the points where the swept angle meets the rectangle's outline; the
    /// fill grows with the angle, not the area.
    /// </summary>
    private void Filled(VertexHelper vh, Sprite s)
    {
        if (_fillAmount <= 0f) return;
        Rect r = DrawingRect(s);
        Rect uv = s.uvRect;
        Color32 c = color;
        float a = _fillAmount;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = _fillOrigin == (int)OriginHorizontal.Right;
                float w = r.width * a, uw = uv.width * a;
                // With a width of 200 and an amount of 0.25, the part is 50 wide and, from the
                // right, starts at xMax - 50. The texture area is cut on the same side, so the
                // sprite is revealed rather than squeezed.
                Rect part = fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                Rect partUv = fromRight ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height);
                Quad(vh, part, partUv, c);
                return;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = _fillOrigin == (int)OriginVertical.Top;
                float h = r.height * a, uh = uv.height * a;
                Rect part = fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                Rect partUv = fromTop ? new Rect(uv.x, uv.yMax - uh, uv.width, uh) : new Rect(uv.x, uv.y, uv.width, uh);
                Quad(vh, part, partUv, c);
                return;
            }
        }
        // Only radial methods get this far; a full one is the whole rectangle, which a single quad
        // covers without a fan.
        if (a >= 1f)
        {
            Quad(vh, r, uv, c);
            return;
        }
        RadialFrame(r, out Vector2 centre, out float startDeg, out float sweepDeg);
        // Angles grow counter-clockwise, so a clockwise fill steps through them negatively.
        float dir = _fillClockwise ? -1f : 1f;
        RadialFan(vh, r, uv, c, centre, startDeg * Mathf.Deg2Rad, sweepDeg * a * Mathf.Deg2Rad, dir);
    }

    /// <summary>The fan's centre, the angle it starts at (degrees, counter-clockwise from +x) and its full sweep.</summary>
    private void RadialFrame(Rect r, out Vector2 centre, out float startDeg, out float sweepDeg)
    {
        // The sign is opposite to the fan's direction: the start is set back from the inward
        // direction by half the sweep, so that the fill turns through the rectangle.
        float cw = _fillClockwise ? 1f : -1f;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
            {
                // The mask keeps the origin within 0 to 3, since the property accepts any integer;
                // 5 becomes 1.
                int o = _fillOrigin & 3;
                centre = o switch { 0 => new(r.xMin, r.yMin), 1 => new(r.xMin, r.yMax), 2 => new(r.xMax, r.yMax), _ => new(r.xMax, r.yMin) };
                float inward = o switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                // From the lower-left corner, inward is 45 degrees: a clockwise fill starts at 90
                // (up the left edge) and ends at 0, a counter-clockwise one starts at 0 and ends
                // at 90.
                startDeg = inward + 45f * cw;
                sweepDeg = 90f;
                return;
            }
            case FillMethod.Radial180:
            {
                int o = _fillOrigin & 3;
                centre = o switch { 0 => new(r.center.x, r.yMin), 1 => new(r.xMin, r.center.y), 2 => new(r.center.x, r.yMax), _ => new(r.xMax, r.center.y) };
                float inward = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                // From the bottom edge, a clockwise fill starts at 180, passes 90 and ends at 0.
                startDeg = inward + 90f * cw;
                sweepDeg = 180f;
                return;
            }
            default:
                centre = r.center;
                startDeg = (_fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                sweepDeg = 360f;
                return;
        }
    }

    private static void RadialFan(VertexHelper vh, Rect r, Rect uv, Color32 c, Vector2 centre, float start, float sweep, float dir)
    {
        // The outline points in sweep order: the start ray's hit, the corners inside the sweep, the end ray's hit.
        Span<Vector2> pts = stackalloc Vector2[6];
        Span<float> offsets = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        int n = 0;
        // Two ray hits and at most four corners make six points, which is the size of the buffer.
        pts[n++] = RayHit(r, centre, start);
        int cornerCount = 0;
        Span<Vector2> inside = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            Vector2 d = corners[i] - centre;
            // A quarter fill turns about a corner, which has no direction from itself and is
            // already the fan's centre.
            if (d.sqrMagnitude < 1e-8f) continue;
            // The turn from the start ray to the corner, measured the way the fill moves: with a
            // start of 90 degrees, clockwise, a corner at 45 gives 45.
            float off = WrapTau((MathF.Atan2(d.y, d.x) - start) * dir);
            // Corners on either edge ray are left out, as the ray hits already supply those points
            // and a repeat would add an empty triangle.
            if (off <= 1e-5f || off >= sweep - 1e-5f) continue;
            int j = cornerCount++;
            // An insertion sort by offset, moving both arrays in step; out of order, the fan's
            // triangles would overlap.
            while (j > 0 && offsets[j - 1] > off)
            {
                offsets[j] = offsets[j - 1];
                inside[j] = inside[j - 1];
                j--;
            }
            offsets[j] = off;
            inside[j] = corners[i];
        }
        for (int i = 0; i < cornerCount; i++) pts[n++] = inside[i];
        pts[n++] = RayHit(r, centre, start + dir * sweep);

        // Indices count from the vertices already in the helper, with the centre first and the
        // outline after it.
        int first = vh.currentVertCount;
        vh.AddVert(new Vector3(centre.x, centre.y), c, UvAt(r, uv, centre));
        for (int i = 0; i < n; i++) vh.AddVert(new Vector3(pts[i].x, pts[i].y), c, UvAt(r, uv, pts[i]));
        for (int i = 0; i < n - 1; i++)
        {
            // The same winding as the quads (clockwise with y up) whichever way the fill turns.
            if (dir < 0f) vh.AddTriangle(first, first + 1 + i, first + 2 + i);
            else vh.AddTriangle(first, first + 2 + i, first + 1 + i);
        }
    }

    /// <summary>Where the ray from <paramref name="o"/> at <paramref name="angle"/> leaves the rectangle.</summary>
    private static Vector2 RayHit(Rect r, Vector2 o, float angle)
    {
        // The ray leaves through whichever side it reaches first, hence the smaller distance. From
        // the middle of a 100 by 50 rectangle at 45 degrees, the right side is about 70.7 away and
        // the top about 35.4, so it exits at (75, 50). A nearly zero component is skipped to avoid
        // a huge or undefined quotient.
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float t = float.MaxValue;
        if (MathF.Abs(dx) > 1e-6f) t = MathF.Min(t, ((dx > 0f ? r.xMax : r.xMin) - o.x) / dx);
        if (MathF.Abs(dy) > 1e-6f) t = MathF.Min(t, ((dy > 0f ? r.yMax : r.yMin) - o.y) / dy);
        if (t == float.MaxValue || t < 0f) t = 0f;
        // Clamping removes rounding errors that would put the point just outside the outline.
        return new Vector2(Mathf.Clamp(o.x + dx * t, r.xMin, r.xMax), Mathf.Clamp(o.y + dy * t, r.yMin, r.yMax));
    }

    private static float WrapTau(float a)
    {
        const float Tau = MathF.PI * 2f;
        // The remainder keeps the sign of its operand, so a negative angle needs one more turn:
        // -90 degrees becomes 270.
        a %= Tau;
        return a < 0f ? a + Tau : a;
    }

    private static Vector4 UvAt(Rect r, Rect uv, Vector2 p)
    {
        // A point's fraction of the rectangle becomes the same fraction of the texture area; a
        // flat rectangle uses 0 instead of dividing by zero.
        float fx = r.width == 0f ? 0f : (p.x - r.x) / r.width;
        float fy = r.height == 0f ? 0f : (p.y - r.y) / r.height;
        return new Vector4(uv.x + uv.width * fx, uv.y + uv.height * fy, 0f, 0f);
    }
}
