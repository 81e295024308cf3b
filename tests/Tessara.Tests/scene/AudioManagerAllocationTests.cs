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
            long bytes = Allocations.Of(Host.RunFrame);
            if (bytes != 0) bad.Add($"frame {i}: {bytes}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
        AssertThat("the sounds repeated during the measured frames", Silent.PlayCount - plays >= 20 * 300 / (2 * AudioTest.HalfSteps + 2));
    }
}
