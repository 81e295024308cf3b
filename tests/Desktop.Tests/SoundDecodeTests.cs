using Desktop;
using Engine;
using Raylib_cs;

namespace Desktop.Tests;

public class SoundDecodeTests
{
    /// <summary>A second of a rising tone with a beat, the kind of signal whose samples show any slip or swap.</summary>
    private static float[] Music(int channels, int rate)
    {
        var samples = new float[rate * channels];
        for (int i = 0; i < rate; i++)
        {
            float t = (float)i / rate;
            for (int c = 0; c < channels; c++) samples[i * channels + c] = 0.6f * MathF.Sin(2f * MathF.PI * (220f + 200f * t + 50f * c) * t) * (0.6f + 0.4f * MathF.Cos(8f * t));
        }
        return samples;
    }

    /// <summary>
    /// The worker's decode of a WAV file, kept at the file's rate, holds exactly the samples the file does (read by
    /// the engine's own reader), as 32-bit floats on two channels (a mono file's one channel on both); at the
    /// device's rate it keeps the length.
    /// </summary>
    [Theory]
    [InlineData(1, 22050, 0)]
    [InlineData(2, 44100, 0)]
    [InlineData(1, 22050, 48000)]
    [InlineData(2, 44100, 48000)]
    public async Task The_music_decoded_on_a_worker_equals_the_file_read_directly(int channels, int rate, int deviceRate)
    {
        byte[] file = WavFile.EncodePcm16(Music(channels, rate), channels, rate);
        float[] direct = WavFile.DecodeSamples(file, out WavInfo info);

        Wave wave = await Task.Run(() => RaylibAudioBackend.DecodeForDevice(".wav", file, deviceRate));
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal((32u, 2u), (wave.SampleSize, wave.Channels));
            if (deviceRate > 0)
            {
                Assert.Equal((uint)deviceRate, wave.SampleRate);
                Assert.InRange((double)wave.SampleCount, info.FrameCount * (double)deviceRate / rate - 2, info.FrameCount * (double)deviceRate / rate + 2);
                return;
            }
            Assert.Equal((uint)rate, wave.SampleRate);
            Assert.Equal((uint)info.FrameCount, wave.SampleCount);
            float[] decoded = Samples(wave);
            for (int i = 0; i < info.FrameCount; i++)
            {
                for (int c = 0; c < 2; c++)
                {
                    float want = direct[i * channels + Math.Min(c, channels - 1)];
                    float got = decoded[i * 2 + c];
                    if (MathF.Abs(want - got) > 1e-4f) Assert.Fail($"frame {i} channel {c}: {got}, the file holds {want}");
                }
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public async Task A_file_that_does_not_decode_gives_an_invalid_wave_and_nothing_to_free()
    {
        byte[] broken = WavFile.EncodePcm16(Music(1, 8000), 1, 8000)[..40];
        Wave wave = await Task.Run(() => RaylibAudioBackend.DecodeForDevice(".wav", broken, 48000));
        Assert.False(Raylib.IsWaveValid(wave));
    }

    private static unsafe float[] Samples(Wave wave)
    {
        float* p = Raylib.LoadWaveSamples(wave);
        try
        {
            return new Span<float>(p, (int)(wave.SampleCount * wave.Channels)).ToArray();
        }
        finally
        {
            Raylib.UnloadWaveSamples(p);
        }
    }
}
