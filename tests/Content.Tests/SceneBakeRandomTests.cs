/*
 * Bakes fifteen generated scenes and checks that the paths found on each mesh never leave its
 * ground polygons. RandomScene writes the scene as JSON, BakeFixture bakes it, and the mesh is
 * read back from the baked bytes and queried between random pairs of points. Covered then tests
 * sample points along the straight path against the polygons themselves, without using the query.
 * One seeded Random feeds both the scenes and the query points, so adding, removing or moving a
 * draw changes everything that follows it.
 */
using System.Globalization;
using System.Text;
using ContentBuilder;
using Engine;

namespace Content.Tests;

/// <summary>Seeded random scenes: every one bakes, passes the bake's own checks, and gives a mesh whose paths stay on it.</summary>
public class SceneBakeRandomTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point a point; a comma would break the JSON. At most
    /// three decimals are written, so 0.5 gives "0.5" and 2 gives "2".
    /// </summary>
    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string RandomScene(Random r)
    {
        // The ground is 30 by 30 units with its top at y = 0, filling the map that a halfSize of
        // 15 describes in all three settings.
        var nodes = new List<string>
        {
            """{ "name": "Ground", "layer": "Terrain", "transform": { "position": [0, -0.5, 0] }, "components": [ { "type": "BoxCollider", "size": [30, 1, 30] } ] }""",
        };
        for (int i = 0; i < 3; i++)
        {
            // A deck is 0.1 to 0.8 high and centred at half its height, so its underside rests on
            // the ground at y = 0. It turns only about y, because the bake refuses a Terrain box
            // tilted any other way.
            double h = r.Next(1, 9) * 0.1;
            nodes.Add($$"""{ "name": "Deck{{i}}", "layer": "Terrain", "transform": { "position": [{{F(r.Next(-10, 11))}}, {{F(h / 2)}}, {{F(r.Next(-10, 11))}}], "rotation": [0, {{r.Next(0, 90)}}, 0] }, "components": [ { "type": "BoxCollider", "size": [{{F(r.Next(2, 8))}}, {{F(h)}}, {{F(r.Next(2, 8))}}] } ] }""");
        }
        for (int i = 0; i < 8; i++)
        {
            // Centres stay within 13 units of the middle at y = 1. Obstacles, unlike decks, are
            // turned about all three axes.
            string pos = $"[{F(r.NextDouble() * 26 - 13)}, 1, {F(r.NextDouble() * 26 - 13)}]";
            string comp = r.Next(3) switch
            {
                0 => $$"""{ "type": "BoxCollider", "size": [{{F(0.2 + r.NextDouble() * 4)}}, 2, {{F(0.2 + r.NextDouble() * 4)}}] }""",
                1 => $$"""{ "type": "SphereCollider", "radius": {{F(0.2 + r.NextDouble() * 2)}} }""",
                _ => $$"""{ "type": "CapsuleCollider", "radius": {{F(0.2 + r.NextDouble())}}, "height": {{F(1 + r.NextDouble() * 5)}}, "direction": {{r.Next(3)}} }""",
            };
            nodes.Add($$"""{ "name": "Thing{{i}}", "layer": "Obstacle", "transform": { "position": {{pos}}, "rotation": [{{r.Next(0, 360)}}, {{r.Next(0, 360)}}, {{r.Next(0, 360)}}] }, "components": [ {{comp}} ] }""");
        }
        // The pool's box is 0.2 high and centred at y = 0, so it straddles the ground's surface.
        nodes.Add($$"""{ "name": "Pool", "layer": "Water", "transform": { "position": [{{F(r.Next(-10, 11))}}, 0, {{F(r.Next(-10, 11))}}], "rotation": [0, {{r.Next(0, 90)}}, 0] }, "components": [ { "type": "BoxCollider", "size": [3, 0.2, 2] } ] }""");
        return "{ \"roots\": [ " + string.Join(",\n", nodes) + " ] }";
    }

    /// <summary>Whether some ground polygon covers the point on the ground (within a millimetre).</summary>
    private static bool Covered(NavMesh mesh, Vector3 p)
    {
        for (int t = 0; t < mesh.TileCount; t++)
        {
            NavMeshTile tile = mesh.GetTile(t);
            for (int i = 0; i < tile.Polys.Length; i++)
            {
                // Links are polygons too but have no area that could cover a point.
                if (tile.Polys[i].Type != NavPolyType.Ground) continue;
                int n = tile.Polys[i].VertCount;
                bool inside = true;
                for (int k = 0; k < n && inside; k++)
                {
                    // The remainder joins the last vertex to the first, closing the outline.
                    Vector3 a = tile.PolyVertex(i, k), b = tile.PolyVertex(i, (k + 1) % n);
                    float len = MathF.Sqrt((b.x - a.x) * (b.x - a.x) + (b.z - a.z) * (b.z - a.z));
                    // The cross product divided by the edge's length is the signed distance of p
                    // from the edge in the xz plane. For a = (0, 0), b = (1, 0) and p = (0.5, 1)
                    // it is +1, so inside is the positive side; this relies on the winding of the
                    // vertices and on convex polygons. Height plays no part, so a point above or
                    // below a polygon counts as covered.
                    inside = ((b.x - a.x) * (p.z - a.z) - (b.z - a.z) * (p.x - a.x)) / len >= -1e-3f;
                }
                if (inside) return true;
            }
        }
        return false;
    }

    [Fact]
    public void Random_scenes_bake_pass_their_checks_and_give_paths_that_stay_on_the_mesh()
    {
        // The settings are used in turn, five rounds each. The map is 30 units wide, so the tiles
        // must divide it: 30 / 7.5 = 4, 30 / 5 = 6 and 30 / 6 = 5 per side.
        string[] settings =
        {
            """{ "halfSize": [15, 15], "tileSize": 7.5 }""",
            """{ "halfSize": [15, 15], "cellSize": 0.5, "tileSize": 5, "agentRadius": 0.6 }""",
            """{ "halfSize": [15, 15], "cellSize": 0.2, "tileSize": 6, "agentRadius": 0.35, "agentClimb": 0.15 }""",
        };
        // The fixed seed makes a failing round come back on the next run.
        var random = new Random(7311);
        var path = new uint[512];
        var pts = new Vector3[512];
        var flags = new NavStraightPathFlags[512];
        var refs = new uint[512];
        var filter = new NavQueryFilter();
        for (int round = 0; round < 15; round++)
        {
            string scene = RandomScene(random);
            SceneBakeStep.Baked baked;
            try
            {
                baked = BakeFixture.Bake(scene, settings[round % settings.Length]);
            }
            catch (InvalidDataException e)
            {
                // Rethrown with the round and the full scene text, since the scene exists nowhere
                // else and is needed to reproduce the failure.
                throw new Xunit.Sdk.XunitException($"round {round}: {e.Message}\n{scene}");
            }
            NavMesh mesh = NavMeshFile.Read(baked.Navmesh);
            Assert.True(NavMeshQuery.Create(mesh, 4096, out NavMeshQuery? q).Succeeded);
            for (int k = 0; k < 20; k++)
            {
                var a = new Vector3((float)(random.NextDouble() * 28 - 14), 0.5f, (float)(random.NextDouble() * 28 - 14));
                var b = new Vector3((float)(random.NextDouble() * 28 - 14), 0.5f, (float)(random.NextDouble() * 28 - 14));
                // A random point may fall where there is no ground within reach, such as inside a
                // large obstacle; such pairs are skipped, not failed.
                if (!q!.FindNearestPoly(a, new Vector3(1.5f, 1.5f, 1.5f), filter, out uint ra, out Vector3 pa).Succeeded) continue;
                if (!q.FindNearestPoly(b, new Vector3(1.5f, 1.5f, 1.5f), filter, out uint rb, out Vector3 pb).Succeeded) continue;
                // A partial path also counts as succeeded, so pairs without a connection are still
                // checked as far as their path goes.
                Assert.True(q.FindPath(ra, rb, pa, pb, filter, path, out int n).Succeeded);
                Assert.True(q.FindStraightPath(pa, pb, path.AsSpan(0, n), pts, flags, refs, out int c).Succeeded);
                for (int i = 1; i < c; i++)
                {
                    // Samples each leg at 0.1, 0.3, 0.5, 0.7 and 0.9 of its length, which leaves
                    // out the corners themselves.
                    for (float t = 0.1f; t < 1f; t += 0.2f)
                    {
                        Vector3 p = Vector3.Lerp(pts[i - 1], pts[i], t);
                        Assert.True(Covered(mesh, p), $"round {round}: leg {i} of the path {pa} → {pb} leaves the mesh at {p}");
                    }
                }
            }
        }
    }
}
