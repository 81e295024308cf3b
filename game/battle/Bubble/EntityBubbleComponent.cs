using Engine;
using Tessara;

namespace Game;

/// <summary>
/// Gives an animal in a match its name tag, which follows its model on the screen, and floats the player's own
/// experience gains and losses above the player's animal. All tags share one template and one parent: the template
/// is loaded once for every set-up that needs it while it loads; one that cannot load is logged once and the match
/// goes on without tags.
/// </summary>
public sealed class EntityBubbleComponent : EntityComponent, IEntityExpFloating
{
    /// <summary>The template of the floating texts.</summary>
    public const string BubbleHUDPath = "UI/Unit/Bubble/Bubble_HUD.prefab";

    /// <summary>The template of the name tag (a text on its root).</summary>
    public const string BubbleNamePath = "UI/Unit/Bubble/Bubble_Name.prefab";

    /// <summary>The longest name a tag shows, in text elements; a longer one is cut and ends in "…".</summary>
    public const int MaxNameLength = 12;

    /// <summary>How far above the model's follow point the tag stands, in model heights.</summary>
    public const float TagHeight = 1.5f;

    private static readonly Type[] Depends = { typeof(EntityAppearenceComponent), typeof(EntityDataComponent) };

    private static EngineObject? _bubbleNamePrefab;
    private static RectTransform? _bubbleNameParent;
    private static bool _templateLoading;
    private static bool _templateFailed;

    static EntityBubbleComponent() => FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    private EntityDataComponent? _entityDataCom;
    private EntityAppearenceComponent? _appearenceCom;
    private GameObject? _bubbleNameObj;
    private RectTransform? _bubbleNameRect;

    public override Type[] DependComponents => Depends;

    /// <summary>The entity's name tag, once made.</summary>
    public GameObject? NameTag => _bubbleNameObj;

    /// <summary>Whether the shared name-tag template is in.</summary>
    public static bool TemplateLoaded => EngineObject.Alive(_bubbleNamePrefab);

    /// <summary>Forgets the shared template and parent and the failed mark: each world loads them anew.</summary>
    internal static void ResetForNewWorld()
    {
        _bubbleNamePrefab = null;
        _bubbleNameParent = null;
        _templateLoading = false;
        _templateFailed = false;
    }

    public override void OnSetup(Action<int> onFinish)
    {
        _entityDataCom = Self!.GetComponent<EntityDataComponent>();
        _appearenceCom = Self.GetComponent<EntityAppearenceComponent>();
        if (!EngineObject.Alive(_bubbleNameParent)) _bubbleNameParent = Controller.Public.GetUILayerParent(eUILayerType.Scene);
        if (!TemplateLoaded && !_templateLoading && !_templateFailed) LoadTemplate();
        base.OnSetup(onFinish);
    }

    private static void LoadTemplate()
    {
        _templateLoading = true;
        LoaderMgr.LoadAsync(BubbleNamePath, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, static (code, obj) =>
        {
            _templateLoading = false;
            if (code != 0)
            {
                ULogger.Error(0, "BubbleNamePrefab :{0}加载失败，Code:{1}", BubbleNamePath, (LocalCode)code);
                _templateFailed = true;
                return;
            }
            if (obj is Prefab) _bubbleNamePrefab = obj;
            else
            {
                ULogger.Error(0, "BubbleNamePrefab :{0}不是界面模板", BubbleNamePath);
                _templateFailed = true;
            }
        });
    }

    /// <summary>Makes the tag on the first call after the template is in, then keeps it over the model's follow point.</summary>
    public override void UpdateRender(float frameInterpolation)
    {
        if (!TemplateLoaded || !EngineObject.Alive(_bubbleNameParent)) return;
        Appearence? model = _appearenceCom?.Appearence;
        if (!EngineObject.Alive(model)) return;
        if (_bubbleNameObj is null)
        {
            // Made straight from the shared template, whose one load reference the tags share: a tag carries no
            // reference of its own to give back, whoever destroys it (its entity, or the UI at quit).
            _bubbleNameObj = Instantiator.Instantiate((Prefab)_bubbleNamePrefab!, _bubbleNameParent);
            _bubbleNameRect = _bubbleNameObj.transform as RectTransform;
            Text? text = _bubbleNameObj.GetComponent<Text>();
            if (text is not null)
            {
                // A player's name is shown as it was typed, never read as markup.
                text.supportRichText = false;
                text.text = TagText(Self?.EntityName);
            }
        }
        if (_bubbleNameRect is null) return;
        Transform follow = model!.PhysicsCtl?.Smooth is { } smooth && EngineObject.Alive(smooth) ? smooth.transform : model.MoveTransform;
        Vector3 at = follow.position + new Vector3(0f, TagHeight * model.Overall.y, 0f);
        Vector2 local = EngineExtensions.WorldPosToUI(at, _bubbleNameParent!);
        _bubbleNameRect.anchoredPosition3D = new Vector3(local.x, local.y, 0f);
    }

    /// <summary>The name as a tag shows it: at most <see cref="MaxNameLength"/> text elements.</summary>
    public static string TagText(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var elements = System.Globalization.StringInfo.GetTextElementEnumerator(name);
        int count = 0, cut = -1;
        while (elements.MoveNext())
        {
            if (count == MaxNameLength - 1) cut = elements.ElementIndex;
            count++;
            if (count > MaxNameLength) return name[..cut] + "…";
        }
        return name;
    }

    /// <summary>Floats an experience change over the player's own animal: "+n" in white for a gain, the number in red otherwise.</summary>
    public void ExpChangeFloating(int content)
    {
        if (!Enable || Self is null || _entityDataCom is null || _entityDataCom.IsDead || !ReferenceEquals(Self, GamePlayer.SelfEntity)) return;
        Appearence? model = _appearenceCom?.Appearence;
        if (!EngineObject.Alive(model)) return;
        string text = MatchTexts.Change(content);
        AddBubble(BubbleData.BubbleType.HUD, 30, content > 0 ? Color.white : Color.red, model!.MoveTransform, text, 200f, 0.2f);
    }

    /// <summary>Hands one floating text to the bubble manager; only the HUD kind is shown.</summary>
    public void AddBubble(BubbleData.BubbleType type, int fontSize, Color colour, Transform transform, string content, float height, float upSpeed)
    {
        if (type != BubbleData.BubbleType.HUD) return;
        BubbleData data = BubbleData.Rent();
        data.bubbleType = type;
        data.FontSize = fontSize;
        data.fontColor = colour;
        data.transform = transform;
        data.Content = content;
        data.prefabName = BubbleHUDPath;
        data.height = height;
        data.upSpeed = upSpeed;
        BubbleMgr.AddBubble(data);
    }

    /// <summary>Destroys the tag and forgets the components; the shared template and parent stay for the next entities.</summary>
    public override void OnRemove()
    {
        _entityDataCom = null;
        _appearenceCom = null;
        if (EngineObject.Alive(_bubbleNameObj)) EngineObject.Destroy(_bubbleNameObj);
        _bubbleNameObj = null;
        _bubbleNameRect = null;
        base.OnRemove();
    }
}
