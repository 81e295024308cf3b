/*
 * Exercises the camera follow request end to end: the constructor sets up the camera manager and
 * registers the scene controller's listeners, and each test then dispatches StartCameraLookAtEvent
 * and reads Follow off the current virtual camera. Registration has to come before the dispatch,
 * since the event is the only link between a test and the controller. The cases are a living
 * animal, no player at all, and a player whose model was destroyed.
 */
using Engine;
using Game.Tests.battle;
using Tessara;

namespace Game.Tests.shell.Scene;

/// <summary>The match asks the camera to follow the player's own animal once it exists.</summary>
public class SceneCameraFollowTests : BattleTest
{
    public SceneCameraFollowTests()
    {
        CameraMgr.Setup();
        new SceneController().OnRegisterPersistentEvent();
    }

    private static void AskToFollow() => EventEmitter.Dispatch(EventCollection.StartCameraLookAtEvent);

    [Fact]
    public void The_camera_follows_the_smooth_point_of_the_players_animal()
    {
        Entity player = CreatePlayer(1, new Vector3(3f, 0f, 2f));
        Appearence model = Model(player);

        AskToFollow();

        Transform? follow = CameraMgr.CurVirtualCamera!.Follow;
        Assert.NotNull(follow);
        // Accepts the move transform itself or anything below it, so the node that carries the
        // SmoothPoint may move within the model.
        AssertThat("the camera follows a point of the player's own animal", follow!.IsChildOf(model.MoveTransform) || ReferenceEquals(follow, model.MoveTransform));
        Assert.NotNull(follow.GetComponent<SmoothPoint>());
        Assert.Same(follow, CameraMgr.CurVirtualCamera.LookAt);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Without_the_players_animal_the_request_is_only_logged()
    {
        // Another entity exists, so the error comes from the lack of a player and not from an
        // empty world.
        Entity other = Create(77, 1, Vector3.zero).Entity;
        Assert.NotNull(other);

        AskToFollow();

        Assert.Null(CameraMgr.CurVirtualCamera!.Follow);
        Assert.Contains(Log.Errors, l => l.Contains("selfEntity.Appearence is null.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_whose_animal_is_gone_gets_no_follow()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        LoaderMgr.DestorySync(Model(player).gameObject, 0f);
        // Frames pass between the destruction and the request, so the request meets a model that
        // is already gone.
        Host.RunFrames(2);

        AskToFollow();

        Assert.Null(CameraMgr.CurVirtualCamera!.Follow);
        Assert.Contains(Log.Errors, l => l.Contains("selfEntity.Appearence is null.", StringComparison.Ordinal));
    }
}
