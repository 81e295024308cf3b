namespace ContentBuilder;

/// <summary>What a step may read: the source tree.</summary>
public sealed class ContentContext
{
    public ContentContext(string sourceRoot) { SourceRoot = Path.GetFullPath(sourceRoot); }

    /// <summary>The readable sources (content/WorkDir).</summary>
    public string SourceRoot { get; }

    public string SourcePath(string relativePath) => Path.Combine(SourceRoot, relativePath);

    public byte[] ReadBytes(string relativePath) => File.ReadAllBytes(SourcePath(relativePath));

    public string ReadText(string relativePath) => File.ReadAllText(SourcePath(relativePath));
}

/// <summary>Where a step writes: files under the shipped catalogue root, or beside it (the raw-files folder).</summary>
public sealed class ContentOutput
{
    private readonly List<string> _written = new();

    public ContentOutput(string catalogueRoot, string rawFilesRoot)
    {
        CatalogueRoot = Path.GetFullPath(catalogueRoot);
        RawFilesRoot = Path.GetFullPath(rawFilesRoot);
    }

    /// <summary>The shipped "Assets/WorkDir/" folder.</summary>
    public string CatalogueRoot { get; }

    /// <summary>The raw-files folder shipped beside the catalogue.</summary>
    public string RawFilesRoot { get; }

    public IReadOnlyList<string> Written => _written;

    /// <summary>Writes a file at an address under the catalogue root.</summary>
    public void WriteAsset(string address, byte[] bytes) => Write(CatalogueRoot, address, bytes);

    /// <summary>Writes a file under the raw-files folder.</summary>
    public void WriteRaw(string relativePath, byte[] bytes) => Write(RawFilesRoot, relativePath, bytes);

    /// <summary>The bytes already at a catalogue address from an earlier build, or null.</summary>
    public byte[]? ReadAsset(string address) => Read(CatalogueRoot, address);

    /// <summary>The bytes already under the raw-files folder from an earlier build, or null.</summary>
    public byte[]? ReadRaw(string relativePath) => Read(RawFilesRoot, relativePath);

    private static byte[]? Read(string root, string relative)
    {
        string path = Inside(root, relative);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private static string Inside(string root, string relative)
    {
        string path = Path.GetFullPath(Path.Combine(root, relative));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"'{relative}' lies outside '{root}'");
        }
        return path;
    }

    private void Write(string root, string relative, byte[] bytes)
    {
        string path = Inside(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Unchanged outputs keep their time stamps, so incremental builds stay quiet.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            _written.Add(path);
            return;
        }
        File.WriteAllBytes(path, bytes);
        _written.Add(path);
    }
}
