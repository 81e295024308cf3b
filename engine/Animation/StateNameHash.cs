using System.Buffers;
using System.Text;

namespace Engine;

/// <summary>
/// The 32-bit hash that names animator states, layers, tags and parameters: the CRC-32 of the text's UTF-8 bytes
/// (<see cref="Crc32"/>), read as a signed integer. The empty text and null hash to 0.
/// </summary>
/// <remarks>
/// Data files and code hash the same texts, so this function must never change: tests pin its values. States are
/// named by their full path "Layer name.State name" (for example "Base Layer.Move") or by their short name ("Move").
/// </remarks>
internal static class StateNameHash
{
    public static int Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        Span<byte> bytes = max <= 512 ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        int n = Encoding.UTF8.GetBytes(text, bytes);
        uint crc = Crc32.Of(bytes[..n]);
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        return unchecked((int)crc);
    }
}
