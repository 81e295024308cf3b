/*
 * Checks picture recipes through the whole build: each test writes recipes into a sandbox, runs
 * the build, then looks at the return code, the log and the decoded pictures. Covered are where a
 * picture ships, its quality setting, when it is drawn again, and how bad recipes are reported. A
 * recipe is named after its picture plus .recipe.json, and the picture's own extension decides the
 * format. A run returns 0 on success and 1 if a source fails.
 */
using ContentBuilder;

namespace Content.Tests;

public sealed class RecipeStepTests : IDisposable
{
    private readonly BuildSandbox _box = new();

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// A small valid recipe shared by the tests: orange all over, with a blue rectangle from (10,
    /// 6) to (30, 18). Pixel (2, 2) is therefore orange and (20, 12) blue.
    /// </summary>
    private const string Orange = """
        { "size": [40, 24], "background": "#ff8000",
          "layers": [ { "type": "rect", "rect": [10, 6, 20, 12], "fill": "#0040ff" } ] }
        """;

    [Theory]
    [InlineData("UI/Pic/orange.png", false)]
    [InlineData("UI/Pic/orange.jpg", false)]
    [InlineData("Raw/Package/orange.png", true)]
    [InlineData("Raw/Package/orange.jpg", true)]
    public void A_recipe_makes_its_picture_beside_it_in_the_catalogue_or_under_raw(string picture, bool raw)
    {
        _box.Write(picture + ".recipe.json", Orange);
        Assert.Equal(0, _box.Run());

        // Under the raw folder the leading "Raw/" is dropped; in the catalogue the path stays as
        // it is.
        string expected = raw ? _box.RawPath(picture["Raw/".Length..]) : _box.AssetPath(picture);
        var img = BuildSandbox.Decode(expected);
        Assert.Equal((40, 24), (img.Width, img.Height));
        // JPEG is lossy: colours come back close, not exact.
        int slack = picture.EndsWith(".jpg", StringComparison.Ordinal) ? 12 : 0;
        AssertNear((255, 128, 0, 255), BuildSandbox.Pixel(img, 2, 2), slack);
        AssertNear((0, 64, 255, 255), BuildSandbox.Pixel(img, 20, 12), slack);
        Assert.False(File.Exists(_box.AssetPath(picture + ".recipe.json")), "the recipe itself is not shipped");
        // Works both ways: a raw picture must be absent from the catalogue, and any other must be
        // there.
        Assert.Equal(raw, !File.Exists(_box.AssetPath(picture)));
    }

    private static void AssertNear((int R, int G, int B, int A) want, (int R, int G, int B, int A) got, int slack)
    {
        // The slack applies to the colour channels; alpha has to match exactly, for JPEG as well.
        Assert.True(Math.Abs(want.R - got.R) <= slack && Math.Abs(want.G - got.G) <= slack && Math.Abs(want.B - got.B) <= slack && want.A == got.A,
            $"expected about {want}, found {got}");
    }

    [Fact]
    public void Plain_files_under_raw_go_to_the_raw_files_folder_unchanged()
    {
        _box.Write("Raw/Package/readme.txt", "hello");
        _box.Write("Data/other.txt", "stays in the catalogue");
        Assert.Equal(0, _box.Run());
        Assert.Equal("hello", File.ReadAllText(_box.RawPath("Package/readme.txt")));
        // Raw files go to the raw folder instead of the catalogue, not to both.
        Assert.False(File.Exists(_box.AssetPath("Raw/Package/readme.txt")));
        Assert.True(File.Exists(_box.AssetPath("Data/other.txt")));
    }

    [Fact]
    public void A_jpeg_takes_its_quality_setting()
    {
        // With two dollar signs a value is inserted by double braces, so the single braces of the
        // JSON stay literal. The gradient and the text give the encoder detail to lose; on a flat
        // picture the quality would hardly show in the size.
        string Noisy(int q) => $$"""
            { "size": [64, 64], "quality": {{q}}, "background": { "type": "radial", "stops": ["#ff0000", "#00ff00", "#0000ff", "#ffff00"] },
              "layers": [ { "type": "text", "text": "动物冲冲冲", "size": 12, "fill": "#000000" } ] }
            """;
        _box.Write("low.jpg.recipe.json", Noisy(20));
        _box.Write("high.jpg.recipe.json", Noisy(98));
        Assert.Equal(0, _box.Run());
        Assert.True(new FileInfo(_box.AssetPath("low.jpg")).Length < new FileInfo(_box.AssetPath("high.jpg")).Length);
    }

