using Engine;
using Tessara;

namespace Game;

/// <summary>
/// One match, from the moment the match state opens the module until the switch back to the zoo exits it: the match
/// row, the scene items, the player's animal and the computer-controlled animals and creatures, the match screen, the
/// start effect, the countdown, the ending by time-out or by the player's death, the respawn of dead enemies, the
/// player's revive on the result screen's request, pause and resume, and the clean-up.
/// </summary>
/// <remarks>
/// Main thread only. Every delayed step (creation reports, tickers, effect loads) carries the number of the match it
/// belongs to and does nothing once that match is over, so a late report never touches the next match.
/// </remarks>
public sealed partial class PVPFightController : Controller
{
    /// <summary>The start effect: the match runs once it has played out.</summary>
    public const uint StartEffectId = 104;

    /// <summary>The effect of an enemy's respawn and the player's revive.</summary>
    public const uint ReviveEffectId = 110;

    /// <summary>The tick of each of the last ten seconds.</summary>
    public const uint CountdownSound = 203;

    /// <summary>The scene item a super revive gives as if it had been picked up.</summary>
    public const uint SuperReviveSceneItem = 13;

    /// <summary>The seconds from which the countdown ticks.</summary>
    public const int CountdownSoundFrom = 10;

    /// <summary>How many spots a birth-point walk or a respawn redraw tries before it takes the best one found.</summary>
    public const int MaxSpotTries = 100;

    private float _brithIntervalTime;
    private long _gameCountDownTickId;
    private PVPFightModel? _pvpFightModel;
    private BattleFinishModel? _battleFinishModel;
    private float _rangeBrithPosMinLimit = 2f;
    private int _match;
    private bool _reactorsOn;
    private readonly List<long> _respawnTickers = new(16);
    private readonly List<Entity> _entityWalk = new(32);
    private readonly List<Vector3> _birthSpots = new(32);

    private readonly OnEvent _onPlayerDead;
    private readonly OnEvent _onReviveMainPlayer;
    private readonly Action<TickInfoBase> _onCountDown;

    public PVPFightController()
    {
        _onPlayerDead = OnPlayerDead;
        _onReviveMainPlayer = OnReviveMainPlayerEvent;
        _onCountDown = GameCountDown;
        _onViewUpdate = _ => OnViewUpdate();
        _onJoystickUp = OnDirectionJoystickPointUp;
    }

    public override eCachePriority CachePriority { get; } = eCachePriority.GAME;

    /// <summary>The match model while the module is open.</summary>
    public PVPFightModel? PvpFightModel => _pvpFightModel;

    /// <summary>The countdown ticker's id; 0 when none runs.</summary>
    public long GameCountDownTickId => _gameCountDownTickId;

    /// <summary>Seconds from an enemy's death to its respawn (the row's).</summary>
    public float BrithIntervalTime => _brithIntervalTime;

    private static BattleModel? Battle => GamePlayer.BattleModel;

    private static eGameProcedureStatus Status => Battle?.ProcedureStatus ?? eGameProcedureStatus.None;

    private static void SetStatus(eGameProcedureStatus status)
    {
        if (Battle is { } model) model.ProcedureStatus = status;
    }

    /// <summary>Starts the match: the set-up and the match screen side by side; once both have reported, ready and the start effect.</summary>
    public override void OnStartup(int startupParam)
    {
        base.OnStartup(startupParam);
        int match = ++_match;
        _pvpFightModel = GamePlayer.GetModel<PVPFightModel>();
        _battleFinishModel = GamePlayer.GetModel<BattleFinishModel>();
        SetRankColours();
        var tasks = new List<Action<Action<int>>?>(2) { InitPVPFight, InitViews };
        AsyncHelper.Parallel(tasks, code =>
        {
            if (match != _match || !IsOpen) return;
            if (code != 0) ULogger.Error(0, "the match was set up with code {0}; it starts with what exists", code);
            SetStatus(eGameProcedureStatus.Ready);
            StartGame();
        }, true);
    }

