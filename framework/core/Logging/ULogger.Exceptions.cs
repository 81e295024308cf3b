using System.Text;

namespace Tessara;

public static partial class ULogger
{
    /// <summary>Logs the exception with its chain of inner exceptions as one error entry.</summary>
    public static void Error(int authorId, Exception exception)
    {
        if (!Enabled(LogLevel.ERROR)) return;
        Emit(LogLevel.ERROR, authorId, ColorOf(LogLevel.ERROR), exception, static (b, e) => AppendDump(b, e));
    }

    /// <summary>Logs <paramref name="format"/> with {0} replaced by the exception dump.</summary>
    public static void Error(int authorId, string format, Exception exception)
    {
        if (!Enabled(LogLevel.ERROR)) return;
        string dump = Dump(exception);
        Typed1(LogLevel.ERROR, authorId, format, dump);
    }

    /// <summary>{0} = <paramref name="p1"/>, {1} = the exception dump.</summary>
    public static void Error(int authorId, string format, string? p1, Exception exception)
    {
        if (!Enabled(LogLevel.ERROR)) return;
        string dump = Dump(exception);
        Typed2(LogLevel.ERROR, authorId, format, p1, dump);
    }

    /// <summary>{0}, {1} = the texts, {2} = the exception dump.</summary>
    public static void Error(int authorId, string format, string? p1, string? p2, Exception exception)
    {
        if (!Enabled(LogLevel.ERROR)) return;
        string dump = Dump(exception);
        Typed3(LogLevel.ERROR, authorId, format, p1, p2, dump);
    }

    /// <summary>{0} to {2} = the texts, {3} = the exception dump.</summary>
    public static void Error(int authorId, string format, string? p1, string? p2, string? p3, Exception exception)
    {
        if (!Enabled(LogLevel.ERROR)) return;
        string dump = Dump(exception);
        Formatted(LogLevel.ERROR, authorId, ColorOf(LogLevel.ERROR), format, new object?[] { p1, p2, p3, dump });
    }

    /// <summary>The dump text alone: the outer exception, then each inner one down the chain, with no separator between.</summary>
    public static string Dump(Exception exception)
    {
        var sb = new StringBuilder(256);
        AppendDump(sb, exception);
        return sb.ToString();
    }

    private static void AppendDump(StringBuilder b, Exception exception)
    {
        b.AppendFormat("{0} output:\n{1}\n{2}", exception.GetType().FullName, exception.Message ?? string.Empty, exception.StackTrace ?? string.Empty);
        Exception holder = exception;
        for (Exception? inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            b.AppendFormat("{0} internal {1} output:\n{2}\n{3}", holder.GetType().FullName, inner.GetType().FullName, inner.Message ?? string.Empty, inner.StackTrace ?? string.Empty);
            holder = inner;
        }
    }
}
