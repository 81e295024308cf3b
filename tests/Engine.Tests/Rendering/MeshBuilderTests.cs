/*
 * Checks the meshes that MeshBuilder makes: their counts, bounds, normals, winding, colours,
 * jitter and open ends. Some tests call the shape methods directly, many of them through Make,
 * which turns a test name into a mesh; others fill a PrimitiveSettings and pass it to Build, which
 * writes into a mesh the caller owns. The geometric comparisons lean on MeshChecks, where a
 * triangle's outward side is the cross product of its edges.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class MeshBuilderTests : HostTest
{
    /// <summary>
    /// The counts follow from the grids. Round shapes repeat their first column to close the seam,
    /// so 8 segments take 9 vertices a row: the sphere has 9 × 5 = 45. Its two pole rings give 8
    /// triangles each and its two middle rings 16 each, 48 in all. The capsule has 6 rows, so 2 × 8
    /// + 3 × 16 = 64 triangles. Each cylinder cap is a centre and 8 rim vertices, and a box has 4
    /// vertices for each of its 6 faces.
    /// </summary>
    public static TheoryData<string, int, int, float[]> Shapes => new()
    {
        // name, vertices, triangles, bounds min and max (x, y, z, x, y, z)
        { "box 2x4x6", 24, 12, new[] { -1f, -2f, -3f, 1f, 2f, 3f } },
        { "sphere r2 8x4", 9 * 5, 2 * 8 * 3, new[] { -2f, -2f, -2f, 2f, 2f, 2f } },
        { "capsule r1 h4 8x2", 9 * 6, 8 * 8, new[] { -1f, -2f, -1f, 1f, 2f, 1f } },
        { "cylinder r1 h2 8", 18 + 18, 16 + 16, new[] { -1f, -1f, -1f, 1f, 1f, 1f } },
        { "cone r1 h3 8", 18 + 9, 8 + 8, new[] { -1f, -1.5f, -1f, 1f, 1.5f, 1f } },
        { "plane 4x2 in 4x2", 5 * 3, 4 * 2 * 2, new[] { -2f, 0f, -1f, 2f, 0f, 1f } },
        { "torus R2 r0.5 8x4", 9 * 5, 8 * 4 * 2, new[] { -2.5f, -0.5f, -2.5f, 2.5f, 0.5f, 2.5f } },
        { "disc r3 8", 9, 8, new[] { -3f, 0f, -3f, 3f, 0f, 3f } },
    };

    /// <summary>
    /// The names are keys shared with Shapes and the convex test's rows and must match letter for
    /// letter; an unknown one throws, so a new shape needs an entry here as well as a row.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box 2x4x6" => MeshBuilder.Box(new Vector3(2, 4, 6)),
        "sphere r2 8x4" => MeshBuilder.Sphere(2f, 8, 4),
        "capsule r1 h4 8x2" => MeshBuilder.Capsule(1f, 4f, 8, 2),
        "cylinder r1 h2 8" => MeshBuilder.Cylinder(1f, 2f, 8),
        "cone r1 h3 8" => MeshBuilder.Cone(1f, 3f, 8),
        "plane 4x2 in 4x2" => MeshBuilder.Plane(new Vector2(4, 2), 4, 2),
        "torus R2 r0.5 8x4" => MeshBuilder.Torus(2f, 0.5f, 8, 4),
        "disc r3 8" => MeshBuilder.Disc(3f, 8),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_has_its_counts_its_bounds_unit_normals_and_consistent_winding(string name, int vertices, int triangles, float[] b)
    {
        Mesh m = Make(name);
        Assert.Equal(vertices, m.vertexCount);
        Assert.Equal(triangles, m.triangles.Length / 3);
        MeshChecks.Near(new Vector3(b[0], b[1], b[2]), m.bounds.Min, 2e-3f);
        MeshChecks.Near(new Vector3(b[3], b[4], b[5]), m.bounds.Max, 2e-3f);
        Assert.Equal(vertices, m.uv!.Length);
        Assert.All(m.uv, uv => Assert.True(uv.x is >= 0f and <= 1f && uv.y is >= 0f and <= 1f, $"uv {uv} outside 0..1"));
        MeshChecks.NormalsAreUnitAndAgreeWithWinding(m);
        // No colour was asked for, so the mesh carries no colour array at all, not a white one.
        Assert.Null(m.colors32);
    }

    [Theory]
    [InlineData("box 2x4x6")]
    [InlineData("sphere r2 8x4")]
    [InlineData("capsule r1 h4 8x2")]
    [InlineData("cylinder r1 h2 8")]
    [InlineData("cone r1 h3 8")]
    public void Convex_shapes_face_outwards_from_their_centre(string name)
    {
        Mesh m = Make(name);
        // These shapes are built around the origin, so one fixed inside point serves for every
        // triangle.
        MeshChecks.FacesPointAwayFrom(m, _ => Vector3.zero);
        // The normals themselves point out too.
        for (int i = 0; i < m.vertexCount; i++)
        {
            // With the centre at the origin, a vertex's position is also its direction from the
            // centre, so a positive dot product means the normal points out.
            Assert.True(Vector3.Dot(m.normals![i], m.vertices[i]) > 0f, $"{name}: normal {i} points in");
        }
    }

    [Fact]
    public void A_torus_faces_away_from_the_middle_of_its_tube_and_flat_shapes_face_up()
    {
        Mesh torus = MeshBuilder.Torus(2f, 0.5f, 16, 8);
        // A torus is not convex, so the inside point depends on the triangle: the nearest point on
        // the ring of radius 2. A centroid at (2.4, 0.1, 0) gives (2, 0, 0), and the face must
        // point along (0.4, 0.1, 0).
        MeshChecks.FacesPointAwayFrom(torus, p =>
        {
            var flat = new Vector3(p.x, 0f, p.z);
            return flat.normalized * 2f;
        });
        foreach (Mesh flat in new[] { MeshBuilder.Plane(new Vector2(3, 3), 3, 3), MeshBuilder.Disc(1f, 12) })
        {
            for (int i = 0; i < flat.triangles.Length; i += 3) Assert.True(MeshChecks.FaceNormal(flat, i).y > 0f, $"{flat.name} triangle faces down");
        }
    }

    [Fact]
    public void A_tapered_cylinder_leans_its_side_normals_up_and_a_colour_paints_every_vertex()
    {
        // The radius shrinks by 0.5 over a height of 2, a slope of 0.25, which tilts the side
        // normals to a y of about 0.24, well clear of the 0.1 asked for below.
        Mesh m = MeshBuilder.Cylinder(1f, 2f, 8, topRadius: 0.5f, color: new Color(1f, 0f, 0f));
        MeshChecks.NormalsAreUnitAndAgreeWithWinding(m);
        // Side vertices are the first 2 × 9; their normals all lean up as the radius shrinks upwards.
        for (int i = 0; i < 18; i++) Assert.True(m.normals![i].y > 0.1f, $"side normal {i} does not lean up");
        Assert.All(m.colors32!, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
    }

    [Fact]
    public void Faceted_shapes_have_three_vertices_a_triangle_and_the_face_normal_on_each()
    {
        var settings = new PrimitiveSettings { Shape = PrimitiveShape.Sphere, Radius = 1f, Segments = 6, Rings = 4, Faceted = true, Color = Color.white };
        var m = new Mesh();
        MeshBuilder.Build(settings, m);
        // No vertex is shared between triangles, so there are as many vertices as indices.
        Assert.Equal(m.triangles.Length, m.vertexCount);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            // The cross product's length grows with the triangle's area, so it is normalized
            // before it is compared with unit normals.
            Vector3 face = MeshChecks.FaceNormal(m, i).normalized;
            for (int k = 0; k < 3; k++) MeshChecks.Near(face, m.normals![m.triangles[i + k]]);
        }
        MeshChecks.FacesPointAwayFrom(m, _ => Vector3.zero);
    }

    [Fact]
    public void Shape_jitter_is_repeatable_and_keeps_the_seam_of_a_sphere_closed()
    {
        var settings = new PrimitiveSettings { Shape = PrimitiveShape.Sphere, Radius = 1f, Segments = 8, Rings = 6, ShapeJitter = 0.2f, Seed = 5, Color = Color.white };
        Mesh a = new(), b = new();
        MeshBuilder.Build(settings, a);
        MeshBuilder.Build(settings, b);
        Assert.Equal(a.vertices, b.vertices);
        // At least one vertex must have left the unit sphere by more than 0.01; without this the
        // test would also pass if the jitter did nothing.
        Assert.Contains(a.vertices, v => MathF.Abs(v.magnitude - 1f) > 0.01f);
        // Row j has vertices j*9 .. j*9+8; the first and last of a row are the same place.
        for (int j = 0; j <= 6; j++) MeshChecks.Near(a.vertices[j * 9], a.vertices[j * 9 + 8]);
        // Only the seed changes, so a difference in the vertices can come from nothing else.
        settings.Seed = 6;
        MeshBuilder.Build(settings, b);
        Assert.NotEqual(a.vertices, b.vertices);
    }

    /// <summary>
    /// Radius and size x are both -1 in both rows; the error has to name the measure that the row's
    /// shape is made from.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Sphere, "radius")]
    [InlineData(PrimitiveShape.Box, "size x")]
    public void A_negative_measure_is_refused_with_its_name(PrimitiveShape shape, string named)
    {
        var settings = new PrimitiveSettings { Shape = shape, Radius = -1f, Size = new Vector3(-1, 1, 1) };
        var e = Assert.Throws<ArgumentException>(() => MeshBuilder.Build(settings, new Mesh()));
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// The expected counts are the closed shape less its caps. A box loses 2 of its 12 triangles
    /// for each open end; a cylinder of 8 segments has 16 on its side and 8 in each cap; a cone
    /// without its base keeps its 8 side triangles.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, true, false, 10)]
    [InlineData(PrimitiveShape.Box, true, true, 8)]
    [InlineData(PrimitiveShape.Cylinder, true, false, 16 + 8)]
    [InlineData(PrimitiveShape.Cylinder, true, true, 16)]
    [InlineData(PrimitiveShape.Cone, true, false, 8)]
    [InlineData(PrimitiveShape.Cylinder, false, true, 16 + 8)]
    public void Open_ends_leave_out_only_their_caps_and_every_other_face_stays_as_it_was(PrimitiveShape shape, bool openBottom, bool openTop, int triangles)
    {
        // Faceting gives each face its own normal, and colour jitter with a fixed seed varies the
        // shades, so a kept face whose shade changed is noticed too. The negative TopRadius is not
        // refused as a negative Radius is.
        var closed = new PrimitiveSettings { Shape = shape, Size = new Vector3(1, 2, 1), Radius = 1f, Height = 2f, TopRadius = -1f, Segments = 8, Faceted = true, Color = Color.white, ColorJitter = 0.1f, Seed = 3 };
        // The comparison relies on this assignment making a copy: closed is built only after the
        // flags below are set, and it must still have its caps.
        PrimitiveSettings open = closed;
        open.OpenBottom = openBottom;
        open.OpenTop = openTop;
        Mesh whole = new(), cut = new();
        MeshBuilder.Build(closed, whole);
        MeshBuilder.Build(open, cut);
        Assert.Equal(triangles, cut.triangles.Length / 3);
        var kept = new HashSet<string>();
        for (int i = 0; i < whole.triangles.Length; i += 3) kept.Add(Key(whole, i));
        for (int i = 0; i < cut.triangles.Length; i += 3)
        {
            Assert.Contains(Key(cut, i), kept);
            // A cap's normal is straight up or down, so y is 1 or -1; side faces stay inside the
            // 0.99 limits.
            float ny = MeshChecks.FaceNormal(cut, i).normalized.y;
            if (openBottom) Assert.True(ny > -0.99f, $"{shape}: a bottom face is left");
            if (openTop) Assert.True(ny < 0.99f, $"{shape}: a top face is left");
        }

        // A face's corners, normal and colour, to the millimetre.
        static string Key(Mesh m, int i)
        {
            var parts = new List<string>();
            for (int k = 0; k < 3; k++)
            {
                int v = m.triangles[i + k];
                Vector3 p = m.vertices[v], n = m.normals![v];
                parts.Add($"{p.x:F3},{p.y:F3},{p.z:F3}/{n.x:F2},{n.y:F2},{n.z:F2}/{m.colors32![v].r}");
            }
            // The corners keep their index order, so a face wound the other way gives a different
            // key and is not found among the kept ones.
            return string.Join(" ", parts);
        }
    }

    [Fact]
    public void Rebuilding_into_a_mesh_moves_its_version_and_its_cached_bounds()
    {
        var m = new Mesh();
        MeshBuilder.Build(new PrimitiveSettings { Shape = PrimitiveShape.Box, Size = Vector3.one }, m);
        int v = m.Version;
        // Reading the bounds here also fills their cache, so the checks after the second build
        // would catch a stale value.
        MeshChecks.Near(new Vector3(0.5f, 0.5f, 0.5f), m.bounds.Max);
        MeshBuilder.Build(new PrimitiveSettings { Shape = PrimitiveShape.Box, Size = new Vector3(4, 4, 4), Center = new Vector3(0, 2, 0) }, m);
        Assert.True(m.Version > v);
        // A size of 4 reaches 2 either way from the centre, and the centre is at y = 2, so the top
        // is at 4.
        MeshChecks.Near(new Vector3(2f, 4f, 2f), m.bounds.Max);
        MeshChecks.Near(new Vector3(0f, 2f, 0f), m.boundsCenter);
    }
}
