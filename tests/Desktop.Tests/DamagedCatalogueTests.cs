/*
 * Damages one file in a private copy of the shipped catalogue, runs the program headless for 600
 * frames and reads its log and its world dump. Each test changes the copy before calling Run, then
 * expects exit code 0, a log line that ends with the damaged address, and a dump that shows the
 * zoo.
 */
using Desktop;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The program run headless over a copy of the shipped catalogue with one file damaged: it says which file and
/// why, in one line that ends with the address, and runs on; nothing else is lost.
/// </summary>
public class DamagedCatalogueTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-damaged").FullName;
    /// <summary>
    /// Only this copy is damaged, and each test gets a new one, so the damage does not carry over.
    /// </summary>
    private readonly ShippedCatalogueCopy _catalogue = new();

    public void Dispose()
    {
        _catalogue.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private (int Code, string Log, string Dump) Run(int frames = 600)
    {
        string dump = Path.Combine(_dir, "dump.txt");
        var stderr = new StringWriter();
        // A fixed seed keeps the runs comparable from one case to the next.
        int code = ProgramRunner.Run(new[] { "--headless", "--frames", frames.ToString(), "--data-dir", Path.Combine(_dir, "data"), "--dump", dump, "--seed", "1" }, stderr);
        // Reading the dump throws if the run did not write one, so such a run fails here, before
        // the asserts.
        return (code, stderr.ToString(), File.ReadAllText(dump));
    }

    [Theory]
    [InlineData("UI/Font/default_font.TTF", 200_000)]
    [InlineData("UI/Font/default_font.TTF", 1_000_000)]
    [InlineData("UI/Font/default_font.TTF", 3_000_000)]
    [InlineData("UI/Font/latin_font.ttf", 100_000)]
    public void A_font_cut_short_is_named_and_the_launch_goes_on_with_the_other_font(string address, int length)
    {
        _catalogue.Truncate(address, length);
        (int code, string log, string dump) = Run();
        Assert.Equal(0, code);
        // The message must give the shortened length, for example 200000 bytes, which ties it to
        // this cut.
        Assert.Contains($"runs past the end of the file ({length} bytes)", log);
        Assert.Contains(": " + address + "\n", log);
        AssertWentOnToTheZoo(dump);
    }

    [Theory]
    [InlineData("missing font", "the field stays empty: UI/Font/default_font.TTF")]
    [InlineData("damaged font description", "the font is used without its fallback fonts: UI/Font/default_font.TTF.font.json")]
    [InlineData("missing atlas", "the launch view is drawn without its pictures: UI/Atlas/Loading.spriteatlas")]
    [InlineData("bad shader-map line", "该行已跳过 (\"garbage\"): Shader/MapVariants/ShaderMap.bytes")]
    public void A_missing_or_damaged_launch_file_costs_only_what_it_shows_and_the_launch_goes_on(string damage, string line)
    {
        switch (damage)
        {
            case "missing font": _catalogue.Remove("UI/Font/default_font.TTF"); break;
            // The JSON stops inside an open list, so it cannot be parsed.
            case "damaged font description": _catalogue.Replace("UI/Font/default_font.TTF.font.json", "{ \"fallbacks\": [ "); break;
            case "missing atlas": _catalogue.Remove("UI/Atlas/Loading.spriteatlas"); break;
            // The good content is kept and one bad line is added at the end, so only that line may
            // be skipped.
            default: _catalogue.Replace("Shader/MapVariants/ShaderMap.bytes", System.Text.Encoding.UTF8.GetString(_catalogue.Original("Shader/MapVariants/ShaderMap.bytes")) + "garbage\n"); break;
        }
        (int code, string log, string dump) = Run();
        Assert.Equal(0, code);
        Assert.Contains(line + "\n", log);
        // This text reports that the asset management system failed to initialise; a single bad
        // file must not lead to that.
        Assert.DoesNotContain("资产管理系统初始化失败", log);
        AssertWentOnToTheZoo(dump);
    }

    /// <summary>By frame 600 the launch has run to its end and the game has gone on to the zoo.</summary>
    private static void AssertWentOnToTheZoo(string dump)
    {
        // Three signs are needed together: Main is on, Zoo is the active scene, and the loading
        // view is gone. The two spaces after a name end it, so longer names that start the same do
        // not match.
        Assert.Contains("/Main  self=on", dump);
        Assert.Contains("\nscene Zoo (active)\n", dump);
        Assert.DoesNotContain("/#UIRoot/UILoadingView  ", dump);
    }
}
