using System.Buffers;
using System.Text;

namespace Engine;

/// <summary>
/// The 32-bit hash that names animator states, layers, tags and parameters: the CRC-32 of the text's UTF-8 bytes
/// (the reflected IEEE polynomial 0xEDB88320, start value 0xFFFFFFFF, final inversion; the checksum zip and PNG
/// use), read as a signed integer. The empty text and null hash to 0.
/// </summary>
/// <remarks>
/// Data files and code hash the same texts, so this function must never change: tests pin its values. States are
/// named by their full path "Layer name.State name" (for example "Base Layer.Move") or by their short name ("Move").
/// </remarks>
internal static class StateNameHash
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static int Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        Span<byte> bytes = max <= 512 ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        int n = Encoding.UTF8.GetBytes(text, bytes);
        uint crc = 0xFFFFFFFFu;
        uint[] table = Table;
        for (int i = 0; i < n; i++) crc = table[(crc ^ bytes[i]) & 0xFF] ^ (crc >> 8);
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        return unchecked((int)(crc ^ 0xFFFFFFFFu));
    }
}
