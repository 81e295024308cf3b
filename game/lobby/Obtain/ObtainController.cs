using System.Globalization;
using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The reward pop-ups: every gain of an item is shown to the player, one at a time and in the order the gains came:
/// cups fly into the trophy on the home screen and its number counts up, a gift pack plays its opening and then
/// pops up what it held, any other item pops up with its picture and amount. Gains made while the module is
/// closed (a match) wait in the queue and are shown when the home screen opens it again.
/// </summary>
/// <remarks>Main thread only. The controller hears gains from its registration at start-up on.</remarks>
public sealed class ObtainController : Controller
{
    /// <summary>Language ids of the pop-up's line: an arena unlocked, anything else gained.</summary>
    public const uint ArenaGainText = 10010, GainText = 10012;

    /// <summary>The cup flight's sound and effect.</summary>
    public const uint CupSound = 20, CupEffect = 103;

    /// <summary>Seconds of the cup flight: its delay and its move, the count-up and the trophy's punch.</summary>
    public const float CupFlightDelay = 0.79f, CupFlightSeconds = 0.8f, CupCountSeconds = 1f, CupPunchSeconds = 0.5f;

    private UIObtainView? _obtainView;
    private HomeModel? _homeModel;
    private readonly Queue<uint> _waitItemIds = new(8);
    private readonly Queue<double> _waitCounts = new(8);
    private bool _showing;

    // What the presentation under way holds, so that leaving the module can end it.
    private Sequence? _cupSequence;
    private GameObject? _cupEffectParent;
    private Effect? _cupEffect;
    private GameObject? _giftPack;
    private long _giftPackTick = long.MinValue;
    private int _presentation;

    // A gift pack's contents, added to the player while its pop-up shows: that gain is the pop-up itself.
    private uint _ownGainItem;
    private double _ownGainCount;

    private readonly OnEvent _onItemChanged;
    private readonly Action<UIEventAdaptor, PointerEventData> _onConfirm;
    private readonly Action _onViewShowed;
    private readonly Action _onViewInited;
    private tItem? _shownItem;
    private double _shownAmount;

    public ObtainController()
    {
        _onItemChanged = OnItemChanged;
        _onConfirm = OnViewConfirmButtonClik;
        _onViewShowed = OnViewShowed;
        _onViewInited = () => FillView();
    }

    public override eCachePriority CachePriority => eCachePriority.Lobby;

    /// <summary>Whether a gain is being presented.</summary>
    public bool Showing => _showing;

    /// <summary>The gains waiting, oldest first.</summary>
    public IEnumerable<(uint ItemId, double Count)> Waiting => _waitItemIds.Zip(_waitCounts);

    /// <summary>The pop-up view while it is held.</summary>
    public UIObtainView? ObtainView => _obtainView;

    public override void OnRegisterPersistentEvent()
    {
        base.OnRegisterPersistentEvent();
        EventEmitter.Register(typeof(OnItemChangedEvent), _onItemChanged);
    }

    /// <summary>A gain is shown at once when nothing else is and the module is open; otherwise it waits its turn.</summary>
    public void OnItemChanged(Event e)
    {
        if (e is not OnItemChangedEvent change || !(change.addCount > 0)) return;
        if (GameStateMgr.CurState is null || GameStateMgr.CurStateCode < StateCode.Lobby) return;
        if (_ownGainItem != 0 && change.itemId == _ownGainItem && change.addCount == _ownGainCount) return;
        if (!_showing && IsOpen)
        {
            ObtainItem(change.itemId, change.addCount);
            return;
        }
        _waitItemIds.Enqueue(change.itemId);
        _waitCounts.Enqueue(change.addCount);
    }

    public override void OnStartup(int startupParam)
    {
        base.OnStartup(startupParam);
        _homeModel ??= GamePlayer.GetModel<HomeModel>();
        if (!_showing && _waitItemIds.Count > 0) ObtainItem(_waitItemIds.Dequeue(), _waitCounts.Dequeue());
    }

