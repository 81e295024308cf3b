/*
 * Tests how still scenery is merged into one batch with coarser levels, and how a level is picked
 * by the metres one pixel covers. Pebbles lays out small static parts that share one material,
 * StaticBatching merges them, and TheBatch finds the result among the scene's root objects.
 * DrawnFrom then moves the camera, rebuilds the render list and returns the mesh drawn for the
 * batch. Other tests go straight to the steps beneath: Coarser for the recipe of one part, and
 * MeshLevels.Choose for the switch between levels.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>The coarser levels a batch of still scenery gets, and which one a camera draws by the size of its pixels there.</summary>
public class StaticBatchLevelsTests : HostTest
{
    /// <summary>
    /// One material shared by the parts, so that they can be merged into a single batch.
    /// </summary>
    private readonly Material _stone = new(new Shader("R/FlatColor")) { name = "stone" };

    private MeshRenderer Part(string name, Transform parent, Vector3 at, PrimitiveSettings recipe)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<PrimitiveMesh>().Settings = recipe;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = _stone;
        return r;
    }

    private static PrimitiveSettings Ball(float radius, int segments = 12, int rings = 8) => new()
    {
        Shape = PrimitiveShape.Sphere, Radius = radius, Segments = segments, Rings = rings, Color = Color.white, Faceted = true,
    };

    private static PrimitiveSettings Block(float side) => new() { Shape = PrimitiveShape.Box, Size = new Vector3(side, side, side), Color = Color.white };

    /// <summary>Pebbles and blocks a few metres across, in one ground square: still scenery of one material.</summary>
    private List<MeshRenderer> Pebbles()
    {
        var scenery = new GameObject("Scenery") { isStatic = true };
        var parts = new List<MeshRenderer>();
        // The pebbles alternate between z 1 and z 2 while x runs from 1 to 5.
        for (int i = 0; i < 6; i++) parts.Add(Part("Pebble" + i, scenery.transform, new Vector3(1f + i * 0.8f, 0.25f, 1f + i % 2), Ball(0.12f)));
        for (int i = 0; i < 2; i++) parts.Add(Part("Block" + i, scenery.transform, new Vector3(2f + i * 2f, 0.15f, 3f), Block(0.2f)));
        return parts;
    }

    /// <summary>
    /// Assert.Single also proves that the merge made exactly one batch; a test that merges twice
    /// has to look the batches up itself.
    /// </summary>
    private static MeshRenderer TheBatch() =>
        Assert.Single(World.Current!.ActiveScene.GetRootGameObjects(), g => g.name == StaticBatching.BatchName).GetComponent<MeshRenderer>()!;

    private Camera Eye()
    {
        var cam = new GameObject("Eye", typeof(Camera)).GetComponent<Camera>()!;
        // The far plane must lie beyond the 4,000 m view below, or the batch would vanish for
        // being out of range and not for being under a pixel.
        cam.farClipPlane = 10000f;
        return cam;
    }

    /// <summary>The mesh the render list draws for <paramref name="batch"/> with the camera <paramref name="distance"/> metres in front of it, or null.</summary>
    private Mesh? DrawnFrom(Camera cam, float distance, MeshRenderer batch)
    {
        // x 3 and z 2 are near the middle of the scenery, so the distance is measured from there
        // and the nearest parts are up to a metre closer.
        cam.transform.position = new Vector3(3f, 0.25f, 2f - distance);
        RenderList list = RenderList.Of(World);
        list.Build();
        foreach (RenderItem item in list.Items) if (item.Renderer == batch) return item.Mesh;
        return null;
    }

    [Fact]
    public void Close_up_the_batch_draws_every_part_in_full_far_off_fewer_triangles_in_the_same_place_and_nothing_once_all_are_under_a_pixel()
    {
        List<MeshRenderer> parts = Pebbles();
        // This counts triangle indices, three to a triangle, as does the count it is compared
        // with.
        int partTriangles = parts.Sum(p => p.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length);
        StaticBatching.Combine(World.ActiveScene);
        MeshRenderer batch = TheBatch();
        Mesh full = batch.GetComponent<MeshFilter>()!.sharedMesh!;
        MeshLevels levels = batch.Levels!;
        Camera cam = Eye();

        Assert.Same(full, DrawnFrom(cam, 4f, batch));
        Assert.Equal(partTriangles, full.triangles.Length);

        // At 60 m one pixel of a 960-pixel-high view spans about 7 cm: the pebbles are about 3 pixels across.
        Mesh far = DrawnFrom(cam, 60f, batch)!;
        // Level 0 is the full mesh, so a Drawn above 0 stands for one of the coarser ones.
        AssertThat("far off a coarser level draws", far != full && levels.Drawn > 0);
        AssertThat("with fewer triangles", far.triangles.Length < full.triangles.Length);
        (Vector3 min, Vector3 max) = full.bounds;
        (Vector3 farMin, Vector3 farMax) = far.bounds;
        // The view is 60 degrees high, so at 60 m it spans 2 × 60 × tan 30° = 69.3 m, or 0.072 m
        // for each of 960 pixels.
        float pixel = 60f * 2f * MathF.Tan(30f * Mathf.Deg2Rad) / 960f;
        AssertThat("and the parts where they were, within the pixel error",
            Vector3.Distance(min, farMin) < StaticBatching.PixelError * pixel && Vector3.Distance(max, farMax) < StaticBatching.PixelError * pixel);
        // Meshes holds only the coarser levels, without the full mesh, so the comparison of
        // neighbours starts at index 1.
        for (int i = 1; i < levels.Meshes.Length; i++)
        {
            AssertThat($"each level is coarser than the one before ({i})", levels.Meshes[i].triangles.Length < levels.Meshes[i - 1].triangles.Length);
        }

        // At 4 km a pixel is five metres: every part is under it, and under the coarsest level's pixel.
        AssertThat("no triangle is drawn for parts under a pixel", DrawnFrom(cam, 4000f, batch) is null);
        // Coming back close restores the full mesh, so drawing nothing from afar is not a lasting
        // state.
        Assert.Same(full, DrawnFrom(cam, 4f, batch));
    }

    [Fact]
    public void Merging_the_same_scenery_twice_gives_the_same_levels_whether_side_by_side_or_one_after_another()
    {
        Pebbles();
        // Both plans are prepared before either is finished, so that they gather the same scenery.
        StaticBatching.Plan first = StaticBatching.Prepare(World.ActiveScene), second = StaticBatching.Prepare(World.ActiveScene);
        first.Merge(sideBySide: true);
        second.Merge();
        first.Finish();
        second.Finish();
        var batches = World.ActiveScene.GetRootGameObjects().Where(g => g.name == StaticBatching.BatchName).Select(g => g.GetComponent<MeshRenderer>()!).ToList();
        Assert.Equal(2, batches.Count);
        // The full mesh is put in front, so the loop below compares it along with the coarser
        // levels.
        Mesh[] a = batches[0].Levels!.Meshes.Prepend(batches[0].GetComponent<MeshFilter>()!.sharedMesh!).ToArray();
        Mesh[] b = batches[1].Levels!.Meshes.Prepend(batches[1].GetComponent<MeshFilter>()!.sharedMesh!).ToArray();
        Assert.Equal(batches[0].Levels!.PixelSizes, batches[1].Levels!.PixelSizes);
        Assert.Equal(a.Length, b.Length);
        for (int i = 0; i < a.Length; i++)
        {
            // The arrays must match exactly, with no tolerance, so the result may not depend on
            // the order in which side-by-side work ends.
            Assert.Equal(a[i].vertices, b[i].vertices);
            Assert.Equal(a[i].triangles, b[i].triangles);
            Assert.Equal(a[i].colors32, b[i].colors32);
        }
    }

    /// <summary>
    /// The pixel counts in the names are the part's width divided by the metres a pixel: a radius
    /// of 0.25 at 0.03 gives 0.5 / 0.03, about 17.
    /// </summary>
    public static TheoryData<string, PrimitiveSettings, float, int?, int?> Recipes => new()
    {
        // name, recipe, metres a pixel, segments and rings expected (null: the recipe stays as it is)
        { "a box has no rounds to lose", Block(1f), 1f, null, null },
        { "a pebble 500 pixels across keeps its detail", Ball(0.25f), 0.001f, null, null },
        { "a pebble 17 pixels across loses segments and rings", Ball(0.25f), 0.03f, 7, 4 },
        { "a pebble 7 pixels across keeps four segments and three rings", Ball(0.25f), 0.07f, 4, 3 },
        { "a pebble 2 pixels across is the least double pyramid", Ball(0.1f), 0.1f, 3, 2 },
        { "a grass blade of four sides keeps three", new PrimitiveSettings { Shape = PrimitiveShape.Cone, Radius = 0.13f, Height = 0.9f, Segments = 4 }, 0.07f, 3, 0 },
        { "a tree's crown 46 pixels across keeps its nine sides", new PrimitiveSettings { Shape = PrimitiveShape.Cylinder, Radius = 1.6f, TopRadius = -1f, Height = 0.5f, Segments = 9 }, 0.07f, null, null },
        { "a reed's head loses segments and cap rings", new PrimitiveSettings { Shape = PrimitiveShape.Capsule, Radius = 0.06f, Height = 0.3f, Segments = 5, Rings = 3 }, 0.07f, 3, 1 },
    };

    /// <summary>
    /// Null from Coarser means that the recipe is kept as it is, and such a row ends at the first
    /// check. For the others the recipe is built both ways and the corners of the two boxes are
    /// compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_round_part_gets_as_few_segments_as_keep_its_outline_within_the_pixel_error(string name, PrimitiveSettings recipe, float pixel, int? segments, int? rings)
    {
        PrimitiveSettings? coarser = StaticBatching.Coarser(recipe, 1f, pixel);
        if (segments is null)
        {
            AssertThat($"{name}: unchanged", coarser is null);
            return;
        }
        AssertThat($"{name}: coarser", coarser is not null);
        Assert.Equal((segments, rings), (coarser!.Value.Segments, coarser.Value.Rings));
        // The coarser shape lies where the full one does, within the pixel error on each side.
        Mesh fine = new(), coarse = new();
        MeshBuilder.Build(recipe, fine);
        MeshBuilder.Build(coarser.Value, coarse);
        (Vector3 a, Vector3 b) = fine.bounds;
        (Vector3 c, Vector3 d) = coarse.bounds;
        // The extra thousandth allows for rounding in the vertices of shapes that use up the whole
        // pixel error.
        float slack = StaticBatching.PixelError * pixel * 1.001f;
        // Takes the largest difference along any one axis, so the limit holds for each side of the
        // box and not for the diagonal.
        static float Most(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));
        AssertThat($"{name}: the outline stays within the pixel error", Most(a - c) <= slack && Most(b - d) <= slack);
    }

    /// <summary>
    /// A mark is taken as soon as the pixel size reaches it, but left only well below it. With the
    /// mark at 0.02, 0.0175 still holds level 1 and 0.017 lets go; with the mark at 0.08, 0.075
    /// holds level 2 and 0.069 drops to 1. The last two steps, 0.5 and 0.001, show that a level can
    /// be skipped in either direction.
    /// </summary>
    [Fact]
    public void A_pixel_size_swaying_about_a_mark_keeps_the_level_drawn_until_it_is_clearly_past()
    {
        // The meshes can be empty, since the choice rests on the pixel sizes alone.
        var levels = new MeshLevels(new[] { new Mesh(), new Mesh() }, new[] { 0.02f, 0.08f });
        (float Pixel, int Level)[] steps =
        {
            (0.01f, 0), (0.019f, 0), (0.02f, 1), (0.019f, 1), (0.0175f, 1), (0.017f, 0),
            (0.09f, 2), (0.075f, 2), (0.069f, 1), (0.5f, 2), (0.001f, 0),
        };
        // Choose remembers the level it gave last, so the steps have to run in order on the same
        // object. The pixel size is put in both tuples so that a failure names the step.
        foreach ((float pixel, int level) in steps) Assert.Equal((pixel, level), (pixel, levels.Choose(pixel)));
    }
}
