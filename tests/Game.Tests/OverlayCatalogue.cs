using Engine;

namespace Game.Tests;

/// <summary>
/// The shipped catalogue with a test's own files laid over it, for one test: a private folder where every shipped
/// file is linked in place, except that the folders holding the test's files are real, so the files can be added
/// (or a shipped one replaced) without touching the shipped catalogue. <see cref="Application.AssetRoot"/> points at
/// it until the overlay is disposed.
/// </summary>
internal sealed class OverlayCatalogue : IDisposable
{
    private readonly string _previous;
    private readonly string _shipped;

    /// <param name="addresses">Every address the test will write (their folders become real).</param>
    public OverlayCatalogue(params string[] addresses)
    {
        _previous = Application.AssetRoot;
        _shipped = Path.GetFullPath(_previous);
        Root = Path.Combine(Path.GetTempPath(), "game-catalogue-" + Guid.NewGuid().ToString("N"));
        var realDirs = new HashSet<string>(StringComparer.Ordinal) { "" };
        foreach (string address in addresses)
        {
            string? dir = Path.GetDirectoryName(address.Replace('\\', '/'))?.Replace('\\', '/');
            while (!string.IsNullOrEmpty(dir))
            {
                realDirs.Add(dir);
                dir = Path.GetDirectoryName(dir)?.Replace('\\', '/');
            }
        }
        Mirror("", realDirs);
        Application.AssetRoot = Root;
    }

    public string Root { get; }

    private void Mirror(string rel, HashSet<string> realDirs)
    {
        string target = Path.Combine(Root, rel);
        Directory.CreateDirectory(target);
        string source = Path.Combine(_shipped, rel);
        if (!Directory.Exists(source)) return;
        foreach (string entry in Directory.EnumerateFileSystemEntries(source))
        {
            string name = Path.GetFileName(entry);
            string childRel = rel.Length == 0 ? name : rel + "/" + name;
            if (Directory.Exists(entry) && realDirs.Contains(childRel))
            {
                Mirror(childRel, realDirs);
                continue;
            }
            string link = Path.Combine(Root, childRel);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
    }

    /// <summary>Writes (or replaces) the file at an address.</summary>
    public void Write(string address, string text) => Write(address, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string address, byte[] bytes)
    {
        string path = Path.Combine(Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Delete(path);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Removes a file (a linked shipped one included) so that the address is missing.</summary>
    public void Delete(string address)
    {
        string path = Path.Combine(Root, address);
        if (File.Exists(path)) File.Delete(path);
    }

    public void Dispose()
    {
        Application.AssetRoot = _previous;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
