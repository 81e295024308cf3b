using System.Security.Cryptography;
using System.Text;

namespace ContentBuilder.Incremental;

/// <summary>
/// The digests of inputs for one build: a file's digest is that of its bytes, a folder's that of every file below it
/// (names and bytes), a missing path's a fixed word. Files whose size and time match the last build's record are not
/// read again.
/// </summary>
internal sealed class InputDigests
{
    private readonly ContentContext _context;
    private readonly IReadOnlyDictionary<string, FileStamp> _before;
    private readonly Dictionary<string, string> _digests = new(StringComparer.Ordinal);

    public InputDigests(ContentContext context, IReadOnlyDictionary<string, FileStamp>? before)
    {
        _context = context;
        _before = before ?? new Dictionary<string, FileStamp>();
    }

    /// <summary>The file stamps taken in this build, for the next one.</summary>
    public SortedDictionary<string, FileStamp> Stamps { get; } = new(StringComparer.Ordinal);

    public string Of(string key)
    {
        if (_digests.TryGetValue(key, out string? d)) return d;
        string full = _context.FullPath(key);
        if (File.Exists(full)) d = "file " + FileDigest(key, full);
        else if (Directory.Exists(full)) d = "folder " + FolderDigest(full);
        else d = "absent";
        _digests[key] = d;
        return d;
    }

    private string FolderDigest(string full)
    {
        var sb = new StringBuilder();
        foreach (string file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string key = _context.InputKey(file);
            sb.Append(key).Append(' ').Append(FileDigest(key, file)).Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    private string FileDigest(string key, string full)
    {
        if (Stamps.TryGetValue(key, out FileStamp? taken)) return taken.Digest;
        var info = new FileInfo(full);
        long ticks = info.LastWriteTimeUtc.Ticks;
        FileStamp stamp = _before.TryGetValue(key, out FileStamp? old) && old.Size == info.Length && old.Ticks == ticks
            ? old
            : new FileStamp(info.Length, ticks, Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(full))));
        Stamps[key] = stamp;
        return stamp.Digest;
    }
}