    [Fact]
    public void An_unchanged_recipe_is_not_drawn_again_and_a_changed_one_is()
    {
        _box.Write("pic.png.recipe.json", Orange);
        Assert.Equal(0, _box.Run());
        string output = _box.AssetPath("pic.png");
        DateTime written = File.GetLastWriteTimeUtc(output);
        Assert.Equal(0, _box.Run());
        Assert.DoesNotContain("pic.png.recipe.json", _box.Report.Built);
        // Drawing again would give the same picture, so the report and the write time are what
        // reveal it.
        Assert.Equal(written, File.GetLastWriteTimeUtc(output));

        // An output changed behind the build's back is made again.
        File.WriteAllBytes(output, ImageEncoder.Png(new Canvas(3, 3)));
        Assert.Equal(0, _box.Run());
        Assert.Equal(40, BuildSandbox.Decode(output).Width);

        // One step of blue, from 0 to 1, is the smallest change of colour, and PNG is lossless, so
        // it must show up exactly in the pixel.
        _box.Write("pic.png.recipe.json", Orange.Replace("#ff8000", "#ff8001", StringComparison.Ordinal));
        Assert.Equal(0, _box.Run());
        var img = BuildSandbox.Decode(output);
        Assert.Equal((40, 24, (255, 128, 1, 255)), (img.Width, img.Height, BuildSandbox.Pixel(img, 0, 0)));
    }

    /// <summary>
    /// Each case pairs a recipe with part of the message it must log. The number in brackets is the
    /// line in the recipe, counted from 1, and layers are counted from 1 as well: "layer 1.1" is
    /// the first layer inside the first one, a group. Unknown keys and settings that do not apply
    /// are errors, not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "size": [10, 10], "layers": [ """, "(1): not valid JSON")]
    [InlineData("""{ "layers": [] }""", "'size' [width, height] is missing")]
    [InlineData("""{ "size": [10, 0] }""", "'size' must be two whole numbers")]
    [InlineData("""{ "size": [10, 10], "colour": "#fff" }""", "unknown key 'colour'")]
    [InlineData("{ \"size\": [10, 10],\n \"layers\": [\n { \"type\": \"circel\", \"fill\": \"#fff\" } ] }", "(3): layer 1: unknown type 'circel'")]
    [InlineData("""{ "size": [10, 10], "layers": [ { "type": "rect", "fill": "orange" } ] }""", "must be a colour")]
    [InlineData("""{ "size": [10, 10], "layers": [ { "type": "rect" } ] }""", "neither 'fill' nor 'stroke'")]
    [InlineData("""{ "size": [10, 10], "layers": [ { "type": "group", "layers": [ { "type": "circle", "center": [1, 1], "fill": "#fff" } ] } ] }""", "layer 1.1: 'radius' is missing")]
    [InlineData("""{ "size": [10, 10], "quality": 80 }""", "'quality' applies to .jpg pictures only")]
    [InlineData("""{ "size": [10, 10], "layers": [ { "type": "rect", "fill": { "type": "linear", "stops": [] } } ] }""", "non-empty list 'stops'")]
    public void A_malformed_recipe_fails_naming_its_file_and_the_build_goes_on(string recipe, string expected)
    {
        _box.Write("UI/bad.png.recipe.json", recipe);
        _box.Write("UI/good.png.recipe.json", Orange);
        _box.Write("UI/plain.txt", "copied");

        // One bad recipe makes the run return 1, but the good recipe and the plain file beside it
        // must still ship.
        Assert.Equal(1, _box.Run());
        Assert.Contains("UI/bad.png.recipe.json", _box.Log);
        Assert.Contains(expected, _box.Log);
        Assert.True(File.Exists(_box.AssetPath("UI/good.png")), "the other recipe is still drawn");
        Assert.True(File.Exists(_box.AssetPath("UI/plain.txt")));
        Assert.False(File.Exists(_box.AssetPath("UI/bad.png")));
    }

    [Fact]
    public void A_recipe_for_a_format_the_build_cannot_write_fails()
    {
        // The recipe itself is valid, so the failure comes from the extension alone.
        _box.Write("UI/anim.gif.recipe.json", Orange);
        Assert.Equal(1, _box.Run());
        Assert.Contains("UI/anim.gif.recipe.json", _box.Log);
        Assert.Contains("'.gif'", _box.Log);
    }

    [Fact]
    public void A_recipe_naming_a_font_that_is_not_in_the_sources_fails()
    {
        // The font path is looked up among the sources. A missing one must fail and not fall back
        // to the default font, which would ship a picture with the wrong lettering.
        _box.Write("UI/t.png.recipe.json", """{ "size": [10, 10], "layers": [ { "type": "text", "text": "动", "size": 8, "font": "UI/Font/none.ttf", "fill": "#000" } ] }""");
        Assert.Equal(1, _box.Run());
        Assert.Contains("UI/t.png.recipe.json", _box.Log);
        Assert.Contains("font 'UI/Font/none.ttf' is not in the sources", _box.Log);
    }
}
