using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The analytics service of this platform, kept on the device: every call appends one JSON line to
/// "analytics.jsonl" in the user's data folder, with the host clock's local time, the frame, the kind of call, the
/// channel given at start-up ("" until then) and the call's own fields. Events and pages are recorded whether or
/// not the service has been started. The file stays open between lines and every line goes out whole as it is
/// written, so a crash loses none. A line that cannot be written is dropped with one logged warning (the next line
/// tries the file afresh): analytics never reaches back into the game.
/// </summary>
/// <remarks>Main thread only (a lock keeps lines whole all the same).</remarks>
public static class AnalyticsService
{
    /// <summary>The file's name in <see cref="Application.persistentDataPath"/>.</summary>
    public const string FileName = "analytics.jsonl";

    private static readonly object Gate = new();
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly ArrayBufferWriter<byte> _line = new(1024);
    private static Utf8JsonWriter? _writer;
    private static FileStream? _file;
    private static string? _fileFolder;
    private static bool _warned;

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool Started { get; private set; }

    /// <summary>The channel given at start-up; "" before.</summary>
    public static string Channel { get; private set; } = string.Empty;

    /// <summary>Whether the app's background and foreground moves are tracked.</summary>
    public static bool BackgroundTracking { get; private set; }

    /// <summary>The file the lines go to.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Tracks the app's moves to the background and back.</summary>
    public static void EnableBackgroundTracking(bool enabled)
    {
        BackgroundTracking = enabled;
        Append("tracking", null, static (w, _) => w.WriteBoolean("enabled", BackgroundTracking), 0);
    }

    /// <summary>
    /// Starts the service under the app's key and the channel. The key identifies the app to a remote service and
    /// is not written down here; only whether one was given.
    /// </summary>
    public static void Init(string appKey, string channel, string? custom)
    {
        Channel = channel ?? string.Empty;
        Started = true;
        bool hasKey = !string.IsNullOrEmpty(appKey);
        Append("init", null, static (w, state) =>
        {
            w.WriteBoolean("appKey", state.hasKey);
            w.WriteString("custom", state.custom ?? string.Empty);
        }, (hasKey, custom));
    }

    /// <summary>A page view begins.</summary>
    public static void PageBegin(string pageName) => Append("pageBegin", pageName, static (_, _) => { }, 0);

    /// <summary>A page view ends.</summary>
    public static void PageEnd(string pageName) => Append("pageEnd", pageName, static (_, _) => { }, 0);

    /// <summary>One named event with its value and attributes (numbers stay numbers; none writes null).</summary>
    public static void Event(string eventId, double value, IReadOnlyDictionary<string, object?>? attributes)
    {
        Append("event", eventId, static (w, state) =>
        {
            w.WriteNumber("value", state.value);
            if (state.attributes is null)
            {
                w.WriteNull("attributes");
                return;
            }
            w.WriteStartObject("attributes");
            foreach (KeyValuePair<string, object?> a in state.attributes) WriteValue(w, a.Key, a.Value);
            w.WriteEndObject();
        }, (value, attributes));
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case uint u: w.WriteNumber(name, u); break;
            case long l: w.WriteNumber(name, l); break;
            case ulong ul: w.WriteNumber(name, ul); break;
            case float f when float.IsFinite(f): w.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
            case IFormattable f: w.WriteString(name, f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(name, value.ToString()); break;
        }
    }

    private static void Append<TState>(string kind, string? name, Action<Utf8JsonWriter, TState> fields, TState state)
    {
        lock (Gate)
        {
            _line.Clear();
            Utf8JsonWriter w = _writer ??= new Utf8JsonWriter(_line, WriterOptions);
            w.Reset(_line);
            w.WriteStartObject();
            World? world = World.Current;
            if (world is not null)
            {
                Span<char> time = stackalloc char[40];
                if (world.Clock.LocalNow.TryFormat(time, out int written, "yyyy-MM-ddTHH:mm:ss.fffK", CultureInfo.InvariantCulture))
                {
                    w.WriteString("time", time[..written]);
                }
                w.WriteNumber("frame", world.FrameCount);
            }
            w.WriteString("kind", kind);
            if (name is not null) w.WriteString("name", name);
            w.WriteString("channel", Channel);
            fields(w, state);
            w.WriteEndObject();
            w.Flush();
            _line.GetSpan(1)[0] = (byte)'\n';
            _line.Advance(1);
            try
            {
                FileStream file = OpenFile();
                // The stream keeps no buffer of its own: the whole line reaches the system in this one write, so a
                // crash of the program after it loses nothing.
                file.Write(_line.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFile();
                if (_warned) return;
                _warned = true;
                EngineLog.Warning($"Analytics lines cannot be written to '{FilePath}' ({e.Message}); they are dropped.");
            }
        }
    }

    /// <summary>The file of the current data folder, opened once for appending; another folder closes the old file first.</summary>
    private static FileStream OpenFile()
    {
        string folder = Application.persistentDataPath;
        if (_file is not null && ReferenceEquals(folder, _fileFolder)) return _file;
        CloseFile();
        string path = Path.Combine(folder, FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);
        _fileFolder = folder;
        return _file;
    }

    private static void CloseFile()
    {
        FileStream? file = _file;
        _file = null;
        _fileFolder = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // Every line went out when it was written: nothing is left to lose.
        }
    }

    /// <summary>Not started, no channel, the file closed: a new world starts the service again.</summary>
    internal static void ResetForNewWorld()
    {
        lock (Gate) CloseFile();
        Started = false;
        Channel = string.Empty;
        BackgroundTracking = false;
        _warned = false;
    }
}
