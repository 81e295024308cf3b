using System.Globalization;
using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The development view of the UI toolkit ("--uikit PAGE"): once the game has started underneath the launch view,
/// the launch bar is held full so the launch screen ends (<see cref="DevLaunchHold"/>), and the view
/// "UI/Dev/UIKitView.prefab" comes up on top of everything, its widgets wired to a status line: the three buttons report clicks, double clicks and long presses,
/// the tab bar switches pages (a scrolling list, a form, pictures), the name field and the check boxes report
/// their changes, the picture loads by address, the cooldown runs round and round, the blocker passes its presses
/// to the button underneath, and the joystick (mouse or WASD) steers the ball in the box beside it.
/// </summary>
public sealed class DevUIKit : Behaviour
{
    /// <summary>The view's template.</summary>
    public const string ViewAddress = "UI/Dev/UIKitView.prefab";

    /// <summary>The picture the view loads by address.</summary>
    public const string PictureAddress = "UI/Dev/panda.png";

    /// <summary>Canvas units a second the ball moves at full stick.</summary>
    public const float BallSpeed = 700f;

    private int _startTab;
    private GameObject? _view;
    private Text? _status;
    private UIJoystick? _stick;
    private RectTransform? _ball;
    private Text? _direction;
    private Vector2 _shownDirection = new(float.NaN, float.NaN);
    private bool _started;

    /// <summary>The view shown in this run, if any.</summary>
    public static DevUIKit? Current { get; private set; }

    /// <summary>The view's root once it is up.</summary>
    public GameObject? View => _view;

    /// <summary>The last line the status bar showed.</summary>
    public string Status => _status?.text ?? string.Empty;

    /// <summary>Puts the waiting view into the scene; <paramref name="startTab"/> (0 to 2) is the page it opens on.</summary>
    public static DevUIKit Arrange(int startTab)
    {
        // The view is the only screen: the game logs in but does not go on to the zoo and its home screen.
        LoginControl.HoldInLogin();
        DevLaunchHold.Arrange();
        DevUIKit kit = new GameObject("#DevUIKit").AddComponent<DevUIKit>();
        kit._startTab = Math.Clamp(startTab, 0, 2);
        Current = kit;
        return kit;
    }

    protected override void Update()
    {
        if (!_started)
        {
            if (GameStateMgr.CurState is null) return;
            _started = true;
            LoaderMgr.LoadAsync(ViewAddress, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, Loaded, null, float.MaxValue);
            return;
        }
        if (_stick is not null && _ball is not null) Steer();
    }

    private void Loaded(int code, EngineObject? asset)
    {
        if (code != 0 || asset is not Prefab template)
        {
            EngineLog.Error($"--uikit: the view '{ViewAddress}' could not be loaded ({(LocalCode)code}).");
            return;
        }
        _view = LoaderMgr.InstanceSync(template, HierarachyNode.UiRoot);
        if (_view is null) return;
        GameObject v = _view;
        _status = v.FindByType<Text>("Header/Status");
        Buttons(v);
        Pages(v);
        _stick = v.FindByType<UIJoystick>("StickArea/Joystick");
        _ball = v.transform.Find("StickArea/Arena/Ball") as RectTransform;
        _direction = v.FindByType<Text>("StickArea/Arena/Direction");
        if (_stick is not null)
        {
            _stick.OnPointDownEvent += _ => Say("摇杆按下");
            _stick.OnPointUpEvent += _ => Say("摇杆松开");
        }
        EngineLog.Info($"--uikit: the UI toolkit view is up on page {_startTab}.");
    }

    private void Buttons(GameObject v)
    {
        if (v.FindByType<UIEventAdaptor>("Buttons/ClickBtn") is { } click) click.onPointerClick += (_, _) => Say("单击");
        if (v.FindByType<UIEventAdaptor>("Buttons/DoubleBtn") is { } twice)
        {
            twice.onDoubleClick += (_, _) => Say("双击！");
            twice.onPointerClick += (_, _) => Say("单击（0.4 秒内没有第二下）");
        }
        if (v.FindByType<UIEventAdaptor>("Buttons/LongBtn") is { } hold)
        {
            hold.onLongPressClick += (_, _) => Say("长按了 2 秒");
        }
        if (v.FindByType<UIEventAdaptor>("Pages/PicturePage/PassBtn") is { } passed) passed.onPointerClick += (_, _) => Say("点击穿过遮挡，按钮收到了");
    }

    private void Pages(GameObject v)
    {
        TabView? tabs = v.FindByType<TabView>("Tabs");
        string[] pages = { "Pages/ListPage", "Pages/FormPage", "Pages/PicturePage" };
        if (tabs is not null)
        {
            for (int i = 0; i < pages.Length; i++)
            {
                if (v.transform.Find(pages[i]) is RectTransform page) tabs.BindTabWindow(i, page);
            }
            tabs.OnTabChanged += tab => Say($"第 {tab + 1} 页");
            tabs.ManualActiveTabToggle(_startTab);
        }
        if (v.FindByType<InputField>("Pages/FormPage/NameField") is { } field)
        {
            field.text = "小熊猫";
            field.onEndEdit.AddListener(name => Say($"名字：{name}"));
        }
        if (v.FindByType<Toggle>("Pages/FormPage/SoundToggle") is { } sound) sound.onValueChanged.AddListener(on => Say(on ? "音效开" : "音效关"));
        if (v.FindByType<Toggle>("Pages/FormPage/MusicToggle") is { } music) music.onValueChanged.AddListener(on => Say(on ? "音乐开" : "音乐关"));
        v.FindByType<DynamicImage>("Pages/PicturePage/Photo")?.LoadTexture(PictureAddress, code =>
        {
            if (code != 0) Say($"图片加载失败 {(LocalCode)code}");
        });
        if (v.FindByType<FillAmountImage>("Pages/PicturePage/Cooldown/Fill") is { } cooldown) Cool(cooldown);
    }

    /// <summary>A five-second cooldown that starts over each time it runs out.</summary>
    private static void Cool(FillAmountImage cooldown) => cooldown.StartCooldown(5f, 5f, false, () => Cool(cooldown));

    private void Steer()
    {
        Vector2 d = _stick!.Direction2D;
        if (d != Vector2.zero)
        {
            var area = (RectTransform)_ball!.Parent!;
            Vector2 half = (area.rect.size - _ball.rect.size) * 0.5f;
            Vector2 p = _ball.anchoredPosition + d * (BallSpeed * Time.deltaTime);
            _ball.anchoredPosition = new Vector2(Mathf.Clamp(p.x, -half.x, half.x), Mathf.Clamp(p.y, -half.y, half.y));
        }
        if (_direction is not null && d != _shownDirection)
        {
            _shownDirection = d;
            _direction.text = string.Format(CultureInfo.InvariantCulture, "方向 ({0:0.00}, 0, {1:0.00})", d.x, d.y);
        }
    }

    private void Say(string line)
    {
        if (_status is not null) _status.text = line;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
