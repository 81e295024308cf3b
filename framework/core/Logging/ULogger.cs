using System.Text;
using Engine;

namespace Tessara;

/// <summary>
/// The one logging facade of the framework and the game. Every call names its author and produces at most one entry
/// in the engine's log, holding the formatted text alone. A level below <see cref="LogLv"/> costs one comparison.
/// </summary>
/// <remarks>
/// Safe from any thread. The main thread writes into its own buffer only when the debug settings name it; every
/// other thread shares one buffer under a lock held for the whole call, so entries never mix.
/// </remarks>
public static partial class ULogger
{
    public enum LogLevel : int
    {
        NONE = 0,
        ERROR = 1,
        WARN = 2,
        LOG = 3,
        DEBUG = 4,
    }

    private static readonly StringBuilder _mainThreadBuilder = new(1024);
    private static readonly StringBuilder _subThreadBuilder = new(1024);
    private static readonly object CreateLock = new();
    private static volatile int _created;
    private static LogLevel _logLv = LogLevel.ERROR;

    /// <summary>The current level. Any integer is accepted: 4 or more enables everything, 0 or less nothing.</summary>
    /// <remarks>
    /// Reading or writing it counts as the logger's first use, like any logging call: a level set before the first
    /// entry must not be overwritten by the start-up level a moment later.
    /// </remarks>
    public static LogLevel LogLv
    {
        get { EnsureCreated(); return _logLv; }
        set { EnsureCreated(); _logLv = value; }
    }

    /// <summary>Colour texts per level; handed to <see cref="HandleLog"/>, which does not apply them.</summary>
    public static readonly IReadOnlyDictionary<LogLevel, string> LogDefaultColor = new Dictionary<LogLevel, string>
    {
        [LogLevel.DEBUG] = "#878787FF",
        [LogLevel.LOG] = "#FFFFFFFF",
        [LogLevel.WARN] = "#FFA500FF",
        [LogLevel.ERROR] = "#FF3030FF",
    };

    /// <summary>Display name and colour per author number.</summary>
    public static readonly IReadOnlyDictionary<int, (string Name, string Color)> LogAuthorColor = new Dictionary<int, (string, string)>
    {
        [0] = ("Framework", "#00FFFFFF"),
        [1] = ("Game", "#EE7621FF"),
        [2] = ("Tools", "#A6A6A6FF"),
    };

    /// <summary>The calling thread's buffer: the main one when the debug settings name this thread, else the shared one.</summary>
    public static StringBuilder Builder
    {
        get
        {
            // While the debug settings themselves load, their slot answers null and the shared buffer serves.
            DebugSetting? ds = DebugSetting.Instance;
            return ds is not null && ds.MainThreadID == Environment.CurrentManagedThreadId ? _mainThreadBuilder : _subThreadBuilder;
        }
    }

    /// <summary>Builds the static state once. The settings load may log through this class while it runs.</summary>
    private static void EnsureCreated()
    {
        if (_created != 0) return;
        lock (CreateLock)
        {
            if (_created != 0) return;
            // The settings' own level never decides the start: the level is forced to ERROR, and the developer
            // console raises it. Setting it before the settings load lets a broken settings file be reported.
            _logLv = LogLevel.ERROR;
            _created = 1;
        }
        // Read outside the lock, so that a thread loading the settings and logging cannot deadlock against us.
        _ = DebugSetting.Instance;
    }

    /// <summary>Forgets the created state and the level, so that the next call reads the debug settings again.</summary>
    internal static void ResetForNewWorld()
    {
        lock (CreateLock) _created = 0;
        _logLv = LogLevel.ERROR;
    }

    /// <summary>Turns a filled buffer into the entry text: the text unchanged; colour and author are not applied.</summary>
    public static string HandleLog(StringBuilder builder, string colorString, int author) => builder.ToString();

    private static bool Enabled(LogLevel level)
    {
        EnsureCreated();
        return (int)_logLv >= (int)level;
    }

    private static LogKind KindOf(LogLevel level) => level switch
    {
        LogLevel.ERROR => LogKind.Error,
        LogLevel.WARN => LogKind.Warning,
        _ => LogKind.Info,
    };

    private static string ColorOf(LogLevel level) => LogDefaultColor.TryGetValue(level, out string? c) ? c : "#FFFFFFFF";

    /// <summary>Runs one entry: take the buffer (locking the shared one), fill it, log it, clear it on every path.</summary>
    private static void Emit<TState>(LogLevel level, int author, string colour, TState state, Action<StringBuilder, TState> fill)
    {
        StringBuilder b = Builder;
        bool shared = ReferenceEquals(b, _subThreadBuilder);
        if (shared) Monitor.Enter(b);
        try
        {
            b.Clear();
            fill(b, state);
            EngineLog.Write(KindOf(level), HandleLog(b, colour, author));
        }
        finally
        {
            b.Clear();
            if (shared) Monitor.Exit(b);
        }
    }

    private static void Plain(LogLevel level, int author, string? content) =>
        Emit(level, author, ColorOf(level), content, static (b, c) => b.Append(c));

