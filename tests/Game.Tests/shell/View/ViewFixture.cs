using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests.shell.View;

/// <summary>
/// A game test with the shipped tables in, the sound service, the UI layers and the atlas manager up, and a few view
/// templates and atlases of its own laid over the shipped catalogue.
/// </summary>
public abstract class ViewFixture : TableTest
{
    public const string PopupTemplate = "UI/View/TestPopupView.prefab";
    public const string PlainTemplate = "UI/View/TestPlainView.prefab";
    public const string BrokenTemplate = "UI/View/TestBrokenView.prefab";
    public const string PrivateAtlas = "UI/Atlas/TestPrivate.spriteatlas";
    public const string PrivateAtlasTexture = "UI/Atlas/TestPrivate.png";
    public const string CommonAtlas = "UI/Atlas/TestCommon.spriteatlas";
    public const string CommonAtlasTexture = "UI/Atlas/TestCommon.png";

    private readonly OverlayCatalogue _catalogue;
    private readonly List<OnViewStatusChanged> _kept = new();

    protected ViewFixture(params string[] moreAddresses)
    {
        _catalogue = new OverlayCatalogue(moreAddresses.Concat(new[] { PopupTemplate, PrivateAtlas }).ToArray());
        _catalogue.Write(PopupTemplate, PopupJson);
        _catalogue.Write(PlainTemplate, PlainJson);
        _catalogue.Write(BrokenTemplate, PlainJson);
        _catalogue.Write(PrivateAtlasTexture, TestFiles.Png(16, 8, 200, 120, 40));
        _catalogue.Write(PrivateAtlas, AtlasJson("TestPrivate", PrivateAtlasTexture, "panel", "button"));
        _catalogue.Write(CommonAtlasTexture, TestFiles.Png(16, 8, 40, 120, 200));
        _catalogue.Write(CommonAtlas, AtlasJson("TestCommon", CommonAtlasTexture, "button", "coin"));
        TableMgr.LoadTable();
        Host.RunUntil(() => TableMgr.tableNLoaded, MaxFrames, "every table group is in");
        AudioManager.Init();
        Controller.Public.Initialize();
        Controller.Public.InitAtlasMgr();
        _record = e =>
        {
            var v = (OnViewStatusChanged)e;
            Statuses.Add($"{v.viewId}:{v.oldStatus}>{v.curStatus}");
            _kept.Add(v);
        };
        EventEmitter.Register(typeof(OnViewStatusChanged), _record);
    }

    private readonly OnEvent _record;

    /// <summary>Stops writing down the status changes (its own allocations would be counted).</summary>
    protected void StopRecordingStatuses() => EventEmitter.Unregister(typeof(OnViewStatusChanged), _record);

    /// <summary>Every status change announced, as "id:old>new".</summary>
    protected List<string> Statuses { get; } = new();

    internal OverlayCatalogue Catalogue => _catalogue;

    /// <summary>The status events as the reactors received them (pooled objects: they are reused after dispatch).</summary>
    protected IReadOnlyList<OnViewStatusChanged> KeptEvents => _kept;

    /// <summary>Runs frames until the view reaches a status.</summary>
    protected void RunUntilStatus(Game.View view, eViewStatus status) =>
        Host.RunUntil(() => view.ViewStatus == status, 600, $"{view.ViewName} reaches {status}");

    public override void Dispose()
    {
        base.Dispose();
        _catalogue.Dispose();
    }

    private static string AtlasJson(string name, string texture, string first, string second) => $$"""
        { "name": "{{name}}", "texture": "{{texture}}", "sprites": [
          {"name":"{{first}}","rect":[0,0,8,8],"pivot":[0.5,0.5],"border":[0,0,0,0],"pixelsPerUnit":100},
          {"name":"{{second}}","rect":[8,0,8,8],"pivot":[0.5,0.5],"border":[0,0,0,0],"pixelsPerUnit":100} ] }
        """;

    // A pop-up: a panel whose picture comes from the view's private atlas, a confirm button left of the centre and a
    // return button right of it, hidden until the test shows it.
    private const string PopupJson = """
        { "name": "TestPopupView", "layer": "UI",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] },
          "children": [
            { "name": "Panel", "layer": "UI", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [800, 600] },
              "components": [ { "class": "Image", "sprite": "atlas:TestPrivate/panel" } ],
              "children": [
                { "name": "Ok", "layer": "UI", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": [-200, 0], "sizeDelta": [200, 120] },
                  "components": [ { "class": "Image", "sprite": "atlas:TestPrivate/button" }, { "class": "Tessara.UIEventAdaptor", "UseButtonAnim": false } ] },
                { "name": "Back", "active": false, "layer": "UI", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": [200, 0], "sizeDelta": [200, 120] },
                  "components": [ { "class": "Image", "sprite": "atlas:TestPrivate/button" }, { "class": "Tessara.UIEventAdaptor", "customType": 1, "UseButtonAnim": false } ] }
              ] }
          ] }
        """;

    private const string PlainJson = """
        { "name": "TestPlainView", "layer": "UI",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] },
          "children": [ { "name": "Label", "layer": "UI", "rect": {}, "components": [ { "class": "Text", "font": "UI/Font/default_font.TTF", "text": "提示" } ] } ] }
        """;
}

/// <summary>A pop-up with the scale animation and a private atlas.</summary>
public sealed class TestPopupView : Game.View
{
    public TestPopupView() => _zarnAtalsNames = new[] { "TestPrivate" };

    public override eCachePriority CachePriority => eCachePriority.Lobby;

    public override eUILayerType LayerType => eUILayerType.Default;

    public UIEventAdaptor? Ok { get; private set; }

    public UIEventAdaptor? Back { get; private set; }

    public int InitedCount { get; private set; }

    public override void OnInited()
    {
        Ok = FindChild<UIEventAdaptor>("Panel/Ok");
        Back = FindChild<UIEventAdaptor>("Panel/Back");
        InitedCount++;
        base.OnInited();
    }
}

/// <summary>A tip without animation or atlases.</summary>
public sealed class TestPlainView : Game.View
{
    public TestPlainView() => _useBaseAnim = false;

    public override eCachePriority CachePriority => eCachePriority.FOREVER;

    public override eUILayerType LayerType => eUILayerType.Tip;

    public Text? Label { get; private set; }

    public override void OnInited()
    {
        Label = FindChild<Text>("Label");
        base.OnInited();
    }
}

/// <summary>A view that looks for a child its template lacks.</summary>
public sealed class TestBrokenView : Game.View
{
    public override eCachePriority CachePriority => eCachePriority.FOREVER;

    public override eUILayerType LayerType => eUILayerType.Tip;

    public Image? Icon { get; private set; }

    public override void OnInited()
    {
        Icon = FindChild<Image>("Missing/Icon");
        base.OnInited();
    }
}

/// <summary>A view whose template the catalogue does not have.</summary>
public sealed class TestMissingView : Game.View
{
    public override eCachePriority CachePriority => eCachePriority.Lobby;

    public override eUILayerType LayerType => eUILayerType.Default;
}

/// <summary>A view that says its assets are not enough.</summary>
public sealed class TestNotEnoughView : Game.View
{
    public override eCachePriority CachePriority => eCachePriority.Lobby;

    public override eUILayerType LayerType => eUILayerType.Default;

    public override bool AssetsIsEnough() => false;
}
