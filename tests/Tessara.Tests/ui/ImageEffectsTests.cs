/*
 * Checks image-side UI effects on a simulated host: a cooldown fill, an invisible raycast area, a
 * clip rectangle handed to effect materials and a shared circle material. Each test builds its
 * elements with the FrameworkTest helpers, runs frames on Host so the components can do their
 * work, then reads back component state, the canvas draw list or the log. The circle material sits
 * in a static field, so its test clears that field before and after use.
 */
using Engine;

namespace Tessara.Tests.ui;

public class ImageEffectsTests : FrameworkTest
{
    /// <summary>A filled image with a countdown text child; the component is added last so it finds both when it wakes.</summary>
    private FillAmountImage Cooldown()
    {
        RectTransform rt = NewRect("cd", null, typeof(Image));
        rt.gameObject.GetComponent<Image>()!.type = Image.Type.Filled;
        NewUI<Text>("Text", rt);
        return rt.gameObject.AddComponent<FillAmountImage>();
    }

    [Fact]
    public void A_cooldown_counts_down_in_whole_seconds_then_tenths_and_ends_once_empty()
    {
        FillAmountImage cd = Cooldown();
        int ends = 0;
        cd.StartCooldown(2.5f, 2.5f, false, () => ends++);
        // Only changes are kept, so the list is the sequence of different readings. At 60 frames a
        // second 170 frames are about 2.83 s, enough for the 2.5 s cooldown to end and for a
        // repeated end callback to show in the count.
        var texts = new List<string>();
        for (int i = 0; i < 170; i++)
        {
            Host.RunFrame();
            string t = cd.cdText!.text;
            if (texts.Count == 0 || texts[^1] != t) texts.Add(t);
        }
        // The first frame still shows an empty text; after it, just under 2.5 s reads as "2", so
        // whole seconds are not rounded up.
        Assert.Equal("", texts[0]);
        Assert.Equal("2", texts[1]);
        Assert.Contains("1", texts);
        Assert.Contains("0.9", texts);
        Assert.Equal("", texts[^1]);
        Assert.Equal(1, ends);
        Assert.Equal(0f, cd.image!.fillAmount);
        AssertThat("stopped", !cd.isCooldown);
    }

    [Fact]
    public void A_reversed_cooldown_fills_up_and_never_writes_the_text()
    {
        FillAmountImage cd = Cooldown();
        cd.StartCooldown(1f, 1f, true, null);
        // 30 frames are half of the one-second duration, so the fill stands near 0.5; the range
        // leaves room for a few frames of offset.
        Host.RunFrames(30);
        Assert.InRange(cd.image!.fillAmount, 0.4f, 0.6f);
        Assert.Equal("", cd.cdText!.text);
        // With 0 as the second argument the fill reads 1 straight after the call, before another
        // frame runs.
        cd.StartCooldown(1f, 0f, true, null);
        Assert.Equal(1f, cd.image.fillAmount);
    }

    [Fact]
    public void A_cooldown_component_without_an_image_says_so()
    {
        NewRect("bare").gameObject.AddComponent<FillAmountImage>();
        Assert.Contains("FillAmountImage Havent Image...", Log.Errors);
    }

    [Fact]
    public void An_invisible_hit_area_draws_nothing_but_is_hit()
    {
        Empty4Raycast blocker = NewUI<Empty4Raycast>("EmptyMask");
        blocker.rectTransform.sizeDelta = new Vector2(400f, 400f);
        Host.RunFrame();
        // The area must be absent from the draw list and still be found by the raycast below at
        // the screen's centre.
        foreach (UIDrawCommand c in CanvasSystem.Of(World).DrawList.Commands) Assert.NotSame(blocker, c.Graphic);
        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = new Vector2(270f, 480f) }, hits);
        Assert.Contains(hits, h => h.gameObject == blocker.gameObject);
    }

    [Fact]
    public void An_effect_clip_hands_the_viewport_rectangle_to_every_effect_material_below_it()
    {
        RectTransform view = NewRect("scroll", null, typeof(ScrollRect));
        view.sizeDelta = new Vector2(400f, 200f);
        RectTransform content = NewRect("content", view);
        view.gameObject.GetComponent<ScrollRect>()!.content = content;
        RectTransform cell = NewRect("cell", content, typeof(UIEffectClip));
        var glow = new GameObject("glow", typeof(ParticleSystem), typeof(ParticleSystemRenderer));
        glow.transform.SetParent(cell, false);
        // This renderer sits on an inactive object; the expected count of 2 materials shows that
        // inactive children are collected too.
        var hidden = new GameObject("mesh", typeof(MeshFilter), typeof(MeshRenderer));
        hidden.transform.SetParent(cell, false);
        hidden.SetActive(false);
        Material shared = new(Shader.Find("UI/Default")!);
        glow.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = shared;
        hidden.GetComponent<MeshRenderer>()!.sharedMaterial = shared;
        Host.RunFrame();

        UIEffectClip clip = cell.gameObject.GetComponent<UIEffectClip>()!;
        clip.Initial(view.gameObject.GetComponent<ScrollRect>());
        // 400 × 200 canvas units at scale 0.5 around the screen's centre (270, 480).
        Assert.Equal(new Vector4(170f, 430f, 370f, 530f), clip.area);
        Assert.Equal(2, clip.m_materialList.Count);
        // Each collected material is a separate instance, which is why the shared one still lacks
        // the clip property at the end.
        foreach (Material m in clip.m_materialList)
        {
            Assert.NotSame(shared, m);
            Assert.Equal(clip.area, m.GetVector(UIEffectClip.AreaProperty));
        }
        Assert.False(shared.HasProperty(UIEffectClip.AreaProperty));
    }
}

public class CircleImageTests : FrameworkTest
{
    [Fact]
    public void Circle_images_share_one_circle_material_and_carry_their_place_in_the_rectangle()
    {
        StartLoader();
        // Starting from null makes the later non-null check prove that the images created the
        // material during this test.
        CircleImage.CircleMat = null;
        CircleImage a = NewUI<CircleImage>("a");
        CircleImage b = NewUI<CircleImage>("b");
        a.rectTransform.sizeDelta = new Vector2(300f, 100f);
        Host.RunFrame();
        Assert.NotNull(CircleImage.CircleMat);
        Assert.Equal(CircleImage.ShaderName, CircleImage.CircleMat!.shader.name);
        Assert.Equal(0.5f, CircleImage.CircleMat.GetFloat("Radius"));
        Assert.Same(a.material, b.material);

        UIDrawCommand draw = CanvasSystem.Of(World).DrawList.Commands.ToArray().First(c => c.Graphic == a);
        Assert.Equal(CircleImage.ShaderName, draw.ShaderName);
        // uv1 gives a vertex's place as a fraction of the rectangle, so the corners are 0 or 1 on
        // both axes although this image is 300 × 100. The set ignores vertex order and repeated
        // corners.
        var corners = new HashSet<(float, float)>();
        for (int i = 0; i < draw.VertexCount; i++) corners.Add((draw.MeshVertices[i].uv1.x, draw.MeshVertices[i].uv1.y));
        Assert.Equal(new HashSet<(float, float)> { (0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f) }, corners);

        var other = new Material(CircleImage.CircleMat);
        // A material set through one image is read back through the other, because both use the
        // same shared one.
        b.material = other;
        Assert.Same(other, a.material);
        CircleImage.CircleMat = null;
    }
}
