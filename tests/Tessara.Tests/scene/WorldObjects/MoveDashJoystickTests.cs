/*
 * Checks how a MoveController carries out dashes started with RushMove and joystick motion steered
 * through its Forward property. Tests that move something build a mover on flat ground, issue a
 * command, run frames, and then compare position, facing and the codes gathered by the end
 * callback. Frames have to run between command and check, because motion happens in the updates.
 * At 6 units a second one fixed step covers 0.1 units, which is where many of the bounds come
 * from.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class MoveDashJoystickTests : MoverTest
{
    [Fact]
    public void A_dash_runs_at_start_plus_added_speed_to_its_end_point_and_reports_0_even_under_a_move_lock()
    {
        Appearence ap = Mover(Vector3.zero);
        // Set before the dash starts, so the movement below proves that RushMove ignores the lock
        // that holds walks and the joystick.
        ap.MoveCtl!.MoveLock = true;
        var dash = new RushMoveParams(Vector3.zero, Vector3.right, 2f, 4f, 5f, 0f);
        Assert.Equal(new Vector3(2, 0, 0), dash._dest_pos);
        // The distance is kept squared: 2 × 2 = 4.
        Assert.Equal(4f, dash._sqrDistance);
        var ends = new List<int>();
        ap.MoveCtl.RushMove(dash, ends.Add);
        Assert.True(ap.MoveCtl.Moving);
        Pass();
        Near(new Vector3(9f * FixedStep, 0, 0), ap.Position, "one frame at 4 + 5 units a second");
        Host.RunUntil(() => ends.Count > 0, 60, "the dash ends");
        Assert.Equal(new[] { 0 }, ends);
        Near(new Vector3(2, 0, 0), ap.Position, "it ends on its end point");
        Assert.False(ap.MoveCtl.Moving);
    }

    [Fact]
    public void A_dash_keeps_its_elapsed_time_and_its_unnormalised_ground_direction()
    {
        // The height part of the direction is dropped, so a purely vertical one leaves a zero
        // _forward and the end point equals the start. The elapsed half second raises the start
        // speed to 2 + 5 × 0.5 = 4.5.
        var dash = new RushMoveParams(new Vector3(1, 2, 3), new Vector3(0, 5, 0), 3f, 2f, 5f, 0.5f);
        Assert.Equal(Vector3.zero, dash._forward);
        Assert.Equal(new Vector3(1, 2, 3), dash._dest_pos);
        Assert.Equal(4.5f, dash._start_speed);
        // Only a direction that is zero as given falls back to Vector3.forward; the vertical one
        // above does not.
        var zero = new RushMoveParams(Vector3.zero, Vector3.zero, 1f, 1f, 0f, 0f);
        Assert.Equal(Vector3.forward, zero._forward);
        // Without its height the direction is (0.6, 0, 0), still of length 0.6, so a distance of
        // 10 ends at x = 6. GetMoveVector does use a unit direction: (1 + 0) × 2 = 2.
        var slanted = new RushMoveParams(Vector3.zero, new Vector3(0.6f, 0.8f, 0f), 10f, 1f, 0f, 2f);
        Assert.Equal(new Vector3(6f, 0, 0), slanted._dest_pos);
        Near(new Vector3(2f, 0, 0), slanted.GetMoveVector(), "(start + added) × time along the unit direction");
    }

    /// <summary>
    /// The test picks its setup by words in the name ("shorter", "without", "wall"), so rewording a
    /// row can change what it runs. The end position of the wall row is not compared; that case
    /// checks a range.
    /// </summary>
    public static TheoryData<string, Vector3> DashEnds => new()
    {
        { "a dash shorter than 0.1 ends on its end point at once", new Vector3(0.05f, 0, 0) },
        { "a dash without a height map ends at once where it stands", Vector3.zero },
        { "a dash into a wall stops short of it", new Vector3(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(DashEnds))]
    public void A_dash_that_cannot_go_on_ends_with_0(string name, Vector3 end)
    {
        Appearence ap = Mover(Vector3.zero);
        float distance = 4f;
        if (name.Contains("shorter")) distance = 0.05f;
        if (name.Contains("without")) SceneMgr.CurHeightMap = null;
        if (name.Contains("wall"))
        {
            // The obstacle box is cast along the facing, which the game's dashes share.
            ap.Forward = Vector3.right;
            Wall(new Vector3(1.5f, 0.5f, 0), new Vector3(0.2f, 2, 2));
        }
        var ends = new List<string>();
        // The frame number is stored with the code, so the test can tell an end on the very next
        // frame from a later one.
        ap.MoveCtl!.RushMove(new RushMoveParams(Vector3.zero, Vector3.right, distance, 6f, 0f, 0f), c => ends.Add($"{c}@{Host.FrameCount}"));
        int start = Host.FrameCount;
        Host.RunUntil(() => ends.Count > 0, 60, "the dash ends");
        // Extra frames give a repeated callback time to show up before the single entry is
        // asserted.
        Host.RunFrames(5);
        Assert.Single(ends);
        Assert.StartsWith("0@", ends[0]);
        if (!name.Contains("wall"))
        {
            Assert.Equal($"0@{start + 1}", ends[0]);
            Near(end, ap.Position, name);
        }
        else
        {
            // The mover reaches 0.5 ahead of its centre and the wall is centred at 1.5, so with
            // 0.1 of slack x must stay below 1.1. A dash that ignored the wall would end at 4.
            Assert.True(ap.Position.x > 0f && ap.Position.x + 0.5f < 1.5f + 0.1f, $"{name}: stopped at {ap.Position.x}");
        }
    }

    [Fact]
    public void A_dash_end_callback_may_start_another_dash_which_runs_and_no_callback_runs_twice()
    {
        Appearence ap = Mover(Vector3.zero);
        var events = new List<string>();
        ap.MoveCtl!.RushMove(new RushMoveParams(Vector3.zero, Vector3.right, 1f, 10f, 0f, 0f), c =>
        {
            events.Add("first:" + c);
            // Starts from the current position, since the first dash has already moved the object
            // to x = 1; the two together end at (1, 0, 1).
            ap.MoveCtl!.RushMove(new RushMoveParams(ap.Position, Vector3.forward, 1f, 10f, 0f, 0f), c2 => events.Add("second:" + c2));
        });
        Host.RunUntil(() => events.Count == 2, 60, "both dashes end");
        Host.RunFrames(5);
        Assert.Equal(new[] { "first:0", "second:0" }, events);
        Near(new Vector3(1, 0, 1), ap.Position, "both dashes were run");
    }

    [Fact]
    public void The_joystick_moves_along_the_facing_as_it_turns_a_tenth_of_the_way_each_frame()
    {
        Appearence ap = Mover(Vector3.zero, speed: 6f);
        ap.MoveCtl!.Forward = Vector3.right;
        Assert.True(ap.MoveCtl.Moving);
        Pass();
        // A tenth of the 90 degrees between +z and +x is 9 degrees, and the facing turns before
        // the step is taken.
        Vector3 turned = Vector3.Slerp(Vector3.forward, Vector3.right, 0.1f);
        Near(turned * 6f * FixedStep, ap.Position, "the first step goes along the turned facing, not along +x");
        Assert.Equal(9f, Vector3.Angle(Vector3.forward, ap.Forward), 1);
        // Each frame leaves nine tenths of the remaining angle, so after 61 frames about 90 ×
        // 0.9^61 = 0.15 degrees are left.
        Passes(60);
        Assert.True(Vector3.Angle(Vector3.right, ap.Forward) < 1f, "the facing has come round");
        Vector3 before = ap.Position;
        ap.MoveCtl.Forward = Vector3.zero;
        Pass();
        Assert.Equal(before, ap.Position);
        Assert.False(ap.MoveCtl.Moving);
    }

    [Fact]
    public void The_joystick_turns_but_stays_at_an_obstacle_or_at_the_edge_of_legal_ground_when_told_to_check()
    {
        Appearence ap = Mover(Vector3.zero, speed: 6f);
        ap.MoveCtl!.CheckObstacle = true;
        Wall(new Vector3(0, 0.5f, 1.2f), new Vector3(4, 2, 0.2f));
        ap.MoveCtl.Forward = Vector3.forward;
        // Thirty steps of 0.1 would cover 3 units and pass through the wall, so a smaller z shows
        // that the check held.
        Passes(30);
        Assert.True(ap.Position.z < 1.2f - 0.5f, $"stopped before the wall at {ap.Position.z}");
        ap.MoveCtl.Forward = Vector3.right;
        // Five turns leave 90 × 0.9^5 = 53 degrees, so the facing's x is about 0.6, well over the
        // bound.
        Passes(5);
        Assert.True(ap.Forward.x > 0.3f, "it turns while blocked");

        Appearence edge = Mover(new Vector3(18.5f, 0, -5), speed: 6f, handler: 2);
        edge.MoveCtl!.CheckObstacle = true;
        edge.MoveCtl.Forward = Vector3.right;
        // Facing +x from the start sends the object straight at the edge; 60 unchecked steps would
        // take it from 18.5 to 24.5.
        edge.Forward = Vector3.right;
        Passes(60);
        Assert.True(edge.Position.x < 20f, $"stayed on the map: {edge.Position.x}");
    }

    [Fact]
    public void Locks_hold_the_joystick_in_place_or_its_facing()
    {
        Appearence ap = Mover(Vector3.zero, speed: 6f);
        ap.MoveCtl!.MoveLock = true;
        ap.MoveCtl.Forward = Vector3.right;
        Passes(5);
        Assert.Equal(Vector3.zero, ap.Position);
        Near(Vector3.forward, ap.Forward, "a move lock also holds the facing");
        // The joystick direction is not set again: the one given under the lock is still in force
        // once the lock is lifted.
        ap.MoveCtl.MoveLock = false;
        ap.MoveCtl.DirLock = true;
        Passes(5);
        Near(Vector3.forward, ap.Forward, "a direction lock holds the facing");
        Assert.True(ap.Position.z > 0.4f && MathF.Abs(ap.Position.x) < 1e-4f, "and it moves along the facing it has");
    }

    [Fact]
    public void A_new_command_stops_the_joystick()
    {
        Appearence ap = Mover(Vector3.zero);
        ap.MoveCtl!.Forward = Vector3.right;
        Pass();
        var ends = new List<int>();
        ap.MoveCtl.MoveByPath(Path(new Vector3(0, 0, -3)), null, ends.Add, 0f);
        // Starting a walk clears the joystick direction, so the two do not both drive the object.
        Assert.Equal(Vector3.zero, ap.MoveCtl.Forward);
        Host.RunUntil(() => ends.Count > 0, 120, "the walk ends");
        Assert.Equal(new[] { 0 }, ends);
    }
}
