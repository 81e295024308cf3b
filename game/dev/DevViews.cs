using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The screens' development view ("--view NAME[/STATE]"): once the game has started underneath the launch view, the
/// launch bar is held full so the launch screen ends (<see cref="DevLaunchHold"/>), the atlases a screen's template names are loaded, and the template
/// comes up on top of everything filled with sample data in one of its states (the zoo over its pens, a pen's card,
/// the level list, the match in full swing, the result after a death ...), so the art can be judged before the
/// screen's own code drives it. It stands beside "--scene", which puts the zoo or an arena behind it.
/// </summary>
public sealed partial class DevViews : Behaviour
{
    /// <summary>The sorting order of the development views' canvas: above the game's layers, below the launch view.</summary>
    public const int SortingOrder = 29000;

    private string _screen = string.Empty;
    private string _state = string.Empty;
    private ScreenSetup? _setup;
    private GameObject? _holder;
    private GameObject? _view;
    private Prefab? _template;
    private Action? _later;
    private int _laterFrames;
    private int _waiting;
    private bool _started;
    private readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);
    private Action<string, Action<SpriteAtlas?>>? _handler;

    /// <summary>The view shown in this run, if any.</summary>
    public static DevViews? Current { get; private set; }

    /// <summary>The template's instance once it is up.</summary>
    public GameObject? View => _view;

    /// <summary>The names of the screens, each with the states it can be shown in (the first is the default).</summary>
    public static IReadOnlyDictionary<string, string[]> Screens => ScreenStates;

    /// <summary>Puts the waiting view into the scene; <paramref name="view"/> is "Screen" or "Screen/state".</summary>
    public static DevViews Arrange(string view)
    {
        (string screen, string state) = Parse(view);
        // The view shows a screen of its own: the game logs in but does not go on to the zoo and its home screen.
        LoginControl.HoldInLogin();
        DevLaunchHold.Arrange();
        DevViews v = new GameObject("#DevViews").AddComponent<DevViews>();
        v._screen = screen;
        v._state = state;
        v._setup = Setup(screen);
        Current = v;
        return v;
    }

    /// <summary>Splits "Screen/state" and checks both; throws <see cref="ArgumentException"/> naming what is known.</summary>
    public static (string Screen, string State) Parse(string view)
    {
        int slash = view.IndexOf('/');
        string screen = slash < 0 ? view : view[..slash];
        string state = slash < 0 ? string.Empty : view[(slash + 1)..];
        if (!ScreenStates.TryGetValue(screen, out string[]? states))
        {
            throw new ArgumentException($"no development view '{screen}'; there are {string.Join(", ", ScreenStates.Keys)}");
        }
        if (state.Length == 0) state = states[0];
        if (Array.IndexOf(states, state) < 0)
        {
            throw new ArgumentException($"the view '{screen}' has no state '{state}'; it has {string.Join(", ", states)}");
        }
        return (screen, state);
    }

    protected override void Update()
    {
        if (_later is not null && --_laterFrames <= 0)
        {
            Action later = _later;
            _later = null;
            later();
        }
        if (_started || GameStateMgr.CurState is null) return;
        _started = true;
        ScreenSetup setup = _setup!;
        foreach (string atlas in setup.Atlases)
        {
            string address = $"UI/Atlas/{atlas}.spriteatlas";
            if (!File.Exists(Path.Combine(AssetCatalogue.Current.Root, address)))
            {
                // An atlas another screen's maker has not shipped yet leaves its sprites empty; the view still comes up.
                EngineLog.Info($"--view: the atlas '{atlas}' is not shipped yet; its sprites stay empty.");
                continue;
            }
            _waiting++;
            LoaderMgr.LoadAsync(address, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (code, asset) =>
            {
                if (code == 0 && asset is SpriteAtlas a) _atlases[atlas] = a;
                else EngineLog.Error($"--view: the atlas '{address}' could not be loaded ({(LocalCode)code}).");
                if (--_waiting == 0) LoadTemplate();
            });
        }
        if (_waiting == 0) LoadTemplate();
    }

    private void LoadTemplate()
    {
        _handler = (name, answer) => answer(_atlases.TryGetValue(name, out SpriteAtlas? a) ? a : null);
        SpriteAtlasManager.atlasRequested += _handler;
        LoaderMgr.LoadAsync(_setup!.Template, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, Loaded);
    }

    private void Loaded(int code, EngineObject? asset)
    {
        if (code != 0 || asset is not Prefab template)
        {
            EngineLog.Error($"--view: the template '{_setup!.Template}' could not be loaded ({(LocalCode)code}).");
            return;
        }
        _template = template;
        _holder = new GameObject("#DevViewCanvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster)) { layer = LayerDefine.UI };
        var rt = (RectTransform)_holder.transform;
        rt.Attach(HierarachyNode.UiRoot);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.offsetMin = Vector2.zero;
        rt.offsetMax = Vector2.zero;
        Canvas canvas = _holder.GetComponent<Canvas>()!;
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        _view = LoaderMgr.InstanceSync(template, rt);
        if (_view is null) return;
        _view.SetActive(true);
        _setup!.Fill(this, _view, _state);
        EngineLog.Info($"--view: {_screen} is up ({_state}).");
    }

    /// <summary>Runs <paramref name="action"/> a few frames on, once the template's widgets have started.</summary>
    private void Later(int frames, Action action)
    {
        _laterFrames = frames;
        _later = action;
    }

    /// <summary>
    /// A fresh copy of the template's node at <paramref name="path"/>, put under <paramref name="parent"/> (a copy of a
    /// list's first row, as a screen's code makes more rows).
    /// </summary>
    private GameObject? CopyOfTemplateChild(string path, Transform parent)
    {
        GameObject? copy = EngineObject.Alive(_template) ? Instantiator.InstantiateNode(_template, path, parent) : null;
        if (copy is null) EngineLog.Error($"--view: the template has no '{path}' to copy.");
        return copy;
    }

    /// <summary>Binds an image to a sprite of an atlas by name, as a template does.</summary>
    private static void BindSprite(GameObject view, string path, string atlas, string sprite)
    {
        view.FindByType<Image>(path)?.SetAtlasSprite(atlas, sprite);
    }

    private static void Show(GameObject view, string path, bool on)
    {
        GameObject? go = view.FindByPath(path);
        if (go is null) EngineLog.Error($"--view: the template has no '{path}'.");
        else go.SetActive(on);
    }

    private static void Say(GameObject view, string path, string text)
    {
        Text? t = view.FindByType<Text>(path);
        if (t is null) EngineLog.Error($"--view: the template has no text at '{path}'.");
        else t.text = text;
    }

    private static void Lang(GameObject view, string path, uint id, Color? color = null)
    {
        LanguageText? t = view.FindByType<LanguageText>(path);
        if (t is null)
        {
            EngineLog.Error($"--view: the template has no language text at '{path}'.");
            return;
        }
        t.lang = id;
        if (color is Color c) t.color = c;
    }

    private static string Words(uint id) => LanguageData.FindItemByID(id)?.words ?? string.Empty;

    protected override void OnDestroy()
    {
        if (_handler is not null) SpriteAtlasManager.atlasRequested -= _handler;
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>One screen: its template, the atlases its sprites name, and how its sample data is filled in.</summary>
    private sealed record ScreenSetup(string Template, string[] Atlases, Action<DevViews, GameObject, string> Fill);
}
