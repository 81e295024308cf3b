/*
 * Checks InputReplay from its text format to what Input reports in each frame. Load writes the
 * text to a file and parses it, and Frame applies the events due and then runs one frame of a
 * headless world, so the assertions after a Frame call see that frame's input. Frames count from 1
 * and follow the world, not the calls to Apply. The expected positions rest on a screen of 540 by
 * 960 pixels, with y counted from the top in the file and from the bottom in Input.
 */
using Engine;

namespace Desktop.Tests;

/// <summary>The replay of frame-stamped input: its file format, and the input each frame sees.</summary>
public class InputReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-input").FullName;
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { CaptureLog = true });

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private InputReplay Load(string text)
    {
        string file = Path.Combine(_dir, "input.txt");
        File.WriteAllText(file, text);
        return InputReplay.Load(file);
    }

    /// <summary>Runs one frame with the replay's events for it.</summary>
    private void Frame(InputReplay replay)
    {
        // Events must be in before the frame runs; applied afterwards, they would be seen one
        // frame late.
        replay.Apply(_host.World);
        _host.RunFrame();
    }

    [Fact]
    public void Events_reach_the_input_on_their_frames_with_window_pixels_counted_from_the_top_left()
    {
        InputReplay replay = Load("""
            # start in the corner, then press start
            1 move 10 20
            3 key Escape down   # the back key
            4 key Escape up
            5 tap 100 900
            9 scroll 0 -2
            """);
        // Five lines make seven events, because the tap counts as three: a move, a press in frame
        // 5 and a release in frame 7.
        Assert.Equal(7, replay.Count);

        Frame(replay);
        Assert.Equal(new Vector3(10, 960 - 20, 0), Input.mousePosition);
        Frame(replay);
        Frame(replay);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Frame(replay);
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Frame(replay);
        Assert.True(Input.GetMouseButtonDown(0));
        // 900 pixels from the top of 960 is 60 from the bottom.
        Assert.Equal(new Vector3(100, 60, 0), Input.mousePosition);
        Frame(replay);
        Assert.True(Input.GetMouseButton(0));
        Frame(replay);
        Assert.True(Input.GetMouseButtonUp(0));
        Frame(replay);
        Frame(replay);
        Assert.Equal(new Vector2(0, -2), Input.mouseScrollDelta);
        Assert.Equal(replay.Count, replay.Applied);
    }

    [Fact]
    public void A_target_named_by_its_path_is_the_centre_of_that_ui_object_as_drawn()
    {
        var root = (RectTransform)GameObject.Find(StartupScene.UIRootName)!.transform;
        var button = new GameObject("Start", typeof(RectTransform));
        var rt = (RectTransform)button.transform;
        rt.SetParent(root, false);
        rt.anchorMin = rt.anchorMax = new Vector2(0.75f, 0.1f);
        rt.sizeDelta = new Vector2(200, 100);
        // The button needs a frame to be laid out before its centre can be looked up. This uses up
        // frame 1, which is why the events are stamped 2 and 3.
        _host.RunFrame();
        InputReplay replay = Load($"2 move @/{StartupScene.UIRootName}/Start\n3 move @/{StartupScene.UIRootName}/Nothing\n");

        Frame(replay);
        // The anchors put the button's centre at 0.75 of 540 and 0.1 of 960, which is (405, 96).
        Assert.Equal(540 * 0.75f, Input.mousePosition.x, 2);
        Assert.Equal(960 * 0.1f, Input.mousePosition.y, 2);
        Frame(replay);
        // A target that is not found leaves the mouse where it was, and the error names the line,
        // the frame and the path.
        Assert.Equal(540 * 0.75f, Input.mousePosition.x, 2);
        Assert.Contains(_host.Log!.Errors, e => e.Contains("line 2", StringComparison.Ordinal) && e.Contains("frame 3", StringComparison.Ordinal) && e.Contains("Nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_at_an_object_that_is_not_there_presses_nothing_and_a_later_one_that_is_there_does()
    {
        var root = (RectTransform)GameObject.Find(StartupScene.UIRootName)!.transform;
        InputReplay replay = Load($"1 tap @/{StartupScene.UIRootName}/Start\n4 tap @/{StartupScene.UIRootName}/Start\n");

        Frame(replay);
        Assert.False(Input.GetMouseButtonDown(0));
        Frame(replay);
        Frame(replay);
        // This is frame 3, when the first tap would have let go; a tap without a target drops its
        // release along with its press.
        Assert.False(Input.GetMouseButtonUp(0));
        var button = new GameObject("Start", typeof(RectTransform));
        ((RectTransform)button.transform).SetParent(root, false);
        Frame(replay);
        Assert.True(Input.GetMouseButtonDown(0));
        // The new button keeps its default anchors in the middle of the root, so its centre is at
        // x 270.
        Assert.Equal(540 * 0.5f, Input.mousePosition.x, 2);
        Frame(replay);
        Frame(replay);
        Assert.True(Input.GetMouseButtonUp(0));
        // The failed tap is reported once as a whole, not once for each of its parts.
        Assert.Single(_host.Log!.Errors, e => e.Contains("line 1", StringComparison.Ordinal) && e.Contains("presses nothing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("move 1 2", "line 1: a line starts with the frame")]
    [InlineData("0 move 1 2", "line 1: a line starts with the frame")]
    [InlineData("3 jump", "line 1: unknown event 'jump'")]
    [InlineData("3 move 1", "line 1: move X Y or move @PATH")]
    [InlineData("3 move one 2", "line 1: 'one' is not a number")]
    [InlineData("3 key Escapee down", "line 1: 'Escapee' names no key")]
    [InlineData("3 key Escape pressed", "line 1: key NAME down or key NAME up")]
    [InlineData("3 down thumb", "line 1: 'thumb' is no mouse button")]
    [InlineData("3 scroll 1", "line 1: scroll DX DY")]
    public void A_mistake_in_the_file_is_named_with_its_line(string text, string message)
    {
        FormatException e = Assert.Throws<FormatException>(() => Load(text));
        // Only the start is compared, because a message may go on with details such as the list of
        // known events.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_run_whose_input_file_has_a_mistake_says_where_and_does_not_start()
    {
        string file = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(file, "1 move 3 4\n\n2 press\n");
        var stderr = new StringWriter();
        int code = ProgramRunner.Run(new[] { "--headless", "--frames", "10", "--input", file, "--data-dir", Path.Combine(_dir, "data") }, stderr);
        Assert.Equal(2, code);
        Assert.Equal($"zoo-dash: --input '{file}' cannot be replayed: line 3: unknown event 'press' (move, down, up, tap, key, scroll)", stderr.ToString().TrimEnd('\n'));
    }
}
