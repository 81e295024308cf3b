/*
 * Builds small Ogg files in memory and checks the channels, rate and length that OggVorbisInfo
 * reads from them, then that AudioClip agrees. Page wraps a body in an Ogg page,
 * IdentificationHeader makes the first Vorbis packet and Concat joins pages into a file. There is
 * no real audio in them, since the length comes from page positions alone.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public class OggVorbisInfoTests
{
    [Fact]
    public void The_length_is_the_last_page_position_of_the_stream_over_the_header_rate()
    {
        // Serial 9 is another stream, so its larger position must not count. Position -1 marks a
        // page on which no packet ends, so the last usable one is 66150, and 66150 / 44100 = 1.5
        // s.
        byte[] file = Concat(
            Page(serial: 7, granule: 0, IdentificationHeader(channels: 2, rate: 44100)),
            Page(serial: 7, granule: 44100, new byte[40]),
            Page(serial: 9, granule: 999999, new byte[10]),
            Page(serial: 7, granule: 66150, new byte[40]),
            Page(serial: 7, granule: -1, new byte[40]));

        Assert.True(OggVorbisInfo.TryRead(file, out int channels, out int rate, out long frames, out string? error), error);
        Assert.Equal((2, 44100, 66150L), (channels, rate, frames));
        var clip = new AudioClip("music", file, AudioFormat.OggVorbis);
        Assert.Null(clip.LoadError);
        Assert.Equal(1.5f, clip.length, 5);
    }

    [Fact]
    public void A_stream_that_is_not_vorbis_is_refused()
    {
        // The page itself is well formed, so the refusal has to come from the packet inside it.
        byte[] opus = Page(serial: 1, granule: 0, "OpusHead\u0001\u0002"u8.ToArray());
        Assert.False(OggVorbisInfo.TryRead(opus, out _, out _, out _, out string? error));
        Assert.Contains("not Vorbis", error);
        Assert.Contains("not Vorbis", new AudioClip("x", opus, AudioFormat.OggVorbis).LoadError);
    }

    private static byte[] IdentificationHeader(int channels, int rate)
    {
        // Packet type 1, the word "vorbis", four version bytes left at 0, then channels at 11 and
        // rate at 12. The remaining fields stay zero.
        var b = new byte[30];
        b[0] = 1;
        "vorbis"u8.CopyTo(b.AsSpan(1));
        b[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), rate);
        return b;
    }

    private static byte[] Page(uint serial, long granule, byte[] body)
    {
        // A 27-byte page header, one segment length and the body. With a single length byte the
        // body must stay under 255 bytes. Page number and checksum are left at zero.
        var page = new byte[27 + 1 + body.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = 1;
        page[27] = (byte)body.Length;
        body.CopyTo(page.AsSpan(28));
        return page;
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
