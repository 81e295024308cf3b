namespace Engine;

/// <summary>
/// The CRC-32 of zip and PNG (the reflected polynomial 0xEDB88320, start value 0xFFFFFFFF, final inversion): the one
/// checksum of the engine's files and of the animator's name hashes.
/// </summary>
public static class Crc32
{
    /// <summary>The running value before any byte.</summary>
    public const uint Start = 0xFFFFFFFFu;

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

    /// <summary>The checksum of the bytes.</summary>
    public static uint Of(ReadOnlySpan<byte> bytes) => Finish(Append(Start, bytes));

    /// <summary>Feeds more bytes into a running value (begin with <see cref="Start"/>, end with <see cref="Finish"/>).</summary>
    public static uint Append(uint running, ReadOnlySpan<byte> bytes)
    {
        uint[] table = Table;
        foreach (byte b in bytes) running = table[(running ^ b) & 0xFF] ^ (running >> 8);
        return running;
    }

    /// <summary>The checksum of a running value.</summary>
    public static uint Finish(uint running) => running ^ 0xFFFFFFFFu;
}
