/*
 * Logs entries with a colour chosen by the caller instead of the level's default. The
 * engine-colour overloads convert the colour to hex text and hand over to the text-colour overload
 * of the same name, which writes through Formatted or Emit. The colour gets as far as HandleLog,
 * which returns the buffer text unchanged, so it does not show in the entry.
 */
using Engine;

namespace Tessara;

public static partial class ULogger
{
    // The engine-colour forms test their level and pass the colour on as text; the text-colour forms test no level
    // of their own, so a caller that already holds a colour text decides itself whether to log.

    public static void DbgWithColor(int authorId, Color color, string? content)
    {
        if (!Enabled(LogLevel.DEBUG)) return;
        // The empty array makes Formatted append the content without parsing it, so "{0}" is
        // logged as "{0}".
        DbgWithColor(authorId, SystemExtensions.ColorToHex(color), content ?? string.Empty, Array.Empty<object?>());
    }

    public static void DbgWithColor(int authorId, Color color, string format, params object?[]? args)
    {
        if (!Enabled(LogLevel.DEBUG)) return;
        DbgWithColor(authorId, SystemExtensions.ColorToHex(color), format, args);
    }

    public static void LogWithColor(int authorId, Color color, string format, params object?[]? args)
    {
        // LOG is 3, so with LogLv at WARN (2) this returns before the colour is converted.
        if (!Enabled(LogLevel.LOG)) return;
        LogWithColor(authorId, SystemExtensions.ColorToHex(color), format, args);
    }

    public static void WarnWithColor(int authorId, Color color, string format, params object?[]? args)
    {
        if (!Enabled(LogLevel.WARN)) return;
        WarnWithColor(authorId, SystemExtensions.ColorToHex(color), format, args);
    }

    public static void ErrorWithColor(int authorId, Color color, string format, params object?[]? args)
    {
        if (!Enabled(LogLevel.ERROR)) return;
        ErrorWithColor(authorId, SystemExtensions.ColorToHex(color), format, args);
    }

    public static void DbgWithColor<T1>(int authorId, Color color, string format, T1 p1) where T1 : class
    {
        if (!Enabled(LogLevel.DEBUG)) return;
        // Binds to the generic text-colour form, not the params one, so no argument array is
        // built.
        DbgWithColor(authorId, SystemExtensions.ColorToHex(color), format, p1);
    }

    public static void DbgWithColor<T1, T2>(int authorId, Color color, string format, T1 p1, T2 p2) where T1 : class where T2 : class
    {
        if (!Enabled(LogLevel.DEBUG)) return;
        DbgWithColor(authorId, SystemExtensions.ColorToHex(color), format, p1, p2);
    }

    public static void DbgWithColor(int authorId, string colorTex, string format, params object?[]? args)
    {
        // A direct call here skips Enabled, which otherwise starts the logger.
        EnsureCreated();
        Formatted(LogLevel.DEBUG, authorId, colorTex, format, args);
    }

    public static void DbgWithColor<T1>(int authorId, string colorTex, string format, T1 p1) where T1 : class
    {
        EnsureCreated();
        // The format is parsed even without placeholders, so a literal brace must be doubled; a
        // null p1 prints as nothing.
        Emit(LogLevel.DEBUG, authorId, colorTex, (format, p1), static (b, s) => b.AppendFormat(s.format, s.p1));
    }

    public static void DbgWithColor<T1, T2>(int authorId, string colorTex, string format, T1 p1, T2 p2) where T1 : class where T2 : class
    {
        EnsureCreated();
        Emit(LogLevel.DEBUG, authorId, colorTex, (format, p1, p2), static (b, s) => b.AppendFormat(s.format, s.p1, s.p2));
    }

    public static void LogWithColor(int authorId, string colorTex, string format, params object?[]? args)
    {
        EnsureCreated();
        // KindOf maps both LOG and DEBUG to LogKind.Info.
        Formatted(LogLevel.LOG, authorId, colorTex, format, args);
    }

    public static void WarnWithColor(int authorId, string colorTex, string format, params object?[]? args)
    {
        EnsureCreated();
        Formatted(LogLevel.WARN, authorId, colorTex, format, args);
    }

    public static void ErrorWithColor(int authorId, string colorTex, string format, params object?[]? args)
    {
        EnsureCreated();
        // With one argument, a format naming {1} throws to the caller; Emit still clears the
        // buffer and releases any lock it took.
        Formatted(LogLevel.ERROR, authorId, colorTex, format, args);
    }
}
