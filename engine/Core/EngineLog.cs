namespace Engine;

/// <summary>The three kinds of entries in the engine's log.</summary>
public enum LogKind
{
    Info,
    Warning,
    Error,
}

/// <summary>A destination for engine log entries (standard error, a file, a test's capture).</summary>
public interface ILogSink
{
    /// <remarks>Called from any thread; implementations lock what they share.</remarks>
    void Write(LogKind kind, string text);
}

/// <summary>
/// The engine's log. Each entry is the bare text it was given: no time, level tag or colour is added, so readers and
/// tests see exactly what the caller wrote. Safe to call from any thread.
/// </summary>
public static class EngineLog
{
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();
    private static readonly object SinkLock = new();

    public static void AddSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            var next = new ILogSink[_sinks.Length + 1];
            _sinks.CopyTo(next, 0);
            next[^1] = sink;
            _sinks = next;
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            int i = Array.IndexOf(_sinks, sink);
            if (i < 0) return;
            var next = new ILogSink[_sinks.Length - 1];
            Array.Copy(_sinks, 0, next, 0, i);
            Array.Copy(_sinks, i + 1, next, i, _sinks.Length - i - 1);
            _sinks = next;
        }
    }

    public static void Info(string text) => Write(LogKind.Info, text);
    public static void Warning(string text) => Write(LogKind.Warning, text);
    public static void Error(string text) => Write(LogKind.Error, text);

    public static void Write(LogKind kind, string? text)
    {
        text ??= string.Empty;
        ILogSink[] sinks = Volatile.Read(ref _sinks);
        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i].Write(kind, text);
        }
    }
}

/// <summary>Keeps every entry in memory, for tests and for the headless host.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<(LogKind Kind, string Text)> _entries = new();

    public void Write(LogKind kind, string text)
    {
        lock (_entries) _entries.Add((kind, text));
    }

    public IReadOnlyList<(LogKind Kind, string Text)> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Errors => Of(LogKind.Error);
    public IReadOnlyList<string> Warnings => Of(LogKind.Warning);
    public IReadOnlyList<string> Infos => Of(LogKind.Info);

    public IReadOnlyList<string> Of(LogKind kind)
    {
        lock (_entries) return _entries.Where(e => e.Kind == kind).Select(e => e.Text).ToArray();
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