    private static void Formatted(LogLevel level, int author, string colour, string? format, object?[]? args)
    {
        if (args is null || args.Length == 0)
        {
            Emit(level, author, colour, format, static (b, f) => b.Append(f));
            return;
        }
        Emit(level, author, colour, (format ?? string.Empty, args), static (b, s) => b.AppendFormat(s.Item1, s.args));
    }

    private static void Typed1<T1>(LogLevel level, int author, string format, T1 p1) =>
        Emit(level, author, ColorOf(level), (format, p1), static (b, s) => b.AppendFormat(s.format, s.p1));

    private static void Typed2<T1, T2>(LogLevel level, int author, string format, T1 p1, T2 p2) =>
        Emit(level, author, ColorOf(level), (format, p1, p2), static (b, s) => b.AppendFormat(s.format, s.p1, s.p2));

    private static void Typed3<T1, T2, T3>(LogLevel level, int author, string format, T1 p1, T2 p2, T3 p3) =>
        Emit(level, author, ColorOf(level), (format, p1, p2, p3), static (b, s) => b.AppendFormat(s.format, s.p1, s.p2, s.p3));

    // ---- DEBUG ----
    public static void Dbg(int authorId, string? content) { if (Enabled(LogLevel.DEBUG)) Plain(LogLevel.DEBUG, authorId, content); }
    public static void Dbg(int authorId, string format, params object?[]? args) { if (Enabled(LogLevel.DEBUG)) Formatted(LogLevel.DEBUG, authorId, ColorOf(LogLevel.DEBUG), format, args); }
    public static void Dbg<T1>(int authorId, string format, T1 p1) { if (Enabled(LogLevel.DEBUG)) Typed1(LogLevel.DEBUG, authorId, format, p1); }
    public static void Dbg<T1, T2>(int authorId, string format, T1 p1, T2 p2) { if (Enabled(LogLevel.DEBUG)) Typed2(LogLevel.DEBUG, authorId, format, p1, p2); }
    public static void Dbg<T1, T2, T3>(int authorId, string format, T1 p1, T2 p2, T3 p3) { if (Enabled(LogLevel.DEBUG)) Typed3(LogLevel.DEBUG, authorId, format, p1, p2, p3); }

    // ---- LOG ----
    public static void Log(int authorId, string? content) { if (Enabled(LogLevel.LOG)) Plain(LogLevel.LOG, authorId, content); }
    public static void Log(int authorId, string format, params object?[]? args) { if (Enabled(LogLevel.LOG)) Formatted(LogLevel.LOG, authorId, ColorOf(LogLevel.LOG), format, args); }
    public static void Log<T1>(int authorId, string format, T1 p1) { if (Enabled(LogLevel.LOG)) Typed1(LogLevel.LOG, authorId, format, p1); }
    public static void Log<T1, T2>(int authorId, string format, T1 p1, T2 p2) { if (Enabled(LogLevel.LOG)) Typed2(LogLevel.LOG, authorId, format, p1, p2); }

    // ---- WARN ----
    public static void Warn(int authorId, string? content) { if (Enabled(LogLevel.WARN)) Plain(LogLevel.WARN, authorId, content); }
    public static void Warn(int authorId, string format, params object?[]? args) { if (Enabled(LogLevel.WARN)) Formatted(LogLevel.WARN, authorId, ColorOf(LogLevel.WARN), format, args); }
    public static void Warn<T1>(int authorId, string format, T1 p1) { if (Enabled(LogLevel.WARN)) Typed1(LogLevel.WARN, authorId, format, p1); }
    public static void Warn<T1, T2>(int authorId, string format, T1 p1, T2 p2) { if (Enabled(LogLevel.WARN)) Typed2(LogLevel.WARN, authorId, format, p1, p2); }

    // ---- ERROR ----
    public static void Error(int authorId, string? content) { if (Enabled(LogLevel.ERROR)) Plain(LogLevel.ERROR, authorId, content); }
    public static void Error(int authorId, string format, params object?[]? args) { if (Enabled(LogLevel.ERROR)) Formatted(LogLevel.ERROR, authorId, ColorOf(LogLevel.ERROR), format, args); }

    // An exception caught as its own type (catch (IOException e)) binds to these typed forms rather than to the dump
    // forms, which take Exception; it is dumped all the same, so no call site logs a bare ToString by accident.
    public static void Error<T1>(int authorId, string format, T1 p1)
    {
        if (!Enabled(LogLevel.ERROR)) return;
        if (p1 is Exception e) Typed1(LogLevel.ERROR, authorId, format, Dump(e));
        else Typed1(LogLevel.ERROR, authorId, format, p1);
    }

    public static void Error<T1, T2>(int authorId, string format, T1 p1, T2 p2)
    {
        if (!Enabled(LogLevel.ERROR)) return;
        if (p2 is Exception e) Typed2(LogLevel.ERROR, authorId, format, p1, Dump(e));
        else Typed2(LogLevel.ERROR, authorId, format, p1, p2);
    }
}
