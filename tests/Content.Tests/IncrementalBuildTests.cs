/*
 * Runs the whole build repeatedly in a sandbox folder and checks which sources each run reports as
 * built, kept or removed. The constructor writes five sources and does a first full build, so each
 * test starts from an up-to-date manifest, changes one thing and runs again. Most tests end by
 * comparing the shipped files with a build from nothing, which catches a stale output that the
 * report alone would not show.
 */
using ContentBuilder;

namespace Content.Tests;

/// <summary>
/// The build with its manifest: a second run makes exactly what changed (a source, a file it reads, the code of its
/// step, an output) and removes what no source makes any more; after every run the shipped files are what a build
/// from nothing makes of the same sources.
/// </summary>
public sealed class IncrementalBuildTests : IDisposable
{
    private const string Plain = "UI/Pic/plain.png.recipe.json";
    private const string Lettered = "UI/Pic/lettered.png.recipe.json";
    private const string Beep = "Sound/beep.wav.recipe.json";
    private const string Copied = "Data/notes.txt";
    private const string RawFile = "Raw/Package/read-me.txt";

    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's files or manifest,
    /// and Dispose clears the sandbox after each.
    /// </summary>
    private readonly BuildSandbox _box = new();

    public IncrementalBuildTests()
    {
        _box.Write(Plain, """{ "size": [8, 8], "background": "#ff8000" }""");
        _box.Write(Lettered, """{ "size": [24, 16], "layers": [ { "type": "text", "text": "Zoo", "size": 10, "fill": "#000" } ] }""");
        _box.Write(Beep, """{ "duration": 0.05, "normalize": 0.5, "layers": [ { "wave": "sine", "note": "A5", "length": 0.05 } ] }""");
        _box.Write(Copied, "ship me");
        _box.Write(RawFile, "raw");
        Assert.True(_box.Run() == 0, _box.Log);
        // Six, not five: the sandbox also holds the default font, which ships as a copy and counts
        // as a source of its own.
        Assert.Equal(6, _box.Report.Built.Count);
    }

    public void Dispose() => _box.Dispose();

    private void AssertShipsWhatTheSourcesMake()
    {
        SortedDictionary<string, byte[]> shipped = _box.Shipped(), fresh = _box.Fresh();
        // Names are compared first, so a missing or extra file fails here, before the bytes are
        // looked up by name.
        Assert.Equal(fresh.Keys, shipped.Keys);
        foreach (string file in fresh.Keys) Assert.True(fresh[file].AsSpan().SequenceEqual(shipped[file]), file);
    }

    [Fact]
    public void Nothing_changed_builds_nothing_and_leaves_every_file_as_it_was()
    {
        // Write times show whether a file was touched even if its bytes came out the same. The
        // manifest is left out, so the run may rewrite it.
        var times = Directory.EnumerateFiles(_box.Root, "*", SearchOption.AllDirectories).Where(f => f != _box.Manifest).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(0, _box.Run());
        Assert.Empty(_box.Report.Built);
        Assert.Equal(6, _box.Report.Kept.Count);
        foreach (var (file, time) in times) Assert.Equal(time, File.GetLastWriteTimeUtc(file));
        AssertShipsWhatTheSourcesMake();
    }

    [Fact]
    public void A_changed_source_is_made_again_and_only_it()
    {
        _box.Write(Plain, """{ "size": [8, 8], "background": "#0080ff" }""");
        Assert.Equal(0, _box.Run());
        // Built lists source paths, here the recipe, not the picture made from it.
        Assert.Equal(new[] { Plain }, _box.Report.Built);
        AssertShipsWhatTheSourcesMake();
    }

    [Fact]
    public void A_changed_shared_file_makes_again_the_sources_that_read_it()
    {
        // The font: the lettered picture reads it, the plain one does not; the font itself ships as a copy.
        byte[] font = File.ReadAllBytes(Path.Combine(_box.Source, FontLibrary.DefaultFont));
        // The added bytes change the font's content, yet it must still load, because the lettered
        // picture is drawn with it again and the run has to return 0.
        _box.Write(FontLibrary.DefaultFont, font.Concat(new byte[16]).ToArray());
        Assert.Equal(0, _box.Run());
        Assert.Equal(new[] { FontLibrary.DefaultFont, Lettered }.Order(StringComparer.Ordinal), _box.Report.Built);
        AssertShipsWhatTheSourcesMake();
    }

