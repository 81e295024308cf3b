/*
 * Loads each shipped scene by name and checks that the game will find what it expects there. Load
 * runs host frames until the catalogue's handle is done, and the theory then inspects the live
 * world: root, map, camera, light and collider layers. WorldBox supplies the world height by which
 * the ground collider is recognised. The baked height map and navigation mesh are read straight
 * from disk, next to the scene file. Draw counts come last, because they need one more frame after
 * the load.
 */
using Engine;

namespace Tessara.Tests.content;

public class ShippedSceneTests : FrameworkTest
{
    /// <summary>
    /// Polls for at most 10 frames, since the load finishes over host frames and not inside the
    /// call. The status is asserted before Scene is read, so a failed load reports the handle's own
    /// error text.
    /// </summary>
    private Scene Load(string name)
    {
        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync(name);
        Host.RunUntil(() => h.IsDone, maxFrames: 10, because: $"the scene {name} loads");
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        return h.Scene!;
    }

    /// <summary>A collider's box in world space (the shipped scenes turn objects only about y).</summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(Collider c)
    {
        Transform t = c.transform;
        // Half extents in the collider's local space. A capsule is taken as standing along y, with
        // half its height as the y extent; another collider type throws with its type name.
        Vector3 half = c switch
        {
            BoxCollider b => b.size * 0.5f,
            SphereCollider s => new Vector3(s.radius, s.radius, s.radius),
            CapsuleCollider k => new Vector3(k.radius, k.height * 0.5f, k.radius),
            _ => throw new InvalidOperationException(c.GetType().Name),
        };
        // Starts inside out, with min at the largest float and max at the smallest, so the first
        // corner replaces both.
        Vector3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i pick the sign on x, y and z: i = 5 (binary 101) gives +x,
            // -y, +z. All eight corners are needed because a turned object can have its extreme at
            // a different one.
            var corner = new Vector3((i & 1) == 0 ? -half.x : half.x, (i & 2) == 0 ? -half.y : half.y, (i & 4) == 0 ? -half.z : half.z);
            Vector3 w = t.TransformPoint(c.center + corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    [Theory]
    [InlineData("Zoo", "Scenes/Zoo/Zoo.scene")]
    [InlineData("Arena1", "Scenes/Arena/Arena1.scene")]
    [InlineData("Arena2", "Scenes/Arena/Arena2.scene")]
    [InlineData("Arena3", "Scenes/Arena/Arena3.scene")]
    public void A_shipped_scene_loads_with_its_root_map_camera_light_layered_colliders_and_baked_data(string name, string scenePath)
    {
        Scene scene = Load(name);
        GameObject? root = Array.Find(scene.GetRootGameObjects(), r => r.name == "@Scene_Root");
        Assert.NotNull(root);
        GameObject map = GameObject.FindWithTag("MapRoot")!;
        Assert.True(map.transform.IsChildOf(root.transform), "the map sits under the scene root");

        Camera main = Camera.main!;
        Assert.Same(scene, main.gameObject.scene);
        AssertThat("a perspective camera under the UI camera", !main.orthographic && main.depth < 100f);
        Vector3 centre = main.WorldToScreenPoint(Vector3.zero);
        // The z test is needed as well as the screen bounds, because a point behind the camera can
        // still project to coordinates inside the screen.
        AssertThat("the map's centre is in view", centre.z > 0f && centre.x > 0f && centre.x < World.Screen.Width && centre.y > 0f && centre.y < World.Screen.Height);
        var lights = new List<Light>();
        Light.GetLights(lights);
        Assert.Contains(lights, l => l.type == LightType.Directional && l.gameObject.scene == scene);

        int terrain = LayerMask.NameToLayer("Terrain"), water = LayerMask.NameToLayer("Water"), obstacle = LayerMask.NameToLayer("Obstacle");
        var colliders = new List<Collider>();
        map.GetComponentsInChildren(false, colliders);
        Assert.All(colliders, c => Assert.True(c.gameObject.layer == terrain || c.gameObject.layer == water || c.gameObject.layer == obstacle,
            $"{c.transform.GetPath()} is on layer {LayerMask.LayerToName(c.gameObject.layer)}"));
        List<Collider> ground = colliders.FindAll(c => c.gameObject.layer == terrain);
        List<Collider> blocked = colliders.FindAll(c => c.gameObject.layer != terrain);
        // Ground level is y = 0: at least one terrain box must have its top there, within 0.001.
        Assert.Contains(ground, c => c is BoxCollider && MathF.Abs(WorldBox(c).Max.y) < 1e-3f);
        Assert.Contains(blocked, c => c.gameObject.layer == water && c is BoxCollider);
        Assert.Contains(blocked, c => c.gameObject.layer == obstacle);

        // The content build baked and checked the scene's data (its probes connect, no polygon under an obstacle);
        // here they must ship beside the scene and read as the scene service reads them.
        string folder = Path.GetDirectoryName(Path.Combine(Application.AssetRoot, scenePath))!;
        HeightMapData heights = HeightMap.LoadFormBytes(File.ReadAllBytes(Path.Combine(folder, name + "_HeightMap.bytes")));
        // Checked along x alone: an origin at -25 with length 50 would pass, covering -25 to 25.
        AssertThat("the height map spans the ground around the origin", heights.origin.x < -20f && heights.origin.x + heights.length > 20f);
        var navigation = new Navigation();
        Assert.True(navigation.RefreshData(File.ReadAllBytes(Path.Combine(folder, name + "_Navmesh.bytes"))));
        Assert.True(navigation.HasMesh);

        // The still scenery is merged away from the load's frame: its batches are made at the start of the next one.
        Host.RunFrame();
        RenderList list = RenderList.Of(World);
        list.Build();
        foreach (CameraPass pass in list.Passes)
        {
            // Still scenery is merged into a few draws at load; the parts it is made of are still there.
            if (pass.Camera == main) Assert.True(pass.Count > 20, $"the main camera draws {pass.Count} items");
        }
        // Counts renderers under the scene's roots, inactive ones included, so this total does not
        // shrink when draws are merged.
        int parts = 0;
        var found = new List<MeshRenderer>();
        foreach (GameObject top in World.ActiveScene.GetRootGameObjects())
        {
            top.GetComponentsInChildren(true, found);
            parts += found.Count;
        }
        AssertThat("the scene is made of more than 100 parts", parts > 100);
        Assert.Empty(Log.Errors);
    }

}
