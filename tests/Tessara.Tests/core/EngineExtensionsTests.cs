/*
 * Runs engine extension methods against small scenes built in code: attaching transforms, walking
 * and naming hierarchies, finding the nearest object, and changing renderers, meshes and cameras.
 * The tests check the result right after the call, except for the clearing of children, which
 * spreads its work over frames and so has to be stepped with Passes.
 */
using Engine;

namespace Tessara.Tests.core;

public class EngineExtensionsTests : FrameworkTest
{
    private sealed class Marker : Behaviour { }

    private static void Near(Vector3 a, Vector3 b) => Assert.True((a - b).magnitude < 1e-4f, $"{a} vs {b}");

    [Fact]
    public void Attach_keeps_local_values_and_the_scale_one_form_undoes_the_parents_scale()
    {
        var parent = new GameObject("p").transform;
        parent.localScale = new Vector3(2, 2, 2);
        parent.position = new Vector3(5, 0, 0);
        var a = new GameObject("a").transform;
        a.localPosition = new Vector3(1, 0, 0);

        a.Attach(parent);
        Near(new Vector3(1, 0, 0), a.localPosition);
        // World x is the parent's 5 plus the local 1 times the scale of 2.
        Near(new Vector3(7, 0, 0), a.position);

        var b = new GameObject("b").transform;
        b.Attach(parent, keepWorldDir: true, scaleOne: true);
        // The local scale becomes 1/2, which times the parent's 2 gives a world scale of one. The
        // later call without scaleOne overwrites that 0.5 with one instead of keeping it.
        Near(new Vector3(0.5f, 0.5f, 0.5f), b.localScale);
        Near(Vector3.one, b.lossyScale);
        b.Attach(parent, keepWorldDir: false, scaleOne: false);
        Near(Vector3.one, b.localScale);

        // A null parent is ignored and does not detach the transform. The cast gives the null a
        // type for choosing the overload.
        a.Attach((Transform?)null);
        Assert.Same(parent, a.Parent);
    }

