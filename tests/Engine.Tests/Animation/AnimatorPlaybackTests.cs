/*
 * Drives an Animator through host frames of 1/64 s and checks its state, time and pose. Setup
 * supplies a rig with three states whose clips move Hips so that its local x reads the clip time,
 * which lets one number check the pose against the clock. Play requests wait for the next
 * animation pass, so a test runs a frame before it looks for their effect. Tests of bone paths,
 * layers and faulty behaviours build their own controllers.
 */
using Engine;

namespace Engine.Tests.Animation;

public class AnimatorPlaybackTests : AnimationTest
{
    private static readonly int Stand = Hash("Base Layer.Stand"), Walk = Hash("Base Layer.Walk"), Attack = Hash("Base Layer.Attack");

    /// <summary>
    /// Stand comes first and is therefore the default state. Walk and Attack last 0.5 s, so their
    /// normalized time runs at twice the rate of their seconds, while for Stand the two are equal.
    /// </summary>
    private (GameObject Rig, Animator Animator) Setup()
    {
        GameObject rig = Rig();
        Animator a = Animate(rig, Controller(("Stand", Ramp("stand", 1f, loop: true)), ("Walk", Ramp("walk", 0.5f, loop: true)), ("Attack", Ramp("attack", 0.5f, loop: false))));
        return (rig, a);
    }

