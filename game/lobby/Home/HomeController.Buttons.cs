using Engine;
using Tessara;

namespace Game;

public sealed partial class HomeController
{
    private readonly Action<UIEventAdaptor, PointerEventData> _onLeftButtonClick;
    private readonly Action<UIEventAdaptor, PointerEventData> _onRightButtonClick;
    private readonly Action<UIEventAdaptor, PointerEventData> _onRightButton2Click;
    private readonly Action<UIEventAdaptor, PointerEventData> _onTrophyButtonClick;
    private readonly Action<UIEventAdaptor, PointerEventData> _onStoreBtnClick;
    private readonly Action<UIEventAdaptor, PointerEventData> _onGreetOpenButtonClik;
    private readonly Action<UIEventAdaptor, PointerEventData> _onZooPanelUpgrade;
    private readonly Action<UIEventAdaptor, PointerEventData> _onLvDetailBtnClik;
    private readonly Action<UIEventAdaptor, PointerEventData> _onLvDetaillPanelReturnBtnClik;

    /// <summary>Language ids of the bottom bar's captions.</summary>
    public const uint StartText = 402, ChooseArenaText = 403, UseSkinText = 501, BackText = 10000, WelcomeText = 10002, WelcomeTwiceText = 10003;

    /// <summary>The shop's tabs opened by the entries: animals, gift packs, coins, sign-in.</summary>
    public const int CoinTab = 2, SignInTab = 3;

    private void BindInputs(UIHomeView view)
    {
        if (view.OperationArea is UIEventAdaptor area)
        {
            area.onBeginDrag += _onOperationAreaBeginDrag;
            area.onDrag += _onOperationAreaDrag;
            area.onEndDrag += _onOperationAreaEndDrag;
            area.onPointerClick += _onOperationAreaClik;
        }
        if (view.GreetGroupOpenButton is not null) view.GreetGroupOpenButton.onPointerClick += _onGreetOpenButtonClik;
        if (view.LeftButton is not null) view.LeftButton.onPointerClick += _onLeftButtonClick;
        if (view.RightButton is not null) view.RightButton.onPointerClick += _onRightButtonClick;
        if (view.RightButton2 is not null) view.RightButton2.onPointerDown += _onRightButton2Click;
        if (view.TrophyButton is not null) view.TrophyButton.onPointerClick += _onTrophyButtonClick;
        if (view.MoneyAddBtn is not null) view.MoneyAddBtn.onPointerClick += _onStoreBtnClick;
        if (view.AnimalStoreBtn is not null) view.AnimalStoreBtn.onPointerClick += _onStoreBtnClick;
        if (view.GiftBagBtn is not null) view.GiftBagBtn.onPointerClick += _onStoreBtnClick;
        if (view.AttendanceBtn is not null) view.AttendanceBtn.onPointerClick += _onStoreBtnClick;
        if (view.ZooPanelDetailLevelUpBtn is not null) view.ZooPanelDetailLevelUpBtn.onPointerClick += _onZooPanelUpgrade;
        if (view.ZooPanelDetailILvDetailBtn is not null) view.ZooPanelDetailILvDetailBtn.onPointerClick += _onLvDetailBtnClik;
        if (view.ZooPanelDetailILvDetailPanelReturnButton is not null) view.ZooPanelDetailILvDetailPanelReturnButton.onPointerClick += _onLvDetaillPanelReturnBtnClik;
    }

    /// <summary>
    /// The seconds until the next tour group may come. Tour groups are not offered yet: the countdown reads as not
    /// due, and neither the countdown nor the open button shows.
    /// </summary>
    private static long GreetGroupCountdown() => long.MaxValue;

    private static bool TourGroupsOffered => false;

    /// <summary>The bottom bar for the depth and the poster: which buttons show and their captions.</summary>
    public void RefreshBottomPanelDisplay()
    {
        UIHomeView? view = _homeView;
        if (view?.ViewRoot is null) return;
        long c = GreetGroupCountdown();
        SubViewDepth d = _depth;
        bool poster = GreetGroupWindowOpened;
        view.GreetGroupOpenButton?.gameObject.SetActivate(TourGroupsOffered && d == SubViewDepth.Home && !poster && c <= 0);
        view.GreetGroupTips?.gameObject.SetActivate(TourGroupsOffered && c >= 1 && d == SubViewDepth.Home);
        view.LeftButton?.gameObject.SetActivate(true);
        bool selectedInUse = _homeModel?.IsSelectedAppearence == true;
        view.RightButton?.gameObject.SetActivate(selectedInUse || d == SubViewDepth.Home);
        view.RightButton2?.gameObject.SetActivate(!selectedInUse && d != SubViewDepth.Home);
        view.RightButtonADIcon?.SetActivate(poster);
        if (d == SubViewDepth.Home)
        {
            SetLang(view.LeftButtonText, poster ? WelcomeText : ChooseArenaText);
            SetLang(view.RightButtonText, poster ? WelcomeTwiceText : StartText);
        }
        else
        {
            SetLang(view.LeftButtonText, BackText);
            SetLang(view.RightButtonText, StartText);
            SetLang(view.RightButton2Text, UseSkinText);
        }
    }

