/*
 * Writes sound files into a temporary catalogue, loads them by address through the current
 * AssetCatalogue and checks what the handle gives back. A good file must come out as an AudioClip,
 * a broken one as null with an error text.
 */
using TestSupport;

namespace Engine.Tests.Audio;

public class AudioClipImportTests : HostTest
{
    private readonly TempCatalogue _files = new();

    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void A_wav_file_in_the_catalogue_loads_as_a_clip_with_its_length()
    {
        // 0.125 s at 44.1 kHz is 5512.5 frames: the tone maker rounds to even.
        _files.Write("Sound/Ui/click.wav", TestClips.ToneWav(0.125f, 44100, 2));
        // The load asks for the base type EngineObject, so the cast also proves that the file came
        // in as an AudioClip.
        var clip = (AudioClip)AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "Sound/Ui/click.wav", typeof(EngineObject)).WaitForCompletion()!;
        Assert.Equal(("click", AudioFormat.Wav, 2, 44100, 5512), (clip.name, clip.Format, clip.channels, clip.frequency, clip.samples));
        Assert.Equal(5512 / 44100f, clip.length, 6);
    }

    [Fact]
    public void A_broken_sound_file_fails_its_load_naming_the_file_and_the_fault()
    {
        // After the 12 header bytes only "junk" is left, too short for a chunk's 8-byte id and
        // size, so no format chunk turns up.
        _files.Write("Sound/bad.wav", "RIFF....WAVEjunk");
        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "Sound/bad.wav", typeof(AudioClip));
        Assert.Null(h.WaitForCompletion());
        Assert.Contains("sound 'Sound/bad.wav'", h.Error);
        Assert.Contains("no format chunk", h.Error);
    }
}
