/*
 * Builds a small sprite atlas in a sandbox and checks what comes out, down to single pixels. Most
 * tests follow one path: `WriteAtlas` writes the options and five sprite recipes, `_box.Run`
 * builds them, and the results are read back from the texture, from the atlas JSON through
 * `BuiltSprites`, or through the engine's own asset catalogue. The failure test spoils or adds one
 * source between the writing and the run. The last test leaves the sandbox aside and hands random
 * sizes straight to `SkylinePacker`.
 */
using ContentBuilder;
using Engine;
using Newtonsoft.Json.Linq;
using TestSupport;

namespace Content.Tests;

public sealed class AtlasStepTests : HostTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the sources or
    /// the output of another.
    /// </summary>
    private readonly BuildSandbox _box = new();

    public override void Dispose()
    {
        base.Dispose();
        _box.Dispose();
    }

    /// <summary>Sprites of one colour each, of different sizes; "bar" has a border and a pivot of its own.</summary>
    private static readonly (string Name, int W, int H, string Colour)[] Sprites =
    {
        ("bar", 64, 20, "#ff0000"), ("dot", 16, 16, "#00ff00"), ("panel", 48, 48, "#0000ff"), ("tall", 10, 70, "#ffff00"), ("tiny", 4, 4, "#ff00ff"),
    };

    /// <summary>
    /// Writes sources only, so a run must follow. A test that wants a different source overwrites
    /// it after this call and before the run.
    /// </summary>
    private void WriteAtlas(string options = """{ "name": "Test", "padding": 2, "extrude": 2 }""")
    {
        _box.Write("UI/Atlas/Test/atlas.json", options);
        foreach (var (name, w, h, colour) in Sprites)
        {
            // The text starts with a comma because it is spliced in after the recipe's last
            // property. Its four border numbers all differ, so a swapped side would show up in the
            // checks.
            string extra = name == "bar" ? """, "border": [6, 4, 8, 5], "pivot": [0, 1]""" : "";
            _box.Write($"UI/Atlas/Test/{name}.png.recipe.json", $$"""{ "size": [{{w}}, {{h}}], "background": "{{colour}}"{{extra}} }""");
        }
    }

    /// <summary>
    /// Checks the atlas's name and texture path for each caller before handing out the sprites. The
    /// name must come out as "Test" even when the options give none, as in the borders test.
    /// </summary>
    private JArray BuiltSprites()
    {
        JObject atlas = JObject.Parse(File.ReadAllText(_box.AssetPath("UI/Atlas/Test.spriteatlas")));
        Assert.Equal(("Test", "UI/Atlas/Test.png"), ((string?)atlas["name"], (string?)atlas["texture"]));
        return (JArray)atlas["sprites"]!;
    }

    private static (int X, int Y, int W, int H) Rect(JToken sprite)
    {
        int[] r = sprite["rect"]!.Select(v => (int)v).ToArray();
        return (r[0], r[1], r[2], r[3]);
    }

    [Fact]
    public void Sprites_are_packed_apart_inside_one_texture_each_showing_its_own_recipe()
    {
        WriteAtlas();
        Assert.Equal(0, _box.Run());
        var img = BuildSandbox.Decode(_box.AssetPath("UI/Atlas/Test.png"));
        // The default options do not ask for power-of-two sides, so this also pins the default.
        Assert.True(int.IsPow2(img.Width) && int.IsPow2(img.Height), $"{img.Width}x{img.Height} has power-of-two sides");
        JArray sprites = BuiltSprites();
        // The atlas must list its sprites in ordinal name order, whatever order the packer placed
        // them in.
        Assert.Equal(Sprites.Select(s => s.Name).Order(StringComparer.Ordinal), sprites.Select(s => (string)s["name"]!));

        var rects = sprites.ToDictionary(s => (string)s["name"]!, Rect);
        foreach (var (name, w, h, colour) in Sprites)
        {
            var r = rects[name];
            // The size must come back unswapped and untrimmed: "tall" stays 10 by 70.
            Assert.Equal((w, h), (r.W, r.H));
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= img.Width && r.Y + r.H <= img.Height, $"{name} {r} lies inside the texture");
            // The rectangle counts from the bottom-left; the decoded rows run from the top.
            int top = img.Height - (r.Y + r.H);
            Rgba want = Rgba.TryParse(colour)!.Value;
            var expected = (Rgba.To8(want.R), Rgba.To8(want.G), Rgba.To8(want.B), 255);
            Assert.Equal(expected, BuildSandbox.Pixel(img, r.X + r.W / 2, top + r.H / 2));
            // Two opposite corners catch a rectangle that is off by one. The last column is X + W
            // - 1, so "bar", 64 wide, ends at X + 63.
            Assert.Equal(expected, BuildSandbox.Pixel(img, r.X, top));
            Assert.Equal(expected, BuildSandbox.Pixel(img, r.X + r.W - 1, top + r.H - 1));
            // Extruded twice: the two pixels beyond each edge repeat it.
            Assert.Equal(expected, BuildSandbox.Pixel(img, Math.Max(0, r.X - 2), top + r.H / 2));
            // Rows run downwards here: top + H is the first row below the sprite and top + H + 1
            // the second. The clamp keeps the probe inside the image for a sprite near its edge.
            Assert.Equal(expected, BuildSandbox.Pixel(img, r.X + r.W / 2, Math.Min(img.Height - 1, top + r.H + 1)));
        }
        foreach (var a in rects)
        {
            // The ordinal comparison takes each pair once and never a sprite with itself: ten
            // pairs for five sprites. With an extrusion of 2 on both sides the gap is 4, so a
            // "bar" at X = 2 lets a right-hand neighbour start at 70 or later.
            foreach (var b in rects.Where(b => string.CompareOrdinal(a.Key, b.Key) < 0))
            {
                // Apart by at least the extrusion on both sides.
                bool apart = a.Value.X + a.Value.W + 4 <= b.Value.X || b.Value.X + b.Value.W + 4 <= a.Value.X
                    || a.Value.Y + a.Value.H + 4 <= b.Value.Y || b.Value.Y + b.Value.H + 4 <= a.Value.Y;
                Assert.True(apart, $"{a.Key} {a.Value} and {b.Key} {b.Value} keep apart");
            }
        }
    }

    [Fact]
    public void Borders_pivots_and_pixels_per_unit_are_kept_and_the_sources_are_not_shipped()
    {
        WriteAtlas("""{ "padding": 1, "pixelsPerUnit": 50 }""");
        Assert.Equal(0, _box.Run());
        var sprites = BuiltSprites().ToDictionary(s => (string)s["name"]!);
        Assert.Equal(new[] { 6f, 4f, 8f, 5f }, sprites["bar"]["border"]!.Select(v => (float)v));
        Assert.Equal(new[] { 0f, 1f }, sprites["bar"]["pivot"]!.Select(v => (float)v));
        // The recipe of "dot" gives neither border nor pivot, so these are the defaults: no border
        // and a centred pivot.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, sprites["dot"]["border"]!.Select(v => (float)v));
        Assert.Equal(new[] { 0.5f, 0.5f }, sprites["dot"]["pivot"]!.Select(v => (float)v));
        Assert.Equal(50f, (float)sprites["dot"]["pixelsPerUnit"]!);
        Assert.False(Directory.Exists(_box.AssetPath("UI/Atlas/Test")), "sprite sources and atlas.json stay out of the catalogue");
    }

    [Fact]
    public void The_engine_reads_each_sprite_where_its_recipe_drew_it()
    {
        WriteAtlas();
        Assert.Equal(0, _box.Run());
        using var catalogue = new TempCatalogue();
        // Both files are needed, since the atlas refers to its texture by path.
        foreach (string file in new[] { "UI/Atlas/Test.png", "UI/Atlas/Test.spriteatlas" }) catalogue.Write(file, File.ReadAllBytes(_box.AssetPath(file)));

        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "UI/Atlas/Test.spriteatlas", typeof(SpriteAtlas));
        var atlas = (SpriteAtlas)h.WaitForCompletion()!;
        Assert.Equal(Sprites.Length, atlas.spriteCount);
        foreach (var (name, w, h2, colour) in Sprites)
        {
            Sprite s = atlas.GetSprite(name)!;
            Rgba want = Rgba.TryParse(colour)!.Value;
            // No flip is needed here, unlike with the decoded image: the sprite's rectangle and
            // the engine's pixel rows are both used counting from the bottom.
            Color32 got = s.texture.GetPixel32((int)(s.rect.x + s.rect.width / 2), (int)(s.rect.y + s.rect.height / 2));
            Assert.Equal((Rgba.To8(want.R), Rgba.To8(want.G), Rgba.To8(want.B), (byte)255), (got.r, got.g, got.b, got.a));
            Assert.Equal((w, h2), ((int)s.rect.width, (int)s.rect.height));
        }
        Assert.Equal(new Vector4(6, 4, 8, 5), atlas.GetSprite("bar")!.border);
        h.Release();
    }

    [Fact]
    public void An_unchanged_atlas_is_not_packed_again()
    {
        WriteAtlas();
        Assert.Equal(0, _box.Run());
        string png = _box.AssetPath("UI/Atlas/Test.png");
        byte[] first = File.ReadAllBytes(png);
        Assert.Equal(0, _box.Run());
        // The report covers the latest run only, so an empty list means the second run built
        // nothing.
        Assert.Empty(_box.Report.Built);

        // A sprite is read through its folder: changing one packs the atlas again, and only the atlas.
        _box.Write("UI/Atlas/Test/dot.png.recipe.json", """{ "size": [16, 16], "background": "#00ff01" }""");
        // The new colour is one step of blue away and the size is unchanged, so only a real repack
        // of the pixels can make the bytes differ below.
        Assert.Equal(0, _box.Run());
        Assert.Contains("UI/Atlas/Test/atlas.json", _box.Report.Built);
        Assert.DoesNotContain(FontLibrary.DefaultFont, _box.Report.Built);
        Assert.NotEqual(first, File.ReadAllBytes(png));
    }

    /// <summary>
    /// Each row gives a file to write, its content, the file the log must name and part of the
    /// message. A limit of 32 is too small because "bar" is 64 wide, and the border fails because
    /// 10 + 10 exceeds the sprite's 16.
    /// </summary>
    [Theory]
    [InlineData("UI/Atlas/Test/atlas.json", """{ "name": "Other" }""", "UI/Atlas/Test/atlas.json", "the folder is 'Test'")]
    [InlineData("UI/Atlas/Test/atlas.json", """{ "padding": -1 }""", "UI/Atlas/Test/atlas.json", "'padding' must be a whole number")]
    [InlineData("UI/Atlas/Test/atlas.json", """{ "maxSize": 32 }""", "UI/Atlas/Test/atlas.json", "do not fit in 32x32")]
    [InlineData("UI/Atlas/Test/dot.png.recipe.json", """{ "size": [16, 16], "border": [10, 0, 10, 0], "background": "#fff" }""", "UI/Atlas/Test/dot.png.recipe.json", "must fit inside the 16x16 sprite")]
    [InlineData("UI/Atlas/Test/dot.png.recipe.json", """{ "size": [16, 16], "layers": [ { "type": "blob" } ] }""", "UI/Atlas/Test/dot.png.recipe.json", "unknown type 'blob'")]
    [InlineData("UI/Atlas/Test/notes.txt", "stray", "UI/Atlas/Test/notes.txt", "only sprite recipes")]
    [InlineData("UI/Atlas/Lonely/a.png.recipe.json", """{ "size": [4, 4], "background": "#fff" }""", "UI/Atlas/Lonely/a.png.recipe.json", "has no atlas.json")]
    public void A_bad_atlas_source_fails_naming_the_file(string path, string content, string named, string expected)
    {
        WriteAtlas();
        // Must come after `WriteAtlas`, which would otherwise put the valid source back.
        _box.Write(path, content);
        _box.Write("UI/other.png.recipe.json", """{ "size": [4, 4], "background": "#fff" }""");
        Assert.True(_box.Run() >= 1);
        Assert.Contains(named, _box.Log);
        Assert.Contains(expected, _box.Log);
        Assert.True(File.Exists(_box.AssetPath("UI/other.png")), "the rest of the build goes on");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_packer_never_overlaps_and_stays_inside_its_texture(int seed, bool powerOfTwo)
    {
        // A fixed seed repeats the same sizes on each run. Sides are 1 to 89, as the upper bound
        // is exclusive, so 60 rectangles cover at most 475,260 pixels, well under 2048 x 2048.
        var random = new Random(seed);
        var sizes = Enumerable.Range(0, 60).Select(_ => (random.Next(1, 90), random.Next(1, 90))).ToList();
        SkylinePacker.Result r = SkylinePacker.Pack(sizes, 2048, powerOfTwo)!;
        long area = sizes.Sum(s => (long)s.Item1 * s.Item2);
        Assert.True((long)r.Width * r.Height < area * 3, $"{r.Width}x{r.Height} is no waste of space for {area} pixels");
        if (powerOfTwo) Assert.True(int.IsPow2(r.Width) && int.IsPow2(r.Height));
        for (int i = 0; i < sizes.Count; i++)
        {
            // Positions come back in the order of the input sizes, whatever order the packer
            // placed them in.
            var (x, y) = r.Positions[i];
            Assert.True(x >= 0 && y >= 0 && x + sizes[i].Item1 <= r.Width && y + sizes[i].Item2 <= r.Height);
            for (int j = 0; j < i; j++)
            {
                var (x2, y2) = r.Positions[j];
                // Touching edges count as apart, since the packer is given bare sizes with no
                // padding: a rectangle ending at x = 10 allows another to start at 10.
                bool apart = x + sizes[i].Item1 <= x2 || x2 + sizes[j].Item1 <= x || y + sizes[i].Item2 <= y2 || y2 + sizes[j].Item2 <= y;
                Assert.True(apart, $"rectangles {i} and {j} overlap");
            }
        }
    }
}
