using System.Diagnostics;
using Desktop;
using Engine;

namespace Desktop.Tests;

public class ProgramCopiesTests
{
    private const int States = 20;

    /// <summary>Only a copy's own progress lines count; the GL library's and the runtime's lines, cut or odd lines, and another build's count do not.</summary>
    [Theory]
    [InlineData("draw state prepared: 0 of 20", 0)]
    [InlineData("draw state prepared: 19 of 20", 19)]
    [InlineData("draw state prepared: 7 of 20  ", 7)]
    [InlineData("draw state prepared: 20 of 20", -1)]
    [InlineData("draw state prepared: 3 of 21", -1)]
    [InlineData("draw state prepared: -1 of 20", -1)]
    [InlineData("draw state prepared: 3 of", -1)]
    [InlineData("draw state prepared: 3", -1)]
    [InlineData("draw state prepared:  3 of 20", -1)]
    [InlineData("draw state prepared: x of 20", -1)]
    [InlineData("draw state prepared: 99999999999 of 20", -1)]
    [InlineData("WARNING: TEXTURE: Failed to load", -1)]
    [InlineData("  draw state prepared: 3 of 20", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Progress_lines_are_read_and_anything_else_is_passed_over(string? line, int index) =>
        Assert.Equal(index, ProgramCopies.ParseProgress(line, States));

    [Fact]
    public void A_copy_writes_lines_the_window_reads_back()
    {
        for (int k = 0; k < States; k++) Assert.Equal(k, ProgramCopies.ParseProgress(ProgramCopies.ProgressLine(k, States), States));
    }

    /// <summary>However many copies run, every state is built by exactly one of them.</summary>
    [Fact]
    public void The_copies_share_the_states_each_exactly_once()
    {
        for (int copies = 1; copies <= ProgramCopies.MaxCount; copies++)
        {
            for (int k = 0; k < DrawStates.All.Length; k++)
            {
                int owners = Enumerable.Range(0, copies).Count(c => ProgramCopies.InShare(k, c, copies));
                Assert.True(owners == 1, $"state {k} has {owners} copies of {copies}");
                Assert.True(ProgramCopies.InShare(k, ProgramCopies.CopyOf(k, copies), copies));
            }
        }
    }

    [Theory]
    [InlineData("0/1", 0, 1)]
    [InlineData("2/3", 2, 3)]
    [InlineData("7/8", 7, 8)]
    public void A_share_is_read(string value, int copy, int copies) =>
        Assert.Equal((copy, copies), DesktopOptions.Parse(new[] { ProgramCopies.Flag, value }).PrepareShare);

    [Theory]
    [InlineData("3/3")]
    [InlineData("0/0")]
    [InlineData("0/9")]
    [InlineData("-1/3")]
    [InlineData("1")]
    [InlineData("/3")]
    [InlineData("1/3/5")]
    [InlineData("a/b")]
    public void A_bad_share_is_refused(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { ProgramCopies.Flag, value }));
        Assert.Contains("a share such as 0/3", e.Message);
    }

    /// <summary>The window starts copies by default; headless runs, copies themselves and the flags that turn them off start none.</summary>
    [Theory]
    [InlineData(ProgramCopies.DefaultCount)]
    [InlineData(2, "--program-copies", "2")]
    [InlineData(0, "--program-copies", "0")]
    [InlineData(0, "--no-program-copy")]
    [InlineData(0, "--program-copies", "2", "--no-program-copy")]
    [InlineData(0, "--headless")]
    [InlineData(0, "--headless", "--program-copies", "3")]
    [InlineData(0, "--prepare-programs", "1/3")]
    [InlineData(0, "--prepare-programs", "0/1", "--program-copies", "2")]
    public void Copies_are_started_only_by_the_window(int expected, params string[] args)
    {
        DesktopOptions options = DesktopOptions.Parse(args);
        Assert.Equal(expected, ProgramCopies.CountFor(options));
        if (expected == 0) Assert.Null(ProgramCopies.Start(options));
    }

