/*
 * Drives the static WorkProbe with a hand-moved clock, so every duration is exact and no real time
 * is measured. Each test starts the probe, opens nested scopes with Enter, and reads the result
 * through Describe or Kept. Because the probe is shared by the whole process, each test stops it
 * in a finally block, and the collection below keeps these tests from running in parallel.
 */
namespace Engine.Tests.Diagnostics;

/// <summary>The stall hunter's record of what ran in a frame.</summary>
[Collection(WorkProbeCollection.Name)]
public class WorkProbeTests
{
    [Fact]
    public void A_frame_is_described_as_the_tree_of_its_long_pieces_with_neighbours_folded()
    {
        var clock = new ManualClock();
        WorkProbe.Start(clock, minSeconds: 0.001);
        try
        {
            using (WorkProbe.Enter("system", "AssetCatalogue"))
            {
                using (WorkProbe.Enter("scene load", "Zoo"))
                {
                    using (WorkProbe.Enter("read", "Scenes/Zoo/Zoo.scene")) clock.Advance(0.050);
                    for (int i = 0; i < 3; i++)
                    {
                        using (WorkProbe.Enter("instantiate", "Pen.prefab")) clock.Advance(0.010);
                    }
                    // Too short to keep.
                    using (WorkProbe.Enter("instantiate", "Tiny.prefab")) clock.Advance(0.0001);
                }
            }
            using (WorkProbe.Enter("draw 3D")) clock.Advance(0.004);

            // The 0.1 ms piece gets no line, but its time still counts in its parents: 50 + 3 × 10
            // + 0.1 = 80.1 ms. The three equal neighbours fold into one line with their times
            // summed.
            Assert.Equal(
                "  80.1 ms system AssetCatalogue\n" +
                "    80.1 ms scene load Zoo\n" +
                "      50.0 ms read Scenes/Zoo/Zoo.scene\n" +
                "      30.0 ms instantiate Pen.prefab (x3)\n" +
                "  4.0 ms draw 3D",
                WorkProbe.Describe(minSeconds: 0.002));

            WorkProbe.Clear();
            Assert.Equal(0, WorkProbe.Kept.Length);
            Assert.Equal("", WorkProbe.Describe());
        }
        finally
        {
            WorkProbe.Stop();
        }
    }

    [Fact]
    public void Marks_from_another_thread_and_marks_while_off_keep_nothing()
    {
        var clock = new ManualClock();
        // The probe hasn't started yet, so this scope must leave no trace once it has.
        using (WorkProbe.Enter("update", "Off")) clock.Advance(0.1);
        WorkProbe.Start(clock);
        try
        {
            var other = new Thread(() =>
            {
                using (WorkProbe.Enter("update", "Elsewhere")) clock.Advance(0.1);
            });
            other.Start();
            // Joining first means the other thread's scope has closed before Kept is read.
            other.Join();
            Assert.Equal(0, WorkProbe.Kept.Length);

            using (WorkProbe.Enter("update", typeof(WorkProbeTests))) clock.Advance(0.1);
            WorkProbe.Piece kept = Assert.Single(WorkProbe.Kept.ToArray());
            // A type given as the detail is kept under its short name, and an outermost piece has
            // depth 1.
            Assert.Equal(("update", "WorkProbeTests", 1), (kept.What, kept.Detail, kept.Depth));
        }
        finally
        {
            WorkProbe.Stop();
        }
    }
}

/// <summary>The probe is one per process: its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorkProbeCollection
{
    public const string Name = "WorkProbe";
}
