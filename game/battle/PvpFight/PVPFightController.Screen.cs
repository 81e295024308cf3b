using System.Globalization;
using Engine;
using Tessara;

namespace Game;

public sealed partial class PVPFightController
{
    /// <summary>The <c>tGlobal</c> row whose text is the colour of the player's own ranking row.</summary>
    public const uint RankSelfColorGlobalId = 15;

    /// <summary>Where the ranking rows stand in the match screen's template.</summary>
    public const string RankRowsPath = "RankPanel/Rank";

    /// <summary>Ticker records made ahead when the match starts (its animals run a few timers each at once).</summary>
    public const int MatchTimerRecords = 128;

    private UIPVPFightView? _pvpFightView;
    private Color _rankSelfColor = Color.white;
    private Color _rankOtherColor = Color.white;
    private CapList<Vector2>? _canvasEdgePoints;
    private Vector2 _edgesFor;
    private Appearence? _npcCombatApp;
    private readonly Action<KelvoAdaptor> _onViewUpdate;
    private readonly Action<Vector2> _onJoystickUp;
    private KelvoAdaptor? _hookedAdaptor;
    private UIJoystick? _hookedJoystick;

    /// <summary>The match screen while it exists.</summary>
    public UIPVPFightView? PvpFightView => _pvpFightView;

    /// <summary>The colour of the player's own ranking row.</summary>
    public Color RankSelfColor => _rankSelfColor;

    private void SetRankColours()
    {
        _rankSelfColor = SystemExtensions.HexToColor(Table<tGlobal>.FindItemByID(RankSelfColorGlobalId)?.strValue);
        _rankOtherColor = Color.white;
    }

    /// <summary>
    /// Shows the match screen; once it is shown its per-frame step, the joystick's release and the countdown are hooked,
    /// and the task reports 0. A screen that cannot be shown is logged and reported, and the countdown still runs, so
    /// the match can end.
    /// </summary>
    public void InitViews(Action<int> onFinish)
    {
        int match = _match;
        _pvpFightView = Controller.UIMgr.ShowView<UIPVPFightView>(code =>
        {
            if (match != _match) return;
            if (code == 0 || code == (int)LocalCode.FAILED && _pvpFightView is { IsShowed: true })
            {
                OnFightViewShowed();
                onFinish(0);
                return;
            }
            ULogger.Error(0, "the match screen could not be shown, code {0}; the match runs without it", code);
            StartCountdown();
            onFinish(code);
        });
    }

    /// <summary>Hooks the view's per-frame step and the joystick's release, and starts the countdown, held until the match runs.</summary>
    public void OnFightViewShowed()
    {
        UIPVPFightView? view = _pvpFightView;
        if (view?.KelvoAdaptor is { } adaptor)
        {
            adaptor.update += _onViewUpdate;
            _hookedAdaptor = adaptor;
        }
        if (view?.DirectionJoystick is { } joystick)
        {
            joystick.OnPointUpEvent += _onJoystickUp;
            _hookedJoystick = joystick;
        }
        StartCountdown();
    }

    private void StartCountdown()
    {
        if (_gameCountDownTickId != 0) return;
        int total = (int)(_pvpFightModel?.tPvpFight?.playTimes ?? 0);
        // Every second shown, every place and the masses a match usually meets are made now, not while it runs.
        MatchTexts.Prepare(total, GamePlayer.Entities.Count + 1);
        TimerMgr.Prepare(MatchTimerRecords);
        TimeTickInfo ticker = TimerMgr.StartTimeTick(0f, _onCountDown, _onCountDown, null, Math.Max(total, 1), 1f, false, false);
        // A match without a row has no time: its single tick reads 0 left and ends it.
        if (total <= 0) ticker.TotalCount = 0;
        _gameCountDownTickId = ticker.TickId;
        if (Status != eGameProcedureStatus.Battling) TimerMgr.PauseTicker(_gameCountDownTickId);
    }

    /// <summary>The screen's per-frame step: steering, the charge bar and the edge icons, only while the match runs.</summary>
    private void OnViewUpdate()
    {
        if (Status != eGameProcedureStatus.Battling) return;
        UpdateCtrlForward();
        UpdateChargeBar();
        RefreshKingPosIcon();
    }

    /// <summary>The joystick's direction (x, 0, y) becomes the player's animal's movement direction.</summary>
    public void UpdateCtrlForward()
    {
        UIJoystick? joystick = _pvpFightView?.DirectionJoystick;
        EntityAppearenceComponent? ap = GamePlayer.SelfEntity?.GetComponent<EntityAppearenceComponent>();
        if (ap is null || joystick is null) return;
        ap.Move(joystick.Direction3D);
    }

    /// <summary>Letting go of the joystick fires the player's dash; the attack refuses it while the charge is not full.</summary>
    public void OnDirectionJoystickPointUp(Vector2 direction)
    {
        Entity? self = GamePlayer.SelfEntity;
        if (self is null || EntityComponentClasses.Attack is not { } attack) return;
        switch (self.GetComponent(attack))
        {
            case EntityAttackComponent component:
                component.SkillAttack(null);
                break;
            case IEntitySkillAttack skill:
                skill.SkillAttack(null);
                break;
        }
    }

