/*
 * Requires that 300 frames of the launch view allocate nothing, both at rest and while its
 * progress bar and the pointer move. Each test first runs 60 frames, so one-time set-up work stays
 * outside the measurement.
 */
using TestSupport;

namespace Engine.Tests.UI;

public class UIAllocationTests : UITest
{
    [Fact]
    public void An_unchanged_launch_view_frame_allocates_nothing()
    {
        var view = new LaunchViewUI(UIRoot, TestFonts.Boxes());
        Host.RunFrames(60);
        AssertThat("the view is drawn", Canvases.DrawList.Count >= 7);
        Assert.Equal(0, Allocations.Of(() => Host.RunFrames(300)));
        Assert.Equal(1000, view.Root.gameObject.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void A_moving_progress_bar_and_pointer_allocate_nothing_once_warm()
    {
        var view = new LaunchViewUI(UIRoot, TestFonts.Boxes());
        float v = 0f;
        // Warms up with the same writes as the measured loop. The value climbs to about 0.06 here
        // and 0.36 later, so each frame brings a real change.
        for (int i = 0; i < 60; i++)
        {
            view.Progress.value = v += 0.001f;
            Host.Input.SetPointer(new Vector2(i * 3f, 300f));
            Host.RunFrame();
        }
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                view.Progress.value = v += 0.001f;
                Host.Input.SetPointer(new Vector2(i % 500, 300f));
                Host.RunFrame();
            }
        }));
    }
}