    private static void SetLang(LanguageText? text, uint id)
    {
        if (text is not null) text.lang = id;
    }

    private void OnLeftButtonClick(UIEventAdaptor adaptor, PointerEventData data)
    {
        if (_depth == SubViewDepth.Home)
        {
            if (GreetGroupWindowOpened)
            {
                // Welcoming a tour group comes with the tour groups.
                ScreenNotBuiltYet("the tour group's welcome");
            }
            else
            {
                ScreenNotBuiltYet("the arena choice");
            }
        }
        else
        {
            BackToUpperView();
        }
        RefreshBottomPanelDisplay();
    }

    private void OnRightButtonClick(UIEventAdaptor adaptor, PointerEventData data)
    {
        if (_depth == SubViewDepth.Home && GreetGroupWindowOpened) ScreenNotBuiltYet("the tour group's welcome");
        else StartGame();
        RefreshBottomPanelDisplay();
    }

    /// <summary>Acts on pointer down: at a pen or an animal, the selected look becomes the one the player takes into matches.</summary>
    private void OnRightButton2Click(UIEventAdaptor adaptor, PointerEventData data)
    {
        if (_depth != SubViewDepth.Home && _homeModel is not null && _commonModel?.BasicData is PlayerBasicData basics)
        {
            basics.UseAnimalEntityType = _homeModel.CurSelAnimalEntityType;
            basics.UseAnimalSkinId = _homeModel.CurSelAnimalSkinId;
        }
        RefreshBottomPanelDisplay();
    }

    private void OnTrophyButtonClick(UIEventAdaptor adaptor, PointerEventData data) => ScreenNotBuiltYet("the career road");

    /// <summary>The shop entries open the shop at a tab: sign-in, coins, or the entry's place among its siblings.</summary>
    private void OnStoreBtnClick(UIEventAdaptor adaptor, PointerEventData data)
    {
        UIHomeView? view = _homeView;
        int tab = adaptor == view?.AttendanceBtn ? SignInTab : adaptor == view?.MoneyAddBtn ? CoinTab : adaptor.transform.GetSiblingIndex();
        ScreenNotBuiltYet($"the shop (tab {tab})");
    }

    private void OnGreetOpenButtonClik(UIEventAdaptor adaptor, PointerEventData data)
    {
        ScreenNotBuiltYet("the tour group's poster");
        RefreshBottomPanelDisplay();
    }

    /// <summary>A button whose screen comes later says so in the log and does nothing else.</summary>
    private static void ScreenNotBuiltYet(string screen) => ULogger.Warn(0, "home screen: {0} is not in the game yet; the button does nothing", screen);

    /// <summary>
    /// Starts a match in the player's chosen arena. An arena the tables do not have starts nothing (the player stays
    /// in the zoo) instead of a switch with no scene to load.
    /// </summary>
    public void StartGame()
    {
        uint copyId = _commonModel?.BasicData?.UseCopyID ?? 0;
        AnalyticsMgr.Event("BattleCopyID", 0, new Dictionary<string, object?> { ["copyId"] = copyId });
        SceneModel? scene = _sceneModel;
        if (scene is null) return;
        scene.SetNextCopyCfg(copyId);
        if (scene.CopyCfg is null)
        {
            ULogger.Error(0, "StartGame: the player's arena {0} is not in the arena table; no match starts", copyId);
            scene.SetNextCopyCfg(SceneModel.ZooCopyId);
            return;
        }
        GameStateMgr.Next(StateCode.GameWorld);
    }

    /// <summary>One depth up: the camera follow and the bottom bar follow; at the top the selection is cleared.</summary>
    public void BackToUpperView()
    {
        if (_depth == SubViewDepth.Home) return;
        _depth--;
        RefreshCameraFollow();
        RefreshBottomPanelDisplay();
        UIHomeView? view = _homeView;
        if (_depth == SubViewDepth.ZooPlane)
        {
            view?.ZooPanelDetailPanel?.SetActivate(true);
            view?.AnimalDetailPanel?.SetActivate(false);
        }
        else if (_depth == SubViewDepth.Home)
        {
            view?.ZooPanelDetailPanel?.SetActivate(false);
            if (_homeModel is not null)
            {
                _homeModel.CurSelAnimalEntityType = eEntityType.None;
                _homeModel.CurSelAnimalSkinId = 0;
            }
        }
    }
}
