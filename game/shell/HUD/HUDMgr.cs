using Engine;
using Tessara;

namespace Game;

/// <summary>
/// Captions: short texts that rise from the bottom of the screen on the Tip layer and vanish, for quick notices
/// (the default ad, the shop's "not enough coins", the developer console). Captions do not wait for each other:
/// several can rise at once, each going back to its pool when its flight ends.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class HUDMgr
{
    /// <summary>The caption template: a UI object whose child "content" holds the text.</summary>
    public const string RES_PATH = "UI/Unit/HUD/HUDItem.prefab";

    /// <summary>The name of the caption's text child.</summary>
    public const string ContentChild = "content";

    private static Vector2 _startPos;
    private static Vector2 _endPos;

    static HUDMgr() => Duration = 1f;

    /// <summary>Seconds of a caption's flight.</summary>
    public static float Duration { get; set; }

    /// <summary>Where a caption starts and ends, in the UI's local units about the screen's centre.</summary>
    public static Vector2 StartPos => _startPos;

    public static Vector2 EndPos => _endPos;

    /// <summary>Takes the flight from the screen's size and makes the caption pool (one made, at most 16 parked); <paramref name="onFinish"/> hears the pool's code.</summary>
    public static void Init(Action<int>? onFinish)
    {
        Vector2 area = ScreenExtensions.ScreenArea;
        _startPos = new Vector2(0f, -0.5f * area.y);
        _endPos = new Vector2(0f, 0.25f * area.y);
        GoPoolMgr.InitPool(RES_PATH, new PoolParam(1, 16), onFinish);
    }

    /// <summary>
    /// The language text of <paramref name="languageId"/>, formatted with <paramref name="args"/> when there are any;
    /// an id without a row, or whose text is empty or only white space, shows nothing.
    /// </summary>
    public static void CapionShowPlay(uint languageId, params object?[]? args)
    {
        LanguageData.tLanguage? row = LanguageData.FindItemByID(languageId);
        string? words = row?.words;
        if (string.IsNullOrWhiteSpace(words)) return;
        if (args is { Length: > 0 })
        {
            try
            {
                words = string.Format(null, words, args);
            }
            catch (FormatException e)
            {
                ULogger.Error(0, "caption {0}: the text \"{1}\" does not take its {2} arguments ({3}); it is shown as it stands", languageId, words, args.Length, e.Message);
            }
        }
        CapionShowPlay(words);
    }

    /// <summary>Shows <paramref name="content"/> rising over <see cref="Duration"/> seconds (out-expo) on the Tip layer.</summary>
    public static void CapionShowPlay(string content)
    {
        Transform? layer = Controller.UIMgr.GetUILayerParent(eUILayerType.Tip);
        if (layer is null)
        {
            ULogger.Error(0, "caption \"{0}\": the UI layers are not built; it is not shown", content);
            return;
        }
        GameObject? item = GoPoolMgr.Allocate(RES_PATH);
        if (item is null) return;
        Transform t = item.transform;
        t.Attach(layer);
        t.localPosition = new Vector3(_startPos.x, _startPos.y, 0f);
        t.SetAsLastSibling();
        Text? text = item.FindByType<Text>(ContentChild);
        if (text is not null) text.text = content;
        else ULogger.Error(0, "the caption template {0} has no child \"{1}\" with a text", RES_PATH, ContentChild);
        item.SetActive(true);
        t.DOLocalMove(new Vector3(_endPos.x, _endPos.y, 0f), Duration).SetEase(Ease.OutExpo).OnComplete(() => GoPoolMgr.Recycle(item));
    }
}