    [Fact]
    public void Attach_with_keep_world_dir_restores_the_world_rotation()
    {
        var parent = new GameObject("p").transform;
        parent.rotation = Quaternion.Euler(0, 90, 0);
        var a = new GameObject("a").transform;
        a.rotation = Quaternion.Euler(0, 30, 0);
        // Keeping only the local rotation would leave the child at 90 + 30 = 120 degrees in the
        // world.
        a.Attach(parent, keepWorldDir: true);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 30, 0), a.rotation) < 0.01f);
    }

    [Fact]
    public void Set_layer_recursive_stops_below_a_descendant_that_carries_the_type_but_never_at_the_root()
    {
        var root = new GameObject("r");
        // The root carries the type too, which shows that the stop applies only below it. grand is
        // skipped itself and also shields great, which has no marker of its own.
        root.AddComponent<Marker>();
        var child = new GameObject("c");
        child.transform.SetParent(root.transform);
        var grand = new GameObject("g");
        grand.transform.SetParent(child.transform);
        grand.AddComponent<Marker>();
        var great = new GameObject("gg");
        great.transform.SetParent(grand.transform);

        root.SetLayerRecursive(9, typeof(Marker));
        Assert.Equal((9, 9, 0, 0), (root.layer, child.layer, grand.layer, great.layer));
    }

    [Theory]
    [InlineData(0, "P/A/C")]
    [InlineData(1, "A/C")]
    [InlineData(3, "")]
    [InlineData(9, "")]
    public void Transform_paths_cull_names_from_the_top(int cull, string expected)
    {
        var p = new GameObject("P").transform;
        Transform c = p.CreatePath("A/C");
        // The parent's own name is the first piece, so P/A/C has three, and culling three or more
        // leaves an empty string.
        Assert.Equal(expected, c.GetTransformPath(p, cull));
    }

    [Fact]
    public void Transform_paths_refuse_a_child_outside_the_parent_or_equal_to_it()
    {
        var p = new GameObject("P").transform;
        var other = new GameObject("O").transform;
        // Refusal is null, distinct from the empty string of a fully culled path. With a null
        // parent the path starts at the topmost ancestor.
        Assert.Null(other.GetTransformPath(p, 0));
        Assert.Null(p.GetTransformPath(p, 0));
        Assert.Equal("P/x", p.CreatePath("x").GetTransformPath(null, 0));
    }

    [Fact]
    public void Create_path_skips_empty_pieces_and_reuses_existing_children()
    {
        var root = new GameObject("root").transform;
        Transform b = root.CreatePath("a//b/");
        Assert.Equal("b", b.name);
        Assert.Equal("a", b.Parent!.name);
        Assert.Same(b, root.CreatePath("/a/b"));
        Assert.Same(root, root.CreatePath("//"));
    }

    [Theory]
    [InlineData(1f, "first")]
    [InlineData(0f, "second")]
    public void The_nearest_search_takes_the_first_inside_the_fuzzy_radius_else_the_nearest(float fuzzy, string expected)
    {
        var first = new GameObject("first").transform;
        first.position = new Vector3(MathF.Sqrt(0.5f), 0, 0);
        var second = new GameObject("second").transform;
        second.position = new Vector3(MathF.Sqrt(0.1f), 0, 0);
        // The limits are compared with squared distances, here 0.5 and 0.1. With a fuzzy radius of
        // 1 the search takes the first candidate inside it; with 0 neither qualifies, and the
        // smaller 0.1 wins.
        Transform? found = EngineExtensions.FindNearest(Vector3.zero, new[] { first, second }, 1f, fuzzy, null);
        Assert.Equal(expected, found!.name);
        GameObject? foundObject = EngineExtensions.FindNearestGameObject(Vector3.zero, new[] { first.gameObject, second.gameObject }, 1f, fuzzy, null);
        Assert.Equal(expected, foundObject!.name);
    }

    [Fact]
    public void The_nearest_scene_object_skips_the_asker_and_everything_beyond_the_largest_distance()
    {
        GameObject asker = new("asker"), far = new("far"), near = new("near");
        far.transform.position = new Vector3(3, 0, 0);
        near.transform.position = new Vector3(0, 0, 1);
        // far is 3 units away and its square, 9, exceeds the limit of 4, which is a squared
        // distance. asker stands at the origin and would win at distance zero if it were not
        // passed as the one to skip.
        Assert.Same(near, EngineExtensions.FindNearestGameObject(Vector3.zero, new[] { asker, far, near }, 4f, 0f, asker));
        Assert.Null(EngineExtensions.FindNearestGameObject(Vector3.zero, new[] { asker, far }, 4f, 0f, asker));
    }

    [Fact]
    public void Edge_points_run_from_forward_clockwise_seen_from_above()
    {
        var t = new GameObject("t").transform;
        var pts = new List<Vector3>();
        t.GetEdgePointInRound(2f, pts, 90, drawLine: true);
        // 360 / 90 gives four points, and the fifth repeats the first to close the ring.
        Assert.Equal(5, pts.Count);
        Near(new Vector3(0, 0, 2), pts[0]);
        Near(new Vector3(2, 0, 0), pts[1]);
        Near(new Vector3(0, 0, -2), pts[2]);
        Near(new Vector3(-2, 0, 0), pts[3]);
        Near(pts[0], pts[4]);
        Assert.Equal(5, DebugDraw.Count);
    }

    [Fact]
    public void Clearing_children_takes_one_a_frame_and_gives_up_after_a_second()
    {
        _ = TimerMgr.TickerList;
        var parent = new GameObject("parent");
        // There must be more children than frames in a second, or the clearing would finish before
        // its timeout. About 60 are gone when it gives up, and the range below allows a few frames
        // either way.
        for (int i = 0; i < 100; i++) new GameObject("c" + i).transform.SetParent(parent.transform);
        parent.clearChild();
        Passes(100);
        int left = parent.transform.childCount;
        Assert.InRange(left, 35, 45);
        Assert.Contains(Log.Errors, e => e == "Clear Child Timeout > parent");
    }

    [Fact]
    public void Material_lists_grow_at_the_end_and_lose_one_by_swapping_with_the_last()
    {
        var go = new GameObject("m");
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        var a = new Material(new Shader("A"));
        var b = new Material(new Shader("B"));
        var c = new Material(new Shader("C"));
        r.sharedMaterials = new[] { a };
        r.AppendMaterial(new[] { b, c });
        Assert.Equal(new[] { "A", "B", "C" }, r.materials.Select(m => m.shader.name));
        // The material is found by its shader's name. C, the last, moves into A's slot, so the
        // order is not kept; an unknown name throws and leaves the list as it was.
        r.RemoveMaterial("A");
        Assert.Equal(new[] { "C", "B" }, r.materials.Select(m => m.shader.name));
        Assert.Throws<InvalidOperationException>(() => r.RemoveMaterial("Z"));
        Assert.Equal(2, r.materials.Length);
    }

    [Fact]
    public void A_fan_mesh_has_three_indices_per_triangle_around_vertex_zero()
    {
        Mesh m = EngineExtensions.CreateMesh(new List<Vector3> { Vector3.zero, Vector3.right, Vector3.forward, Vector3.left });
        // n vertices give n - 2 triangles: four give two, two give none, and a single one is
        // refused.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.triangles);
        Assert.Empty(EngineExtensions.CreateMesh(new List<Vector3> { Vector3.zero, Vector3.right }).triangles);
        Assert.Throws<ArgumentException>(() => EngineExtensions.CreateMesh(new List<Vector3> { Vector3.zero }));
    }

    [Fact]
    public void A_shielded_render_holds_back_the_pre_render_callback_for_that_render_only()
    {
        var cam = new GameObject("c", typeof(Camera)).GetComponent<Camera>()!;
        int rebuilds = 0;
        Action<Camera> rebuild = _ => rebuilds++;
        Camera.BeforeRender += rebuild;
        try
        {
            cam.Render(shieldRenderCanvases: true);
            cam.Render(shieldRenderCanvases: false);
            Assert.Equal(1, rebuilds);
            Assert.Equal(2, cam.RenderCount);
        }
        finally
        {
            // BeforeRender is static, so a handler left on it after a failed assert would keep
            // firing in later tests.
            Camera.BeforeRender -= rebuild;
        }
    }

    [Fact]
    public void Culling_sets_and_clears_one_layer_bit()
    {
        var cam = new GameObject("c", typeof(Camera)).GetComponent<Camera>()!;
        cam.cullingMask = 0;
        cam.Culling(37, true);
        // An int shift in C# uses only the low five bits of its count, so layer 37 sets bit 37 -
        // 32 = 5, the one the next call clears.
        Assert.Equal(1 << 5, cam.cullingMask);
        cam.Culling(5, false);
        Assert.Equal(0, cam.cullingMask);
    }
}
