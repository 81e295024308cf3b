using Tessara;

namespace Game;

/// <summary>
/// A match: once the arena's scene is ready it loads the battle atlas (kept under the lobby's key, so the next
/// lobby exit frees it), switches the battle clock on, brings up the floating bubbles and opens the match; it has
/// finished entering once the match has left its idle status. It may go back to the login or to the lobby; leaving
/// it clears the whole battle: effects, the clock, the bubbles, every entity and the match status.
/// </summary>
public sealed class GameWorldState : GameStateMgr.State
{
    /// <summary>The common atlases of a match.</summary>
    public static readonly string[] BattleAtlases = { "Common_Battle" };

    /// <summary>The text shown when the battle atlas cannot be loaded and the game goes back to the zoo.</summary>
    public const uint BattleFailedText = 10104;

    private readonly OnEvent _onEnter2;
    private readonly Action<int> _onBattleAtlasLoaded;
    private readonly Action<KelvoAdaptor> _onUpdate;
    private PVPFightModel? _mainPvpFightModel;
    private bool _waitingForScene;
    private bool _loadingAtlas;
    private bool _updateHooked;

    public GameWorldState()
    {
        state = StateCode.GameWorld;
        Allow(StateCode.Login);
        Allow(StateCode.Lobby);
        _onEnter2 = OnEnter2;
        _onBattleAtlasLoaded = OnBattleAtlasLoaded;
        _onUpdate = _ => Update();
    }

    public override void Enter()
    {
        base.Enter();
        _mainPvpFightModel = GamePlayer.GetModel<PVPFightModel>();
        EventEmitter.Register(typeof(SceneLoadFinish), _onEnter2);
        _waitingForScene = true;
        // The arena was current already: its readiness went out before this state could hear it.
        if (GamePlayer.GetModel<SceneModel>() is { IsSceneReady: true }) OnEnter2(EventCollection.SceneLoadFinish);
    }

    private void OnEnter2(Event e)
    {
        if (!_waitingForScene || _loadingAtlas) return;
        _loadingAtlas = true;
        Controller.Public.LoadCommonAtlas(StateCode.Lobby, BattleAtlases, _onBattleAtlasLoaded);
    }

    private void OnBattleAtlasLoaded(int code)
    {
        _loadingAtlas = false;
        if (!ReferenceEquals(GameStateMgr.CurState, this) || !_waitingForScene) return;
        _waitingForScene = false;
        EventEmitter.Unregister(typeof(SceneLoadFinish), _onEnter2);
        if (code != 0)
        {
            ULogger.Error(0, "战斗流程状态机进入失败，code={0}", code);
            SceneController.Caption(BattleFailedText);
            BackToZoo();
            return;
        }
        LockStepLogic.SetActivate(true);
        BubbleMgr.Init();
        ModuleManager.OpenModule(eMODULE_ID.PvpFight, 0);
        GlobalAdaptor.Instance.KelvoAdaptor.update += _onUpdate;
        _updateHooked = true;
        ULogger.Dbg(0, "战斗状态机进入完成 {0}", TimerMgr.RealtimeSinceStartup);
    }

    /// <summary>Each frame until the match has left its idle status; then the entry finishes (the loading screen may close).</summary>
    private void Update()
    {
        if ((int)(GamePlayer.BattleModel?.ProcedureStatus ?? eGameProcedureStatus.None) <= (int)eGameProcedureStatus.None) return;
        Unhook();
        EnterFinish();
    }

    private void Unhook()
    {
        if (_updateHooked) GlobalAdaptor.Instance.KelvoAdaptor.update -= _onUpdate;
        _updateHooked = false;
    }

    /// <summary>Selects the zoo and asks for the lobby.</summary>
    private void BackToZoo()
    {
        if (!ReferenceEquals(GameStateMgr.CurState, this)) return;
        GamePlayer.GetModel<SceneModel>()?.SetNextCopyCfg(SceneModel.ZooCopyId);
        GameStateMgr.Next(StateCode.Lobby);
    }

    /// <summary>Clears the battle, then hands over.</summary>
    public override void Exit(GameStateMgr.State nextState)
    {
        Unhook();
        if (_waitingForScene) EventEmitter.Unregister(typeof(SceneLoadFinish), _onEnter2);
        _waitingForScene = false;
        EffectManager.ClearAll();
        LockStepLogic.ReSetLogicFrameCount();
        LockStepLogic.SetActivate(false);
        BubbleMgr.FreeBubble();
        GamePlayer.ClearAllEntities();
        GamePlayer.SelfEntity = null;
        if (GamePlayer.BattleModel is { } battle) battle.ProcedureStatus = eGameProcedureStatus.None;
        ObjectPool<Entity>.ClearCache();
        _mainPvpFightModel = null;
        base.Exit(nextState);
    }
}