    [Theory]
    [InlineData("from 0 to 8", "--program-copies", "9")]
    [InlineData("from 0 to 8", "--program-copies", "-1")]
    [InlineData("needs a value", "--program-copies")]
    [InlineData("cannot be combined", "--headless", "--prepare-programs", "0/1")]
    public void Bad_copy_flags_are_refused(string expected, params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The copy is the same program run by the same host, its arguments given one by one (no shell reads them): the
    /// share and the flags that change what the GL builds, nothing else of the window's command line.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/dotnet/dotnet", "/opt/zoo/zoo-dash.dll", new[] { "--data-dir", "/tmp/x; rm -rf ~", "--frames", "5" }, new[] { "/opt/zoo/zoo-dash.dll", "--prepare-programs", "1/3" })]
    [InlineData("/opt/zoo/zoo-dash", "/opt/zoo/zoo-dash.dll", new[] { "--msaa" }, new[] { "--prepare-programs", "1/3", "--msaa" })]
    [InlineData("/usr/lib/dotnet/dotnet", "/home/a b/zoo-dash.dll", new[] { "--no-driver-thread", "--msaa", "--scene", "Zoo" }, new[] { "/home/a b/zoo-dash.dll", "--prepare-programs", "1/3", "--msaa", "--no-driver-thread" })]
    [InlineData("/opt/zoo/zoo-dash", null, new[] { "--gpu-skinning", "--seed", "4" }, new[] { "--prepare-programs", "1/3" })]
    public void The_copy_is_the_same_program_with_its_share_and_the_framebuffer_flags(string host, string? assembly, string[] windowArgs, string[] expected)
    {
        ProcessStartInfo start = ProgramCopies.StartInfo(host, assembly, DesktopOptions.Parse(windowArgs), 1, 3);
        Assert.Equal(host, start.FileName);
        Assert.Equal(expected, start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.False(start.UseShellExecute);
        Assert.True(start.RedirectStandardOutput && start.RedirectStandardError && start.RedirectStandardInput);
    }

    [Fact]
    public void The_runtime_launcher_without_the_program_assembly_starts_nothing() =>
        Assert.Throws<ArgumentException>(() => ProgramCopies.StartInfo("/usr/bin/dotnet", null, DesktopOptions.Parse(Array.Empty<string>()), 0, 1));

    /// <summary>
    /// The window's rule: a state waits until its copy reported it some frames before, or that copy ended; other
    /// copies' states and unreported states wait on, up to the cap.
    /// </summary>
    [Fact]
    public void A_state_is_taken_once_its_copy_reported_it_a_while_before_or_ended()
    {
        var progress = new CopyProgress(States, 3);
        const int first = 4;
        Assert.False(progress.MayTake(0, first));
        progress.Line(0, ProgramCopies.ProgressLine(0, States));
        // A report for a state of another copy's share, and a garbled line, change nothing.
        progress.Line(0, ProgramCopies.ProgressLine(1, States));
        progress.Line(1, "draw state prepared: 4 of 2");
        int seen = first + 1;
        Assert.False(progress.MayTake(0, seen));
        Assert.False(progress.MayTake(0, seen + CopyProgress.SettleFrames - 1));
        Assert.True(progress.MayTake(0, seen + CopyProgress.SettleFrames));
        Assert.False(progress.MayTake(1, seen + CopyProgress.SettleFrames));
        Assert.False(progress.MayTake(4, seen + CopyProgress.SettleFrames));

        // A copy that ended in order has written what it built: its states go at once, reported or not.
        progress.Exited(1, 0, "");
        Assert.True(progress.MayTake(1, seen + CopyProgress.SettleFrames));
        Assert.True(progress.MayTake(4, seen + CopyProgress.SettleFrames));
        Assert.False(progress.MayTake(2, seen + CopyProgress.SettleFrames));
        Assert.False(progress.MayTake(3, first + CopyProgress.WaitFrames - 1));

        // After the cap the window builds what is left itself.
        Assert.True(progress.MayTake(2, first + CopyProgress.WaitFrames));
        Assert.True(progress.MayTake(3, first + CopyProgress.WaitFrames));
    }

    /// <summary>A copy that could not start or died leaves its states to the window at once, with one line saying so; a late copy, after the cap.</summary>
    [Theory]
    [InlineData("start", "program copy 2 of 3: it could not be started (no such file); the window builds its draw states itself")]
    [InlineData("died", "program copy 2 of 3: it ended with code 134 (Segmentation fault); the window builds its draw states itself")]
    [InlineData("late", "program copies: not done after 150 frames; the window builds the draw states left itself")]
    public void A_missing_or_broken_copy_never_holds_the_window_up(string what, string line)
    {
        var log = new LogCapture();
        EngineLog.AddSink(log);
        try
        {
            var progress = new CopyProgress(States, 3);
            Assert.False(progress.MayTake(2, 10));
            if (what == "start") progress.FailedToStart(2, "no such file");
            if (what == "died")
            {
                progress.Line(2, ProgramCopies.ProgressLine(2, States));
                progress.Exited(2, 134, "Segmentation fault");
            }
            int frame = what == "late" ? 10 + CopyProgress.WaitFrames : 11;
            for (int k = 2; k < States; k += 3) Assert.True(progress.MayTake(k, frame), $"state {k}");
            for (int k = 0; k < States; k += 3) Assert.Equal(what == "late", progress.MayTake(k, frame));
            Assert.Single(log.Warnings, w => w.StartsWith("program cop", StringComparison.Ordinal));
            Assert.Contains(line, log.Warnings);
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    /// <summary>The state letter of a thread's /proc stat line is read after its name, whatever the name holds.</summary>
    [Theory]
    [InlineData("4711 (dotnet:disk$0) S 1 4711 4711 0 -1 4194368 95 0 0 0", 'S')]
    [InlineData("4712 (dotnet:disk$0) R 1 4711", 'R')]
    [InlineData("4713 (a) b) D 1 2", 'D')]
    [InlineData("4714 (x y z) S", 'S')]
    [InlineData("4715 (cut", '?')]
    [InlineData("4716 (cut)", '?')]
    [InlineData("", '?')]
    public void A_writer_thread_state_is_read_from_its_stat_line(string stat, char state) =>
        Assert.Equal(state, CacheWriters.StateOf(stat));

    /// <summary>The warm-up draws the first state the copies allow, in the list's order; without copies, simply the next.</summary>
    [Fact]
    public void The_warm_up_takes_the_first_state_the_copies_allow()
    {
        bool[] taken = new bool[6];
        var allowed = new HashSet<int>();
        var ahead = new Allowing(allowed);
        Assert.Equal(-1, DrawWarmup.NextState(taken, ahead, 5));
        Assert.Equal(0, DrawWarmup.NextState(taken, null, 5));
        allowed.UnionWith(new[] { 4, 2 });
        Assert.Equal(2, DrawWarmup.NextState(taken, ahead, 5));
        taken[2] = true;
        Assert.Equal(4, DrawWarmup.NextState(taken, ahead, 5));
        taken[4] = true;
        Assert.Equal(-1, DrawWarmup.NextState(taken, ahead, 5));
        Assert.Equal(0, DrawWarmup.NextState(taken, null, 5));
        Assert.Equal(5, ahead.LastFrame);
    }

    private sealed class Allowing(HashSet<int> allowed) : IPreparedAhead
    {
        public int LastFrame { get; private set; }

        public bool MayTake(int index, int frame)
        {
            LastFrame = frame;
            return allowed.Contains(index);
        }
    }
}
