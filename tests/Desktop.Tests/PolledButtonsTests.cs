using Engine;

namespace Desktop.Tests;

/// <summary>What the game sees of a button from what each event poll found: held at the poll, and whether a press came.</summary>
public class PolledButtonsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { CaptureLog = true });

    public void Dispose() => _host.Dispose();

    // Each poll is "d" (down at the poll) or "u" (up), followed by "+" when a press came since the previous poll; each
    // frame the game sees is "v" (went down), "h" (held), "^" (went up) or "." (up).
    [Theory]
    [InlineData("a press and release inside one poll: one frame held", "u+ u u", "v ^ .")]
    [InlineData("a press held over several polls", "d+ d d u u", "v h h ^ .")]
    [InlineData("a quick click the polls saw down once", "d+ u u", "v ^ .")]
    [InlineData("a double tap on a slow frame rate, each tap inside one poll", "u+ u u+ u u", "v ^ v ^ .")]
    [InlineData("nothing pressed", "u u", ". .")]
    public void A_press_the_poll_did_not_find_down_still_shows_for_one_frame(string because, string polls, string frames)
    {
        var buttons = new PolledButtons();
        var seen = new List<string>();
        foreach (string poll in polls.Split(' '))
        {
            buttons.Report(_host.World.Input, KeyCode.Mouse0, poll[0] == 'd', poll.EndsWith('+'));
            _host.RunFrame();
            seen.Add(Input.GetMouseButtonDown(0) ? "v" : Input.GetMouseButtonUp(0) ? "^" : Input.GetMouseButton(0) ? "h" : ".");
        }
        Assert.True(frames == string.Join(' ', seen), $"{because}: expected {frames}, saw {string.Join(' ', seen)}");
    }

    [Fact]
    public void Keys_and_buttons_are_kept_apart()
    {
        var buttons = new PolledButtons();
        buttons.Report(_host.World.Input, KeyCode.Mouse0, false, true);
        buttons.Report(_host.World.Input, KeyCode.A, true, true);
        _host.RunFrame();
        buttons.Report(_host.World.Input, KeyCode.Mouse0, false, false);
        buttons.Report(_host.World.Input, KeyCode.A, true, false);
        _host.RunFrame();
        Assert.True(Input.GetMouseButtonUp(0) && Input.GetKey(KeyCode.A) && !Input.GetKeyDown(KeyCode.A));
    }
}