    /// <summary>Presents one gain by its item's type.</summary>
    public void ObtainItem(uint itemId, double addCount)
    {
        _showing = true;
        _presentation++;
        tItem? item = Table<tItem>.FindItemByID(itemId);
        if (item is null)
        {
            ULogger.Error(0, "a gain of item {0} cannot be shown: the item table has no such item", itemId);
            SingleObtainFinish();
            return;
        }
        switch ((eItemType)item.type)
        {
            case eItemType.Cup:
                ShowCups();
                break;
            case eItemType.GiftPack:
                ShowGiftpack(item, addCount);
                break;
            default:
                ShowObatinView(item, addCount);
                break;
        }
    }

    /// <summary>One presentation has ended: the next waiting gain, or the end of the show.</summary>
    public void SingleObtainFinish()
    {
        if (!IsOpen)
        {
            _showing = false;
            return;
        }
        if (_waitItemIds.Count == 0)
        {
            _showing = false;
            return;
        }
        ObtainItem(_waitItemIds.Dequeue(), _waitCounts.Dequeue());
    }

    /// <summary>
    /// The cups fly from the middle of the home screen into its trophy, whose number then counts up to the player's
    /// cups with a bounce. Without a home screen there is nothing to count on, and the next gain follows.
    /// </summary>
    private void ShowCups()
    {
        if (Controller.UIMgr.GetView(nameof(UIHomeView)) is not UIHomeView home || home.ViewRoot is null || home.TrophyNum is null)
        {
            ULogger.Warn(0, "the cups gained are not counted up: the home screen is not shown");
            SingleObtainFinish();
            return;
        }
        Text trophy = home.TrophyNum;
        uint from = _homeModel?.HomePageCupCount ?? 0;
        uint to = HomeModel.CupsShown(GamePlayer.CommonModel?.BasicData?.GetItemCount(PlayerBasicData.CupItemId) ?? 0);
        // The flight is drawn with the screens, so its parent stands on the tip layer where the pop-ups are.
        var parent = new GameObject("CupFlight", typeof(RectTransform));
        Controller.UIMgr.UILayerRoot.TryGetValue(eUILayerType.Tip, out Transform? tip);
        if (tip is not null) parent.transform.SetParent(tip, false);
        parent.transform.position = home.ViewRoot.transform.position;
        Vector3 target = trophy.transform.position;
        _cupEffectParent = parent;
        AudioManagerExtensions.PlaySound(CupSound, AudioChannel.Ui, 1, null);
        float shown = from;
        int presentation = _presentation;
        Sequence s = Tweens.Sequence();
        s.Append(parent.transform.DOMove(target, CupFlightSeconds).SetDelay(CupFlightDelay));
        s.AppendCallback(() =>
        {
            _cupEffect?.Free();
            _cupEffect = null;
            if (EngineObject.Alive(parent)) EngineObject.Destroy(parent);
            _cupEffectParent = null;
        });
        s.Append(Tweens.To(() => shown, v =>
        {
            shown = v;
            if (EngineObject.Alive(trophy)) trophy.text = ((uint)v).ToString(CultureInfo.InvariantCulture);
        }, to, CupCountSeconds));
        s.Append(trophy.transform.DOPunchScale(Vector3.one, CupPunchSeconds, 5, 1f));
        s.AppendCallback(() =>
        {
            if (presentation != _presentation) return;
            _cupSequence = null;
            SingleObtainFinish();
        });
        _cupSequence = s;
        string? effect = Table<tEffectRes>.FindItemByID(CupEffect)?.path;
        if (!string.IsNullOrEmpty(effect))
        {
            EffectManager.CreateEffect(effect, LayerDefine.UI, LoaderMgr.Priority.EFFECT, false, false, false, e =>
            {
                if (EngineObject.Alive(parent) && ReferenceEquals(_cupEffectParent, parent))
                {
                    e.transform.Attach(parent.transform);
                    _cupEffect = e;
                }
                else
                {
                    e.Free();
                }
            });
        }
        if (_homeModel is not null) _homeModel.HomePageCupCount = to;
    }

