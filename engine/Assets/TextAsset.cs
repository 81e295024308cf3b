using System.Text;

namespace Engine;

/// <summary>A data file from the catalogue: its bytes, and its text read as UTF-8 (a byte-order mark is accepted).</summary>
public sealed class TextAsset : EngineObject
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public byte[] bytes { get; }

    public string text => _text ??= DecodeUtf8(bytes);

    private static string DecodeUtf8(byte[] b)
    {
        ReadOnlySpan<byte> span = b;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}
