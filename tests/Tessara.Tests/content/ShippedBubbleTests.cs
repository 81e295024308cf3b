/*
 * Checks the bubble prefabs in two ways: built directly through the loader to inspect their
 * components, and driven through BubbleMgr to follow one number from appearing to leaving the
 * screen. Both tests end by requiring an empty error log, so a problem that is only logged still
 * fails them.
 */
using Engine;

namespace Tessara.Tests.content;

/// <summary>
/// The shipped bubble templates, made as the match makes them: a rising number and a name tag, each a text on its
/// root in the shipped font, outlined so it reads over any ground.
/// </summary>
public class ShippedBubbleTests : FrameworkTest
{
    /// <summary>
    /// Runs after the base constructor has reset the services, so the channels opened here stay
    /// open for the test.
    /// </summary>
    public ShippedBubbleTests() => OpenLoaderChannels();

    [Theory]
    [InlineData("UI/Unit/Bubble/Bubble_HUD.prefab")]
    [InlineData("UI/Unit/Bubble/Bubble_Name.prefab")]
    public void A_bubble_template_is_one_outlined_text_on_its_root_in_the_shipped_font(string address)
    {
        GameObject made = ScenerySources.Make(Host, address);
        Text text = made.GetComponent<Text>()!;
        Assert.NotNull(text);
        Assert.IsType<RectTransform>(made.transform);
        Assert.Equal("default_font", text.font?.name);
        Assert.False(text.raycastTarget);
        Assert.Equal(HorizontalWrapMode.Overflow, text.horizontalOverflow);
        Outline outline = made.GetComponent<Outline>()!;
        AssertThat("the outline is dark and opaque", outline.effectColor.a > 0.8f && outline.effectColor.r < 0.3f && outline.effectDistance.x >= 2f);
        Assert.Equal(0, made.transform.childCount);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_shipped_rising_number_shows_over_an_animal_and_goes_back_to_its_pool()
    {
        var layer = NewRect("#Layer-Scene");
        Stretch(layer);
        // The bubbles get a new, empty layer as parent, so its child count tells by itself whether
        // the number is showing.
        BubbleMgr._uiParent = layer;
        BubbleMgr.Init();
        BubbleMgr.AddBubble(new BubbleData
        {
            FontSize = 30, fontColor = Color.white, transform = new GameObject("Leopard").transform, height = 200f, upSpeed = 0.2f,
            Content = "+4", prefabName = "UI/Unit/Bubble/Bubble_HUD.prefab",
        });
        Host.RunUntil(() => layer.childCount == 1, 30, "the number shows");
        Assert.Equal("+4", layer.GetChild(0).GetComponent<Text>()!.text);
        // Leaving the layer is what counts as going back; the wait is limited to 60 frames, so a
        // number that never leaves fails the test.
        Host.RunUntil(() => layer.childCount == 0, 60, "the number goes back to its pool");
        BubbleMgr.FreeBubble();
        Assert.Empty(Log.Errors);
    }
}
