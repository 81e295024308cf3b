using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The GL driver's own thread: Mesa's drivers can take the GL calls of the main thread into a queue and carry them
/// out on a thread of theirs, so the main thread only hands over the frame's draws. It is asked for through the
/// environment before the window's context is made, unless the user has set the variable either way.
/// </summary>
internal static partial class DriverThread
{
    /// <summary>The variable Mesa's drivers read when a context is made.</summary>
    public const string Variable = "mesa_glthread";

    /// <summary>Mesa's debugging switches; "silent" keeps it from announcing on the terminal that a variable set an option.</summary>
    public const string DebugVariable = "MESA_DEBUG";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Asks for the driver thread when <paramref name="wanted"/> and the user has not set <see cref="Variable"/>;
    /// true when the program set it. The native environment is written (the runtime's own copy is not what the
    /// driver reads), before the window exists.
    /// </summary>
    public static bool Request(bool wanted, Func<string, string?>? env = null, Func<string, string, bool>? set = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        set ??= SetNative;
        if (!wanted || env(Variable) is not null || !OperatingSystem.IsLinux()) return false;
        if (!set(Variable, "true")) return false;
        // The option set here is the program's own choice, not news for the person at the terminal; a debugging
        // setting of their own is left alone.
        if (env(DebugVariable) is null) set(DebugVariable, "silent");
        return true;
    }

    /// <summary>Sets the variable where native code reads it and in the runtime's copy; false when that fails.</summary>
    private static bool SetNative(string name, string value)
    {
        try
        {
            if (SetEnv(name, value, 0) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        Environment.SetEnvironmentVariable(name, value);
        return true;
    }
}
