/*
 * Checks a tab bar that links toggles to windows, and an adapter that shifts three panels by a
 * notch width. Both fixtures build their objects inactive and activate them last, so that waking
 * happens with everything in place. The tab tests then compare a log of raised events and the
 * active state of bound windows; the adapter tests compare panel positions.
 */
using Engine;

namespace Tessara.Tests.ui;

public class TabViewTests : FrameworkTest
{
    private readonly List<string> _log = new();
    private TabView _tabs = null!;
    private readonly List<Toggle> _toggles = new();

    /// <summary>A tab bar with three grouped toggles, built inactive so the log hears the wake.</summary>
    private void Build()
    {
        RectTransform bar = NewRect("Bg2");
        bar.gameObject.SetActive(false);
        ToggleGroup group = bar.gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            RectTransform rt = NewRect($"tab{i}", bar, typeof(Image), typeof(Toggle));
            rt.sizeDelta = new Vector2(200f, 100f);
            // Centres lie at -300, 0 and 300 canvas units; at scale 0.5 each tab is 100 pixels
            // wide, so tab 1 alone lies under the screen's centre at x = 270.
            rt.anchoredPosition = new Vector2(-300f + 300f * i, 0f);
            Toggle t = rt.gameObject.GetComponent<Toggle>()!;
            t.group = group;
            // Tab 0 starts on, which makes it both the new and the previous toggle in the first
            // event after waking.
            t.isOn = i == 0;
            _toggles.Add(t);
        }
        _tabs = bar.gameObject.AddComponent<TabView>();
        _tabs.OnTabChanged += k => _log.Add($"tab {k}");
        _tabs.OnToggleChanged += (now, before) => _log.Add($"toggle {now?.name} from {before?.name}");
        bar.gameObject.SetActive(true);
        Passes(1);
    }

    private RectTransform Window(string name)
    {
        // Windows start hidden, so a window found active later was shown by the tab view or by the
        // test itself.
        RectTransform w = NewRect(name);
        w.gameObject.SetActive(false);
        return w;
    }

    [Fact]
    public void Waking_activates_tab_zero_and_raises_both_events_once()
    {
        Build();
        Assert.Equal(new[] { "toggle tab0 from tab0", "tab 0" }, _log);
        Assert.Equal(3, _tabs.AllToggles.Count);
    }

    [Fact]
    public void Clicking_a_tab_shows_its_window_and_hides_the_last_one_and_clicking_it_again_raises_nothing()
    {
        Build();
        RectTransform page0 = Window("page0"), page1 = Window("page1");
        _tabs.BindTabWindow(0, page0);
        _tabs.BindTabWindow(1, page1);
        // Drops the two entries from waking, so the log holds just what the click raises.
        _log.Clear();
        PointerTo(270f, 480f);
        Tap();
        Assert.Equal(new[] { "toggle tab1 from tab0", "tab 1" }, _log);
        AssertThat("page 1 shows, page 0 is hidden", page1.gameObject.activeSelf && !page0.gameObject.activeSelf);
        AssertThat("the group turned tab 0 off", !_toggles[0].isOn && _toggles[1].isOn);
        // Tab 1 is already active, so this tap must leave the log at its two entries.
        Tap();
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_tab_without_a_window_changes_the_state_and_the_previous_window_stays_hidden()
    {
        Build();
        RectTransform page0 = Window("page0");
        // Shown by hand, because the test needs a visible window that the switch to tab 2 can
        // hide.
        page0.gameObject.SetActive(true);
        _tabs.BindTabWindow(0, page0);
        _tabs.ManualActiveTabToggle(2);
        Assert.Equal(2, _tabs.CurActiveTab);
        AssertThat("page 0 hidden", !page0.gameObject.activeSelf);
        _tabs.UnBindTabWindow(0);
        // Index 5 was never bound and the bar has no such tab; unbinding it must do no harm.
        _tabs.UnBindTabWindow(5);
        // Tab 0 becomes active again, but its window is no longer bound and therefore stays
        // hidden, while tab 2 becomes the last toggle.
        _tabs.ManualActiveTabToggle(0);
        AssertThat("an unbound window is left alone", !page0.gameObject.activeSelf);
        Assert.Same(_toggles[2], _tabs.LastToggle);
    }
}

public class StandardDisplayAdapterTests : FrameworkTest
{
    private (RectTransform Left, RectTransform Centre, RectTransform Right) Build(float strangeWidth)
    {
        // The width is static and is set before the view wakes, since the panels are placed from
        // it at that point; Dispose puts it back to 0 so that later tests start without a notch.
        StandardDisplayAdapter.RealStrangeWidth = strangeWidth;
        RectTransform view = NewRect("view");
        view.gameObject.SetActive(false);
        RectTransform left = NewRect("left", view), centre = NewRect("centre", view), right = NewRect("right", view);
        foreach (RectTransform p in new[] { left, centre, right }) p.anchoredPosition = new Vector2(100f, 40f);
        StandardDisplayAdapter a = view.gameObject.AddComponent<StandardDisplayAdapter>();
        a.leftPanel = left;
        a.centerPanel = centre;
        a.rightPanel = right;
        view.gameObject.SetActive(true);
        return (left, centre, right);
    }

    public override void Dispose()
    {
        StandardDisplayAdapter.RealStrangeWidth = 0f;
        base.Dispose();
    }

    /// <summary>
    /// The left panel moves back by half the notch and the others by all of it: with 60, 100
    /// becomes 100 - 30 = 70 on the left and 100 - 60 = 40 elsewhere. The starting y of 40 becomes
    /// 0 in both cases.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 100f)]
    [InlineData(60f, 70f, 40f)]
    public void The_panels_move_by_the_notch_and_sit_at_y_zero(float notch, float leftX, float otherX)
    {
        (RectTransform left, RectTransform centre, RectTransform right) = Build(notch);
        Assert.Equal(new Vector2(leftX, 0f), left.anchoredPosition);
        Assert.Equal(new Vector2(otherX, 0f), centre.anchoredPosition);
        Assert.Equal(new Vector2(otherX, 0f), right.anchoredPosition);
    }
}
