/*
 * Feeds a baked mesh file to the reader, first whole and then as 400 randomly damaged copies. Each
 * copy is made by Mutate, read while its allocations are counted, and then either counted as
 * refused or queried at random points. One generator with a fixed seed drives both the damage and
 * the query points, so a failing round can be repeated, and adding or removing a draw changes the
 * rounds after it.
 */
using TestSupport;

namespace Engine.Tests.Navigation;

/// <summary>Damaged copies of a real baked mesh either read as a mesh every query can run on, or fail with the format exception.</summary>
public class NavMeshMutationTests
{
    private static byte[] Baked() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Navigation", "Fixtures", "Yard_Navmesh.bytes"));

    /// <summary>
    /// Applies one to three edits, since the upper bound of Next is exclusive. The source array is
    /// copied first and stays intact for the next round. An edit may write the value already there,
    /// so a copy can come out undamaged.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        int edits = random.Next(1, 4);
        // A cut at position 0 empties the list, and indexing it in a further edit would throw, so
        // the loop also stops on an empty list.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: bytes.RemoveAt(at); break;
                case 3: bytes.Insert(at, (byte)random.Next(256)); break;
                case 4: bytes[at] = 0xFF; break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }

    [Fact]
    public void The_baked_fixture_reads_and_answers()
    {
        NavMesh mesh = NavMeshFile.Read(Baked());
        Assert.True(mesh.TileCount > 1);
        Assert.True(NavMeshQuery.Create(mesh, 4096, out NavMeshQuery? q).Succeeded);
        Assert.True(q!.FindNearestPoly(Vector3.zero, new Vector3(1.5f, 1.5f, 1.5f), new NavQueryFilter(), out _, out _).Succeeded);
    }

    [Fact]
    public void Hundreds_of_damaged_copies_fail_with_the_format_exception_or_load_and_answer_queries()
    {
        byte[] source = Baked();
        var random = new Random(20220);
        int refused = 0, loaded = 0;
        var ext = new Vector3(1.5f, 1.5f, 1.5f);
        var filter = new NavQueryFilter();
        var path = new uint[512];
        var points = new Vector3[512];
        var flags = new NavStraightPathFlags[512];
        var refs = new uint[512];
        for (int round = 0; round < 400; round++)
        {
            byte[] copy = Mutate(source, random);
            NavMesh? read = null;
            NavMeshFormatException? refusal = null;
            // The refusal is caught inside the count, so a throwing read is bounded just like one that returns.
            long spent = Allocations.Of(() =>
            {
                try
                {
                    read = NavMeshFile.Read(copy);
                }
                catch (NavMeshFormatException e)
                {
                    refusal = e;
                }
            });
            // The bound is 64 bytes per input byte plus 65,536, so a 1,000-byte copy must stay
            // under 129,536. A damaged count field therefore cannot pass by making the reader
            // reserve a huge array.
            Assert.True(spent < 64L * copy.Length + (1 << 16), $"round {round}: reading {copy.Length} bytes allocated {spent}");
            if (refusal is not null)
            {
                Assert.StartsWith("navigation mesh ", refusal.Message);
                refused++;
                continue;
            }
            NavMesh mesh = read!;
            loaded++;
            Assert.True(NavMeshQuery.Create(mesh, 4096, out NavMeshQuery? q).Succeeded);
            for (int k = 0; k < 6; k++)
            {
                var a = new Vector3(random.Next(-20, 21), 0, random.Next(-20, 21));
                var b = new Vector3(random.Next(-20, 21), 0, random.Next(-20, 21));
                // Finding no ground near a random point is a legal answer, so the pair is skipped.
                // Both points are drawn beforehand, which keeps the number of draws per loaded
                // copy the same.
                if (!q!.FindNearestPoly(a, ext, filter, out uint ra, out Vector3 pa).Succeeded) continue;
                if (!q.FindNearestPoly(b, ext, filter, out uint rb, out Vector3 pb).Succeeded) continue;
                NavStatus s = q.FindPath(ra, rb, pa, pb, filter, path, out int n);
                Assert.True(s.Succeeded, $"round {round}: corridor {s}");
                s = q.FindStraightPath(pa, pb, path.AsSpan(0, n), points, flags, refs, out int c);
                Assert.True(s.Succeeded && c >= 1, $"round {round}: straight path {s}");
            }
        }
        // These two floors keep the test from passing with one outcome hardly exercised.
        Assert.True(refused > 100, $"only {refused} of 400 damaged copies were refused");
        Assert.True(loaded > 20, $"only {loaded} of 400 damaged copies loaded");
    }
}
