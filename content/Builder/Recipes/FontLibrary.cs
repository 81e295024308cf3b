using System.Security.Cryptography;

namespace ContentBuilder;

/// <summary>The fonts recipes name by path under the source root, each read once per build.</summary>
public sealed class FontLibrary : IDisposable
{
    public const string DefaultFont = "UI/Font/default_font.TTF";

    private readonly Dictionary<string, (FontFace Face, string Hash)> _fonts = new(StringComparer.Ordinal);

    public FontFace Get(ContentContext context, string path) => Load(context, path).Face;

    /// <summary>A digest of the font file, so pictures are drawn again when their font changes.</summary>
    public string Hash(ContentContext context, string path) => Load(context, path).Hash;

    private (FontFace Face, string Hash) Load(ContentContext context, string path)
    {
        string full = context.SourcePath(path);
        if (_fonts.TryGetValue(full, out var entry)) return entry;
        if (!File.Exists(full)) throw new RecipeException($"font '{path}' is not in the sources");
        byte[] bytes = File.ReadAllBytes(full);
        entry = (new FontFace(bytes, path), Convert.ToHexString(SHA256.HashData(bytes)));
        _fonts[full] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var (face, _) in _fonts.Values) face.Dispose();
        _fonts.Clear();
    }
}
