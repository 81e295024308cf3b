namespace Engine;

/// <summary>
/// What the host read from the keyboard and the one pointer this frame. The host writes the held state before each
/// step; the world turns it into went-down and went-up edges at the start of the frame.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Count;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _heldLastFrame = new bool[KeyCount];
    private readonly bool[] _next = new bool[KeyCount];
    private readonly System.Text.StringBuilder _typedNext = new();
    private Vector2 _pointerNext;
    private Vector2 _scrollNext;

    /// <summary>The pointer in screen pixels, origin at the bottom-left corner, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>The host reports a key or mouse button as held (true) or released (false), for the next frame.</summary>
    public void SetKey(KeyCode key, bool held) => _next[(int)key] = held;

    /// <summary>The host reports the pointer position in screen pixels (origin bottom-left), for the next frame.</summary>
    public void SetPointer(Vector2 screenPosition) => _pointerNext = screenPosition;

    public void AddScroll(Vector2 delta) => _scrollNext += delta;

    public void AddTypedChar(char c) => _typedNext.Append(c);

    public void ReleaseAll() => Array.Clear(_next);

    internal void BeginFrame()
    {
        Array.Copy(_held, _heldLastFrame, KeyCount);
        Array.Copy(_next, _held, KeyCount);
        PointerDelta = _pointerNext - PointerPosition;
        PointerPosition = _pointerNext;
        ScrollDelta = _scrollNext;
        _scrollNext = Vector2.zero;
        TypedText = _typedNext.Length == 0 ? string.Empty : _typedNext.ToString();
        _typedNext.Clear();
    }

    public bool IsHeld(KeyCode key) => _held[(int)key];
    public bool WentDown(KeyCode key) => _held[(int)key] && !_heldLastFrame[(int)key];
    public bool WentUp(KeyCode key) => !_held[(int)key] && _heldLastFrame[(int)key];

    public bool AnyWentDown()
    {
        for (int i = 1; i < KeyCount; i++) if (_held[i] && !_heldLastFrame[i]) return true;
        return false;
    }
}

/// <summary>The running world's input, read the way scripts expect it.</summary>
public static class Input
{
    public static bool GetKey(KeyCode key) => World.Require().Input.IsHeld(key);
    public static bool GetKeyDown(KeyCode key) => World.Require().Input.WentDown(key);
    public static bool GetKeyUp(KeyCode key) => World.Require().Input.WentUp(key);
    public static bool anyKeyDown => World.Require().Input.AnyWentDown();

    /// <summary>Mouse button 0 is the primary button (the touch stand-in), 1 the secondary, 2 the middle.</summary>
    public static bool GetMouseButton(int button) => World.Require().Input.IsHeld(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => World.Require().Input.WentDown(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => World.Require().Input.WentUp(MouseKey(button));

    /// <summary>The pointer in screen pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition => World.Require().Input.PointerPosition;
    public static Vector2 mouseScrollDelta => World.Require().Input.ScrollDelta;
    public static string inputString => World.Require().Input.TypedText;

    /// <summary>The device's location service.</summary>
    public static LocationService location => World.Require().Location;

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => throw new ArgumentOutOfRangeException(nameof(button), "mouse buttons are 0, 1 and 2"),
    };
}
