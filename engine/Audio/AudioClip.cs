namespace Engine;

/// <summary>The container format of a sound file, from its extension.</summary>
public enum AudioFormat
{
    Unknown = 0,
    Mpeg = 1,
    Wav = 2,
    OggVorbis = 3,
}

/// <summary>
/// A sound: its encoded bytes, format and, read from the bytes by managed code, its channels, sample rate and length.
/// The desktop decodes the bytes for playback; headless runs only need the length, which times sound ends.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Reads the header of the bytes; a file that cannot be read leaves the length 0 and says why in <see cref="LoadError"/>.</summary>
    public AudioClip(string name, byte[] data, AudioFormat format)
    {
        this.name = name;
        Data = data;
        Format = format;
        ReadHeader();
    }

    /// <summary>The file's bytes, as shipped.</summary>
    public byte[] Data { get; }

    /// <summary>The container format, from the file's extension.</summary>
    public AudioFormat Format { get; }

    /// <summary>Channels: 1 (mono) or 2 (stereo); 0 when unknown.</summary>
    public int channels { get; private set; }

    /// <summary>Sample frames per second; 0 when unknown.</summary>
    public int frequency { get; private set; }

    /// <summary>Sample frames (one sample of every channel) in the clip.</summary>
    public int samples { get; private set; }

    /// <summary>The playing time in seconds at pitch 1: the frame count over the sample rate; 0 when unknown.</summary>
    public float length { get; private set; }

    /// <summary>Why the header could not be read, or null when it could (MP3 lengths are not read: null, length 0).</summary>
    public string? LoadError { get; private set; }

    /// <summary>The format a path's lower-cased extension names: mp3, wav, ogg; anything else names none.</summary>
    public static AudioFormat FormatOf(string path)
    {
        string p = path.ToLowerInvariant();
        if (p.EndsWith("mp3", StringComparison.Ordinal)) return AudioFormat.Mpeg;
        if (p.EndsWith("wav", StringComparison.Ordinal)) return AudioFormat.Wav;
        if (p.EndsWith("ogg", StringComparison.Ordinal)) return AudioFormat.OggVorbis;
        return AudioFormat.Unknown;
    }

    /// <summary>The file extension, with its dot, that a decoder expects for this format (".wav").</summary>
    public string Extension => Format switch
    {
        AudioFormat.Mpeg => ".mp3",
        AudioFormat.OggVorbis => ".ogg",
        _ => ".wav",
    };

    private void ReadHeader()
    {
        switch (Format)
        {
            case AudioFormat.Wav:
                if (WavFile.TryReadInfo(Data, out WavInfo w, out string? wavError))
                {
                    Set(w.Channels, w.SampleRate, w.FrameCount);
                }
                else
                {
                    LoadError = wavError;
                }
                break;
            case AudioFormat.OggVorbis:
                if (OggVorbisInfo.TryRead(Data, out int ch, out int rate, out long frames, out string? oggError))
                {
                    Set(ch, rate, (int)Math.Min(frames, int.MaxValue));
                }
                else
                {
                    LoadError = oggError;
                }
                break;
            case AudioFormat.Mpeg:
                break;
            default:
                LoadError = "the sound format is unknown: ship WAV or Ogg Vorbis";
                break;
        }
    }

    private void Set(int ch, int rate, int frames)
    {
        channels = ch;
        frequency = rate;
        samples = frames;
        length = rate > 0 ? (float)((double)frames / rate) : 0f;
    }
}
