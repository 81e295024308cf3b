using System.Globalization;
using Engine;
using Tessara;

namespace Game;

public sealed partial class HomeController
{
    /// <summary>Language ids of the pen panel: the promotion's lead-in, and the words of a pen at its top level.</summary>
    public const uint PromoteText = 503, FullLevelText = 544;

    /// <summary>The animal panel's type text is this id plus the look's quality.</summary>
    public const uint QualityTextBase = 1201;

    /// <summary>The sound of opening the animal panel.</summary>
    public const uint AnimalPanelSound = 12;

    /// <summary>The colour of the level descriptions not reached yet.</summary>
    public const string LevelNotReachedColour = "#878686";

    /// <summary>Seconds of the level list's slide.</summary>
    public const float LevelListSlideSeconds = 0.15f;

    /// <summary>The level list's local y when hidden and when shown, before the screen's vertical difference.</summary>
    public const float LevelListHiddenY = -1140f, LevelListShownY = -150f;

    /// <summary>The player's name in the top bar.</summary>
    public void RefreshUserFeatures()
    {
        if (_homeView?.UserName is Text name) name.text = _commonModel?.BasicData?.UserName ?? string.Empty;
    }

    /// <summary>The trophy's cup number.</summary>
    public void RefreshAchievement()
    {
        if (_homeView?.TrophyNum is Text cups) cups.text = (_homeModel?.HomePageCupCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coin count, whole numbers without a decimal point.</summary>
    public void RefreshCurrency()
    {
        if (_homeView?.MoneyText is Text money) money.text = (_commonModel?.BasicData?.GetItemCount(PlayerBasicData.CoinItemId) ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The selected pen's panel: its name, what the next level brings, its income, the level bar and the upgrade
    /// button with its cost (enabled when the pen can grow and the player can pay).
    /// </summary>
    public void OpenZooPlaneDetailPanel()
    {
        UIHomeView? view = _homeView;
        ZooPlaneData? pen = SelectedPen()?.Data;
        if (view is null || pen is null) return;
        view.ZooPanelDetailPanel?.SetActivate(true);
        uint level = pen.level;
        int n = pen.unlockCurrencys?.Length ?? 0;
        bool canUpgrade = level + 1 < n;
        uint cost = canUpgrade ? pen.unlockCurrencys![level + 1] : 0;
        uint income = At(pen.tickets, level);
        string promote = canUpgrade ? PromoteText.ToWords() + At(pen.levelDescs, level).ToWords() : FullLevelText.ToWords();
        if (view.ZooPanelDetailNameText is not null) view.ZooPanelDetailNameText.lang = pen.nameId;
        double coins = _commonModel?.BasicData?.GetItemCount(PlayerBasicData.CoinItemId) ?? 0;
        bool affordable = cost <= coins;
        if (view.ZooPanelDetailLevelUpBtn is not null) view.ZooPanelDetailLevelUpBtn.enabled = canUpgrade && affordable;
        view.ZooPanelDetailLevelUpBtnShowContent?.SetActivate(canUpgrade);
        view.ZooPanelDetailLevelUpBtnFullLevel?.SetActivate(!canUpgrade);
        view.ZooPanelDetailLevelUpBtnDisable?.SetActivate(!affordable);
        if (view.ZooPanelDetailPromoteText is not null) view.ZooPanelDetailPromoteText.text = promote;
        if (view.ZooPanelDetailIncomeText is not null) view.ZooPanelDetailIncomeText.text = income.ToString(CultureInfo.InvariantCulture);
        if (view.ZooPanelDetailCostText is not null) view.ZooPanelDetailCostText.text = cost.ToString(CultureInfo.InvariantCulture);
        if (view.ZooPanelDetailLvProcessBar is not null) view.ZooPanelDetailLvProcessBar.value = LevelBarValue(level, n);
    }

    /// <summary>The level bar: level over the top level; a pen with one level or none shows a full bar.</summary>
    public static float LevelBarValue(uint level, int costCount) => costCount <= 1 ? 1f : Math.Clamp(level / (float)(costCount - 1), 0f, 1f);

    private static uint At(uint[]? values, uint index) => values is not null && index < values.Length ? values[index] : 0;

    /// <summary>
    /// Slides the level list up: the descriptions of the levels reached in white, the others in grey. Texts beyond
    /// the pen's descriptions are hidden.
    /// </summary>
    private void OnLvDetailBtnClik(UIEventAdaptor adaptor, PointerEventData data)
    {
        UIHomeView? view = _homeView;
        ZooPlaneData? pen = SelectedPen()?.Data;
        if (view is null || pen is null) return;
        IReadOnlyList<LanguageText> texts = view.ZooPanelDetailILvDetailContents;
        int described = pen.levelDescs?.Length ?? 0;
        Color grey = SystemExtensions.HexToColor(LevelNotReachedColour);
        for (int i = 0; i < texts.Count; i++)
        {
            LanguageText text = texts[i];
            bool shown = i < described;
            text.gameObject.SetActivate(shown);
            if (!shown) continue;
            text.lang = pen.levelDescs![i];
            text.color = i < pen.level ? Color.white : grey;
        }
        GameObject? panel = view.ZooPanelDetailILvDetailPanel;
        if (panel is null) return;
        float v = ScreenExtensions.VerticalDiff;
        panel.SetActivate(true);
        Transform t = panel.transform;
        Tweens.KillTarget(t);
        t.localPosition = new Vector3(0f, LevelListHiddenY - v / 2f, 0f);
        t.DOLocalMoveY(LevelListShownY - v / 2f, LevelListSlideSeconds);
        if (view.ZooPanelDetailILvDetailBtn is not null) view.ZooPanelDetailILvDetailBtn.enabled = false;
    }

    private void OnLvDetaillPanelReturnBtnClik(UIEventAdaptor adaptor, PointerEventData data)
    {
        UIHomeView? view = _homeView;
        GameObject? panel = view?.ZooPanelDetailILvDetailPanel;
        if (view is null || panel is null) return;
        float v = ScreenExtensions.VerticalDiff;
        Tweens.KillTarget(panel.transform);
        panel.transform.DOLocalMoveY(LevelListHiddenY - v / 2f, LevelListSlideSeconds).OnComplete(() =>
        {
            if (view.ZooPanelDetailILvDetailBtn is not null) view.ZooPanelDetailILvDetailBtn.enabled = true;
            panel.SetActivate(false);
        });
    }

    /// <summary>The selected animal's panel: the look's name, icon, quality and description.</summary>
    public void OpenAnimalDetalPanel()
    {
        AudioManagerExtensions.PlaySound(AnimalPanelSound, AudioChannel.Ui, 1, null);
        UIHomeView? view = _homeView;
        if (view is null) return;
        view.ZooPanelDetailPanel?.SetActivate(false);
        view.AnimalDetailPanel?.SetActivate(true);
        uint look = _homeModel?.CurSelAnimalSkinId ?? 0;
        AnimalData? animal = SelectedPen()?.Animals is { } animals && animals.TryGetValue(look, out (AnimalData, Appearence) entry) ? entry.Item1 : null;
        if (animal is null) return;
        if (view.AnimalDetailAnimName is not null) view.AnimalDetailAnimName.lang = animal.nameLangId;
        if (view.AnimalDetailAnimalIcon is not null) view.AnimalDetailAnimalIcon.sprite = string.IsNullOrEmpty(animal.icon) ? null : Controller.Public.GetSprite(animal.icon!, nameof(UIHomeView));
        if (view.AnimalDetailTypeText is not null) view.AnimalDetailTypeText.lang = QualityTextBase + animal.quality;
        if (view.AnimalDetailDesc is not null) view.AnimalDetailDesc.lang = animal.descLangId;
    }

    /// <summary>The pen of the selected kind, if laid out.</summary>
    private ZooPanel? SelectedPen()
    {
        eEntityType kind = _homeModel?.CurSelAnimalEntityType ?? eEntityType.None;
        return _allZooPlanes is not null && _allZooPlanes.TryGetValue(kind, out ZooPanel? pen) ? pen : null;
    }
}
