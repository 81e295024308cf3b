using System.Diagnostics;
using Engine;
using Tessara;

namespace Desktop;

/// <summary>
/// Logs how long after the process started the launch screen was first drawn, and when it ended with the longest
/// frame of work on the way (the engine step and the drawing) and which frame that was.
/// </summary>
public sealed class LaunchMilestones
{
    private bool _firstDrawn;
    private bool _ended;
    private double _longest;
    private int _longestFrame;
    private int _frames;

    /// <param name="workSeconds">The work of the frame just shown.</param>
    public void AfterFrame(double workSeconds = 0)
    {
        if (_ended) return;
        _frames++;
        if (workSeconds > _longest)
        {
            _longest = workSeconds;
            _longestFrame = _frames;
        }
        if (!_firstDrawn && Launch.View is { ViewRoot.activeInHierarchy: true })
        {
            _firstDrawn = true;
            EngineLog.Info($"launch: first frame drawn {SinceStart():F2} s after the process started");
        }
        if (Launch.IsFinished)
        {
            _ended = true;
            EngineLog.Info($"launch: finished {SinceStart():F2} s after the process started, {_frames} frames; the longest took {_longest * 1000.0:F1} ms of work (frame {_longestFrame})");
        }
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}
