/*
 * Follows the loading of an Appearence from Appearence.Create to its finish callback. The first
 * test records the frame in which each part of the object first appears and then inspects the
 * finished object. The second breaks one input per case through Prepare and checks where the chain
 * stops, which code the creator hears and what is logged. Both step the host frame by frame,
 * because the parts arrive over several frames.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class AssemblyChainTests : WorldObjectTest
{
    [Fact]
    public void The_six_steps_run_in_order_over_frames_and_the_final_step_shows_the_finished_object()
    {
        AppearenceLoadParams p = Params(handler: 7, at: new Vector3(2, 0, 3));
        var calls = new List<int>();
        // Every report is collected rather than just the last, so that a second call of the
        // callback would show.
        p.onFinishCallback = calls.Add;
        Appearence ap = Appearence.Create(p);
        var seen = new Dictionary<string, int>();
        // Keeps only the first frame in which a part is present; later calls for the same part
        // change nothing.
        void Note(string what, bool present)
        {
            if (present && !seen.ContainsKey(what)) seen[what] = Host.FrameCount;
        }
        // The condition doubles as the probe: it notes all parts each time the host evaluates it,
        // and ends the run only once the callback has fired.
        Host.RunUntil(() =>
        {
            Note("skeleton", ap.SkeletonRoot is not null);
            Note("animation", ap.AnimCtl is not null);
            Note("render", ap.RenderCtl is not null);
            Note("skin", ap.RenderCtl?.smr is not null);
            Note("physics", ap.PhysicsCtl is not null);
            Note("movement", ap.MoveCtl is not null);
            Note("attach", ap.AttachCtl is not null);
            Note("done", ap.IsLoadDone);
            return calls.Count > 0;
        }, maxFrames: 200, because: "the load reports");

        Assert.Equal(new[] { 0 }, calls);
        // Compares neighbouring entries of the recorded frames, so the order array must list the
        // parts in the order of the chain.
        Step("each step starts in a later frame than the previous one reported, the final step last", () =>
        {
            string[] order = { "skeleton", "animation", "render", "skin", "physics", "movement", "attach", "done" };
            for (int i = 1; i < order.Length; i++)
            {
                int gap = seen[order[i]] - seen[order[i - 1]];
                // The skin belongs to the render step and may arrive in the same frame as its
                // controller, so a gap of 0 is allowed there. Every other part needs a gap of at
                // least one frame.
                Assert.True(order[i] == "skin" ? gap >= 0 : gap > 0, $"{order[i]} came {gap} frames after {order[i - 1]}");
            }
        });
        Step("the object is placed under the world-object root, loaded and shown", () =>
        {
            Assert.Same(AppearenceRoot.Instance.transform, ap.transform.parent);
            Assert.True(ap.IsLoadDone);
            Assert.True(ap.Visible);
            Assert.True(ap.RenderCtl!.smr!.enabled);
            Assert.Equal(new Vector3(2, 0, 3), ap.Position);
        });
        Step("skeleton and skin hang side by side under the object, on the object's layer", () =>
        {
            Assert.Same(ap.transform, ap.SkeletonRoot!.transform.parent);
            Assert.Same(ap.transform, ap.RenderCtl!.SkinRoot!.transform.parent);
            int layer = LayerDefine.Appearence;
            Assert.Equal(layer, ap.Layer);
            Assert.Equal(layer, ap.SkeletonRoot.transform.Find("Body")!.gameObject.layer);
            Assert.Equal(layer, ap.RenderCtl.smr!.gameObject.layer);
        });
        // Bones are named by their path below the skeleton and must resolve to this skeleton's own
        // transforms, in the order of the path list. The size then feeds the movement controller:
        // (1, 1.6, 2) gives a half extent of (0.5, 0.8, 1).
        Step("the skin is bound by path and sizes the object", () =>
        {
            SkinnedMeshRenderer smr = ap.RenderCtl!.smr!;
            Transform skeleton = ap.SkeletonRoot!.transform;
            Assert.Same(skeleton.Find("Hips"), smr.rootBone);
            Assert.Equal(WorldObjectFixtures.BonePaths.Select(b => skeleton.Find(b)), smr.bones);
            Assert.Equal(new Vector3(1, 1.6f, 2), ap.Overall);
            Assert.Equal(ap.Overall * 0.5f, ap.MoveCtl!.HalfExtent);
            Assert.Same(smr.sharedMesh, ap.RenderCtl.Mesh);
        });
        Step("physics found the smooth point and both triggers", () =>
        {
            Assert.Same(ap.SkeletonRoot!.transform.Find("ChestStable")!.GetComponent<SmoothPoint>(), ap.CameraTrackTarget);
            Assert.Equal(2, ap.PhysicsCtl!.PhysicsAdaptors!.Count);
            Assert.Equal(ColliderType.SimpleCollider, ap.PhysicsCtl.CurColliderType);
        });
        // Thirty further frames give a repeated report the time to show up.
        Host.RunFrames(30);
        Assert.Equal(new[] { 0 }, calls);
        Assert.True(Log.Errors.Count == 0, string.Join("\n", Log.Errors));
    }

    /// <summary>
    /// The third column tells how far the chain came. A controller is there as soon as its step has
    /// begun, so a failing skin file still leaves "render" as the last one, while a failing
    /// skeleton leaves none.
    /// </summary>
    public static TheoryData<string, int, string, string?> Failures => new()
    {
        // case, expected code, the last controller that exists ("" none), a fragment of the error logged
        { "no skeleton address", 65539, "", "appearence skeletonPath  load faild error code 65539" },
        { "missing skeleton file", 65536, "", "appearence skeletonPath Appearence/Test/Prefabs/Missing.prefab load faild error code 65536" },
        { "skeleton that does not parse", 65536, "", "Appearence/Test/Prefabs/Broken_Skeleton.prefab" },
        { "skeleton naming an unknown component", 65536, "", "unknown component type 'NoSuchComponent'" },
        { "animation file of another kind", 65541, "animation", "Appearence animator only support *.controller file!" },
        { "missing animation file", 65536, "animation", "appearence Animal1 LoadAnimator faild" },
        { "animation file that does not parse", 65536, "animation", "Appearence/Test/Animators/Broken.controller" },
        { "missing skin file", 65536, "render", "Appearence :Animal1 Load Skin Appearence/Test/Prefabs/Missing_Skin.prefab Failed" },
        { "skin without a bone document", 65536, "render", "skin Appearence/Test/Prefabs/NoDoc_Skin.prefab has no bone document" },
        { "skin document without bones", 65536, "render", "skin Appearence/Test/Prefabs/NoBones_Skin.prefab has a bone document without" },
        { "skin document without a root bone", 65536, "render", "skin Appearence/Test/Prefabs/NoRoot_Skin.prefab has a bone document without" },
        { "skin that does not parse", 65536, "render", "Appearence/Test/Prefabs/Broken_Skin.prefab" },
        { "chest without a smooth point", 65536, "physics", "骨骼: [Appearence/Test/Prefabs/Chest_Skeleton.prefab] 没有SmoothPoint(平滑追踪点)，如Box Collider！" },
    };

    /// <summary>
    /// A failure does not leave the object half loading: the remaining steps are skipped, the final
    /// step still runs, and the code of the failing step is reported once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_step_ends_the_chain_the_object_still_counts_as_loaded_and_the_creator_hears_the_code(string name, int expected, string lastController, string? logged)
    {
        AppearenceLoadParams p = Params();
        // The parameters and broken files must be in place before Create, which starts the load
        // from them.
        Prepare(name, p);
        var calls = new List<int>();
        p.onFinishCallback = calls.Add;
        Appearence ap = Appearence.Create(p);
        Host.RunUntil(() => calls.Count > 0, maxFrames: 200, because: $"{name}: the load reports");
        // Further frames would reveal a step that still starts after the failure, or a second
        // report.
        Host.RunFrames(10);

        Assert.Equal(new[] { expected }, calls);
        Assert.True(ap.IsLoadDone, "the final step ran");
        // Must match the order of the controllers array below, index by index.
        string[] order = { "animation", "render", "physics", "movement", "attach" };
        object?[] controllers = { ap.AnimCtl, ap.RenderCtl, ap.PhysicsCtl, ap.MoveCtl, ap.AttachCtl };
        // For "" the index is -1, so no controller may exist. For "render" it is 1: animation and
        // render must exist, and physics, movement and attach must be null.
        int last = Array.IndexOf(order, lastController);
        // The comparison binds tighter than the equality, so this reads as (i <= last) == (the
        // controller exists) and fails both for a missing and for a surplus controller.
        for (int i = 0; i < order.Length; i++) Assert.True(i <= last == controllers[i] is not null, $"{name}: the {order[i]} controller {(i <= last ? "stays" : "never came")}");
        Assert.Contains(Log.Errors, e => e.Contains(logged!, StringComparison.Ordinal));
        // Depending on the case some or all controllers are null here, so this shows that neither
        // the visibility setter nor the refresh relies on them.
        Step("the object goes on refreshing and its visibility writes are harmless", () =>
        {
            ap.Visible = !ap.Visible;
            ap.MoveTransform.position = new Vector3(1, 0, 1);
            // The move went to the transform directly, and Position takes it over only with a
            // refresh.
            Pass();
            Assert.Equal(new Vector3(1, 0, 1), ap.Position);
        });
    }

    /// <summary>
    /// Turns a case name into one broken input, either by pointing a path at a file that does not
    /// fit or by writing a faulty file first. The rest of the parameters stay valid, so the failure
    /// can come only from the step under test. A name without a branch throws, so a new row in
    /// Failures cannot pass untested.
    /// </summary>
    private void Prepare(string name, AppearenceLoadParams p)
    {
        switch (name)
        {
            case "no skeleton address": p.skeletonPath = ""; break;
            case "missing skeleton file": p.skeletonPath = "Appearence/Test/Prefabs/Missing.prefab"; break;
            case "skeleton that does not parse":
                // The JSON breaks off after the first property, so the file is found but cannot be
                // parsed.
                Root.Write("Appearence/Test/Prefabs/Broken_Skeleton.prefab", "{ \"name\": \"Broken\", ");
                p.skeletonPath = "Appearence/Test/Prefabs/Broken_Skeleton.prefab";
                break;
            case "skeleton naming an unknown component":
                // Well-formed JSON, so the failure comes from creating the component and not from
                // parsing.
                Root.Write("Appearence/Test/Prefabs/Odd_Skeleton.prefab", """{ "name": "Odd", "components": [ { "class": "NoSuchComponent" } ] }""");
                p.skeletonPath = "Appearence/Test/Prefabs/Odd_Skeleton.prefab";
                break;
            // Refused for its extension: the logged error says that only .controller files are
            // supported, and the code differs from that of a missing file.
            case "animation file of another kind": p.animCtlPath = "Appearence/Test/Animators/Test_Fight.anim"; break;
            case "missing animation file": p.animCtlPath = "Appearence/Test/Animators/Missing.controller"; break;
            case "animation file that does not parse":
                Root.Write("Appearence/Test/Animators/Broken.controller", "{ \"layers\": [ ");
                p.animCtlPath = "Appearence/Test/Animators/Broken.controller";
                break;
            case "missing skin file": p.skinPath = "Appearence/Test/Prefabs/Missing_Skin.prefab"; break;
            case "skin without a bone document":
                // The mesh parts are present but there is no SerializeBehaviour, the component
                // that carries the bone document in the two cases below.
                Root.Write("Appearence/Test/Prefabs/NoDoc_Skin.prefab", """
                    { "name": "NoDoc", "children": [ { "name": "Mesh", "components": [ { "class": "SkinnedMeshRenderer" }, { "class": "BoxSkinMesh" } ] } ] }
                    """);
                p.skinPath = "Appearence/Test/Prefabs/NoDoc_Skin.prefab";
                break;
            case "skin document without bones":
                // The document names a root bone but no bones; the next case is the reverse. Both
                // must fail, so neither half is enough alone.
                Root.Write("Appearence/Test/Prefabs/NoBones_Skin.prefab", """
                    { "name": "NoBones", "components": [ { "class": "SerializeBehaviour", "json": "{\"rootBone\": \"Hips\"}" } ],
                      "children": [ { "name": "Mesh", "components": [ { "class": "SkinnedMeshRenderer" }, { "class": "BoxSkinMesh" } ] } ] }
                    """);
                p.skinPath = "Appearence/Test/Prefabs/NoBones_Skin.prefab";
                break;
            case "skin document without a root bone":
                Root.Write("Appearence/Test/Prefabs/NoRoot_Skin.prefab", """
                    { "name": "NoRoot", "components": [ { "class": "SerializeBehaviour", "json": "{\"bones\": [\"Hips\"]}" } ],
                      "children": [ { "name": "Mesh", "components": [ { "class": "SkinnedMeshRenderer" }, { "class": "BoxSkinMesh" } ] } ] }
                    """);
                p.skinPath = "Appearence/Test/Prefabs/NoRoot_Skin.prefab";
                break;
            case "skin that does not parse":
                Root.Write("Appearence/Test/Prefabs/Broken_Skin.prefab", "{ \"name\": \"Broken\", \"children\": [ ");
                p.skinPath = "Appearence/Test/Prefabs/Broken_Skin.prefab";
                break;
            case "chest without a smooth point":
                // ChestStable exists here but has no SmoothPoint component. Skeleton, animation
                // and skin therefore load, and the physics step is the first to miss something.
                Root.Write("Appearence/Test/Prefabs/Chest_Skeleton.prefab", """
                    { "name": "Chest", "children": [ { "name": "Hips" }, { "name": "ChestStable" },
                        { "name": "Body", "components": [ { "class": "BoxCollider" }, { "class": "WorldEventAdaptor" } ] } ] }
                    """);
                p.skeletonPath = "Appearence/Test/Prefabs/Chest_Skeleton.prefab";
                break;
            default: throw new ArgumentException(name);
        }
    }
}
