using Engine;
using TestSupport;

namespace Tessara.Tests;

/// <summary>A fresh headless host with the framework's static services back at their start state.</summary>
public abstract class FrameworkTest : HostTest
{
    protected FrameworkTest() : this(new HeadlessHostOptions()) { }

    protected FrameworkTest(HeadlessHostOptions options) : base(options)
    {
        FrameworkServices.ResetForNewWorld();
    }

    public override void Dispose()
    {
        // Before the host goes, as the scene service lets go of what it loaded into the world.
        FrameworkServices.ResetForNewWorld();
        base.Dispose();
    }

    /// <summary>Runs one frame, i.e. one timer pass.</summary>
    protected void Pass() => Host.RunFrame();

    protected void Passes(int n) => Host.RunFrames(n);

    /// <summary>Runs the asset loader's initialisation, as the framework's entry does before anything loads asynchronously.</summary>
    protected void StartLoader()
    {
        int? code = null;
        LoaderMgr.Init(c => code = c);
        Host.RunUntil(() => code is not null, maxFrames: 60, because: "the asset loader's initialisation reports");
    }

    /// <summary>The loader's channels open without the rest of the start-up (catalogue index, shader map).</summary>
    protected static void OpenLoaderChannels()
    {
        // The timer service is up before the loader in every run, so its frame figures are fresh when the pass reads them.
        _ = TimerMgr.TickerList;
        foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
        {
            if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
        }
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ => LoaderMgr.CheckWaitingQueues();
    }
}
