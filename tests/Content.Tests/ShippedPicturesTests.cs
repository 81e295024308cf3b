/*
 * Builds the repository's own picture sources in a temporary sandbox and checks the output: the
 * splash pictures in the raw folder by size and transparency, then the loading atlas by its sprite
 * names and borders. A renamed sprite or a resized picture has to be changed here as well.
 */
using Newtonsoft.Json.Linq;

namespace Content.Tests;

/// <summary>The repository's own recipes and atlases: they build, at the sizes the splash and loading screens expect.</summary>
public sealed class ShippedPicturesTests : IDisposable
{
    private readonly BuildSandbox _box = new(withFont: false);

    public void Dispose() => _box.Dispose();

    [Fact]
    public void Every_shipped_source_builds_into_the_splash_pictures_and_the_loading_atlas()
    {
        Assert.Equal(0, _box.Run(BuildSandbox.ShippedSources));
        // The log must be empty too, so a message fails the test even when no step does.
        Assert.Equal("", _box.Log);

        foreach (var (file, w, h) in new[] { ("gameLogo.png", 760, 320), ("ageAppropriateTips.png", 120, 156), ("healthTip.png", 940, 300), ("splash0.jpg", 1080, 1920) })
        {
            var img = BuildSandbox.Decode(_box.RawPath("Package/Splash/" + file));
            // The file name is in both tuples only so that a failure shows which picture is wrong.
            Assert.Equal((file, w, h), (file, img.Width, img.Height));
            if (file.EndsWith(".png", StringComparison.Ordinal))
            {
                Assert.Equal(0, BuildSandbox.Pixel(img, 0, 0).A);
                // Pixels are four bytes with alpha last. More than a fiftieth must be nearly
                // opaque: for the 760 by 320 logo, over 4864 of 243200 pixels.
                int solid = Enumerable.Range(0, w * h).Count(i => img.Data[i * 4 + 3] > 200);
                Assert.True(solid > w * h / 50, $"{file} paints something solid ({solid} pixels)");
            }
        }
        Assert.False(Directory.Exists(_box.AssetPath("Raw")), "raw pictures stay out of the catalogue");

        // ToDictionary throws on a repeated name, so this also holds sprite names unique.
        var sprites = ((JArray)JObject.Parse(File.ReadAllText(_box.AssetPath("UI/Atlas/Loading.spriteatlas")))["sprites"]!)
            .ToDictionary(s => (string)s["name"]!, s => s["border"]!.Select(v => (int)v).ToArray());
        Assert.Equal(new[] { "panel_fade", "progress_bg", "progress_fill", "progress_glow", "tips_bg", "white" }, sprites.Keys.Order(StringComparer.Ordinal));
        foreach (string sliced in new[] { "progress_bg", "progress_fill", "tips_bg" }) Assert.True(sprites[sliced].All(b => b > 0), $"{sliced} is 9-sliced");
        Assert.True(File.Exists(_box.AssetPath("UI/Atlas/Loading.png")));
    }
}
