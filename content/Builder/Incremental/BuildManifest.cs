using Newtonsoft.Json;

namespace ContentBuilder.Incremental;

/// <summary>
/// What the last build wrote and what each output was made from, kept beside the shipped files: for every source,
/// the step that built it, the digest of that step's code, the digest of every input it read and the outputs it
/// wrote. A source whose record still matches is not built again; an output no current source makes is removed.
/// </summary>
internal sealed class BuildManifest
{
    /// <summary>Raised whenever the layout or the meaning of a record changes, so an older manifest is not trusted.</summary>
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    /// <summary>The identity of the assemblies the step digests were taken from (<see cref="CodeFingerprint.FolderIdentity"/>).</summary>
    public string CodeIdentity { get; set; } = "";

    /// <summary>Step class name to the digest of its code.</summary>
    public SortedDictionary<string, string> StepCode { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Input file to its size, time and content digest, so an untouched file is not read again to be digested.</summary>
    public SortedDictionary<string, FileStamp> Files { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Source path to how it was built.</summary>
    public SortedDictionary<string, UnitRecord> Units { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The manifest at a path; null when there is none or it cannot be trusted (the reason is logged).</summary>
    public static BuildManifest? Load(string path, TextWriter log)
    {
        if (!File.Exists(path)) return null;
        try
        {
            BuildManifest? m = JsonConvert.DeserializeObject<BuildManifest>(File.ReadAllText(path));
            if (m is not null && m.Version == CurrentVersion) return m;
            log.WriteLine($"content: {path} is from another version of the build; every source is built again");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            log.WriteLine($"content: {path} cannot be read ({e.Message}); every source is built again");
        }
        return null;
    }

    /// <summary>Writes the manifest beside its place and moves it over, so a build stopped mid-write leaves the old one whole.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".partial";
        File.WriteAllText(temp, JsonConvert.SerializeObject(this, Formatting.Indented));
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>A file's size and last write time (UTC ticks), and the digest of its bytes when they were read.</summary>
internal sealed record FileStamp(long Size, long Ticks, string Digest);

/// <summary>How one source was built.</summary>
internal sealed class UnitRecord
{
    /// <summary>The class name of the step, or <see cref="Build.CopyStep"/> for a source shipped as it is.</summary>
    public string Step { get; set; } = "";

    public string Code { get; set; } = "";

    /// <summary>Input (a source path, "" for the whole tree) to its digest when the source was built.</summary>
    public SortedDictionary<string, string> Inputs { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Output (<see cref="OutputKey"/>) to its size and time after the build.</summary>
    public SortedDictionary<string, string> Outputs { get; set; } = new(StringComparer.Ordinal);
}
