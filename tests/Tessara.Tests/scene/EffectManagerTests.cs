/*
 * Follows an effect through the manager: request, queue, load, play, finish, parking and reuse.
 * CreateEffect either hands out a parked effect inside the call or queues a load, and the finished
 * effect joins ActivateEffects and holds a loader reference on its address. Free parks an effect
 * made with caching or destroys it; the reference goes back with the destruction, not with the
 * parking. Later tests look at single features of an effect, such as trails, gyro and canvas
 * order. Queue lengths are read between single passes, and destroyed objects are checked a pass
 * later.
 */
using Engine;

namespace Tessara.Tests.scene;

/// <summary>Requests, the one-load-a-frame queue and its budget, the free cache and reuse, and the failures.</summary>
public class EffectManagerTests : EffectTest
{
    [Fact]
    public void Two_requests_start_two_loads_on_two_successive_frames_and_each_gets_a_new_effect_below_the_root()
    {
        var made = new List<Effect>();
        EffectManager.CreateEffect(Burst, EffectLayer, LoaderMgr.Priority.EFFECT, false, true, true, made.Add);
        EffectManager.CreateEffect(Burst, EffectLayer, LoaderMgr.Priority.EFFECT, false, true, true, made.Add);
        // Nothing starts inside the calls; both requests wait until frames are stepped.
        Assert.Equal(2, EffectManager.LoadEffectCacheQueue.Count);
        Pass();
        Assert.Single(EffectManager.LoadEffectCacheQueue);
        Pass();
        Assert.Empty(EffectManager.LoadEffectCacheQueue);
        Host.RunUntil(() => made.Count == 2, 10, "both effects arrive");
        Assert.NotSame(made[0], made[1]);
        foreach (Effect e in made)
        {
            Assert.Same(EffectRoot.Instance.transform, e.transform.parent);
            Assert.Equal(EffectLayer, e.gameObject.layer);
            Assert.Equal(Burst, e.path);
            AssertThat("playing as its template plays", e.Particles.Count == 1 && e.Particles[0].isPlaying);
            Assert.Equal(eEffectType.SCENE, e.EffectType);
        }
        Assert.Equal(made, EffectManager.ActivateEffects);
        // Two loads of one address count two references, one for each effect.
        Assert.Equal(2u, References(Burst));
        Assert.True(EffectRoot.Instance.inited);
    }

    [Fact]
    public void A_frame_over_budget_holds_the_next_load_back_by_a_frame()
    {
        EffectManager.CreateEffect(Loop, EffectLayer, LoaderMgr.Priority.EFFECT, false, true, true, null);
        Step("the machine stalls for 50 ms before the next frame, which starts nothing", () =>
        {
            // The 50 ms alone are more than the 34 ms budget, whatever the frame itself takes.
            Host.Clock.Advance(0.05);
            Pass();
        });
        Assert.Single(EffectManager.LoadEffectCacheQueue);
        Step("the frame after it, within budget, starts the load", () => Pass());
        Assert.Empty(EffectManager.LoadEffectCacheQueue);
    }

    [Fact]
    public void On_a_machine_whose_every_frame_is_over_budget_queued_loads_still_start_one_every_third_frame()
    {
        // A step of 1/20 s is 50 ms against a budget of 34 ms, so no frame from here on is within
        // budget.
        Host.Clock.FixedStep = 1.0 / 20.0;
        Passes(2);
        for (int i = 0; i < 3; i++) EffectManager.CreateEffect(Loop, EffectLayer, LoaderMgr.Priority.EFFECT, false, true, true, null);
        var left = new List<int>();
        for (int frame = 0; frame < 9; frame++)
        {
            Pass();
            // Read after the pass, so the first 2, in third place, means that the third frame
            // started a load. Without this exception to the budget a slow machine would leave
            // requests waiting for ever.
            left.Add(EffectManager.LoadEffectCacheQueue.Count);
        }
        // Held back on two frames in a row, then one load starts.
        Assert.Equal(new[] { 3, 3, 2, 2, 2, 1, 1, 1, 0 }, left);
    }

