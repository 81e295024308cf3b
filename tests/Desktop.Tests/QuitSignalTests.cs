using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>SIGTERM and Ctrl+C end a run the way closing the window does: in order, with the save, the dump and exit code 0.</summary>
public class QuitSignalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-signal").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void Send(string signal, int pid)
    {
        using Process kill = Process.Start("kill", new[] { "-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [Theory]
    [InlineData("TERM", "SIGTERM", 15)]
    [InlineData("INT", "SIGINT", 2)]
    public void A_signal_quits_in_order_saving_and_writing_the_dump_and_the_program_exits_0(string signal, string name, int number)
    {
        if (ProgramProcess.SignalIgnoredHere(number)) return;
        string data = Path.Combine(_dir, "data"), dump = Path.Combine(_dir, "dump.txt");
        using var run = new ProgramProcess("--headless", "--data-dir", data, "--dump", dump, "--log-level", "DEBUG");
        // Once every table is in, the login gives the new player the starting data, which only the quit saves.
        run.WaitForLog("所有配置表读取完成");
        Send(signal, run.Id);
        int code = run.WaitForExit();

        Assert.True(code == 0, run.Log);
        Assert.Contains($"zoo-dash: {name}: quitting in order, as when the window is closed.", run.Log);
        Assert.Matches(@"world state at frame \d+: [0-9a-f]{16}\n$", File.ReadAllText(dump));
        Assert.Contains("/#SingletonRoot/GlobalAdaptor", File.ReadAllText(dump));
        Assert.Contains("2022BasicData", File.ReadAllText(Path.Combine(data, "store.json")));
        Assert.Contains(name, File.ReadAllText(Path.Combine(data, "log.txt")));
    }
}
