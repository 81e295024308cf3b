/*
 * Loads 400 randomly damaged copies of one small map and requires each to be refused with
 * HeightMapFormatException or to answer queries. Source builds the intact file, and the test edits
 * a fresh copy in each round. Unlike plain overwriting, the edits also insert and remove bytes,
 * which shifts everything behind them. Both generators have fixed seeds, so a failing round can be
 * repeated.
 */
using Engine;

namespace Tessara.Tests.core.Map;

/// <summary>Damaged copies of a height map either fail with the format exception or load as a map every query can run on.</summary>
public class HeightMapMutationTests : FrameworkTest
{
    private static byte[] Source()
    {
        var f = new HeightMapFile(24, 20) { OriginX = -6f, OriginZ = -5f, NodeSize = 0.5f, Length = 12f, Width = 10f };
        var random = new Random(7);
        for (int i = 0; i < f.Cols; i++)
        {
            for (int j = 0; j < f.Rows; j++)
            {
                f.Heights[i, j] = (float)random.NextDouble();
                f.Flags[i, j] = random.Next(5) == 0 ? MapDataFlag.WATER : MapDataFlag.LEGAL;
            }
        }
        return f.ToBytes();
    }

    [Fact]
    public void Hundreds_of_damaged_copies_fail_with_the_format_exception_or_answer_queries()
    {
        byte[] source = Source();
        var random = new Random(1125);
        int refused = 0, loaded = 0;
        for (int round = 0; round < 400; round++)
        {
            var bytes = new List<byte>(source);
            // One to three edits. The loop ends early once the list is empty, because a cut at
            // position 0 leaves no byte to index.
            for (int e = random.Next(1, 4); e > 0 && bytes.Count > 0; e--)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(5))
                {
                    case 0: bytes[at] = (byte)random.Next(256); break;
                    // Flipping one bit always changes the byte, while the random overwrite above
                    // may write the value already there.
                    case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                    case 2: bytes.RemoveAt(at); break;
                    case 3: bytes.Insert(at, (byte)random.Next(256)); break;
                    default: bytes.RemoveRange(at, bytes.Count - at); break;
                }
            }
            var map = new HeightMap();
            try
            {
                map.Load(bytes.ToArray());
            }
            catch (HeightMapFormatException e)
            {
                // The map is new in each round, so a refused load must leave its data null.
                Assert.Null(map.MapData);
                Assert.False(string.IsNullOrEmpty(e.Message));
                refused++;
                continue;
            }
            loaded++;
            for (int k = 0; k < 8; k++)
            {
                var p = new Vector3(random.Next(-10, 11), 0f, random.Next(-10, 11));
                map.GetMapHeight(p, out _);
                map.IsLegalArea(p);
                // SamplePosition takes its argument by reference; the copy keeps p unchanged for
                // the queries that follow.
                Vector3 s = p;
                map.SamplePosition(ref s);
                map.GetLegalXzPosition(p);
                map.SampleRandPosition(p, 3f);
            }
        }
        // Guards against a one-sided run, in which either the refusals or the queries would hardly
        // be tested.
        AssertThat("both outcomes occur", refused > 50 && loaded > 50);
    }
}
