/*
 * Runs the content build on small sound recipes in a temporary sandbox and looks at the files, the
 * log and the report it leaves. The tests follow a recipe through its life: made into a WAV the
 * engine can load, kept when unchanged, made again when edited, and refused with file and line
 * when broken. Each test gets its own sandbox, because xUnit creates a new instance per test and
 * disposes it afterwards.
 */
using ContentBuilder;
using Engine;

namespace Content.Tests;

public sealed class SoundStepTests : IDisposable
{
    private readonly BuildSandbox _box = new(withFont: false);

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// The layer sounds for 0.1 s of a 0.2 s recipe, so the length of 0.2 expected from the clip
    /// shows that the duration decides and not the layer.
    /// </summary>
    private const string Beep = """
        { "duration": 0.2, "normalize": 0.5,
          "layers": [ { "wave": "square", "note": "A5", "length": 0.1 } ] }
        """;

    [Fact]
    public void A_recipe_makes_its_wav_beside_it_that_the_engine_reads_with_its_length()
    {
        _box.Write("Sound/Ui/beep.wav.recipe.json", Beep);
        _box.Write("Sound/README-recipes.md", "# notes");
        Assert.Equal(0, _box.Run());
        Assert.Equal("", _box.Log);

        var clip = new AudioClip("beep", File.ReadAllBytes(_box.AssetPath("Sound/Ui/beep.wav")), AudioFormat.Wav);
        Assert.Null(clip.LoadError);
        Assert.Equal((1, 22050, 0.2f), (clip.channels, clip.frequency, clip.length));
        Assert.False(File.Exists(_box.AssetPath("Sound/Ui/beep.wav.recipe.json")), "the recipe itself is not shipped");
        Assert.False(File.Exists(_box.AssetPath("Sound/README-recipes.md")), "notes are not shipped");
    }

    [Fact]
    public void An_unchanged_recipe_is_not_made_again_and_a_changed_one_is()
    {
        _box.Write("Sound/beep.wav.recipe.json", Beep);
        Assert.Equal(0, _box.Run());
        string path = _box.AssetPath("Sound/beep.wav");
        DateTime written = File.GetLastWriteTimeUtc(path);
        byte[] first = File.ReadAllBytes(path);

        Assert.Equal(0, _box.Run());
        // The report says the recipe was kept, and the unchanged write time below confirms that
        // the file was not written again.
        Assert.Equal(new[] { "Sound/beep.wav.recipe.json" }, _box.Report.Kept);
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));

        // The new note is as long as the old one, so the recipe's size stays the same and cannot
        // be what gives the change away.
        _box.Write("Sound/beep.wav.recipe.json", Beep.Replace("A5", "C6", StringComparison.Ordinal));
        Assert.Equal(0, _box.Run());
        Assert.NotEqual(first, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_broken_recipe_fails_the_build_naming_its_file_and_line_and_the_others_still_build()
    {
        _box.Write("Sound/a.wav.recipe.json", "{\n  \"duration\": 0.2,\n  \"layers\": [ { \"wave\": \"sine\", \"note\": \"Q4\", \"length\": 0.1 } ]\n}");
        _box.Write("Sound/b.wav.recipe.json", Beep);
        Assert.Equal(1, _box.Run());
        Assert.Contains("Sound/a.wav.recipe.json: sound failed: Sound/a.wav.recipe.json(3):", _box.Log);
        Assert.Contains("'Q4' is not a note name", _box.Log);
        Assert.True(File.Exists(_box.AssetPath("Sound/b.wav")));
        // A recipe that fails leaves no WAV behind, while its neighbour is still built.
        Assert.False(File.Exists(_box.AssetPath("Sound/a.wav")));
    }
}
