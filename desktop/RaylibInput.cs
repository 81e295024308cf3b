using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Reads Raylib's keyboard and mouse into the engine's input state once per frame. A key or button pressed and
/// released between two polls still reaches the game as one frame held: key presses come from the window's queue of
/// pressed keys, mouse presses from the display's raw button events where the display offers them.
/// </summary>
/// <remarks>Main thread only; dispose it before the window closes.</remarks>
public sealed class RaylibInput : IDisposable
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();
    private static readonly (KeyCode Key, MouseButton Raylib, int X11)[] Buttons =
    {
        (KeyCode.Mouse0, MouseButton.Left, 1), (KeyCode.Mouse1, MouseButton.Right, 3), (KeyCode.Mouse2, MouseButton.Middle, 2),
    };

    private readonly PolledButtons _buttons = new();
    private readonly bool[] _keyPressed = new bool[Keys.Length];
    private readonly Dictionary<int, int> _keyIndex = new(Keys.Length);
    private readonly X11RawButtons? _raw;

    public RaylibInput()
    {
        for (int i = 0; i < Keys.Length; i++) _keyIndex[(int)Keys[i].Raylib] = i;
        _raw = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? X11RawButtons.TryOpen() : null;
        if (_raw is null) EngineLog.Info("input: no raw button events on this display; a click inside one frame may be missed.");
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
        };
        for (int i = 0; i <= 9; i++) table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return table.ToArray();
    }

    /// <summary>Reads this poll's keys, buttons, pointer, wheel and typed characters into <paramref name="input"/>.</summary>
    public void Poll(InputState input, int screenHeight)
    {
        Array.Clear(_keyPressed);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (_keyIndex.TryGetValue(k, out int i)) _keyPressed[i] = true;
        }
        for (int i = 0; i < Keys.Length; i++) _buttons.Report(input, Keys[i].Key, Raylib.IsKeyDown(Keys[i].Raylib), _keyPressed[i]);
        _raw?.Poll();
        // Raw presses come from any window of the display: they count only while this one has the focus and the pointer.
        bool ours = _raw is not null && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        foreach ((KeyCode key, MouseButton button, int x11) in Buttons)
        {
            bool pressed = Raylib.IsMouseButtonPressed(button) || (ours && _raw!.WasPressed(x11));
            _buttons.Report(input, key, Raylib.IsMouseButtonDown(button), pressed);
        }
        System.Numerics.Vector2 p = Raylib.GetMousePosition();
        // Raylib counts from the top-left corner; the engine's screen space starts bottom-left with y up.
        input.SetPointer(new Vector2(p.X, screenHeight - p.Y));
        System.Numerics.Vector2 wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f) input.AddScroll(new Vector2(wheel.X, wheel.Y));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // A character beyond the basic plane arrives as one code point and goes on as its surrogate pair.
            if (c <= char.MaxValue) input.AddTypedChar((char)c);
            else if (c <= 0x10FFFF)
            {
                input.AddTypedChar(char.ConvertFromUtf32(c)[0]);
                input.AddTypedChar(char.ConvertFromUtf32(c)[1]);
            }
        }
    }

    public void Dispose() => _raw?.Dispose();
}
