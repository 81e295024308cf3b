using BenchmarkDotNet.Attributes;
using Engine;
using Tessara;
using Tessara.Tests.core;

namespace Bench;

/// <summary>The blocked-word check of a 200-character player text against 10,000 words: clean texts must cost no allocation.</summary>
[MemoryDiagnoser]
public class FilterBenchmarks
{
    private HeadlessHost _host = null!;
    private string _clean = null!;
    private string _dirty = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        FilterExtensions.ResetForNewWorld();
        (_clean, _dirty) = FilterWorkload.Install(10_000, 200, seed: 7);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        FilterExtensions.ResetForNewWorld();
        _host.Dispose();
    }

    /// <summary>The full filter (words, then digit runs) of a clean text.</summary>
    [Benchmark]
    public string? FilterHandleCleanText() => FilterExtensions.FilterHandle(_clean);

    /// <summary>The yes/no check of a clean text.</summary>
    [Benchmark]
    public bool IsStFilterCleanText() => FilterExtensions.IsStFilter(_clean);

    /// <summary>The full filter of a text with two blocked words and a long digit run, for comparison.</summary>
    [Benchmark]
    public string? FilterHandleDirtyText() => FilterExtensions.FilterHandle(_dirty);
}
