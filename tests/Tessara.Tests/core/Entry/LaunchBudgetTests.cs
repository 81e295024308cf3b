using Engine;
using TestSupport;
using Xunit.Abstractions;

namespace Tessara.Tests.core.Entry;

/// <summary>
/// The launch over the shipped catalogue on machines of every speed: the loader's frame budget may defer loads but
/// never starves them, whether the budget is the code default (the debug settings missing or broken) or the shipped one.
/// </summary>
public class LaunchBudgetTests : FrameworkTest
{
    private readonly ITestOutputHelper _output;
    private readonly ShippedCatalogueCopy _catalogue = new();

    public LaunchBudgetTests(ITestOutputHelper output)
    {
        _output = output;
        Launch.ResetForNewWorld();
    }

    public override void Dispose()
    {
        Launch.ResetForNewWorld();
        _catalogue.Dispose();
        TempAssetRoot.ResetLoadedState();
        base.Dispose();
    }

    public static TheoryData<int, string> Machines()
    {
        var cases = new TheoryData<int, string>();
        foreach (int fps in new[] { 60, 20, 10 })
        {
            // "unlimited" is the yardstick: a budget no frame exceeds.
            foreach (string setting in new[] { "missing", "broken", "shipped", "unlimited" }) cases.Add(fps, setting);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_launch_completes_at_60_20_and_10_frames_a_second_with_the_code_default_and_the_shipped_budget(int fps, string setting)
    {
        const string address = "Setting/DebugSetting.asset";
        if (setting == "missing") _catalogue.Remove(address);
        if (setting == "broken") _catalogue.Replace(address, "{ \"frameTimeout\": ");
        if (setting == "unlimited") _catalogue.Replace(address, "{ \"frameTimeout\": 1000 }");
        TempAssetRoot.ResetLoadedState();
        Host.Clock.FixedStep = 1.0 / fps;
        float expected = setting switch { "shipped" => 0.034f, "unlimited" => 1000f, _ => FrameBudget.DefaultTimeout };

        int started = 0;
        Tessara.Entry.Start(() =>
        {
            started++;
            Launch.InitialProgressBar = 100f;
        });
        Step("the launch runs to its end", () => Host.RunUntil(() => Launch.IsFinished, 60 * fps, "the launch ends"));

        Assert.Equal(expected, DebugSetting.Instance!.frameTimeout);
        Assert.Equal(1, started);
        AssertThat("the default font loaded through the queue", DefaultFont.Font is not null);
        _output.WriteLine($"{fps} fps, frameTimeout {expected} ({setting}): the launch ended after {Time.realtimeSinceStartup:F2} s, frame {Time.frameCount}");
        // Page one and the splash page keep a second each and the bar takes about two more; slow frames add a few
        // frames to every step of the chain, and the budget only a few frames more.
        Assert.InRange(Time.realtimeSinceStartup, 3f, 8f);
    }

    [Theory]
    [InlineData(60, 0.015f)]
    [InlineData(20, 0.034f)]
    [InlineData(10, 0.034f)]
    public void On_a_machine_slower_than_the_budget_a_waiting_load_starts_by_the_third_frame(int fps, float budget)
    {
        _catalogue.Replace("Setting/DebugSetting.asset", $"{{ \"frameTimeout\": {budget.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}");
        TempAssetRoot.ResetLoadedState();
        Host.Clock.FixedStep = 1.0 / fps;
        StartLoader();
        Passes(2);
        AssertThat("every frame is over the budget", TimerMgr.PreFrameCoast > FrameBudget.Timeout);

        var started = new List<int>();
        for (int round = 0; round < 4; round++)
        {
            int code = -1;
            LoaderMgr.LoadAsync("Data/LanguageData.bytes", LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE, (c, _) => code = c);
            int asked = Time.frameCount;
            Host.RunUntil(() => code != -1, 10, "the load reports");
            Assert.Equal(0, code);
            started.Add(Time.frameCount - asked);
            LoaderMgr.ReleaseAsset("Data/LanguageData.bytes");
        }
        // The pass holds a load back on at most two frames in a row; the catalogue completes it a frame after it starts.
        Assert.All(started, frames => Assert.InRange(frames, 1, FrameBudget.MaxHeldFrames + 2));
    }
}
