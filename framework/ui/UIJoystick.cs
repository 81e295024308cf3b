using Engine;

namespace Tessara;

/// <summary>How the joystick's background behaves.</summary>
public enum JoystickType
{
    /// <summary>The stick stays where it was placed and always shows.</summary>
    Fixed = 0,

    /// <summary>The stick shows where the finger presses and hides on release.</summary>
    Floating = 1,

    /// <summary>As floating, and the stick follows a finger pulled beyond the move threshold.</summary>
    Dynamic = 2,
}

/// <summary>The axes a joystick reports.</summary>
public enum AxisOptions
{
    Both = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>
/// The on-screen thumb-stick: a press and drag on its area becomes an input vector of length at most 1, the handle
/// moves inside the round background, each axis can snap to -1, 0 or 1, and press, drag and release go to listeners.
/// The template holds a child "Background" with a child "Handle". On a keyboard, WASD and the arrow keys push the
/// stick as a drag would while it is on screen, and let it go once no steering key is held.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class UIJoystick : UIBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const string BackgroundName = "Background";
    public const string HandleName = "Handle";

    [SerializeField] private float handleRange = 1f;
    [SerializeField] private float deadZone;
    [SerializeField] private AxisOptions axisOptions = AxisOptions.Both;
    [SerializeField] private bool snapX;
    [SerializeField] private bool snapY;
    [SerializeField] private float moveThreshold = 1f;
    [SerializeField] private JoystickType joystickType = JoystickType.Fixed;

    private Action<Vector2>? _onPointDownEvent, _onPointUpEvent, _onPointDragEvent;
    private Vector2 _direction2DCache;
    private Vector3 _direction3DCache;
    private bool _isJoysticked;
    private Vector2 fixedPosition;
    private RectTransform? background;
    private RectTransform? handle;
    private RectTransform? _baseRect;
    private Canvas? _canvas;
    private Camera? _cam;
    private Vector2 _input;
    private bool _usable;

    /// <summary>True from press to release.</summary>
    public bool IsJoysticked => _isJoysticked;

    /// <summary>The input's x, snapped when <see cref="SnapX"/> is set.</summary>
    public float Horizontal => snapX ? SnapFloat(_input.x, AxisOptions.Horizontal) : _input.x;

    /// <summary>The input's y, snapped when <see cref="SnapY"/> is set.</summary>
    public float Vertical => snapY ? SnapFloat(_input.y, AxisOptions.Vertical) : _input.y;

    /// <summary>(<see cref="Horizontal"/>, <see cref="Vertical"/>).</summary>
    public Vector2 Direction2D
    {
        get
        {
            _direction2DCache = new Vector2(Horizontal, Vertical);
            return _direction2DCache;
        }
    }

    /// <summary>The direction on the ground plane: (<see cref="Horizontal"/>, 0, <see cref="Vertical"/>).</summary>
    public Vector3 Direction3D
    {
        get
        {
            _direction3DCache = new Vector3(Horizontal, 0f, Vertical);
            return _direction3DCache;
        }
    }

    /// <summary>How far the handle travels, in background radii.</summary>
    public float HandleRange { get => handleRange; set => handleRange = MathF.Abs(value); }

    /// <summary>Input length at or below which the input is zero.</summary>
    public float DeadZone { get => deadZone; set => deadZone = MathF.Abs(value); }

    /// <summary>For <see cref="JoystickType.Dynamic"/>: input length beyond which the background follows the finger.</summary>
    public float MoveThreshold { get => moveThreshold; set => moveThreshold = MathF.Abs(value); }

    public AxisOptions AxisOptions { get => axisOptions; set => axisOptions = value; }
    public bool SnapX { get => snapX; set => snapX = value; }
    public bool SnapY { get => snapY; set => snapY = value; }

    /// <summary>The behaviour of the background.</summary>
    public JoystickType JoystickType => joystickType;

    public event Action<Vector2>? OnPointDownEvent { add => _onPointDownEvent += value; remove => _onPointDownEvent -= value; }
    public event Action<Vector2>? OnPointUpEvent { add => _onPointUpEvent += value; remove => _onPointUpEvent -= value; }
    public event Action<Vector2>? OnPointDragEvent { add => _onPointDragEvent += value; remove => _onPointDragEvent -= value; }

    /// <summary>Whether the joystick found its canvas, background and handle and so takes input.</summary>
    public bool IsUsable => _usable;

    protected override void Start()
    {
        handleRange = MathF.Abs(handleRange);
        deadZone = MathF.Abs(deadZone);
        _baseRect = transform as RectTransform;
        background = transform.Find(BackgroundName) as RectTransform;
        handle = background?.Find(HandleName) as RectTransform;
        if (background is null || handle is null)
        {
            // A template without its stick would fail on the first touch; say which one, once, and stay off.
            ULogger.Error(0, "摇杆:【{0}】缺少子节点\"{1}\"，请检查！", transform.GetTransformPath(null, 0), background is null ? BackgroundName : BackgroundName + "/" + HandleName);
            return;
        }
        _canvas = GetComponentInParent<Canvas>();
        if (_canvas is null || _baseRect is null)
        {
            ULogger.Error(0, "摇杆:【{0}】不在Canvas中，请检查！", transform.GetTransformPath(null, 0));
            return;
        }
        _cam = _canvas.renderMode == RenderMode.ScreenSpaceCamera ? _canvas.worldCamera : null;
        background.pivot = new Vector2(0.5f, 0.5f);
        handle.anchorMin = new Vector2(0.5f, 0.5f);
        handle.anchorMax = new Vector2(0.5f, 0.5f);
        handle.pivot = new Vector2(0.5f, 0.5f);
        handle.anchoredPosition = Vector2.zero;
        fixedPosition = background.anchoredPosition;
        _usable = true;
        SetMode(joystickType);
    }