    /// <summary>The row, the scene items, the reactors, then the player's animal and the enemies; reports the spawning's code.</summary>
    public void InitPVPFight(Action<int> onFinish)
    {
        int match = _match;
        PVPFightModel model = _pvpFightModel!;
        model.SetFtightTable();
        tPvpFight? row = model.tPvpFight;
        BattleModel? battle = Battle;
        if (battle is not null) battle.Level = row is null ? null : row.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _rangeBrithPosMinLimit = 2f;
        _brithIntervalTime = row?.enemyReviveTime ?? 0;
        if (row is not null) SceneItemMgr.InitCurSceneItems(row.sceneItems, row.sceneItemTrans);
        EventEmitter.Register(typeof(OnPlayerDeadEvent), _onPlayerDead);
        EventEmitter.Register(typeof(OnReviveMainPlayerEvent), _onReviveMainPlayer);
        _reactorsOn = true;
        var tasks = new List<Action<Action<int>>?>(2) { CreateSelfEntity, InitEnemys };
        AsyncHelper.Parallel(tasks, code =>
        {
            if (match != _match) return;
            int animals = 0;
            foreach (Entity e in GamePlayer.Entities.Values)
            {
                if ((int)e.EntityType < (int)eEntityType.NPC_COMBAT) animals++;
            }
            if (Battle is { } b) b.CurGamePlayerCount = animals;
            onFinish(code);
        }, true);
    }

