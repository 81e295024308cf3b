/*
 * Checks the mouse callbacks that objects get from the pointer: which collider is picked, and the
 * order of enter, over, exit, down, drag and up. The constructor puts a tagged camera in the
 * scene, Target places a recorded box, and Frame sets the pointer and button before running one
 * frame. Hover follows whatever lies under the pointer now, while drag and up stay with the object
 * on which the press began.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Physics;

public class PointerPickingTests : HostTest
{
    // The camera sits 10 units back looking along +z; the screen is 540 x 960, so its centre looks at the origin.
    private static readonly Vector2 Centre = new(270f, 480f);
    /// <summary>
    /// Near a corner of the screen, where the view ray passes wide of the boxes the tests put on
    /// the z axis.
    /// </summary>
    private static readonly Vector2 Corner = new(5f, 5f);

    public PointerPickingTests()
    {
        ContactRecorder.Log.Clear();
        var cam = new GameObject("Main Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 0f, -10f);
    }

    private static GameObject Target(string name, Vector3 at, int layer = 0, bool trigger = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        go.AddComponent<ContactRecorder>();
        return go;
    }

    private void Frame(Vector2 pointer, bool held)
    {
        // Input is set before the frame runs so that this frame reads it. A press is the change
        // from not held to held between two calls, so holding means passing true again.
        Host.Input.SetPointer(pointer);
        Host.Input.SetKey(KeyCode.Mouse0, held);
        Host.RunFrame();
    }

    [Fact]
    public void Hovering_sends_enter_and_over_then_over_then_exit()
    {
        Target("box", Vector3.zero);
        Step("pointer over the box", () => Frame(Centre, false));
        Assert.Equal(new[] { "box:MouseEnter", "box:MouseOver" }, ContactRecorder.Take());
        Frame(Centre, false);
        Assert.Equal(new[] { "box:MouseOver" }, ContactRecorder.Take());
        Step("pointer off the box", () => Frame(Corner, false));
        Assert.Equal(new[] { "box:MouseExit" }, ContactRecorder.Take());
        Frame(Corner, false);
        Assert.Empty(ContactRecorder.Take());
    }

    [Fact]
    public void A_press_sends_down_then_drag_to_the_pressed_object_while_held_and_up_where_it_is_let_go()
    {
        Target("box", Vector3.zero);
        Frame(Centre, false);
        ContactRecorder.Take();
        Step("press", () => Frame(Centre, true));
        // The pointer was already over the box, so no enter comes with the press, and down is sent
        // before over.
        Assert.Equal(new[] { "box:MouseDown", "box:MouseOver" }, ContactRecorder.Take());
        Step("hold", () => Frame(Centre, true));
        Assert.Equal(new[] { "box:MouseDrag", "box:MouseOver" }, ContactRecorder.Take());
        Step("drag off the box", () => Frame(Corner, true));
        // The drag still goes to the pressed box although the pointer has left it, and the same
        // frame ends the hover.
        Assert.Equal(new[] { "box:MouseDrag", "box:MouseExit" }, ContactRecorder.Take());
        Step("let go away from the box", () => Frame(Corner, false));
        // The up goes to the box that was pressed, even though the pointer is elsewhere.
        Assert.Equal(new[] { "box:MouseUp" }, ContactRecorder.Take());
        Frame(Corner, false);
        Assert.Empty(ContactRecorder.Take());
    }

    [Fact]
    public void A_press_over_nothing_presses_nothing()
    {
        Target("box", Vector3.zero);
        Frame(Corner, true);
        // The button went down over empty space, so moving onto the box while holding gives hover
        // messages but neither a down nor a drag, and the release below gives no up.
        Frame(Centre, true);
        Assert.Equal(new[] { "box:MouseEnter", "box:MouseOver" }, ContactRecorder.Take());
        Frame(Centre, false);
        Assert.Equal(new[] { "box:MouseOver" }, ContactRecorder.Take());
    }

    [Fact]
    public void The_nearest_collider_is_picked_and_ignore_raycast_is_passed_over()
    {
        Target("back", new Vector3(0f, 0f, 3f));
        GameObject front = Target("front", Vector3.zero);
        Frame(Centre, true);
        Assert.Equal(new[] { "front:MouseDown", "front:MouseEnter", "front:MouseOver" }, ContactRecorder.Take());
        Frame(Centre, false);
        ContactRecorder.Take();

        // Layer 2 is the ignore-raycast layer, so the picking ray passes through front and reaches
        // back, which now gets the press.
        front.layer = 2;
        Frame(Centre, true);
        // The old object's exit comes before the new one's enter.
        Assert.Equal(new[] { "back:MouseDown", "front:MouseExit", "back:MouseEnter", "back:MouseOver" }, ContactRecorder.Take());
    }

    [Fact]
    public void Picking_needs_a_camera_tagged_main_camera()
    {
        Target("box", Vector3.zero);
        // The camera still exists and still looks at the box; losing the tag is enough to stop
        // picking.
        GameObject.FindWithTag(Camera.MainCameraTag)!.tag = GameObject.Untagged;
        Frame(Centre, true);
        Assert.Empty(ContactRecorder.Take());
    }

    [Fact]
    public void A_pressed_object_destroyed_while_held_gets_nothing_more()
    {
        GameObject box = Target("box", Vector3.zero);
        Frame(Centre, true);
        ContactRecorder.Take();
        EngineObject.Destroy(box);
        Frame(Centre, true);
        Frame(Centre, true);
        Frame(Centre, false);
        // The destroy takes effect late in the first of the three frames, so that one still sends
        // a drag and an over. The later hold and the release must find no pressed object and send
        // nothing.
        Assert.Equal(new[] { "box:MouseDrag", "box:MouseOver" }, ContactRecorder.Take());
    }
}
