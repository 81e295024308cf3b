/*
 * Checks which contact messages objects get as colliders begin, keep and stop touching, and in
 * what order. Most tests place objects with Trigger, whose ContactRecorder writes into one static
 * log, then run frames and compare what Take returns, which also empties the log for the next
 * comparison. A frame looks for contacts before it runs the updates, so a change made between
 * frames shows in the very next frame, while one made in an update shows a frame later. Expected
 * logs are compared as exact sequences in most places, so the order of messages is part of what is
 * held fixed.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Physics;

public class ContactEventTests : HostTest
{
    /// <summary>
    /// The log is static and outlives a test, while xUnit builds a new instance for each test case,
    /// so clearing here keeps messages from an earlier case out.
    /// </summary>
    public ContactEventTests() { ContactRecorder.Log.Clear(); }

    /// <summary>An object with a recorder and a unit box trigger, optionally with a kinematic body.</summary>
    private static GameObject Trigger(string name, float x, bool body = true, bool trigger = true)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, 0f);
        go.AddComponent<ContactRecorder>();
        // The box is one unit wide, so two of these objects overlap when their x values are less
        // than 1 apart: 0 and 0.5 touch, 0 and 3 leave a gap of 2.
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            // Kinematic and without gravity, the body stays where the test puts it, so contacts
            // change just when the test changes something.
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        return go;
    }

    [Fact]
    public void Two_kinematic_triggers_get_enter_then_stay_then_exit_on_both_sides()
    {
        GameObject a = Trigger("a", 0f), b = Trigger("b", 3f);
        Host.RunFrame();
        Assert.Empty(ContactRecorder.Take());

        Step("move b into a", () => b.transform.position = new Vector3(0.5f, 0f, 0f));
        Host.RunFrame();
        // Both sides hear of the same contact, the object created first being told first.
        Assert.Equal(new[] { "a:TriggerEnter:b", "b:TriggerEnter:a" }, ContactRecorder.Take());
        Host.RunFrame();
        Assert.Equal(new[] { "a:TriggerStay:b", "b:TriggerStay:a" }, ContactRecorder.Take());
        // A second stay shows that the message repeats while the overlap lasts.
        Host.RunFrame();
        Assert.Equal(new[] { "a:TriggerStay:b", "b:TriggerStay:a" }, ContactRecorder.Take());

        Step("move b away", () => b.transform.position = new Vector3(3f, 0f, 0f));
        Host.RunFrame();
        Assert.Equal(new[] { "a:TriggerExit:b", "b:TriggerExit:a" }, ContactRecorder.Take());
        Host.RunFrame();
        Assert.Empty(ContactRecorder.Take());
    }

    [Fact]
    public void Contacts_are_found_before_the_updates_from_the_poses_the_previous_frame_left()
    {
        GameObject a = Trigger("a", 0f), b = Trigger("b", 3f);
        var mover = b.AddComponent<Mover>();
        Host.RunFrame();
        ContactRecorder.Take();
        mover.Target = new Vector3(0.5f, 0f, 0f);
        // The contact step of this frame has already run when Update moves b, so the frame logs
        // nothing and the enter comes with the next one.
        Step("b moves itself in its update", () => Host.RunFrame());
        AssertThat("the move made in this frame's update is seen by the next step", ContactRecorder.Take().Length == 0);
        Host.RunFrame();
        Assert.Equal(new[] { "a:TriggerEnter:b", "b:TriggerEnter:a" }, ContactRecorder.Take());
    }

    private sealed class Mover : Behaviour
    {
        public Vector3? Target;

        protected override void Update()
        {
            // The target is used once and then cleared, so later frames leave the object where it
            // is.
            if (Target is Vector3 t) transform.position = t;
            Target = null;
        }
    }

    /// <summary>
    /// Ways for a collider to drop out while it still overlaps another. The disabling and
    /// deactivating ones act at once; the two destroys wait until the running of the next frame,
    /// which is why the test treats them apart.
    /// </summary>
    public enum Leaving
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
        DestroyCollider,
    }

    [Theory]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.DeactivateObject)]
    [InlineData(Leaving.DeactivateParent)]
    [InlineData(Leaving.DestroyObject)]
    [InlineData(Leaving.DestroyCollider)]
    public void A_collider_that_leaves_the_scene_while_touching_ends_its_contact_with_an_exit(Leaving how)
    {
        GameObject a = Trigger("a", 0f);
        var holder = new GameObject("holder");
        GameObject b = Trigger("b", 0.5f);
        b.transform.SetParent(holder.transform, true);
        // Two frames bring the pair past its enter to a first stay, so the exit that follows ends
        // a settled contact.
        Host.RunFrames(2);
        Assert.Equal(new[] { "a:TriggerEnter:b", "b:TriggerEnter:a", "a:TriggerStay:b", "b:TriggerStay:a" }, ContactRecorder.Take());

        Step($"b leaves: {how}", () =>
        {
            switch (how)
            {
                case Leaving.DisableCollider: b.GetComponent<BoxCollider>()!.enabled = false; break;
                case Leaving.DeactivateObject: b.SetActive(false); break;
                case Leaving.DeactivateParent: holder.SetActive(false); break;
                case Leaving.DestroyObject: EngineObject.Destroy(b); break;
                case Leaving.DestroyCollider: EngineObject.Destroy(b.GetComponent<BoxCollider>()); break;
            }
        });
        // A destroy asked for between frames is carried out after the next frame's contact step,
        // so that frame still sends one more stay and the exit slips to the frame after.
        bool deferred = how is Leaving.DestroyObject or Leaving.DestroyCollider;
        if (deferred)
        {
            Host.RunFrame();
            Assert.Equal(new[] { "a:TriggerStay:b", "b:TriggerStay:a" }, ContactRecorder.Take());
        }
        Host.RunFrame();
        // b's own recorder is still live when only its collider went, and then it hears the exit too.
        string[] expected = how is Leaving.DisableCollider or Leaving.DestroyCollider
            ? new[] { "a:TriggerExit:b", "b:TriggerExit:a" }
            : new[] { "a:TriggerExit:b" };
        Assert.Equal(expected, ContactRecorder.Take());
        // Two quiet frames show that the exit is sent once and that the contact is not kept
        // anywhere to be reported again.
        Host.RunFrames(2);
        Assert.Empty(ContactRecorder.Take());
    }

    [Fact]
    public void A_collider_that_comes_back_still_touching_enters_again()
    {
        GameObject a = Trigger("a", 0f), b = Trigger("b", 0.5f);
        Host.RunFrame();
        ContactRecorder.Take();
        // The collider leaves and returns between two steps, with no change in overlap when the
        // next step looks. The old contact must still end, so one frame carries both exits and
        // then both enters, rather than a stay.
        b.SetActive(false);
        b.SetActive(true);
        Host.RunFrame();
        Assert.Equal(new[] { "a:TriggerExit:b", "b:TriggerExit:a", "a:TriggerEnter:b", "b:TriggerEnter:a" }, ContactRecorder.Take());
    }

    /// <summary>What sits on one side of a contact: no body, a kinematic body or a moved one; a trigger or a solid.</summary>
    public enum Side
    {
        StaticSolid,
        StaticTrigger,
        KinematicSolid,
        KinematicTrigger,
        MovedSolid,
        MovedTrigger,
    }

    /// <summary>
    /// The rows follow two rules. A trigger message needs a trigger on at least one side and a body
    /// of any kind on at least one side. A collision needs two solids and at least one body that is
    /// not kinematic. Kinematic solid against static solid therefore gives nothing, while the same
    /// pair with a trigger on either side gives trigger messages.
    /// </summary>
    [Theory]
    [InlineData(Side.KinematicTrigger, Side.KinematicTrigger, "trigger")]
    [InlineData(Side.KinematicTrigger, Side.StaticSolid, "trigger")]
    [InlineData(Side.StaticTrigger, Side.KinematicSolid, "trigger")]
    [InlineData(Side.StaticTrigger, Side.MovedSolid, "trigger")]
    [InlineData(Side.MovedTrigger, Side.StaticTrigger, "trigger")]
    [InlineData(Side.StaticTrigger, Side.StaticTrigger, "none")]
    [InlineData(Side.StaticTrigger, Side.StaticSolid, "none")]
    [InlineData(Side.StaticSolid, Side.StaticSolid, "none")]
    [InlineData(Side.KinematicSolid, Side.KinematicSolid, "none")]
    [InlineData(Side.KinematicSolid, Side.StaticSolid, "none")]
    [InlineData(Side.MovedSolid, Side.StaticSolid, "collision")]
    [InlineData(Side.MovedSolid, Side.KinematicSolid, "collision")]
    [InlineData(Side.MovedSolid, Side.MovedSolid, "collision")]
    public void Contacts_follow_the_engine_rules_for_triggers_and_bodies(Side a, Side b, string expected)
    {
        Make("a", 0f, a);
        Make("b", 0.5f, b);
        Host.RunFrame();
        string[] log = ContactRecorder.Take();
        switch (expected)
        {
            case "trigger": Assert.Equal(new[] { "a:TriggerEnter:b", "b:TriggerEnter:a" }, log); break;
            case "collision": Assert.Equal(new[] { "a:CollisionEnter:b", "b:CollisionEnter:a" }, log); break;
            default: Assert.Empty(log); break;
        }
    }

    private static void Make(string name, float x, Side side)
    {
        bool trigger = side is Side.StaticTrigger or Side.KinematicTrigger or Side.MovedTrigger;
        // A static side is one with no Rigidbody at all, not one with a body that stands still.
        bool body = side is not (Side.StaticSolid or Side.StaticTrigger);
        GameObject go = Trigger(name, x, body, trigger);
        if (side is Side.MovedSolid or Side.MovedTrigger)
        {
            Rigidbody rb = go.GetComponent<Rigidbody>()!;
            // Trigger always makes a kinematic body, so the moved sides have theirs switched over
            // before the first frame runs.
            rb.isKinematic = false;
            rb.useGravity = false;
        }
    }

    [Fact]
    public void A_moving_body_meets_a_static_solid_with_collision_events_and_the_relative_velocity()
    {
        GameObject wall = Trigger("wall", 0f, body: false, trigger: false);
        var ball = new GameObject("ball");
        // The ball's surface starts at -1.2 + 0.5 = -0.7 and the wall's face is at -0.5. The gap
        // of 0.2 at 6 units a second takes about 0.033 s, so the enter falls within the first two
        // frames.
        ball.transform.position = new Vector3(-1.2f, 0f, 0f);
        ball.AddComponent<ContactRecorder>();
        ball.AddComponent<SphereCollider>();
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(6f, 0f, 0f);
        var seen = new List<Vector3>();
        ball.AddComponent<VelocityProbe>().Seen = seen;

        Host.RunFrames(2);
        Assert.Equal(new[] { "wall:CollisionEnter:ball", "ball:CollisionEnter:wall" }, ContactRecorder.Take());
        // The velocity is the other side's less the receiver's own: 0 - 6 = -6 along x. The count
        // of one shows the enter was not repeated.
        AssertThat("the ball sees the wall coming at it", seen.Count == 1 && (seen[0] - new Vector3(-6f, 0f, 0f)).magnitude < 1e-3f);
        Host.RunFrame();
        Assert.Equal(new[] { "wall:CollisionStay:ball", "ball:CollisionStay:wall" }, ContactRecorder.Take());
        Step("stop the ball and take it back out", () =>
        {
            // With its speed left on, the ball would travel on from the place it is put back to.
            rb.velocity = Vector3.zero;
            ball.transform.position = new Vector3(-3f, 0f, 0f);
        });
        Host.RunFrame();
        Assert.Equal(new[] { "wall:CollisionExit:ball", "ball:CollisionExit:wall" }, ContactRecorder.Take());
    }

    private sealed class VelocityProbe : Behaviour
    {
        /// <summary>
        /// The test must hand in its list before a frame brings a contact, since adding to null
        /// would throw.
        /// </summary>
        public List<Vector3> Seen = null!;
        protected internal override void OnCollisionEnter(Collision collision) => Seen.Add(collision.relativeVelocity);
    }

    [Fact]
    public void Gravity_moves_a_non_kinematic_body_and_never_a_kinematic_one()
    {
        var fall = new GameObject("fall");
        var rb = fall.AddComponent<Rigidbody>();
        var still = new GameObject("still");
        still.AddComponent<Rigidbody>().isKinematic = true;
        Host.RunFrames(60);
        // Sixty frames make one second, so the exact fall is 9.81 / 2 = 4.905. Movement added up
        // frame by frame comes out slightly off that, hence a range rather than one value.
        AssertThat("the free body fell about g t^2 / 2", fall.transform.position.y < -4.5f && fall.transform.position.y > -5.2f);
        Assert.Equal(-9.81f, rb.velocity.y, 1);
        // Gravity is left at its default for this body too, so it is the kinematic flag that holds
        // it in place.
        Assert.Equal(Vector3.zero, still.transform.position);
    }

    [Fact]
    public void The_layer_matrix_keeps_ignored_layers_apart_and_ends_their_contacts()
    {
        GameObject a = Trigger("a", 0f), b = Trigger("b", 0.5f);
        a.layer = 8;
        b.layer = 9;
        Host.RunFrame();
        Assert.Equal(2, ContactRecorder.Take().Length);
        AssertThat("all layers meet by default", !Engine.Physics.GetIgnoreLayerCollision(8, 9));

        // The layers are given as (9, 8) and asked for as (8, 9), so the check fails if just one
        // order is stored.
        Engine.Physics.IgnoreLayerCollision(9, 8);
        AssertThat("the matrix is symmetric", Engine.Physics.GetIgnoreLayerCollision(8, 9));
        Host.RunFrame();
        // The boxes have not moved; ignoring their layers is enough to end a contact already under
        // way, with the usual exit on both sides.
        Assert.Equal(new[] { "a:TriggerExit:b", "b:TriggerExit:a" }, ContactRecorder.Take());
        Host.RunFrame();
        Assert.Empty(ContactRecorder.Take());

        // Both objects are now on layer 8. The ignored pair is 8 with 9, so 8 with 8 still meets.
        Step("objects on the same layer still meet", () => b.layer = 8);
        Host.RunFrame();
        Assert.Equal(2, ContactRecorder.Take().Length);

        Step("back to an ignored layer", () => b.layer = 9);
        Host.RunFrame();
        Assert.Equal(new[] { "a:TriggerExit:b", "b:TriggerExit:a" }, ContactRecorder.Take());
        // Passing false lifts the ignore. The boxes still overlap, so the next step starts the
        // contact afresh with an enter.
        Engine.Physics.IgnoreLayerCollision(8, 9, false);
        Host.RunFrame();
        Assert.Equal(new[] { "a:TriggerEnter:b", "b:TriggerEnter:a" }, ContactRecorder.Take());
        // Layers run from 0 to 31, which makes 32 the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void Two_colliders_on_one_object_each_meet_the_other_objects_collider_once()
    {
        GameObject a = Trigger("a", 0f);
        var second = a.AddComponent<SphereCollider>();
        second.isTrigger = true;
        GameObject b = Trigger("b", 0.6f);
        Host.RunFrame();
        string[] log = ContactRecorder.Take();
        // Contacts are kept per pair of colliders, not per pair of objects: a's box and a's sphere
        // each meet b's box, so each object is told twice.
        Assert.Equal(2, log.Count(l => l == "a:TriggerEnter:b"));
        Assert.Equal(2, log.Count(l => l == "b:TriggerEnter:a"));
        Assert.Equal(4, log.Length);
        // The box and the sphere on a also overlap each other, but they share an object and add no
        // third contact.
        Assert.Equal(2, PhysicsScene.Of(World).ContactCount);
    }

    [Fact]
    public void Colliders_of_one_body_never_meet_each_other()
    {
        GameObject root = Trigger("root", 0f);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<ContactRecorder>();
        // The child has no Rigidbody of its own, so its sphere belongs to the root's body. It sits
        // right inside the root's box, and the log must still stay empty.
        child.AddComponent<SphereCollider>().isTrigger = true;
        Host.RunFrames(2);
        Assert.Empty(ContactRecorder.Take());
    }

    [Fact]
    public void A_callback_that_destroys_and_disables_things_changes_the_next_step_not_the_current_pass()
    {
        // The box of a spans -0.5 to 0.5 and that of c spans -1.2 to -0.2, so they touch from the
        // start. Once b moves to 0.5 it spans 0 to 1 and meets a but not c, which keeps the
        // expected log to two pairs.
        GameObject a = Trigger("a", 0f), b = Trigger("b", 5.5f), c = Trigger("c", -0.7f);
        Host.RunFrame();
        Assert.Equal(new[] { "a:TriggerEnter:c", "c:TriggerEnter:a" }, ContactRecorder.Take());
        a.GetComponent<ContactRecorder>()!.OnTriggerEnterDo = (_, other) =>
        {
            if (other.name != "b") return;
            // The destroy is deferred, so b is still alive to hear its own enter later in this
            // pass.
            EngineObject.Destroy(other.gameObject);
            // Disabling, unlike destroying, takes effect at once, in the middle of the pass.
            c.GetComponent<BoxCollider>()!.enabled = false;
        };

        Step("b arrives; a destroys b and switches c's collider off from its enter", () =>
        {
            b.transform.position = new Vector3(0.5f, 0f, 0f);
            Host.RunFrame();
        });
        // The pass goes on as it was worked out: b hears its enter, and the a-c stay that followed is dropped because c left.
        Assert.Equal(new[] { "a:TriggerEnter:b", "b:TriggerEnter:a" }, ContactRecorder.Take());

        Host.RunFrame();
        // Both a and c are alive, so each hears their exit. By now b is gone, and a alone hears
        // the end of that contact.
        Assert.Equal(new[] { "a:TriggerExit:c", "c:TriggerExit:a", "a:TriggerExit:b" }, ContactRecorder.Take());
        Host.RunFrame();
        Assert.Empty(ContactRecorder.Take());
    }

    [Fact]
    public void A_trigger_switched_to_solid_while_touching_ends_the_trigger_contact_and_starts_a_collision()
    {
        GameObject a = Trigger("a", 0f);
        GameObject b = Trigger("b", 0.5f, body: false);
        // Two solids collide when one has a non-kinematic body. With a left kinematic, the switch
        // to solid would end the trigger contact and start nothing.
        a.GetComponent<Rigidbody>()!.isKinematic = false;
        Engine.Physics.gravity = Vector3.zero;
        Host.RunFrame();
        Assert.Equal(new[] { "a:TriggerEnter:b", "b:TriggerEnter:a" }, ContactRecorder.Take());
        a.GetComponent<BoxCollider>()!.isTrigger = false;
        b.GetComponent<BoxCollider>()!.isTrigger = false;
        Host.RunFrame();
        // One step sends both messages of the old kind before the new ones, so a listener never
        // holds both kinds of contact for the pair here.
        Assert.Equal(new[] { "a:TriggerExit:b", "b:TriggerExit:a", "a:CollisionEnter:b", "b:CollisionEnter:a" }, ContactRecorder.Take());
    }
}