    /// <summary>The charge bar stands under the player's animal and fills with its charge.</summary>
    public void UpdateChargeBar()
    {
        UIPVPFightView? view = _pvpFightView;
        Entity? self = GamePlayer.SelfEntity;
        if (view?.AccumulationBar is not { } bar || self is null) return;
        EntityDataComponent? data = self.GetComponent<EntityDataComponent>();
        Appearence? ap = self.GetComponent<EntityAppearenceComponent>()?.Appearence;
        if (data is null || !data.Enable || !EngineObject.Alive(ap)) return;
        Vector3 follow = ap!.CameraTrackTarget is { } smooth && EngineObject.Alive(smooth) ? smooth.transform.position : ap.Position;
        follow.y -= ap.Overall.y * 0.5f;
        if (bar.transform.parent is RectTransform parent && bar.transform is RectTransform rect)
        {
            Vector2 local = EngineExtensions.WorldPosToUI(follow, parent);
            rect.anchoredPosition3D = new Vector3(local.x, local.y, 0f);
        }
        if (view.ChargeProgressBar is { } fill)
        {
            float max = (float)data.GetProperty(eEntityProperty.CHARGE_MAX);
            float charge = (float)data.GetProperty(eEntityProperty.CHARGE);
            fill.fillAmount = max > 0f ? Mathf.Clamp01(charge / max) : 0f;
        }
    }

    /// <summary>Shows the seconds left: "mm:ss" from a minute on, else two digits.</summary>
    private void ShowRemaining(int remaining)
    {
        if (_pvpFightView?.GameCountDown is { } text) text.text = MatchTexts.Time(remaining);
    }

    /// <summary>Rebuilds the ranking and shows its first five rows, the player's own row below them when it is not among them, and the leader's mark.</summary>
    public void RefreshRank()
    {
        PVPFightModel? model = _pvpFightModel;
        if (model is null) return;
        model.RefreshRank();
        List<Entity> rank = model.Rank;
        UIPVPFightView? view = _pvpFightView;
        if (rank.Count == 0 || view?.RankPanel is not { } panel) return;
        Entity? self = GamePlayer.SelfEntity;
        int shown = (int)Math.Min(model.rankDisplayCount, (uint)rank.Count);
        bool selfShown = false;
        for (int i = 0; i < shown; i++)
        {
            Entity e = rank[i];
            bool isSelf = self is not null && e.EntityID == self.EntityID;
            EntityDataComponent? data = e.GetComponent<EntityDataComponent>();
            if (data is null) return;
            selfShown |= isSelf;
            Transform? row = RankRow(panel, i);
            if (row is null) return;
            if (view.SelfRankObj is { } own) own.SetAsLastSibling();
            UIPVPFightView.SetRankUint(row, i + 1, e.EntityName, (int)data.GetProperty(eEntityProperty.EXP), isSelf ? _rankSelfColor : _rankOtherColor);
        }
        if (view.SelfRankObj is { } selfRow)
        {
            selfRow.gameObject.SetActive(!selfShown && self is not null);
            if (!selfShown && self is not null)
            {
                int at = rank.IndexOf(self);
                double exp = PVPFightModel.Exp(self);
                UIPVPFightView.SetRankUint(selfRow, at + 1, self.EntityName, (int)exp, _rankSelfColor);
            }
        }
        if (view.LeadIcon is { } lead) lead.SetActive(self is not null && ReferenceEquals(rank[0], self));
    }

    /// <summary>The ranking row at <paramref name="index"/>: an existing child while one is there before the own row, else a new copy of the first.</summary>
    private Transform? RankRow(RectTransform panel, int index)
    {
        if (index < panel.childCount - 1) return panel.GetChild(index);
        if (panel.childCount == 0 || _pvpFightView is not { } view) return null;
        // A copy of the first row as the template has it (its texts not yet written).
        string first = panel.GetChild(0).name;
        Prefab? template = LoaderMgr.LoadSync<Prefab>(view.TemplatePath);
        if (template is null) return null;
        GameObject? copy = Instantiator.InstantiateNode(template, RankRowsPath + "/" + first, panel);
        LoaderMgr.ReleaseAsset(view.TemplatePath);
        if (copy is null) ULogger.Error(0, "the match screen's template has no ranking row {0}/{1}; the ranking shows {2} rows", RankRowsPath, first, index);
        return copy?.transform;
    }

