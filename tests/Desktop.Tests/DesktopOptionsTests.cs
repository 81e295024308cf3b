/*
 * Checks DesktopOptions.Parse, which turns the command line into settings or throws an
 * ArgumentException, and the rules that pick the default data folder. The tests only pass argument
 * arrays and compare the results; no window or game is started. Flags that exclude each other are
 * parsed in separate calls.
 */
using Desktop;

namespace Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // The seed -7 begins with a dash and is still taken as a value, while a following flag
        // such as --headless is not. Zero animals is a real choice here, different from leaving
        // the flag out.
        DesktopOptions o = DesktopOptions.Parse(new[] { "--headless", "--frames", "600", "--data-dir", "/tmp/d", "--seed", "-7", "--dump", "h.txt", "--scene", "Zoo", "--animals", "0", "--capture", "c.png", "--measure", "300", "--effects", "21", "--log-level", "debug", "--uikit", "2", "--msaa" });
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("h.txt", o.DumpFile);
        Assert.Equal("Zoo", o.SceneName);
        Assert.Equal(0, o.Animals);
        Assert.Equal("c.png", o.CaptureFile);
        Assert.Null(o.ScreenshotFile);
        Assert.Equal(300, o.MeasureFrames);
        Assert.Equal(21, o.Effects);
        Assert.True(o.Msaa);
        Assert.False(DesktopOptions.Parse(new[] { "--scene", "Zoo" }).Msaa);
        Assert.Equal(2, o.UIKitPage);
        Assert.Null(DesktopOptions.Parse(new[] { "--headless" }).UIKitPage);
        // Without --animals, a scene gets the default number of walkers.
        Assert.Equal(Game.DevWalkers.DefaultCount, DesktopOptions.Parse(new[] { "--scene", "Zoo" }).Animals);
        // Parsed on its own because --resize is refused together with --headless.
        Assert.Equal((900, 500), DesktopOptions.Parse(new[] { "--resize", "900x500" }).ResizeTo);
        Assert.Null(o.ResizeTo);
        DesktopOptions match = DesktopOptions.Parse(new[] { "--match", "Arena2", "--match-look", "104", "--match-exp", "300" });
        // Equality compares the whole options value; the null is the setting for which no flag was
        // given here.
        Assert.Equal(new Game.DevMatchOptions("Arena2", 104, null, 300), match.DevMatch());
        Assert.Equal(1u, DesktopOptions.Parse(new[] { "--match", "Arena1" }).DevMatch()!.PlayerLook);
        // A match has no extra animals unless asked, unlike a scene, which starts with the default
        // count.
        Assert.Equal((0, 20), (match.DevMatch()!.Animals, DesktopOptions.Parse(new[] { "--match", "Arena1", "--animals", "20" }).DevMatch()!.Animals));
        // Without --match there are no match options at all, so callers can test for null.
        Assert.Null(o.DevMatch());
        Assert.Equal("in.txt", DesktopOptions.Parse(new[] { "--input", "in.txt" }).InputFile);
        Assert.Null(o.InputFile);
    }

    /// <summary>The CPU skins unless the vertex program is asked for; the last of the two flags holds.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true, "--gpu-skinning")]
    [InlineData(false, "--cpu-skinning")]
    [InlineData(false, "--gpu-skinning", "--cpu-skinning")]
    [InlineData(true, "--cpu-skinning", "--scene", "Arena1", "--gpu-skinning")]
    public void Skinning_runs_on_the_cpu_unless_the_vertex_program_is_asked_for(bool gpu, params string[] args) =>
        Assert.Equal(gpu, DesktopOptions.Parse(args).GpuSkinning);

    /// <summary>
    /// When both driver thread flags are given, the later one wins. Pacing is a separate choice, so
    /// --uncapped leaves the thread on.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false, "--no-driver-thread")]
    [InlineData(true, false, "--no-driver-thread", "--driver-thread")]
    [InlineData(true, true, "--uncapped")]
    [InlineData(false, true, "--uncapped", "--no-driver-thread", "--scene", "Arena1")]
    public void The_driver_thread_is_on_and_frames_are_paced_unless_asked_otherwise(bool driverThread, bool uncapped, params string[] args)
    {
        DesktopOptions o = DesktopOptions.Parse(args);
        Assert.Equal(driverThread, o.DriverThread);
        Assert.Equal(uncapped, o.Uncapped);
    }

    /// <summary>
    /// The expected text comes first because the arguments are a params array, which has to be
    /// last. Several cases sit just outside a limit: animals -1 and 501 for 0 to 500, and page 3
    /// for 0 to 2. The size 90x5000 has the right form and is refused for its numbers.
    /// </summary>
    [Theory]
    [InlineData("unknown flag", "--fast")]
    [InlineData("needs a value", "--frames")]
    [InlineData("positive whole number", "--frames", "0")]
    [InlineData("positive whole number", "--frames", "ten")]
    [InlineData("whole number", "--seed", "x")]
    [InlineData("needs a value", "--data-dir", "--headless")]
    [InlineData("needs a value", "--scene")]
    [InlineData("needs a value", "--capture")]
    [InlineData("from 0 to 500", "--animals", "-1")]
    [InlineData("from 0 to 500", "--animals", "501")]
    [InlineData("one of NONE, ERROR, WARN, LOG, DEBUG", "--log-level", "LOUD")]
    [InlineData("one of NONE, ERROR, WARN, LOG, DEBUG", "--log-level", "9")]
    [InlineData("cannot be combined", "--headless", "--screenshot", "a.png")]
    [InlineData("needs --scene", "--measure", "300")]
    [InlineData("positive whole number", "--scene", "Arena1", "--measure", "0")]
    [InlineData("from 0 to 500", "--effects", "-2")]
    [InlineData("a page from 0 to 2", "--uikit", "3")]
    [InlineData("a size such as 900x500", "--resize", "900")]
    [InlineData("a size such as 900x500", "--resize", "90x5000")]
    [InlineData("a size such as 900x500", "--resize", "-900x500")]
    [InlineData("cannot be combined", "--headless", "--resize", "900x500")]
    [InlineData("two views of their own", "--match", "Arena1", "--scene", "Arena1")]
    [InlineData("positive whole number", "--match", "Arena1", "--match-look", "0")]
    [InlineData("needs a value", "--match")]
    public void Bad_flags_are_refused_with_a_message_that_names_the_problem(string expected, params string[] args)
    {
        // Throws wants exactly ArgumentException, so a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used as it is. When it is unset or relative, the folder falls
    /// back to .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/home/u/.data", "/home/u", "/home/u/.data/zoo-dash")]
    [InlineData(null, "/home/u", "/home/u/.local/share/zoo-dash")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/zoo-dash")]
    public void The_default_data_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The variables come from a function, so the test neither reads nor changes the real
        // environment; other names give null.
        string result = DataFolders.Default(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, result);
    }
}
