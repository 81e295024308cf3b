using Engine;
using Tessara;

namespace Game.Tests.dev;

/// <summary>
/// The development views over the real start-up: the login lowers the launch bar as it logs in, after the view has
/// come up, and no home screen follows; the launch screen must still go, or the view stays hidden under it and the
/// measurement never starts.
/// </summary>
public class DevViewStartTests : GameTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_launch_screen_goes_once_the_game_has_logged_in(bool measure)
    {
        DevViewStart.Arrange(new DevViewOptions("Arena1", Animals: 0, Measure: measure));
        new GameObject("Main").AddComponent<Main>();
        Host.RunUntil(() => GamePlayer.UserUid != 0, 2400, "the login is done");
        Host.RunUntil(() => Launch.IsFinished, 2400, "the launch screen has gone");
        Host.RunFrames(2);
        Assert.Null(GameObject.Find("#DevViewStart"));
        if (measure) Host.RunUntil(() => DevMeasure.Current is { Ready: true }, 2400, "the measurement view is ready");
        Assert.Empty(Log.Errors);
    }
    [Theory]
    [InlineData("Home")]
    [InlineData("PVPFight/battle")]
    [InlineData("uikit")]
    public void The_launch_screen_goes_over_a_screens_view_once_the_game_has_logged_in(string view)
    {
        Func<GameObject?> up;
        if (view == "uikit")
        {
            DevUIKit kit = DevUIKit.Arrange(0);
            up = () => kit.View;
        }
        else
        {
            DevViews dev = DevViews.Arrange(view);
            up = () => dev.View;
        }
        new GameObject("Main").AddComponent<Main>();
        Host.RunUntil(() => GamePlayer.UserUid != 0, 2400, "the login is done");
        Host.RunUntil(() => Launch.IsFinished, 2400, "the launch screen has gone");
        Host.RunUntil(() => up() is not null, 900, "the view is up");
        Host.RunFrames(2);
        AssertThat("the bar's hold has gone with the launch screen", GameObject.Find(DevLaunchHold.ObjectName) is null);
        Assert.Empty(Log.Errors);
    }
}
