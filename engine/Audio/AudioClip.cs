namespace Engine;

/// <summary>The container format of a sound file, from its extension.</summary>
public enum AudioFormat
{
    Unknown = 0,
    Mpeg = 1,
    Wav = 2,
    OggVorbis = 3,
}

/// <summary>A sound: its encoded bytes and format. Decoding and playback come with the audio stand-in.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, byte[] data, AudioFormat format)
    {
        this.name = name;
        Data = data;
        Format = format;
    }

    public byte[] Data { get; }
    public AudioFormat Format { get; }

    /// <summary>The length in seconds, when known.</summary>
    public float length { get; set; }

    /// <summary>The format a path's lower-cased extension names: mp3, wav, ogg; anything else names none.</summary>
    public static AudioFormat FormatOf(string path)
    {
        string p = path.ToLowerInvariant();
        if (p.EndsWith("mp3", StringComparison.Ordinal)) return AudioFormat.Mpeg;
        if (p.EndsWith("wav", StringComparison.Ordinal)) return AudioFormat.Wav;
        if (p.EndsWith("ogg", StringComparison.Ordinal)) return AudioFormat.OggVorbis;
        return AudioFormat.Unknown;
    }
}
