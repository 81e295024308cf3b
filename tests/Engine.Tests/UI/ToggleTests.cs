/*
 * Drives toggles with simulated pointer taps and checks their state, their check mark and the
 * order of their change events, alone and in a group. MakeToggle adds a listener that writes each
 * change to the shared _log, which the tests compare as a sequence. A frame must run after
 * building, before the first tap, and it also lets a group settle which toggle is on.
 */
namespace Engine.Tests.UI;

public class ToggleTests : UITest
{
    private readonly List<string> _log = new();

    /// <summary>A 200 × 100 toggle (100 × 50 pixels) with a check mark, centred at the canvas offset.</summary>
    private Toggle MakeToggle(string name, float x, ToggleGroup? group = null, bool on = false)
    {
        RectTransform rt = NewRect(name, null, typeof(Image), typeof(Toggle));
        rt.sizeDelta = new Vector2(200f, 100f);
        rt.anchoredPosition = new Vector2(x, 0f);
        Image check = NewUI<Image>("Checkmark", rt);
        check.raycastTarget = false;
        Toggle t = rt.gameObject.GetComponent<Toggle>()!;
        t.graphic = check;
        t.isOn = on;
        t.group = group;
        // Added after isOn and group are set, so those two assignments leave no entry for this
        // toggle.
        t.onValueChanged.AddListener(v => _log.Add($"{name}:{(v ? "on" : "off")}"));
        return t;
    }

    [Fact]
    public void Clicking_a_toggle_flips_it_and_shows_its_check_mark()
    {
        Toggle t = MakeToggle("sound", 0f);
        Host.RunFrame();
        AssertThat("the check mark starts hidden", !t.graphic!.enabled);
        // The centre of the 540 × 960 screen, where a toggle with offset 0 sits. At scale 0.5 an
        // offset of 300 units is 150 pixels, so b is tapped at x = 420.
        PointerTo(270f, 480f);
        Tap();
        AssertThat("on after one click", t.isOn);
        AssertThat("the check mark shows", t.graphic.enabled);
        Tap();
        Assert.Equal(new[] { "sound:on", "sound:off" }, _log);

        t.interactable = false;
        Tap();
        AssertThat("a toggle that takes no input stays off", !t.isOn);
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void In_a_group_turning_one_on_turns_the_other_off_and_the_last_one_on_stays_on()
    {
        ToggleGroup group = NewUI<ToggleGroup>("group");
        Toggle a = MakeToggle("a", -300f, group, on: true);
        Toggle b = MakeToggle("b", 300f, group);
        Host.RunFrame();
        _log.Clear();

        Step("click b", () => { PointerTo(420f, 480f); Tap(); });
        // The order matters: the old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "a:off", "b:on" }, _log);
        AssertThat("only b is on", !a.isOn && b.isOn && group.GetFirstActiveToggle() == b);

        Step("click b again", () => Tap());
        AssertThat("the group keeps one on", b.isOn);

        group.allowSwitchOff = true;
        Tap();
        AssertThat("with switching off allowed, none is on", !group.AnyTogglesOn());
    }

    [Fact]
    public void A_group_that_must_keep_one_on_turns_its_first_toggle_on_when_none_is()
    {
        ToggleGroup group = NewUI<ToggleGroup>("group");
        Toggle a = MakeToggle("a", -300f, group);
        Toggle b = MakeToggle("b", 300f, group);
        Host.RunFrame();
        AssertThat("the first toggle was turned on", a.isOn && !b.isOn);
        b.isOn = true;
        // Works even though allowSwitchOff was not set: that rule stops a click, not this call.
        group.SetAllTogglesOff();
        AssertThat("all off on request", !a.isOn && !b.isOn);
    }
}
