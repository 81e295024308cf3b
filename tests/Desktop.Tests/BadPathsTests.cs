/*
 * Runs the program against paths that cannot be used and checks its exit code, its exact message
 * and what is left on disk. Most tests run it through ProgramRunner with a StringWriter as stderr,
 * while the display test starts a separate process with its own environment. Each test builds its
 * obstacles, such as a file where a folder belongs, inside a temporary folder that Dispose
 * deletes.
 */
using Desktop;

namespace Desktop.Tests;

/// <summary>
/// Folders and files that cannot be used get one line naming the path and the reason: the run goes on without that
/// output where it can, or ends with 1 before it starts where it cannot.
/// </summary>
public class BadPathsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-paths").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string In(string name) => Path.Combine(_dir, name);

    private (int Code, string Stderr) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = ProgramRunner.Run(args, stderr);
        return (code, stderr.ToString());
    }

    /// <summary>A headless run that goes on until <paramref name="until"/> holds (given the log so far), then a few frames more.</summary>
    private static (int Code, string Stderr) RunUntil(Func<string, bool> until, string what, params string[] args)
    {
        // The condition sees the text written so far, because the lambda reads the writer again at
        // each call. The description travels with it to name what the run is waiting for.
        var stderr = new StringWriter();
        int code = ProgramRunner.Run(args, stderr, (() => until(stderr.ToString()), what));
        return (code, stderr.ToString());
    }

    /// <summary>
    /// Returns the matching lines whole, so Assert.Single on the result proves that the problem was
    /// reported exactly once.
    /// </summary>
    private static string[] Lines(string text, string containing) =>
        text.Split('\n').Where(l => l.Contains(containing, StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData("a file", "it is a file, not a folder")]
    [InlineData("under a file", "on its way is a file, not a folder")]
    public void A_data_folder_that_cannot_be_made_is_one_line_and_the_game_runs_without_log_and_save(string kind, string reason)
    {
        File.WriteAllText(In("taken"), "a file where the folder should be");
        // In the second case the path goes through the file, so the obstacle is a parent of the
        // data folder and not the folder itself.
        string data = kind == "a file" ? In("taken") : Path.Combine(In("taken"), "data");
        string dump = In("dump.txt");
        (int code, string stderr) = Run("--headless", "--frames", "120", "--data-dir", data, "--dump", dump);

        Assert.Equal(0, code);
        string line = Assert.Single(Lines(stderr, "zoo-dash: the data folder"));
        // When the data path itself is the file, the reason stands alone. When a parent is in the
        // way, the message must name that parent first, since it differs from the path the user
        // gave.
        Assert.Equal($"zoo-dash: the data folder '{data}' cannot be used ({(kind == "a file" ? reason : $"'{In("taken")}' {reason}")}); the game runs without a log file and without saving.", line);
        // This is how a line of a .NET stack trace begins, so its absence means that no exception
        // was printed.
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal("a file where the folder should be", File.ReadAllText(In("taken")));
        // The dump for frame 120 proves that the run went through all its frames without a data
        // folder.
        Assert.Contains("world state at frame 120", File.ReadAllText(dump));
    }

    [Fact]
    public void A_log_file_that_is_a_folder_is_one_line_and_the_run_keeps_its_save()
    {
        string data = In("data");
        // A folder with the log's name blocks only the log; the data folder around it stays
        // usable.
        Directory.CreateDirectory(Path.Combine(data, "log.txt"));
        (int code, string stderr) = RunUntil(_ => GameProgress.LoggedIn, "the player logs in", "--headless", "--frames", "10", "--data-dir", data);

        Assert.Equal(0, code);
        Assert.Equal($"zoo-dash: the log file '{Path.Combine(data, "log.txt")}' cannot be written (it is a folder); the game runs without a log file.", Assert.Single(Lines(stderr, "log file")));
        Assert.True(Directory.Exists(Path.Combine(data, "log.txt")));
        // The save must still be written to the same data folder, with the player's starting data
        // in it.
        Assert.Contains("2022BasicData", File.ReadAllText(Path.Combine(data, "store.json")));
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_one_line_left_as_it_is_and_never_saved_over()
    {
        string data = In("data");
        string store = Path.Combine(data, "store.json");
        // A folder in the place of the save makes it unreadable, and the file inside shows later
        // whether anything was replaced.
        Directory.CreateDirectory(store);
        File.WriteAllText(Path.Combine(store, "keep.txt"), "mine");
        // Once logged in, the player has starting data that the quit would save.
        (int code, string stderr) = RunUntil(_ => GameProgress.LoggedIn, "the player logs in", "--headless", "--frames", "10", "--data-dir", data);

        Assert.Equal(0, code);
        Assert.Equal($"The save cannot be read (it is a folder); it is left as it is and this run saves nothing: {store}", Assert.Single(Lines(stderr, "The save")));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(store, "keep.txt")));
        // No partly written save may remain beside the folder either.
        Assert.Empty(Directory.GetFiles(data, ".store.json*"));
    }

    /// <summary>
    /// Three flags with two obstacles each give six cases. The cases are made in a static method,
    /// before any temporary folder is known, so the text {taken} stands in the reason until the
    /// test puts the real path there.
    /// </summary>
    public static TheoryData<string, string, string> Outputs()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (string flag in new[] { "--screenshot", "--capture", "--dump" })
        {
            cases.Add(flag, "folder", "it is a folder");
            cases.Add(flag, "under a file", "its folder '{taken}' cannot be written: it is a file, not a folder");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Outputs))]
    public void An_output_that_cannot_be_written_stops_the_run_before_it_starts_with_one_line(string flag, string kind, string reason)
    {
        File.WriteAllText(In("taken"), "x");
        Directory.CreateDirectory(In("folder"));
        string target = kind == "folder" ? In("folder") : Path.Combine(In("taken"), "out.png");
        // The flags need different company: --capture is run with a scene, and --screenshot must
        // go without --headless, because the options refuse that pair.
        string[] args = flag == "--capture"
            ? new[] { "--headless", "--frames", "10", "--scene", "Arena1", flag, target, "--data-dir", In("data") }
            : flag == "--screenshot"
                ? new[] { "--frames", "10", flag, target, "--data-dir", In("data") }
                : new[] { "--headless", "--frames", "10", flag, target, "--data-dir", In("data") };
        (int code, string stderr) = Run(args);

        Assert.Equal(1, code);
        // Compares the whole of stderr, not one line of it, so any further output fails the test.
        Assert.Equal($"zoo-dash: {flag} '{target}' cannot be written ({reason.Replace("{taken}", In("taken"), StringComparison.Ordinal)}).", stderr.TrimEnd('\n'));
        // The data folder would have been created by a start, so its absence shows that the output
        // path was checked first.
        Assert.False(Directory.Exists(In("data")), "nothing was started");
    }

    [Fact]
    public void A_capture_in_a_headless_run_says_nothing_was_captured_and_writes_no_picture()
    {
        string capture = In("capture.png");
        // The capture is tried a while after the arena, loaded on the scene's worker, is shown.
        (int code, string stderr) = RunUntil(log => log.Contains("--capture: ", StringComparison.Ordinal), "the capture is tried",
            "--headless", "--frames", "10", "--scene", "Arena1", "--capture", capture, "--data-dir", In("data"));
        Assert.Equal(0, code);
        // The closing line break is part of the match, so the message has to end with the path.
        Assert.Contains($"--capture: nothing was captured, as a run without the window draws no pictures: {capture}\n", stderr);
        Assert.DoesNotContain("the main camera's frame", stderr);
        Assert.False(File.Exists(capture));
    }

    [Theory]
    [InlineData(null, null, "there is no display to open the window on (DISPLAY is not set)")]
    [InlineData(":4321", null, "the display ':4321' cannot be opened (no X server answers there)")]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits_1(string? display, string? wayland, string reason)
    {
        // The display variables are set for the child process only. WAYLAND_DISPLAY is null in
        // both cases, so a Wayland session on the test machine cannot open the window instead.
        using var run = new ProgramProcess(new[] { "--frames", "10", "--data-dir", In("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.Equal(1, run.WaitForExit());
        Assert.Equal($"zoo-dash: {reason}: run it in a desktop session, under xvfb-run, or with --headless.", run.Log.TrimEnd());
    }
}
