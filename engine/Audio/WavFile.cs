using System.Buffers.Binary;

namespace Engine;

/// <summary>What the header of a RIFF/WAVE file says about its samples.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, bool IsFloat, int FrameCount, int DataOffset, int DataLength)
{
    /// <summary>The bytes of one frame (one sample of every channel).</summary>
    public int BlockAlign => Channels * (BitsPerSample / 8);

    /// <summary>The playing time in seconds.</summary>
    public double Length => SampleRate == 0 ? 0.0 : (double)FrameCount / SampleRate;
}

/// <summary>
/// Reads and writes WAV files in managed code, so headless runs know clip lengths without a sound device and the
/// content build can write the clips it synthesises. Integer PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or
/// stereo; other kinds are refused with a message that names what was found.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads the header; throws <see cref="InvalidDataException"/> saying what is wrong with the file.</summary>
    public static WavInfo ReadInfo(ReadOnlySpan<byte> file)
    {
        if (!TryReadInfo(file, out WavInfo info, out string? error)) throw new InvalidDataException(error);
        return info;
    }

    /// <summary>Reads the header; false with a message when the bytes are not a WAV file this reader plays.</summary>
    public static bool TryReadInfo(ReadOnlySpan<byte> file, out WavInfo info, out string? error)
    {
        info = default;
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
        {
            error = "not a WAV file: no RIFF/WAVE header";
            return false;
        }
        int pos = 12;
        int channels = 0, rate = 0, bits = 0;
        bool isFloat = false, haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            if (Tag(file, pos, "fmt "))
            {
                if (size < 16 || body + 16 > file.Length)
                {
                    error = "the WAV format chunk is cut short";
                    return false;
                }
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
                if (tag == FormatExtensible && size >= 40 && body + 26 <= file.Length)
                {
                    // The sub-format's GUID starts with the plain format tag.
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                }
                if (tag != FormatPcm && tag != FormatFloat)
                {
                    error = $"WAV sample format {tag} is not supported: write integer PCM or 32-bit float";
                    return false;
                }
                isFloat = tag == FormatFloat;
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat)
                {
                    error = "the WAV data chunk comes before its format chunk";
                    return false;
                }
                if (!Supported(channels, rate, bits, isFloat, out error)) return false;
                // A file cut short, or written by a streaming writer that never filled in the size, plays what is there.
                int length = (int)Math.Min(size, (uint)(file.Length - body));
                int block = channels * (bits / 8);
                info = new WavInfo(channels, rate, bits, isFloat, length / block, body, length - length % block);
                error = null;
                return true;
            }
            long next = (long)body + size + (size & 1);
            if (next > file.Length) break;
            pos = (int)next;
        }
        error = haveFormat ? "the WAV file has no data chunk" : "the WAV file has no format chunk";
        return false;
    }

    private static bool Supported(int channels, int rate, int bits, bool isFloat, out string? error)
    {
        error = null;
        if (channels is < 1 or > 2) error = $"a WAV file of {channels} channels is not supported: mono or stereo";
        else if (rate is < 1000 or > 192000) error = $"a WAV sample rate of {rate} Hz is not supported";
        else if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) error = $"{bits}-bit {(isFloat ? "float" : "PCM")} WAV samples are not supported";
        return error is null;
    }

    /// <summary>Every sample, channels interleaved, as floats from -1 to 1.</summary>
    public static float[] DecodeSamples(ReadOnlySpan<byte> file, out WavInfo info)
    {
        info = ReadInfo(file);
        ReadOnlySpan<byte> data = file.Slice(info.DataOffset, info.DataLength);
        int bytes = info.BitsPerSample / 8;
        var samples = new float[data.Length / bytes];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytes, bytes);
            samples[i] = (info.BitsPerSample, info.IsFloat) switch
            {
                (8, _) => (s[0] - 128) / 128f,
                (16, _) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (24, _) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    /// <summary>
    /// A 16-bit PCM WAV file of interleaved samples (-1 to 1, clamped). An extra chunk (a four-letter id and its bytes)
    /// goes before the samples; readers skip chunks they do not know.
    /// </summary>
    public static byte[] EncodePcm16(ReadOnlySpan<float> interleaved, int channels, int sampleRate, string? extraChunkId = null, byte[]? extraChunk = null)
    {
        if (!Supported(channels, sampleRate, 16, false, out string? error)) throw new ArgumentException(error);
        if (interleaved.Length % channels != 0) throw new ArgumentException($"{interleaved.Length} samples do not make whole frames of {channels} channels");
        if (extraChunkId is not null && extraChunkId.Length != 4) throw new ArgumentException("a chunk id has four letters");
        int extra = extraChunkId is null ? 0 : 8 + (extraChunk?.Length ?? 0) + ((extraChunk?.Length ?? 0) & 1);
        int dataLength = interleaved.Length * 2;
        var file = new byte[12 + 24 + extra + 8 + dataLength];
        Span<byte> w = file;
        Put(w, 0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], file.Length - 8);
        Put(w, 8, "WAVE");
        Put(w, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        int pos = 36;
        if (extraChunkId is not null)
        {
            Put(w, pos, extraChunkId);
            BinaryPrimitives.WriteInt32LittleEndian(w[(pos + 4)..], extraChunk?.Length ?? 0);
            extraChunk?.CopyTo(w[(pos + 8)..]);
            pos += extra;
        }
        Put(w, pos, "data");
        BinaryPrimitives.WriteInt32LittleEndian(w[(pos + 4)..], dataLength);
        pos += 8;
        for (int i = 0; i < interleaved.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(w[(pos + i * 2)..], ToPcm16(interleaved[i]));
        }
        return file;
    }

    /// <summary>The bytes of the first chunk with that id, or null.</summary>
    public static byte[]? ReadChunk(ReadOnlySpan<byte> file, string id)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF")) return null;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            if (pos + 8 + (long)size > file.Length) return null;
            if (Tag(file, pos, id)) return file.Slice(pos + 8, (int)size).ToArray();
            pos += 8 + (int)size + (int)(size & 1);
        }
        return null;
    }

    /// <summary>A float sample as 16-bit PCM, rounded and clamped.</summary>
    public static short ToPcm16(float sample)
    {
        float s = MathF.Round(sample * 32767f);
        return s >= 32767f ? short.MaxValue : s <= -32768f ? short.MinValue : (short)s;
    }

    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];

    private static void Put(Span<byte> w, int at, string tag)
    {
        for (int i = 0; i < 4; i++) w[at + i] = (byte)tag[i];
    }
}
