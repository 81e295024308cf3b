/*
 * Checks how an effect with animators decides that it is over. Animated builds one by hand,
 * without a template or the loader, and the tests step frames while the effect watches its
 * animators. A state that ends lets the effect free itself, a looping state keeps it alive, and a
 * disabled animator does not count.
 */
using Engine;

namespace Tessara.Tests.scene;

/// <summary>Effects made of animated objects: they finish when their animators have played a state that does not loop to its end.</summary>
public class EffectAnimatorTests : FrameworkTest
{
    private static AnimationClip Clip(string name, float length, bool loop)
    {
        var clip = new AnimationClip(name) { isLooping = loop };
        clip.SetCurve("Hand", BoneChannel.LocalPosition, CurveInterpolation.Linear, new[] { 0f, length }, new[] { Vector3.zero, new Vector3(0f, 1f, 0f) });
        return clip;
    }

    /// <summary>An effect object whose animator starts in "Start" (half a second, once) and can play "Spin" (looping) or "End".</summary>
    private static Effect Animated(string defaultState = "Start")
    {
        var go = new GameObject("Guide");
        new GameObject("Hand").transform.SetParent(go.transform, false);
        var controller = new Engine.AnimatorController("Guide");
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        var states = new[] { ("Start", Clip("Start", 0.5f, false)), ("Spin", Clip("Spin", 0.5f, true)), ("End", Clip("End", 0.25f, false)) };
        // False sorts before true and ties keep their order, so the asked state is added first and
        // becomes the one the layer starts in: "Spin" gives Spin, Start, End.
        foreach ((string name, AnimationClip clip) in states.OrderBy(s => s.Item1 != defaultState)) layer.AddState(name, clip);
        go.AddComponent<Animator>().runtimeAnimatorController = controller;
        // This child animator has no controller; the effect leaves it out of Animators, which is
        // why a single one is expected.
        new GameObject("Idle").AddComponent<Animator>().transform.SetParent(go.transform, false);
        return go.AddComponent<Effect>();
    }

    [Fact]
    public void An_effect_whose_animator_has_played_a_state_that_does_not_loop_to_its_end_frees_itself()
    {
        Effect e = Animated();
        Assert.Single(e.Animators);
        int destroyed = 0;
        e.onDestroy += _ => destroyed++;
        // At 60 frames a second, 25 frames are about 0.42 s of the 0.5 s state; the 15 allowed
        // after them reach 0.67 s.
        Host.RunFrames(25);
        AssertThat("still playing its state", EngineObject.Alive(e) && !e.IsFinished());
        Host.RunUntil(() => !EngineObject.Alive(e), 15, "the effect frees itself at the end of its state");
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void An_effect_whose_only_animator_is_in_a_looping_state_never_finishes()
    {
        Effect e = Animated(defaultState: "Spin");
        Host.RunFrames(300);
        AssertThat("still there", EngineObject.Alive(e) && !e.IsFinished());
    }

    [Fact]
    public void Play_animation_sets_the_first_animators_speed_and_plays_the_state_on_the_first_layer()
    {
        Effect e = Animated(defaultState: "Spin");
        Host.RunFrames(5);
        e.PlayAnimation("End", 2f);
        Animator a = e.Animators[0];
        Assert.Equal(2f, a.speed);
        Host.RunFrame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("End"));
        // 0.25 s at speed 2 takes 0.125 s, about eight frames, so 15 leave room.
        Host.RunUntil(() => !EngineObject.Alive(e), 15, "a quarter second at double speed, then the effect frees itself");
    }

    [Fact]
    public void A_disabled_animator_does_not_hold_the_effect_back()
    {
        Effect e = Animated(defaultState: "Spin");
        // The looping state would hold the effect for ever, so it can end here just because the
        // disabled animator is passed over.
        e.Animators[0].enabled = false;
        Host.RunFrames(2);
        Pass();
        Assert.False(EngineObject.Alive(e));
    }
}
