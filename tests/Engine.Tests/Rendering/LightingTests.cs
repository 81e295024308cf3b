/*
 * Checks the scene's ambient light and fog, the fog formulas, and blob shadows as they reach the
 * render list. The lighting test turns two SceneLighting components on and off and reads
 * World.RenderSettings after each change. The fog test uses settings of its own, and the shadow
 * test builds a render list for one camera, then rebuilds it after a change.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class LightingTests : HostTest
{
    private static SceneLighting Lighting(string name, Color ambient, bool fog = false)
    {
        var go = new GameObject(name);
        // The object stays inactive while its component is filled in, so its ambient light and fog
        // are already set when SetActive(true) brings it into force.
        go.SetActive(false);
        var s = go.AddComponent<SceneLighting>();
        s.ambientLight = ambient;
        s.fog = fog;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void The_latest_scene_lighting_is_in_force_and_the_one_before_returns_when_it_goes()
    {
        RenderSettings settings = World.RenderSettings;
        SceneLighting zoo = Lighting("zoo", Color.green, fog: true);
        AssertThat("the zoo's ambient and fog", settings.ambientLight == Color.green && settings.fog);
        SceneLighting arena = Lighting("arena", Color.red);
        AssertThat("the arena's replaces it", settings.ambientLight == Color.red && !settings.fog);

        // Removing a lighting that is not in force must leave the red ambient alone. Switching it
        // on again makes it the latest, so order follows activation, not creation.
        Step("the zoo goes while the arena stays", () => zoo.gameObject.SetActive(false));
        Assert.Equal(Color.red, settings.ambientLight);
        Step("the zoo comes back", () => zoo.gameObject.SetActive(true));
        Assert.Equal(Color.green, settings.ambientLight);
        // One goes by its object and the other by its component; with neither left, the default
        // ambient returns and fog is off.
        Step("both go", () =>
        {
            zoo.gameObject.SetActive(false);
            arena.enabled = false;
        });
        Assert.Equal(RenderSettings.DefaultAmbient, settings.ambientLight);
        Assert.False(settings.fog);
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 35f, 0.5f)]
    [InlineData(FogMode.Linear, 99f, 1f)]
    [InlineData(FogMode.Exponential, 50f, 0.39347f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.22120f)]
    public void Fog_thickens_with_distance_as_its_mode_says(FogMode mode, float distance, float expected)
    {
        // Linear fog runs from 20 to 50, so 35 gives 15 / 30 = 0.5, with 0 before and 1 beyond. At
        // 50 the density gives 0.01 * 50 = 0.5: exponential is 1 - exp(-0.5) = 0.39347, and
        // squared is 1 - exp(-0.25) = 0.2212.
        var s = new RenderSettings { fog = true, fogMode = mode, fogStartDistance = 20f, fogEndDistance = 50f, fogDensity = 0.01f };
        Assert.Equal(expected, s.FogAmount(distance), 4);
        s.fog = false;
        Assert.Equal(0f, s.FogAmount(distance));
    }

    [Fact]
    public void A_blob_shadow_lies_under_its_object_as_a_blended_item_that_shares_one_material()
    {
        var tree = new GameObject("Tree") { layer = 16 };
        tree.transform.position = new Vector3(4, 0, 2);
        var blob = tree.AddComponent<BlobShadow>();
        blob.radius = 2f;
        var rock = new GameObject("Rock").AddComponent<BlobShadow>();
        rock.opacity = 0.6f;
        var cam = new GameObject("eye", typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.LookAt(Vector3.zero);

        RenderList list = RenderList.Of(World);
        list.Build();
        RenderItem[] items = list.ItemsOf(list.Passes[0]).ToArray();
        Assert.Equal(2, items.Length);
        Assert.All(items, i => Assert.True(i.IsTransparent));
        Assert.Same(items[0].Material, items[1].Material);
        // The blob is drawn by a child of the tree, so it is found through its parent, and the
        // child must carry the tree's layer.
        RenderItem treeBlob = Array.Find(items, i => i.Renderer.transform.parent == tree.transform);
        Assert.Equal(16, treeBlob.Renderer.gameObject.layer);
        // The local point one unit along x lands at 4 + 2 = 6, the tree's x plus the radius, and
        // 0.03 above the tree's base.
        MeshChecks.Near(new Vector3(6f, 0.03f, 2f), treeBlob.LocalToWorld.MultiplyPoint3x4(new Vector3(1, 0, 0)));
        // The material is shared, so the rock's opacity is looked for in the item's own albedo.
        // Contains avoids relying on item order.
        Assert.Contains(items, i => MathF.Abs(i.Albedo.a - 0.6f) < 1e-5f);

        Step("disable the tree's blob", () => blob.enabled = false);
        list.Build();
        Assert.Equal(1, list.ItemsOf(list.Passes[0]).Length);
    }
}
