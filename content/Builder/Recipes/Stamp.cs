using System.Security.Cryptography;
using System.Text;

namespace ContentBuilder;

/// <summary>
/// A digest of everything a picture is drawn from: the builder itself (its module id changes with its code), the
/// source files and the fonts they use. An output that carries the same stamp needs no drawing.
/// </summary>
public static class Stamp
{
    private static readonly string BuilderId = typeof(Stamp).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public static string Of(IEnumerable<(string Name, byte[] Bytes)> sources, IEnumerable<string> fontHashes)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(Encoding.UTF8.GetBytes(BuilderId));
        foreach (var (name, bytes) in sources)
        {
            h.AppendData(Encoding.UTF8.GetBytes("\n" + name + "\n" + bytes.Length + "\n"));
            h.AppendData(bytes);
        }
        foreach (string font in fontHashes.Order(StringComparer.Ordinal)) h.AppendData(Encoding.UTF8.GetBytes("\nfont " + font));
        return Convert.ToHexString(h.GetHashAndReset()).ToLowerInvariant();
    }
}
