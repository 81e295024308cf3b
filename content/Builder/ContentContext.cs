namespace ContentBuilder;

/// <summary>
/// What a step may read: the source tree. Every path a step asks for (through <see cref="SourcePath"/> and the
/// readers built on it) is noted as an input of the source being built, whether it is a file, a folder (all files
/// below it count) or a path that does not exist (its appearing counts); the build makes a source again when one of
/// its inputs changes. A step that takes <see cref="SourceRoot"/> itself depends on the whole tree.
/// </summary>
public sealed class ContentContext
{
    private readonly string _root;
    private readonly HashSet<string> _reads = new(StringComparer.Ordinal);

    public ContentContext(string sourceRoot) { _root = Path.GetFullPath(sourceRoot); }

    /// <summary>The readable sources (content/WorkDir); asking for it makes the whole tree an input.</summary>
    public string SourceRoot
    {
        get
        {
            _reads.Add("");
            return _root;
        }
    }

    /// <summary>The full path of a source path, noted as an input.</summary>
    public string SourcePath(string relativePath)
    {
        string full = Path.GetFullPath(Path.Combine(_root, relativePath));
        _reads.Add(InputKey(full));
        return full;
    }

    public byte[] ReadBytes(string relativePath) => File.ReadAllBytes(SourcePath(relativePath));

    public string ReadText(string relativePath) => File.ReadAllText(SourcePath(relativePath));

    /// <summary>Whether a source file exists; its appearing or going counts as a change.</summary>
    public bool Exists(string relativePath) => File.Exists(SourcePath(relativePath));

    /// <summary>The source paths of the files directly in a folder that match a pattern, in ordinal order; none when the folder is missing.</summary>
    public IReadOnlyList<string> ListFiles(string folder, string pattern = "*")
    {
        string full = SourcePath(folder);
        if (!Directory.Exists(full)) return Array.Empty<string>();
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        return Directory.EnumerateFiles(full, pattern, SearchOption.TopDirectoryOnly)
            .Select(f => prefix + Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The inputs noted since the last call, as source paths ("" for the whole tree; full paths for files outside it).</summary>
    internal IReadOnlyCollection<string> TakeInputs()
    {
        string[] inputs = _reads.ToArray();
        _reads.Clear();
        return inputs;
    }

    /// <summary>The full path of an input key.</summary>
    internal string FullPath(string key) => Path.IsPathRooted(key) ? key : Path.Combine(_root, key);

    internal string InputKey(string full)
    {
        if (full == _root) return "";
        if (full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return full[(_root.Length + 1)..].Replace('\\', '/');
        return full;
    }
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

    /// <summary>The full paths written so far, in order.</summary>
    public IReadOnlyList<string> Written => _written;

    /// <summary>Writes a file at an address under the catalogue root.</summary>
    public void WriteAsset(string address, byte[] bytes) => Write(CatalogueRoot, address, bytes);

    /// <summary>Writes a file under the raw-files folder.</summary>
    public void WriteRaw(string relativePath, byte[] bytes) => Write(RawFilesRoot, relativePath, bytes);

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
        // Unchanged outputs keep their time stamps, so the programs that copy them find nothing to do.
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            // Written beside and moved over, so an interrupted build never leaves half a file under the final name.
            string temp = path + ".partial";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        _written.Add(path);
    }
}
