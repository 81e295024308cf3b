namespace TestSupport;

/// <summary>
/// A copy of the shipped catalogue (links to its files, so it costs nothing) that one test may damage: files removed,
/// cut short or replaced. <see cref="Engine.Application.AssetRoot"/> points at it until the copy is disposed.
/// </summary>
public sealed class ShippedCatalogueCopy : IDisposable
{
    private readonly string _previous;

    public ShippedCatalogueCopy()
    {
        _previous = Engine.Application.AssetRoot;
        Shipped = _previous;
        Root = Directory.CreateTempSubdirectory("catalogue-copy").FullName;
        Mirror(Shipped, Root);
        Engine.Application.AssetRoot = Root;
    }

    /// <summary>The shipped catalogue the copy links to.</summary>
    public string Shipped { get; }

    public string Root { get; }

    private static void Mirror(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from))
        {
            string target = Path.Combine(to, Path.GetFileName(dir));
            Directory.CreateDirectory(target);
            Mirror(dir, target);
        }
        foreach (string file in Directory.EnumerateFiles(from))
        {
            File.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(file)), file);
        }
    }

    /// <summary>The shipped bytes of an address.</summary>
    public byte[] Original(string address) => File.ReadAllBytes(Path.Combine(Shipped, address));

    public void Remove(string address) => File.Delete(Path.Combine(Root, address));

    /// <summary>Puts <paramref name="bytes"/> where the address's file was (the shipped file is untouched).</summary>
    public void Replace(string address, byte[] bytes)
    {
        string path = Path.Combine(Root, address);
        File.Delete(path);
        File.WriteAllBytes(path, bytes);
    }

    public void Replace(string address, string text) => Replace(address, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Cuts the address's file to its first <paramref name="length"/> bytes.</summary>
    public void Truncate(string address, int length) => Replace(address, Original(address)[..length]);

    public void Dispose()
    {
        Engine.Application.AssetRoot = _previous;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
