using System.Diagnostics;
using Engine;
using Tessara;

namespace Desktop;

/// <summary>Logs how long after the process started the launch screen was first drawn, and when it ended.</summary>
public sealed class LaunchMilestones
{
    private bool _firstDrawn;
    private bool _ended;

    public void AfterFrame()
    {
        if (_ended) return;
        if (!_firstDrawn && Launch.View is { ViewRoot.activeInHierarchy: true })
        {
            _firstDrawn = true;
            EngineLog.Info($"launch: first frame drawn {SinceStart():F2} s after the process started");
        }
        if (Launch.IsFinished)
        {
            _ended = true;
            EngineLog.Info($"launch: finished {SinceStart():F2} s after the process started");
        }
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}
