using Engine;

namespace Desktop;

/// <summary>
/// Turns what one event poll saw of each key and mouse button into what the engine gets for the next frame. The
/// window reports a button as held or not at the moment of the poll, so a press and its release that both fall between
/// two polls (a tap on a trackpad, a quick key tap on a slow frame) would never show. Told that a press came since the
/// last poll, the button is reported held for one frame (and released the next, unless it is still down), so the game
/// still sees the click.
/// </summary>
internal sealed class PolledButtons
{
    private readonly bool[] _reported = new bool[(int)KeyCode.Count];

    /// <summary>
    /// Reports <paramref name="key"/> for the next frame: <paramref name="down"/> is whether the poll found it held,
    /// <paramref name="pressed"/> whether a press of it came since the previous poll.
    /// </summary>
    /// <returns>Whether the key is reported held.</returns>
    public bool Report(InputState input, KeyCode key, bool down, bool pressed)
    {
        int i = (int)key;
        // A press already shown held has nothing more to show; only a press that never showed turns into a frame held.
        bool held = down || (pressed && !_reported[i]);
        _reported[i] = held;
        input.SetKey(key, held);
        return held;
    }
}
