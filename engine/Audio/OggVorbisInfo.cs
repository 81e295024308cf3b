using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The channels, sample rate and length of an Ogg Vorbis file, read from its pages without decoding the audio: the
/// identification header of the first page, and the sample position of the last page of the same stream.
/// </summary>
public static class OggVorbisInfo
{
    private const int PageHeader = 27;

    /// <summary>False with a message when the bytes are not an Ogg Vorbis stream.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out int channels, out int sampleRate, out long frames, out string? error)
    {
        channels = 0;
        sampleRate = 0;
        frames = 0;
        if (file.Length < PageHeader || !IsPage(file, 0))
        {
            error = "not an Ogg file: no page at the start";
            return false;
        }
        int segments = file[26];
        int body = PageHeader + segments;
        // Identification header: packet type 1, "vorbis", version (4 bytes), channels (1), rate (4).
        if (body + 16 > file.Length || file[body] != 1 || !Vorbis(file, body + 1))
        {
            error = "the Ogg stream is not Vorbis";
            return false;
        }
        channels = file[body + 11];
        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 12, 4));
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(14, 4));
        if (channels < 1 || sampleRate <= 0)
        {
            error = $"the Vorbis header names {channels} channels at {sampleRate} Hz";
            return false;
        }
        for (int at = file.Length - PageHeader; at >= 0; at--)
        {
            if (!IsPage(file, at) || BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 14, 4)) != serial) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(at + 6, 8));
            // -1 marks a page on which no packet ends; the page before it has the position.
            if (granule < 0) continue;
            frames = granule;
            error = null;
            return true;
        }
        error = "the Ogg stream has no page with a sample position";
        return false;
    }

    private static bool IsPage(ReadOnlySpan<byte> f, int at) =>
        at + PageHeader <= f.Length && f[at] == (byte)'O' && f[at + 1] == (byte)'g' && f[at + 2] == (byte)'g' && f[at + 3] == (byte)'S' && f[at + 4] == 0;

    private static bool Vorbis(ReadOnlySpan<byte> f, int at) =>
        f[at] == (byte)'v' && f[at + 1] == (byte)'o' && f[at + 2] == (byte)'r' && f[at + 3] == (byte)'b' && f[at + 4] == (byte)'i' && f[at + 5] == (byte)'s';
}
