/*
 * Covers the life of an Appearence around its load: ending it midway, loading it again, destroying
 * it, and its placement, visibility and cached position. Objects are created through
 * Appearence.Create or CreateLoaded, then frames are run and the callbacks, controllers and
 * instances are checked. CountNamed searches the loaded scenes for leftovers, which shows whether
 * a cancelled load still produced an instance. Much depends on timing, since some effects come at
 * once and others only with the next frame.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class AssemblyLifecycleTests : WorldObjectTest
{
    /// <summary>
    /// The code a creator hears when its load is cut short, either by ending the object or by
    /// starting another load on it.
    /// </summary>
    private const int CANCELED = (int)LocalCode.CANCELED;

    /// <summary>
    /// Each name picks a condition in the switch of the test below; a name not listed there is
    /// treated as the final step.
    /// </summary>
    public static TheoryData<string> CutPoints => new() { "skeleton loading", "skin loading", "after the skin", "final step due" };

    [Theory]
    [MemberData(nameof(CutPoints))]
    public void An_object_ended_while_it_assembles_stops_its_chain_and_its_creator_hears_once_while_others_load_on(string when)
    {
        var parent = new GameObject("Pen");
        AppearenceLoadParams p = Params(handler: 1);
        p.parent = parent;
        var calls = new List<int>();
        p.onFinishCallback = calls.Add;
        Appearence doomed = Appearence.Create(p);
        // The second object uses the same skeleton and skin files, so cancelling the first must
        // not disturb loads they have in common.
        AppearenceLoadParams other = Params(handler: 2, at: new Vector3(5, 0, 0));
        int? otherCode = null;
        other.onFinishCallback = c => otherCode = c;
        Appearence survivor = Appearence.Create(other);

        Func<bool> reached = when switch
        {
            "skeleton loading" => () => Host.FrameCount >= 1,
            "skin loading" => () => doomed.RenderCtl is { smr: null },
            "after the skin" => () => doomed.RenderCtl?.smr is not null,
            _ => () => doomed.AttachCtl is not null,
        };
        Host.RunUntil(reached, maxFrames: 200, because: $"the load reaches: {when}");
        Step("end the object", () =>
        {
            // This case ends the object through its parent, so destruction by way of the hierarchy
            // must cancel the load just as Destory does.
            if (when == "after the skin") EngineObject.Destroy(parent);
            else doomed.Destory();
        });
        Host.RunUntil(() => otherCode is not null, maxFrames: 200, because: "the other object's load reports");
        // The survivor's report alone does not prove that the doomed object's loads are over, so
        // more frames are run before counting.
        Host.RunFrames(30);

        Assert.Equal(new[] { CANCELED }, calls);
        Assert.False(EngineObject.Alive(doomed));
        Assert.Equal(0, otherCode);
        Assert.True(survivor.IsLoadDone && survivor.RenderCtl?.smr is not null);
        // The one skeleton and one skin belong to the survivor; a count of 2 would mean a late
        // load of the ended object was still instantiated.
        AssertThat("the ended object's late loads made no instance", CountNamed("Test_Skin_1") == 1 && CountNamed("Test_Skeleton") == 1);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Loading_again_while_a_load_runs_cancels_the_first_and_keeps_one_skeleton_and_skin()
    {
        var calls = new List<string>();
        AppearenceLoadParams first = Params();
        first.onFinishCallback = c => calls.Add("first:" + c);
        Appearence ap = Appearence.Create(first);
        // Waiting for the skeleton makes sure the first load has already built something that the
        // second must replace, not just add to.
        Host.RunUntil(() => ap.SkeletonRoot is not null, maxFrames: 100, because: "the skeleton is made");
        AppearenceLoadParams second = Params();
        second.onFinishCallback = c => calls.Add("second:" + c);
        ap.Load(second);
        Host.RunUntil(() => calls.Count == 2, maxFrames: 200, because: "both loads report");
        Host.RunFrames(20);

        // The cancel must be heard before the second load's success, and each callback only once.
        Assert.Equal(new[] { "first:" + CANCELED, "second:0" }, calls);
        Assert.Same(second, ap.AppearenceLoadParam);
        Assert.Equal(1, CountNamed("Test_Skeleton"));
        Assert.Equal(1, CountNamed("Test_Skin_1"));
    }

    [Fact]
    public void Ending_a_loaded_object_raises_its_destroy_event_once_and_gives_back_its_controllers_and_instances()
    {
        Appearence ap = CreateLoaded(Params());
        int updates = 0, destroyed = 0;
        ap.UpdateEvent += () => updates++;
        ap.DestroyEvent += () => destroyed++;
        // Kept in a local because the object drops its reference on ending, and the controller's
        // own link back is checked as well.
        MoveController mover = ap.MoveCtl!;
        Pass();
        Assert.Equal(1, updates);
        Assert.Equal(1u, LoaderMgr.InstanceReferenceCount(WorldObjectFixtures.Skeleton));

        // Destory clears the load state and controllers immediately, while the scene object, the
        // destroy event and the instance reference follow in the next pass.
        ap.Destory();
        Step("the object stops at once and goes at the end of the frame", () =>
        {
            Assert.False(ap.IsLoadDone);
            Assert.Null(ap.AppearenceLoadParam);
            Assert.Null(ap.MoveCtl);
            Assert.Null(ap.RenderCtl);
            Assert.Null(mover.Appearence);
        });
        Pass();
        Assert.False(EngineObject.Alive(ap));
        Assert.Equal(1, destroyed);
        // Still 1: the ended object raised no further update in the frame in which it was removed.
        Assert.Equal(1, updates);
        Assert.Equal(0u, LoaderMgr.InstanceReferenceCount(WorldObjectFixtures.Skeleton));
        Assert.Equal(0, CountNamed("Test_Skin_1"));
    }

    /// <summary>
    /// Unlike Destory, destroying the scene object directly leaves the controllers in place until
    /// the removal, so subscribers to the destroy event can still reach them.
    /// </summary>
    [Fact]
    public void An_object_destroyed_with_its_scene_object_drops_its_subscribers_and_controllers()
    {
        Appearence ap = CreateLoaded(Params());
        var order = new List<string>();
        ap.UpdateEvent += () => order.Add("update");
        ap.DestroyEvent += () => order.Add(ap.MoveCtl is null ? "destroy without controllers" : "destroy with controllers");
        EngineObject.Destroy(ap.gameObject);
        Passes(3);
        // The scene object goes at the end of the frame it was destroyed in, so that frame still refreshes it.
        Assert.Equal(new[] { "update", "destroy with controllers" }, order);
        Assert.Null(ap.MoveCtl);
        Assert.Null(ap.SkeletonRoot);
    }

    [Fact]
    public void Without_a_parent_an_object_stands_under_the_world_object_root_and_with_one_its_placement_is_local()
    {
        Appearence free = Appearence.Create("Free", new Vector3(1, 2, 3), Vector3.right, null, LayerDefine.Appearence, 5);
        Assert.Same(AppearenceRoot.Instance.transform, free.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), free.transform.position);
        Assert.True((free.transform.forward - Vector3.right).magnitude < 1e-5f);
        Assert.Equal(5ul, free.LogicHandler);
        Assert.False(free.Visible);
        Assert.False(free.IsLoadDone);

        var pen = new GameObject("Pen");
        pen.transform.position = new Vector3(10, 0, 0);
        pen.transform.rotation = Quaternion.Euler(0, 90, 0);
        // A yaw of 90° turns the parent's +z into world +x, so the local offset (0, 0, 2) from
        // (10, 0, 0) ends up at (12, 0, 0).
        Appearence inside = Appearence.Create("Inside", new Vector3(0, 0, 2), Vector3.forward, pen, LayerDefine.Appearence, 6);
        Assert.Same(pen.transform, inside.transform.parent);
        Assert.Equal(new Vector3(0, 0, 2), inside.transform.localPosition);
        Assert.True((inside.transform.position - new Vector3(12, 0, 0)).magnitude < 1e-4f);
        Assert.Equal(LayerDefine.Appearence, inside.gameObject.layer);
    }

    [Fact]
    public void An_object_loaded_hidden_stays_hidden_until_it_is_shown()
    {
        AppearenceLoadParams p = Params();
        p.visible = false;
        Appearence ap = CreateLoaded(p);
        Assert.False(ap.Visible);
        // The skin is loaded even though the object is hidden; only its renderer is switched off,
        // so showing it needs no further load.
        Assert.False(ap.RenderCtl!.smr!.enabled);
        ap.Visible = true;
        Assert.True(ap.RenderCtl.smr.enabled);
        Assert.True(ap.RenderCtl.Visible);
    }

    [Fact]
    public void Position_and_facing_writes_move_the_move_transform_and_direct_moves_reach_the_caches_at_the_next_refresh()
    {
        Appearence ap = CreateLoaded(Params());
        var rig = new GameObject("Rig");
        // Moves the object through a separate transform, so that writes to it can be told apart
        // from writes to the object's own.
        ap.MoveTransform = rig.transform;
        ap.Position = new Vector3(3, 0, 4);
        ap.Forward = Vector3.left;
        Assert.Equal(new Vector3(3, 0, 4), rig.transform.position);
        Assert.True((rig.transform.forward - Vector3.left).magnitude < 1e-5f);

        // Bypasses the property, so Position keeps returning the cached (3, 0, 4) until the next
        // refresh reads the transform.
        rig.transform.position = new Vector3(-1, 0, -1);
        Assert.Equal(new Vector3(3, 0, 4), ap.Position);
        Pass();
        Assert.Equal(new Vector3(-1, 0, -1), ap.Position);

        // Once its move transform is gone, the object falls back to its own transform at the
        // refresh.
        EngineObject.Destroy(rig);
        Pass();
        Assert.Same(ap.transform, ap.MoveTransform);
        ap.Overall = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(2, 2, 2), ap.Overall);
        Assert.Equal(ap.RenderCtl!.smr!.bounds.center, ap.Center);
    }

    /// <summary>
    /// Walks every loaded scene from its root objects down. Inactive objects count too, so a hidden
    /// leftover is also found.
    /// </summary>
    private int CountNamed(string name)
    {
        int n = 0;
        foreach (Scene s in World.LoadedScenes)
        {
            foreach (GameObject r in s.GetRootGameObjects()) n += Count(r.transform, name);
        }
        return n;
    }

    /// <summary>
    /// Destroyed objects that can still be reached are not counted, but their children are visited
    /// all the same.
    /// </summary>
    private static int Count(Transform t, string name)
    {
        int n = t.name == name && EngineObject.Alive(t) ? 1 : 0;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i), name);
        return n;
    }
}
