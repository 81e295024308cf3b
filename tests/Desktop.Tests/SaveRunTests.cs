using System.Text.Json;
using Engine;

namespace Desktop.Tests;

/// <summary>The player's data through whole headless runs of the program on a real data folder, one run after another in this process.</summary>
public class SaveRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-save").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    private string Store => Path.Combine(Data, "store.json");

    /// <summary>A run that goes on a second after the player has logged in, however long the tables took, then quits in order.</summary>
    private (int Code, string Log) RunHeadless()
    {
        var stderr = new StringWriter();
        int code = ProgramRunner.Run(["--headless", "--frames", "60", "--data-dir", Data, "--seed", "4"], stderr, (() => GameProgress.LoggedIn, "the player logs in"));
        return (code, stderr.ToString());
    }

    private string BasicData() => new KeyValueStore(Store).GetString("2022BasicData");

    // The analytics lines of the login's game events (each run also starts the service on the SDK's channel, and the
    // zoo that follows the login reports its own start).
    private string[] Events() => File.ReadAllLines(Path.Combine(Data, AnalyticsService.FileName))
        .Where(l => l.Contains("\"kind\":\"event\"", StringComparison.Ordinal) && !l.Contains("\"name\":\"EnterLobbyFinish\"", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_first_run_saves_the_starting_data_under_user_2022_when_it_quits_and_a_second_run_reads_the_same_text_back()
    {
        (int code, string firstLog) = RunHeadless();
        Assert.Equal(0, code);
        string saved = BasicData();
        using (JsonDocument doc = JsonDocument.Parse(saved))
        {
            JsonElement basics = doc.RootElement;
            Assert.False(string.IsNullOrEmpty(basics.GetProperty("UserName").GetString()), firstLog);
            Assert.Equal(File.ReadAllText(Path.Combine(Data, SystemInfo.DeviceIdFileName)), basics.GetProperty("DeviceID").GetString());
        }
        Assert.Contains("\"Items\":{\"1\":100.0,\"2\":0.0,\"30\":1.0,\"101\":1.0,\"300\":1.0},\"ObtainZooPanelWithLevel\":{\"1\":0},\"UseAnimalEntityType\":1,\"UseAnimalSkinId\":1,\"UseCopyID\":2,\"PVP_HighestWeightScore\":0}", saved);
        string[] analytics = Events();
        Assert.Single(analytics);
        Assert.Contains("\"name\":\"GetAnimalType\",\"channel\":\"InnerSDK\"", analytics[0]);
        DateTime written = File.GetLastWriteTimeUtc(Store);

        (int secondCode, string secondLog) = RunHeadless();
        Assert.Equal(0, secondCode);
        Assert.Equal(saved, BasicData());
        Assert.Equal(written, File.GetLastWriteTimeUtc(Store));
        Assert.Single(Events());
        Assert.DoesNotContain("ERROR", secondLog);
    }

    [Fact]
    public void A_damaged_store_file_is_kept_aside_and_logged_and_the_game_starts_a_fresh_store()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Store, "{\"format\":1,\"entries\":{\"2022BasicData\":{\"type\":\"string\",\"val");
        (int code, string log) = RunHeadless();

        Assert.Equal(0, code);
        Assert.Equal("{\"format\":1,\"entries\":{\"2022BasicData\":{\"type\":\"string\",\"val", File.ReadAllText(Store + ".unreadable"));
        Assert.Contains($"The key-value store '{Store}' could not be read", log);
        Assert.Contains($"it was kept as '{Store}.unreadable'", log);
        Assert.StartsWith("{\"UserName\":\"", BasicData());
    }
}
