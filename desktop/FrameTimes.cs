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
    private readonly long[] _driverWait = new long[Window];
    private long _issued;
    private long _stepStart;
    private int _count;
    private long _workStart;
    private long _allocStart;

    /// <summary>Seconds of the last finished frame's work (polling, step and drawing).</summary>
    public double LastWorkSeconds => _count == 0 ? 0 : _work[(_count - 1) % Window] / (double)Stopwatch.Frequency;

    /// <summary>Seconds from the frame before the last finished one was shown to the last one shown (0 before two).</summary>
    public double LastFrameSeconds => _count < 2 ? 0 : (_frameEnds[(_count - 1) % Window] - _frameEnds[(_count - 2) % Window]) / (double)Stopwatch.Frequency;

    /// <summary>Seconds of the last finished frame's engine step.</summary>
    public double LastStepSeconds => _count == 0 ? 0 : _step[(_count - 1) % Window] / (double)Stopwatch.Frequency;

    /// <summary>Seconds of the engine step of the frame being drawn (0 while its step has not run: it may run after the drawing).</summary>
    public double StepSeconds => _step[_count % Window] / (double)Stopwatch.Frequency;

    /// <summary>Seconds of the last finished frame's work spent waiting for the GL driver's thread to take the frame's calls.</summary>
    public double LastDriverWaitSeconds => _count == 0 ? 0 : _driverWait[(_count - 1) % Window] / (double)Stopwatch.Frequency;

    /// <summary>Bytes the main thread allocated during the last finished frame's work.</summary>
    public long LastAllocated => _count == 0 ? 0 : _allocated[(_count - 1) % Window];

    /// <summary>The frame's own work begins: polling, the engine step and drawing.</summary>
    public void BeginWork()
    {
        _workStart = _stepStart = Stopwatch.GetTimestamp();
        // A frame drawn from a step taken during the last one's wait has no step of its own.
        _step[_count % Window] = 0;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The engine step (with the input it reads) begins; without this call it begins with the work.</summary>
    public void BeginStep() => _stepStart = Stopwatch.GetTimestamp();

    /// <summary>The engine step is done.</summary>
    public void EndStep() => _step[_count % Window] = Stopwatch.GetTimestamp() - _stepStart;

    /// <summary>The frame's calls are all made; what follows until <see cref="EndWork"/> is the wait for the driver to take them.</summary>
    public void EndIssue() => _issued = Stopwatch.GetTimestamp();

    /// <summary>The frame's work is done (before the wait for the display).</summary>
    public void EndWork()
    {
        long now = Stopwatch.GetTimestamp();
        _work[_count % Window] = now - _workStart;
        _driverWait[_count % Window] = _issued > _workStart ? now - _issued : 0;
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
