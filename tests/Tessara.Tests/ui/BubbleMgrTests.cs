/*
 * Drives the static BubbleMgr through its match cycle: Init opens a match, AddBubble queues a
 * request, FreeBubble closes the match, and a new Init is needed before requests count again. A
 * queued request waits for its template's pool, then takes its turn as frames are stepped. The
 * constructor prepares the template, the camera, the UI layer and the object the bubbles start
 * from before a test calls Init. Results are read from the layer's children, the shown and waiting
 * counts, the pool's existence and the error log.
 */
using Engine;
using Tessara.Tests.core;

namespace Tessara.Tests.ui;

/// <summary>
/// Floating texts stepped frame by frame: one shown a frame in arrival order, the rise and the return to the pool,
/// the end of a match, requests whose object or template is gone, and requests outside a match.
/// </summary>
public class BubbleMgrTests : FrameworkTest
{
    private const string Hud = "UI/Unit/Bubble/Bubble_HUD.prefab";
    /// <summary>
    /// Never written to the catalogue, so a load of this address fails.
    /// </summary>
    private const string Missing = "UI/Unit/Bubble/Missing.prefab";

    private readonly TempAssetRoot _root = new();
    private readonly RectTransform _layer;
    private readonly Transform _animal;

    public BubbleMgrTests()
    {
        // 0.034 s is just over two frames of 1/60 s.
        _root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        _root.Write(Hud, """
            { "name": "Bubble_HUD", "layer": "UI", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [400, 80] },
              "components": [ { "class": "Text", "fontSize": 40, "color": [1, 1, 1, 1], "alignment": "MiddleCenter", "raycastTarget": false } ] }
            """);
        OpenLoaderChannels();
        // The start of a bubble is a world position turned into a UI one, which needs a main
        // camera. Seen from z = -10, the animal at (1, 2, 0) is off centre, so its UI position
        // differs from zero and a bubble left at the layer's origin would be noticed.
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        _layer = NewRect("#Layer-Scene");
        Stretch(_layer);
        BubbleMgr._uiParent = _layer;
        _animal = new GameObject("Leopard").transform;
        _animal.position = new Vector3(1f, 2f, 0f);
    }

    public override void Dispose()
    {
        // The host closes first, so the catalogue is still there for anything it does while
        // closing.
        base.Dispose();
        _root.Dispose();
    }

    private BubbleData Bubble(string content, float height = 200f, float upSpeed = 0.2f, string address = Hud, Transform? over = null) => new()
    {
        bubbleType = BubbleData.BubbleType.HUD,
        FontSize = 30,
        fontColor = Color.red,
        transform = over ?? _animal,
        height = height,
        upSpeed = upSpeed,
        Content = content,
        prefabName = address,
    };

    /// <summary>The bubbles under the layer now, by their texts, in the order they were shown.</summary>
    private string[] OnScreen() => _layer.Children.Select(c => c.GetComponent<Text>()!.text).ToArray();

    /// <summary>
    /// Single throws on no match and on two, so a text looked up here must be on the layer exactly
    /// once.
    /// </summary>
    private RectTransform Shown(string content) => (RectTransform)_layer.Children.Single(c => c.GetComponent<Text>()!.text == content);

    private void WaitForTemplate() => Host.RunUntil(() => GoPoolMgr.PoolExists(Hud), 30, "the bubble template's pool is made");

    [Fact]
    public void The_first_request_waits_for_its_template_and_three_requests_of_one_frame_show_in_three_frames_in_order()
    {
        BubbleMgr.Init();
        Step("the first bubble of the match", () => BubbleMgr.AddBubble(Bubble("+1")));
        Host.RunUntil(() => OnScreen().Length > 0, 30, "the first bubble shows");
        AssertThat("it shows the first frame after its pool exists", GoPoolMgr.PoolExists(Hud));
        Step("three more in one frame", () =>
        {
            BubbleMgr.AddBubble(Bubble("+2"));
            // A null request is ignored and takes no turn: "+3" still shows one frame after "+2",
            // and the counts end at four shown and none waiting.
            BubbleMgr.AddBubble(null);
            BubbleMgr.AddBubble(Bubble("+3"));
            BubbleMgr.AddBubble(Bubble("+4"));
        });
        Host.RunFrame();
        Assert.Equal(new[] { "+1", "+2" }, OnScreen());
        Host.RunFrame();
        Assert.Equal(new[] { "+1", "+2", "+3" }, OnScreen());
        Host.RunFrame();
        Assert.Equal(new[] { "+1", "+2", "+3", "+4" }, OnScreen());
        Assert.Equal((4, 0), (BubbleMgr.ShownCount, BubbleMgr.WaitingCount));
        Text text = Shown("+3").GetComponent<Text>()!;
        Assert.Equal((Color.red, 30), (text.color, text.fontSize));
    }

