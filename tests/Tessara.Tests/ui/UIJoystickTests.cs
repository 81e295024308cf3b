/*
 * Checks an on-screen joystick in its fixed, floating and dynamic modes, driven by pointer and by
 * keys. Build makes the touch area, background and handle, applies the mode and test settings, and
 * logs the direction carried by each down and up event. PressAndDrag then moves the pointer in
 * pixels, and tests compare the stick's direction with the positions of handle and background in
 * canvas units. At scale 0.5 a full pull of one background radius is 50 pixels, or 100 canvas
 * units.
 */
using Engine;

namespace Tessara.Tests.ui;

public class UIJoystickTests : FrameworkTest
{
    private readonly List<string> _log = new();
    private UIJoystick _stick = null!;
    private RectTransform _background = null!;
    private RectTransform _handle = null!;

    /// <summary>
    /// A 600 × 600 touch area (300 × 300 pixels) centred on the screen at (270, 480), its background 200 × 200 (a
    /// radius of 100 canvas units, 50 pixels) in the middle.
    /// </summary>
    private void Build(JoystickType type = JoystickType.Fixed, Action<UIJoystick>? setup = null, float backgroundSize = 200f, bool withHandle = true)
    {
        RectTransform area = NewRect("Joystick", null, typeof(Image), typeof(UIJoystick));
        area.sizeDelta = new Vector2(600f, 600f);
        _background = NewRect(UIJoystick.BackgroundName, area, typeof(Image));
        _background.sizeDelta = new Vector2(backgroundSize, backgroundSize);
        // Without a handle the field keeps its null, so a test that builds this way must not read
        // _handle.
        if (withHandle) _handle = NewRect(UIJoystick.HandleName, _background, typeof(Image));
        _stick = area.gameObject.GetComponent<UIJoystick>()!;
        _stick.SetMode(type);
        setup?.Invoke(_stick);
        _stick.OnPointDownEvent += d => _log.Add($"down {d.x:0.##},{d.y:0.##}");
        _stick.OnPointUpEvent += d => _log.Add($"up {d.x:0.##},{d.y:0.##}");
        Passes(1);
        // Applied again after the first pass, so that each test starts in the requested mode with
        // the whole template in place.
        _stick.SetMode(type);
    }

    /// <summary>Presses at the centre and drags to an offset in pixels.</summary>
    private void PressAndDrag(float dx, float dy, float fromX = 270f, float fromY = 480f)
    {
        PointerTo(fromX, fromY);
        PointerHeld(true);
        PointerTo(fromX + dx, fromY + dy);
    }

    /// <summary>
    /// Pull is the drag divided by 50 pixels and cut to length 1: (30, 40) is exactly one radius
    /// and gives (0.6, 0.8); (60, 80) is two radii and is cut to the same value. A downward drag of
    /// 25 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 1f, 0f)]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(0f, -25f, 0f, -0.5f)]
    [InlineData(30f, 40f, 0.6f, 0.8f)]
    [InlineData(60f, 80f, 0.6f, 0.8f)]
    public void A_drag_gives_the_pull_in_background_radii_never_longer_than_one(float dx, float dy, float x, float y)
    {
        Build();
        PressAndDrag(dx, dy);
        Assert.Equal(x, _stick.Horizontal, 3);
        Assert.Equal(y, _stick.Vertical, 3);
        // The vertical axis of the stick becomes z in the 3D direction, with y left at 0.
        Assert.Equal(new Vector3(x, 0f, y), _stick.Direction3D);
        Assert.Equal(x * 100f, _handle.anchoredPosition.x, 2);
        Assert.Equal(y * 100f, _handle.anchoredPosition.y, 2);
    }

    /// <summary>
    /// With a zone of 0.2 radii, 10 pixels lie exactly on the edge and still count as inside. 10.5
    /// pixels give 0.21 as it is, not rescaled to start from zero at the edge.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(10.5f, 0.21f)]
    public void Inside_the_dead_zone_the_input_is_zero_and_outside_it_is_the_raw_value(float dx, float expected)
    {
        Build(setup: s => s.DeadZone = 0.2f);
        PressAndDrag(dx, 0f);
        Assert.Equal(expected, _stick.Horizontal, 3);
    }

