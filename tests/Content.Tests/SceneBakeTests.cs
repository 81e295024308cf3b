/*
 * Bakes the yard fixture once and inspects the resulting navmesh in two ways. The path tests read
 * the mesh into a query, snap two points to polygons under a flag filter and look at the status
 * and the corridor of the path between them. The clearance test spreads sample points over the
 * ground polygons and compares them with obstacle positions written out by hand, so a change to
 * the yard's layout has to be repeated here.
 */
using ContentBuilder;
using Engine;
using Tessara;

namespace Content.Tests;

/// <summary>What the bake makes of the yard fixture, checked with the runtime's own readers and queries.</summary>
public class SceneBakeTests
{
    /// <summary>
    /// Baked on first use and shared by the tests, which only read it. If the bake throws, Lazy
    /// keeps the exception and every later use throws it again.
    /// </summary>
    private static readonly Lazy<SceneBakeStep.Baked> Yard = new(() => BakeFixture.Bake("Yard"));
    private static readonly Vector3 Ext = new(1.5f, 1.5f, 1.5f);

    /// <summary>
    /// Reads the mesh anew on each call, so no test sees another's mesh or query.
    /// </summary>
    private static NavMeshQuery Query(out NavMesh mesh)
    {
        mesh = NavMeshFile.Read(Yard.Value.Navmesh);
        Assert.True(NavMeshQuery.Create(mesh, 4096, out NavMeshQuery? q).Succeeded);
        return q!;
    }

    /// <summary>
    /// Splits the flags by byte: a low bit that is set becomes one to include, a high bit that is
    /// not set becomes one to exclude. A value of 0x0103 would give include 0x0003 and exclude
    /// 0xFE00, so polygons with a high flag are left out unless that flag is asked for.
    /// </summary>
    private static NavQueryFilter For(NAV_FLAG_TYPE f) => new() { IncludeFlags = (ushort)((ushort)f & 0xFF), ExcludeFlags = (ushort)(~(ushort)f & 0xFF00) };

    /// <summary>
    /// Both ends are snapped to their nearest polygon first, with asserts of their own, so a
    /// missing polygon is not mistaken for a missing path. The corridor is cut to the n polygons
    /// that FindPath wrote.
    /// </summary>
    private static NavStatus PathStatus(NavMeshQuery q, Vector3 from, Vector3 to, NAV_FLAG_TYPE flags, out uint[] corridor)
    {
        NavQueryFilter f = For(flags);
        Assert.True(q.FindNearestPoly(from, Ext, f, out uint a, out Vector3 pa).Succeeded, $"nothing near {from}");
        Assert.True(q.FindNearestPoly(to, Ext, f, out uint b, out Vector3 pb).Succeeded, $"nothing near {to}");
        var path = new uint[512];
        NavStatus s = q.FindPath(a, b, pa, pb, f, path, out int n);
        corridor = path[..n];
        return s;
    }

    [Theory]
    [InlineData(-17f, 0f, 0f, 17f, 0f, 0f, NAV_FLAG_TYPE.DEFAULT, true)]
    [InlineData(-17f, 0f, -17f, -12f, 0.2f, -12f, NAV_FLAG_TYPE.DEFAULT, true)]
    [InlineData(0f, 0f, 0f, 12f, 0.5f, -12f, NAV_FLAG_TYPE.DEFAULT, true)]
    [InlineData(0f, 0f, 0f, -15f, 0f, 15f, NAV_FLAG_TYPE.SCENE_PRESET_FLY, true)]
    [InlineData(0f, 0f, 0f, 14f, 0f, 14f, NAV_FLAG_TYPE.DEFAULT, false)]
    [InlineData(-17f, 0f, 8f, 17f, 0f, -17f, NAV_FLAG_TYPE.DEFAULT, true)]
    public void Baked_ground_connects_where_the_yard_is_open_and_not_into_the_closed_pen(float fx, float fy, float fz, float tx, float ty, float tz, NAV_FLAG_TYPE flags, bool connected)
    {
        NavMeshQuery q = Query(out _);

        NavStatus s = PathStatus(q, new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), flags, out _);