    [Fact]
    public void A_bubble_starts_at_its_object_holds_a_tenth_of_a_second_rises_its_height_and_goes_back_to_the_pool_after_the_rise()
    {
        BubbleMgr.Init();
        BubbleMgr.AddBubble(Bubble("+50", height: 50f, upSpeed: 1f));
        Host.RunUntil(() => OnScreen().Length > 0, 30, "the bubble shows");
        RectTransform rect = Shown("+50");
        // The times below are offsets from this frame: a hold of 0.1 s, a rise of 1 s, then 0.2 s
        // at the top, 1.3 s in all. The samples at 0.075, 0.6, 1.12 and 1.28 fall just inside the
        // hold, in mid-rise, just past the rise and just before the return.
        double shownAt = World.GameTime;
        Vector2 start = EngineExtensions.WorldPosToUI(_animal.position, _layer);
        Assert.Equal(new Vector3(start.x, start.y, 0f), rect.anchoredPosition3D);
        Assert.NotEqual(Vector2.zero, start);

        Step("the animal runs on; the bubble does not follow it", () => _animal.position += new Vector3(3f, 0f, 0f));
        Host.RunUntil(() => World.GameTime >= shownAt + 0.075, 20, "just before the hold ends");
        Assert.Equal(start, rect.anchoredPosition);
        Host.RunUntil(() => World.GameTime >= shownAt + 0.6, 60, "half-way up");
        // Any height from 5 to 45 of the 50 units passes, so the check does not depend on the
        // exact curve of the rise.
        AssertThat("half-way up it has risen part of the way", rect.anchoredPosition.y > start.y + 5f && rect.anchoredPosition.y < start.y + 45f);
        Assert.Equal(start.x, rect.anchoredPosition.x, 3);
        Host.RunUntil(() => World.GameTime >= shownAt + 1.12, 60, "the rise has ended");
        Assert.Equal(start.y + 50f, rect.anchoredPosition.y, 2);
        Host.RunUntil(() => World.GameTime >= shownAt + 1.28, 20, "just before it goes back");
        Assert.Same(_layer, rect.parent);
        // At most 0.02 s is left here, which is up to two frames; the timer's two passes make the
        // limit of four.
        Host.RunUntil(() => rect.parent != _layer, 4, "it goes back to its pool 1.3 s after it was shown (the timer's two passes later)");
        Assert.Equal((0, false), (BubbleMgr.ShownCount, rect.gameObject.activeInHierarchy));

        Step("the next bubble takes the parked instance again", () => BubbleMgr.AddBubble(Bubble("+7")));
        Host.RunFrame();
        Assert.Same(rect, Shown("+7"));
    }

    [Fact]
    public void Leaving_the_match_while_bubbles_rise_removes_them_with_their_pools_and_later_requests_are_refused_until_the_next_match()
    {
        BubbleMgr.Init();
        BubbleMgr.AddBubble(Bubble("+1", upSpeed: 1f));
        Host.RunUntil(() => OnScreen().Length > 0, 30, "the first bubble shows");
        BubbleMgr.AddBubble(Bubble("+2", upSpeed: 1f));
        BubbleMgr.AddBubble(Bubble("+3", upSpeed: 1f));
        Host.RunFrame();
        // "+1" was already up and the single frame showed "+2", so "+3" is the one still waiting.
        Assert.Equal((2, 1), (BubbleMgr.ShownCount, BubbleMgr.WaitingCount));
        int errors = Log.Errors.Count;
        Step("the match ends with two bubbles up and one waiting", () => BubbleMgr.FreeBubble());
        Host.RunFrame();
        Assert.Equal(Array.Empty<string>(), OnScreen());
        Assert.False(GoPoolMgr.PoolExists(Hud));
        Assert.False(BubbleMgr.IsRunning);
        Step("an experience change after the match", () => BubbleMgr.AddBubble(Bubble("+9")));
        // 90 frames are 1.5 s, longer than the 1.3 s a bubble lives, so a timer left over from the
        // removed bubbles would fire within them and show up as a child or a new error.
        Host.RunFrames(90);
        Assert.Empty(_layer.Children);
        Assert.Equal(Array.Empty<string>(), Log.Errors.Skip(errors));

        Step("the next match shows bubbles again", () =>
        {
            BubbleMgr.Init();
            BubbleMgr.AddBubble(Bubble("+5"));
        });
        Host.RunUntil(() => OnScreen().Length == 1, 30, "the next match's bubble shows");
        Assert.Equal(new[] { "+5" }, OnScreen());
    }

