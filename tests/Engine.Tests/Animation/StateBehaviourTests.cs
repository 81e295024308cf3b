/*
 * Checks the callbacks an Animator makes on state behaviours, and the lifetime of those
 * behaviours. Machine builds a controller whose three states each carry a Journal that adds enter,
 * update and exit lines, prefixed with the frame number, to _journal. Tests then run frames, issue
 * Play or toggle enabled, and many compare the whole list. Several add a second behaviour to
 * states[2], Attack, where the Journal then has index 0 and the added one index 1.
 */
using Engine;

namespace Engine.Tests.Animation;

public class StateBehaviourTests : AnimationTest
{
    private static readonly int Stand = Hash("Base Layer.Stand"), Walk = Hash("Base Layer.Walk"), Attack = Hash("Base Layer.Attack");

    private readonly List<string> _journal = new();

    private AnimatorController Machine()
    {
        // The order counts: Stand, listed first, is the starting state, and tests reach Attack as
        // states[2].
        AnimatorController c = Controller(("Stand", Ramp("stand", 1f, true)), ("Walk", Ramp("walk", 0.5f, true)), ("Attack", Ramp("attack", 0.75f, false)));
        foreach (AnimatorState s in c.GetLayer(0).states) s.AddStateMachineBehaviour(new Journal { Lines = _journal, RecordUpdates = true });
        return c;
    }

