using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// One cross-section of a loft: its centre, its half width (along the part's side axis) and its half heights above
/// and below the centre line, and the bones that move it with their shares.
/// </summary>
public sealed record Station(Vector3 Centre, float Width, float Up, float Down, (int Bone, float Weight)[] Bones)
{
    /// <summary>The same station with its radii scaled.</summary>
    public Station Scaled(float width, float up, float down) => this with { Width = Width * width, Up = Up * up, Down = Down * down };
}

/// <summary>What a part's surface shows: a region of the coat (painted into the texture) or one flat colour.</summary>
public enum Surface
{
    Torso,
    Neck,
    Head,
    Muzzle,
    Chin,
    Ear,
    Leg,
    Tail,
    Wing,
    Mane,
    Eye,
    Nose,
    Shine,

    /// <summary>An extra part of one flat colour.</summary>
    Flat,
}

/// <summary>
/// A body part as a loft: rings of vertices through a line of stations, closed at both ends by rounded caps, so
/// every part is a grid of rings × columns whose texture coordinates run around (u) and along (v) it.
/// </summary>
/// <param name="Name">For messages.</param>
/// <param name="Surface">What the part shows.</param>
/// <param name="Stations">At least two.</param>
/// <param name="Sides">Columns around a ring.</param>
/// <param name="Subdivisions">Rings between two stations, counting the first.</param>
/// <param name="StartCap">Length of the rounded cap before the first station (0: a flat end, null: the first station is already a point).</param>
/// <param name="EndCap">Likewise after the last station.</param>
/// <param name="Side">The direction a ring's width runs along; its heights run across it and the centre line.</param>
/// <param name="Colour">For a part of one flat colour, the colour's name in the skin's palette (or "#rrggbb"); null for a painted part.</param>
/// <param name="Square">How boxy the rings are: 0 ellipses, towards 1 rounded squares.</param>
public sealed record LoftPart(string Name, Surface Surface, IReadOnlyList<Station> Stations, int Sides, int Subdivisions, float? StartCap, float? EndCap, Vector3 Side,
    string? Colour = null, float Square = 0f)
{
    /// <summary>Rings of each rounded cap.</summary>
    public int CapRings { get; init; } = 3;

    /// <summary>
    /// The same part with about half the columns and rings (at least three columns) and one ring fewer in each cap,
    /// for a lower-detail mesh: the stations, bone shares and texture coordinates stay as they are, so it wears the
    /// same coat and bends alike.
    /// </summary>
    public LoftPart Coarser() => this with
    {
        Sides = Math.Max(Math.Min(Sides, 3), Sides / 2),
        Subdivisions = Math.Max(1, Subdivisions / 2),
        CapRings = Math.Max(1, CapRings - 1),
    };

    /// <summary>
    /// The same part through every other station (the first and the last kept), for the lowest detail, seen only a
    /// few dozen pixels tall: the outline keeps its ends and middle, the bends between them go straight.
    /// </summary>
    public LoftPart Thinner()
    {
        if (Stations.Count <= 3) return this;
        var kept = new List<Station>();
        for (int i = 0; i < Stations.Count; i += 2) kept.Add(Stations[i]);
        if (Stations.Count % 2 == 0) kept.Add(Stations[^1]);
        return this with { Stations = kept };
    }

    /// <summary>Whether the part is painted from the coat texture (else it is one flat colour).</summary>
    public bool IsCoat => Colour is null;

    /// <summary>The part's rings and vertices.</summary>
    public LoftGrid Build()
    {
        if (Stations.Count < 2) throw new InvalidOperationException($"part '{Name}' needs two stations");
        var rings = new List<Station>();
        for (int i = 0; i + 1 < Stations.Count; i++)
        {
            for (int k = 0; k < Subdivisions; k++) rings.Add(Between(i, k / (float)Subdivisions));
        }
        rings.Add(Stations[^1]);
        Vector3[] tangents = Tangents(rings);
        var all = new List<(Station Ring, Vector3 Tangent)>();
        if (StartCap is float sc) all.AddRange(Cap(rings[0], -tangents[0], sc).Reverse().Select(r => (r, tangents[0])));
        for (int i = 0; i < rings.Count; i++) all.Add((rings[i], tangents[i]));
        if (EndCap is float ec) all.AddRange(Cap(rings[^1], tangents[^1], ec).Select(r => (r, tangents[^1])));
        return new LoftGrid(this, all);
    }

    /// <summary>A station between station i and the next: the centre on a smooth curve, radii eased, shares blended.</summary>
    private Station Between(int i, float t)
    {
        if (t == 0f) return Stations[i];
        Station a = Stations[i], b = Stations[i + 1];
        Vector3 p0 = i > 0 ? Stations[i - 1].Centre : a.Centre * 2f - b.Centre;
        Vector3 p3 = i + 2 < Stations.Count ? Stations[i + 2].Centre : b.Centre * 2f - a.Centre;
        Vector3 centre = CatmullRom(p0, a.Centre, b.Centre, p3, t);
        float e = t * t * (3f - 2f * t);
        return new Station(centre, Lerp(a.Width, b.Width, e), Lerp(a.Up, b.Up, e), Lerp(a.Down, b.Down, e), Mix(a.Bones, b.Bones, t));
    }

    /// <summary>Rings of a rounded cap beyond <paramref name="edge"/>, outwards, ending in a point.</summary>
    private IEnumerable<Station> Cap(Station edge, Vector3 outward, float length)
    {
        for (int k = 1; k <= CapRings; k++)
        {
            float angle = MathF.PI * 0.5f * k / CapRings;
            float scale = k == CapRings ? 0f : MathF.Cos(angle);
            yield return new Station(edge.Centre + outward * (length * MathF.Sin(angle)), edge.Width * scale, edge.Up * scale, edge.Down * scale, edge.Bones);
        }
    }

    private static Vector3[] Tangents(List<Station> rings)
    {
        var t = new Vector3[rings.Count];
        for (int i = 0; i < rings.Count; i++)
        {
            Vector3 d = rings[Math.Min(i + 1, rings.Count - 1)].Centre - rings[Math.Max(i - 1, 0)].Centre;
            t[i] = d.sqrMagnitude > 1e-12f ? d.normalized : (i > 0 ? t[i - 1] : Vector3.forward);
        }
        return t;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (p1 * 2f + (p2 - p0) * t + (p0 * 2f - p1 * 5f + p2 * 4f - p3) * t2 + (p1 * 3f - p0 - p2 * 3f + p3) * t3) * 0.5f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static (int Bone, float Weight)[] Mix((int Bone, float Weight)[] a, (int Bone, float Weight)[] b, float t)
    {
        var sum = new Dictionary<int, float>();
        foreach ((int bone, float w) in a) sum[bone] = sum.GetValueOrDefault(bone) + w * (1f - t);
        foreach ((int bone, float w) in b) sum[bone] = sum.GetValueOrDefault(bone) + w * t;
        return sum.Where(kv => kv.Value > 1e-4f).Select(kv => (kv.Key, kv.Value)).ToArray();
    }
}
