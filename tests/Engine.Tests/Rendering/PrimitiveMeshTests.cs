/*
 * Checks the PrimitiveMesh component, which turns its shape settings into a mesh, puts that mesh
 * on a MeshFilter and destroys it when it goes. BuildCount shows when a build happens: on waking,
 * then on each setting that really changes, but not while the object is inactive. Templates are
 * loaded from a temporary catalogue, and the colour-texture test follows the picture through the
 * render list as far as the texture coordinates.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests : HostTest
{
    private readonly TempCatalogue _files = new();

    public override void Dispose()
    {
        // The base class is disposed before the catalogue's files are removed.
        base.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void It_builds_when_it_wakes_and_puts_the_mesh_on_a_filter_it_adds()
    {
        var go = new GameObject("rock");
        var p = go.AddComponent<PrimitiveMesh>();
        // No frame has run yet: adding the component to an active object wakes it and builds at
        // once.
        Assert.Equal(1, p.BuildCount);
        MeshFilter filter = go.GetComponent<MeshFilter>()!;
        Assert.Same(p.mesh, filter.sharedMesh);
        // 24 is a box's count, 4 vertices on each of 6 faces, so this is what a component with
        // untouched settings makes.
        Assert.Equal(24, p.mesh!.vertexCount);
    }

    [Fact]
    public void A_changed_setting_rebuilds_the_same_mesh_and_an_unchanged_one_does_nothing()
    {
        var p = new GameObject("ball").AddComponent<PrimitiveMesh>();
        p.shape = PrimitiveShape.Sphere;
        Mesh mesh = p.mesh!;
        // The shape change above has already caused a build, so the counts are taken here and only
        // the radius is measured.
        int builds = p.BuildCount, version = mesh.Version;
        Step("grow the radius", () => p.radius = 2f);
        Assert.Same(mesh, p.mesh);
        Assert.Equal(builds + 1, p.BuildCount);
        Assert.True(mesh.Version > version, "the version moves so the renderer uploads again");
        MeshChecks.Near(new Vector3(2f, 2f, 2f), mesh.bounds.Max, 1e-3f);
        Step("set the same radius again", () => p.radius = 2f);
        Assert.Equal(builds + 1, p.BuildCount);
    }

    [Fact]
    public void Settings_made_before_it_wakes_build_once_when_the_object_becomes_active()
    {
        var go = new GameObject("later");
        // The object is switched off before the component is added, so the component does not wake
        // and the setters below only store values.
        go.SetActive(false);
        var p = go.AddComponent<PrimitiveMesh>();
        p.shape = PrimitiveShape.Cylinder;
        p.radius = 0.25f;
        p.height = 3f;
        AssertThat("nothing built while asleep", p.BuildCount == 0 && p.mesh is null);
        go.SetActive(true);
        Assert.Equal(1, p.BuildCount);
        // The cylinder is centred, so a height of 3 reaches up to 1.5.
        MeshChecks.Near(new Vector3(0.25f, 1.5f, 0.25f), p.mesh!.bounds.Max, 1e-3f);
    }

    [Fact]
    public void Its_mesh_goes_with_it()
    {
        var go = new GameObject("gone");
        Mesh mesh = go.AddComponent<PrimitiveMesh>().mesh!;
        EngineObject.Destroy(go);
        // The frame lets the destruction take effect before the mesh is looked at.
        Host.RunFrame();
        AssertThat("the mesh is destroyed with the component", !EngineObject.Alive(mesh));
    }

    [Fact]
    public void A_template_sets_every_field_before_the_single_build()
    {
        _files.Write("T/Tree.prefab", """
            { "name": "Tree", "components": [ { "class": "PrimitiveMesh", "shape": "Cone", "radius": 1.5, "height": 4,
              "segments": 7, "center": [0, 2, 0], "color": "#336633", "faceted": true, "openBottom": true } ] }
            """);
        var prefab = (Prefab)AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "T/Tree.prefab", typeof(Prefab)).WaitForCompletion()!;
        GameObject tree = Instantiator.Instantiate(prefab, null);
        var p = tree.GetComponent<PrimitiveMesh>()!;
        // The template sets many fields, yet only one build is counted, so they are all in place
        // before the component wakes.
        Assert.Equal(1, p.BuildCount);
        Mesh m = p.mesh!;
        Assert.Equal(m.triangles.Length, m.vertexCount);
        // Seven segments give seven side triangles; the open bottom leaves out the base.
        Assert.Equal(7, m.triangles.Length / 3);
        // Both x and z are set to zero so that only y is compared. A height of 4 around a centre
        // at y = 2 runs from 0 to 4.
        MeshChecks.Near(new Vector3(0f, 0f, 0f), new Vector3(0f, m.bounds.Min.y, 0f));
        MeshChecks.Near(new Vector3(0f, 4f, 0f), new Vector3(0f, m.bounds.Max.y, 0f));
        Assert.Equal(new Color32(0x33, 0x66, 0x33, 255), m.colors32![0]);
    }

    [Fact]
    public void A_colour_textured_plane_is_one_quad_showing_the_colour_each_grid_point_had_as_a_vertex()
    {
        var settings = new PrimitiveSettings
        {
            Shape = PrimitiveShape.Plane, Size = new Vector3(12, 0, 6), Segments = 4, Rings = 3, Center = new Vector3(1, 0, 2),
            Color = new Color(0.7f, 0.6f, 0.4f), ColorJitter = 0.2f, Seed = 9,
        };
        // This reference mesh is built while ColorTexture is still off, so it keeps every grid
        // point as a coloured vertex: 5 × 4 = 20 of them.
        var grid = new Mesh();
        MeshBuilder.Build(settings, grid);
        var go = new GameObject("Ground");
        var p = go.AddComponent<PrimitiveMesh>();
        settings.ColorTexture = true;
        p.Settings = settings;
        // The renderer comes after the component, as code may add it; the picture reaches it when the component starts.
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(new Shader("R/FlatColor"));
        var cam = new GameObject("Eye", typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.LookAt(Vector3.zero);
        Host.RunFrame();

        Mesh quad = p.mesh!;
        Assert.Equal(4, quad.vertexCount);
        Assert.Equal(2, quad.triangles.Length / 3);
        // The vertices are white so that they do not tint the picture, which now carries the
        // colours.
        Assert.All(quad.colors32!, c => Assert.Equal(new Color32(255, 255, 255, 255), c));
        Assert.Equal(grid.bounds.Min, quad.bounds.Min);
        Assert.Equal(grid.bounds.Max, quad.bounds.Max);
        Texture2D tex = p.texture!;
        Assert.Equal((5, 4), (tex.width, tex.height));
        for (int j = 0; j <= 3; j++)
        {
            // Grid rows hold 5 points, so point (i, j) is vertex j * 5 + i and texel (i, j).
            for (int i = 0; i <= 4; i++) Assert.Equal(grid.colors32![j * 5 + i], tex.GetPixel32(i, j));
        }
        // The jitter must have made at least two shades; with a flat colour the texel comparison
        // above would prove little.
        Assert.Contains(grid.colors32!, c => c != grid.colors32![0]);

        RenderList list = RenderList.Of(World);
        list.Build();
        RenderItem item = Assert.Single(list.Items.ToArray());
        Assert.Same(tex, item.MainTexture);
        // The quad's corners land on the corner texels' centres.
        Vector4 uv = item.UvScaleBias;
        // x and y of the vector scale the coordinates, z and w shift them. Across 5 texels, u runs
        // from 0.1 to 0.9, a scale of 0.8; across 4 texels, v runs from 0.125 to 0.875, a scale of
        // 0.75.
        Assert.Equal(0.5f / 5f, uv.z, 5);
        Assert.Equal(4.5f / 5f, uv.x + uv.z, 5);
        Assert.Equal(0.5f / 4f, uv.w, 5);
        Assert.Equal(3.5f / 4f, uv.y + uv.w, 5);

        Step("make it faceted, which the picture cannot show", () => p.faceted = true);
        // The grid is back with 4 × 3 cells of two triangles, 24 in all, and the texture that is
        // no longer needed has been destroyed.
        AssertThat("a faceted plane is built as its grid again and has no picture", p.mesh!.triangles.Length / 3 == 4 * 3 * 2 && p.texture is null && !EngineObject.Alive(tex));
    }

    [Fact]
    public void A_measure_that_makes_no_shape_logs_the_object_and_keeps_the_last_mesh()
    {
        var parent = new GameObject("Pen");
        var go = new GameObject("Post");
        go.transform.SetParent(parent.transform);
        var p = go.AddComponent<PrimitiveMesh>();
        int vertices = p.mesh!.vertexCount;
        // The setter itself does not throw on a bad size; the refusal goes to the log with the
        // object's path from its parent down.
        p.size = new Vector3(1, -2, 1);
        Assert.Contains(Log.Errors, e => e.Contains("Pen/Post") && e.Contains("size y"));
        Assert.Equal(vertices, p.mesh.vertexCount);
        // The error was expected, so it is taken out of the log before the test ends.
        Log.Clear();
    }
}
