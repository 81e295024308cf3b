/*
 * Tests WavFile in both directions: samples encoded to 16-bit PCM and decoded again, and headers
 * read or refused. Files come from two sources: EncodePcm16 for what the encoder can write, and
 * Build for other formats, odd chunk orders and faults. Sample values are compared in steps of
 * 1/32768, so the expected numbers depend on how the encoder scales and rounds.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(1, 22050, 11025)]
    [InlineData(2, 44100, 4410)]
    [InlineData(1, 44100, 1)]
    public void Sixteen_bit_files_round_trip_with_their_length(int channels, int rate, int frames)
    {
        var samples = new float[frames * channels];
        // Runs through seven levels from -0.75 to 0.75, so nothing is clamped. As 7 is odd, the
        // two channels of a stereo frame differ, and swapped channels would show.
        for (int i = 0; i < samples.Length; i++) samples[i] = (i % 7 - 3) / 4f;
        byte[] file = WavFile.EncodePcm16(samples, channels, rate);

        float[] back = WavFile.DecodeSamples(file, out WavInfo info);
        Assert.Equal((channels, rate, 16, frames), (info.Channels, info.SampleRate, info.BitsPerSample, info.FrameCount));
        Assert.Equal((double)frames / rate, info.Length, 12);
        Assert.Equal(samples.Length, back.Length);
        // The encoder scales by 32767 and the decoder divides by 32768, so values come back
        // slightly off; the tolerance is about two 16-bit steps.
        for (int i = 0; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i] - back[i]) < 1f / 16000f, $"sample {i}: {samples[i]} came back as {back[i]}");
    }

    [Fact]
    public void Out_of_range_samples_are_clamped_not_wrapped()
    {
        byte[] file = WavFile.EncodePcm16(new[] { 1.5f, -1.5f, 1f, -1f }, 1, 8000);
        float[] back = WavFile.DecodeSamples(file, out _);
        // Scaling comes before clamping: -1 becomes -32767, while -1.5 becomes about -49150 and is
        // held at -32768, which decodes to exactly -1.
        Assert.Equal(new[] { 32767 / 32768f, -1f, 32767 / 32768f, -32767 / 32768f }, back);
    }

    [Fact]
    public void Eight_bit_unsigned_samples_centre_on_128()
    {
        byte[] file = Build(format: 1, channels: 1, rate: 8000, bits: 8, data: new byte[] { 128, 255, 0, 192 });
        float[] back = WavFile.DecodeSamples(file, out WavInfo info);
        Assert.Equal(4, info.FrameCount);
        // Each byte decodes as (value - 128) / 128: 192 gives 0.5 and 255 gives 127/128, just
        // short of 1.
        Assert.Equal(new[] { 0f, 127 / 128f, -1f, 0.5f }, back);
    }

    [Fact]
    public void Unknown_and_odd_sized_chunks_before_the_samples_are_skipped()
    {
        // A 3-byte body is followed by a padding byte that its size leaves out. A reader that
        // missed it would look for the next chunk one byte too early.
        byte[] file = WavFile.EncodePcm16(new[] { 0.5f, -0.5f }, 1, 8000, "note", new byte[] { 1, 2, 3 });
        WavInfo info = WavFile.ReadInfo(file);
        Assert.Equal(2, info.FrameCount);
        Assert.Equal(new byte[] { 1, 2, 3 }, WavFile.ReadChunk(file, "note"));
        Assert.Null(WavFile.ReadChunk(file, "none"));
        // 0.5 * 32767 is 16383.5, which rounds to 16384.
        Assert.Equal(new[] { 16384 / 32768f, -16384 / 32768f }, WavFile.DecodeSamples(file, out _));
    }

    [Fact]
    public void An_extensible_header_naming_plain_pcm_is_read()
    {
        // 0xFFFE says that the real format stands in the extension, here 1 for PCM. Eight bytes at
        // 4 per stereo frame make 2 frames.
        byte[] file = Build(format: 0xFFFE, channels: 2, rate: 22050, bits: 16, data: new byte[8], extensibleSubFormat: 1);
        WavInfo info = WavFile.ReadInfo(file);
        Assert.Equal((2, 22050, 2), (info.Channels, info.SampleRate, info.FrameCount));
    }

    [Fact]
    public void A_file_cut_short_plays_the_whole_frames_that_are_there()
    {
        byte[] full = WavFile.EncodePcm16(new float[100], 2, 8000);
        // 100 stereo samples are 50 frames in 200 bytes. With 195 left, 48 frames are whole, and
        // the 3 spare bytes must not count in DataLength.
        byte[] cut = full[..^5];
        WavInfo info = WavFile.ReadInfo(cut);
        Assert.Equal((48, 48 * 4), (info.FrameCount, info.DataLength));
    }

    [Theory]
    [InlineData("text", "no RIFF/WAVE header")]
    [InlineData("format 2", "sample format 2 is not supported")]
    [InlineData("12 bits", "12-bit PCM")]
    [InlineData("3 channels", "3 channels is not supported")]
    [InlineData("data first", "data chunk comes before its format chunk")]
    [InlineData("no data", "has no data chunk")]
    public void Files_it_cannot_play_are_refused_with_what_was_found(string kind, string message)
    {
        // Each kind breaks one thing, so the message can be tied to it. The default arm serves "no
        // data".
        byte[] file = kind switch
        {
            "text" => "hello, not a sound"u8.ToArray(),
            "format 2" => Build(format: 2, channels: 1, rate: 8000, bits: 4, data: new byte[4]),
            "12 bits" => Build(format: 1, channels: 1, rate: 8000, bits: 12, data: new byte[4]),
            "3 channels" => Build(format: 1, channels: 3, rate: 8000, bits: 16, data: new byte[12]),
            "data first" => Build(format: 1, channels: 1, rate: 8000, bits: 16, data: new byte[4], dataFirst: true),
            _ => Build(format: 1, channels: 1, rate: 8000, bits: 16, data: null),
        };
        Assert.False(WavFile.TryReadInfo(file, out _, out string? error));
        Assert.Contains(message, error);
        // The throwing reader must give the same reason as the one that returns false.
        InvalidDataException thrown = Assert.Throws<InvalidDataException>(() => WavFile.ReadInfo(file));
        Assert.Contains(message, thrown.Message);
    }

    /// <summary>A WAV file written field by field, for headers the encoder never writes.</summary>
    private static byte[] Build(ushort format, int channels, int rate, int bits, byte[]? data, ushort extensibleSubFormat = 0, bool dataFirst = false)
    {
        // The format chunk is gathered on its own first, because its size has to be written ahead
        // of it.
        var fmt = new List<byte>();
        void U16(List<byte> l, int v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); l.AddRange(b); }
        void U32(List<byte> l, int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); l.AddRange(b); }
        U16(fmt, format);
        U16(fmt, channels);
        U32(fmt, rate);
        // The 4-bit case would give 0 bytes per sample, so at least 1 is used.
        U32(fmt, rate * channels * System.Math.Max(1, bits / 8));
        U16(fmt, channels * System.Math.Max(1, bits / 8));
        U16(fmt, bits);
        // The 22 extension bytes are 2 for the valid bits, 4 for the channel mask and 16 for the
        // sub-format, of which only the first two are filled in.
        if (format == 0xFFFE)
        {
            U16(fmt, 22);
            U16(fmt, bits);
            U32(fmt, 3);
            U16(fmt, extensibleSubFormat);
            fmt.AddRange(new byte[14]);
        }
        var chunks = new List<byte>();
        void Chunk(string id, byte[] body)
        {
            chunks.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            U32(chunks, body.Length);
            chunks.AddRange(body);
            // Chunks start on even offsets. The padding byte is not part of the size written
            // above.
            if (body.Length % 2 == 1) chunks.Add(0);
        }
        if (dataFirst && data is not null) Chunk("data", data);
        Chunk("fmt ", fmt.ToArray());
        if (!dataFirst && data is not null) Chunk("data", data);
        var file = new List<byte>();
        file.AddRange("RIFF"u8.ToArray());
        // The RIFF size counts "WAVE" and the chunks, but not its own 8-byte header.
        U32(file, chunks.Count + 4);
        file.AddRange("WAVE"u8.ToArray());
        file.AddRange(chunks);
        return file.ToArray();
    }
}
