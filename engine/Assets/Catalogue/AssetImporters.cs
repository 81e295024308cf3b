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

/// <summary>Turns a file's bytes into an engine object of the requested type; throws with a clear message on bad input.</summary>
public delegate object? AssetImporter(ImportContext context);

/// <summary>The importers by file extension. Layers above the engine register their own kinds (settings assets, controllers).</summary>
public static class AssetImporters
{
    private static readonly Dictionary<string, AssetImporter> ByExtension = new(StringComparer.OrdinalIgnoreCase);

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
    }

    public static void Register(string extension, AssetImporter importer)
    {
        lock (ByExtension) ByExtension[extension] = importer;
    }

    public static AssetImporter? Find(string extension)
    {
        lock (ByExtension) return ByExtension.TryGetValue(extension, out AssetImporter? i) ? i : null;
    }
}
