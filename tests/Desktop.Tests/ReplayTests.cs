namespace Desktop.Tests;

/// <summary>A headless run with one seed and one frame count replays exactly, however the machine schedules the workers.</summary>
public class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-replay").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Three_runs_with_one_seed_give_the_same_dump_log_and_world_state_at_frame_600()
    {
        var dumps = new List<string>();
        var logs = new List<string>();
        for (int run = 0; run < 3; run++)
        {
            string data = Path.Combine(_dir, "data" + run), dump = Path.Combine(_dir, $"dump{run}.txt");
            // The arena loads its height map and navigation mesh on the scene's worker and the animals search their
            // paths on the navigation worker: the results must come on the same frames every time.
            (int code, string stderr) = ProgramProcess.Run(new[]
            {
                "--headless", "--frames", "600", "--scene", "Arena1", "--animals", "3", "--seed", "5",
                "--data-dir", data, "--dump", dump,
            });
            Assert.True(code == 0, stderr);
            dumps.Add(File.ReadAllText(dump));
            logs.Add(stderr.Replace(data, "<data>", StringComparison.Ordinal));
        }

        Assert.Matches(@"world state at frame 600: [0-9a-f]{16}\n$", dumps[0]);
        Assert.Contains("--scene Arena1: 3 leopards roam the scene.", logs[0]);
        Assert.Equal(dumps[0], dumps[1]);
        Assert.Equal(dumps[0], dumps[2]);
        Assert.Equal(logs[0], logs[1]);
        Assert.Equal(logs[0], logs[2]);
    }
}
