/*
 * Runs a thousand updating objects and requires each of 300 measured frames to allocate nothing.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Core;

public class FrameAllocationTests : HostTest
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.deltaTime;
    }

    [Fact]
    public void A_warm_frame_of_a_thousand_updating_objects_allocates_nothing()
    {
        // The catalogue ticks every frame once any load has used it.
        _ = AssetCatalogue.Current;
        for (int i = 0; i < 1000; i++) new GameObject("o" + i).AddComponent<Spinner>();
        // First-use allocations happen in these frames, before measuring starts.
        Host.RunFrames(60);
        var bad = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            long a = Allocations.Of(Host.RunFrame);
            // Gathers the failures instead of stopping at the first, so the message lists each bad
            // frame with its amount.
            if (a != 0) bad.Add($"frame {i}: {a}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }
}
