using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The reward pop-up: "you got" and the item's name, its picture with a "new" badge for a first gain, the amount,
/// and the confirm button. Kept for the whole run, over the screens on the tip layer.
/// </summary>
public sealed class UIObtainView : View
{
    public override eCachePriority CachePriority => eCachePriority.FOREVER;

    public override eUILayerType LayerType => eUILayerType.Tip;

    public Text? GetText { get; private set; }
    public Image? Display { get; private set; }
    public GameObject? NewTips { get; private set; }
    public Text? ExplainText { get; private set; }
    public UIEventAdaptor? ConfirmButton { get; private set; }

    public override void OnInited()
    {
        GetText = FindChild<Text>("getText");
        Display = FindChild<Image>("Center/display");
        NewTips = FindChild("Center/display/newTips");
        ExplainText = FindChild<Text>("Center/ExplainText");
        ConfirmButton = FindChild<UIEventAdaptor>("ConfirmButton");
        base.OnInited();
    }
}
