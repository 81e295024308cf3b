namespace Engine;

/// <summary>What an importer gets: the address, the file's bytes, the requested type and the catalogue for dependencies.</summary>
public sealed class ImportContext
{
    internal ImportContext(AssetCatalogue catalogue, string address, string path, byte[] bytes, Type requestedType)
    {
        Catalogue = catalogue;
        Address = address;
        Path = path;
        Bytes = bytes;
        RequestedType = requestedType;
    }

    public AssetCatalogue Catalogue { get; }

    /// <summary>The address relative to the catalogue root (without the "Assets/WorkDir/" head).</summary>
    public string Address { get; }

    /// <summary>The file on disk.</summary>
    public string Path { get; }

    public byte[] Bytes { get; }

    public Type RequestedType { get; }

    /// <summary>
    /// What the kind's preparer made of the bytes on the import worker, or null when there is no preparer or it did
    /// not run (a blocking load that came first, a preparer that failed): the importer then starts from the bytes.
    /// </summary>
    public object? Prepared { get; internal set; }

    /// <summary>The asset name: the file name without its extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Address);

    /// <summary>Handles of assets this one depends on; the catalogue releases them when this asset is unloaded.</summary>
    public List<AssetHandle> Dependencies { get; } = new();

    /// <summary>A blocking load of another asset that this one needs; it is held until this asset is unloaded.</summary>
    public T? LoadDependency<T>(string address) where T : class
    {
        AssetHandle h = Catalogue.LoadAssetAsync(AssetCatalogue.Head + address, typeof(T));
        Dependencies.Add(h);
        return h.WaitForCompletion() as T;
    }
}

/// <summary>What a preparer gets on the import worker: the address, the file's bytes, and a way to prepare what the asset will need.</summary>
public sealed class PrepareContext
{
    private readonly AssetCatalogue _catalogue;
    private readonly Preparation _preparation;

    internal PrepareContext(AssetCatalogue catalogue, Preparation preparation, byte[] bytes)
    {
        _catalogue = catalogue;
        _preparation = preparation;
        Bytes = bytes;
    }

    /// <summary>The address relative to the catalogue root (without the "Assets/WorkDir/" head).</summary>
    public string Address => _preparation.Address;

    public byte[] Bytes { get; }

    /// <summary>The asset name: the file name without its extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Address);

    /// <summary>
    /// Reads and prepares, on this same worker, a file the asset will load as a dependency (an atlas's picture), so its
    /// import on the main thread finds it ready. A file that cannot be read or prepared is left to its import, which reports it.
    /// </summary>
    public void PrepareDependency(string address) => _catalogue.PrepareDependency(_preparation, address);
}

/// <summary>
/// Turns a file's bytes into plain data on the import worker (pixels, a parsed document), never into engine objects:
/// the kind's importer makes those on the main thread from it (<see cref="ImportContext.Prepared"/>). Throws on bad
/// input; the importer then reads the bytes itself and reports the problem in its own words.
/// </summary>
public delegate object? AssetPreparer(PrepareContext context);

/// <summary>Turns a file's bytes into an engine object of the requested type; throws with a clear message on bad input.</summary>
public delegate object? AssetImporter(ImportContext context);

/// <summary>The importers by file extension. Layers above the engine register their own kinds (settings assets, controllers).</summary>
public static class AssetImporters
{
    private static readonly Dictionary<string, AssetImporter> ByExtension = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, AssetPreparer> PreparersByExtension = new(StringComparer.OrdinalIgnoreCase);

    static AssetImporters()
    {
        foreach (string ext in new[] { ".bytes", ".txt", ".json", ".csv", ".xml", ".md" }) ByExtension[ext] = BuiltInImporters.Text;
        foreach (string ext in new[] { ".png", ".jpg", ".jpeg", ".tga", ".bmp" }) ByExtension[ext] = BuiltInImporters.Image;
        ByExtension[".spriteatlas"] = BuiltInImporters.Atlas;
        ByExtension[TimelineImporter.Extension] = TimelineImporter.Import;
        ByExtension[BehaviourTreeReader.Extension] = BehaviourTreeReader.Import;
        ByExtension[".ttf"] = BuiltInImporters.FontFile;
        ByExtension[".otf"] = BuiltInImporters.FontFile;
        ByExtension[".prefab"] = BuiltInImporters.Template;
        ByExtension[".shader"] = BuiltInImporters.ShaderFile;
        ByExtension[".shadervariants"] = BuiltInImporters.Variants;
        foreach (string ext in new[] { ".wav", ".ogg", ".mp3" }) ByExtension[ext] = AudioClipImporter.Import;
        ByExtension[".mat"] = MaterialFiles.Import;
        ByExtension[".anim"] = AnimationClipImporter.Import;
        ByExtension[".controller"] = AnimatorControllerImporter.Import;
        ByExtension[MeshFile.Extension] = MeshFile.Import;
        // Data, sound and font files only need reading (a font is checked and decoded when first drawn), which the
        // worker does ahead: the preparer keeps nothing of its own.
        foreach (string ext in new[] { ".bytes", ".txt", ".json", ".csv", ".xml", ".md", ".wav", ".ogg", ".mp3", ".ttf", ".otf" }) PreparersByExtension[ext] = static _ => null;
        foreach (string ext in new[] { ".png", ".jpg", ".jpeg", ".tga", ".bmp" }) PreparersByExtension[ext] = BuiltInImporters.PrepareImage;
        PreparersByExtension[".spriteatlas"] = BuiltInImporters.PrepareAtlas;
        PreparersByExtension[".prefab"] = BuiltInImporters.PrepareTemplateFile;
        PreparersByExtension[MeshFile.Extension] = MeshFile.Prepare;
        PreparersByExtension[".mat"] = MaterialFiles.Prepare;
        PreparersByExtension[".anim"] = AnimationClipImporter.Prepare;
        PreparersByExtension[".controller"] = AnimatorControllerImporter.Prepare;
    }

    public static void Register(string extension, AssetImporter importer)
    {
        lock (ByExtension) ByExtension[extension] = importer;
    }

    public static AssetImporter? Find(string extension)
    {
        lock (ByExtension) return ByExtension.TryGetValue(extension, out AssetImporter? i) ? i : null;
    }

    /// <summary>Gives a kind a preparer, so its files are read and decoded on the import worker before the import.</summary>
    public static void RegisterPreparer(string extension, AssetPreparer preparer)
    {
        lock (ByExtension) PreparersByExtension[extension] = preparer;
    }

    /// <summary>The kind's preparer, or null when its files are read on the main thread.</summary>
    public static AssetPreparer? FindPreparer(string extension)
    {
        lock (ByExtension) return PreparersByExtension.TryGetValue(extension, out AssetPreparer? p) ? p : null;
    }
}