    /// <summary>The edge icons of the leader and of the ramming creature, when the player's animal and its model exist.</summary>
    public void RefreshKingPosIcon()
    {
        UIPVPFightView? view = _pvpFightView;
        Appearence? selfAp = GamePlayer.SelfEntity?.GetComponent<EntityAppearenceComponent>()?.Appearence;
        if (view is null || !EngineObject.Alive(selfAp)) return;
        Vector3 player = selfAp!.Position;
        List<Entity>? rank = _pvpFightModel?.Rank;
        Entity? leader = rank is { Count: > 0 } ? rank[0] : null;
        if (view.Icon_King is { } king)
        {
            king.gameObject.SetActive(leader is not null);
            Appearence? leaderAp = leader?.GetComponent<EntityAppearenceComponent>()?.Appearence;
            if (EntityExtensions.IsVaild(leader) && EngineObject.Alive(leaderAp)) RefreshPlayerIconUIPos(king, player, leaderAp!.Position);
        }
        if (view.Icon_NPC_COMBAT is { } creatureIcon)
        {
            Appearence? creature = NpcCombatApp;
            creatureIcon.gameObject.SetActive(creature is not null);
            if (creature is not null) RefreshPlayerIconUIPos(creatureIcon, player, creature.Position);
        }
    }

    /// <summary>
    /// Places an icon where the line from the target to the player's animal crosses the screen's edge, held inside the
    /// screen by half its size; hidden when the line crosses no edge (both on screen, or both beyond one side).
    /// </summary>
    public void RefreshPlayerIconUIPos(RectTransform icon, Vector3 playerPos, Vector3 targetPos)
    {
        if (_pvpFightView?.PlayerDirIconsPanel is not { } panel) return;
        // The full-screen panel's own size is the screen in the units its icons are placed in (the canvas's).
        Vector2 screen = panel.rect.size;
        CapList<Vector2> corners = EdgePoints(screen);
        Vector2 p = EngineExtensions.WorldPosToUI(playerPos, panel);
        Vector2 t = EngineExtensions.WorldPosToUI(targetPos, panel);
        Vector2 crossing = default;
        bool found = false;
        for (int i = 0; i < 4 && !found; i++) found = MathExtensions.SegmentsInterPoint(t, p, corners[i], corners[(i + 1) % 4], ref crossing);
        if (!found)
        {
            icon.gameObject.SetActive(false);
            return;
        }
        icon.gameObject.SetActive(true);
        Vector2 size = icon.rect.size;
        float w = screen.x / 2f, h = screen.y / 2f;
        icon.anchoredPosition = new Vector2(
            Mathf.Clamp(crossing.x, -w + size.x / 2f, w - size.x / 2f),
            Mathf.Clamp(crossing.y, -h + size.y / 2f, h - size.y / 2f));
    }

    /// <summary>The screen's four corners round the centre, rebuilt when the screen's size changes (a resized window).</summary>
    private CapList<Vector2> EdgePoints(Vector2 screen)
    {
        if (_canvasEdgePoints is not null && _edgesFor == screen) return _canvasEdgePoints;
        _canvasEdgePoints ??= CapList<Vector2>.Alloc(4);
        _canvasEdgePoints.Clear();
        float w = screen.x / 2f, h = screen.y / 2f;
        _canvasEdgePoints.Add(new Vector2(-w, -h));
        _canvasEdgePoints.Add(new Vector2(w, -h));
        _canvasEdgePoints.Add(new Vector2(w, h));
        _canvasEdgePoints.Add(new Vector2(-w, h));
        _edgesFor = screen;
        return _canvasEdgePoints;
    }

    /// <summary>The model of the first ramming creature whose appearance is enabled; kept while that model exists.</summary>
    public Appearence? NpcCombatApp
    {
        get
        {
            if (EngineObject.Alive(_npcCombatApp)) return _npcCombatApp;
            _npcCombatApp = null;
            foreach (Entity e in GamePlayer.Entities.Values)
            {
                if (e.EntityType != eEntityType.NPC_COMBAT) continue;
                EntityAppearenceComponent? ap = e.GetComponent<EntityAppearenceComponent>();
                if (ap is null || !ap.Enable || !EngineObject.Alive(ap.Appearence)) continue;
                _npcCombatApp = ap.Appearence;
                break;
            }
            return _npcCombatApp;
        }
    }

    /// <summary>Cancels the countdown, destroys the match screen and drops the corner list and the creature it pointed at.</summary>
    public void FreeViews()
    {
        if (_gameCountDownTickId != 0) TimerMgr.CancelTicker(_gameCountDownTickId, false);
        _gameCountDownTickId = 0;
        if (_hookedAdaptor is not null) _hookedAdaptor.update -= _onViewUpdate;
        _hookedAdaptor = null;
        if (_hookedJoystick is not null) _hookedJoystick.OnPointUpEvent -= _onJoystickUp;
        _hookedJoystick = null;
        if (Controller.UIMgr.GetView(nameof(UIPVPFightView)) is not null) Controller.UIMgr.DestroyUI(nameof(UIPVPFightView));
        _pvpFightView = null;
        _canvasEdgePoints?.Dispose();
        _canvasEdgePoints = null;
        // The creature's model went with the arena; holding it would keep it (and what it holds) until the next match.
        _npcCombatApp = null;
    }
}
