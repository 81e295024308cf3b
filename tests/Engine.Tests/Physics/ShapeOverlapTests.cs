/*
 * Checks the overlap test for boxes, spheres and capsules in two ways: against a table of
 * hand-placed pairs, and against separate distance computations on random shapes. The table drives
 * one theory, which looks its shapes up by name and tries both argument orders. The random tests
 * compare ShapeOverlap.Test with Gjk.Distance for pairs of boxes, and with a search along the
 * capsule's segment for a box and a capsule. Another test holds Gjk.Distance itself against the
 * box's closest point. Fixed seeds repeat the same random cases on each run.
 */
using Engine;

namespace Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// Takes full side lengths and halves them, because WorldShape.Box is given half extents: a
    /// default box reaches 0.5 from its centre along each axis. Angles are in degrees, and yaw
    /// comes before pitch and roll in the parameter list though Euler takes pitch first.
    /// </summary>
    private static WorldShape Box(float x, float y, float z, float yaw = 0f, float sx = 1f, float sy = 1f, float sz = 1f, float pitch = 0f, float roll = 0f) =>
        WorldShape.Box(new Vector3(x, y, z), Quaternion.Euler(pitch, yaw, roll), new Vector3(sx, sy, sz) * 0.5f);

    private static WorldShape Sphere(float x, float y, float z, float r) => WorldShape.Sphere(new Vector3(x, y, z), r);

    /// <summary>A capsule from (x0, y0, z0) to (x1, y1, z1), the centres of its end balls.</summary>
    private static WorldShape Capsule(float x0, float y0, float z0, float x1, float y1, float z1, float r) =>
        WorldShape.Capsule(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), r);

    /// <summary>
    /// Half the square root of 2: the distance from the centre of a unit square to its corner,
    /// sqrt(0.25 + 0.25). A unit box turned 45 degrees about y reaches this far along x.
    /// </summary>
    private const float Diag = 0.70710678f;

    /// <summary>
    /// Passes on just the name and the expected answer; the test fetches the shapes from Table by
    /// that name, so a row is reported under readable text.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var d = new TheoryData<string, bool>();
        foreach (string name in Table.Keys) d.Add(name, Table[name].Expected);
        return d;
    }

    /// <summary>
    /// Many rows come in pairs just either side of contact, and exact contact counts as overlap:
    /// unit boxes with centres 1 apart give true, 1.01 apart false. A sphere centred at 0.85, 0.85
    /// is 0.35 * sqrt(2) = 0.495 from the box's edge, inside its radius of 0.5; at 0.86 it is
    /// 0.509, outside. Off the capsule's rim the centres are 0.99 or 1.018 apart, against radii
    /// that add up to 1. Keep names unique, as the indexer silently replaces an earlier row of the
    /// same name.
    /// </summary>
    private static readonly Dictionary<string, (WorldShape A, WorldShape B, bool Expected)> Table = new()
    {
        ["box/box apart"] = (Box(0, 0, 0), Box(1.01f, 0, 0), false),
        ["box/box overlapping"] = (Box(0, 0, 0), Box(0.99f, 0, 0), true),
        ["box/box touching faces"] = (Box(0, 0, 0), Box(1f, 0, 0), true),
        ["box/box touching edges"] = (Box(0, 0, 0), Box(1f, 1f, 0), true),
        ["box/box touching corners"] = (Box(0, 0, 0), Box(1f, 1f, 1f), true),
        // Turned 45 degrees about y, the box reaches 0.707 along x: the bounds overlap, the boxes do not.
        ["box/box turned, just apart"] = (Box(0, 0, 0, yaw: 45), Box(0.5f + Diag + 0.01f, 0, 0), false),
        ["box/box turned, just in"] = (Box(0, 0, 0, yaw: 45), Box(0.5f + Diag - 0.01f, 0, 0), true),
        ["box/box both turned, corner gap"] = (Box(0, 0, 0, yaw: 45), Box(2 * Diag + 0.02f, 0, 0, yaw: 45), false),
        ["box/box both turned, corners meet"] = (Box(0, 0, 0, yaw: 45), Box(2 * Diag - 0.02f, 0, 0, yaw: 45), true),
        // Only an edge-by-edge axis separates these: ridges of two tilted boxes cross with a gap between them.
        ["box/box crossed ridges, apart"] = (Box(0, 0, 0, roll: 45), Box(0, 2 * Diag + 0.02f, 0, pitch: 45), false),
        ["box/box crossed ridges, in"] = (Box(0, 0, 0, roll: 45), Box(0, 2 * Diag - 0.02f, 0, pitch: 45), true),
        ["box/box scaled long box reaches"] = (Box(0, 0, 0, sx: 4f), Box(2.4f, 0, 0), true),

        ["sphere/sphere touching"] = (Sphere(0, 0, 0, 0.5f), Sphere(1f, 0, 0, 0.5f), true),
        ["sphere/sphere apart"] = (Sphere(0, 0, 0, 0.5f), Sphere(1.01f, 0, 0, 0.5f), false),
        ["box/sphere face"] = (Box(0, 0, 0), Sphere(0.99f, 0, 0, 0.5f), true),
        ["box/sphere near a corner, in"] = (Box(0, 0, 0), Sphere(0.85f, 0.85f, 0, 0.5f), true),
        ["box/sphere near a corner, out"] = (Box(0, 0, 0), Sphere(0.86f, 0.86f, 0, 0.5f), false),
        ["box/sphere turned box"] = (Box(0, 0, 0, yaw: 45), Sphere(Diag + 0.49f, 0, 0, 0.5f), true),
        ["box/sphere turned box, out"] = (Box(0, 0, 0, yaw: 45), Sphere(Diag + 0.51f, 0, 0, 0.5f), false),

        ["sphere/capsule beside the body"] = (Capsule(0, -0.5f, 0, 0, 0.5f, 0, 0.5f), Sphere(0.99f, 0, 0, 0.5f), true),
        ["sphere/capsule touching the body"] = (Capsule(0, -0.5f, 0, 0, 0.5f, 0, 0.5f), Sphere(1f, 0, 0, 0.5f), true),
        ["sphere/capsule beside the body, apart"] = (Capsule(0, -0.5f, 0, 0, 0.5f, 0, 0.5f), Sphere(1.01f, 0, 0, 0.5f), false),
        ["sphere/capsule on the cap"] = (Capsule(0, -0.5f, 0, 0, 0.5f, 0, 0.5f), Sphere(0, 1.5f, 0, 0.5f), true),
        ["sphere/capsule over the cap, apart"] = (Capsule(0, -0.5f, 0, 0, 0.5f, 0, 0.5f), Sphere(0, 1.51f, 0, 0.5f), false),
        // Off the cap's edge: the nearest point is on the round end, not the cylinder.
        ["sphere/capsule off the cap's rim"] = (Capsule(0, -0.5f, 0, 0, 0.5f, 0, 0.5f), Sphere(0.7f, 1.2f, 0, 0.5f), true),
        ["sphere/capsule off the cap's rim, apart"] = (Capsule(0, -0.5f, 0, 0, 0.5f, 0, 0.5f), Sphere(0.72f, 1.22f, 0, 0.5f), false),

        ["capsule/capsule parallel, apart"] = (Capsule(0, -1, 0, 0, 1, 0, 0.5f), Capsule(1.01f, -1, 0, 1.01f, 1, 0, 0.5f), false),
        ["capsule/capsule parallel, touching"] = (Capsule(0, -1, 0, 0, 1, 0, 0.5f), Capsule(1f, -1, 0, 1f, 1, 0, 0.5f), true),
        ["capsule/capsule crossed"] = (Capsule(0, -1, 0, 0, 1, 0, 0.5f), Capsule(-1, 0, 0.9f, 1, 0, 0.9f, 0.5f), true),
        ["capsule/capsule crossed, apart"] = (Capsule(0, -1, 0, 0, 1, 0, 0.5f), Capsule(-1, 0, 1.01f, 1, 0, 1.01f, 0.5f), false),
        ["capsule/capsule end to end"] = (Capsule(0, -1, 0, 0, 1, 0, 0.5f), Capsule(0, 2, 0, 0, 4, 0, 0.5f), true),
        ["capsule/capsule end to end, apart"] = (Capsule(0, -1, 0, 0, 1, 0, 0.5f), Capsule(0, 2.01f, 0, 0, 4, 0, 0.5f), false),

        ["box/capsule across the top face"] = (Box(0, 0, 0), Capsule(-2, 0.99f, 0, 2, 0.99f, 0, 0.5f), true),
        ["box/capsule across the top face, apart"] = (Box(0, 0, 0), Capsule(-2, 1.01f, 0, 2, 1.01f, 0, 0.5f), false),
        // Lying along the box's top edge diagonal: the nearest point is the box's edge, 0.5 * sqrt(2) from the segment's line.
        ["box/capsule past an edge"] = (Box(0, 0, 0), Capsule(-2, 0.85f, 0.85f, 2, 0.85f, 0.85f, 0.5f), true),
        ["box/capsule past an edge, apart"] = (Box(0, 0, 0), Capsule(-2, 0.86f, 0.86f, 2, 0.86f, 0.86f, 0.5f), false),
        ["box/capsule upright beside a turned box"] = (Box(0, 0, 0, yaw: 45), Capsule(Diag + 0.49f, -1, 0, Diag + 0.49f, 1, 0, 0.5f), true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_as_the_table_says(string name, bool expected)
    {
        (WorldShape a, WorldShape b, _) = Table[name];
        Assert.Equal(expected, ShapeOverlap.Test(a, b));
        // Overlap is symmetric, so swapping the shapes must not change the answer. The table lists
        // a mixed pair in one order, and this line covers the other.
        Assert.Equal(expected, ShapeOverlap.Test(b, a));
    }

    [Fact]
    public void The_box_separating_axis_test_agrees_with_the_distance_walk_on_random_boxes()
    {
        var rng = new Random(1234);
        int checkedCases = 0;
        for (int i = 0; i < 4000; i++)
        {
            WorldShape a = RandomBox(rng), b = RandomBox(rng);
            // True means the boxes are apart, with the gap in d, so the negated result is the
            // overlap expected below. The nearest points are not needed here.
            bool apart = Gjk.Distance(a, b, out float d, out _, out _);
            // Leave out the cases too close to call in single precision.
            if (apart && d < 1e-3f) continue;
            Assert.Equal(!apart, ShapeOverlap.Test(a, b));
            checkedCases++;
        }
        // Keeps the test from passing by skipping: of the 4000 pairs, more than 3000 must really
        // have been compared.
        AssertThat("enough cases were close", checkedCases > 3000);
    }

    [Fact]
    public void The_box_and_capsule_distance_agrees_with_a_search_along_the_segment()
    {
        var rng = new Random(99);
        for (int i = 0; i < 2000; i++)
        {
            WorldShape box = RandomBox(rng);
            Vector3 p0 = RandomPoint(rng, 2f), p1 = RandomPoint(rng, 2f);
            float r = 0.1f + (float)rng.NextDouble() * 0.5f;
            WorldShape cap = WorldShape.Capsule(p0, p1, r);
            // A capsule is its segment thickened by r, so it meets the box when the bare segment
            // comes within r of it. The search measures that distance without using the overlap
            // test.
            float nearest = SearchDistance(box, p0, p1);
            // Within 0.002 of contact, rounding on either side of the comparison could tip the
            // answer, so those cases are left out.
            if (MathF.Abs(nearest - r) < 2e-3f) continue;
            Assert.Equal(nearest <= r, ShapeOverlap.Test(box, cap));
        }
    }

    [Fact]
    public void The_distance_walk_finds_the_gap_between_a_box_and_a_point()
    {
        WorldShape box = Box(0, 0, 0, yaw: 30);
        // A sphere of radius 0 stands in for a point, so the gap must equal the point's distance
        // to its closest point on the box.
        WorldShape point = Sphere(3, 0.2f, 0.1f, 0f);
        Assert.True(Gjk.Distance(box, point, out float d, out Vector3 onBox, out _));
        Vector3 expected = box.ClosestPointOnBox(new Vector3(3, 0.2f, 0.1f));
        Assert.Equal((new Vector3(3, 0.2f, 0.1f) - expected).magnitude, d, 3);
        Assert.True((onBox - expected).magnitude < 1e-3f);
    }

    /// <summary>The distance from a box to a segment by golden-section search (it is convex along the segment).</summary>
    private static float SearchDistance(WorldShape box, Vector3 p0, Vector3 p1)
    {
        float lo = 0f, hi = 1f;
        float F(float t)
        {
            Vector3 p = Vector3.LerpUnclamped(p0, p1, t);
            return (box.ClosestPointOnBox(p) - p).magnitude;
        }
        // Each step keeps 0.618 of the range, starting with 0 to 0.618 or 0.382 to 1. The distance
        // is convex, so a minimum always lies in the part kept, also on a tie, when it lies
        // between m1 and m2. Eighty steps shrink the range to the limit of float precision.
        for (int k = 0; k < 80; k++)
        {
            float m1 = lo + (hi - lo) * 0.382f, m2 = lo + (hi - lo) * 0.618f;
            if (F(m1) < F(m2)) hi = m2;
            else lo = m1;
        }
        // When the nearest point is an end of the segment, the midpoint merely closes in on it, so
        // both ends are measured exactly as well.
        return MathF.Min(F((lo + hi) * 0.5f), MathF.Min(F(0f), F(1f)));
    }

    /// <summary>
    /// Half extents run from 0.1 to 1.1, so no box is flat, and centres within 2 of the origin on
    /// each axis leave room for both overlaps and gaps. Changing the order of the draws changes the
    /// cases a seed produces.
    /// </summary>
    private static WorldShape RandomBox(Random rng)
    {
        Quaternion q = Quaternion.Euler((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f);
        var half = new Vector3(0.1f + (float)rng.NextDouble(), 0.1f + (float)rng.NextDouble(), 0.1f + (float)rng.NextDouble());
        return WorldShape.Box(RandomPoint(rng, 2f), q, half);
    }

    /// <summary>
    /// Maps each draw from 0..1 to -range..range: 0.75 with a range of 2 gives 1.
    /// </summary>
    private static Vector3 RandomPoint(Random rng, float range) =>
        new(((float)rng.NextDouble() * 2f - 1f) * range, ((float)rng.NextDouble() * 2f - 1f) * range, ((float)rng.NextDouble() * 2f - 1f) * range);

    private static void AssertThat(string description, bool condition) => Assert.True(condition, description);
}
