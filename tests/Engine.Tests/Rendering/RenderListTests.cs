/*
 * Checks how RenderList turns the world into one pass per live camera and an ordered run of items
 * for each pass. Box and Eye set up renderers and cameras; Drawn goes through PassOf, which
 * rebuilds the list, and then reads the item names of that camera's pass. The tests cover which
 * items are left out, the order of items and cameras, the data an item carries, the choice of main
 * light and building without allocation. A list shows the world as it was at its last Build, so a
 * change needs another Build before it is read.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class RenderListTests : HostTest
{
    private readonly Material _opaque = new(new Shader("R/FlatColor")) { name = "opaque" };
    private readonly Material _glass = new(Shader.Find("Unlit/Transparent")!) { name = "glass" };

    /// <summary>
    /// The object's name serves as its identity in the expected lists, so it should be unique
    /// within a test.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Material material, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<PrimitiveMesh>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// A mask of -1 has all 32 bits set and so lets every layer through. The camera stands at z =
    /// -10 and looks along +z, so an object at height z lies z + 10 ahead of it.
    /// </summary>
    private static Camera Eye(string name, float depth, int mask = -1)
    {
        var cam = new GameObject(name, typeof(Camera)).GetComponent<Camera>()!;
        cam.depth = depth;
        cam.cullingMask = mask;
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// The list is rebuilt on every call, so the pass reflects changes made just before. A camera
    /// without a pass throws instead of giving an empty result.
    /// </summary>
    private CameraPass PassOf(Camera cam)
    {
        RenderList list = RenderList.Of(World);
        list.Build();
        foreach (CameraPass p in list.Passes) if (p.Camera == cam) return p;
        throw new InvalidOperationException($"{cam.name} has no pass");
    }

    private string[] Drawn(Camera cam)
    {
        // PassOf has to run first: the items read below belong to the list it has just built.
        CameraPass pass = PassOf(cam);
        var names = new List<string>();
        foreach (RenderItem item in RenderList.Of(World).ItemsOf(pass)) names.Add(item.Renderer.name);
        return names.ToArray();
    }

    [Fact]
    public void A_camera_draws_only_the_layers_in_its_culling_mask()
    {
        Box("ground", Vector3.zero, _opaque, layer: 11);
        Box("water", new Vector3(2, 0, 0), _opaque, layer: 4);
        Box("tree", new Vector3(4, 0, 0), _opaque, layer: 16);
        // One bit per layer: 11 and 16 are set, so the water on layer 4 is not drawn.
        Camera cam = Eye("main", 0, mask: 1 << 11 | 1 << 16);
        // Names are sorted because this test is about which items are drawn, not their order.
        Assert.Equal(new[] { "ground", "tree" }, Drawn(cam).Order());
    }

    [Fact]
    public void Inactive_objects_disabled_renderers_and_renderers_without_mesh_or_material_are_left_out()
    {
        MeshRenderer shown = Box("shown", Vector3.zero, _opaque);
        MeshRenderer hidden = Box("hidden", Vector3.zero, _opaque);
        MeshRenderer off = Box("off", Vector3.zero, _opaque);
        MeshRenderer bare = Box("bare", Vector3.zero, _opaque);
        MeshRenderer noMesh = Box("noMesh", Vector3.zero, _opaque);
        var parent = new GameObject("parent");
        hidden.transform.SetParent(parent.transform);
        // Switching off the parent hides the child, whose own active flag is left alone.
        parent.SetActive(false);
        off.enabled = false;
        bare.sharedMaterials = Array.Empty<Material>();
        noMesh.GetComponent<MeshFilter>()!.sharedMesh = null;
        Camera cam = Eye("main", 0);
        Assert.Equal(new[] { "shown" }, Drawn(cam));

        Step("switch everything back on", () =>
        {
            parent.SetActive(true);
            off.enabled = true;
        });
        // Only the parent and the disabled renderer were restored; the boxes without material or
        // mesh stay out.
        Assert.Equal(new[] { "hidden", "off", "shown" }, Drawn(cam).Order());

        Step("destroy one, its mesh going with it", () => EngineObject.Destroy(shown.gameObject));
        Host.RunFrame();
        Assert.DoesNotContain("shown", Drawn(cam));
    }

    [Fact]
    public void Opaque_items_come_first_near_to_far_then_blended_items_far_to_near()
    {
        Box("far", new Vector3(0, 0, 20), _opaque);
        Box("near", new Vector3(0, 0, 0), _opaque);
        Box("mid", new Vector3(0, 0, 10), _opaque);
        Box("glassNear", new Vector3(0, 0, -5), _glass);
        Box("glassFar", new Vector3(0, 0, 15), _glass);
        Camera cam = Eye("main", 0);
        // From z = -10 the opaque boxes are 10, 20 and 30 away and are drawn nearest first. The
        // glass boxes are 25 and 5 away and go farthest first, since blending needs what lies
        // behind to be drawn already.
        Assert.Equal(new[] { "near", "mid", "far", "glassFar", "glassNear" }, Drawn(cam));

        Step("turn the camera round to look from the far end", () =>
        {
            cam.transform.position = new Vector3(0, 0, 40);
            cam.transform.rotation = Quaternion.Euler(0, 180, 0);
        });
        // Seen from z = 40 the opaque distances become 20, 30 and 40, and the glass ones 45 and
        // 25, so both orders turn round.
        Assert.Equal(new[] { "far", "mid", "near", "glassNear", "glassFar" }, Drawn(cam));
    }

    [Fact]
    public void A_material_queue_orders_before_distance_and_each_material_is_its_own_item()
    {
        // The copy differs from the opaque material in its queue, which places it after the
        // ordinary opaque items.
        var late = new Material(_opaque) { renderQueue = 2450, name = "late" };
        Box("nearLate", new Vector3(0, 0, 0), late);
        Box("far", new Vector3(0, 0, 30), _opaque);
        MeshRenderer twice = Box("twice", new Vector3(0, 0, 10), _opaque);
        twice.sharedMaterials = new[] { _opaque, _glass };
        Camera cam = Eye("main", 0);
        CameraPass pass = PassOf(cam);
        var order = new List<string>();
        foreach (RenderItem item in RenderList.Of(World).ItemsOf(pass)) order.Add($"{item.Renderer.name}:{item.Material.name}:{item.MaterialIndex}");
        // The late box is only 10 away, nearer than the other two at 20 and 40, yet its queue of
        // 2450 puts it behind them. The renderer with two materials gives two items, and its glass
        // one comes last.
        Assert.Equal(new[] { "twice:opaque:0", "far:opaque:0", "nearLate:late:0", "twice:glass:1" }, order);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_equal_depths_in_the_order_they_became_live()
    {
        // The startup scene already has this camera, so it appears in the passes beside the three
        // made here.
        Camera ui = GameObject.Find(StartupScene.UICameraName)!.GetComponent<Camera>()!;
        Camera b = Eye("b", 5), a = Eye("a", -1), c = Eye("c", 5);
        RenderList list = RenderList.Of(World);
        list.Build();
        var order = new List<Camera>();
        foreach (CameraPass p in list.Passes) order.Add(p.Camera);
        // The two cameras of depth 5 keep the order in which they were created, b before c, and
        // the UI camera is drawn after them.
        Assert.Equal(new[] { a, b, c, ui }, order);

        Step("disable one camera", () => b.enabled = false);
        list.Build();
        Assert.Equal(3, list.Passes.Length);
    }

    [Fact]
    public void An_item_carries_its_world_matrix_and_its_depth_in_front_of_the_camera()
    {
        MeshRenderer r = Box("moved", new Vector3(3, 1, 5), _opaque);
        r.transform.rotation = Quaternion.Euler(0, 90, 0);
        r.transform.localScale = new Vector3(2, 2, 2);
        Camera cam = Eye("main", 0);
        CameraPass pass = PassOf(cam);
        RenderItem item = RenderList.Of(World).ItemsOf(pass)[0];
        // A local corner must land on the same world point through the item's matrix as through
        // the transform, which covers position, rotation and scale together.
        MeshChecks.Near(r.transform.TransformPoint(new Vector3(0.5f, 0.5f, 0.5f)), item.LocalToWorld.MultiplyPoint3x4(new Vector3(0.5f, 0.5f, 0.5f)));
        // Depth is measured along the camera's view direction: 5 - (-10) = 15. The straight-line
        // distance to (3, 1, 5) would be about 15.33.
        Assert.Equal(15f, item.Depth, 3);
    }

    [Fact]
    public void What_lies_wholly_outside_the_view_is_left_out_and_what_reaches_into_it_stays()
    {
        Camera cam = Eye("main", 0);
        cam.fieldOfView = 60f;
        cam.farClipPlane = 100f;
        Box("ahead", new Vector3(0, 0, 10), _opaque);
        Box("behind", new Vector3(0, 0, -20), _opaque);
        Box("farLeft", new Vector3(-40, 0, 0), _opaque);
        Box("beyondFar", new Vector3(0, 0, 120), _opaque);
        // 20 m ahead the view reaches 20 · tan(30°) · 540 / 960 ≈ 6.5 m to the left; the big box reaches in from -12 to -6.
        MeshRenderer big = Box("bigAtTheEdge", new Vector3(-9, 0, 10), _opaque);
        big.transform.localScale = new Vector3(6, 6, 6);
        Assert.Equal(new[] { "ahead", "bigAtTheEdge" }, Drawn(cam).Order());
        // The three culled boxes are the one behind the camera, the one 40 to the left, and the
        // one 130 ahead, beyond the far plane at 100.
        Assert.Equal(3, RenderList.Of(World).Culled);
    }

    [Fact]
    public void The_main_light_is_the_brightest_enabled_directional_light()
    {
        Light Make(string n, LightType type, float intensity)
        {
            var l = new GameObject(n).AddComponent<Light>();
            l.type = type;
            l.intensity = intensity;
            return l;
        }
        Light dim = Make("dim", LightType.Directional, 0.5f);
        Light sun = Make("sun", LightType.Directional, 1.2f);
        // The lamp is the brightest light of all, but it is a point light and so must not be
        // chosen.
        Make("lamp", LightType.Point, 5f);
        RenderList list = RenderList.Of(World);
        list.Build();
        Assert.Same(sun, list.MainLight);
        sun.gameObject.SetActive(false);
        list.Build();
        Assert.Same(dim, list.MainLight);
        var lights = new List<Light>();
        Light.GetLights(lights);
        // The sun is inactive by now, so only the dim light and the lamp are listed; point lights
        // count here.
        Assert.Equal(2, lights.Count);
    }

    [Fact]
    public void An_unchanged_frame_builds_its_render_list_without_allocating()
    {
        new GameObject("sun").AddComponent<Light>();
        Camera cam = Eye("main", 0);
        cam.transform.position = new Vector3(9.5f, 30f, -20f);
        cam.transform.LookAt(new Vector3(9.5f, 0f, 4.5f));
        // The 200 boxes form a grid of 20 by 10 centred on the point the camera looks at. Mixing
        // materials, layers and property blocks takes the build through its different paths.
        for (int i = 0; i < 200; i++)
        {
            MeshRenderer r = Box("b" + i, new Vector3(i % 20, 0, i / 20), i % 5 == 0 ? _glass : _opaque, layer: i % 3 == 0 ? 11 : 0);
            if (i % 7 == 0)
            {
                var block = new MaterialPropertyBlock();
                block.SetColor("_AlbedoColor", Color.red);
                r.SetPropertyBlock(block);
            }
        }
        RenderList list = RenderList.Of(World);
        // These first frames let buffers grow and caches fill, so that the measured frames show
        // the steady state.
        for (int i = 0; i < 60; i++)
        {
            Host.RunFrame();
            list.Build();
        }
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                Host.RunFrame();
                list.Build();
            }
        });
        // The limit is exactly zero over 300 frames, so even one small allocation in a single
        // frame fails the test.
        Assert.Equal(0, allocated);
        // All 200 boxes must be in the pass, so the zero above was measured on a full list, not on
        // one emptied by culling.
        Assert.Equal(200, list.ItemsOf(list.Passes[0]).Length);
    }
}
