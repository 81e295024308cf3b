/*
 * Checks the vertex stream that a shadow or outline leaves behind for a text. Label builds a text
 * object carrying the effect and a MeshCapture, the test runs a frame so that the mesh is built,
 * and the assertions compare blocks of the captured stream, copies first and the text's own
 * vertices last.
 */
namespace Engine.Tests.UI;

/// <summary>Shadows and outlines under a text's glyphs: copies moved and tinted, drawn before the text itself.</summary>
public class ShadowTests : UITest
{
    private (Text Label, MeshCapture Mesh) Label<TEffect>(Action<TEffect> setUp) where TEffect : Shadow
    {
        // The effect before the capture, so the capture sees what the effect made.
        RectTransform rt = NewRect("label", null, typeof(Text), typeof(TEffect), typeof(MeshCapture));
        rt.sizeDelta = new Vector2(600f, 200f);
        Text t = rt.gameObject.GetComponent<Text>()!;
        t.font = TestFonts.Boxes();
        t.fontSize = 80;
        t.color = new Color(1f, 1f, 1f, 0.5f);
        t.text = "+4";
        setUp(rt.gameObject.GetComponent<TEffect>()!);
        return (t, rt.gameObject.GetComponent<MeshCapture>()!);
    }

    [Fact]
    public void A_shadow_draws_a_moved_copy_of_every_glyph_in_its_colour_before_the_glyphs()
    {
        (_, MeshCapture mesh) = Label<Shadow>(s =>
        {
            s.effectColor = new Color(0.2f, 0.1f, 0f, 1f);
            s.effectDistance = new Vector2(3f, -4f);
        });
        Host.RunFrame();
        // Counts the vertices of one block, not characters: the two characters take six vertices
        // each, so shadow and text together make 24.
        int glyphs = mesh.Stream.Count / 2;
        Assert.Equal(12, glyphs);
        for (int i = 0; i < glyphs; i++)
        {
            UIVertex copy = mesh.Stream[i], own = mesh.Stream[glyphs + i];
            Assert.Equal(own.position + new Vector3(3f, -4f, 0f), copy.position);
            // The shadow's alpha is multiplied by the text's 0.5, so 255 becomes 128.
            Assert.Equal(((byte)51, (byte)26, (byte)0, (byte)128), (copy.color.r, copy.color.g, copy.color.b, copy.color.a));
            Assert.Equal(own.uv0, copy.uv0);
        }
    }

    [Fact]
    public void An_outline_draws_four_diagonal_copies_and_without_graphic_alpha_keeps_its_own()
    {
        (Text label, MeshCapture mesh) = Label<Outline>(o =>
        {
            o.effectColor = Color.black;
            o.effectDistance = new Vector2(2f, 2f);
            o.useGraphicAlpha = false;
        });
        Host.RunFrame();
        int glyphs = mesh.Stream.Count / 5;
        var offsets = new HashSet<Vector3>();
        for (int k = 0; k < 4; k++)
        {
            // The first vertex stands for its whole block; block 4 is the text itself.
            offsets.Add(mesh.Stream[k * glyphs].position - mesh.Stream[4 * glyphs].position);
            Assert.Equal(255, mesh.Stream[k * glyphs].color.a);
        }
        // A set leaves the order of the copies free, but two copies in one place would give fewer
        // than four entries and fail.
        Assert.Equal(new HashSet<Vector3> { new(2, 2, 0), new(2, -2, 0), new(-2, 2, 0), new(-2, -2, 0) }, offsets);

        Step("switching the outline off gives the text back alone", () => label.GetComponent<Outline>()!.enabled = false);
        Host.RunFrame();
        Assert.Equal(glyphs, mesh.Stream.Count);
    }
}
