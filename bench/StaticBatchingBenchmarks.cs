using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// Merging a savanna's worth of still scenery (pebbles, grass tufts, reeds, flowers and fence posts over two ground
/// squares): the part that runs on a pool thread while a scene loads, and the whole merge with the batches made.
/// </summary>
[MemoryDiagnoser]
public class StaticBatchingBenchmarks
{
    private HeadlessHost _host = null!;
    private Scene _scene = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        var material = new Material(new Shader("R/FlatColor")) { name = "Scenery" };
        var scenery = new GameObject("Scenery") { isStatic = true };
        var rng = new System.Random(7);
        void Add(PrimitiveSettings s, float x, float z)
        {
            var go = new GameObject("Part");
            go.transform.SetParent(scenery.transform, false);
            go.transform.localPosition = new Vector3(x, 0f, z);
            go.AddComponent<PrimitiveMesh>().Settings = s;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        float X() => (float)rng.NextDouble() * 60f - 30f;
        var white = Color.white;
        for (int i = 0; i < 70; i++) Add(new PrimitiveSettings { Shape = PrimitiveShape.Sphere, Radius = 0.25f, Segments = 7, Rings = 5, Faceted = true, ShapeJitter = 0.04f, ColorJitter = 0.1f, Seed = i, Color = white }, X(), X());
        for (int i = 0; i < 640; i++) Add(new PrimitiveSettings { Shape = PrimitiveShape.Cone, Radius = 0.13f, Height = 0.9f, Segments = 4, Faceted = true, OpenBottom = true, Color = white }, X(), X());
        for (int i = 0; i < 80; i++) Add(new PrimitiveSettings { Shape = PrimitiveShape.Sphere, Radius = 0.09f, Segments = 5, Rings = 3, Faceted = true, Color = white }, X(), X());
        for (int i = 0; i < 54; i++) Add(new PrimitiveSettings { Shape = PrimitiveShape.Capsule, Radius = 0.06f, Height = 0.3f, Segments = 5, Rings = 3, Color = white }, X(), X());
        for (int i = 0; i < 100; i++) Add(new PrimitiveSettings { Shape = PrimitiveShape.Box, Size = new Vector3(0.26f, 1.4f, 0.26f), OpenBottom = true, Color = white }, X(), X());
        _host.RunFrame();
        _scene = _host.World.ActiveScene;
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>The merge itself, as a scene load runs it on a pool thread (one batch after another here).</summary>
    [Benchmark]
    public void MergeAwayFromTheFrame() => StaticBatching.Prepare(_scene).Merge();
}