    [Fact]
    public void A_freed_cached_effect_is_parked_and_handed_out_again_at_once_playing_on_the_asked_layer()
    {
        Effect first = Create(Loop, cache: true, autoFree: false);
        int hooked = 0;
        // The counter tells whether a hook outlives the freeing; one left in place would fire for
        // the next user of the same object.
        first.update += _ => hooked++;
        first.Free();
        Step("parked", () =>
        {
            Assert.Same(first, Assert.Single(EffectManager.FreeCache[Loop]));
            AssertThat("stopped, inactive, below the root, marked cached", !first.gameObject.activeSelf && first.Cached && first.Particles[0].isStopped);
            Assert.Same(EffectRoot.Instance.transform, first.transform.parent);
            Assert.Empty(EffectManager.ActivateEffects);
        });
        Pass();
        // Switched on by hand, because an inactive object would not update and a surviving hook
        // would go unnoticed.
        first.gameObject.SetActive(true);
        Pass();
        Assert.Equal(0, hooked);
        // Put back to inactive, the state a parked effect is in, before the next request takes it
        // out.
        first.gameObject.SetActive(false);

        Effect? again = null;
        // Layer, caching, auto-free and auto-stop all differ from the first request, so the checks
        // below can tell new settings from left-over ones.
        EffectManager.CreateEffect(Loop, 0, LoaderMgr.Priority.EFFECT, false, true, false, e => again = e);
        Step("handed out inside the call", () =>
        {
            Assert.Same(first, again);
            AssertThat("playing, flags from the call", first.gameObject.activeSelf && first.Particles[0].isPlaying && !first.Cache && !first.Cached && !first.AutoStop);
            Assert.Equal(0, first.gameObject.layer);
            Assert.Empty(EffectManager.FreeCache[Loop]);
            Assert.Empty(EffectManager.LoadEffectCacheQueue);
        });
        Assert.Contains(first, EffectManager.ActivateEffects);
        // Reuse takes no second reference; the one from the first load stayed with the effect
        // while it was parked.
        Assert.Equal(1u, References(Loop));
    }

