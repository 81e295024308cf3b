/*
 * Measures the bytes allocated by running frames while sounds play, after a warm-up that lets
 * clips load and pools and lists grow. One test keeps repeating sounds and a playlist going, the
 * other keeps starting and ending one-shots on targets. Each also checks that enough sounds played
 * in the measured span, since a quiet scene would pass without proving anything.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.scene;

public class AudioManagerAllocationTests : AudioTest
{
    [Fact]
    public void Warm_frames_with_twenty_repeating_sounds_and_a_playlist_allocate_nothing()
    {
        var animals = new List<GameObject>();
        for (int i = 0; i < 20; i++)
        {
            // Every fourth sound, five of the twenty, sits on its own object; the other fifteen
            // are spread over channels 1 to 7.
            if (i % 4 == 0)
            {
                var go = new GameObject("animal" + i);
                go.transform.position = new Vector3(i, 0f, 2f);
                animals.Add(go);
                AudioManager.PlaySound(go, Quarter, AudioChannel.Npc, -1, 1f, 3f, 10f, null);
            }
            else
            {
                AudioManager.PlaySound(i % 2 == 0 ? Quarter : Half, (AudioChannel)(1 + i % 7), -1, null);
            }
        }
        AudioManager.PlayBackgroundMusic(new[] { "Sound/Bgm/a.wav", "Sound/Bgm/b.wav" }, AudioChannel.Background, false);
        Host.RunUntil(() => AudioSystem.Of(World).PlayingCount >= 20, 600, "the clips load and the sounds play");
        Host.RunFrames(60);
        Assert.True(AudioSystem.Of(World).PlayingCount >= 20);
        int plays = Silent.PlayCount;
        var bad = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            // Each frame is measured alone so that a failure names it. The text for the list is
            // built outside the measured call and does not count.
            long bytes = Allocations.Of(Host.RunFrame);
            if (bytes != 0) bad.Add($"frame {i}: {bytes}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
        // A lower bound that expects each of the twenty sounds to start again at least once per 2
        // * HalfSteps + 2 frames.
        AssertThat("the sounds repeated during the measured frames", Silent.PlayCount - plays >= 20 * 300 / (2 * AudioTest.HalfSteps + 2));
    }
}

public class AudioManagerOneShotAllocationTests : AudioTest
{
    /// <summary>
    /// Animals that grunt once every few frames, as a match's do: with their clips held, a warm frame that starts and
    /// ends such sounds adds no source and allocates nothing.
    /// </summary>
    [Fact]
    public void Held_one_shot_3d_sounds_started_and_ended_every_few_frames_allocate_nothing()
    {
        AudioManager.HoldClip(Quarter);
        AudioManager.HoldClip(Half);
        var animals = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("animal" + i);
            go.transform.position = new Vector3(i, 0f, 2f);
            animals.Add(go);
        }
        int ended = 0;
        // One delegate shared by all the sounds; a new capturing lambda per call would itself
        // allocate and spoil the measurement.
        Action<int> onEnd = _ => ended++;
        void Frame(int f)
        {
            for (int i = 0; i < animals.Count; i++)
            {
                // Each animal sounds every 12 frames, shifted by 3 from its neighbour: animal 0 at
                // frames 0 and 12, animal 1 at 9 and 21. Animals 4 and 5 fall together with 0 and
                // 1.
                if ((f + 3 * i) % 12 == 0) AudioManager.PlaySound(animals[i], i % 2 == 0 ? Quarter : Half, AudioChannel.Player, 1, 0f, 0f, 0f, onEnd);
            }
            Host.RunFrame();
        }
        for (int f = 0; f < 240; f++) Frame(f);
        int sources = AudioManager.ChannelSources(AudioChannel.Player).Count;
        int before = ended;
        long bytes = Allocations.Of(() =>
        {
            // Continues the count at 240, a multiple of 12, so the rhythm of the warm-up goes on
            // unbroken.
            for (int f = 240; f < 540; f++) Frame(f);
        });
        // 300 frames hold 25 starts for each of 6 animals, 150 in all, so 100 endings leave room
        // for sounds still running.
        AssertThat("sounds ended while measured", ended - before >= 100);
        Assert.Equal(sources, AudioManager.ChannelSources(AudioChannel.Player).Count);
        Assert.Equal(0, bytes);
    }
}
