using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Frame cost and allocations of the tween pass with 1,000 running tweens.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly float[] _values = new float[1000];

    [GlobalSetup(Targets = new[] { nameof(EngineFrameOfAThousandFloatTweens) })]
    public void SetUpFloats()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        for (int i = 0; i < _values.Length; i++)
        {
            int k = i;
            Tweens.To(() => _values[k], v => _values[k] = v, 1f, 0.5f + i * 0.001f).SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(1 + i % 31));
        }
        _host.RunFrames(10);
    }

    [GlobalSetup(Targets = new[] { nameof(EngineFrameOfAThousandTransformMoves) })]
    public void SetUpTransforms()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        for (int i = 0; i < 1000; i++)
        {
            new GameObject("o" + i).transform.DOLocalMove(new Vector3(i, 1f, 2f), 1f).SetLoops(-1, LoopType.Yoyo);
        }
        _host.RunFrames(10);
    }

    [GlobalSetup(Targets = new[] { nameof(EmptyEngineFrame) })]
    public void SetUpEmpty()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>The engine frame alone, to subtract from the tween frames.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyEngineFrame() => _host.RunFrame();

    /// <summary>One engine frame in which 1,000 endless float tweens (mixed eases) advance.</summary>
    [Benchmark]
    public void EngineFrameOfAThousandFloatTweens() => _host.RunFrame();

    /// <summary>One engine frame in which 1,000 transforms each move by a local-position tween.</summary>
    [Benchmark]
    public void EngineFrameOfAThousandTransformMoves() => _host.RunFrame();
}
