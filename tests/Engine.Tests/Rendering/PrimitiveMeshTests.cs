using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests : HostTest
{
    private readonly TempCatalogue _files = new();

    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void It_builds_when_it_wakes_and_puts_the_mesh_on_a_filter_it_adds()
    {
        var go = new GameObject("rock");
        var p = go.AddComponent<PrimitiveMesh>();
        Assert.Equal(1, p.BuildCount);
        MeshFilter filter = go.GetComponent<MeshFilter>()!;
        Assert.Same(p.mesh, filter.sharedMesh);
        Assert.Equal(24, p.mesh!.vertexCount);
    }

    [Fact]
    public void A_changed_setting_rebuilds_the_same_mesh_and_an_unchanged_one_does_nothing()
    {
        var p = new GameObject("ball").AddComponent<PrimitiveMesh>();
        p.shape = PrimitiveShape.Sphere;
        Mesh mesh = p.mesh!;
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
        go.SetActive(false);
        var p = go.AddComponent<PrimitiveMesh>();
        p.shape = PrimitiveShape.Cylinder;
        p.radius = 0.25f;
        p.height = 3f;
        AssertThat("nothing built while asleep", p.BuildCount == 0 && p.mesh is null);
        go.SetActive(true);
        Assert.Equal(1, p.BuildCount);
        MeshChecks.Near(new Vector3(0.25f, 1.5f, 0.25f), p.mesh!.bounds.Max, 1e-3f);
    }

    [Fact]
    public void Its_mesh_goes_with_it()
    {
        var go = new GameObject("gone");
        Mesh mesh = go.AddComponent<PrimitiveMesh>().mesh!;
        EngineObject.Destroy(go);
        Host.RunFrame();
        AssertThat("the mesh is destroyed with the component", !mesh.IsAlive);
    }

    [Fact]
    public void A_template_sets_every_field_before_the_single_build()
    {
        _files.Write("T/Tree.prefab", """
            { "name": "Tree", "components": [ { "class": "PrimitiveMesh", "shape": "Cone", "radius": 1.5, "height": 4,
              "segments": 7, "center": [0, 2, 0], "color": "#336633", "faceted": true } ] }
            """);
        var prefab = (Prefab)AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "T/Tree.prefab", typeof(Prefab)).WaitForCompletion()!;
        GameObject tree = Instantiator.Instantiate(prefab, null);
        var p = tree.GetComponent<PrimitiveMesh>()!;
        Assert.Equal(1, p.BuildCount);
        Mesh m = p.mesh!;
        Assert.Equal(m.triangles.Length, m.vertexCount);
        MeshChecks.Near(new Vector3(0f, 0f, 0f), new Vector3(0f, m.bounds.Min.y, 0f));
        MeshChecks.Near(new Vector3(0f, 4f, 0f), new Vector3(0f, m.bounds.Max.y, 0f));
        Assert.Equal(new Color32(0x33, 0x66, 0x33, 255), m.colors32![0]);
    }

    [Fact]
    public void A_measure_that_makes_no_shape_logs_the_object_and_keeps_the_last_mesh()
    {
        var parent = new GameObject("Pen");
        var go = new GameObject("Post");
        go.transform.SetParent(parent.transform);
        var p = go.AddComponent<PrimitiveMesh>();
        int vertices = p.mesh!.vertexCount;
        p.size = new Vector3(1, -2, 1);
        Assert.Contains(Log.Errors, e => e.Contains("Pen/Post") && e.Contains("size y"));
        Assert.Equal(vertices, p.mesh.vertexCount);
        Log.Clear();
    }
}