    [Fact]
    public void Leaving_the_match_while_the_template_still_loads_frees_its_pool_when_the_load_reports()
    {
        BubbleMgr.Init();
        BubbleMgr.AddBubble(Bubble("+1"));
        // No frame has run since the request, so the load cannot have reported yet. Its report
        // comes during the frames below and must not leave a pool behind.
        BubbleMgr.FreeBubble();
        Host.RunFrames(30);
        Assert.False(GoPoolMgr.PoolExists(Hud));
        Assert.Empty(_layer.Children);
    }

    [Fact]
    public void A_request_whose_object_is_gone_by_its_turn_is_dropped_and_the_next_one_shows_in_its_frame()
    {
        BubbleMgr.Init();
        Transform doomed = new GameObject("Rabbit").transform;
        BubbleMgr.AddBubble(Bubble("-6", over: doomed));
        BubbleMgr.AddBubble(Bubble("+4"));
        // Destroyed after it was queued and ahead of "+4", so the object has to be checked at the
        // request's turn, not only when it is added. The wait stops at the first frame with a
        // bubble, and the empty queue then shows that the dropped request used up no frame.
        EngineObject.Destroy(doomed.gameObject);
        Host.RunUntil(() => OnScreen().Length > 0, 30, "a bubble shows");
        Assert.Equal(new[] { "+4" }, OnScreen());
        Assert.Equal(0, BubbleMgr.WaitingCount);
    }

    [Fact]
    public void A_template_that_cannot_load_drops_its_requests_refuses_later_ones_and_lets_other_templates_show()
    {
        BubbleMgr.Init();
        // Queued first on purpose: a request whose template fails must not block the one behind
        // it.
        BubbleMgr.AddBubble(Bubble("lost", address: Missing));
        BubbleMgr.AddBubble(Bubble("+1"));
        Host.RunFrames(20);
        Assert.Equal(new[] { "+1" }, OnScreen());
        Assert.Equal(0, BubbleMgr.WaitingCount);
        int errors = Log.Errors.Count;
        Assert.True(errors >= 1, "the failed load is logged");
        // The failed address is remembered: fifty more requests leave nothing waiting and add no
        // error to the count taken above.
        for (int i = 0; i < 50; i++) BubbleMgr.AddBubble(Bubble("lost again", address: Missing));
        Host.RunFrames(20);
        Assert.Equal((0, errors), (BubbleMgr.WaitingCount, Log.Errors.Count));
    }

    [Fact]
    public void At_most_sixteen_requests_wait_the_oldest_giving_way()
    {
        BubbleMgr.Init();
        // All twenty arrive before a frame runs, so "+1" to "+4" are pushed out and "+5" to "+20"
        // remain, which is Range(5, 16). The sixteen need sixteen frames to appear, and the first
        // must still be up when the last one shows.
        for (int i = 1; i <= 20; i++) BubbleMgr.AddBubble(Bubble("+" + i, upSpeed: 2f));
        Assert.Equal(BubbleMgr.WaitCapacity, BubbleMgr.WaitingCount);
        WaitForTemplate();
        Host.RunFrames(20);
        Assert.Equal(Enumerable.Range(5, 16).Select(i => "+" + i), OnScreen());
    }

    [Fact]
    public void Without_a_UI_parent_the_requests_are_dropped_with_one_error_that_tells_the_fix()
    {
        // Undoes the constructor's setting before Init. Both requests leave the queue, but the
        // error may be logged only once, which Assert.Single checks.
        BubbleMgr._uiParent = null;
        BubbleMgr.Init();
        BubbleMgr.AddBubble(Bubble("+1"));
        BubbleMgr.AddBubble(Bubble("+2"));
        WaitForTemplate();
        Host.RunFrames(3);
        Assert.Equal(0, BubbleMgr.WaitingCount);
        Assert.Single(Log.Errors, e => e.Contains("set BubbleMgr._uiParent to the Scene UI layer at start-up", StringComparison.Ordinal));
    }
}
