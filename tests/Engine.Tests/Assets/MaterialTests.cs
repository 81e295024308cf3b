using TestSupport;

namespace Engine.Tests.Assets;

public class MaterialTests
{
    private static Material Make() => new(new Shader("Test/Lit"));

    /// <summary>
    /// A value changed again and again (an animal's halo tinted as the masses change) is overwritten where it is
    /// stored: no garbage, and a copy of the material keeps the values it was made with.
    /// </summary>
    [Fact]
    public void Changing_a_stored_value_allocates_nothing_and_a_copy_keeps_its_own_values()
    {
        Material m = Make();
        m.color = Color.red;
        m.SetFloat("_Glow", 1f);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        m.SetInt("_Steps", 3);
        var copy = new Material(m);

        Color[] tints = { Color.green, Color.blue, Color.white };
        long bytes = Allocations.Of(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                m.color = tints[i % 3];
                m.SetFloat("_Glow", i);
                m.SetVector("_Wind", new Vector4(i, 0, 0, 0));
                m.SetInt("_Steps", i);
            }
        });

        Assert.Equal(0, bytes);
        Assert.Equal((Color.white, 299f, new Vector4(299, 0, 0, 0), 299), (m.color, m.GetFloat("_Glow"), m.GetVector("_Wind"), m.GetInt("_Steps")));
        Assert.Equal((Color.red, 1f, new Vector4(1, 2, 3, 4), 3), (copy.color, copy.GetFloat("_Glow"), copy.GetVector("_Wind"), copy.GetInt("_Steps")));
    }

    [Fact]
    public void A_value_set_as_another_type_replaces_the_old_one()
    {
        Material m = Make();
        m.SetInt("_Mode", 2);
        m.SetFloat("_Mode", 2.5f);
        Assert.Equal(2.5f, m.GetFloat("_Mode"));
        Assert.Equal(2, m.GetInt("_Mode"));
    }
}
