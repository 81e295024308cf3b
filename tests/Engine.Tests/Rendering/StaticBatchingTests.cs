/*
 * Tests StaticBatching.Combine, which merges the renderers of still scenery into shared batch
 * objects. Each test builds parts with Part under a parent marked isStatic, calls Combine on the
 * active scene, and checks its result, which counts merged parts and not batches. Batches then
 * collects the merged renderers from the scene's roots, so their meshes can be compared with the
 * source meshes. Parts must be fully set up before Combine runs, because shape, material, collider
 * and position decide where each one goes.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class StaticBatchingTests : HostTest
{
    private readonly Material _stone = new(new Shader("R/FlatColor")) { name = "stone" };
    private readonly Material _leaf = new(new Shader("R/FlatColor")) { name = "leaf" };

    /// <summary>
    /// Only the parent carries isStatic; the part itself is never marked, so the tests rely on
    /// Combine treating everything below a static parent as still. The position is local: RockC at
    /// (0, 1, 0) under RockB at (3, 0, 2) stands at (3, 1, 2) in the world.
    /// </summary>
    private static MeshRenderer Part(string name, Transform parent, Vector3 at, Material material, Color? tint = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<PrimitiveMesh>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        // Without a tint no property block is set, and the first test then expects plain white in
        // the merged colours.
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
            // Batches are recognised by name among the root objects only, so a batch placed under
            // a parent would not be counted.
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
        // The collider is the only thing that sets this part apart from the rocks, and it is
        // enough to keep its renderer out of the batch.
        walkable.gameObject.AddComponent<BoxCollider>();
        MeshRenderer moving = Part("Cart", new GameObject("Yard").transform, Vector3.zero, _stone);

        // Three counts RockA, RockB and RockC; Leaf has no partner of its material, Ground has a
        // collider and Cart hangs under a parent that is not static.
        Assert.Equal(3, StaticBatching.Combine(World.ActiveScene));

        AssertThat("the three plain stone parts are off and one batch draws them", !a.enabled && !b.enabled && !c.enabled && Batches().Count == 1);
        AssertThat("a lone part of its material, a collider's own renderer and a part outside still scenery keep drawing",
            leaf.enabled && walkable.enabled && moving.enabled);
        MeshRenderer batch = Batches()[0];
        Mesh merged = batch.GetComponent<MeshFilter>()!.sharedMesh!;
        Mesh one = a.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(3 * one.triangles.Length, merged.triangles.Length);
        Assert.Same(_stone, batch.sharedMaterial);
        // The boxes' faces are flat and of one colour each: they share corners, and each face's first corner carries its colour.
        Assert.True(merged.flatShaded && merged.vertexCount < 3 * one.vertexCount, $"{merged.vertexCount} vertices for three boxes");
        // The batch lies where the parts were, face by face, and each part's colour override lives on in its faces.
        int faces = one.triangles.Length / 3;
        (Matrix4x4 World, Color32 Colour)[] expected =
        {
            (a.transform.localToWorldMatrix, new Color32(255, 128, 64, 255)),
            (b.transform.localToWorldMatrix, new Color32(255, 255, 255, 255)),
            (c.transform.localToWorldMatrix, new Color32(255, 255, 255, 255)),
        };
        for (int f = 0; f < 3 * faces; f++)
        {
            (Matrix4x4 world, Color32 colour) = expected[f / faces];
            // Index of the face's first corner within the source mesh. With 12 faces to a part, f
            // = 13 belongs to expected[1] and gives k = 13 % 12 * 3 = 3.
            int k = f % faces * 3;
            Vector3 p0 = world.MultiplyPoint3x4(one.vertices[one.triangles[k]]), p1 = world.MultiplyPoint3x4(one.vertices[one.triangles[k + 1]]), p2 = world.MultiplyPoint3x4(one.vertices[one.triangles[k + 2]]);
            Vector3 q0 = merged.vertices[merged.triangles[f * 3]], q1 = merged.vertices[merged.triangles[f * 3 + 1]], q2 = merged.vertices[merged.triangles[f * 3 + 2]];
            // A face may start at another corner, since its colour sits on the first one, but only
            // the three cyclic orders pass; swapping two corners would turn the face round.
            AssertThat($"face {f} keeps its corners and winding", (q0, q1, q2) == (p0, p1, p2) || (q0, q1, q2) == (p1, p2, p0) || (q0, q1, q2) == (p2, p0, p1));
            Assert.Equal(colour, merged.colors32![merged.triangles[f * 3]]);
        }

        var cam = new GameObject("Eye", typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.position = new Vector3(0, 1, -10);
        RenderList list = RenderList.Of(World);
        list.Build();
        // Four items also prove that the three switched-off rocks are no longer drawn beside their
        // batch.
        AssertThat("the render list draws the batch, the leaf, the ground and the cart", list.Items.Length == 4);
    }

    [Fact]
    public void Round_and_textured_parts_keep_their_own_normals_beside_the_flat_faces()
    {
        var scenery = new GameObject("Scenery") { isStatic = true };
        MeshRenderer? aBall = null;
        for (int i = 0; i < 2; i++)
        {
            Part("Box" + i, scenery.transform, new Vector3(i * 3, 0, 0), _stone);
            aBall = Part("Ball" + i, scenery.transform, new Vector3(i * 3, 0, 3), _stone);
            // The shape changes after the part is made, so the sphere mesh is read only after the
            // loop.
            aBall.GetComponent<PrimitiveMesh>()!.shape = PrimitiveShape.Sphere;
        }
        Mesh ball = aBall!.GetComponent<MeshFilter>()!.sharedMesh!;
        var picture = new Texture2D(2, 2);
        var painted = new Material(new Shader("R/FlatColor")) { name = "painted", mainTexture = picture };
        for (int i = 0; i < 2; i++) Part("Sign" + i, scenery.transform, new Vector3(i * 3, 0, 6), painted);

        Assert.Equal(6, StaticBatching.Combine(World.ActiveScene));

        var meshes = Batches().Select(r => r.GetComponent<MeshFilter>()!.sharedMesh!).ToList();
        Mesh box = MeshBuilder.Box(Vector3.one);
        // Boxes and balls share the stone material, yet exactly one batch may be flat shaded: the
        // one holding the two boxes.
        Mesh flat = Assert.Single(meshes, m => m.flatShaded);
        Assert.Equal(2 * box.triangles.Length, flat.triangles.Length);
        Assert.Contains(meshes, m => !m.flatShaded && m.triangles.Length == 2 * ball.triangles.Length && m.vertexCount <= 2 * ball.vertexCount);
        // The signs are boxes too, but their material has a texture, so all their vertices must
        // survive: exactly twice those of one box, with no corners shared.
        Assert.Contains(meshes, m => !m.flatShaded && m.triangles.Length == 2 * box.triangles.Length && m.vertexCount == 2 * box.vertexCount);
        Assert.Equal(3, meshes.Count);
    }

    [Fact]
    public void Parts_far_apart_go_into_the_batches_of_their_own_ground_squares()
    {
        var scenery = new GameObject("Scenery") { isStatic = true };
        for (int i = 0; i < 4; i++) Part("Near" + i, scenery.transform, new Vector3(i, 0, 0), _stone);
        // Three cells along x separates these from the near group although the material is the
        // same. Lonely, five cells along z, has no partner in its square and stays out, so 4 + 3 =
        // 7 parts merge into two batches.
        for (int i = 0; i < 3; i++) Part("Far" + i, scenery.transform, new Vector3(StaticBatching.CellSize * 3 + i, 0, 0), _stone);
        Part("Lonely", scenery.transform, new Vector3(0, 0, StaticBatching.CellSize * 5), _stone);

        Assert.Equal(7, StaticBatching.Combine(World.ActiveScene));
        Assert.Equal(2, Batches().Count);
    }
}
