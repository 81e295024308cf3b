/*
 * Covers the sounds that views and game code start by table id, and the counter that blocks input
 * while the game waits. Clicks are made with a real pointer tap on the pop-up's buttons, then
 * judged by the number of sounds playing on the UI channel and by which clips the loader holds.
 * Sounds at a point are judged by the scene objects that carry them, and the waiting flag by the
 * event system, the counter and the indicator together.
 */
using Engine;
using Tessara;

namespace Game.Tests.shell.View;

public class ClickAndWaitingTests : ViewFixture
{
    /// <summary>
    /// Turns a sound id into the address its clip is loaded from, because the playing ids alone do
    /// not tell which clip is heard. An id without a row or path fails here.
    /// </summary>
    private static string ClipOf(uint sound) => Table<tAudioRes>.FindItemByID(sound)!.path!;

    [Fact]
    public void Every_button_of_a_view_clicks_confirm_or_return_by_its_custom_type_even_one_that_was_hidden_at_init()
    {
        TestPopupView view = Controller.UIMgr.ShowView<TestPopupView>()!;
        RunUntilStatus(view, eViewStatus.Showed);
        // The template places the confirm button 200 units left of the panel's centre and the
        // return button 200 right of it; the tap points 170 and 370 likewise lie 100 either side
        // of x 270.
        Step("tap the confirm button", () => { PointerTo(170, 480); Tap(); });
        AssertThat("the confirm click plays on the UI channel", AudioManager.PlayingIds(AudioChannel.Ui).Count == 1
            && LoaderMgr.GetAssetInfo(ClipOf(18)) is not null && LoaderMgr.GetAssetInfo(ClipOf(19)) is null);

        Step("the return button, inactive when the view was made, is shown and tapped", () =>
        {
            // The template has this button inactive, so it was inactive during init. The click
            // sound must have been hooked up by a search that includes inactive children.
            view.Back!.gameObject.SetActive(true);
            PointerTo(370, 480);
            Tap();
        });
        AssertThat("the return click plays", LoaderMgr.GetAssetInfo(ClipOf(19)) is not null);

        // The channel must be silent first, or a click left over from the earlier taps would be
        // counted by the last check.
        Host.RunUntil(() => AudioManager.PlayingIds(AudioChannel.Ui).Count == 0, 600, "the clicks end");
        Step("the click sounds are taken off (as a destroy does) and the button is tapped", () =>
        {
            // Called directly rather than through a destroy, so the button stays on screen and can
            // still be tapped.
            AudioManagerExtensions.RemoveClikAudioEvent(view);
            PointerTo(170, 480);
            Tap();
        });
        Assert.Empty(AudioManager.PlayingIds(AudioChannel.Ui));
    }

    [Fact]
    public void A_sound_id_the_table_lacks_is_named_in_an_error_and_plays_nothing()
    {
        // An id of 0 means that no sound was started. The three overloads (plain, on an object, at
        // a point) must each log the missing id once, which makes the 3 errors counted below.
        Assert.Equal(0ul, AudioManagerExtensions.PlaySound(99999, AudioChannel.Ui, 1, null));
        Assert.Equal(0ul, AudioManagerExtensions.PlaySound(new GameObject("Target"), 99999, AudioChannel.Player, 1, 0, 0, 0, null));
        Assert.Equal(0ul, AudioManagerExtensions.PlaySound(1, 2, 3, 99999, AudioChannel.Player, 1, 0, 0, 0, null));
        Assert.Equal(3, Log.Errors.Count(e => e.Contains("99999", StringComparison.Ordinal)));
        Assert.Equal(0, AudioManager.PlayingCount);
    }

