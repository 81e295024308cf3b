using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>
/// A replay of frame-stamped pointer and key events read from a file (--input): before frame N runs, the events
/// stamped N are written into the world's input, in file order, as the window's own input would be. With a replay
/// the window's mouse and keyboard are not read, so a run replays the same input in the window and headless.
/// </summary>
/// <remarks>
/// The format, one event a line (blank lines, and comments from a "#" at the start or after a space, are ignored),
/// frames counted from 1:
/// <code>
/// FRAME move X Y            the pointer to window pixels, from the top-left corner
/// FRAME move @PATH          the pointer to the centre of the UI object at PATH ("/#UIRoot/..." as the dump writes it)
/// FRAME down [BUTTON]       press a mouse button: left (the default), right or middle
/// FRAME up [BUTTON]         release it
/// FRAME tap X Y | @PATH     move there and press the left button; it is released two frames later (a tap at a
///                           UI object that is not there when the tap comes presses nothing)
/// FRAME key NAME down|up    press or release a key (Escape, Space, Return, A ... Z, F1 ... F12, arrows ...)
/// FRAME scroll DX DY        turn the mouse wheel
/// </code>
/// </remarks>
public sealed class InputReplay
{
    private enum Kind
    {
        Move,
        Button,
        Key,
        Scroll,
    }

    private readonly record struct Entry(int Frame, int Line, Kind Kind, KeyCode Key, bool Down, float X, float Y, string? Path);

    private readonly Entry[] _entries;
    private readonly string _file;
    private readonly HashSet<int> _missedTaps = new();
    private int _next;

    private InputReplay(string file, List<Entry> entries)
    {
        _file = file;
        // A stable sort keeps the file's order within a frame.
        _entries = entries.OrderBy(e => e.Frame).ToArray();
    }

    /// <summary>How many events the file holds.</summary>
    public int Count => _entries.Length;

    /// <summary>How many have been written into the input so far.</summary>
    public int Applied => _next;

    /// <summary>Reads the file; throws <see cref="FormatException"/> naming the line of a mistake, or an I/O error.</summary>
    public static InputReplay Load(string file)
    {
        string[] lines = File.ReadAllLines(file);
        var entries = new List<Entry>();
        for (int i = 0; i < lines.Length; i++)
        {
            string text = StripComment(lines[i]);
            string[] w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            Parse(w, i + 1, entries);
        }
        return new InputReplay(file, entries);
    }

