using System.Reflection;

namespace Tessara;

/// <summary>Why a template's instance could not be built, as a log line can say it.</summary>
internal static class InstanceFailure
{
    /// <summary>The message of the failure, or of the failure inside a field setter that reflection wrapped.</summary>
    public static string Reason(Exception e)
    {
        while (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        return e.Message;
    }
}
