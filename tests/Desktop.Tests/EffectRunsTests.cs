/*
 * Checks how EffectRuns groups the quads of effects into runs, each described by its first quad,
 * quad count and picture count. A caller places a picture, which picks the run and returns the
 * picture's slot in it, and then adds that picture's quads. Clear ends one flush within a frame
 * and moves Base past its quads, while Restart and NewFrame put Base back to 0.
 */
using Engine;

namespace Desktop.Tests;

public class EffectRunsTests
{
    [Fact]
    public void Effects_share_a_call_until_a_ninth_picture_and_a_picture_seen_keeps_its_slot()
    {
        var runs = new EffectRuns();
        var slots = new List<int>();
        // Pictures 1..8 fill the first run; 3 again reuses its slot; 9 needs a second run.
        foreach (uint picture in new uint[] { 1, 2, 3, 4, 5, 6, 7, 8, 3, 9, 1 })
        {
            slots.Add(runs.Place(picture, null, 0f));
            runs.AddQuad();
        }
        // Slots belong to a run: picture 1 has slot 0 in the first run but slot 1 in the second,
        // where picture 9 came before it.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 2, 0, 1 }, slots);
        Assert.Equal(2, runs.Count);
        // Nine quads but eight pictures, since picture 3 was placed twice.
        Assert.Equal((0, 9, 8), (runs[0].First, runs[0].Count, runs[0].Pictures));
        Assert.Equal((9, 2, 2), (runs[1].First, runs[1].Count, runs[1].Pictures));
        Assert.Equal(9u, runs.Picture(1, 0));
        Assert.Equal(1u, runs.Picture(1, 1));
        Assert.Equal(11, runs.Quads);
    }

    [Fact]
    public void An_effect_clipped_to_an_area_draws_alone_between_the_runs_before_and_after_it()
    {
        var runs = new EffectRuns();
        var clip = new Engine.Material(new Shader("Particles/Additive"));
        Place(runs, 1, null, 2);
        Place(runs, 1, clip, 3);
        // The same clip material again still opens a run of its own, so quads of 2, 3, 1 and 1
        // start at 0, 2, 5 and 6.
        Place(runs, 1, clip, 1);
        Place(runs, 1, null, 1);
        Assert.Equal(4, runs.Count);
        Assert.Same(clip, runs[1].Clip);
        Assert.Same(clip, runs[2].Clip);
        Assert.Null(runs[3].Clip);
        Assert.Equal(new[] { 0, 2, 5, 6 }, new[] { runs[0].First, runs[1].First, runs[2].First, runs[3].First });

        runs.Clear();
        Place(runs, 4, null, 1);
        Assert.Equal((1, 0, 1), (runs.Count, runs[0].First, runs.Quads));
    }

    [Fact]
    public void A_later_flush_of_the_frame_writes_after_the_quads_drawn_before_it_and_a_new_frame_starts_at_the_beginning()
    {
        var runs = new EffectRuns();
        Place(runs, 1, null, 3);
        runs.Clear();
        Place(runs, 2, null, 2);
        // The second camera's runs count from their own first quad, which lies after the first camera's three.
        Assert.Equal((3, 0, 2), (runs.Base, runs[0].First, runs.Quads));
        // Fullness counts from the start of the frame: Base 3 plus 2 quads fills a capacity of 5
        // and leaves room in 6.
        Assert.True(runs.IsFull(5));
        Assert.False(runs.IsFull(6));

        runs.Restart();
        Assert.Equal((0, 0, 0), (runs.Base, runs.Count, runs.Quads));

        Place(runs, 1, null, 4);
        runs.NewFrame();
        Assert.Equal((0, 0, 0), (runs.Base, runs.Count, runs.Quads));
    }

    private static void Place(EffectRuns runs, uint picture, Engine.Material? clip, int quads)
    {
        runs.Place(picture, clip, 0f);
        for (int i = 0; i < quads; i++) runs.AddQuad();
    }
}
