namespace Engine.Tests.Audio;

/// <summary>Small clips made in memory for the audio tests.</summary>
internal static class TestClips
{
    /// <summary>A mono 16-bit WAV file of a quiet 440 Hz tone.</summary>
    public static byte[] ToneWav(float seconds, int rate = 22050, int channels = 1)
    {
        int frames = (int)System.Math.Round(seconds * rate);
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++) samples[i * channels + c] = 0.25f * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        }
        return WavFile.EncodePcm16(samples, channels, rate);
    }

    public static AudioClip Tone(float seconds, string name = "tone") => new(name, ToneWav(seconds), AudioFormat.Wav);
}
