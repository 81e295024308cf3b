/*
 * Measures the bytes allocated by whole frames of fifty animated, skinned creatures and expects
 * zero for each. Sixty unmeasured frames run first, with a cross-fade requested on the second
 * creature; then 300 frames are measured one by one, with a cross-fade of the first creature at
 * the halfway point. Two closing checks show that events and the fade really ran, so the zeros
 * cannot come from idle animators.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Animation;

public class AnimationAllocationTests : AnimationTest
{
    [Fact]
    public void A_warm_frame_of_fifty_animated_skinned_creatures_allocates_nothing()
    {
        AnimatorController controller = AnimatedCrowd.Controller();
        var skins = new SkinnedMeshRenderer[50];
        for (int i = 0; i < skins.Length; i++) skins[i] = AnimatedCrowd.Create(i, controller);
        Animator first = AnimatorOf(skins[0]);
        // Warm every path the measured frames take, the cross-fade's included: a method's first call is compiled.
        AnimatorOf(skins[1]).CrossFade(AnimatedCrowd.Walk, 0.2f);
        for (int i = 0; i < 60; i++)
        {
            Host.RunFrame();
            AnimatedCrowd.Draw(skins);
        }
        // Gathers the offending frames instead of stopping at the first, so the message shows
        // whether the cost is steady or tied to the fade at frame 150.
        var bad = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            if (i == 150) first.CrossFade(AnimatedCrowd.Run, 0.2f);
            long used = Allocations.Of(() =>
            {
                Host.RunFrame();
                AnimatedCrowd.Draw(skins);
            });
            if (used != 0) bad.Add($"frame {i}: {used} bytes");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
        int steps = 0;
        foreach (SkinnedMeshRenderer s in skins) steps += s.transform.parent!.Find("Skeleton")!.GetComponent<AnimatedCrowd.Footsteps>()!.Count;
        // More than eight footsteps per creature on average, warm-up frames included.
        AssertThat("the footstep events kept coming", steps > 50 * 8);
        AssertThat("the measured cross-fade ran", first.GetCurrentAnimatorStateInfo(0).fullPathHash == AnimatedCrowd.Run);
    }

    private static Animator AnimatorOf(SkinnedMeshRenderer skin) => skin.transform.parent!.Find("Skeleton")!.GetComponent<Animator>()!;
}
