using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// A built loft: <see cref="Rings"/> × <see cref="Columns"/> vertices (the last column repeats the first, so the
/// texture can wrap), smooth normals that ignore that seam and the points at the ends, per-ring bone shares, and
/// where each ring lies along the surface (0 to 1).
/// </summary>
public sealed class LoftGrid
{
    public LoftGrid(LoftPart part, IReadOnlyList<(Station Ring, Vector3 Tangent)> rings)
    {
        Part = part;
        Rings = rings.Count;
        Columns = part.Sides + 1;
        Positions = new Vector3[Rings * Columns];
        RingBones = new (int Bone, float Weight)[Rings][];
        Along = new float[Rings];
        for (int r = 0; r < Rings; r++)
        {
            (Station s, Vector3 t) = rings[r];
            Vector3 x = (part.Side - t * Vector3.Dot(part.Side, t)).normalized;
            if (x.sqrMagnitude < 0.5f) x = Vector3.Cross(t, Vector3.up).sqrMagnitude > 1e-6f ? Vector3.Cross(Vector3.up, t).normalized : Vector3.right;
            // y = t × x makes "around then along" wind outwards, the engine's front-face order.
            Vector3 y = Vector3.Cross(t, x);
            for (int c = 0; c < Columns; c++)
            {
                float phi = MathF.Tau * (c % part.Sides) / part.Sides;
                float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                if (part.Square > 0f)
                {
                    // A superellipse: the same angles pushed out towards the corners.
                    float e = 1f - part.Square;
                    cos = MathF.CopySign(MathF.Pow(MathF.Abs(cos), e), cos);
                    sin = MathF.CopySign(MathF.Pow(MathF.Abs(sin), e), sin);
                }
                Positions[r * Columns + c] = s.Centre + x * (s.Width * cos) + y * ((sin >= 0f ? s.Up : s.Down) * sin);
            }
            RingBones[r] = s.Bones;
        }
        MeasureAlong(rings);
        Normals = ComputeNormals();
    }

    public LoftPart Part { get; }
    public int Rings { get; }
    public int Columns { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public (int Bone, float Weight)[][] RingBones { get; }

    /// <summary>Each ring's place along the surface, 0 at the start and 1 at the end, by distance over the surface.</summary>
    public float[] Along { get; }

    /// <summary>The surface's length from end to end.</summary>
    public float Length { get; private set; }

    /// <summary>The mean distance around a ring.</summary>
    public float Girth { get; private set; }

    public Vector3 At(int ring, int column) => Positions[ring * Columns + column];

    /// <summary>The two triangles of each cell, as local vertex indices in front-face order; cells squeezed to a line are left out.</summary>
    public IEnumerable<(int A, int B, int C)> Triangles()
    {
        for (int r = 0; r + 1 < Rings; r++)
        {
            for (int c = 0; c + 1 < Columns; c++)
            {
                int a = r * Columns + c, b = a + 1, cc = a + Columns, d = cc + 1;
                if (!Degenerate(a, b, cc)) yield return (a, b, cc);
                if (!Degenerate(b, d, cc)) yield return (b, d, cc);
            }
        }
    }

    /// <summary>The surface point and normal at (u around, v along), both 0 to 1, from the four vertices around it.</summary>
    public (Vector3 Position, Vector3 Normal) Sample(float u, float v)
    {
        u -= MathF.Floor(u);
        v = Math.Clamp(v, 0f, 1f);
        int r = Array.BinarySearch(Along, v);
        if (r < 0) r = ~r - 1;
        r = Math.Clamp(r, 0, Rings - 2);
        float span = Along[r + 1] - Along[r];
        float fr = span > 1e-9f ? Math.Clamp((v - Along[r]) / span, 0f, 1f) : 0f;
        float fc = u * Part.Sides;
        int c = Math.Min((int)fc, Part.Sides - 1);
        fc -= c;
        Vector3 Blend(Vector3[] a) =>
            (a[r * Columns + c] * (1f - fc) + a[r * Columns + c + 1] * fc) * (1f - fr) + (a[(r + 1) * Columns + c] * (1f - fc) + a[(r + 1) * Columns + c + 1] * fc) * fr;
        return (Blend(Positions), Blend(Normals).normalized);
    }

    private bool Degenerate(int a, int b, int c) => Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]).sqrMagnitude < 1e-14f;

    private void MeasureAlong(IReadOnlyList<(Station Ring, Vector3 Tangent)> rings)
    {
        float total = 0f, girth = 0f;
        Along[0] = 0f;
        for (int r = 0; r < Rings; r++)
        {
            Station s = rings[r].Ring;
            float radius = (s.Width + (s.Up + s.Down) * 0.5f) * 0.5f;
            girth += MathF.Tau * radius;
            if (r == 0) continue;
            Station p = rings[r - 1].Ring;
            float dr = radius - (p.Width + (p.Up + p.Down) * 0.5f) * 0.5f;
            total += MathF.Sqrt((s.Centre - p.Centre).sqrMagnitude + dr * dr);
            Along[r] = total;
        }
        for (int r = 1; r < Rings; r++) Along[r] = total > 0f ? Along[r] / total : r / (float)(Rings - 1);
        Along[^1] = 1f;
        Length = total;
        Girth = girth / Rings;
    }

    /// <summary>Area-weighted face normals summed per place: the seam column and the points at the ends count as one vertex each.</summary>
    private Vector3[] ComputeNormals()
    {
        var sum = new Vector3[Positions.Length];
        foreach ((int a, int b, int c) in Triangles())
        {
            Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            sum[Canonical(a)] += face;
            sum[Canonical(b)] += face;
            sum[Canonical(c)] += face;
        }
        var normals = new Vector3[Positions.Length];
        for (int i = 0; i < normals.Length; i++)
        {
            Vector3 n = sum[Canonical(i)];
            normals[i] = n.sqrMagnitude > 1e-20f ? n.normalized : Vector3.up;
        }
        return normals;
    }

    private int Canonical(int i)
    {
        int r = i / Columns, c = i % Columns;
        if (IsPoint(r)) return r * Columns;
        return c == Columns - 1 ? r * Columns : i;
    }

    private bool IsPoint(int ring)
    {
        Vector3 first = Positions[ring * Columns];
        for (int c = 1; c < Columns; c++) if ((Positions[ring * Columns + c] - first).sqrMagnitude > 1e-12f) return false;
        return true;
    }
}
