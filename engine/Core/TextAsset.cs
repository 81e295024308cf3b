using System.Text;

namespace Engine;

/// <summary>A data file of the asset catalogue (".bytes", ".json", ".txt"): its raw bytes and their text.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    /// <summary>An asset named <paramref name="name"/> holding <paramref name="bytes"/>.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    /// <summary>The file's bytes. The array is the asset's own: read it, never change it.</summary>
    public byte[] bytes => _bytes;

    /// <summary>The bytes as UTF-8 text, without a leading byte-order mark; decoded on first use.</summary>
    public string text => _text ??= Decode(_bytes);

    private static string Decode(byte[] b)
    {
        ReadOnlySpan<byte> s = b;
        if (s.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) s = s[3..];
        return Encoding.UTF8.GetString(s);
    }

    public override string ToString() => text;
}
