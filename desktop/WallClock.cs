using System.Diagnostics;
using Engine;

namespace Desktop;

/// <summary>The machine's clocks, handed to the engine by the window host.</summary>
public sealed class WallClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double RealSeconds => _watch.Elapsed.TotalSeconds;

    public DateTime LocalNow => DateTime.Now;
}