    [Theory]
    [InlineData(20f, 0f, 1f)]
    [InlineData(30f, 1f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(60f, 1f, 1f)]
    public void Snapped_axes_follow_the_angle_from_straight_up(float degrees, float horizontal, float vertical)
    {
        Build(setup: s => { s.SnapX = true; s.SnapY = true; });
        float r = degrees * Mathf.Deg2Rad;
        // The angle is measured from straight up, so sine gives x and cosine gives y. The 40-pixel
        // pull is 0.8 radii, yet the snapped axes must read exactly 0 or 1.
        PressAndDrag(40f * MathF.Sin(r), 40f * MathF.Cos(r));
        Assert.Equal(horizontal, _stick.Horizontal);
        Assert.Equal(vertical, _stick.Vertical);
    }

    [Fact]
    public void A_horizontal_stick_reports_no_vertical_and_moves_its_handle_only_sideways()
    {
        Build(setup: s => s.AxisOptions = AxisOptions.Horizontal);
        PressAndDrag(60f, 40f);
        Assert.Equal(0f, _stick.Vertical);
        Assert.Equal(0f, _handle.anchoredPosition.y);
        // The drag is (1.2, 0.8) radii. A full 1 means that the vertical part is dropped before
        // the length is limited; limiting first would give about 0.83.
        Assert.Equal(1f, _stick.Horizontal, 3);
    }

    [Fact]
    public void A_dynamic_stick_pulled_one_and_a_half_radii_follows_by_half_a_radius()
    {
        Build(JoystickType.Dynamic);
        PressAndDrag(75f, 0f);
        // Shown where the press landed (the area's centre), then pulled along by 0.5 radii = 50 canvas units.
        Assert.Equal(50f, _background.anchoredPosition.x, 2);
        // The pull was 1.5 radii, but the reported direction is still limited to 1 while the
        // background follows.
        Assert.Equal(1f, _stick.Horizontal, 3);
    }

    [Fact]
    public void A_floating_stick_shows_under_the_press_and_hides_on_release_and_listeners_hear_zero_then()
    {
        Build(JoystickType.Floating);
        AssertThat("hidden before a press", !_background.gameObject.activeSelf);
        PressAndDrag(20f, 0f, fromX: 320f, fromY: 430f);
        AssertThat("shown", _background.gameObject.activeSelf);
        // 50 pixels right and below the centre are 100 canvas units.
        Assert.Equal(100f, _background.anchoredPosition.x, 2);
        Assert.Equal(-100f, _background.anchoredPosition.y, 2);
        PointerHeld(false);
        AssertThat("hidden after the release", !_background.gameObject.activeSelf);
        // The down event comes before the drag, and the direction is back at zero before the up
        // event, so both report 0,0 despite the 20-pixel pull.
        Assert.Equal(new[] { "down 0,0", "up 0,0" }, _log);
        AssertThat("let go", !_stick.IsJoysticked && _stick.Direction2D == Vector2.zero);
    }

    [Fact]
    public void A_background_without_size_gives_no_direction_rather_than_nan()
    {
        // A size of 0 makes the radius 0, the case where dividing the drag by it would give values
        // that are not finite.
        Build(backgroundSize: 0f);
        PressAndDrag(30f, 30f);
        Assert.Equal(Vector3.zero, _stick.Direction3D);
        AssertThat("no NaN", !float.IsNaN(_stick.Horizontal) && !float.IsNaN(_handle.anchoredPosition.x));
    }

    [Fact]
    public void A_template_without_its_handle_logs_one_error_naming_it_and_ignores_touches()
    {
        // Lets an exception thrown inside a frame fail the test, so that ignoring touches cannot
        // be confused with throwing on them.
        Host.RethrowExceptions = true;
        Build(withHandle: false);
        PressAndDrag(30f, 0f);
        PointerHeld(false);
        Assert.Single(Log.Entries, e => e.Text.Contains("Joystick") && e.Text.Contains("Background/Handle"));
        AssertThat("unusable", !_stick.IsUsable && !_stick.IsJoysticked);
    }

    [Fact]
    public void Steering_keys_push_the_stick_and_release_it_once_when_the_last_one_is_let_go()
    {
        Build(JoystickType.Floating);
        Host.Input.SetKey(KeyCode.D, true);
        Passes(1);
        AssertThat("pressed by the key", _stick.IsJoysticked && _background.gameObject.activeSelf);
        Assert.Equal(new Vector3(1f, 0f, 0f), _stick.Direction3D);
        Assert.Equal(100f, _handle.anchoredPosition.x, 2);
        Host.Input.SetKey(KeyCode.UpArrow, true);
        Passes(1);
        // Right and up together are scaled to length 1, which gives √0.5 ≈ 0.707 on each axis.
        Assert.Equal(MathF.Sqrt(0.5f), _stick.Horizontal, 3);
        Assert.Equal(MathF.Sqrt(0.5f), _stick.Vertical, 3);
        // One steering key is still down, so the stick turns straight up and stays pressed without
        // an up event.
        Host.Input.SetKey(KeyCode.D, false);
        Passes(2);
        Assert.Equal(new Vector3(0f, 0f, 1f), _stick.Direction3D);
        Host.Input.SetKey(KeyCode.UpArrow, false);
        // Extra passes after the last key is let go would reveal a second up event.
        Passes(3);
        Assert.Equal(new[] { "down 0,0", "up 0,0" }, _log);
        AssertThat("hidden again", !_background.gameObject.activeSelf && !_stick.IsJoysticked);
    }
}
