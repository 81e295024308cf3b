/*
 * Checks how a loaded world object's physics controller gathers the skeleton's colliders, switches
 * between collider types, passes contacts and pointer events on, and handles scale and reuse. The
 * tests write a skeleton prefab into the test root or take a fixture one, load an Appearence from
 * it and then work on its PhysicsCtl. A prefab has to be written before the load that names it.
 * Contacts are read only after Passes has stepped the world, while a dispatched pointer event is
 * heard at once.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class PhysicsControllerTests : WorldObjectTest
{
    private const string MixedSkeleton = "Appearence/Test/Prefabs/Mixed_Skeleton.prefab";

    public PhysicsControllerTests()
    {
        // xUnit builds a new instance for each test, so the prefab is in place before any test
        // body runs. Box and Hull give one collider of each type with its own logicId, and Loose
        // has a collider but no adaptor, which makes it the object the load must complain about.
        Root.Write(MixedSkeleton, """
            { "name": "Mixed", "children": [
                { "name": "Hips", "children": [ { "name": "Spine", "children": [ { "name": "Head" } ] } ] },
                { "name": "Box", "components": [ { "class": "BoxCollider" }, { "class": "WorldEventAdaptor", "logicId": 0 } ] },
                { "name": "Hull", "components": [ { "class": "MeshCollider" }, { "class": "WorldEventAdaptor", "logicId": 1 } ] },
                { "name": "Loose", "components": [ { "class": "SphereCollider" } ] } ] }
            """);
    }

    [Fact]
    public void Colliders_are_sorted_by_type_made_triggers_on_gravity_free_bodies_and_only_the_chosen_type_is_on()
    {
        AppearenceLoadParams p = Params(skeleton: MixedSkeleton);
        Appearence ap = CreateLoaded(p);
        PhysicsController physics = ap.PhysicsCtl!;
        Transform skeleton = ap.SkeletonRoot!.transform;
        var box = skeleton.Find("Box")!.GetComponent<WorldEventAdaptor>()!;
        var hull = skeleton.Find("Hull")!.GetComponent<WorldEventAdaptor>()!;

        // Loose is missing from all three lists although its sphere is a simple collider, because
        // a collider is listed through its adaptor. PhysicsAdaptors holds both types, whichever of
        // them is active.
        Assert.Equal(new[] { box }, physics.ColliderDicts![ColliderType.SimpleCollider]);
        Assert.Equal(new[] { hull }, physics.ColliderDicts[ColliderType.MeshCollider]);
        Assert.Equal(new[] { box, hull }, physics.PhysicsAdaptors);
        Step("every listed collider is a trigger on a body without gravity; the mesh takes the skin's mesh", () =>
        {
            var meshCollider = hull.GetComponent<MeshCollider>()!;
            Assert.True(meshCollider.convex && meshCollider.isTrigger && box.GetComponent<BoxCollider>()!.isTrigger);
            // The prefab gives Hull no mesh of its own, so the shared mesh can only have come from
            // the render controller's skin.
            Assert.Same(ap.RenderCtl!.Mesh, meshCollider.sharedMesh);
            Assert.False(box.GetComponent<Rigidbody>()!.useGravity);
            Assert.False(hull.GetComponent<Rigidbody>()!.useGravity);
        });
        Step("simple colliders are on, the mesh collider and its adaptor off", () =>
        {
            Assert.True(box.enabled && box.GetComponent<BoxCollider>()!.enabled);
            Assert.False(hull.enabled || hull.GetComponent<MeshCollider>()!.enabled);
        });
        // The missing adaptor is logged as an error, yet the load goes on and the other two
        // colliders work.
        Assert.Contains(Log.Errors, e => e == "骨骼: [Appearence/Test/Prefabs/Mixed_Skeleton.prefab] 的对象:Loose,没有挂载WorldEventAdaptor组件，将无法监听到物理事件！");

        // Switching has to act on both sides: the new type's colliders and adaptors go on and the
        // old type's go off, so the two sets do not report together.
        physics.SetActivateColliderType(ColliderType.MeshCollider);
        Assert.Equal(ColliderType.MeshCollider, physics.CurColliderType);
        Assert.True(hull.enabled && hull.GetComponent<MeshCollider>()!.enabled);
        Assert.False(box.enabled || box.GetComponent<BoxCollider>()!.enabled);

        // The layer is written to the active type's objects only. With the mesh type active, Hull
        // moves to Trigger and Box keeps the Appearence layer.
        physics.PhysicsObjectLayer = LayerDefine.Trigger;
        Assert.Equal(LayerDefine.Trigger, physics.PhysicsObjectLayer);
        Assert.Equal(LayerDefine.Trigger, hull.gameObject.layer);
        Assert.Equal(LayerDefine.Appearence, box.gameObject.layer);
        Assert.Equal(new[] { hull }, physics.GetPhysicAdaptorTransformByLogicID(1));
    }

    [Fact]
    public void A_skeleton_without_a_chest_has_no_smooth_point_and_an_active_list_that_is_empty_reads_layer_minus_one()
    {
        AppearenceLoadParams p = Params(skeleton: WorldObjectFixtures.BareSkeleton);
        // The type must be chosen before the load. The bare skeleton has no mesh collider, so the
        // active list is empty and there is no object to read a layer from, which gives -1 below.
        p.UseColliderType = ColliderType.MeshCollider;
        Appearence ap = CreateLoaded(p);
        Assert.Null(ap.PhysicsCtl!.Smooth);
        Assert.Null(ap.CameraTrackTarget);
        Assert.Equal(-1, ap.PhysicsCtl.PhysicsObjectLayer);
    }

    [Fact]
    public void An_object_without_any_collider_fails_the_physics_step()
    {
        // The bones are complete and only the colliders are absent, so the physics step is the one
        // that fails.
        Root.Write("Appearence/Test/Prefabs/Ghost_Skeleton.prefab", """{ "name": "Ghost", "children": [ { "name": "Hips", "children": [ { "name": "Spine", "children": [ { "name": "Head" } ] } ] } ] }""");
        Appearence ap = CreateLoaded(Params(skeleton: "Appearence/Test/Prefabs/Ghost_Skeleton.prefab"), out int code);
        Assert.Equal(0x10000, code);
        Assert.Contains("骨骼: [Appearence/Test/Prefabs/Ghost_Skeleton.prefab] 没有挂载碰撞器，如Box Collider！", Log.Errors);
        // The controller exists but the move controller does not: the load stops at the physics
        // step and creates nothing for the steps after it.
        Assert.NotNull(ap.PhysicsCtl);
        Assert.Null(ap.MoveCtl);
    }

    [Fact]
    public void Trigger_contacts_and_pointer_events_reach_the_subscribers_with_the_reporting_adaptor()
    {
        // The objects start 20 units apart, so no contact exists before the subscriptions are
        // made.
        Appearence a = CreateLoaded(Params(handler: 1, at: new Vector3(0, 0, 0)));
        Appearence b = CreateLoaded(Params(handler: 2, at: new Vector3(20, 0, 0)));
        var reports = new List<string>();
        // The adaptor is the reporting side and other is the collider it met, so "enter 1 Body"
        // reads as a's adaptor with logicId 1 touching an object named Body.
        a.PhysicsCtl!.TriggerEnterEvent += (adaptor, other) => reports.Add($"enter {adaptor.logicId} {other.gameObject.name}");
        a.PhysicsCtl.TriggerExitEvent += (adaptor, other) => reports.Add($"exit {adaptor.logicId} {other.gameObject.name}");
        a.PhysicsCtl.MouseDown += (adaptor, owner) => reports.Add($"down {adaptor.logicId} {owner.name}");
        a.PhysicsCtl.MouseUp += (adaptor, owner) => reports.Add($"up {adaptor.logicId} {owner.name}");

        // b's body comes to stand in a's attack box, in front of a, clear of a's body.
        b.Position = new Vector3(0, 0, 1.9f);
        Passes(2);
        // A single entry also proves that a's own body, logicId 0, touched nothing at this
        // distance.
        Assert.Equal(new[] { "enter 1 Body" }, reports);
        b.Position = new Vector3(20, 0, 0);
        Passes(2);
        Assert.Equal(new[] { "enter 1 Body", "exit 1 Body" }, reports);

        // Pointer events carry the owning object instead of a second collider, so the report ends
        // in the owner's name.
        a.SkeletonRoot!.transform.Find("Body")!.gameObject.DispatchPointer(GameObject.Contact.MouseDown);
        a.SkeletonRoot.transform.Find("Body")!.gameObject.DispatchPointer(GameObject.Contact.MouseUp);
        Assert.Equal(new[] { "enter 1 Body", "exit 1 Body", "down 0 Animal1", "up 0 Animal1" }, reports);
    }

    [Fact]
    public void Switching_the_physics_off_silences_the_object_from_both_sides_and_on_again_brings_the_contacts_back()
    {
        Appearence a = CreateLoaded(Params(handler: 1));
        Appearence b = CreateLoaded(Params(handler: 2, at: new Vector3(20, 0, 0)));
        int aSees = 0, bSees = 0;
        a.PhysicsCtl!.TriggerEnterEvent += (_, _) => aSees++;
        b.PhysicsCtl!.TriggerEnterEvent += (_, _) => bSees++;
        // Only a is switched off, before b moves in, yet b must not see a either.
        a.PhysicsCtl.SetPhysicsEnable(false);
        b.Position = new Vector3(0.3f, 0, 0);
        Passes(3);
        Assert.Equal(0, aSees);
        Assert.Equal(0, bSees);

        // Nothing moves here: b still stands at 0.3, so switching on must by itself raise the
        // enter events for an overlap that already exists. The number of contacts is left open,
        // only that both sides hear some.
        a.PhysicsCtl.SetPhysicsEnable(true);
        Passes(2);
        Assert.True(aSees > 0 && bSees > 0, $"a saw {aSees}, b saw {bSees}");
    }

    [Fact]
    public void Two_colliders_on_one_object_share_its_adaptor_which_is_listed_and_heard_once_per_collider()
    {
        Root.Write("Appearence/Test/Prefabs/Double_Skeleton.prefab", """
            { "name": "Double", "children": [ { "name": "Hips", "children": [ { "name": "Spine", "children": [ { "name": "Head" } ] } ] },
                { "name": "Body", "components": [ { "class": "BoxCollider" }, { "class": "SphereCollider", "radius": 0.4 }, { "class": "WorldEventAdaptor" } ] } ] }
            """);
        Appearence ap = CreateLoaded(Params(skeleton: "Appearence/Test/Prefabs/Double_Skeleton.prefab"));
        WorldEventAdaptor body = ap.SkeletonRoot!.transform.Find("Body")!.GetComponent<WorldEventAdaptor>()!;
        // The list has one entry per collider, not per object, so the same adaptor stands in it
        // twice.
        Assert.Equal(new[] { body, body }, ap.PhysicsCtl!.PhysicsAdaptors);
        int heard = 0;
        ap.PhysicsCtl.MouseDown += (_, _) => heard++;
        body.gameObject.DispatchPointer(GameObject.Contact.MouseDown);
        // One dispatch gives two calls, since the shared adaptor is heard once for each of its two
        // colliders.
        Assert.Equal(2, heard);
    }

    [Fact]
    public void A_disposed_controller_is_unhooked_and_comes_back_from_the_pool_without_subscribers_or_smooth_point()
    {
        Appearence a = CreateLoaded(Params(handler: 1));
        PhysicsController physics = a.PhysicsCtl!;
        int heard = 0;
        physics.MouseDown += (_, _) => heard++;
        // Body is fetched before the reset so that the old object can still be clicked afterwards.
        GameObject body = a.SkeletonRoot!.transform.Find("Body")!.gameObject;
        a.ResetPeripheralController();
        body.DispatchPointer(GameObject.Contact.MouseDown);
        Assert.Equal(0, heard);
        Assert.Null(physics.Smooth);
        Assert.Null(physics.Appearence);

        // This load must come after the reset, when the pool holds the old controller. The bare
        // skeleton has no smooth point, so one left over from a would show up here.
        Appearence b = CreateLoaded(Params(handler: 2, skeleton: WorldObjectFixtures.BareSkeleton));
        Assert.Same(physics, b.PhysicsCtl);
        Assert.Null(b.PhysicsCtl!.Smooth);
        b.SkeletonRoot!.transform.Find("Body")!.gameObject.DispatchPointer(GameObject.Contact.MouseDown);
        // The handler added through a's use of the controller must not hear a click on b's body.
        Assert.Equal(0, heard);
    }

    [Fact]
    public void The_load_scale_replaces_whatever_scale_the_object_had()
    {
        AppearenceLoadParams p = Params();
        p.scale = 2f;
        // Creating and loading are separate here so that a scale of 3 can be set in between. The
        // load must end at 2, not at 3 × 2 = 6.
        Appearence ap = Appearence.Create(p.name, Vector3.zero, Vector3.forward, null, p.layer, 1);
        ap.transform.localScale = new Vector3(3, 3, 3);
        int? code = null;
        p.onFinishCallback = c => code = c;
        ap.Load(p);
        Host.RunUntil(() => code is not null, 200, "the load reports");
        Assert.Equal(new Vector3(2, 2, 2), ap.transform.localScale);
        // SetScale multiplies the current scale, 2 × 1.5 = 3, while ScaleRestore goes to one and
        // not back to the load scale of 2.
        ap.PhysicsCtl!.SetScale(1.5f);
        Assert.Equal(new Vector3(3, 3, 3), ap.transform.localScale);
        ap.PhysicsCtl.ScaleRestore();
        Assert.Equal(Vector3.one, ap.transform.localScale);
    }
}
