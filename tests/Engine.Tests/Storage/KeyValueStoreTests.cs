/*
 * Exercises the key-value store against real files in a temporary folder, usually by saving from
 * one instance and reading with a new one, so that the values must come from disk. A store loads
 * its file in the constructor and writes only on Save. Load failures take two routes: unreadable
 * content is moved aside and the store starts empty, while a path that cannot be read at all turns
 * saving off. A log sink captures the errors both routes report.
 */
using Engine;

namespace Engine.Tests.Storage;

public class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kv").FullName;
    private readonly LogCapture _log = new();

    /// <summary>
    /// The sink is attached before any store exists, because load errors are logged during the
    /// store's construction.
    /// </summary>
    public KeyValueStoreTests() { EngineLog.AddSink(_log); }

    public void Dispose()
    {
        EngineLog.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "store.json");

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_a_reload()
    {
        var s = new KeyValueStore(FilePath);
        // One key is the beginning of the other, with a dot after it. Both must survive side by
        // side, so a dot in a key is not a path into another entry.
        s.SetInt("2022BasicData.level", 3);
        s.SetFloat("volume", 0.25f);
        s.SetString("2022BasicData", "{\"name\":\"小熊猫\"}");
        s.Save();

        var back = new KeyValueStore(FilePath);
        Assert.Equal(3, back.GetInt("2022BasicData.level"));
        Assert.Equal(0.25f, back.GetFloat("volume"));
        Assert.Equal("{\"name\":\"小熊猫\"}", back.GetString("2022BasicData"));
        Assert.Equal(5, back.GetInt("missing", 5));
        // Asking for an int where a float is stored gives the default 0, not a converted value.
        Assert.Equal(0, back.GetInt("volume"));
    }

    [Fact]
    public void A_failed_write_before_the_rename_leaves_the_last_good_file()
    {
        var s = new KeyValueStore(FilePath);
        s.SetInt("coins", 100);
        s.Save();

        // A crash mid-flush leaves at most a stray temporary file: the store file itself was never opened for writing.
        File.WriteAllText(Path.Combine(_dir, ".store.json.tmp"), "{\"entr");
        // The stray temporary file is ignored on load, so the last completed save still counts.
        Assert.Equal(100, new KeyValueStore(FilePath).GetInt("coins"));

        s.SetInt("coins", 250);
        s.Save();
        Assert.Equal(250, new KeyValueStore(FilePath).GetInt("coins"));
        // The next save succeeds despite the leftover and does not leave it behind.
        Assert.False(File.Exists(Path.Combine(_dir, ".store.json.tmp")));
    }

    [Fact]
    public void A_store_file_that_cannot_be_read_at_all_is_logged_left_alone_and_never_saved_over()
    {
        // A folder standing at the store's path makes reading it as a file impossible on each
        // platform, without touching permissions.
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "kept");
        var s = new KeyValueStore(FilePath);
        Assert.Equal("it is a folder", s.NotSaving);
        Assert.Equal($"The save cannot be read (it is a folder); it is left as it is and this run saves nothing: {FilePath}", Assert.Single(_log.Errors));

        s.SetInt("coins", 5);
        s.Save();
        // Values still work in memory for the run, although Save writes nothing.
        Assert.Equal(5, s.GetInt("coins"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(FilePath, "inside.txt")));
        // GetFiles looks only at the top level, so this shows that no temporary or set-aside file
        // was made next to the folder.
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Single(_log.Errors);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"entries\":{\"k\":{\"type\":\"int\",\"value\":\"text\"}}}")]
    [InlineData("{\"entries\":{\"k\":{\"type\":\"blob\",\"value\":1}}}")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new KeyValueStore(FilePath);
        Assert.Equal(0, s.Count);
        Assert.Equal(FilePath + ".unreadable", s.SetAsidePath);
        // The set-aside file must hold the content unchanged, so that a damaged save can still be
        // examined or recovered.
        Assert.Equal(content, File.ReadAllText(FilePath + ".unreadable"));
        Assert.Contains(_log.Errors, e => e.Contains(FilePath) && e.Contains(".unreadable"));

        // A second bad file does not overwrite the first one kept aside.
        File.WriteAllText(FilePath, "{ also bad");
        var again = new KeyValueStore(FilePath);
        // When the ".unreadable" name is taken, a number is added, which keeps the earlier copy
        // intact.
        Assert.Equal(FilePath + ".unreadable1", again.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(FilePath + ".unreadable"));
    }

    [Fact]
    public void Saving_without_changes_writes_nothing()
    {
        var s = new KeyValueStore(FilePath);
        s.Save();
        Assert.False(File.Exists(FilePath));
        // Setting and then deleting a key leaves the store as empty as before, yet it counts as a
        // change, so this Save does create the file.
        s.SetInt("a", 1);
        s.DeleteKey("a");
        s.Save();
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void Setting_the_values_the_store_already_holds_writes_no_file_and_the_texts_stay_readable()
    {
        var s = new KeyValueStore(FilePath);
        s.SetString("2022BasicData", "{\"UserName\":\"小熊猫\"}");
        s.SetInt("2022CurSelAnimalSkinId", 1);
        s.Save();
        long written = s.BytesWritten;
        Assert.Equal(1, s.Flushes);
        Assert.Equal(new FileInfo(FilePath).Length, written);
        Assert.Contains("小熊猫", File.ReadAllText(FilePath));

        s.SetString("2022BasicData", "{\"UserName\":\"小熊猫\"}");
        s.SetInt("2022CurSelAnimalSkinId", 1);
        // Setting an equal value does not mark the store dirty, which is what lets the following
        // Save skip the write and leave both counters as they were.
        Assert.False(s.IsDirty);
        s.Save();
        Assert.Equal(1, s.Flushes);
        Assert.Equal(written, s.BytesWritten);

        s.SetInt("2022CurSelAnimalSkinId", 101);
        Assert.True(s.IsDirty);
        s.Save();
        Assert.Equal(2, s.Flushes);
        Assert.Equal(101, new KeyValueStore(FilePath).GetInt("2022CurSelAnimalSkinId"));
        Assert.Equal("{\"UserName\":\"小熊猫\"}", new KeyValueStore(FilePath).GetString("2022BasicData"));
    }
}
