/*
 * Exercises the extensions that act on UI elements, and one that reads the length of an animation
 * curve. NewImage puts a sized image under the UI root for the tests that need one. Edge snapping
 * and the pointer test take effect over frames, so Passes runs before their results are read.
 */
using Engine;

namespace Tessara.Tests.core;

public class EngineExtensionsUITests : FrameworkTest
{
    private static Image NewImage(Vector2 size)
    {
        var go = new GameObject("img", typeof(RectTransform));
        go.transform.SetParent(HierarachyNode.UiRoot, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return go.AddComponent<Image>();
    }

    [Fact]
    public void Grey_goes_through_the_grey_shaders_integer_and_back()
    {
        StartLoader();
        Image img = NewImage(new Vector2(100, 100));
        // No frame passes between the call and the checks, so the grey material must be in place
        // on return. Going back to colour sets _UseGray to 0 on that material and does not restore
        // the earlier one.
        img.ToGrey(isColours: false);
        Assert.Equal("UI/Nembo/Default", img.material.shader.name);
        Assert.Equal(1, img.material.GetInt("_UseGray"));
        Material first = img.material;
        img.ToGrey(isColours: true);
        AssertThat("the same grey material is reused", ReferenceEquals(first, img.material) && img.material.GetInt("_UseGray") == 0);
    }

    [Fact]
    public void Setting_the_same_sprite_does_not_rebuild_the_image()
    {
        Image img = NewImage(new Vector2(10, 10));
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        img.SetSprite(sprite);
        // Read after the first assignment, so the baseline already includes the one real change.
        int version = img.DirtyVersion;
        img.SetSprite(sprite);
        Assert.Equal(version, img.DirtyVersion);
    }

    [Theory]
    [InlineData(0f, 0f, "right")]
    [InlineData(-10f, 0f, "left")]
    [InlineData(0f, 500f, "top")]
    [InlineData(20f, -560f, "bottom")]
    public void An_element_snaps_to_the_nearer_screen_edge(float x, float y, string edge)
    {
        Image img = NewImage(new Vector2(100, 60));
        img.rectTransform.localPosition = new Vector3(x, y, 0f);
        // Only the coordinate toward the chosen edge changes, and it ends half the element's size
        // inside that edge, 50 across or 30 down. At x = 0 both sides are equally far, and right
        // wins.
        img.rectTransform.SnapToScreenEdge(0.2f);
        Passes(30);
        Vector2 area = ScreenExtensions.ScreenArea;
        float halfW = area.x / 2f, halfH = area.y / 2f;
        (float ex, float ey) = edge switch
        {
            "right" => (halfW - 50f, y),
            "left" => (50f - halfW, y),
            "top" => (x, halfH - 30f),
            _ => (x, 30f - halfH),
        };
        Assert.Equal(ex, img.rectTransform.localPosition.x, 2);
        Assert.Equal(ey, img.rectTransform.localPosition.y, 2);
    }

    [Fact]
    public void The_pointer_over_ui_test_sees_only_raycast_targets_under_the_pointer()
    {
        Image img = NewImage(new Vector2(200, 200));
        Host.Input.SetPointer(new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
        Passes(2);
        Assert.True(EngineExtensions.IsPointerOverUI());
        // The image still lies under the pointer, so only the flag can turn the answer to false.
        img.raycastTarget = false;
        Passes(1);
        Assert.False(EngineExtensions.IsPointerOverUI());
    }

    [Fact]
    public void The_arch_clip_handles_only_the_vertical_axis()
    {
        var raw = new GameObject("raw", typeof(RectTransform)).AddComponent<RawImage>();
        var cam = new GameObject("cam", typeof(Camera)).GetComponent<Camera>()!;
        // The last argument picks the case: 0 throws, 1 is the vertical axis, and 2 leaves uvRect
        // untouched.
        var e = Assert.Throws<NotImplementedException>(() => raw.ClipBySceneArch(cam, 1, 1, 0, 1, Vector3.zero, 0.5f, 0));
        Assert.Equal("尚未实现宽度适配", e.Message);
        Rect before = raw.uvRect;
        raw.ClipBySceneArch(cam, 1, 1, 0, 1, Vector3.zero, 0.5f, 2);
        Assert.Equal(before, raw.uvRect);
        raw.ClipBySceneArch(cam, 540, 960, 0f, 1f, cam.transform.position + cam.transform.forward * 10f, 0.5f, 1);
        Assert.Equal(1f, raw.uvRect.height);
    }

    [Fact]
    public void A_curves_time_is_its_last_keys()
    {
        // An extension call on null is an ordinary static call, so Time can answer 0 itself, as it
        // does for a curve without keys.
        Assert.Equal(0f, ((AnimationCurve?)null).Time());
        Assert.Equal(0f, new AnimationCurve().Time());
        Assert.Equal(2.5f, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2.5f, 1f)).Time());
    }
}
