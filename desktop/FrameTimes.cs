using System.Diagnostics;
using Engine;

namespace Desktop;

/// <summary>
/// Keeps the times of the last frames of the window, and logs at the end how many frames a second they ran at and
/// how long the engine step and the drawing took and what they allocated, so a run under a virtual display reports its real speed.
/// </summary>
public sealed class FrameTimes
{
    private const int Window = 300;
    private readonly long[] _frameEnds = new long[Window];
    private readonly long[] _work = new long[Window];
    private readonly long[] _allocated = new long[Window];
    private readonly long[] _step = new long[Window];
    private int _count;
    private long _workStart;
    private long _allocStart;

    /// <summary>Seconds of the last finished frame's work (polling, step and drawing).</summary>
    public double LastWorkSeconds => _count == 0 ? 0 : _work[(_count - 1) % Window] / (double)Stopwatch.Frequency;

    /// <summary>Seconds of the last finished frame's engine step.</summary>
    public double LastStepSeconds => _count == 0 ? 0 : _step[(_count - 1) % Window] / (double)Stopwatch.Frequency;

    /// <summary>Seconds of the engine step of the frame being drawn (after <see cref="EndStep"/>).</summary>
    public double StepSeconds => _step[_count % Window] / (double)Stopwatch.Frequency;

    /// <summary>Bytes the main thread allocated during the last finished frame's work.</summary>
    public long LastAllocated => _count == 0 ? 0 : _allocated[(_count - 1) % Window];

    /// <summary>The frame's own work begins: polling, the engine step and drawing.</summary>
    public void BeginWork()
    {
        _workStart = Stopwatch.GetTimestamp();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The engine step is done; the drawing follows.</summary>
    public void EndStep() => _step[_count % Window] = Stopwatch.GetTimestamp() - _workStart;

    /// <summary>The frame's work is done (before the wait for the display).</summary>
    public void EndWork()
    {
        _work[_count % Window] = Stopwatch.GetTimestamp() - _workStart;
        _allocated[_count % Window] = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
    }

    /// <summary>The frame has been shown.</summary>
    public void EndFrame()
    {
        _frameEnds[_count % Window] = Stopwatch.GetTimestamp();
        _count++;
    }

    /// <summary>Logs the rate of the last frames (up to 300) and their mean work time.</summary>
    public void Report()
    {
        int n = Math.Min(_count, Window);
        if (n < 2) return;
        long first = _frameEnds[(_count - n) % Window], last = _frameEnds[(_count - 1) % Window];
        double seconds = (last - first) / (double)Stopwatch.Frequency;
        double work = 0, bytes = 0, step = 0;
        for (int i = 0; i < n; i++)
        {
            work += _work[(_count - n + i) % Window];
            step += _step[(_count - n + i) % Window];
            bytes += _allocated[(_count - n + i) % Window];
        }
        work = work / n / Stopwatch.Frequency * 1000.0;
        step = step / n / Stopwatch.Frequency * 1000.0;
        EngineLog.Info($"window: the last {n} frames ran at {(n - 1) / seconds:F1} frames a second; step and drawing took {work:F2} ms (the step {step:F2} ms) and allocated {bytes / n:F0} bytes a frame");
    }
}
