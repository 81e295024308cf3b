using Desktop;
using Engine;
using TestSupport;

namespace Desktop.Tests;

public class SteadyFrameAllocationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-steady").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The measurement view of a shipped scene (its animals running on the spot, its effects looping, its music
    /// playing) stepped headless: once it is in, the frames that follow, with the render list the window would draw
    /// built each frame, allocate nothing. The window spans 20 s, so the music comes round in it.
    /// </summary>
    [Theory]
    [InlineData("Zoo", 3, 2)]
    [InlineData("Arena1", 20, 21)]
    public void A_steady_frame_with_animals_effects_and_music_allocates_nothing(string scene, int animals, int effects)
    {
        using HeadlessHost host = MeasurementView.Start(_dir, scene, animals, effects);
        // The scene's data are read on a worker in real time: frames are cheap, so many may pass first.
        try
        {
            host.RunUntil(() => Game.DevMeasure.Current is { Ready: true }, 40000, $"the {scene} view is in");
        }
        catch (TimeoutException)
        {
            Console.WriteLine("LOG " + string.Join(" | ", host.Log!.Entries.Select(e => e.Text)));
            throw;
        }
        // Steady means after the music has come round once: its first change of track still meets an empty pool.
        ulong track = MusicId();
        host.RunUntil(() => MusicId() != track && MusicId() != 0, 2400, "the music comes round");
        RenderList list = RenderList.Of(host.World);
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
            list.Build();
        }

        track = MusicId();
        long bytes = Allocations.Of(() =>
        {
            for (int i = 0; i < 1200; i++)
            {
                host.RunFrame();
                list.Build();
            }
        });

        AssertThat("the music came round again while measured", MusicId() != track);
        Assert.True(list.LastSkinned >= animals, $"{list.LastSkinned} skinned bodies were drawn");
        Assert.Equal(0, bytes);
    }

    private static ulong MusicId()
    {
        IReadOnlyList<ulong> ids = Tessara.AudioManager.PlayingIds(Tessara.AudioChannel.Background);
        return ids.Count > 0 ? ids[0] : 0;
    }

    private static void AssertThat(string what, bool condition) => Assert.True(condition, what);
}
