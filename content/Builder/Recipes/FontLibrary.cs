namespace ContentBuilder;

/// <summary>
/// The fonts recipes name by path under the source root, each read once per build. Every request goes through the
/// build's context, so each picture set in a font counts the font file among its inputs.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string DefaultFont = "UI/Font/default_font.TTF";

    private readonly Dictionary<string, FontFace> _fonts = new(StringComparer.Ordinal);

    public FontFace Get(ContentContext context, string path)
    {
        string full = context.SourcePath(path);
        if (_fonts.TryGetValue(full, out var entry)) return entry;
        if (!File.Exists(full)) throw new RecipeException($"font '{path}' is not in the sources");
        byte[] bytes = File.ReadAllBytes(full);
        entry = new FontFace(bytes, path);
        _fonts[full] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (FontFace face in _fonts.Values) face.Dispose();
        _fonts.Clear();
    }
}
