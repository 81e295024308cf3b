using System.Text;
using ContentBuilder;
using StbImageSharp;

namespace Content.Tests;

/// <summary>
/// A source tree, catalogue and raw-files folder in a temporary folder, built with the default steps and a manifest,
/// as the real build does: a second run makes only what changed. The shipped font is copied in, so recipes can set
/// text as they do in the real tree.
/// </summary>
public sealed class BuildSandbox : IDisposable
{
    private static readonly Lazy<string> RepoRoot = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "WorkDir"))) return dir.FullName;
        }
        throw new InvalidOperationException("no content/WorkDir above the test's folder");
    });

    public BuildSandbox(bool withFont = true)
    {
        Root = Directory.CreateTempSubdirectory("content-build").FullName;
        Source = Path.Combine(Root, "src");
        Catalogue = Path.Combine(Root, "Assets", "WorkDir");
        RawFiles = Path.Combine(Root, "Raw");
        Directory.CreateDirectory(Source);
        if (withFont)
        {
            Write(FontLibrary.DefaultFont, File.ReadAllBytes(Path.Combine(ShippedSources, FontLibrary.DefaultFont)));
        }
    }

    /// <summary>The repository's own content/WorkDir.</summary>
    public static string ShippedSources => Path.Combine(RepoRoot.Value, "content", "WorkDir");

    public string Root { get; }

    public string Source { get; }

    public string Catalogue { get; }

    public string RawFiles { get; }

    public string Log { get; private set; } = "";

    /// <summary>The build's record of what it wrote, kept between runs.</summary>
    public string Manifest => Path.Combine(Root, "content-manifest.json");

    /// <summary>What the last run did.</summary>
    public BuildReport Report { get; private set; } = new();

    public void Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(Source, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <returns>The number of sources that failed.</returns>
    /// <param name="codeOf">Stands in for the digests of the steps' code, to act out a change of the code that writes a file.</param>
    public int Run(string? sourceRoot = null, Func<Type, string>? codeOf = null)
    {
        using var fonts = new FontLibrary();
        var log = new StringWriter();
        Report = Build.Run(sourceRoot ?? Source, Catalogue, RawFiles, Build.DefaultSteps(fonts), log, Manifest, codeOf);
        Log = log.ToString();
        return Report.Failures;
    }

    public void Delete(string relativePath) => File.Delete(Path.Combine(Source, relativePath));

    /// <summary>Every shipped file (catalogue and raw-files folder) with its bytes, by "WorkDir/" or "Raw/" path.</summary>
    public SortedDictionary<string, byte[]> Shipped() => ShippedUnder(Catalogue, RawFiles);

    /// <summary>What a build from nothing makes of the current sources, for comparing an incremental build with.</summary>
    public SortedDictionary<string, byte[]> Fresh()
    {
        string root = Directory.CreateTempSubdirectory("content-fresh").FullName;
        try
        {
            using var fonts = new FontLibrary();
            string catalogue = Path.Combine(root, "Assets", "WorkDir"), raw = Path.Combine(root, "Raw");
            Build.Run(Source, catalogue, raw, Build.DefaultSteps(fonts), TextWriter.Null);
            return ShippedUnder(catalogue, raw);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static SortedDictionary<string, byte[]> ShippedUnder(string catalogue, string raw)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (prefix, folder) in new[] { ("WorkDir/", catalogue), ("Raw/", raw) })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (string f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                files[prefix + Path.GetRelativePath(folder, f).Replace('\\', '/')] = File.ReadAllBytes(f);
            }
        }
        return files;
    }

    public string AssetPath(string address) => Path.Combine(Catalogue, address);

    public string RawPath(string relativePath) => Path.Combine(RawFiles, relativePath);

    public static ImageResult Decode(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>The RGBA of a decoded image at (x, y), rows from the top.</summary>
    public static (int R, int G, int B, int A) Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2], img.Data[i + 3]);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
