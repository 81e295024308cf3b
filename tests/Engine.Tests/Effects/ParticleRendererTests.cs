/*
 * Checks the back-to-front order from DrawOrder, which returns indices into LiveParticles with the
 * first to draw at the front, and so what ends up on top comes last. The Line helper builds a row
 * of particles that differ in both age and depth, so age and distance sorting each have one right
 * answer. The last test covers registration with the particle manager and the blend mode read from
 * the material.
 */
using Engine;

namespace Engine.Tests.Effects;

/// <summary>The order a particle renderer hands its particles to the desktop in, and how it reads its material.</summary>
public class ParticleRendererTests : ParticleTest
{
    private (ParticleSystem System, ParticleSystemRenderer Renderer) Line(ParticleSystemSortMode mode)
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 10f;
            p.main.startSpeed = 1f;
            p.main.playOnAwake = false;
        });
        ParticleSystemRenderer r = ps.gameObject.AddComponent<ParticleSystemRenderer>();
        r.sortMode = mode;
        // One particle a frame, each farther along +z than the one born after it.
        ps.Play();
        // The frame after each Emit ages and moves those already born, so all five end with
        // different ages and z values.
        for (int i = 0; i < 5; i++)
        {
            ps.Emit(1);
            Host.RunFrame();
        }
        return (ps, r);
    }

    /// <summary>
    /// Turns draw order into ages, taking age as the start lifetime less what remains, so a test
    /// can compare plain numbers.
    /// </summary>
    private static float[] Ages(ParticleSystem ps, ReadOnlySpan<int> order)
    {
        var ages = new float[order.Length];
        for (int i = 0; i < order.Length; i++) ages[i] = ps.LiveParticles[order[i]].startLifetime - ps.LiveParticles[order[i]].remainingLifetime;
        return ages;
    }

    /// <summary>
    /// The flag speaks of drawing order, not of what is in front: with the oldest in front, the
    /// youngest is drawn first, so ages must rise.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemSortMode.OldestInFront, false)]
    [InlineData(ParticleSystemSortMode.YoungestInFront, true)]
    public void Age_sorting_draws_the_front_ones_last(ParticleSystemSortMode mode, bool oldestFirst)
    {
        (ParticleSystem ps, ParticleSystemRenderer r) = Line(mode);
        float[] ages = Ages(ps, r.DrawOrder(Vector3.zero));
        float[] sorted = oldestFirst ? ages.OrderByDescending(a => a).ToArray() : ages.OrderBy(a => a).ToArray();
        Assert.Equal(sorted, ages);
    }

    [Fact]
    public void Distance_sorting_draws_the_farthest_from_the_eye_first()
    {
        (ParticleSystem ps, ParticleSystemRenderer r) = Line(ParticleSystemSortMode.Distance);
        // The eye is behind the row at z = -10, so the particle with the largest z is the farthest
        // and must come first.
        ReadOnlySpan<int> order = r.DrawOrder(new Vector3(0f, 0f, -10f));
        var z = new float[order.Length];
        for (int i = 0; i < order.Length; i++) z[i] = ps.LiveParticles[order[i]].position.z;
        Assert.Equal(z.OrderByDescending(v => v).ToArray(), z);
        // Seen from z = 10 the order has to flip, which shows that the eye position is really
        // used. The first span was copied into z before this second call.
        ReadOnlySpan<int> fromBehind = r.DrawOrder(new Vector3(0f, 0f, 10f));
        Assert.True(ps.LiveParticles[fromBehind[0]].position.z < ps.LiveParticles[fromBehind[^1]].position.z);
    }

    [Fact]
    public void A_particle_renderer_is_live_for_drawing_but_never_in_the_mesh_render_list()
    {
        (ParticleSystem ps, ParticleSystemRenderer r) = Line(ParticleSystemSortMode.None);
        r.sharedMaterial = new Material(new Shader("Particles/Alpha Blended"));
        var cam = new GameObject("eye").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, -10f);
        RenderList list = RenderList.Of(World);
        list.Build();
        Assert.Contains(r, ParticleSystemManager.Of(World).Renderers);
        // Mesh items must not include the particle renderer, or it could be drawn along with the
        // meshes as well as by its own path.
        Assert.True(list.Items.ToArray().All(i => !ReferenceEquals(i.Renderer, r)));
        Assert.False(ParticleSystemRenderer.IsAdditive(r.sharedMaterial));
        Assert.True(ParticleSystemRenderer.IsAdditive(new Material(new Shader("Particles/Additive"))));
        // Disabling takes the renderer off the manager's list but leaves the system and its five
        // particles untouched.
        r.enabled = false;
        Assert.DoesNotContain(r, ParticleSystemManager.Of(World).Renderers);
        Assert.Equal(5, ps.particleCount);
    }
}