    /// <summary>
    /// A gift pack plays its opening on the tip layer; then its contents are rolled, added to the player and popped
    /// up. A pack whose opening cannot load or whose contents are not written as "item|least|most" ends its turn
    /// with an error, and the next gain follows.
    /// </summary>
    private void ShowGiftpack(tItem item, double addCount)
    {
        string? path = Table<tSceneDynamicSource>.FindItemByID(item.expand)?.path;
        if (!TryReadContents(item.mark, out uint contentId, out int min, out int max) || Table<tItem>.FindItemByID(contentId) is not tItem content)
        {
            ULogger.Error(0, "gift pack {0} holds \"{1}\", not an item and two amounts as \"item|least|most\"; it opens to nothing", item.id, item.mark);
            SingleObtainFinish();
            return;
        }
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error(0, "gift pack {0} names the opening {1}, which has no template; it opens to nothing", item.id, item.expand);
            SingleObtainFinish();
            return;
        }
        int presentation = _presentation;
        LoaderMgr.LoadAsync(path, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (code, asset) =>
        {
            if (presentation != _presentation) return;
            Controller.UIMgr.UILayerRoot.TryGetValue(eUILayerType.Tip, out Transform? tip);
            GameObject? pack = code == 0 && asset is not null ? LoaderMgr.InstanceSync(asset, tip) : null;
            if (pack is null)
            {
                ULogger.Error(0, "gift pack {0}: its opening {1} could not be loaded (code {2}); it opens to nothing", item.id, path, code);
                SingleObtainFinish();
                return;
            }
            _giftPack = pack;
            Animator? animator = pack.GetComponentInChildren<Animator>();
            float length = animator is not null ? animator.GetCurrentAnimatorStateInfo(0).length : 0f;
            _giftPackTick = TimerMgr.StartTimeTick(length, _ =>
            {
                _giftPackTick = long.MinValue;
                if (presentation != _presentation) return;
                if (EngineObject.Alive(pack)) LoaderMgr.DestorySync(pack, 0f);
                _giftPack = null;
                int amount = RollAmount(min, max, addCount);
                GrantContents(content.id, amount);
                ShowObatinView(content, amount);
            }, false).TickId;
        });
    }

    /// <summary>The contents of a pack, "item|least|most", as three whole numbers with the least not above the most.</summary>
    public static bool TryReadContents(string? mark, out uint item, out int min, out int max)
    {
        item = 0;
        min = max = 0;
        string[] parts = (mark ?? string.Empty).Split('|');
        return parts.Length == 3
            && uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out item)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out min)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out max)
            && min <= max;
    }

    /// <summary>The amount of n packs: a whole number from n times the least up to, not including, n times the most.</summary>
    public static int RollAmount(int min, int max, double packs)
    {
        int n = packs > 0 ? (int)Math.Min(packs, int.MaxValue) : 1;
        n = Math.Max(n, 1);
        long lo = (long)min * n, hi = (long)max * n;
        lo = Math.Clamp(lo, int.MinValue, int.MaxValue);
        hi = Math.Clamp(hi, int.MinValue, int.MaxValue);
        return lo == hi ? (int)lo : SRandom.Range((int)lo, (int)hi);
    }

    /// <summary>The pack's contents go to the player; that gain is not popped up a second time.</summary>
    private void GrantContents(uint itemId, int amount)
    {
        PlayerBasicData? basics = GamePlayer.CommonModel?.BasicData;
        if (basics is null || amount <= 0) return;
        _ownGainItem = itemId;
        _ownGainCount = amount;
        try
        {
            basics.AddItemCount(itemId, amount);
        }
        finally
        {
            _ownGainItem = 0;
            _ownGainCount = 0;
        }
    }

    /// <summary>The pop-up of one gain; the confirm button closes it and the next gain follows.</summary>
    private void ShowObatinView(tItem item, double amount)
    {
        _shownItem = item;
        _shownAmount = amount;
        UIObtainView? view = Controller.UIMgr.ShowView<UIObtainView>();
        _obtainView = view;
        if (view is null)
        {
            ULogger.Error(0, "the reward pop-up cannot be shown; the gain of item {0} goes unseen", item.id);
            SingleObtainFinish();
            return;
        }
        view.OnShowedEvent -= _onViewShowed;
        view.OnShowedEvent += _onViewShowed;
        if (view.IsInited && view.ViewRoot is not null && view.ConfirmButton is not null) FillView();
        else
        {
            view.OnInitedEvent -= _onViewInited;
            view.OnInitedEvent += _onViewInited;
        }
        if (view.IsShowed && view.ViewStatus == eViewStatus.Showed) OnViewShowed();
    }

    private void OnViewShowed()
    {
        UIObtainView? view = _obtainView;
        if (view?.ConfirmButton is null) return;
        view.OnShowedEvent -= _onViewShowed;
        view.ConfirmButton.onPointerClick -= _onConfirm;
        view.ConfirmButton.onPointerClick += _onConfirm;
    }

    /// <summary>The line, the picture with its "new" badge for a first gain, and "+N" when more than one came.</summary>
    private void FillView()
    {
        UIObtainView? view = _obtainView;
        tItem? item = _shownItem;
        if (view is null || item is null) return;
        view.OnInitedEvent -= _onViewInited;
        double amount = _shownAmount;
        if (view.GetText is not null) view.GetText.text = ((eItemType)item.type == eItemType.SceneCopy ? ArenaGainText : GainText).ToWords() + item.name.ToWords();
        double held = GamePlayer.CommonModel?.BasicData?.GetItemCount(item.id) ?? 0;
        view.NewTips?.SetActivate(held == amount);
        if (view.Display is not null)
        {
            view.Display.sprite = string.IsNullOrEmpty(item.icon) ? null : Controller.Public.GetSprite(item.icon!, nameof(UIObtainView));
            view.Display.SetNativeSize();
        }
        if (view.ExplainText is not null)
        {
            view.ExplainText.enabled = amount > 1;
            view.ExplainText.text = string.Format(CultureInfo.InvariantCulture, "+{0}", amount);
        }
    }

    private void OnViewConfirmButtonClik(UIEventAdaptor adaptor, PointerEventData data)
    {
        UIObtainView? view = _obtainView;
        if (view?.ConfirmButton is not null) view.ConfirmButton.onPointerClick -= _onConfirm;
        int presentation = _presentation;
        Controller.UIMgr.HideView(nameof(UIObtainView), _ =>
        {
            // The next gain's pop-up (often this same view again) comes up as this one's hide ends.
            if (presentation == _presentation) SingleObtainFinish();
        });
    }

    /// <summary>
    /// The module closes with the lobby: the pop-up view goes, a presentation under way ends where it is, and the
    /// gains still waiting stay for the next opening.
    /// </summary>
    public override void OnExited()
    {
        _presentation++;
        _cupSequence?.Kill();
        _cupSequence = null;
        _cupEffect?.Free();
        _cupEffect = null;
        if (EngineObject.Alive(_cupEffectParent)) EngineObject.Destroy(_cupEffectParent!);
        _cupEffectParent = null;
        if (_giftPackTick != long.MinValue) TimerMgr.CancelTicker(_giftPackTick, false);
        _giftPackTick = long.MinValue;
        if (EngineObject.Alive(_giftPack)) LoaderMgr.DestorySync(_giftPack, 0f);
        _giftPack = null;
        if (_obtainView is not null)
        {
            if (_obtainView.ConfirmButton is not null) _obtainView.ConfirmButton.onPointerClick -= _onConfirm;
            _obtainView.OnShowedEvent -= _onViewShowed;
            _obtainView.OnInitedEvent -= _onViewInited;
            if (Controller.UIMgr.GetView(nameof(UIObtainView)) is not null) Controller.UIMgr.DestroyUI(nameof(UIObtainView));
        }
        _obtainView = null;
        // Nothing is under way any more, so the next opening shows what waits.
        _showing = false;
        base.OnExited();
    }
}
