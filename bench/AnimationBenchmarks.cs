using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tests.Animation;

namespace Bench;

/// <summary>
/// Frame cost and allocations of animation and skinning: 200 creatures, each a 25-bone skeleton played by an
/// animator (Hermite Euler curves on every bone, footstep events) and a separate skin of 600 vertices with two blend
/// shapes moving every frame, skinned on the CPU when the draw reads it.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private HeadlessHost _host = null!;
    private SkinnedMeshRenderer[] _skins = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        AnimatorController controller = AnimatedCrowd.Controller();
        _skins = new SkinnedMeshRenderer[200];
        for (int i = 0; i < _skins.Length; i++) _skins[i] = AnimatedCrowd.Create(i, controller);
        for (int i = 0; i < 30; i++)
        {
            _host.RunFrame();
            AnimatedCrowd.Draw(_skins);
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>One engine frame (animation pass, blend-shape updates) and the draw's read of every skinned mesh and its bounds.</summary>
    [Benchmark]
    public float FrameOfTwoHundredAnimatedSkinnedCreatures()
    {
        _host.RunFrame();
        return AnimatedCrowd.Draw(_skins);
    }

    /// <summary>The engine frame alone: the animators pose the skeletons; nothing reads the skins, so nothing is skinned.</summary>
    [Benchmark]
    public void AnimationPassOfTwoHundredCreatures() => _host.RunFrame();
}
