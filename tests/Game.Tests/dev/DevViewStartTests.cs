using Engine;
using Tessara;

namespace Game.Tests.dev;

/// <summary>
/// The scene and measurement views over the real start-up: the login lowers the launch bar as it logs in, after the
/// view has come up, and no home screen follows; the launch screen must still go, or the measurement never starts.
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
}
