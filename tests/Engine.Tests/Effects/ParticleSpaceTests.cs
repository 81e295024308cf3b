/*
 * Checks where live particles end up once their emitter is moved, turned or scaled, in world and
 * in local simulation space. Each test builds a playing system through MakeSystem, runs a frame so
 * that particles are born, changes the transform, runs further frames and compares positions with
 * hand-worked values. The order matters: particles have to exist before the transform changes, or
 * there is nothing to leave behind or carry along.
 */
using Engine;

namespace Engine.Tests.Effects;

/// <summary>Where particles are when the emitter moves, turns or is scaled: world space leaves them behind, local space carries them.</summary>
public class ParticleSpaceTests : ParticleTest
{
    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    public void When_the_emitter_moves_world_particles_stay_and_local_ones_go_with_it(ParticleSystemSimulationSpace space, float expectedX)
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startSpeed = 0f;
            p.main.startLifetime = 10f;
            p.main.simulationSpace = space;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 3f));
        });
        // The burst at time 0 fires in this frame, while the emitter is still at the origin. With
        // no start speed, a later x of 10 can only come from the emitter's move.
        Host.RunFrame();
        Step("move the emitter 10 units along x", () =>
        {
            ps.transform.position = new Vector3(10f, 0f, 0f);
            Host.RunFrames(5);
        });
        foreach (Vector3 p in WorldPositions(ps)) Assert.Equal(expectedX, p.x, 4);
    }

    [Fact]
    public void Local_particles_turn_with_the_emitter_and_world_particles_keep_their_heading()
    {
        // The simulation space is left unset here, so the check on this system depends on local
        // being the default.
        ParticleSystem local = MakeSystem(p =>
        {
            p.main.startSpeed = 1f;
            p.main.startLifetime = 10f;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 1f));
        }, "local");
        ParticleSystem world = MakeSystem(p =>
        {
            p.main.startSpeed = 1f;
            p.main.startLifetime = 10f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 1f));
        }, "world");
        Host.RunFrames(60);
        local.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        world.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // This is the 61st frame at 1 unit/s, so both particles have travelled 1 + 1/60 units. A
        // quarter turn about y maps the local one from +z to +x, while the world one just takes
        // its last step along +z.
        Host.RunFrame();
        Vector3 l = WorldPositions(local)[0], w = WorldPositions(world)[0];
        AssertThat($"the local particle swung round to +x ({l})", MathF.Abs(l.x - (1f + Frame)) < 1e-3f && MathF.Abs(l.z) < 1e-3f);
        AssertThat($"the world particle kept going along +z ({w})", MathF.Abs(w.z - (1f + Frame)) < 1e-3f && MathF.Abs(w.x) < 1e-3f);
    }

    [Fact]
    public void World_particles_born_in_a_moving_frame_are_spread_along_the_emitters_path()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startSpeed = 0f;
            p.main.startLifetime = 10f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverTime = 600f;
        });
        Host.RunFrame();
        ps.transform.position = new Vector3(1f, 0f, 0f);
        Host.RunFrame();
        // At 600 a second each frame bears 10 particles. Skipping 10 drops those born at the
        // origin in the first frame, which relies on the store keeping older particles first. The
        // second frame's ten lie at 0.1, 0.2 and so on up to 1.
        float[] xs = WorldPositions(ps).Skip(10).Select(p => p.x).OrderBy(x => x).ToArray();
        Assert.Equal(10, xs.Length);
        Assert.Equal(0.1f, xs[0], 3);
        Assert.Equal(1f, xs[^1], 3);
    }

    [Theory]
    [InlineData(ParticleSystemScalingMode.Hierarchy, 2f, 4f)]
    [InlineData(ParticleSystemScalingMode.Local, 1f, 2f)]
    [InlineData(ParticleSystemScalingMode.Shape, 1f, 4f)]
    public void The_scaling_mode_picks_which_scale_grows_the_particles_and_the_shape(ParticleSystemScalingMode mode, float size, float radius)
    {
        // Only the parent is scaled, by 2, and the system's own scale stays 1. Hierarchy therefore
        // doubles both size and radius (1 to 2, 2 to 4), Local doubles neither, and Shape doubles
        // the radius alone.
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startSize = 1f;
            p.main.startSpeed = 0f;
            p.main.scalingMode = mode;
            p.shape.enabled = true;
            p.shape.shapeType = ParticleSystemShapeType.Circle;
            p.shape.radius = 2f;
            // Zero thickness puts every birth on the rim, and zero speed keeps it there, so each
            // particle's distance from the centre equals the scaled radius.
            p.shape.radiusThickness = 0f;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 8f));
        }, parent: parent.transform);
        Host.RunFrame();
        foreach (Particle p in ps.LiveParticles)
        {
            Assert.Equal(size, p.size, 4);
            Assert.Equal(radius, p.position.magnitude, 3);
        }
    }
}
