using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Names the work of a frame for a person hunting a stall: while it is switched on, the engine's loop, the asset
/// catalogue and the host mark what they run (a behaviour's update, a routine's step, an import, a scene's
/// instantiation, the drawing) and every piece that took at least <see cref="MinSeconds"/> is kept with its nesting, so
/// a frame that ran long can be described as the tree of what ran in it.
/// </summary>
/// <remarks>
/// Main thread only: marks from any other thread are ignored. Off by default, and then a mark costs one test of a
/// field. Times come from the clock the host hands to <see cref="Start"/>; under a manual clock every piece takes no
/// time and nothing is kept.
/// </remarks>
public static class WorkProbe
{
    /// <summary>One finished piece of work: what it was, what it worked on, when it started and how long it took.</summary>
    public readonly record struct Piece(string What, string? Detail, double Start, double Seconds, int Depth);

    private const int Capacity = 1024;
    private static readonly Dictionary<(string What, string? Detail), (double Seconds, int Count)> Totals = new();
    private static readonly Piece[] Pieces = new Piece[Capacity];
    private static IClock? _clock;
    private static int _thread;
    private static int _count;
    private static int _depth;
    private static int _dropped;

    /// <summary>Whether marks are being kept.</summary>
    public static bool Enabled => _clock is not null;

    /// <summary>Pieces shorter than this are not kept (default one millisecond).</summary>
    public static double MinSeconds { get; private set; } = 0.001;

