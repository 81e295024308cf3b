using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class StaticBatchingTests : HostTest
{
    private readonly Material _stone = new(new Shader("R/FlatColor")) { name = "stone" };
    private readonly Material _leaf = new(new Shader("R/FlatColor")) { name = "leaf" };

    private static MeshRenderer Part(string name, Transform parent, Vector3 at, Material material, Color? tint = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<PrimitiveMesh>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        if (tint is Color c)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor(RenderList.AlbedoColor, c);
            r.SetPropertyBlock(block);
        }
        return r;
    }

    private static List<MeshRenderer> Batches()
    {
        var found = new List<MeshRenderer>();
        foreach (GameObject root in World.Current!.ActiveScene.GetRootGameObjects())
        {
            if (root.name == StaticBatching.BatchName) found.Add(root.GetComponent<MeshRenderer>()!);
        }
        return found;
    }

    [Fact]
    public void Still_scenery_of_one_material_becomes_one_draw_and_the_rest_stays_apart()
    {
        var scenery = new GameObject("Scenery") { isStatic = true };
        MeshRenderer a = Part("RockA", scenery.transform, new Vector3(1, 0, 0), _stone, new Color(1f, 0.5f, 0.25f, 1f));
        MeshRenderer b = Part("RockB", scenery.transform, new Vector3(3, 0, 2), _stone);
        MeshRenderer c = Part("RockC", b.transform, new Vector3(0, 1, 0), _stone);
        MeshRenderer leaf = Part("Leaf", scenery.transform, Vector3.zero, _leaf);
        MeshRenderer walkable = Part("Ground", scenery.transform, Vector3.zero, _stone);
        walkable.gameObject.AddComponent<BoxCollider>();
        MeshRenderer moving = Part("Cart", new GameObject("Yard").transform, Vector3.zero, _stone);

        Assert.Equal(3, StaticBatching.Combine(World.ActiveScene));

        AssertThat("the three plain stone parts are off and one batch draws them", !a.enabled && !b.enabled && !c.enabled && Batches().Count == 1);
        AssertThat("a lone part of its material, a collider's own renderer and a part outside still scenery keep drawing",
            leaf.enabled && walkable.enabled && moving.enabled);
        MeshRenderer batch = Batches()[0];
        Mesh merged = batch.GetComponent<MeshFilter>()!.sharedMesh!;
        Mesh one = a.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(3 * one.vertexCount, merged.vertexCount);
        Assert.Equal(3 * one.triangles.Length, merged.triangles.Length);
        Assert.Same(_stone, batch.sharedMaterial);
        // The batch lies where the parts were, and each part's colour override lives on in its vertices.
        Assert.Equal(a.transform.localToWorldMatrix.MultiplyPoint3x4(one.vertices[0]), merged.vertices[0]);
        Assert.Equal(new Color32(255, 128, 64, 255), merged.colors32![0]);
        Assert.Equal(new Color32(255, 255, 255, 255), merged.colors32![one.vertexCount]);
        Assert.Equal(c.transform.localToWorldMatrix.MultiplyPoint3x4(one.vertices[5]), merged.vertices[2 * one.vertexCount + 5]);

        var cam = new GameObject("Eye", typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.position = new Vector3(0, 1, -10);
        RenderList list = RenderList.Of(World);
        list.Build();
        AssertThat("the render list draws the batch, the leaf, the ground and the cart", list.Items.Length == 4);
    }

    [Fact]
    public void Parts_far_apart_go_into_the_batches_of_their_own_ground_squares()
    {
        var scenery = new GameObject("Scenery") { isStatic = true };
        for (int i = 0; i < 4; i++) Part("Near" + i, scenery.transform, new Vector3(i, 0, 0), _stone);
        for (int i = 0; i < 3; i++) Part("Far" + i, scenery.transform, new Vector3(StaticBatching.CellSize * 3 + i, 0, 0), _stone);
        Part("Lonely", scenery.transform, new Vector3(0, 0, StaticBatching.CellSize * 5), _stone);

        Assert.Equal(7, StaticBatching.Combine(World.ActiveScene));
        Assert.Equal(2, Batches().Count);
    }
}
