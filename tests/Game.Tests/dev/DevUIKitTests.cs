/*
 * Runs the toolkit's development view on top of a normal start-up and operates it as a user would.
 * DevUIKit.Arrange comes before Main is created, and the view appears some frames later through
 * kit.View. Each widget reports what it received in kit.Status, so the test taps or presses a key,
 * lets frames pass and reads that text.
 */
using Engine;
using Tessara;

namespace Game.Tests.dev;

/// <summary>The UI toolkit's development view over the real start-up, driven by pointer and keys frame by frame.</summary>
public class DevUIKitTests : GameTest
{
    /// <summary>
    /// Both settings are static in the engine and would outlive the test, so they are put back to
    /// their defaults before the base class tears the game down.
    /// </summary>
    public override void Dispose()
    {
        Application.runInBackground = false;
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        base.Dispose();
    }

    [Fact]
    public void The_view_comes_up_over_the_game_and_its_widgets_answer()
    {
        DevUIKit kit = DevUIKit.Arrange(1);
        new GameObject("Main").AddComponent<Main>();
        Host.RunUntil(() => kit.View is not null, 900, "the UI toolkit view is up");
        GameObject view = kit.View!;
        Host.RunFrames(5);
        Assert.Empty(Log.Errors);
        AssertThat("opened on the form page", view.transform.Find("Pages/FormPage")!.gameObject.activeSelf && !view.transform.Find("Pages/ListPage")!.gameObject.activeSelf);

        Step("click the first button", () => TapAt(view, "Buttons/ClickBtn"));
        Assert.Equal("单击", kit.Status);
        // The taps are 8 frames apart, close enough to count as a pair. The 40 frames after them
        // leave time for a delayed single click, which would overwrite the status.
        Step("double-click the second", () =>
        {
            TapAt(view, "Buttons/DoubleBtn");
            Host.RunFrames(8);
            TapAt(view, "Buttons/DoubleBtn");
            Host.RunFrames(40);
        });
        Assert.Equal("双击！", kit.Status);
        Step("tick the music box", () => TapAt(view, "Pages/FormPage/MusicToggle"));
        Assert.Equal("音乐开", kit.Status);

        // The 30 frames let the page change finish before the press. The tap is aimed at the
        // blocker, yet the status must come from the button beneath it, which shows that the press
        // was passed on.
        Step("open the picture page and press the blocker over the button", () =>
        {
            TapAt(view, "Tabs/Tab2");
            Host.RunFrames(30);
            TapAt(view, "Pages/PicturePage/Blocker");
        });
        Assert.Equal("点击穿过遮挡，按钮收到了", kit.Status);
        AssertThat("the picture loaded by address", view.transform.Find("Pages/PicturePage/Photo")!.gameObject.GetComponent<DynamicImage>()!.path == DevUIKit.PictureAddress);

        RectTransform ball = (RectTransform)view.transform.Find("StickArea/Arena/Ball")!;
        // Holding D stands in for pushing the stick. The key is let go and 2 frames run before the
        // checks, so the status has moved on to the released text while the ball keeps the
        // distance it covered.
        Step("steer right with the keyboard for half a second", () =>
        {
            Host.Input.SetKey(KeyCode.D, true);
            Host.RunFrames(30);
            Host.Input.SetKey(KeyCode.D, false);
            Host.RunFrames(2);
        });
        // Steering right must not drift: x has grown past 100 while y stays within 1 of the centre
        // line.
        AssertThat($"the ball moved right ({ball.anchoredPosition})", ball.anchoredPosition.x > 100f && MathF.Abs(ball.anchoredPosition.y) < 1f);
        Assert.Equal("摇杆松开", kit.Status);
        Assert.Empty(Log.Errors);
    }
}
