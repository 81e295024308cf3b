using System.Globalization;
using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The result screen over the paused match. After a time-out it shows the rank, the mass, the cups won and the way
/// to the next career reward, lets a cup fly into the progress bar and counts up, and offers the way back to the zoo
/// or an ad that triples the cups (once). After a death it shows who killed the player and offers a free revive or
/// an ad revive while a countdown sends the player back to the zoo. The cups and the best mass are written when the
/// screen goes, whichever way it goes: back to the zoo, a revive (nothing to write then) or the program's quit.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class BattleFinishController : Controller
{
    public const uint RankText = 1101;
    public const uint MassText = 1102;
    public const uint UnlockTipText = 1105;
    public const uint KilledByText = 1107;
    public const uint ReviveCountdownText = 1111;
    public const uint FinishSound = 205;
    public const uint DeathSound = 206;
    public const uint CupFlightEffect = 103;
    public const uint ReviveCountdownGlobalId = 18;

    /// <summary>Seconds of the cup flight's start and of its move.</summary>
    public const float FlightDelay = 0.79f, FlightSeconds = 0.8f, CountUpSeconds = 1f, PunchSeconds = 0.2f;

    private UIBattleFinishView? _view;
    private BattleFinishModel? _model;
    private int _reviveCountdown;
    private int _highestWeightScoreRecord;
    private uint _obtainCupCount;
    private uint _tmpObtainCupCount;
    private long _countdownTickId;
    private uint _rewardTargetCupCount;
    private uint _rewardItemId;
    private Sequence? _tweenSeq;
    private GameObject? _cupFlight;
    private Effect? _cupEffect;
    private bool _lobbyRequested;
    private bool _adPlaying;
    private bool _tripled;
    private int _session;

    private readonly Action _onViewInited;
    private readonly Action _onViewBeginShow;
    private readonly Action _onViewEndShowed;
    private readonly Action<UIEventAdaptor, PointerEventData> _onBack, _onTriple, _onRevive, _onReviveSuper;
    private readonly Action<TickInfoBase> _onCountdown;
    private readonly Action _onQuit;

    public BattleFinishController()
    {
        _onViewInited = OnViewInited;
        _onViewBeginShow = OnViewBeginShow;
        _onViewEndShowed = OnViewEndShowed;
        _onBack = BackToLobby;
        _onTriple = WinReward3X;
        _onRevive = ReviveNormal;
        _onReviveSuper = ReviveSuper;
        _onCountdown = BackToLobbyCountdown;
        _onQuit = GrantAndRecord;
    }

    public override eCachePriority CachePriority { get; } = eCachePriority.GAME;

    /// <summary>The shown view; none while the module is closed.</summary>
    public UIBattleFinishView? View => _view;

    /// <summary>The cups the exit will grant.</summary>
    public uint ObtainCupCount => _obtainCupCount;

    /// <summary>The cup count of the next career target.</summary>
    public uint RewardTargetCupCount => _rewardTargetCupCount;

    /// <summary>The reward item of that target.</summary>
    public uint RewardItemId => _rewardItemId;

    /// <summary>The back-to-zoo countdown's ticker; 0 when none runs.</summary>
    public long CountdownTickId => _countdownTickId;

    /// <summary>Whether the count-up sequence runs.</summary>
    public bool IsAnimating => _tweenSeq is not null;

    public override void OnStartup(int startupParam)
    {
        base.OnStartup(startupParam);
        _session++;
        _lobbyRequested = false;
        _adPlaying = false;
        _tripled = false;
        _reviveCountdown = Table<tGlobal>.FindItemByID(ReviveCountdownGlobalId)?.intValue ?? 0;
        _model = GamePlayer.GetModel<BattleFinishModel>();
        Application.quitting += _onQuit;
        int session = _session;
        UIBattleFinishView? view = Controller.UIMgr.ShowView<UIBattleFinishView>(code =>
        {
            if (code == 0 || session != _session || !IsOpen) return;
            // Without its screen the player could never leave the match: the way back is taken at once.
            ULogger.Error(0, "the result screen could not be shown, code {0}; back to the zoo", code);
            RequestLobby();
        });
        _view = view;
        if (view is null) return;
        if (view.IsInited) BindButtons(view);
        else view.OnInitedEvent += _onViewInited;
        view.OnShowEvent += _onViewBeginShow;
        view.OnShowedEvent += _onViewEndShowed;
    }

    private void OnViewInited()
    {
        if (_view is not { } view) return;
        view.OnInitedEvent -= _onViewInited;
        BindButtons(view);
    }

    private void BindButtons(UIBattleFinishView view)
    {
        if (view.BackToHome is { } back) back.onPointerClick += _onBack;
        if (view.RewardDouble is { } triple) triple.onPointerClick += _onTriple;
        if (view.Revive is { } revive) revive.onPointerClick += _onRevive;
        if (view.ReviveDouble is { } super) super.onPointerClick += _onReviveSuper;
    }

    private static eGameProcedureStatus Status => GamePlayer.BattleModel?.ProcedureStatus ?? eGameProcedureStatus.None;

    private static PlayerBasicData? Basic => GamePlayer.GetModel<CommonModel>()?.BasicData;

    /// <summary>
    /// The cups of a finished match: 25 / N × (N − place), in single precision, whole part, plus 5; a player missing
    /// from the ranking is paid as the last place, and a count below 1 is taken as 1.
    /// </summary>
    public static uint CupsFor(int players, int rankIndex)
    {
        int n = Math.Max(players, 1);
        int r = rankIndex < 0 || rankIndex >= n ? n - 1 : rankIndex;
        float share = 25f / n * (n - (r + 1));
        return (uint)MathF.Floor(share) + 5u;
    }

    /// <summary>
    /// The next career target for <paramref name="cups"/> and its reward item: the first step above the count (or,
    /// failing that, the first at it); past the last step, the next whole block of <c>tGlobal</c> row 16's cups with
    /// the extra gift pack.
    /// </summary>
    public static (uint Target, uint ItemId) CareerTarget(uint cups)
    {
        int count = Table<tCareer>.Count;
        if (count <= 0) return (cups, 0);
        tCareer last = Table<tCareer>.At(count - 1)!;
        if (cups > last.id)
        {
            int g = Math.Max(Table<tGlobal>.FindItemByID(PlayerBasicData.CupsPerExtraGiftPackGlobalId)?.intValue ?? 1, 1);
            float blocks = MathF.Floor((float)(cups - last.id) / g);
            return ((uint)(last.id + g + g * blocks), PlayerBasicData.ExtraGiftPackItemId);
        }
        tCareer? atOrAbove = null;
        for (int i = 0; i < count; i++)
        {
            tCareer row = Table<tCareer>.At(i)!;
            if (row.id > cups) return (row.id, row.itemId);
            if (atOrAbove is null && row.id >= cups) atOrAbove = row;
        }
        return atOrAbove is null ? (last.id, last.itemId) : (atOrAbove.id, atOrAbove.itemId);
    }

    /// <summary>Fills the screen in one of its two layouts, with the cups and the career target worked out first.</summary>
    private void OnViewBeginShow()
    {
        UIBattleFinishView? view = _view;
        BattleFinishModel? model = _model;
        if (view is null || model is null) return;
        int score = (int)Math.Floor(model.ScoreBeforeDied);
        eGameProcedureStatus status = Status;
        bool finished = status == eGameProcedureStatus.Finish;
        if (finished)
        {
            _highestWeightScoreRecord = score;
            _obtainCupCount = _tmpObtainCupCount = CupsFor(GamePlayer.BattleModel?.CurGamePlayerCount ?? 1, model.RankIndex);
        }
        else
        {
            _highestWeightScoreRecord = 0;
            _obtainCupCount = _tmpObtainCupCount = 0;
        }
        AudioManagerExtensions.PlaySound(finished ? FinishSound : DeathSound, AudioChannel.Ui, 1, null);

        PlayerBasicData? basic = Basic;
        int best = basic?.PVP_HighestWeightScore ?? 0;
        uint cups = PlayerBasicData.ToCupCount(basic?.GetItemCount(PlayerBasicData.CupItemId) ?? 0);
        (uint target, uint itemId) = CareerTarget(cups);
        _rewardTargetCupCount = target;
        _rewardItemId = itemId;

        SetActive(view.RankPanel, finished);
        SetActive(view.VictoryInfoPanel, finished);
        SetActive(view.VictoryOpPanel, finished);
        SetActive(view.DeadTips?.gameObject, !finished);
        SetActive(view.DefeatedInfoPanel, !finished);
        SetActive(view.DefeatedOpPanel, !finished);
        SetActive(view.CountdownText?.gameObject, !finished);
        SetActive(view.MassPanel, true);

        int place = model.RankIndex < 0 ? Math.Max(GamePlayer.BattleModel?.CurGamePlayerCount ?? 1, 1) - 1 : model.RankIndex;
        SetText(view.DeadTips, Words(KilledByText, model.AttackerName ?? string.Empty));
        SetText(view.RankText, Words(RankText, place + 1));
        SetActive(view.RankLeadIcon, model.RankIndex == 0);
        SetText(view.MassText, Words(MassText, score));
        // The tip promises a record: it shows only when this match's mass is written as the new best.
        SetActive(view.MassNewRecordTip, finished && best < score);
        SetText(view.ObtainCupCountText, _obtainCupCount.ToString(CultureInfo.InvariantCulture));
        tItem? reward = itemId == 0 ? null : Table<tItem>.FindItemByID(itemId);
        if (view.RewardIcon is { } icon && reward?.icon is { Length: > 0 } sprite)
        {
            Sprite? s = Controller.AtlasMgr.GetSprite(sprite, view.ViewName);
            if (s is not null) icon.sprite = s;
        }
        if (view.ProgressBar is { } bar) bar.fillAmount = target == 0 ? 1f : Mathf.Clamp01((float)cups / target);
        SetText(view.ProgressText, Progress(cups, target));
        SetText(view.UnlockTipsText, Words(UnlockTipText, reward is null ? string.Empty : reward.name.ToWords()));
    }

    private static string Progress(uint cups, uint target) => string.Create(CultureInfo.InvariantCulture, $"{cups}/{target}");

    /// <summary>A language text used as a format with one argument; a text that is not a valid format is shown as it stands.</summary>
    public static string Words(uint id, object arg)
    {
        string format = id.ToWords();
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, arg);
        }
        catch (FormatException)
        {
            ULogger.Error(0, "language text {0} \"{1}\" is not a format with one argument; it is shown as it stands", id, format);
            return format;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.activeSelf != active) go.SetActive(active);
    }

    private static void SetText(Text? text, string words)
    {
        if (text is not null) text.text = words;
    }

    /// <summary>After a time-out the cups fly and count up; after a death the back-to-zoo countdown starts.</summary>
    private void OnViewEndShowed()
    {
        if (Status != eGameProcedureStatus.Death)
        {
            PlayAnimation(true, null);
            return;
        }
        if (_countdownTickId != 0) return;
        _countdownTickId = TimerMgr.StartTimeTick(0f, _onCountdown, _onCountdown, null, Math.Max(_reviveCountdown, 0), 1f, false, false).TickId;
    }

    /// <summary>One second of the back-to-zoo countdown; at 0 the way back is taken.</summary>
    public void BackToLobbyCountdown(TickInfoBase record)
    {
        int left = record.TotalCount - record.CurCount;
        SetText(_view?.CountdownText, Words(ReviveCountdownText, Math.Max(left, 0)));
        if (left > 0) return;
        TimerMgr.CancelTicker(_countdownTickId, false);
        _countdownTickId = 0;
        RequestLobby();
    }

    /// <summary>
    /// The count-up: with the flight a cup moves from the cup icon to the progress text first; then the progress
    /// counts from its shown number to the cups owned plus those won, and the text gets a punch.
    /// </summary>
    public void PlayAnimation(bool withFlight, Action? onFinish)
    {
        _tweenSeq?.Kill(true);
        UIBattleFinishView? view = _view;
        if (view is null) return;
        Sequence seq = Tweens.Sequence();
        _tweenSeq = seq;
        int session = _session;
        if (withFlight && view.ObtainCupImageLabel is { } cupIcon && view.ProgressText is { } goal)
        {
            var flight = new GameObject("#CupFlight", typeof(RectTransform));
            flight.transform.SetParent(view.ViewRoot?.transform, false);
            flight.transform.position = cupIcon.transform.position;
            _cupFlight = flight;
            seq.Append(flight.transform.DOMove(goal.transform.position, FlightSeconds).SetDelay(FlightDelay));
            seq.AppendCallback(EndFlight);
            string? path = Table<tEffectRes>.FindItemByID(CupFlightEffect)?.path;
            if (!string.IsNullOrEmpty(path))
            {
                EffectManager.CreateEffect(path, LayerDefine.UI, LoaderMgr.Priority.EFFECT, false, false, false, effect =>
                {
                    if (session != _session || !EngineObject.Alive(_cupFlight))
                    {
                        if (EngineObject.Alive(effect)) effect.Free();
                        return;
                    }
                    effect.transform.Attach(_cupFlight!.transform);
                    effect.transform.localPosition = Vector3.zero;
                    _cupEffect = effect;
                });
            }
        }
        float start = ShownProgress(view.ProgressText);
        float end = _obtainCupCount + PlayerBasicData.ToCupCount(Basic?.GetItemCount(PlayerBasicData.CupItemId) ?? 0);
        uint target = _rewardTargetCupCount;
        seq.Append(Tweens.Value(start, end, CountUpSeconds, value =>
        {
            if (_view is not { } v) return;
            if (v.ProgressBar is { } bar) bar.fillAmount = target == 0 ? 1f : Mathf.Clamp01(value / target);
            SetText(v.ProgressText, Progress((uint)MathF.Floor(value), target));
        }));
        if (view.ProgressText is { } text) seq.Append(text.transform.DOPunchScale(Vector3.one, PunchSeconds, 5, 1f));
        seq.AppendCallback(() =>
        {
            if (ReferenceEquals(_tweenSeq, seq)) _tweenSeq = null;
            onFinish?.Invoke();
        });
    }

    /// <summary>The number before the "/" of the progress text; 0 when there is none.</summary>
    private static float ShownProgress(Text? text)
    {
        string s = text?.text ?? string.Empty;
        int slash = s.IndexOf('/');
        return float.TryParse(slash < 0 ? s : s[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
    }

    private void EndFlight()
    {
        if (EngineObject.Alive(_cupEffect)) _cupEffect!.Free();
        _cupEffect = null;
        if (EngineObject.Alive(_cupFlight)) LoaderMgr.DestorySync(_cupFlight, 0f);
        _cupFlight = null;
    }

    /// <summary>The back button: the zoo is selected and the lobby asked for, once.</summary>
    public void BackToLobby(UIEventAdaptor? sender, PointerEventData? data) => RequestLobby();

    private void RequestLobby()
    {
        if (_lobbyRequested || !IsOpen) return;
        _lobbyRequested = true;
        GamePlayer.GetModel<SceneModel>()?.SetNextCopyCfg(SceneModel.ZooCopyId);
        GameStateMgr.Next(StateCode.Lobby);
    }

    /// <summary>The tripling ad: once it has been watched the cups are tripled (once per result) and the screen counts up and goes back to the zoo.</summary>
    public void WinReward3X(UIEventAdaptor? sender, PointerEventData? data)
    {
        if (_adPlaying || _tripled || _lobbyRequested || !IsOpen) return;
        _adPlaying = true;
        int session = _session;
        Controller.UIMgr.SetUIWaitingActiveFlag(true);
        SDKBridge.GetSDKInstance().PlayAD(ADType.RewardVideoAD, code =>
        {
            Controller.UIMgr.SetUIWaitingActiveFlag(false);
            if (session != _session || !IsOpen) return;
            _adPlaying = false;
            if (code != 0 || _tripled) return;
            _tripled = true;
            _obtainCupCount = _tmpObtainCupCount * 3;
            PlayAnimation(false, RequestLobby);
        });
    }

    /// <summary>The free revive: half the experience, the match goes on.</summary>
    public void ReviveNormal(UIEventAdaptor? sender, PointerEventData? data)
    {
        if (_adPlaying || _lobbyRequested || !IsOpen) return;
        Revive(false);
    }

    /// <summary>The ad revive: the countdown waits while the ad plays; once it has been watched, all the experience and the bonus item.</summary>
    public void ReviveSuper(UIEventAdaptor? sender, PointerEventData? data)
    {
        if (_adPlaying || _lobbyRequested || !IsOpen) return;
        _adPlaying = true;
        int session = _session;
        if (_countdownTickId != 0) TimerMgr.PauseTicker(_countdownTickId);
        Controller.UIMgr.SetUIWaitingActiveFlag(true);
        SDKBridge.GetSDKInstance().PlayAD(ADType.RewardVideoAD, code =>
        {
            Controller.UIMgr.SetUIWaitingActiveFlag(false);
            if (session != _session || !IsOpen) return;
            _adPlaying = false;
            if (_countdownTickId != 0) TimerMgr.ResumeTicker(_countdownTickId);
            if (code != 0 || _lobbyRequested) return;
            Revive(true);
        });
    }

    private static void Revive(bool super)
    {
        OnReviveMainPlayerEvent e = EventCollection.OnReviveMainPlayerEvent;
        e.SuperRevive = super;
        EventEmitter.Dispatch(e);
        ModuleManager.ExitModule(eMODULE_ID.BattleFinish);
    }

    /// <summary>The cups won (with the analytics line) and a new best mass go into the player's data, once.</summary>
    private void GrantAndRecord()
    {
        PlayerBasicData? basic = Basic;
        if (_obtainCupCount != 0)
        {
            AnalyticsMgr.Event("BattleFinishReward", 0, new Dictionary<string, object?> { ["rewardRate"] = _obtainCupCount != _tmpObtainCupCount ? 1 : 0 });
            basic?.AddItemCount(PlayerBasicData.CupItemId, _obtainCupCount);
            _obtainCupCount = 0;
            _tmpObtainCupCount = 0;
        }
        if (_highestWeightScoreRecord > 0)
        {
            if (basic is not null && _highestWeightScoreRecord > basic.PVP_HighestWeightScore) basic.PVP_HighestWeightScore = _highestWeightScoreRecord;
            _highestWeightScoreRecord = 0;
        }
    }

    public override void OnExited()
    {
        _session++;
        _lobbyRequested = true;
        Application.quitting -= _onQuit;
        UIBattleFinishView? view = _view;
        if (view is not null)
        {
            view.OnInitedEvent -= _onViewInited;
            view.OnShowEvent -= _onViewBeginShow;
            view.OnShowedEvent -= _onViewEndShowed;
            if (Controller.UIMgr.GetView(nameof(UIBattleFinishView)) is not null) Controller.UIMgr.DestroyUI(nameof(UIBattleFinishView));
        }
        _view = null;
        GrantAndRecord();
        if (_countdownTickId != 0) TimerMgr.CancelTicker(_countdownTickId, false);
        _countdownTickId = 0;
        _model?.ClearData();
        _model = null;
        Sequence? seq = _tweenSeq;
        _tweenSeq = null;
        seq?.Kill(true);
        EndFlight();
        if (_adPlaying) _adPlaying = false;
        base.OnExited();
    }
}