        Assert.True(s.Succeeded);
        // An unreachable goal still gives a successful status with a path part of the way, so only
        // the PartialResult flag tells the two outcomes apart.
        Assert.Equal(!connected, s.Has(NavStatus.PartialResult));
    }

    [Fact]
    public void The_platform_is_reached_only_over_its_link_and_the_flight_zone_only_by_asking_for_it()
    {
        NavMeshQuery q = Query(out NavMesh mesh);

        PathStatus(q, new Vector3(0, 0, 0), new Vector3(12, 0.5f, -12), NAV_FLAG_TYPE.DEFAULT, out uint[] toPlatform);
        // The same point is found with SCENE_PRESET_FLY in the theory above, so a miss here is the
        // filter's doing and not a hole in the mesh.
        bool nearFlightZone = q.FindNearestPoly(new Vector3(-15, 0, 15), Ext, For(NAV_FLAG_TYPE.DEFAULT), out _, out _).Succeeded;

        // Exactly one link in the corridor: none would mean the platform is joined to the ground
        // directly.
        Assert.Single(toPlatform, mesh.IsOffMeshConnection);
        Assert.False(nearFlightZone);
    }

    [Fact]
    public void No_point_of_any_polygon_lies_on_an_obstacle_or_within_reach_of_the_pens_walls()
    {
        NavMesh mesh = NavMeshFile.Read(Yard.Value.Navmesh);
        // The yard's obstacles as the fixture places them: the clearance left is the radius less half a cell's diagonal and the edge error.
        const double clearance = 0.5 - 0.177 - 0.25;
        // The clearance comes to 0.073, so a sample may come no nearer than that to an obstacle's
        // outline. The checks below look only at x and z.
        var crate = Quaternion.Euler(0, 30, 0);
        int sampled = 0;
        foreach (Vector3 p in SamplePoints(mesh))
        {
            sampled++;
            // Moves the point into the crate's own frame, undoing its 30 degree turn, where the
            // crate is a plain square reaching 2 units each way from its centre.
            Vector3 local = Quaternion.Inverse(crate) * (p - new Vector3(5, 0, 0));
            Assert.False(Math.Abs(local.x) < 2 + clearance && Math.Abs(local.z) < 2 + clearance, $"{p} on the crate");
            Assert.False(Dist(p, -5, -5) < 1 + clearance, $"{p} on the rock");
            Assert.False(Dist(p, -6, 6) < 0.5 + clearance, $"{p} on the tree");
            bool inPenBox = Math.Abs(p.x - 14) < 3.2 + clearance && Math.Abs(p.z - 14) < 3.2 + clearance;
            bool inPenYard = Math.Abs(p.x - 14) < 2.8 - clearance && Math.Abs(p.z - 14) < 2.8 - clearance;
            // The walls fill the ring between 2.8 and 3.2 units from the pen's centre, widened by
            // the clearance to 2.727 and 3.273. Ground inside the closed yard is allowed, so only
            // points in the ring fail.
            Assert.False(inPenBox && !inPenYard, $"{p} on the pen's walls");
            Assert.False(p.x > -4 - clearance && p.x < 4 + clearance && p.z > -17 - clearance && p.z < -13 + clearance, $"{p} in the pond");
        }
        // Without this, a mesh with no ground polygons would pass, since the loop would check
        // nothing.
        Assert.True(sampled > 1000);
    }

    private static double Dist(Vector3 p, double x, double z) => Math.Sqrt((p.x - x) * (p.x - x) + (p.z - z) * (p.z - z));

    /// <summary>Points spread over every ground polygon: its vertices pulled a little inwards, and points of its fan triangles.</summary>
    internal static IEnumerable<Vector3> SamplePoints(NavMesh mesh)
    {
        for (int t = 0; t < mesh.TileCount; t++)
        {
            NavMeshTile tile = mesh.GetTile(t);
            for (int i = 0; i < tile.Polys.Length; i++)
            {
                if (tile.Polys[i].Type != NavPolyType.Ground) continue;
                int n = tile.Polys[i].VertCount;
                // The mean of the vertices lies inside a convex polygon, so the triangles from it
                // to each edge cover the polygon exactly.
                Vector3 c = Vector3.zero;
                for (int k = 0; k < n; k++) c += tile.PolyVertex(i, k);
                c /= n;
                yield return c;
                for (int k = 0; k < n; k++)
                {
                    Vector3 a = tile.PolyVertex(i, k), b = tile.PolyVertex(i, (k + 1) % n);
                    // A sample takes weight u from a, w from b and the rest from c, and u + w < 1
                    // keeps it inside the triangle. With u = 0.8 and w = 0.05 it lies close to the
                    // corner a.
                    for (float u = 0.05f; u < 1f; u += 0.15f)
                    {
                        for (float w = 0.05f; u + w < 1f; w += 0.15f) yield return c + (a - c) * u + (b - c) * w;
                    }
                }
            }
        }
    }
}