    [Fact]
    public void A_change_to_the_code_that_writes_a_file_makes_that_file_again()
    {
        // Gives the sound step a digest of its own and every other step the one recorded by the
        // two runs below, so a single step differs.
        string Changed(Type step) => step == typeof(SoundStep) ? "a changed sound writer" : "as before";
        // Every step's code digest changes to the stand-in: everything but the copied files is made again.
        Assert.Equal(0, _box.Run(codeOf: _ => "as before"));
        // Four of the six sources. The notes and the font are plain copies and stay, while the raw
        // file is made again with the pictures and the sound.
        Assert.Equal(new[] { Lettered, Plain, RawFile, Beep }.Order(StringComparer.Ordinal), _box.Report.Built);
        // The same digests once more build nothing, which shows that the previous run recorded
        // them. Without that, the next run could not single out the sound step.
        Assert.Equal(0, _box.Run(codeOf: _ => "as before"));
        Assert.Empty(_box.Report.Built);

        Assert.Equal(0, _box.Run(codeOf: Changed));
        Assert.Equal(new[] { Beep }, _box.Report.Built);
        AssertShipsWhatTheSourcesMake();
    }

    [Fact]
    public void A_removed_source_takes_its_outputs_and_their_empty_folders_with_it()
    {
        _box.Delete(Beep);
        _box.Delete(RawFile);
        Assert.Equal(0, _box.Run());
        Assert.Empty(_box.Report.Built);
        // The beep was the one file in Sound and read-me.txt the one in Package, so both folders
        // are left empty and must go.
        Assert.False(Directory.Exists(Path.Combine(_box.Catalogue, "Sound")));
        Assert.False(Directory.Exists(_box.RawPath("Package")));
        // Counts the two output files; the folders that went with them are not in it.
        Assert.Equal(2, _box.Report.Removed.Count);
        AssertShipsWhatTheSourcesMake();
    }

    [Fact]
    public void A_renamed_recipe_ships_under_its_new_name_only()
    {
        // The text is carried over unchanged, so the name alone makes this a new source. The
        // extension before .recipe.json changes too, from .png to .jpg.
        string text = File.ReadAllText(Path.Combine(_box.Source, Plain));
        _box.Delete(Plain);
        _box.Write("UI/Pic/renamed.jpg.recipe.json", text);
        Assert.Equal(0, _box.Run());
        Assert.Equal(new[] { "UI/Pic/renamed.jpg.recipe.json" }, _box.Report.Built);
        Assert.False(File.Exists(_box.AssetPath("UI/Pic/plain.png")));
        Assert.True(File.Exists(_box.AssetPath("UI/Pic/renamed.jpg")));
        AssertShipsWhatTheSourcesMake();
    }

    [Fact]
    public void An_output_changed_or_removed_behind_the_builds_back_is_made_again()
    {
        // One output with wrong content and one missing, while both sources are untouched: the
        // build has to look at the outputs as well as the sources.
        File.WriteAllText(_box.AssetPath(Copied), "tampered");
        File.Delete(_box.AssetPath("Sound/beep.wav"));
        Assert.Equal(0, _box.Run());
        Assert.Equal(new[] { Copied, Beep }.Order(StringComparer.Ordinal), _box.Report.Built);
        AssertShipsWhatTheSourcesMake();
    }

    [Fact]
    public void A_source_that_fails_ships_nothing_and_is_tried_again_on_the_next_build()
    {
        _box.Write(Plain, """{ "size": [8, 8], "colour": "#fff" }""");
        Assert.Equal(1, _box.Run());
        Assert.False(File.Exists(_box.AssetPath("UI/Pic/plain.png")), "the old picture does not stay behind looking current");
        // The source has not changed since the failed run, yet the result is 1 again. A failure
        // must not be recorded as done, or this run would skip the recipe and report success.
        Assert.Equal(1, _box.Run());
        Assert.Contains("unknown key 'colour'", _box.Log);

        _box.Write(Plain, """{ "size": [8, 8], "background": "#fff" }""");
        Assert.Equal(0, _box.Run());
        // Just the mended recipe is built: the other five kept their manifest entries through both
        // failed runs.
        Assert.Equal(new[] { Plain }, _box.Report.Built);
        AssertShipsWhatTheSourcesMake();
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "Version": 999 }""")]
    [InlineData(null)]
    public void Without_a_manifest_to_trust_everything_is_built_and_stray_files_are_swept(string? manifest)
    {
        // Three ways to lose the manifest: text that does not parse, valid JSON with a version the
        // build does not accept, and no file at all (null). Each must lead to a full build, not an
        // error.
        if (manifest is null) File.Delete(_box.Manifest);
        else File.WriteAllText(_box.Manifest, manifest);
        // No source makes this file and no manifest lists it, so it can be found just by looking
        // through the output folder itself.
        File.WriteAllText(_box.AssetPath("UI/stray.png"), "left by someone");
        Assert.Equal(0, _box.Run());
        Assert.Equal(6, _box.Report.Built.Count);
        Assert.False(File.Exists(_box.AssetPath("UI/stray.png")));
        AssertShipsWhatTheSourcesMake();
    }
}
