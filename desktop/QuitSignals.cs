using System.Runtime.InteropServices;
using Engine;

namespace Desktop;

/// <summary>
/// Turns SIGTERM and Ctrl+C (SIGINT) into the same orderly quit as closing the window: the running world is asked to
/// quit, the host finishes its frame and ends the run in order (objects disabled and destroyed, so the store is
/// saved; the dump and the frame report written), and the program exits with 0. A second signal while that runs
/// ends the process at once, as the signal normally would.
/// </summary>
/// <remarks>The handlers run on a thread of their own; they only set flags the main thread reads.</remarks>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _lock = new();
    private World? _world;

    private QuitSignals()
    {
    }

    /// <summary>The signal that asked for the quit ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Received { get; private set; }

    /// <summary>Starts listening; dispose to stop.</summary>
    public static QuitSignals Listen()
    {
        var s = new QuitSignals();
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                s._registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Without the signal there is only the window's close button.
            }
        }
        return s;
    }

    /// <summary>The world a signal asks to quit; a signal that came before it existed asks at once.</summary>
    public void Attach(World world)
    {
        lock (_lock)
        {
            _world = world;
            if (Received is not null) world.RequestQuit();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (_lock)
        {
            // A second signal: the orderly quit is not ending, so the process ends the signal's own way.
            if (Received is not null) return;
            context.Cancel = true;
            Received = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
            _world?.RequestQuit();
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
