/*
 * Finds its child widgets on initialisation and exposes them for LoadingController, which sets the
 * picture, moves the bar and writes the tips.
 */
using Engine;

namespace Game;

/// <summary>The loading screen: a background picture, and over it the progress bar and two tip lines.</summary>
public sealed class UILoadingView : View
{
    public UILoadingView()
    {
        _zarnAtalsNames = new[] { "Loading" };
        _useBaseAnim = false;
    }

    public override eCachePriority CachePriority => eCachePriority.FOREVER;

    public override eUILayerType LayerType => eUILayerType.Loading;

    public Image? Background { get; private set; }

    public GameObject? Content { get; private set; }

    /// <summary>
    /// Without a slider, LoadingController closes the screen as soon as SecondCompleted is set,
    /// instead of waiting for the bar to fill.
    /// </summary>
    public Slider? Progress { get; private set; }

    public Text? Tips1 { get; private set; }

    public Text? Tips2 { get; private set; }

    public override void OnInited()
    {
        // The lookups precede the base call, so code it runs finds these properties assigned.
        Background = FindChild<Image>("Background");
        Content = FindChild("Content");
        Progress = FindChild<Slider>("Content/Progress");
        Tips1 = FindChild<Text>("Content/Tips1");
        Tips2 = FindChild<Text>("Content/Tips2");
        base.OnInited();
    }
}
