/*
 * Checks the analytics log as it lands on disk: one JSON object per line, appended to a file in
 * the current data folder. The service and the data path are static, so each test gets its own
 * temporary folder and a reset service, and disposal puts the earlier path back. Tests call the
 * service, then parse the file afresh and compare its fields, or look in the host's log for the
 * warning left when writing fails.
 */
using System.Text.Json;
using Engine;
using TestSupport;

namespace Engine.Tests.Analytics;

public class AnalyticsServiceTests : HostTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("analytics-tests").FullName;
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the path as it was before
    /// the host was set up for this test.
    /// </summary>
    private readonly string _previousDataPath = Application.persistentDataPath;

    /// <summary>
    /// The fixed local start time makes the time stamp of a written line predictable.
    /// </summary>
    public AnalyticsServiceTests() : base(new HeadlessHostOptions { LocalStart = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local) })
    {
        Application.persistentDataPath = _folder;
        AnalyticsService.ResetForNewWorld();
    }

    public override void Dispose()
    {
        // The static service outlives this instance, so its state is cleared here, and the path is
        // moved off the temporary folder before that folder is deleted.
        AnalyticsService.ResetForNewWorld();
        Application.persistentDataPath = _previousDataPath;
        Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Reads from the test's own folder even after a test has moved the data path. Clone detaches
    /// each element from its JsonDocument, so it stays usable on its own.
    /// </summary>
    private JsonElement[] Lines() =>
        File.ReadAllLines(Path.Combine(_folder, AnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Every_call_appends_one_line_and_events_before_the_start_carry_an_empty_channel()
    {
        // Three frames run first so that the frame number in the first line is a known value other
        // than zero.
        Host.RunFrames(3);
        Step("an event before the service starts", () => AnalyticsService.Event("GetAnimalType", 0, new Dictionary<string, object?> { ["animalType"] = 1u }));
        Step("the service starts on a channel", () => AnalyticsService.Init("0123456789ABCDEF0123456789ABCDEF", "InnerSDK", string.Empty));
        Step("a page and an event with every kind of attribute", () =>
        {
            AnalyticsService.PageBegin("UIHomeView");
            AnalyticsService.Event("BattleDead", 0, new Dictionary<string, object?> { ["cupCount"] = 12.5, ["reviveType"] = -1, ["none"] = null });
            AnalyticsService.Event("PlayerNameChange", 0, null);
            AnalyticsService.PageEnd("UIHomeView");
        });

        JsonElement[] lines = Lines();
        Assert.Equal(6, lines.Length);
        Assert.Equal("event", lines[0].GetProperty("kind").GetString());
        Assert.Equal("", lines[0].GetProperty("channel").GetString());
        Assert.Equal(1u, lines[0].GetProperty("attributes").GetProperty("animalType").GetUInt32());
        Assert.Equal(3, lines[0].GetProperty("frame").GetInt32());
        // Only the prefix down to the second is compared, which leaves room for the fraction that
        // three frames add and for any offset.
        Assert.StartsWith("2024-05-06T07:08:09", lines[0].GetProperty("time").GetString());

        // Searches the raw text of the whole file, so the key would be found under any property;
        // the init line only carries a true flag for it.
        AssertThat("the key is not written down", !File.ReadAllText(AnalyticsService.FilePath).Contains("0123456789ABCDEF", StringComparison.Ordinal));
        Assert.True(lines[1].GetProperty("appKey").GetBoolean());
        Assert.Equal(["init", "pageBegin", "event", "event", "pageEnd"], lines[1..].Select(l => l.GetProperty("kind").GetString()));
        Assert.All(lines[1..], l => Assert.Equal("InnerSDK", l.GetProperty("channel").GetString()));
        Assert.Equal("UIHomeView", lines[2].GetProperty("name").GetString());
        JsonElement dead = lines[3].GetProperty("attributes");
        Assert.Equal(12.5, dead.GetProperty("cupCount").GetDouble());
        Assert.Equal(-1, dead.GetProperty("reviveType").GetInt32());
        // A null value inside the dictionary is kept as a JSON null, and a null dictionary gives a
        // null "attributes" property; GetProperty would throw if either were left out.
        Assert.Equal(JsonValueKind.Null, dead.GetProperty("none").ValueKind);
        Assert.Equal(JsonValueKind.Null, lines[4].GetProperty("attributes").ValueKind);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_drops_the_lines_with_one_warning()
    {
        // A plain file takes the folder's place, so no log file can be created beneath it.
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        Application.persistentDataPath = blocker;

        AnalyticsService.Event("SignIn", 0, null);
        AnalyticsService.Event("SignIn", 0, null);

        Assert.Single(Log.Warnings, w => w.Contains("Analytics lines cannot be written", StringComparison.Ordinal));
        Assert.Empty(Log.Errors);
    }
    [Fact]
    public void Each_line_is_on_disk_as_soon_as_it_is_written_and_a_warm_page_line_takes_nothing_anew()
    {
        void Pages()
        {
            AnalyticsService.PageBegin("UIHomeView");
            AnalyticsService.PageEnd("UIHomeView");
        }
        // The first pair runs outside the measurement, so one-time allocations are not counted.
        Pages();
        Assert.Equal(2, Lines().Length);
        long bytes = Allocations.Of(() =>
        {
            for (int i = 0; i < 10; i++) Pages();
        });
        // 2 warm-up lines plus 10 rounds of 2 make 22; the file is read only after measuring,
        // since parsing allocates.
        Assert.Equal(22, Lines().Length);
        AssertThat($"twenty page lines allocated {bytes} B", bytes == 0);
    }

    [Fact]
    public void Lines_follow_the_data_folder_and_a_folder_that_cannot_be_written_does_not_stop_the_next_one()
    {
        AnalyticsService.Event("SignIn", 1, null);
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        Step("the data folder moves where nothing can be written", () =>
        {
            Application.persistentDataPath = blocker;
            AnalyticsService.Event("SignIn", 2, null);
        });
        // The test does not create this folder, so the read below succeeds only if the service has
        // made it.
        string other = Path.Combine(_folder, "other");
        Step("and then to a good folder", () =>
        {
            Application.persistentDataPath = other;
            AnalyticsService.Event("SignIn", 3, null);
        });

        // The values 1, 2 and 3 tell the events apart: 1 stays in the first folder, 3 is alone in
        // the last, and 2 is dropped, not carried over.
        Assert.Equal([1.0], Lines().Select(l => l.GetProperty("value").GetDouble()));
        string[] moved = File.ReadAllLines(Path.Combine(other, AnalyticsService.FileName));
        Assert.Equal(3.0, JsonDocument.Parse(Assert.Single(moved)).RootElement.GetProperty("value").GetDouble());
        Assert.Single(Log.Warnings, w => w.Contains("Analytics lines cannot be written", StringComparison.Ordinal));
    }
}
