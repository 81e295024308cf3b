using Tessara;

namespace Game;

public sealed partial class SceneController
{
    /// <summary>The text shown when an arena's scene cannot be loaded and the game goes back to the zoo.</summary>
    public const uint ArenaFailedText = 10101;

    /// <summary>The text shown when the zoo's scene cannot be loaded.</summary>
    public const uint ZooFailedText = 10102;

    /// <summary>Tells the player in a rising caption; returns the words.</summary>
    internal static string Caption(uint textId)
    {
        string words = textId.ToWords();
        HUDMgr.CapionShowPlay(words);
        return words;
    }

    /// <summary>
    /// A scene that cannot be loaded does not leave the loading screen up for ever: the log names the scene and the
    /// code, the player is told, and an arena's failure goes back to the zoo. The zoo itself failing leaves nothing to
    /// go back to: the screen that covers the switch (the launch view, or the loading screen) says so in its tip.
    /// </summary>
    private void OnSceneLoadFailed(int code)
    {
        SceneModel model = _sceneModel!;
        tCopy copy = model.CopyCfg!;
        string scene = model.SceneCfg?.sceneName ?? string.Empty;
        ULogger.Error(0, "arena {0}: its scene could not be loaded, code {1} ({2}): {3}/{4}.scene", copy.id, code, (LocalCode)code, model.SceneCfg?.scenePath, scene);
        if (copy.id != SceneModel.ZooCopyId && GameStateMgr.CurState is { } state && state.toNext[(int)StateCode.Lobby] is not null)
        {
            Caption(ArenaFailedText);
            model.SetNextCopyCfg(SceneModel.ZooCopyId);
            GameStateMgr.Next(StateCode.Lobby);
            return;
        }
        string text = Caption(ZooFailedText);
        if (!Launch.IsFinished && Launch.View is not null)
        {
            Launch.ShowTips(text, null);
            return;
        }
        LoadingModel? loading = _loadingModel;
        if (loading is null) return;
        loading.ShowSlider = false;
        loading.GetTips1 = () => text;
    }

    /// <summary>The match asks the camera to follow the player's own animal.</summary>
    private void StartCameraFollow(Event e)
    {
        Tessara.VirtualCamera? camera = CameraMgr.CurVirtualCamera;
        if (camera is null)
        {
            ULogger.Error(0, "Current VirtualCamera Is Null");
            return;
        }
        Engine.Transform? target = SelfCameraTarget();
        if (target is null)
        {
            ULogger.Error(0, "selfEntity.Appearence is null.");
            return;
        }
        camera.StartFollow(target, true);
    }
}
