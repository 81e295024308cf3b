/*
 * Feeds damaged copies of the shipped tables through the real parser in six rounds, using a fixed
 * seed. Each round cuts, flips or inserts bytes in a fresh copy of every file, hands all of them
 * to Table.ParseTables together and pumps frames until the whole batch reports its end. The
 * callbacks record how often and with what each table came back, and this is then compared with
 * the table's own state and with the log. The parser is reset after each round, before the next
 * batch.
 */
using Engine;
using Tessara;

namespace Game.Tests.shell;

/// <summary>
/// Damaged copies of every shipped table, read through the game's table reader: each table either reads or stays
/// empty with an error naming its file, every group ends, and nothing escapes.
/// </summary>
public class ShippedTableMutationTests : TableTest
{
    [Fact]
    public void Every_damaged_copy_of_a_shipped_table_reads_or_leaves_its_table_empty_with_an_error_naming_the_file()
    {
        // The fixed seed makes a failure repeatable. An extra draw, or another order of the
        // tables, changes all the damage that follows.
        var random = new Random(11);
        Table[] tables = new[] { TableMgr.NewGroup1(), TableMgr.NewGroup2(), TableMgr.NewGroupN() }.SelectMany(g => g.GetTableList()).ToArray();
        int damaged = 0, empty = 0;
        for (int round = 0; round < 6; round++)
        {
            var assets = new EngineObject?[tables.Length];
            var addresses = new string[tables.Length];
            var results = new object?[tables.Length];
            var called = new int[tables.Length];
            for (int i = 0; i < tables.Length; i++)
            {
                byte[] real = Shipped(tables[i].TableFileName);
                // Rounds 0 and 3 cut, 1 and 4 flip, 2 and 5 insert. A cut keeps at least one byte
                // and drops at least one, so the copy is never empty or whole.
                byte[] bad = (round % 3) switch
                {
                    0 => real[..random.Next(1, real.Length)],
                    1 => Flip(real, random),
                    _ => Insert(real, random),
                };
                // The round in the address, such as "~2", ties a logged error to one copy.
                addresses[i] = $"Table/{tables[i].TableFileName}.bytes~{round}";
                assets[i] = new TextAsset(addresses[i], bad);
            }
            bool finished = false;
            Log.Clear();
            // Each wrapper counts the call and keeps the result before passing it on to the table,
            // so a lost or doubled callback can be told from a refused file.
            Table.ParseTables(assets, addresses, tables.Select(t => t.TableType).ToArray(), tables.Select(t => t.TableDataType).ToArray(),
                tables.Select((t, i) => (Action<object?>)(o => { called[i]++; results[i] = o; t.OnTableResult(o); })).ToArray(), () => finished = true);
            Host.RunUntil(() => finished, MaxFrames, "every damaged table is handled");

            for (int i = 0; i < tables.Length; i++)
            {
                Assert.True(called[i] == 1, $"{addresses[i]} was handed back {called[i]} times");
                AssertThat($"{addresses[i]} is loaded exactly when it read", tables[i].IsLoadDone == (results[i] is not null));
                // A damaged copy may still read, for instance when the change only hits a stored
                // value, so a result is accepted and only refusals need an error.
                if (results[i] is not null) continue;
                damaged++;
                Assert.Contains(Log.Errors, e => e.Contains(addresses[i], StringComparison.Ordinal));
            }
            // Counts the refusals a second way, from the tables' own state, to be compared with
            // the null results at the end.
            empty += tables.Count(t => !t.IsLoadDone);
            TableParser.ResetForNewWorld();
        }
        // Keeps the test from passing on harmless damage: at least half of the copies must be
        // refused, so 22 tables would make 132 copies and need 66 refusals.
        AssertThat($"most damaged copies were refused ({damaged} of {tables.Length * 6})", damaged >= tables.Length * 3);
        Assert.Equal(damaged, empty);
    }

    private static byte[] Flip(byte[] real, Random random)
    {
        byte[] b = (byte[])real.Clone();
        // One to three steps, each with a mask of 1 to 255. A mask of 0 would leave its byte as it
        // was, so it is left out of the range.
        for (int n = random.Next(1, 4); n > 0; n--) b[random.Next(b.Length)] ^= (byte)random.Next(1, 256);
        return b;
    }

    private static byte[] Insert(byte[] real, Random random)
    {
        var b = new List<byte>(real);
        // The upper bound of Count + 1 lets a byte also go after the last one: ten bytes give
        // positions 0 to 10.
        for (int n = random.Next(1, 5); n > 0; n--) b.Insert(random.Next(b.Count + 1), (byte)random.Next(256));
        return b.ToArray();
    }
}