    /// <summary>Replays a request from inside a callback, to check requests made there wait for the next pass.</summary>
    private sealed class PlayOnEnter : StateMachineBehaviour
    {
        public int Target;
        public List<string>? Lines;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // Written after Journal's enter line, because the two behaviours run in the order they
            // were added.
            Lines!.Add($"{Time.frameCount} request");
            animator.Play(Target, 0, 0f);
        }
    }

    /// <summary>
    /// Switches its animator off and on while that animator is still in the middle of calling it.
    /// </summary>
    private sealed class Restarter : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            animator.enabled = false;
            animator.enabled = true;
        }
    }

    public sealed class Tagged : StateMachineBehaviour
    {
        public float stateLength;
        public string note = "";
    }

    /// <summary>
    /// Play takes effect in frame 3, where Stand gets an exit but no further update, and Attack is
    /// entered and updated in that same frame.
    /// </summary>
    [Fact]
    public void Callbacks_come_in_order_enter_update_exit_with_a_play_switching_exit_first()
    {
        Animator a = Animate(Rig(), Machine());
        Host.RunFrames(2);
        a.Play(Attack, 0, 0f);
        Host.RunFrame();
        Assert.Equal(new[] { "1 enter Stand", "1 update Stand", "2 update Stand", "3 exit Stand", "3 enter Attack", "3 update Attack" }, _journal);
    }

    /// <summary>
    /// The request for Walk comes during Attack's enter in frame 2. Attack still gets its update
    /// there and stays current; the switch happens in frame 3.
    /// </summary>
    [Fact]
    public void A_request_made_inside_a_callback_waits_for_the_next_pass()
    {
        AnimatorController c = Machine();
        c.GetLayer(0).states[2].AddStateMachineBehaviour(new PlayOnEnter { Target = Walk, Lines = _journal });
        Animator a = Animate(Rig(), c);
        Host.RunFrame();
        a.Play(Attack, 0, 0f);
        Host.RunFrame();
        Assert.Equal(Attack, a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Host.RunFrame();
        Assert.Equal(Walk, a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Assert.Equal(new[] { "1 enter Stand", "1 update Stand", "2 exit Stand", "2 enter Attack", "2 request", "2 update Attack", "3 exit Attack", "3 enter Walk", "3 update Walk" }, _journal);
    }

    /// <summary>
    /// After the restart in frame 2 Attack gets neither an update nor an exit, and frame 3 enters
    /// the default state Stand as if newly started.
    /// </summary>
    [Fact]
    public void Restarting_from_inside_a_callback_ends_that_pass_and_the_next_one_starts_over()
    {
        AnimatorController c = Machine();
        c.GetLayer(0).states[2].AddStateMachineBehaviour(new Restarter());
        Animator a = Animate(Rig(), c);
        Host.RunFrame();
        a.Play(Attack, 0, 0f);
        Host.RunFrame();
        Host.RunFrame();
        Assert.Equal(new[] { "1 enter Stand", "1 update Stand", "2 exit Stand", "2 enter Attack", "3 enter Stand", "3 update Stand" }, _journal);
        Assert.Equal(Stand, a.GetCurrentAnimatorStateInfo(0).fullPathHash);
    }

    [Fact]
    public void Enable_after_disable_enters_the_default_state_again()
    {
        Animator a = Animate(Rig(), Machine());
        Host.RunFrame();
        a.Play(Walk, 0, 0f);
        Host.RunFrame();
        // Cleared before disabling, so a line written by disabling itself, or by frame 3 while
        // disabled, would show up and fail the test.
        _journal.Clear();
        a.enabled = false;
        Host.RunFrame();
        a.enabled = true;
        Host.RunFrame();
        Assert.Equal(new[] { "4 enter Stand", "4 update Stand" }, _journal);
    }

    [Fact]
    public void A_behaviour_reads_its_state_length_when_the_state_enters()
    {
        AnimatorController c = Machine();
        var probe = new Journal { Lines = new List<string>() };
        c.GetLayer(0).states[2].AddStateMachineBehaviour(probe);
        Animator a = Animate(Rig(), c);
        Host.RunFrame();
        a.Play(Attack, 0, 0f);
        Host.RunFrame();
        var mine = (Journal)a.GetBehaviours(Attack, 0)[1];
        Assert.Equal(0.75f, mine.LengthAtEnter);
        // The callback went to the animator's copy, so the authored probe still holds its initial
        // −1.
        Assert.Equal(-1f, probe.LengthAtEnter);
    }

    [Fact]
    public void Every_animator_gets_its_own_copies_of_the_behaviours_with_their_authored_values()
    {
        AnimatorController c = Machine();
        c.GetLayer(0).states[2].AddStateMachineBehaviour(new Tagged { stateLength = 0.75f, note = "swing" });
        Animator a = Animate(Rig("A"), c), b = Animate(Rig("B"), c);
        Tagged[] mine = a.GetBehaviours<Tagged>(), theirs = b.GetBehaviours<Tagged>();
        Assert.Single(mine);
        Assert.NotSame(mine[0], theirs[0]);
        Assert.NotSame(c.GetLayer(0).states[2].behaviours[1], mine[0]);
        Assert.Equal(0.75f, mine[0].stateLength);
        Assert.Equal("swing", mine[0].note);
        // States are found by short name or by full path; an unknown state or layer 1 gives an
        // empty result, not an exception.
        Assert.IsType<Tagged>(a.GetBehaviours(Hash("Attack"), 0)[1]);
        Assert.IsType<Journal>(a.GetBehaviours(Attack, 0)[0]);
        Assert.Empty(a.GetBehaviours(Hash("Base Layer.Fly"), 0));
        Assert.Empty(a.GetBehaviours(Attack, 1));
    }

    [Fact]
    public void Changing_the_controller_binds_anew_and_starts_from_its_default_state()
    {
        Animator a = Animate(Rig(), Machine());
        Host.RunFrames(3);
        AnimatorController other = Controller(("Idle", Ramp("idle", 1f, true)));
        a.runtimeAnimatorController = other;
        Host.RunFrame();
        Assert.Equal(Hash("Base Layer.Idle"), a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        // Idle is one second long, so one frame is Dt of it. Time carried over from the first
        // three frames would give 4 · Dt.
        Assert.Equal(Dt, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        a.runtimeAnimatorController = null;
        Host.RunFrame();
        Assert.False(a.isInitialized);
    }
}
