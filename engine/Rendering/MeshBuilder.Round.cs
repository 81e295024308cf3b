/*
 * Appends spheres, capsules, cylinders, cones and tori, centred on the origin around the y axis,
 * to a MeshData. Around supplies the angles, and a shape notes d.VertexCount before adding
 * vertices, so its indices stay right when the mesh already holds others. The sphere, capsule and
 * cylinder add rows from top to bottom and hand them to JoinRows with one radius per row. The
 * torus has no poles and joins its own grid, and Cap closes cylinder ends.
 */
namespace Engine;

public static partial class MeshBuilder
{
    /// <summary>A point on the circle around y at angle step <paramref name="i"/> of <paramref name="seg"/>.</summary>
    private static (float Cos, float Sin) Around(int i, int seg)
    {
        float a = i * 2f * MathF.PI / seg;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// A grid of latitude rows joined into bands. Rows hold seg + 1 vertices (the seam is doubled so the texture wraps);
    /// a row of radius zero is a pole, and its bands are single triangles.
    /// </summary>
    private static void JoinRows(MeshData d, int firstRow, int rows, int seg, float[] rowRadius)
    {
        int stride = seg + 1;
        for (int r = 0; r + 1 < rows; r++)
        {
            // With firstRow 10 and seg 8 the stride is 9, so band 1 joins the rows starting at 19
            // and 28.
            int top = firstRow + r * stride, bottom = top + stride;
            // The test is exact, so a caller must store a plain 0 for a pole; a merely tiny radius
            // would give quads with one collapsed edge.
            bool topPole = rowRadius[r] == 0f, bottomPole = rowRadius[r + 1] == 0f;
            for (int i = 0; i < seg; i++)
            {
                if (topPole && bottomPole) continue;
                if (topPole) d.Triangle(top + i, bottom + i, bottom + i + 1);
                else if (bottomPole) d.Triangle(top + i, bottom + i, top + i + 1);
                else d.Quad(top + i, bottom + i, bottom + i + 1, top + i + 1);
            }
        }
    }

    /// <summary>
    /// Needs rings of at least 2 to draw anything: with 1 both rows are poles and JoinRows skips
    /// the band.
    /// </summary>
    private static void AddSphere(MeshData d, float r, int seg, int rings)
    {
        int first = d.VertexCount;
        var radii = new float[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;
            // Sin(pi) in floats is not exactly 0, so the pole rows get 0 by index for JoinRows to
            // recognise them.
            float y = MathF.Cos(phi), ring = j == 0 || j == rings ? 0f : MathF.Sin(phi);
            radii[j] = ring;
            for (int i = 0; i <= seg; i++)
            {
                (float c, float s) = Around(i, seg);
                var n = new Vector3(c * ring, y, s * ring);
                if (ring == 0f) n = new Vector3(0f, y, 0f);
                d.Add(n * r, n, new Vector2((float)i / seg, 1f - (float)j / rings));
            }
        }
        JoinRows(d, first, rings + 1, seg, radii);
    }

    private static void AddCapsule(MeshData d, float r, float height, int seg, int rings)
    {
        // Half the straight part: r 0.5 and height 2 give 0.5. A height below 2r clamps to 0,
        // which leaves a sphere of radius r.
        float half = MathF.Max(0f, height * 0.5f - r);
        float total = 2f * (half + r);
        int first = d.VertexCount;
        // The equator is stored twice, once at +half and once at -half; the band between those two
        // rows is the straight wall.
        int rows = 2 * (rings + 1);
        var radii = new float[rows];
        for (int row = 0; row < rows; row++)
        {
            // Rows 0..rings: the top end from its pole to its equator; then the bottom end from its equator down.
            bool top = row <= rings;
            int j = top ? row : row - (rings + 1);
            // With rings 4, row 4 is the top equator (phi 90 degrees), and row 5 restarts at j 0
            // with the same angle.
            float phi = top ? MathF.PI * 0.5f * j / rings : MathF.PI * 0.5f * (1f + (float)j / rings);
            float ny = MathF.Cos(phi), ring = (top && j == 0) || (!top && j == rings) ? 0f : MathF.Sin(phi);
            radii[row] = ring;
            float cy = top ? half : -half;
            for (int i = 0; i <= seg; i++)
            {
                (float c, float s) = Around(i, seg);
                var n = ring == 0f ? new Vector3(0f, ny, 0f) : new Vector3(c * ring, ny, s * ring);
                Vector3 p = n * r + new Vector3(0f, cy, 0f);
                // The texture runs by height, 0 at the bottom to 1 at the top, so it is not
                // squeezed in the wall; a total of 0 would divide by zero.
                float v = total > 0f ? (p.y + total * 0.5f) / total : 0.5f;
                d.Add(p, n, new Vector2((float)i / seg, v));
            }
        }
        JoinRows(d, first, rows, seg, radii);
    }

    private static void AddCylinder(MeshData d, float r0, float r1, float height, int seg, bool topCap = true, bool bottomCap = true)
    {
        float h = height * 0.5f;
        // The side's outward normal leans up as the radius shrinks towards the top.
        float ny = r0 - r1, nr = height;
        int first = d.VertexCount;
        for (int row = 0; row < 2; row++)
        {
            float r = row == 0 ? r1 : r0, y = row == 0 ? h : -h;
            for (int i = 0; i <= seg; i++)
            {
                (float c, float s) = Around(i, seg);
                if (r == 0f)
                {
                    // An apex: one vertex per segment, with the normal of the segment's middle.
                    (c, s) = Around(2 * i + 1, 2 * seg);
                }
                // The normal is perpendicular to the side's slope: r0 1, r1 0 and height 2 give 2
                // outwards to 1 up, against a slope of -1 to 2.
                var n = new Vector3(c * nr, ny, s * nr);
                d.Add(new Vector3(c * r, y, s * r), n, new Vector2((float)i / seg, row == 0 ? 1f : 0f));
            }
        }
        JoinRows(d, first, 2, seg, new[] { r1, r0 });
        // Caps add their own vertices, so the rim keeps a hard edge; an end of radius 0 is an apex
        // and needs none.
        if (r1 > 0f && topCap) Cap(d, r1, h, up: true, seg);
        if (r0 > 0f && bottomCap) Cap(d, r0, -h, up: false, seg);
    }

    private static void Cap(MeshData d, float r, float y, bool up, int seg)
    {
        Vector3 n = up ? Vector3.up : Vector3.down;
        int centre = d.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int first = d.VertexCount;
        for (int i = 0; i < seg; i++)
        {
            (float c, float s) = Around(i, seg);
            d.Add(new Vector3(c * r, y, s * r), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        // The rim has no doubled seam, since its texture is a flat disc, so the modulo joins the
        // last corner to the first.
        for (int i = 0; i < seg; i++) d.Triangle(centre, first + i, first + (i + 1) % seg);
    }

    private static void AddTorus(MeshData d, float radius, float tube, int seg, int tubeSeg)
    {
        int first = d.VertexCount;
        for (int i = 0; i <= seg; i++)
        {
            (float c, float s) = Around(i, seg);
            var centre = new Vector3(c * radius, 0f, s * radius);
            var outward = new Vector3(c, 0f, s);
            for (int j = 0; j <= tubeSeg; j++)
            {
                (float tc, float ts) = Around(j, tubeSeg);
                Vector3 n = outward * tc + Vector3.up * ts;
                d.Add(centre + n * tube, n, new Vector2((float)i / seg, (float)j / tubeSeg));
            }
        }
        int stride = tubeSeg + 1;
        for (int i = 0; i < seg; i++)
        {
            for (int j = 0; j < tubeSeg; j++)
            {
                // Vertex b is at the same tube step as a, one step further round the ring; both
                // seams are doubled, so b + 1 needs no wrapping.
                int a = first + i * stride + j, b = a + stride;
                d.Quad(a, b, b + 1, a + 1);
            }
        }
    }
}
