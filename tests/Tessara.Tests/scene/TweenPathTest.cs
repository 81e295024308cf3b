using Engine;
using Tessara.Tests.core;

namespace Tessara.Tests.scene;

/// <summary>
/// A headless host with the asset loader's channels open over a private catalogue, an empty path table, and helpers
/// that write a path data file, load it and record the steps a walker reports.
/// </summary>
public abstract class TweenPathTest : FrameworkTest
{
    private readonly TempAssetRoot _root = new();
    protected readonly List<(uint Index, int EventId, int Frame)> Steps = new();
    protected int Finishes;

    protected TweenPathTest()
    {
        // Two frames of budget, as shipped, so the loader's pass runs every frame.
        _root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        _ = TimerMgr.TickerList;
        foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
        {
            if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
        }
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ => LoaderMgr.CheckWaitingQueues();
        TweenPath.FreePathDictionary();
    }

    public override void Dispose()
    {
        base.Dispose();
        TweenPath.FreePathDictionary();
        _root.Dispose();
    }

    /// <summary>Writes the file with the runtime's writer and loads it; returns the load's code.</summary>
    protected int LoadPaths(params TweenPathData[] paths)
    {
        WriteFile(TweenPath.WritePathData(paths));
        return Load();
    }

    /// <summary>Writes a text file at an asset address in the private catalogue.</summary>
    protected void WriteAsset(string address, string text) => _root.Write(address, text);

    protected void WriteFile(byte[] bytes)
    {
        string path = Path.Combine(_root.Root, TweenPath.TweenPathBinaryPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    protected int Load()
    {
        int? code = null;
        TweenPath.InitPathDictionary(c => code = c);
        Host.RunUntil(() => code is not null, maxFrames: 10, because: "the path table load reports");
        return code!.Value;
    }

    /// <summary>A straight path along +x, one waypoint every <paramref name="spacing"/> units, event ids 10, 11, 12 …</summary>
    protected static TweenPathData Line(uint id, int count, float spacing = 2f, float duration = 1f) => new()
    {
        id = id,
        wps = Enumerable.Range(0, count).Select(i => new Vector3(i * spacing, 0f, 0f)).ToArray(),
        eventIds = Enumerable.Range(10, count).ToArray(),
        pathType = PathType.Linear,
        isClosedPath = false,
        duration = duration,
        loops = 1,
        updateType = UpdateType.Late,
    };

    /// <summary>A walker whose steps and finishes are recorded.</summary>
    protected TweenPath Walker(Vector3 at)
    {
        var go = new GameObject("walker");
        go.transform.position = at;
        TweenPath p = go.AddComponent<TweenPath>();
        p.OnStepCallback = (i, e) => Steps.Add((i, e, Time.frameCount));
        p.OnTweenFinish = () => Finishes++;
        return p;
    }

    protected uint[] StepIndices => Steps.Select(s => s.Index).ToArray();
}
