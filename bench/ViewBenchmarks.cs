using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using Tessara;

namespace Bench;

/// <summary>
/// Showing and hiding a cached view with its pop-in and shrink-out (the system dialog, 12 frames each way), against
/// the two analytics page lines every show and hide writes: the difference is the view manager's own cost, status
/// events included.
/// </summary>
[MemoryDiagnoser]
public class ViewBenchmarks
{
    private const string Dialog = nameof(UISystemDialogView);
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        FrameworkServices.ResetForNewWorld();
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        JsonConverters.RegisterDefaults();
        foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
        {
            if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
        }
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ => LoaderMgr.CheckWaitingQueues();
        TableMgr.LoadTable();
        _host.RunUntil(() => TableMgr.tableNLoaded, 100_000, "the tables");
        AudioManager.Init();
        Controller.Public.Initialize();
        Controller.Public.InitAtlasMgr();
        // The guide's reactor stands in for the game's listeners of view statuses.
        EventEmitter.Register(typeof(OnViewStatusChanged), static _ => { });
        Controller.UIMgr.ShowView(Dialog, typeof(UISystemDialogView), null, false, null);
        _host.RunUntil(() => Controller.UIMgr.GetView(Dialog) is { ViewStatus: eViewStatus.Showed }, 600, "the first show");
        for (int i = 0; i < 5; i++) ShowAndHideCachedView();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        FrameworkServices.ResetForNewWorld();
    }

    [Benchmark]
    public void ShowAndHideCachedView()
    {
        Controller.UIMgr.HideView(Dialog, null);
        _host.RunFrames(12);
        Controller.UIMgr.ShowView(Dialog, null, null, false, null);
        _host.RunFrames(12);
    }

    [Benchmark(Baseline = true)]
    public void AnalyticsPagesAndFramesAlone()
    {
        AnalyticsMgr.PageEnd(Dialog);
        _host.RunFrames(12);
        AnalyticsMgr.PageBegin(Dialog);
        _host.RunFrames(12);
    }
}
