using BenchmarkDotNet.Attributes;
using Engine;
using Tessara;

namespace Bench;

/// <summary>
/// Frame cost and allocations of the camera service: the HUD camera following a walking animal through its smooth
/// point, kept out of a terrain block by its collider and shaking, with the main camera's brain showing it.
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    private HeadlessHost _host = null!;
    private Transform _animal = null!;
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        var main = new GameObject("Main Camera") { tag = TagDefine.MainCamera };
        main.transform.position = new Vector3(0, 27, -50);
        main.AddComponent<Camera>();
        CameraMgr.Setup();
        var hill = new GameObject("Hill") { layer = LayerDefine.Terrain };
        hill.AddComponent<BoxCollider>().size = new Vector3(4, 4, 4);
        _animal = new GameObject("Animal").transform;
        Tessara.VirtualCamera hud = CameraMgr.CurVirtualCamera!;
        hud.StartFollow(_animal, true);
        hud.SetCameraFollow(12f, new Vector3(35, 20, 0), 0f);
        hud.Shake(1e6f, 1f, 1f);
        for (int i = 0; i < 120; i++) Step();
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    private void Step()
    {
        _frame++;
        float a = _frame * 0.02f;
        _animal.position = new Vector3(MathF.Cos(a) * 8f, 0f, MathF.Sin(a) * 8f);
        _host.RunFrame();
    }

    /// <summary>One engine frame with the camera following, colliding and shaking.</summary>
    [Benchmark]
    public void FrameOfTheFollowingCamera() => Step();
}