    [Fact]
    public void A_sound_at_a_point_plays_on_an_object_named_by_its_id_that_the_next_point_sound_takes_once_it_ends()
    {
        int ended = -1;
        ulong id = AudioManagerExtensions.PlaySound(1f, 0f, 2f, 18, AudioChannel.Player, 1, 1f, 0f, 0f, c => ended = c);
        GameObject? holder = GameObject.Find("18");
        AssertThat("the sound plays on its own object at the point", id != 0 && holder is not null && holder.transform.position == new Vector3(1f, 0f, 2f));
        // The first object is still busy, so it may not be taken over: doing so would cut off or
        // move a sound that is still being heard.
        ulong during = AudioManagerExtensions.PlaySound(5f, 0f, 5f, 19, AudioChannel.Player, 1, 1f, 0f, 0f, null);
        GameObject? other = GameObject.Find("19");
        AssertThat("a second sound meanwhile gets an object of its own", during != 0 && other is not null && other != holder);
        Host.RunUntil(() => ended != -1, 600, "the click ends");
        Host.RunFrame();
        Assert.Equal(0, ended);
        Assert.True(EngineObject.Alive(holder), "the object stays");
        AssertThat("idle, with its one source", Sources(holder) == 1 && !holder.GetComponent<AudioSource>()!.isPlaying);

        ulong next = AudioManagerExtensions.PlaySound(-3f, 0f, 4f, 19, AudioChannel.Player, 1, 1f, 0f, 0f, null);
        // The same object goes from "18" to "19" and to the new point. Its source count stays 1,
        // so reuse must not add another AudioSource each time.
        AssertThat("the next point sound takes it, renamed and moved", next != 0 && holder.name == "19" && holder.transform.position == new Vector3(-3f, 0f, 4f)
            && Sources(holder) == 1);
    }

    /// <summary>
    /// GetComponent would only tell that a source exists; filling a list shows whether there is
    /// more than one.
    /// </summary>
    private static int Sources(GameObject go)
    {
        var list = new List<AudioSource>();
        go.GetComponents(list);
        return list.Count;
    }

    [Fact]
    public void Two_raises_and_one_lowering_keep_input_blocked_until_the_second_lowering_and_an_extra_lowering_changes_nothing()
    {
        EventSystem events = HierarachyNode.EventSystem;
        Controller.UIMgr.SetUIWaitingActiveFlag(true);
        Controller.UIMgr.SetUIWaitingActiveFlag(true);
        // Input is blocked by the raises, but the indicator itself arrives some frames later, so
        // it has to be waited for before it is looked at.
        Host.RunUntil(() => Controller.UIMgr.WaitingNode is not null, 600, "the waiting indicator arrives");
        GameObject node = Controller.UIMgr.WaitingNode!;
        AssertThat("it shows on the Loading layer", node.activeSelf && node.transform.parent == Controller.UIMgr.GetUILayerParent(eUILayerType.Loading));
        Transform spinner = node.transform.Find("Spinner")!;
        Quaternion before = spinner.localRotation;
        Host.RunFrames(15);
        AssertThat("its ring turns", Quaternion.Angle(before, spinner.localRotation) > 20f);
        Controller.UIMgr.SetUIWaitingActiveFlag(false);
        // Two raises and one lowering leave the count at 1. Blocking ends at 0 only, so that one
        // finished wait does not free input while another goes on.
        AssertThat("still blocked, still shown", !events.enabled && Controller.UIMgr.WaitingCount == 1 && node.activeSelf);
        Controller.UIMgr.SetUIWaitingActiveFlag(false);
        AssertThat("input is back, the indicator hidden", events.enabled && Controller.UIMgr.WaitingCount == 0 && !node.activeSelf);

        // The count must stop at 0. Were it to drop to -1, the next raise would bring it only to 0
        // and input would stay open during a wait.
        Step("a lowering without a raise", () => Controller.UIMgr.SetUIWaitingActiveFlag(false));
        Assert.Equal(0, Controller.UIMgr.WaitingCount);
        Controller.UIMgr.SetUIWaitingActiveFlag(true);
        AssertThat("the next raise blocks input all the same", !events.enabled);
        Controller.UIMgr.SetUIWaitingActiveFlag(false);
    }
}
