/*
 * Drives the animation controller of loaded Appearence objects through playing, pausing, fading,
 * state listeners and animation events. Animated loads an object with the fixture's controller,
 * and states are named by hashes of their full path, layer included. A play or fade shows in the
 * state info only after the animator's next update, so the tests run a pass between asking and
 * reading.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class AnimationControllerTests : WorldObjectTest
{
    /// <summary>
    /// The layer name is part of the hash, so the hash of "Move" alone is a different key. Wave is
    /// the one state here outside the base layer.
    /// </summary>
    private static readonly int Stand = Animator.StringToHash("Base Layer.Stand");
    private static readonly int Move = Animator.StringToHash("Base Layer.Move");
    private static readonly int Attack = Animator.StringToHash("Base Layer.Attack");
    private static readonly int Plain = Animator.StringToHash("Base Layer.Plain");
    private static readonly int Wave = Animator.StringToHash("Upper.Wave");

    private Appearence Animated(string? initPos = null)
    {
        AppearenceLoadParams p = Params();
        p.animCtlPath = WorldObjectFixtures.Controller;
        p.initPos = initPos;
        return CreateLoaded(p);
    }

    [Fact]
    public void The_state_machine_is_bound_on_the_skeleton_and_the_named_start_state_plays()
    {
        Appearence ap = Animated(initPos: "Move");
        var anim = (SorvelAnimController)ap.AnimCtl!;
        Assert.Same(ap.SkeletonRoot!.GetComponent<Animator>(), anim.Animator);
        Assert.NotNull(ap.SkeletonRoot.GetComponent<WorldEventAdaptor>());
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, anim.Animator!.cullingMode);
        Pass();
        Assert.Equal(Move, anim.CurAnimInfo.fullPathHash);
        Assert.True(anim.NormalizedTime > 0f);
        // The reset goes back to Stand and not to the start state named at load.
        anim.ResetAnimator();
        Pass();
        Assert.Equal(Stand, anim.CurAnimInfo.fullPathHash);
    }

    /// <summary>
    /// The second value is the enabled state the warning must print; it is empty when there is no
    /// animator to ask.
    /// </summary>
    public static TheoryData<string, string> RefusedPlays => new()
    {
        { "a state layer 0 lacks", "True" },
        { "a disabled animator", "False" },
        { "no animator", "" },
    };

    [Theory]
    [MemberData(nameof(RefusedPlays))]
    public void A_play_the_guard_refuses_warns_and_leaves_the_animator_alone(string why, string enabled)
    {
        Appearence ap = why == "no animator" ? CreateLoaded(Params()) : Animated();
        AnimatorController anim = ap.AnimCtl!;
        // Wave exists on the Upper layer, so a play on layer 0 cannot find it even though the
        // animator is enabled.
        int state = why == "a state layer 0 lacks" ? Wave : Move;
        if (why == "a disabled animator") anim.Enable = false;
        anim.PlayAnimation(state, 0.2f, 0f);
        Passes(2);
        Assert.Contains($"Animal1播放动画失败,动画组件开启状态:{enabled},动画ID:{state}", Log.Warnings);
        // The refused play asked for speed 0.2, so a speed still at 1 shows that the guard runs
        // before anything is changed.
        if (why != "no animator") Assert.Equal(1f, anim.Speed);
        Assert.NotEqual(state, anim.CurAnimInfo.fullPathHash);
    }

    [Fact]
    public void Pause_stops_the_animator_and_a_play_at_speed_one_runs_it_again()
    {
        Appearence ap = Animated();
        AnimatorController anim = ap.AnimCtl!;
        anim.Pause = true;
        Assert.True(anim.Pause);
        Assert.Equal(0f, anim.Speed);
        // A pause is a speed of 0, so the speed given to a play also ends the pause.
        anim.PlayAnimation(Move, 1f, 0f);
        Assert.False(anim.Pause);
        anim.PlayAnimation(Move, 0.2f, 0.5f);
        Assert.Equal(0.2f, anim.Speed);
        Pass();
        Assert.Equal(Move, anim.CurAnimInfo.fullPathHash);
        float t = anim.NormalizedTime;
        anim.Pause = true;
        Passes(5);
        Assert.Equal(t, anim.NormalizedTime);
        anim.UpdateAnimation(0.4f);
        Assert.Equal(t, anim.NormalizedTime);
        anim.Speed = 1f;
        anim.UpdateAnimation(0.4f);
        // Move is 0.8 s long, so 0.4 s at speed 1 adds half of its normalized time. The same call
        // while paused added nothing.
        Assert.Equal(t + 0.5f, anim.NormalizedTime, 3);
    }

    /// <summary>
    /// Only Move has the matching behaviour in first place. The other states, and a hash the
    /// controller does not know, give 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("Base Layer.Move", 0.8f)]
    [InlineData("Base Layer.Plain", 0f)]
    [InlineData("Base Layer.Attack", 0f)]
    [InlineData("Base Layer.Nowhere", 0f)]
    public void A_state_length_is_read_from_its_first_behaviour_when_that_is_the_world_objects_own(string state, float length)
    {
        Appearence ap = Animated();
        Assert.Equal(length, ap.AnimCtl!.GetStateLength(Animator.StringToHash(state)));
        Assert.Equal(0f, CreateLoaded(Params(handler: 2)).AnimCtl!.GetStateLength(Move));
    }

    [Fact]
    public void A_cross_fade_to_a_state_only_another_layer_has_does_nothing_and_says_nothing()
    {
        Appearence ap = Animated();
        AnimatorController anim = ap.AnimCtl!;
        int warnings = Log.Warnings.Count;
        // Layer 1 does have Wave, yet the fade is refused, and without the warning that a refused
        // play writes.
        anim.CrossFade(Wave, 0.2f, 1, 0f, 0f);
        Pass();
        Assert.Equal(warnings, Log.Warnings.Count);
        Assert.False(((SorvelAnimController)anim).Animator!.IsInTransition(1));
        // A quarter-second fade is still under way after one pass, so Move shows as the next state
        // and not yet as the current one.
        anim.CrossFade(Move, 0.25f, 0, 0f, 0f);
        Pass();
        Assert.Equal(Move, anim.NextAnimInfo.fullPathHash);
    }

    [Fact]
    public void State_listeners_fire_under_full_path_hashes_only_on_every_entry_and_exit()
    {
        Appearence ap = Animated();
        AnimatorController anim = ap.AnimCtl!;
        var heard = new List<string>();
        anim.RegisterStateListener(Move, c => heard.Add("enter move " + c), c => heard.Add("exit move " + c));
        anim.RegisterStateListener(Animator.StringToHash("Move"), _ => heard.Add("short name"), _ => heard.Add("short name"));
        // Plain is entered twice below, yet this listener stays silent: registering for a state
        // does not by itself make that state report.
        anim.RegisterStateListener(Plain, _ => heard.Add("plain"), null);
        for (int i = 0; i < 2; i++)
        {
            anim.PlayAnimation(Move, 1f, 0f);
            Pass();
            anim.PlayAnimation(Plain, 1f, 0f);
            Pass();
        }
        Assert.Equal(new[] { "enter move 0", "exit move 0", "enter move 0", "exit move 0" }, heard);
    }

    [Fact]
    public void Listeners_may_unregister_themselves_while_called_and_an_emptied_list_is_made_anew_on_the_next_registration()
    {
        Appearence ap = Animated();
        AnimatorController anim = ap.AnimCtl!;
        var heard = new List<string>();
        // Declared before it is assigned, so that the lambda can name itself when it unregisters.
        Action<int>? once = null;
        once = _ =>
        {
            heard.Add("once");
            anim.UnregisterStateListener(Move, once, null);
        };
        anim.RegisterStateListener(Move, once, null);
        // Registered after the listener that removes itself, so it would be skipped if that
        // removal disturbed the round of calls in progress.
        anim.RegisterStateListener(Move, _ => heard.Add("always"), null);
        anim.PlayAnimation(Move, 1f, 0f);
        Pass();
        // Leaving for Stand makes the next play of Move a new entry.
        anim.PlayAnimation(Stand, 1f, 0f);
        Pass();
        anim.PlayAnimation(Move, 1f, 0f);
        Pass();
        Assert.Equal(new[] { "once", "always", "always" }, heard);

        Action<int> last = _ => heard.Add("last");
        anim.RegisterStateListener(Attack, last, null);
        // This removes the only listener for Attack, so the next registration starts from an
        // emptied list and must still be heard.
        anim.UnregisterStateListener(Attack, last, null);
        anim.RegisterStateListener(Attack, last, null);
        anim.PlayAnimation(Attack, 1f, 0f);
        Pass();
        Assert.Equal("last", heard[^1]);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Animation_events_of_the_skeleton_reach_the_subscribers_and_disposing_drops_only_the_controller_s_own_subscription()
    {
        Appearence ap = Animated();
        AnimatorController anim = ap.AnimCtl!;
        var heard = new List<string>();
        anim.AnimEvent += e => heard.Add("controller " + e.intParameter);
        WorldEventAdaptor adaptor = ap.SkeletonRoot!.GetComponent<WorldEventAdaptor>()!;
        adaptor.onAnimationEvent += (_, e) => heard.Add("game " + e.intParameter);
        ap.SkeletonRoot.SendMessage("OnAnimationEvent", new AnimationEvent { functionName = "OnAnimationEvent", intParameter = 3 });
        Assert.Equal(new[] { "controller 3", "game 3" }, heard);

        ap.AnimCtl = null;
        anim.Dispose();
        ap.SkeletonRoot.SendMessage("OnAnimationEvent", new AnimationEvent { intParameter = 4 });
        // The event numbered 4 reaches the game's handler alone: Dispose takes off its own
        // subscription and must not clear the adaptor's whole event.
        Assert.Equal(new[] { "controller 3", "game 3", "game 4" }, heard);
        Assert.Throws<NotImplementedException>(() => anim.LockFrame(2));
    }
}