    /// <summary>Sets the behaviour: a fixed stick goes back to its place and shows, the others hide until the next press.</summary>
    public void SetMode(JoystickType type)
    {
        joystickType = type;
        if (background is null) return;
        if (type == JoystickType.Fixed)
        {
            background.anchoredPosition = fixedPosition;
            background.gameObject.SetActivate(true);
        }
        else
        {
            background.gameObject.SetActivate(false);
        }
    }

    /// <summary>The stick follows from the first pixel of a drag.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!_usable) return;
        EndKeySteeringForPointer();
        _pointerHeld = true;
        Press(eventData.position, fromPointer: true);
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_usable || !_pointerHeld) return;
        Vector2 centre = RectTransformUtility.WorldToScreenPoint(_cam, background!.position);
        Vector2 radius = background.rect.size * 0.5f;
        float scale = _canvas!.scaleFactor;
        float rx = radius.x * scale, ry = radius.y * scale;
        // A background without size has no radius to measure the pull by: no input rather than a NaN direction.
        Vector2 raw = rx > 0f && ry > 0f && float.IsFinite(rx) && float.IsFinite(ry)
            ? new Vector2((eventData.position.x - centre.x) / rx, (eventData.position.y - centre.y) / ry)
            : Vector2.zero;
        ApplyInput(raw, radius);
        _onPointDragEvent?.Invoke(Direction2D);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!_usable || !_pointerHeld) return;
        _pointerHeld = false;
        Release();
    }

    /// <summary>The press: a floating or dynamic stick moves under the press point and shows; listeners hear the direction before it.</summary>
    private void Press(Vector2 screenPoint, bool fromPointer)
    {
        _isJoysticked = true;
        if (joystickType != JoystickType.Fixed)
        {
            background!.anchoredPosition = fromPointer ? ScreenPointToAnchoredPosition(screenPoint) : fixedPosition;
            background.gameObject.SetActivate(true);
        }
        _onPointDownEvent?.Invoke(Direction2D);
    }

    private void Release()
    {
        if (joystickType != JoystickType.Fixed) background!.gameObject.SetActivate(false);
        _input = Vector2.zero;
        handle!.anchoredPosition = Vector2.zero;
        _isJoysticked = false;
        _onPointUpEvent?.Invoke(Direction2D);
    }

    /// <summary>Axes, the dynamic follow, the dead zone and the unit circle, then the handle.</summary>
    private void ApplyInput(Vector2 raw, Vector2 radius)
    {
        if (axisOptions == AxisOptions.Horizontal) raw.y = 0f;
        else if (axisOptions == AxisOptions.Vertical) raw.x = 0f;
        float m = raw.magnitude;
        Vector2 n = raw.normalized;
        if (joystickType == JoystickType.Dynamic && m > moveThreshold)
        {
            Vector2 follow = n * (m - moveThreshold);
            background!.anchoredPosition += new Vector2(follow.x * radius.x, follow.y * radius.y);
        }
        if (m <= deadZone) raw = Vector2.zero;
        else if (m > 1f) raw = n;
        _input = raw;
        handle!.anchoredPosition = new Vector2(_input.x * radius.x * handleRange, _input.y * radius.y * handleRange);
    }

    /// <summary>The press point in the background's anchored position within the touch area; (0, 0) when it cannot be projected.</summary>
    private Vector2 ScreenPointToAnchoredPosition(Vector2 screenPoint)
    {
        Vector2 local = RectTransformUtility.ScreenPointToLocalPointInRectangle(_baseRect!, screenPoint, _cam, out Vector2 p) ? p : Vector2.zero;
        Vector2 size = _baseRect!.rect.size;
        Vector2 pivotOffset = Vector2.Scale(_baseRect.pivot, size);
        return local - Vector2.Scale(background!.anchorMax, size) + pivotOffset;
    }

    /// <summary>
    /// One axis value snapped to -1, 0 or 1. With both axes in use the stick's angle from straight up decides:
    /// sideways values count only outside 22.5° of vertical, vertical values only outside 22.5° of horizontal.
    /// </summary>
    private float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f) return 0f;
        if (axisOptions != AxisOptions.Both) return value > 0f ? 1f : -1f;
        float angle = AngleFromUp(_input);
        if (snapAxis == AxisOptions.Horizontal)
        {
            if (angle < 22.5f || angle > 157.5f) return 0f;
            return value > 0f ? 1f : -1f;
        }
        if (angle > 67.5f && angle < 112.5f) return 0f;
        return value > 0f ? 1f : -1f;
    }

    private static float AngleFromUp(Vector2 v)
    {
        float denominator = MathF.Sqrt(v.sqrMagnitude * 1f);
        if (denominator < 1e-15f) return 0f;
        float dot = Mathf.Clamp(v.y / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }
}
