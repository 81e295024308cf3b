using System.Diagnostics;
using Engine;

namespace Desktop.Tests;

/// <summary>A running program asked to stop by the system quits in order, and the player's progress is on disk.</summary>
public class StopSignalSaveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-signal").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int SendSignal(int pid, int signal)
    {
        using Process kill = Process.Start("kill", ["-" + signal.ToString(System.Globalization.CultureInfo.InvariantCulture), pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        return kill.ExitCode;
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT, Ctrl+C
    public void A_stop_signal_after_the_first_login_leaves_the_starting_data_in_the_store(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (ProgramProcess.SignalIgnoredHere(signal)) return;
        string data = Path.Combine(_dir, "data");
        string analytics = Path.Combine(data, AnalyticsService.FileName);
        using var program = new ProgramProcess("--headless", "--data-dir", data);

        // The starting data is given at the first login; its animal is the first analytics line.
        program.WaitUntil(() => File.Exists(analytics) && File.ReadAllText(analytics).Contains("GetAnimalType", StringComparison.Ordinal), "the first login");
        Assert.False(File.Exists(Path.Combine(data, "store.json")), "nothing saves before a save point");

        Assert.Equal(0, SendSignal(program.Id, signal));
        program.WaitForExit();

        string basics = new KeyValueStore(Path.Combine(data, "store.json")).GetString("2022BasicData");
        Assert.Contains("\"Items\":{\"1\":100.0,\"2\":0.0,\"30\":1.0,\"101\":1.0,\"300\":1.0}", basics);
    }
}
