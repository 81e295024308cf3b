/*
 * Starts the test assembly again as a child process that keeps saving to one store file and prints
 * the number of each save, kills it after a random number of lines, and opens the file to check
 * that it holds one complete save. The rounds share the file, so a child continues from what the
 * one before it left. Save numbers only grow, which lets the test notice a store that fell back to
 * older data.
 */
using System.Diagnostics;
using Engine;
using Tessara;

namespace Game.Tests.shell.Save;

/// <summary>A process killed while it saves leaves the store it had or the one it was writing, never a broken one.</summary>
public class KillDuringSaveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kill-during-save").FullName;
    private readonly LogCapture _log = new();

    public KillDuringSaveTests()
    {
        EngineLog.AddSink(_log);
        JsonConverters.RegisterDefaults();
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(_log);
        JsonConverters.ResetForTests();
        Directory.Delete(_dir, recursive: true);
    }

    private static Process StartChild(string storeFile)
    {
        // The pattern rejects an unset and an empty variable alike; both fall back to the dotnet
        // found on the path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The assembly itself is the program to run: SaveChildVerb selects its saving mode and the
        // path follows. ArgumentList does the quoting, so a path with spaces works.
        start.ArgumentList.Add(typeof(KillDuringSaveTests).Assembly.Location);
        start.ArgumentList.Add(Program.SaveChildVerb);
        start.ArgumentList.Add(storeFile);
        return Process.Start(start) ?? throw new InvalidOperationException("the save child did not start");
    }

    [Fact]
    public void A_child_killed_at_random_moments_of_its_save_loop_always_leaves_a_store_that_reads_whole()
    {
        string storeFile = Path.Combine(_dir, "store.json");
        // The fixed seed repeats the same line counts on each run; the exact moment of the kill
        // still depends on process timing.
        var random = new Random(12);
        int lastSeen = 0;
        int kills = 0;
        // Bounded in time: each child costs a process start, so the loop stops after a few seconds' worth.
        long deadline = Environment.TickCount64 + 3000;
        // At least three rounds run however slow the machine is, which the check on kills relies
        // on; later ones, up to ten, start only before the deadline.
        for (int round = 0; round < 10 && (round < 3 || Environment.TickCount64 < deadline); round++)
        {
            using Process child = StartChild(storeFile);
            // The upper bound is exclusive, so 1 to 15 lines are read.
            int savesBeforeKill = random.Next(1, 16);
            int reported = 0;
            for (int i = 0; i < savesBeforeKill; i++)
            {
                string? line = child.StandardOutput.ReadLine();
                // ReadLine blocks until the child reports, and null means its output has closed.
                // Leaving the loop keeps the last number read, which may still be a valid one.
                if (line is null) break;
                reported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
            if (reported == 0)
            {
                child.WaitForExit(5000);
                Assert.Fail("the child saved nothing: " + child.StandardError.ReadToEnd());
            }
            child.Kill(entireProcessTree: true);
            // Kill does not wait for the end of the process; the file is opened only once the
            // child is gone and can no longer write.
            child.WaitForExit();
            kills++;

            var store = new KeyValueStore(storeFile);
            Assert.Null(store.SetAsidePath);
            PlayerBasicData? data = JsonExtensions.ToObject<PlayerBasicData>(store.GetString("2022BasicData"));
            Assert.NotNull(data);
            // The child may have saved again after the last line that was read, so the reported
            // number is a lower bound and not the expected value.
            AssertThat_the_store_holds_one_whole_save(data!, atLeast: reported);
            Assert.True(data!.PVP_HighestWeightScore > lastSeen, "each child goes on from the save the last one left");
            lastSeen = data.PVP_HighestWeightScore;
        }
        Assert.True(kills >= 3);
        Assert.Empty(_log.Errors);
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable*"));
    }

    private static void AssertThat_the_store_holds_one_whole_save(PlayerBasicData data, int atLeast)
    {
        // The number of the save determines the name and the 300 counts, so a mixture of two saves
        // fails here. Save 5 must hold "玩家5" and, for id 8, 5 + 1 = 6. Eighths are exact in
        // binary, so the doubles can be compared without a tolerance.
        int n = data.PVP_HighestWeightScore;
        Assert.True(n >= atLeast, $"the store went back to save {n} although save {atLeast} was reported on disk");
        Assert.Equal("玩家" + n, data.UserName);
        Assert.Equal(300, data.Items.Count);
        for (uint id = 1; id <= 300; id++) Assert.Equal(n + id / 8.0, data.Items[id]);
    }
}