    /// <summary>The start effect on the screen; when it has played out (or cannot be shown) the match runs.</summary>
    public void StartGame()
    {
        int match = _match;
        string? path = Table<tEffectRes>.FindItemByID(StartEffectId)?.path;
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error(0, "the start effect {0} has no address; the match runs at once", StartEffectId);
            OnLogicResume();
            return;
        }
        EffectManager.CreateEffect(path, LayerDefine.UI, LoaderMgr.Priority.EFFECT, false, true, true, effect =>
        {
            if (match != _match || !IsOpen)
            {
                return;
            }
            if (!EngineObject.Alive(effect))
            {
                OnLogicResume();
                return;
            }
            Transform? layer = Controller.UIMgr.GetUILayerParent(eUILayerType.Default);
            effect.transform.Attach(layer?.parent ?? layer);
            effect.onDestroy += _ =>
            {
                if (match == _match && IsOpen && Status == eGameProcedureStatus.Ready) OnLogicResume();
            };
        }, code =>
        {
            ULogger.Error(0, "the start effect {0} ({1}) could not be made, code {2}; the match runs at once", StartEffectId, path, code);
            if (match == _match && IsOpen) OnLogicResume();
        });
    }

    /// <summary>One countdown tick: the time shown and the ranking rebuilt, a tick sound in the last seconds; at 0 the match ends.</summary>
    public void GameCountDown(TickInfoBase record)
    {
        int remaining = record.TotalCount - record.CurCount;
        if (remaining < 1)
        {
            OnLogicPause();
            SetStatus(eGameProcedureStatus.Finish);
            OpenFinishController();
            return;
        }
        ShowRemaining(remaining);
        RefreshRank();
        if (remaining <= CountdownSoundFrom) AudioManagerExtensions.PlaySound(CountdownSound, AudioChannel.Ui, 1, null);
    }

    /// <summary>A death: the player's animal ends the match with the result screen's revive offer; any other entity respawns later.</summary>
    public void OnPlayerDead(Event e)
    {
        if (e is not OnPlayerDeadEvent dead) return;
        Entity? self = GamePlayer.SelfEntity;
        if (self is null || dead.EntityId != self.EntityID)
        {
            OnEnemyDead(dead);
            return;
        }
        double cups = GamePlayer.GetModel<CommonModel>()?.BasicData?.GetItemCount(PlayerBasicData.CupItemId) ?? 0;
        AnalyticsMgr.Event("BattleDead", 0, new Dictionary<string, object?> { ["cupCount"] = cups });
        EventEmitter.Dispatch(EventCollection.OnMainPlayerDeadEvent);
        OnLogicPause();
        if (_battleFinishModel is { } finish) finish.AttackerName = dead.AttackerName;
        SetStatus(eGameProcedureStatus.Death);
        OpenFinishController();
    }

    /// <summary>The player's animal comes back: half the experience it had, or all of it and the bonus item after an ad; then the match goes on.</summary>
    public void OnReviveMainPlayerEvent(Event e)
    {
        if (e is not OnReviveMainPlayerEvent revive) return;
        int match = _match;
        bool super = revive.SuperRevive;
        double before = _battleFinishModel?.ScoreBeforeDied ?? 0;
        double target = super ? before : before / 2;
        AnalyticsMgr.Event("BattleRevive", 0, new Dictionary<string, object?> { ["reviveType"] = super ? 1 : 0 });
        CreateSelfEntity(code =>
        {
            if (match != _match || !IsOpen) return;
            Entity? self = GamePlayer.SelfEntity;
            if (self is not null && self.IsLive)
            {
                PlayReviveEffect(self);
                EntityDataComponent? data = self.GetComponent<EntityDataComponent>();
                double now = data?.GetProperty(eEntityProperty.EXP) ?? 0;
                if (data is not null && target > now) data.AddProperty(eEntityProperty.EXP, target - now);
                if (super)
                {
                    if (EntityComponentClasses.Pick is { } pick && self.GetComponent(pick) is IEntitySceneItemTrigger trigger) trigger.TriggerSceneItem(SuperReviveSceneItem);
                }
            }
            OnLogicResume();
            RefreshRank();
        });
    }

    /// <summary>The end of the match: the result is recorded, the player's animal is freed and the result screen opens over the match.</summary>
    public void OpenFinishController()
    {
        Entity? self = GamePlayer.SelfEntity;
        BattleFinishModel? finish = _battleFinishModel;
        if (finish is not null)
        {
            EntityDataComponent? data = self?.GetComponent<EntityDataComponent>();
            finish.ScoreBeforeDied = data?.GetProperty(eEntityProperty.EXP) ?? 0;
            finish.ScoreMaxBeforeDied = data?.GetProperty(eEntityProperty.EXP_MAX) ?? 0;
            finish.RankIndex = self is null || _pvpFightModel is null ? -1 : _pvpFightModel.Rank.IndexOf(self);
        }
        AudioManager.ChangeAudioListener(null);
        if (self is not null)
        {
            self.Free();
            GamePlayer.SelfEntity = null;
        }
        ModuleManager.OpenModule(eMODULE_ID.BattleFinish, 0);
    }

    /// <summary>Pause: every entity disabled, the countdown held, the status <see cref="eGameProcedureStatus.Paused"/>.</summary>
    public override void OnLogicPause()
    {
        base.OnLogicPause();
        SetAllEntities(false);
        if (_gameCountDownTickId != 0) TimerMgr.PauseTicker(_gameCountDownTickId);
        SetStatus(eGameProcedureStatus.Paused);
    }

    /// <summary>Resume: every entity enabled, the countdown running, the status <see cref="eGameProcedureStatus.Battling"/>.</summary>
    public override void OnLogicResume()
    {
        base.OnLogicResume();
        SetAllEntities(true);
        if (_gameCountDownTickId != 0) TimerMgr.ResumeTicker(_gameCountDownTickId);
        SetStatus(eGameProcedureStatus.Battling);
    }

    private void SetAllEntities(bool enable)
    {
        // A copy: an enable hook may add or free entities.
        _entityWalk.Clear();
        _entityWalk.AddRange(GamePlayer.Entities.Values);
        for (int i = 0; i < _entityWalk.Count; i++)
        {
            if (_entityWalk[i].IsLive) _entityWalk[i].Enable = enable;
        }
        _entityWalk.Clear();
    }

    /// <summary>Unregisters the reactors and clears the scene items.</summary>
    public void FreeFight()
    {
        if (_reactorsOn)
        {
            EventEmitter.Unregister(typeof(OnPlayerDeadEvent), _onPlayerDead);
            EventEmitter.Unregister(typeof(OnReviveMainPlayerEvent), _onReviveMainPlayer);
            _reactorsOn = false;
        }
        SceneItemMgr.ClearAll();
    }

    /// <summary>The screen, the reactors and the scene items go; pending respawns are dropped. The entities go with the match state.</summary>
    public override void OnExited()
    {
        _match++;
        FreeViews();
        FreeFight();
        for (int i = 0; i < _respawnTickers.Count; i++) TimerMgr.CancelTicker(_respawnTickers[i], false);
        _respawnTickers.Clear();
        _pvpFightModel = null;
        _battleFinishModel = null;
        base.OnExited();
    }
}