    /// <summary>Switches marking on for the calling thread, timed by <paramref name="clock"/>.</summary>
    public static void Start(IClock clock, double minSeconds = 0.001)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _thread = Environment.CurrentManagedThreadId;
        MinSeconds = minSeconds;
        Clear();
    }

    /// <summary>Switches marking off and forgets what was kept.</summary>
    public static void Stop()
    {
        _clock = null;
        Clear();
    }

    /// <summary>Forgets the pieces kept so far: the host calls it when a frame begins.</summary>
    public static void Clear()
    {
        Totals.Clear();
        _count = 0;
        _dropped = 0;
        _depth = 0;
    }

    /// <summary>Marks the start of a piece of work; dispose the scope (a <c>using</c>) where it ends.</summary>
    /// <param name="what">A constant or a type's name: never a string built for the call.</param>
    /// <param name="detail">What it works on (an address, a scene's name), or null.</param>
    public static Scope Enter(string what, string? detail = null)
    {
        IClock? clock = _clock;
        if (clock is null || Environment.CurrentManagedThreadId != _thread) return default;
        _depth++;
        return new Scope(what, detail, clock.RealSeconds, _depth);
    }

    /// <summary>Marks the start of a piece of work on something of the given kind; its name is read only while marking.</summary>
    public static Scope Enter(string what, Type kind)
    {
        if (_clock is null) return default;
        // A nested type's own name ("Pass") says too little; its full name is kept by the runtime, so no string is built.
        return Enter(what, kind.IsNested ? kind.FullName : kind.Name);
    }

    /// <summary>Marks the start of a call of a callback, named by its method ("Type.Method"), read only while marking.</summary>
    public static Scope Enter(string what, Delegate callback)
    {
        if (_clock is null) return default;
        System.Reflection.MethodInfo m = callback.Method;
        return Enter(what, m.DeclaringType is { } t ? t.Name + "." + m.Name : m.Name);
    }

    /// <summary>An open piece of work; ending it keeps it when it was long enough.</summary>
    public readonly ref struct Scope
    {
        private readonly string? _what;
        private readonly string? _detail;
        private readonly double _start;
        private readonly int _depth;

        internal Scope(string what, string? detail, double start, int depth)
        {
            _what = what;
            _detail = detail;
            _start = start;
            _depth = depth;
        }

        public void Dispose()
        {
            IClock? clock = _clock;
            if (_what is null || clock is null) return;
            WorkProbe._depth = _depth - 1;
            double seconds = clock.RealSeconds - _start;
            // Every piece counts in the totals by kind, however short: many short pieces make a stall as well.
            Totals[(_what, _detail)] = Totals.TryGetValue((_what, _detail), out (double Seconds, int Count) t) ? (t.Seconds + seconds, t.Count + 1) : (seconds, 1);
            if (seconds < MinSeconds) return;
            if (_count == Capacity)
            {
                _dropped++;
                return;
            }
            Pieces[_count++] = new Piece(_what, _detail, _start, seconds, _depth);
        }
    }

    /// <summary>The pieces kept since the last <see cref="Clear"/>, in the order they ended.</summary>
    public static ReadOnlySpan<Piece> Kept => Pieces.AsSpan(0, _count);

    /// <summary>
    /// The kinds of work that took the most time since the last <see cref="Clear"/>, short pieces included, as one
    /// line ("awake PrimitiveMesh 41.0 ms (x512), ..."); a piece's time also counts in the pieces it ran inside.
    /// </summary>
    public static string DescribeTotals(int top = 8, double minSeconds = 0.002)
    {
        var list = new List<KeyValuePair<(string What, string? Detail), (double Seconds, int Count)>>(Totals);
        list.Sort(static (a, b) => b.Value.Seconds.CompareTo(a.Value.Seconds));
        var text = new StringBuilder();
        for (int i = 0; i < list.Count && i < top; i++)
        {
            ((string what, string? detail), (double seconds, int count)) = list[i];
            if (seconds < minSeconds) break;
            if (text.Length > 0) text.Append(", ");
            text.Append(what);
            if (detail is not null) text.Append(' ').Append(detail);
            text.Append(CultureInfo.InvariantCulture, $" {seconds * 1000.0:F1} ms (x{count})");
        }
        return text.ToString();
    }

    /// <summary>
    /// The pieces kept since the last <see cref="Clear"/> as indented lines, outermost first and in the order they
    /// started; neighbours with the same name, detail and depth are folded into one line with their count and total.
    /// Pieces below <paramref name="minSeconds"/> or deeper than <paramref name="maxDepth"/> are left out, and at most
    /// <paramref name="maxLines"/> lines are written.
    /// </summary>
    public static string Describe(double minSeconds = 0.002, int maxDepth = 6, int maxLines = 30)
    {
        Piece[] sorted = Pieces.AsSpan(0, _count).ToArray();
        // Started earlier first; a piece and the first of its children start at the same tick, the outer one first.
        Array.Sort(sorted, static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Depth.CompareTo(b.Depth));
        var lines = new List<(Piece Piece, double Total, int Count)>();
        foreach (Piece p in sorted)
        {
            if (p.Seconds < minSeconds || p.Depth > maxDepth) continue;
            if (lines.Count > 0 && lines[^1] is var (last, total, count) && last.Depth == p.Depth && last.What == p.What && last.Detail == p.Detail)
            {
                lines[^1] = (last, total + p.Seconds, count + 1);
                continue;
            }
            lines.Add((p, p.Seconds, 1));
        }
        var text = new StringBuilder();
        int written = 0;
        foreach ((Piece p, double total, int count) in lines)
        {
            if (written == maxLines)
            {
                text.Append(CultureInfo.InvariantCulture, $"  ... {lines.Count - written} more\n");
                break;
            }
            text.Append(' ', 2 * p.Depth);
            text.Append(CultureInfo.InvariantCulture, $"{total * 1000.0:F1} ms {p.What}");
            if (p.Detail is not null) text.Append(' ').Append(p.Detail);
            if (count > 1) text.Append(CultureInfo.InvariantCulture, $" (x{count})");
            text.Append('\n');
            written++;
        }
        if (_dropped > 0) text.Append(CultureInfo.InvariantCulture, $"  ({_dropped} more pieces were not kept)\n");
        return text.ToString().TrimEnd('\n');
    }
}
