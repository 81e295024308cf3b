/*
 * Drives the two ways of clearing the effect service and checks what survives. ClearPoolCache
 * destroys the parked effects, while ClearAll also drops the queue and frees the active effects by
 * the ordinary route, so those created with caching end up parked again. Within the frame budget
 * the freeing is done at once; over it, the work goes on across later frames. Loader references
 * show whether an effect was really let go.
 */
using Engine;

namespace Tessara.Tests.scene;

/// <summary>The end-of-match clear: the queue, the parked effects and the active ones, over as many frames as the budget wants.</summary>
public class EffectClearTests : EffectTest
{
    [Fact]
    public void Clearing_the_pool_cache_destroys_the_parked_effects_and_gives_their_references_back()
    {
        Effect a = Create(Loop, cache: true), b = Create(Loop, cache: true), c = Create(Burst, cache: true);
        a.Free();
        b.Free();
        c.Free();
        // Parking keeps the loader's reference: both Loop effects still count although neither is
        // shown.
        Assert.Equal(2u, References(Loop));
        EffectManager.ClearPoolCache();
        Assert.Empty(EffectManager.FreeCache);
        Pass();
        AssertThat("all destroyed", !EngineObject.Alive(a) && !EngineObject.Alive(b) && !EngineObject.Alive(c));
        Assert.Equal(0u, References(Loop));
        Assert.Equal(0u, References(Burst));
    }

    [Fact]
    public void Clear_all_drops_the_queue_empties_the_cache_and_frees_the_active_effects_cached_ones_into_the_emptied_cache()
    {
        Effect parked = Create(Loop, cache: true);
        // Made while the first is still in use; had that one been parked already, this request
        // would have taken it from the cache.
        Effect cachedActive = Create(Loop, cache: true);
        parked.Free();
        Effect plain = Create(Plain);
        Effect reused = Create(Burst, cache: true, autoStop: false);
        reused.Free();
        Effect? again = null;
        // The effect just parked comes back inside the call with caching on, so it is active when
        // the clear begins and has to return to the cache.
        EffectManager.CreateEffect(Burst, EffectLayer, LoaderMgr.Priority.EFFECT, true, true, false, e => again = e);
        Assert.Same(reused, again);
        bool queuedHeard = false;
        // The Burst list is empty again by now, so this request has to wait in the queue; either
        // callback would set the flag.
        EffectManager.CreateEffect(Burst, EffectLayer, LoaderMgr.Priority.EFFECT, false, true, true, _ => queuedHeard = true, _ => queuedHeard = true);

        EffectManager.ClearAll();
        Step("everything goes within the frame, the frames being within budget", () =>
        {
            Assert.Empty(EffectManager.LoadEffectCacheQueue);
            Assert.Empty(EffectManager.ActivateEffects);
        });
        Pass();
        AssertThat("the parked one and the plain one are destroyed", !EngineObject.Alive(parked) && !EngineObject.Alive(plain));
        AssertThat("the cached ones are parked again", EngineObject.Alive(cachedActive) && cachedActive.Cached && EngineObject.Alive(reused) && reused.Cached);
        Assert.Same(cachedActive, Assert.Single(EffectManager.FreeCache[Loop]));
        Assert.Same(reused, Assert.Single(EffectManager.FreeCache[Burst]));
        // Two Loop effects held two references, and the destroyed one gave its own back.
        Assert.Equal(1u, References(Loop));
        Assert.Equal(0u, References(Plain));
        Host.RunFrames(5);
        Assert.False(queuedHeard);
    }

    [Fact]
    public void Over_budget_the_active_effects_are_freed_one_a_frame()
    {
        var effects = new List<Effect>();
        for (int i = 0; i < 3; i++) effects.Add(Create(Plain));
        void SlowFrame()
        {
            // 50 ms of extra time exceeds the 34 ms budget on its own.
            Host.Clock.Advance(0.05);
            Pass();
        }
        SlowFrame();
        EffectManager.ClearAll();
        AssertThat("after a slow frame the clearing waits a frame first", EffectManager.ActivateEffects.Count == 3);
        // The counts run 3, 2, 1, 0: a frame that follows a slow one still frees one effect, so
        // the clearing goes on even on a slow machine.
        SlowFrame();
        Assert.Equal(2, EffectManager.ActivateEffects.Count);
        SlowFrame();
        Assert.Single(EffectManager.ActivateEffects);
        Pass();
        Assert.Empty(EffectManager.ActivateEffects);
        Pass();
        Assert.All(effects, e => Assert.False(EngineObject.Alive(e)));
    }
}