    [Fact]
    public void A_free_list_parks_six_and_a_seventh_freed_effect_is_destroyed_with_its_reference_given_back()
    {
        var effects = new List<Effect>();
        // All seven are made before the first is freed, since a later request would reuse a parked
        // one and there would be no seventh.
        for (int i = 0; i < 7; i++) effects.Add(Create(Loop, cache: true));
        Assert.Equal(7u, References(Loop));
        foreach (Effect e in effects) e.Free();
        Assert.Equal(6, EffectManager.FreeCache[Loop].Count);
        Effect seventh = effects[6];
        // The effect beyond the limit is first stopped and marked like a parked one; its
        // destruction follows with the next pass.
        AssertThat("stopped and marked", seventh.Cached && !seventh.gameObject.activeSelf);
        Pass();
        AssertThat("destroyed rather than left in place", !EngineObject.Alive(seventh));
        Assert.Equal(6u, References(Loop));
        Step("freeing it again does nothing", () => seventh.Free());
        // A reference given back twice would show here as 5.
        Assert.Equal(6u, References(Loop));
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_whose_particles_have_all_stopped_frees_itself_or_only_stops(bool autoFree)
    {
        Effect e = Create(Burst, autoFree: autoFree);
        int destroyed = 0;
        e.onDestroy += _ => destroyed++;
        // 17 frames are about 0.283 s, just short of the 0.3 s the burst's particles live; the ten
        // more allowed below reach 0.45 s.
        Host.RunFrames(17);
        AssertThat("still going while its particles live", EngineObject.Alive(e) && e.gameObject.activeSelf);
        Host.RunUntil(() => !EngineObject.Alive(e) || !e.gameObject.activeSelf, 10, "the effect finishes");
        if (autoFree)
        {
            // The wait above may end as soon as the object is inactive; this pass completes the
            // destruction before the callback count and the reference are checked.
            Pass();
            AssertThat("destroyed, told, forgotten, reference back", !EngineObject.Alive(e) && destroyed == 1 && EffectManager.ActivateEffects.Count == 0 && References(Burst) == 0);
        }
        else
        {
            // With auto-free off, finishing hides the effect but releases nothing: its place in
            // the list and its reference last until someone frees it.
            AssertThat("only stopped, still listed and held", EngineObject.Alive(e) && !e.gameObject.activeSelf && EffectManager.ActivateEffects.Contains(e) && References(Burst) == 1);
        }
    }

    [Theory]
    [InlineData(Loop)]
    [InlineData(Plain)]
    public void A_looping_effect_or_one_without_particles_never_finishes_by_itself(string address)
    {
        Effect e = Create(address);
        // Five seconds are well past the one-second life of Loop's particles, so continued
        // emission keeps it going; Plain has no particles whose stopping could end it.
        Host.RunFrames(300);
        AssertThat("still shown", EngineObject.Alive(e) && e.gameObject.activeSelf);
    }

    [Fact]
    public void Clearing_the_queue_drops_waiting_requests_silently_and_a_started_load_still_calls_back()
    {
        var made = new List<string>();
        EffectManager.CreateEffect(Burst, EffectLayer, LoaderMgr.Priority.EFFECT, false, true, true, _ => made.Add("burst"), _ => made.Add("burst failed"));
        EffectManager.CreateEffect(Loop, EffectLayer, LoaderMgr.Priority.EFFECT, false, true, true, _ => made.Add("loop"), _ => made.Add("loop failed"));
        // One pass starts the first request's load and leaves the Loop request alone in the queue
        // for the clear to drop.
        Pass();
        EffectManager.ClearLoadQueue();
        Assert.Empty(EffectManager.LoadEffectCacheQueue);
        Host.RunUntil(() => made.Count > 0, 600, "the started load calls back");
        // Extra frames after the first callback let a Loop request that was not dropped show
        // itself, as an effect or as a failure.
        Host.RunFrames(10);
        Assert.Equal(new[] { "burst" }, made);
        Assert.Equal(0u, References(Loop));
    }

    [Fact]
    public void The_trails_of_inactive_children_are_found_and_cleared_on_stop_but_their_systems_are_not_collected()
    {
        // The template has an inactive child with a trail and another with a particle system. The
        // trail search enters inactive children and the particle search does not, so Particles
        // holds just the root's system.
        Effect e = Create(Trail, autoFree: false);
        Assert.Single(e.Particles);
        TrailRenderer tail = Assert.Single(e.trails);
        // A trail records points while its object is active and moving, so it is switched on and
        // then carried one unit a frame.
        tail.gameObject.SetActive(true);
        for (int i = 0; i < 5; i++)
        {
            e.transform.position += Vector3.right;
            Pass();
        }
        Assert.True(tail.positionCount > 1);
        e.Stop();
        Assert.Equal(0, tail.positionCount);
        e.Play();
        AssertThat("played again", e.gameObject.activeSelf && e.Particles[0].isPlaying);
    }

    [Fact]
    public void Keep_gyro_puts_the_forward_direction_back_every_frame_and_the_ui_layer_makes_a_ui_effect()
    {
        Effect e = Create(Loop, layer: LayerMask.NameToLayer("UI"));
        Assert.Equal(eEffectType.UI, e.EffectType);
        e.KeepGyro = true;
        e.GyroForward = Vector3.right;
        // A half turn about the vertical points forward along -z, away from the wanted x
        // direction, so the check cannot pass unless the effect step corrects it.
        e.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        Pass();
        Assert.True((e.transform.forward - Vector3.right).magnitude < 1e-4f);
    }

    [Fact]
    public void Following_a_canvas_gives_every_particle_renderer_its_sorting_order()
    {
        WriteAsset("Effect/Test/Drawn.prefab", """
            { "components": [ { "class": "ParticleSystem" }, { "class": "ParticleSystemRenderer" } ],
              "children": [ { "name": "Sub", "components": [ { "class": "ParticleSystem" }, { "class": "ParticleSystemRenderer", "sortingOrder": 3 } ] } ] }
            """);
        Effect e = Create("Effect/Test/Drawn.prefab");
        Canvas canvas = new GameObject("canvas", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.sortingOrder = 40;
        e.Canvas = canvas;
        // Sub's renderer starts at 3 and must read 40, not 43: the canvas order replaces a
        // renderer's own order and is not added to it.
        Assert.All(e.Particles, ps => Assert.Equal(40, ps.GetComponent<ParticleSystemRenderer>()!.sortingOrder));
        Assert.Same(canvas, e.Canvas);
    }

    [Fact]
    public void Preallocated_free_lists_refuse_an_address_that_already_has_one()
    {
        // The figure does not fill the list with effects, which is still empty afterwards. The
        // entry alone makes the second call throw, even though that asks for a different figure.
        EffectManager.PreallocEffectCache(new Dictionary<string, int> { [Loop] = 16 });
        Assert.Empty(EffectManager.FreeCache[Loop]);
        Assert.Throws<ArgumentException>(() => EffectManager.PreallocEffectCache(new Dictionary<string, int> { [Loop] = 8 }));
    }
}
