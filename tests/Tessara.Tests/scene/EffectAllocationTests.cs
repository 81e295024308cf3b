/*
 * Measures the managed memory taken while a hundred looping effects play, about a third of them
 * holding a fixed direction, and expects none once they have warmed up.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.scene;

public class EffectAllocationTests : EffectTest
{
    [Fact]
    public void A_warm_frame_of_a_hundred_playing_effects_allocates_nothing()
    {
        var effects = new List<Effect>();
        for (int i = 0; i < 100; i++)
        {
            EffectManager.CreateEffect(Loop, EffectLayer, LoaderMgr.Priority.EFFECT, i % 2 == 0, true, true, effects.Add);
        }
        Host.RunUntil(() => effects.Count == 100, 200, "a hundred effects arrive");
        for (int i = 0; i < effects.Count; i += 3)
        {
            effects[i].KeepGyro = true;
            effects[i].GyroForward = Vector3.right;
        }
        // The template emits 50 particles a second that live one second, so 60 frames bring each
        // effect near 50 and the measuring starts from a steady count.
        Host.RunFrames(60);
        int particles = ParticleSystemManager.Of(World).ParticleCount;
        AssertThat($"about 50 particles an effect ({particles})", particles >= 4800);
        long bytes = Allocations.Of(() => Host.RunFrames(300));
        Assert.Equal(0, bytes);
        Assert.Equal(100, EffectManager.ActivateEffects.Count);
    }
}
