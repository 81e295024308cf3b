/*
 * Checks how an Animator moves between states over time: cross-fades, fixed-time fades,
 * interrupted fades, Play during a fade and exit-time transitions. Setup gives three states that
 * hold Hips at different x positions, so HipsX shows the blend weight as a number, while Journal
 * behaviours write numbered enter and exit lines into _journal. Requests made between frames take
 * effect in the next Host.RunFrame, so a test's frame count fixes both the expected weight and the
 * numbers in the journal. One frame is 1/64 s.
 */
using Engine;

namespace Engine.Tests.Animation;

public class CrossFadeTests : AnimationTest
{
    private static readonly int Stand = Hash("Base Layer.Stand"), Walk = Hash("Base Layer.Walk"), Run = Hash("Base Layer.Run");

    private readonly List<string> _journal = new();

    /// <summary>Stand holds Hips at x 0, Walk at x 1, Run at x 3; all loop; each state keeps a journal.</summary>
    private (GameObject Rig, Animator Animator) Setup()
    {
        GameObject rig = Rig();
        AnimatorController c = Controller(("Stand", Holding("stand", 0f, 1f, true)), ("Walk", Holding("walk", 1f, 0.5f, true)), ("Run", Holding("run", 3f, 0.5f, true)));
        // Behaviours go on before Animate, because the animator runs its own copies; those still
        // write to this one list.
        foreach (AnimatorState s in c.GetLayer(0).states) s.AddStateMachineBehaviour(new Journal { Lines = _journal });
        return (rig, Animate(rig, c));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_by_its_progress_and_reports_both_states()
    {
        (GameObject rig, Animator a) = Setup();
        Host.RunFrames(4);
        // A quarter of Stand's one-second length: 0.25 s, 16 frames.
        a.CrossFade(Walk, 0.25f, 0, 0f);
        for (int k = 1; k <= 15; k++)
        {
            Host.RunFrame();
            float w = k / 16f;
            Assert.True(a.IsInTransition(0), $"frame {k} is in the transition");
            Assert.Equal(w, a.GetAnimatorTransitionInfo(0).normalizedTime, 5);
            Assert.Equal(w, HipsX(rig), 5);
            Assert.Equal(Stand, a.GetCurrentAnimatorStateInfo(0).fullPathHash);
            AnimatorStateInfo next = a.GetNextAnimatorStateInfo(0);
            Assert.Equal(Walk, next.fullPathHash);
            // Walk plays on its own clock from the first blended frame: at k = 8 it has run 0.125
            // s of its 0.5 s, a normalised time of 0.25.
            Assert.Equal(k * Dt / 0.5f, next.normalizedTime, 5);
        }
        // The sixteenth step brings the weight to 1: Walk becomes current, and Stand's exit is
        // written only now, in frame 20.
        Host.RunFrame();
        Assert.False(a.IsInTransition(0));
        Assert.Equal(Walk, a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Assert.Equal(default, a.GetNextAnimatorStateInfo(0));
        Assert.Equal(1f, HipsX(rig), 5);
        Assert.Equal(new[] { "1 enter Stand", "5 enter Walk", "20 exit Stand" }, _journal);
    }

    [Fact]
    public void A_fixed_time_fade_lasts_seconds_and_a_transition_time_starts_it_part_way()
    {
        (GameObject rig, Animator a) = Setup();
        Host.RunFrame();
        // The last argument starts the fade at half its progress, leaving 0.25 s, or 16 frames, to
        // run.
        a.CrossFadeInFixedTime(Walk, 0.5f, 0, 0f, 0.5f);
        Host.RunFrame();
        // Half of 0.5 s already done, plus one frame.
        Assert.Equal(0.5f + Dt / 0.5f, a.GetAnimatorTransitionInfo(0).normalizedTime, 5);
        Assert.Equal(0.5f, a.GetAnimatorTransitionInfo(0).duration, 5);
        Host.RunFrames(15);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(1f, HipsX(rig), 5);
    }

    [Fact]
    public void Fading_to_where_the_layer_already_is_or_goes_changes_nothing()
    {
        (GameObject _, Animator a) = Setup();
        Host.RunFrames(2);
        a.CrossFade(Stand, 0.25f);
        Host.RunFrame();
        Assert.False(a.IsInTransition(0));
        a.CrossFade(Walk, 0.25f);
        Host.RunFrames(4);
        // Walk is already the target, so the fade keeps its progress. Started afresh here, it
        // would read 4/16 below and the journal would show Walk entered again.
        a.CrossFade(Walk, 0.25f);
        Host.RunFrames(4);
        Assert.Equal(8f / 16f, a.GetAnimatorTransitionInfo(0).normalizedTime, 5);
        Assert.Equal(new[] { "1 enter Stand", "4 enter Walk" }, _journal);
    }

    [Fact]
    public void A_fade_that_interrupts_a_fade_starts_from_the_blended_pose()
    {
        (GameObject rig, Animator a) = Setup();
        Host.RunFrame();
        a.CrossFade(Walk, 0.25f, 0, 0f);
        Host.RunFrames(8);
        Assert.Equal(0.5f, HipsX(rig), 5);
        // Walk is half a second long: 0.5 of it is 0.25 s again.
        a.CrossFade(Run, 0.5f, 0, 0f);
        Host.RunFrames(8);
        // Frozen 0.5 towards Run's 3, halfway: 1.75. The state being left is now Walk.
        Assert.Equal(1.75f, HipsX(rig), 4);
        Assert.Equal(Walk, a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Assert.Equal(Run, a.GetNextAnimatorStateInfo(0).fullPathHash);
        Host.RunFrames(8);
        Assert.Equal(3f, HipsX(rig), 5);
        Assert.Equal(new[] { "1 enter Stand", "2 enter Walk", "10 exit Stand", "10 enter Run", "25 exit Walk" }, _journal);
    }

    [Fact]
    public void Play_during_a_fade_ends_it_at_once()
    {
        (GameObject rig, Animator a) = Setup();
        Host.RunFrame();
        a.CrossFade(Walk, 0.25f);
        Host.RunFrames(4);
        // Stand and Walk have both been entered, so both are exited, in that order, before Run is
        // entered.
        a.Play(Run, 0, 0f);
        Host.RunFrame();
        Assert.False(a.IsInTransition(0));
        Assert.Equal(3f, HipsX(rig), 5);
        Assert.Equal(new[] { "1 enter Stand", "2 enter Walk", "6 exit Stand", "6 exit Walk", "6 enter Run" }, _journal);
    }

    [Fact]
    public void An_exit_time_transition_leaves_when_the_state_reaches_it()
    {
        GameObject rig = Rig();
        AnimatorController c = Controller(("Attack", Holding("attack", 2f, 0.5f, false)), ("Stand", Holding("stand", 0f, 1f, true)));
        AnimatorState attack = c.GetLayer(0).states[0];
        AnimatorStateTransition t = attack.AddTransition(c.GetLayer(0).states[1]);
        // Exit time counts in lengths of the state: 1 is the end of the 0.5 s clip, or 32 frames.
        // After 31 frames Attack stands at 31/32 and must still be current.
        t.exitTime = 1f;
        t.duration = 0f;
        Animator a = Animate(rig, c);
        Host.RunFrames(31);
        Assert.Equal(Hash("Base Layer.Attack"), a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Host.RunFrame();
        // Reached at frame 32 (0.5 s): the zero-length fade starts and ends in the next pass.
        Host.RunFrame();
        Assert.Equal(Stand, a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Assert.Equal(0f, HipsX(rig), 5);
    }
}