    /// <summary>The line without its comment: from a "#" that starts the line or follows a space (paths hold "/#UIRoot").</summary>
    private static string StripComment(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '#' && (i == 0 || char.IsWhiteSpace(text[i - 1]))) return text[..i];
        }
        return text;
    }

    private static void Parse(string[] w, int line, List<Entry> entries)
    {
        if (w.Length < 2 || !int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            throw Bad(line, "a line starts with the frame (1 or more) and the event");
        }
        switch (w[1])
        {
            case "move":
                entries.Add(Target(frame, line, w, 2));
                Expect(w, line, 3, "move X Y or move @PATH");
                break;
            case "tap":
                Expect(w, line, 3, "tap X Y or tap @PATH");
                Entry at = Target(frame, line, w, 2);
                entries.Add(at);
                // The press and release of a tap at an object carry its path: they are dropped when it is missing.
                entries.Add(new Entry(frame, line, Kind.Button, KeyCode.Mouse0, true, 0, 0, at.Path));
                entries.Add(new Entry(frame + 2, line, Kind.Button, KeyCode.Mouse0, false, 0, 0, at.Path));
                break;
            case "down":
            case "up":
                if (w.Length > 3) throw Bad(line, $"{w[1]} takes at most a button: left, right or middle");
                entries.Add(new Entry(frame, line, Kind.Button, Button(w.Length == 3 ? w[2] : "left", line), w[1] == "down", 0, 0, null));
                break;
            case "key":
                if (w.Length != 4 || (w[3] != "down" && w[3] != "up")) throw Bad(line, "key NAME down or key NAME up");
                if (!Enum.TryParse(w[2], ignoreCase: false, out KeyCode key) || key is KeyCode.None or KeyCode.Count || int.TryParse(w[2], out _))
                {
                    throw Bad(line, $"'{w[2]}' names no key");
                }
                entries.Add(new Entry(frame, line, Kind.Key, key, w[3] == "down", 0, 0, null));
                break;
            case "scroll":
                if (w.Length != 4) throw Bad(line, "scroll DX DY");
                entries.Add(new Entry(frame, line, Kind.Scroll, KeyCode.None, false, Number(w[2], line), Number(w[3], line), null));
                break;
            default:
                throw Bad(line, $"unknown event '{w[1]}' (move, down, up, tap, key, scroll)");
        }
    }

    private static Entry Target(int frame, int line, string[] w, int at)
    {
        if (w.Length > at && w[at].StartsWith('@'))
        {
            if (w.Length != at + 1 || w[at].Length < 2) throw Bad(line, "@PATH names one object, without spaces");
            return new Entry(frame, line, Kind.Move, KeyCode.None, false, 0, 0, w[at][1..]);
        }
        if (w.Length != at + 2) throw Bad(line, $"{w[1]} X Y or {w[1]} @PATH");
        return new Entry(frame, line, Kind.Move, KeyCode.None, false, Number(w[at], line), Number(w[at + 1], line), null);
    }

    private static void Expect(string[] w, int line, int minimum, string form)
    {
        if (w.Length < minimum) throw Bad(line, form);
    }

    private static float Number(string s, int line) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw Bad(line, $"'{s}' is not a number");

    private static KeyCode Button(string name, int line) => name switch
    {
        "left" => KeyCode.Mouse0,
        "right" => KeyCode.Mouse1,
        "middle" => KeyCode.Mouse2,
        _ => throw Bad(line, $"'{name}' is no mouse button (left, right or middle)"),
    };

    private static FormatException Bad(int line, string what) => new($"line {line}: {what}");

    /// <summary>Writes the events of the frame about to run (the world's frame count plus one) into its input.</summary>
    public void Apply(World world)
    {
        int frame = world.FrameCount + 1;
        InputState input = world.Input;
        while (_next < _entries.Length && _entries[_next].Frame <= frame)
        {
            Entry e = _entries[_next++];
            switch (e.Kind)
            {
                case Kind.Move:
                    if (ScreenPoint(world, e) is Vector2 p) input.SetPointer(p);
                    else _missedTaps.Add(e.Line);
                    break;
                case Kind.Button when e.Path is not null && _missedTaps.Contains(e.Line):
                    break;
                case Kind.Button:
                case Kind.Key:
                    input.SetKey(e.Key, e.Down);
                    break;
                case Kind.Scroll:
                    input.AddScroll(new Vector2(e.X, e.Y));
                    break;
            }
        }
    }

    /// <summary>The point in the engine's screen space (pixels, origin bottom-left), or none after a line saying why.</summary>
    private Vector2? ScreenPoint(World world, Entry e)
    {
        ScreenState screen = world.Screen;
        if (e.Path is null) return new Vector2(e.X, screen.Height - e.Y);
        GameObject? target = GameObject.Find(e.Path);
        if (target?.transform is not RectTransform rect)
        {
            EngineLog.Error($"--input {_file} line {e.Line}: at frame {e.Frame} there is no UI object at '{e.Path}'; the pointer stays where it is and a tap there presses nothing.");
            return null;
        }
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // The UI is drawn scaled to fit the window and centred; its own pixels are turned into the window's.
        float fit = screen.UiFit;
        float left = (screen.Width - screen.UiWidth * fit) / 2f, bottom = (screen.Height - screen.UiHeight * fit) / 2f;
        return new Vector2(left + (corners[0].x + corners[2].x) / 2f * fit, bottom + (corners[0].y + corners[2].y) / 2f * fit);
    }
}
