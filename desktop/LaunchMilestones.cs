using System.Diagnostics;
using System.Globalization;
using Engine;
using Tessara;

namespace Desktop;

/// <summary>
/// Logs how long after the process started the launch screen was first drawn, and when it ended with the longest
/// frame of work on the way (the engine step and the drawing) and which frame that was. With stall hunting on (the
/// debug log level), every launch frame whose work took longer than two frame budgets is logged too, with the
/// collections it ran and the tree of what ran in it, so a stall is named rather than guessed at.
/// </summary>
public sealed class LaunchMilestones
{
    /// <summary>Two frames of a 60 Hz display: a launch frame that takes longer shows as a stall.</summary>
    public const double StallSeconds = 2.0 / 60.0;

    private readonly bool _namesStalls;
    private bool _firstDrawn;
    private bool _ended;
    private double _longest;
    private int _longestFrame;
    private int _frames;
    private int _stalls;
    private readonly int[] _collections = new int[3];
    private TimeSpan _paused;

    /// <param name="namesStalls">Whether frames over two budgets are logged with what ran in them.</param>
    public LaunchMilestones(bool namesStalls = false)
    {
        _namesStalls = namesStalls;
        if (!namesStalls) return;
        WorkProbe.Start(new WallClock());
        TakeCollections(out _, out _, out _, out _);
    }

    /// <summary>Whether the launch screen has been drawn.</summary>
    public bool FirstDrawn => _firstDrawn;

    /// <param name="workSeconds">The work of the frame just shown.</param>
    /// <param name="stepSeconds">The engine step's share of it.</param>
    public void AfterFrame(double workSeconds = 0, double stepSeconds = 0)
    {
        if (_ended) return;
        _frames++;
        if (workSeconds > _longest)
        {
            _longest = workSeconds;
            _longestFrame = _frames;
        }
        if (_namesStalls) NameStall(workSeconds, stepSeconds);
        if (!_firstDrawn && Launch.View is { ViewRoot.activeInHierarchy: true })
        {
            _firstDrawn = true;
            EngineLog.Info($"launch: first frame drawn {SinceStart():F2} s after the process started");
        }
        if (Launch.IsFinished)
        {
            _ended = true;
            string stalls = _namesStalls ? $"; {_stalls} frames took longer than {StallSeconds * 1000.0:F1} ms" : "";
            EngineLog.Info($"launch: finished {SinceStart():F2} s after the process started, {_frames} frames; the longest took {_longest * 1000.0:F1} ms of work (frame {_longestFrame}){stalls}");
            if (_namesStalls) WorkProbe.Stop();
        }
    }

    private void NameStall(double workSeconds, double stepSeconds)
    {
        TakeCollections(out int gen0, out int gen1, out int gen2, out double pausedMs);
        if (workSeconds > StallSeconds)
        {
            _stalls++;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"launch: frame {_frames} took {workSeconds * 1000.0:F1} ms of work (the step {stepSeconds * 1000.0:F1} ms; collections gen0 {gen0}, gen1 {gen1}, gen2 {gen2}, paused {pausedMs:F1} ms):\n{WorkProbe.Describe(minSeconds: 0.001, maxDepth: 12, maxLines: 40)}\n  most time by kind: {WorkProbe.DescribeTotals()}"));
        }
        WorkProbe.Clear();
    }

    /// <summary>The collections and the time the collector paused the program since the last call.</summary>
    private void TakeCollections(out int gen0, out int gen1, out int gen2, out double pausedMs)
    {
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        // A gen2 collection counts in gen1 and gen0 too: each generation is reported on its own.
        gen2 = c2 - _collections[2];
        gen1 = c1 - _collections[1] - gen2;
        gen0 = c0 - _collections[0] - (c1 - _collections[1]);
        _collections[0] = c0;
        _collections[1] = c1;
        _collections[2] = c2;
        TimeSpan paused = GC.GetTotalPauseDuration();
        pausedMs = (paused - _paused).TotalMilliseconds;
        _paused = paused;
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}