    [Fact]
    public void The_default_state_plays_from_the_first_pass_and_its_time_follows_the_frames()
    {
        (GameObject rig, Animator a) = Setup();
        // The state can be read before a frame has run; the animator does not need a first pass to
        // answer.
        Step("before any frame", () => AssertThat("the default state is current at time 0", a.GetCurrentAnimatorStateInfo(0).fullPathHash == Stand && a.GetCurrentAnimatorStateInfo(0).normalizedTime == 0f));
        Host.RunFrames(16);
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Stand, info.fullPathHash);
        Assert.Equal(Hash("Stand"), info.shortNameHash);
        Assert.Equal(0.25f, info.normalizedTime, 5);
        Assert.Equal(1f, info.length);
        Assert.True(info.loop);
        Assert.Equal(0.25f, HipsX(rig), 5);
        // 96 frames in all are 1.5 s, one and a half passes of Stand.
        Host.RunFrames(80);
        // A looping state keeps counting passes; the pose wraps.
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        Assert.Equal(0.5f, HipsX(rig), 5);
    }

    [Fact]
    public void Play_takes_effect_at_the_next_pass_and_starts_at_the_given_normalized_time()
    {
        (GameObject rig, Animator a) = Setup();
        Host.RunFrames(10);
        a.Play(Walk, 0, 0.5f);
        AssertThat("the request waits for the pass", a.GetCurrentAnimatorStateInfo(0).fullPathHash == Stand);
        Host.RunFrame();
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Walk, info.fullPathHash);
        // 0.5 of 0.5 s, plus one frame of 1/64 s.
        Assert.Equal(0.5f + Dt / 0.5f, info.normalizedTime, 5);
        // The starting frame also advances the clip, so Hips is already one step past the
        // requested 0.25 s.
        Assert.Equal(0.25f + Dt, HipsX(rig), 5);
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void A_state_that_does_not_loop_holds_its_last_pose_while_its_time_goes_past_one()
    {
        (GameObject rig, Animator a) = Setup();
        a.Play("Attack", 0, 0f);
        // 64 frames are 1 s, two lengths of Attack, so the normalized time is 2 while Hips stays
        // at the clip's end, x = 0.5.
        Host.RunFrames(64);
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        Assert.Equal(0.5f, HipsX(rig), 5);
    }

    /// <summary>
    /// The expected time is 0.25, from 16 frames over a one-second clip, times the three speeds.
    /// The third row gives 0.25 × 1 × 2 × 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f, 0.125f)]   // animator at half speed
    [InlineData(1f, 2f, 1f, 0.5f)]       // state speed 2
    [InlineData(1f, 2f, 0.5f, 0.25f)]    // state speed 2 with a multiplier of 0.5
    [InlineData(0f, 1f, 1f, 0f)]         // paused
    [InlineData(-1f, 1f, 1f, -0.25f)]    // backwards
    public void Speeds_multiply(float animatorSpeed, float stateSpeed, float multiplier, float expectedNormalized)
    {
        (GameObject _, Animator a) = Setup();
        var c = (AnimatorController)a.runtimeAnimatorController!;
        AnimatorState stand = c.GetLayer(0).FindState(Stand)!;
        // These settings live on the controller's state, not on the animator. Setup makes a new
        // controller for each case, so they do not leak into the next one.
        stand.speed = stateSpeed;
        stand.speedMultiplier = multiplier;
        a.speed = animatorSpeed;
        Host.RunFrames(16);
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(expectedNormalized, info.normalizedTime, 5);
        // The state information reports the state's own speed and multiplier, without the
        // animator's speed worked in.
        Assert.Equal(stateSpeed, info.speed);
        Assert.Equal(multiplier, info.speedMultiplier);
    }

    [Fact]
    public void Pause_then_resume_freezes_time_and_pose()
    {
        (GameObject rig, Animator a) = Setup();
        Host.RunFrames(8);
        a.speed = 0f;
        Host.RunFrames(30);
        Assert.Equal(0.125f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        Assert.Equal(0.125f, HipsX(rig), 5);
        a.speed = 1f;
        // Eight frames before the pause and eight after it make 0.25; the thirty paused frames are
        // not caught up.
        Host.RunFrames(8);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    [Fact]
    public void Playing_the_current_state_again_restarts_it_only_when_a_time_is_given()
    {
        (GameObject _, Animator a) = Setup();
        Host.RunFrames(16);
        // Without a time, playing the current state changes nothing, so it goes on from 16 to 17
        // frames. With a time of 0 it starts over and then advances by the one frame.
        a.Play(Stand);
        Host.RunFrame();
        Assert.Equal(17f / 64f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        a.Play(Stand, 0, 0f);
        Host.RunFrame();
        Assert.Equal(1f / 64f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    [Fact]
    public void Unknown_states_and_missing_controllers_warn_and_change_nothing()
    {
        (GameObject rig, Animator a) = Setup();
        Host.RunFrames(4);
        // Two separate mistakes, an unknown state and a layer that does not exist, and each must
        // give its own warning.
        a.Play(Hash("Base Layer.Fly"), 0, 0f);
        a.Play(Walk, 3, 0f);
        Host.RunFrame();
        Assert.Equal(Stand, a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Assert.Equal(2, Log.Warnings.Count(w => w.Contains("Animator 'Rig'")));

        // An animator without a controller warns on Play, while its queries quietly answer false
        // or the default value.
        var bare = new GameObject("Bare").AddComponent<Animator>();
        bare.Play(Walk);
        Assert.Contains(Log.Warnings, w => w.Contains("'Bare'") && w.Contains("no animation state machine"));
        Assert.False(bare.HasState(0, Walk));
        Assert.Equal(default, bare.GetCurrentAnimatorStateInfo(0));
    }

    [Fact]
    public void HasState_knows_full_paths_and_short_names_on_its_own_layer_only()
    {
        (GameObject _, Animator a) = Setup();
        Assert.True(a.HasState(0, Walk));
        Assert.True(a.HasState(0, Hash("Walk")));
        Assert.False(a.HasState(0, Hash("Other Layer.Walk")));
        // The controller has a single layer, so index 1 is out of range and gives false, not an
        // exception.
        Assert.False(a.HasState(1, Walk));
    }

    [Fact]
    public void Manual_update_steps_a_disabled_animator_by_the_given_time()
    {
        (GameObject rig, Animator a) = Setup();
        a.enabled = false;
        Host.RunFrames(10);
        // The ten frames spent disabled must add nothing, so the time equals the manual step
        // alone. That step also poses the rig, without a host frame.
        a.Update(0.375f);
        Assert.Equal(0.375f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        Assert.Equal(0.375f, HipsX(rig), 5);
    }

    [Fact]
    public void Disable_then_enable_restarts_the_state_machine_in_the_default_state()
    {
        (GameObject _, Animator a) = Setup();
        a.Play(Walk, 0, 0f);
        Host.RunFrames(20);
        a.enabled = false;
        Host.RunFrames(5);
        // Disabling keeps the last state readable; it is enabling again that throws it away.
        AssertThat("a disabled animator stands still", a.GetCurrentAnimatorStateInfo(0).fullPathHash == Walk);
        a.enabled = true;
        Host.RunFrame();
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Stand, info.fullPathHash);
        // Stand started from 0 and has advanced by just the frame after enabling.
        Assert.Equal(Dt, info.normalizedTime, 5);
    }

    [Fact]
    public void Bones_are_found_by_path_below_the_animator_and_missing_ones_are_skipped()
    {
        GameObject rig = Rig();
        var clip = new AnimationClip("c") { isLooping = true };
        clip.SetCurve("Hips/Spine/Head", BoneChannel.LocalScale, CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { Vector3.one, new Vector3(3, 3, 3) });
        clip.SetCurve("Hips/Wing", BoneChannel.LocalPosition, CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { Vector3.zero, Vector3.one });
        clip.SetCurve("", BoneChannel.LocalEulerAngles, CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { Vector3.zero, new Vector3(0, 90, 0) });
        Animator a = Animate(rig, Controller(("Stand", clip)));
        Host.RunFrames(32);
        // Of the three curves, Head and the rig itself are found; "Hips/Wing" has no object and is
        // not counted. At 32 frames, half the clip, a scale from 1 to 3 gives 2 and a turn of 90
        // degrees gives 45.
        Assert.Equal(2, a.boundBoneCount);
        Assert.Equal(new Vector3(2, 2, 2), rig.transform.Find("Hips/Spine/Head")!.localScale);
        Assert.Equal(45f, Quaternion.Angle(Quaternion.identity, rig.transform.localRotation), 3);
        // Channels no clip animates are left alone.
        Assert.Equal(new Vector3(0, 0.5f, 0), rig.transform.Find("Hips/Spine/Head")!.localPosition);
    }

    [Fact]
    public void An_upper_layer_overrides_only_the_bones_it_animates_by_its_weight()
    {
        GameObject rig = Rig();
        AnimatorController c = Controller(("Stand", Holding("stand", 0f, 1f, true)));
        var wave = new AnimationClip("wave") { isLooping = true };
        wave.SetCurve("Hips", BoneChannel.LocalPosition, CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { new Vector3(2, 1, 0), new Vector3(2, 1, 0) });
        wave.SetCurve("Hips/Tail", BoneChannel.LocalEulerAngles, CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { new Vector3(0, 90, 0), new Vector3(0, 90, 0) });
        AnimatorControllerLayer upper = c.AddLayer("Upper");
        upper.defaultWeight = 0.5f;
        // Idle is the first state and so the upper layer's default. It has no clip, which is why
        // the first frame shows the base layer's x = 0 in spite of the weight.
        upper.AddState("Idle");
        upper.AddState("Wave", wave);
        Animator a = Animate(rig, c);
        Host.RunFrame();
        Assert.Equal(0f, HipsX(rig), 5);
        // No layer is named, and the state is found on layer 1 by its short name.
        a.Play("Wave");
        Host.RunFrame();
        Assert.Equal(Hash("Upper.Wave"), a.GetCurrentAnimatorStateInfo(1).fullPathHash);
        // Halfway between the base layer's 0 and the wave's 2.
        Assert.Equal(1f, HipsX(rig), 5);
        // No clip on the base layer turns Tail, so the half weight blends from its rest rotation
        // towards 90 degrees.
        Assert.Equal(45f, Quaternion.Angle(Quaternion.identity, rig.transform.Find("Hips/Tail")!.localRotation), 3);
        a.SetLayerWeight(1, 1f);
        Host.RunFrame();
        Assert.Equal(2f, HipsX(rig), 5);
        // A state without a clip on an upper layer shows the layers below.
        a.Play("Upper.Idle");
        Host.RunFrame();
        Assert.Equal(0f, HipsX(rig), 5);
        // Naming layer 0 limits the search to it, and Wave is on layer 1, so the request is
        // refused at once, before any frame runs.
        a.CrossFade(Hash("Upper.Wave"), 0.1f, 0);
        Assert.Contains(Log.Warnings, w => w.Contains("found no state") && w.Contains("layer 0"));
    }

    private sealed class Thrower : StateMachineBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("behaviour fault");
    }

    [Fact]
    public void A_throwing_behaviour_is_reported_and_the_other_animators_still_animate()
    {
        GameObject bad = Rig("Bad"), good = Rig("Good");
        AnimatorController faulty = Controller(("Stand", Ramp("stand", 1f, true)));
        // The first state is the default one, so the behaviour throws in the very first frame.
        faulty.GetLayer(0).states[0].AddStateMachineBehaviour(new Thrower());
        Animate(bad, faulty);
        Animate(good, Controller(("Stand", Ramp("stand", 1f, true))));
        // The exception comes out of RunFrame itself, so the frame has to be run inside the
        // assertion.
        var e = Assert.Throws<InvalidOperationException>(() => Host.RunFrame());
        Assert.Equal("behaviour fault", e.Message);
        // Both rigs have moved by one step: the fault stops neither the other animator nor the
        // pose of the one that raised it.
        Assert.Equal(Dt, HipsX(good), 5);
        Assert.Equal(Dt, HipsX(bad), 5);
    }
}
