/*
 * Tests how an AttachController finds the attach points of a skeleton and loads, lists, switches
 * and releases attachments. The constructor writes a small hat template, Record describes one
 * attachment of it, and WithAttachments loads an object with a set of such records. TestAttachment
 * is the concrete class the records ask for, and it keeps what it was told so that tests can read
 * it back. The points come from a table file keyed by skeleton, which the last test damages.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

/// <summary>An attachment that shows by switching its instance on and off.</summary>
public sealed class TestAttachment : AttachmentBase
{
    /// <summary>
    /// Holds the wanted state apart from the instance, so it can be set and read while there is no
    /// instance.
    /// </summary>
    private bool _visible = true;

    public TestAttachment(Appearence appearence, AttachmentLoadParam attachmentLoadParam) : base(appearence, attachmentLoadParam) { }

    /// <summary>
    /// Stays null until a switch arrives, so a test can tell "never told" from "told false".
    /// </summary>
    public bool? Physics { get; private set; }

    public override int Layer
    {
        // Without an instance the layer reads as -1, and setting it does nothing.
        get => gameObject?.layer ?? -1;
        set { if (gameObject is not null) gameObject.layer = value; }
    }

    public override bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            // A destroyed instance is passed over; the stored value has changed by then anyway.
            if (EngineObject.Alive(gameObject)) gameObject!.SetActive(value);
        }
    }

    public override void SetPhysicsEnable(bool enable) => Physics = enable;
}

public class AttachControllerTests : WorldObjectTest
{
    private const string Hat = "Appearence/Test/Prefabs/Hat.prefab";

    public AttachControllerTests()
    {
        // The template must exist before a record is loaded. Only the root names a layer, so its
        // child Brim gets the default one, which a later check relies on.
        Root.Write(Hat, """{ "name": "Hat", "layer": "Attachment", "children": [ { "name": "Brim" } ] }""");
    }

    private static AttachmentLoadParam Record(int point, string address = Hat, Type? type = null) =>
        new() { skeletonPath = address, attachpointId = point, attachmentType = type ?? typeof(TestAttachment) };

    /// <summary>
    /// The records go into the parameters before the load, because the attach step at the end of
    /// the chain works through them. The code is what the whole load reported.
    /// </summary>
    private Appearence WithAttachments(out int code, params AttachmentLoadParam[] records)
    {
        AppearenceLoadParams p = Params();
        p.Attachments = records;
        return CreateLoaded(p, out code);
    }

    [Fact]
    public void The_skeleton_s_points_come_from_the_table_in_table_order_and_are_found_below_the_skeleton()
    {
        Appearence ap = CreateLoaded(Params());
        AttachController attach = ap.AttachCtl!;
        Assert.Equal(new[] { 10, 20, 30 }, attach.AttachPointIds);
        Assert.Equal(new[] { "Hips/Spine/Head", "Hips", "Attack" }, attach.AttachPointPaths);
        Assert.Equal(3, attach.AttachPointCount);
        Assert.Equal(20, attach.SkeletonMeta!["Hips"]);
        Assert.Same(ap.SkeletonRoot!.transform.Find("Hips")!.gameObject, attach.FindSkeletonObj(20));
        // An unknown id gives null and an error in the log rather than an exception.
        Assert.Null(attach.FindSkeletonObj(99));
        Assert.Contains("can`t find skeleton for id 99 in appearence :Animal1", Log.Errors);
    }

    [Fact]
    public void A_skeleton_without_a_table_entry_loads_none_of_its_attachments_and_its_controller_holds_no_lists()
    {
        // The load succeeds although this skeleton has no entry in the table; what is missing
        // shows only as null lists and a logged error.
        AppearenceLoadParams p = Params(skeleton: WorldObjectFixtures.BareSkeleton);
        p.Attachments = new[] { Record(10) };
        Appearence ap = CreateLoaded(p);
        AttachController attach = ap.AttachCtl!;
        Assert.Null(attach.Attachments);
        Assert.Null(attach.AttachmentDicts);
        // With no lists to work on, the calls below must still be harmless: nothing is found, and
        // 0 stands for no closest point.
        attach.SetVisable(true);
        Assert.Null(attach.FindAttachment(10, 1));
        Assert.Equal(0, attach.FindClosestAttachPoint(Vector3.zero));
        Assert.Null(attach.SkeletonMeta);
        Assert.Contains("Propty Access Exception: Appearence/Test/Prefabs/Bare_Skeleton.prefab AttachMetaData Is Null", Log.Errors);
        // No asset record means the hat was not even requested, so records are dropped before
        // loading and not after it.
        Assert.Null(LoaderMgr.GetAssetInfo(Hat));
    }

    [Fact]
    public void Attachments_hang_under_their_points_in_attach_order_and_one_without_a_point_is_parked_outside_every_list()
    {
        // Two attachments share point 10 and can be told apart only by their LogicId. Point 0 is
        // no attach point, yet the load still reports success.
        Appearence ap = WithAttachments(out int code, Record(10), Record(10), Record(0));
        Assert.Equal(0, code);
        AttachController attach = ap.AttachCtl!;
        Transform head = ap.SkeletonRoot!.transform.Find("Hips/Spine/Head")!;
        Assert.Equal(2, attach.Attachments!.Count);
        AttachmentBase first = attach.Attachments[0], second = attach.Attachments[1];
        Assert.NotEqual(first.LogicId, second.LogicId);
        Assert.Same(first, attach.FindAttachment(10, first.LogicId));
        Assert.Same(second, attach.AttachmentDicts![10][second.LogicId]);
        Assert.Same(head, first.transform!.parent);
        Assert.Same(head, second.transform!.parent);
        Assert.Same(first, first.gameObject!.GetComponent<AttachmentKelvo>()!.Attachment);
        // The record with point 0 is instantiated under the shared AttachmentRoot. Being in no
        // list, it is not reached by the owner's switches below.
        Transform parked = AttachmentRoot.Instance.transform.GetChild(0);
        Assert.Equal("Hat", parked.name);
        Assert.DoesNotContain(attach.Attachments, a => ReferenceEquals(a.transform, parked));

        Step("the owner's visibility and physics switches reach the attached ones", () =>
        {
            ap.Visible = false;
            Assert.False(first.gameObject!.activeSelf || second.gameObject!.activeSelf);
            Assert.True(parked.gameObject.activeSelf);
            attach.SetPhysicsEnable(false);
            Assert.False(((TestAttachment)first).Physics);
            // Addresses a single attachment by point and id, and can show it while its owner stays
            // hidden.
            attach.SetVisable(10, second.LogicId, true);
            Assert.True(second.gameObject!.activeSelf);
        });
        Step("the owner's layer setter leaves the attachments' layers alone", () =>
        {
            // The layer change runs down the skeleton and reaches the head, but stops at the
            // attachment hanging below it: the hat and its child keep their layers.
            ap.Layer = LayerDefine.Trigger;
            Assert.Equal(LayerDefine.Trigger, head.gameObject.layer);
            Assert.Equal(LayerDefine.Attachment, first.gameObject!.layer);
            Assert.Equal(LayerDefine.Default, first.transform!.Find("Brim")!.gameObject.layer);
        });
        Step("detaching unregisters and leaves the instance; disposing detaches and destroys it", () =>
        {
            attach.Detach(first.LogicId, 10);
            Assert.Null(attach.FindAttachment(10, first.LogicId));
            Assert.Single(attach.Attachments);
            Assert.Same(head, first.transform!.parent);
            // The attachment is already detached and point 77 does not exist; such a call has to
            // pass without an exception.
            attach.Detach(first.LogicId, 77);
            // Taken before Dispose, so that its destruction can be checked without going through
            // the attachment.
            GameObject instance = second.gameObject!;
            second.Dispose();
            Pass();
            Assert.Empty(attach.Attachments);
            Assert.False(EngineObject.Alive(instance));
            Assert.Null(second.Appearence);
        });
    }

    [Fact]
    public void An_object_ended_while_its_attachments_load_leaves_no_instance_and_no_reference_behind()
    {
        AppearenceLoadParams p = Params();
        // Covers both listed and parked attachments, so a late instance would show under
        // AttachmentRoot too.
        p.Attachments = new[] { Record(10), Record(20), Record(0) };
        var heard = new List<int>();
        p.onFinishCallback = heard.Add;
        Appearence ap = Appearence.Create(p);
        // The controller appears when the attach step begins, so ending the object right then
        // catches the attachments before they are in place.
        Host.RunUntil(() => ap.AttachCtl is not null, 200, "the attach step starts");
        ap.Destory();
        // The loads already started finish and give their references back; later frames bring nothing more.
        Host.RunUntil(() => heard.Count > 0 && (LoaderMgr.GetAssetInfo(Hat)?.reference ?? 0u) == 0u, 600, "the cancel is reported and the loads give their references back");
        Host.RunFrames(30);
        Assert.Equal(new[] { (int)LocalCode.CANCELED }, heard);
        Assert.Equal(0, AttachmentRoot.Instance.transform.childCount);
        Assert.Equal(0u, LoaderMgr.GetAssetInfo(Hat)?.reference ?? 0u);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Attachment_events_of_the_attachment_s_own_clips_reach_the_attachment()
    {
        Appearence ap = WithAttachments(out _, Record(20));
        AttachmentBase hat = ap.AttachCtl!.Attachments![0];
        var heard = new List<int>();
        hat.AnimationEvent += e => heard.Add(e.intParameter);
        // The message goes to the instance, as an animation clip would send it, and must come out
        // as the event of the attachment object, which is no component itself.
        hat.gameObject!.SendMessage("OnAnimationEvent", new AnimationEvent { intParameter = 9 });
        Assert.Equal(new[] { 9 }, heard);
    }

    public static TheoryData<string, int, string> FailingRecords => new()
    {
        { "missing template", 65536, "TestAttachment load attachment Appearence/Test/Prefabs/NoHat.prefab failed, error code 65536" },
        { "no attachment class", 65541, "which is no concrete AttachmentBase class" },
    };

    /// <summary>
    /// The bad record stands between two good ones: the first stays attached, the third is never
    /// attached, and the failing code becomes the result of the whole load.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingRecords))]
    public void A_failing_attachment_ends_the_attach_step_with_its_code_after_the_ones_before_it_attached(string name, int expected, string logged)
    {
        // The second kind of failure uses a valid template but names string as the class, so only
        // the type check can refuse it.
        AttachmentLoadParam bad = name == "missing template" ? Record(10, "Appearence/Test/Prefabs/NoHat.prefab") : Record(10, type: typeof(string));
        Appearence ap = WithAttachments(out int code, Record(20), bad, Record(30));
        Assert.Equal(expected, code);
        Assert.Single(ap.AttachCtl!.Attachments!);
        Assert.Contains(Log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.True(ap.IsLoadDone);
    }

    [Fact]
    public void The_closest_point_is_found_by_3D_distance_and_a_tie_goes_to_the_point_listed_first()
    {
        Appearence ap = CreateLoaded(Params());
        AttachController attach = ap.AttachCtl!;
        // At z = 0.55 points 20 and 30 are equally far and 20 comes first in the table; at 0.56
        // point 30 is nearer.
        Assert.Equal(20, attach.FindClosestAttachPoint(new Vector3(0, 0.5f, 0.55f)));
        Assert.Equal(30, attach.FindClosestAttachPoint(new Vector3(0, 0.5f, 0.56f)));
        Assert.Equal(10, attach.FindClosestAttachPoint(new Vector3(0, 2, 0)));
    }

    public static TheoryData<string> BrokenTables => new() { "missing", "not BSON" };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Without_a_readable_table_no_skeleton_has_points_the_error_is_logged_once_and_objects_still_load(string how)
    {
        // The table has to be damaged before the first object loads, since that load is what needs
        // it.
        string path = Path.Combine(Root.Root, AppearenceMeta.AttachMetaPath);
        if (how == "missing") File.Delete(path);
        else File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 });
        Appearence a = CreateLoaded(Params(handler: 1));
        // A second object is needed to show that the error is logged once and not again for each
        // load.
        Appearence b = CreateLoaded(Params(handler: 2));
        Assert.Null(a.AttachCtl!.AttachPointIds);
        Assert.Null(b.AttachCtl!.Attachments);
        string expected = how == "missing" ? "AttachMeta.bytes load failed or not a data!" : "AttachMeta.bytes could not be read";
        Assert.Single(Log.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }
}
