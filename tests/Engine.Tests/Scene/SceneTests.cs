/*
 * Tests which scene an object belongs to, and the ways to find, list and message objects across
 * scenes. A new object joins the scene that is active at that moment, so the tests switch the
 * active scene around each creation to place objects. The world already holds UI roots named with
 * a leading '#', and these count in the camera and dump checks. A second class checks that
 * repeated lookups allocate nothing.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Scene;

public class SceneTests : HostTest
{
    [Fact]
    public void The_start_up_scene_holds_the_ui_roots_and_cannot_be_unloaded()
    {
        Assert.NotNull(GameObject.Find("#UICamera")?.GetComponent<Camera>());
        Assert.NotNull(GameObject.Find("#UIRoot")?.GetComponent<Canvas>());
        Assert.NotNull(GameObject.Find("#EventSystem")?.GetComponent<EventSystem>());
        // Refusal is reported as false plus a logged error; no exception is thrown.
        Assert.False(SceneManager.UnloadScene(World.StartupScene));
        Assert.Contains(Log.Errors, e => e.Contains("never unloaded"));
    }

    [Fact]
    public void Objects_belong_to_the_scene_active_when_they_were_made_and_die_with_it()
    {
        Engine.Scene zoo = SceneManager.CreateScene("Zoo");
        SceneManager.SetActiveScene(zoo);
        var tree = new GameObject("tree");
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(tree.transform);
        // Switching the active scene affects only objects made afterwards; tree and leaf stay in
        // the zoo.
        SceneManager.SetActiveScene(World.StartupScene);
        var keeper = new GameObject("keeper");

        Assert.Same(zoo, tree.scene);
        Assert.Same(zoo, leaf.scene);
        Assert.Same(World.StartupScene, keeper.scene);

        Assert.True(SceneManager.UnloadScene(zoo));
        // No frame runs between unloading and this check, so the objects die within UnloadScene,
        // unlike those given to Destroy, which last until the end of the frame.
        AssertThat("the zoo's objects are gone", !EngineObject.Alive(tree) && !EngineObject.Alive(leaf));
        AssertThat("the start-up scene's object stays", EngineObject.Alive(keeper));
        Assert.Null(SceneManager.GetSceneByName("Zoo"));
    }

    [Fact]
    public void A_child_moves_into_its_new_parents_scene()
    {
        Engine.Scene other = SceneManager.CreateScene("Other");
        SceneManager.SetActiveScene(other);
        var parent = new GameObject("parent");
        SceneManager.SetActiveScene(World.StartupScene);
        var child = new GameObject("child");
        // The child was made in the start-up scene; parenting alone moves it, and it must leave
        // the old scene's root list as well.
        child.transform.SetParent(parent.transform);
        Assert.Same(other, child.scene);
        Assert.DoesNotContain(child, World.StartupScene.GetRootGameObjects());
    }

    [Fact]
    public void The_dump_lists_each_object_with_its_flags_layer_tag_and_components()
    {
        var a = new GameObject("a") { layer = 9, tag = "MapRoot" };
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        b.SetActive(false);
        string dump = HierarchyDump.ToText(World);
        Assert.Contains("/a  self=on hierarchy=on layer=9 tag=MapRoot [Transform]", dump);
        // The child keeps layer 0 and its own tag although its parent has layer 9 and MapRoot:
        // neither is inherited.
        Assert.Contains("/a/b  self=off hierarchy=off layer=0 tag=Untagged [Transform]", dump);
        Assert.Contains("/#UIRoot  self=on hierarchy=on layer=5 tag=Untagged [RectTransform, Canvas, CanvasScaler, GraphicRaycaster]", dump);
    }

    [Fact]
    public void Find_and_search_in_children_skip_inactive_objects_unless_asked()
    {
        var root = new GameObject("r");
        var hidden = new GameObject("hidden", typeof(Camera));
        hidden.transform.SetParent(root.transform);
        hidden.SetActive(false);
        // Find looks through active objects only, so even an exact name gives null here.
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(root.GetComponentInChildren<Camera>());
        Assert.NotNull(root.GetComponentInChildren<Camera>(includeInactive: true));
    }

    [Fact]
    public void Enabled_cameras_are_counted_and_the_main_one_found_by_tag()
    {
        // The one camera counted before the test adds its own is that of #UICamera.
        Assert.Equal(1, Camera.allCamerasCount);
        var go = new GameObject("cam", typeof(Camera)) { tag = Camera.MainCameraTag };
        Assert.Equal(2, Camera.allCamerasCount);
        Assert.Same(go.GetComponent<Camera>(), Camera.main);
        go.GetComponent<Camera>()!.enabled = false;
        Assert.Equal(1, Camera.allCamerasCount);
        // The UI camera is still enabled but does not carry the main tag, so no camera qualifies
        // as main.
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Messages_reach_receivers_by_name()
    {
        var go = new GameObject("g");
        var r = go.AddComponent<MessageReceiver>();
        go.SendMessage("OnAnimationEvent", new AnimationEvent { stringParameter = "hit" });
        Assert.Equal("hit", r.Got);
    }

    /// <summary>
    /// Nothing but the method's name and its parameter links it to the message; renaming the method
    /// would break delivery without a compile error.
    /// </summary>
    private sealed class MessageReceiver : Behaviour
    {
        public string? Got;
        public void OnAnimationEvent(AnimationEvent ev) => Got = ev.stringParameter;
    }
}

public class SceneLookupAllocationTests : HostTest
{
    [Fact]
    public void Looking_objects_up_by_tag_or_name_over_the_loaded_scenes_allocates_nothing()
    {
        // A further scene makes the lookups search more than the start-up scene.
        SceneManager.CreateScene("Extra");
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        new GameObject("Root").transform.SetParent(null);
        // One call of each lookup before measuring keeps one-time costs of a first call out of the
        // count.
        _ = GameObject.FindWithTag(Camera.MainCameraTag);
        _ = GameObject.Find("Root");
        _ = SceneManager.GetSceneByName("Extra");
        Assert.Equal(0, Allocations.Of(() =>
        {
            // 100 rounds of four lookups must together give zero, so even an allocation made only
            // now and then would show.
            for (int i = 0; i < 100; i++)
            {
                _ = GameObject.FindWithTag(Camera.MainCameraTag);
                _ = GameObject.Find("Root");
                _ = SceneManager.GetSceneByName("Extra");
                _ = Camera.main;
            }
        }));
    }
}
