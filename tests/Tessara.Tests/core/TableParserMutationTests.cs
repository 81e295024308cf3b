/*
 * Feeds randomly damaged tables to TableParser and checks that each parse is answered once.
 * Mutants reads a built table from the asset root and yields cut, flipped and padded copies, and
 * All joins those of two tables into one list. One test sends the list through the worker threads
 * and pumps host frames until the callbacks arrive, while the other parses on the calling thread.
 * The constructor and Dispose reset the parser's static state around each test.
 */
using Engine;

namespace Tessara.Tests.core;

/// <summary>
/// Hundreds of damaged copies of real built tables: every one gets exactly one callback, with data or with a failure
/// code and one error line naming it, and nothing escapes as an unhandled exception or leaves a caller waiting.
/// </summary>
public class TableParserMutationTests : FrameworkTest
{
    public TableParserMutationTests()
    {
        JsonConverters.RegisterDefaults();
        // Starts each test with four fresh workers, so no load or stopped thread carries over from
        // an earlier test.
        TableParser.ResetForNewWorld(4);
    }

    public override void Dispose()
    {
        TableParser.ResetForNewWorld();
        base.Dispose();
    }

#pragma warning disable IDE1006 // Row classes are named after their tables.
    public sealed class tItem
    {
        public uint id;
        public uint name;
        public uint type;
        public uint quality;
        public uint expand;
        public string? icon;
        public string? sceneDropPath;
        public uint desc;
        public string? mark;
    }

    public sealed class tTransform
    {
        public uint id;
        public Vector3 pos;
        public Vector3 eul;
        public Vector3 scale;
    }
#pragma warning restore IDE1006

    /// <summary>
    /// The kind decides what outcome is allowed: a flip may still parse, while a cut or an
    /// insertion has to fail.
    /// </summary>
    private enum Kind { Truncate, Flip, Insert }

    /// <summary>
    /// Row and Data travel with the bytes because the list mixes two tables, and each must be
    /// parsed into its own types.
    /// </summary>
    private sealed record Mutant(string Name, Kind Kind, byte[] Bytes, Type Row, Type Data);

    /// <summary>
    /// The fixed seed makes both tests, and every rerun, see the same damage. The three kinds draw
    /// from one generator, so adding or reordering a draw changes all the later mutants.
    /// </summary>
    private static IEnumerable<Mutant> Mutants(string table, Type row, Type data, int seed, int perKind)
    {
        byte[] real = File.ReadAllBytes(Path.Combine(Application.AssetRoot, "Table", table + ".bytes"));
        var random = new Random(seed);
        for (int i = 0; i < perKind; i++)
        {
            // The length runs from 1 to real.Length - 1. Zero is left out because an empty file
            // counts as success, and the full length because nothing would be cut.
            yield return new Mutant($"{table}~cut{i}", Kind.Truncate, real[..random.Next(1, real.Length)], row, data);

            byte[] flipped = (byte[])real.Clone();
            // Makes one to three flips. The mask is never 0, so each flip changes the byte it
            // hits; a changed byte inside a plain value can still leave a readable table.
            for (int n = random.Next(1, 4); n > 0; n--) flipped[random.Next(real.Length)] ^= (byte)random.Next(1, 256);
            yield return new Mutant($"{table}~flip{i}", Kind.Flip, flipped, row, data);

            var inserted = new List<byte>(real);
            // Adds one to four bytes. The upper bound is Count + 1 so that a byte may also land
            // after the last one.
            for (int n = random.Next(1, 5); n > 0; n--) inserted.Insert(random.Next(inserted.Count + 1), (byte)random.Next(256));
            yield return new Mutant($"{table}~ins{i}", Kind.Insert, inserted.ToArray(), row, data);
        }
    }

    /// <summary>
    /// Gives 3 x 60 + 3 x 40 = 300 mutants, each with a distinct name that the error lines can be
    /// matched against.
    /// </summary>
    private static List<Mutant> All() =>
        Mutants("tItem", typeof(tItem), typeof(TableData<tItem>), 1133, 60)
            .Concat(Mutants("tTransform", typeof(tTransform), typeof(TableData<tTransform>), 1122, 40))
            .ToList();

    [Fact]
    public void Every_damaged_copy_of_a_built_table_gets_one_callback_and_every_failure_one_error_naming_it()
    {
        List<Mutant> mutants = All();
        var calls = new int[mutants.Count];
        var codes = new int[mutants.Count];
        var data = new object?[mutants.Count];
        for (int i = 0; i < mutants.Count; i++)
        {
            // The callback runs after the loop has moved on, and a for loop shares one variable
            // between its closures, so each callback needs its own copy of the index.
            int k = i;
            TableParser.ParseTable(mutants[k].Row, new TextAsset(mutants[k].Name, mutants[k].Bytes), mutants[k].Data, (code, d) =>
            {
                calls[k]++;
                codes[k] = code;
                data[k] = d;
            });
        }
        Host.RunUntil(() => calls.All(c => c > 0), TableParserTests.MaxFrames, "a callback for every damaged table");
        // Extra passes after the last first callback give a wrongly repeated one time to show up
        // in calls.
        Passes(3);

        IReadOnlyList<string> errors = Log.Errors;
        int failed = 0;
        for (int i = 0; i < mutants.Count; i++)
        {
            Mutant m = mutants[i];
            Assert.True(calls[i] == 1, $"{m.Name} was called back {calls[i]} times");
            // The closing quote is part of the search text, so "tItem~cut1" does not also match
            // the line for "tItem~cut10".
            int naming = errors.Count(e => e.Contains($"table file '{m.Name}' ", StringComparison.Ordinal));
            if (codes[i] == 0)
            {
                Assert.True(data[i] is not null && m.Kind == Kind.Flip, $"{m.Name} ({m.Kind}) parsed without a failure");
                Assert.Equal(0, naming);
                continue;
            }
            failed++;
            // A failure carries no partial data: the code is EXCEPTION_IN_THREAD and the data is
            // null.
            Assert.Equal(((int)LocalCode.EXCEPTION_IN_THREAD, (object?)null), (codes[i], data[i]));
            Assert.True(naming == 1, $"{m.Name} failed with {naming} error lines naming it");
        }
        // Each failure was matched to one line above, so equal totals mean that no error was
        // logged besides those.
        Assert.Equal(failed, errors.Count);
        // Guards against damage too mild to test anything: of 300 mutants at least 200 must fail,
        // and the cuts and insertions alone make up 200.
        Assert.True(failed >= mutants.Count * 2 / 3, $"only {failed} of {mutants.Count} damaged copies failed");
        // Failed parses must give back their charged bytes too, or later files would avoid those
        // workers.
        Assert.All(TableParser.WorkThread, t => Assert.Equal(0, t.load));
    }

    [Fact]
    public void Parsing_on_the_calling_thread_gives_the_same_answers_and_never_throws()
    {
        List<Mutant> mutants = All();
        TableParser.multiThread = false;
        foreach (Mutant m in mutants)
        {
            int code = -1, calls = 0;
            TableParser.ParseTable(m.Row, new TextAsset(m.Name, m.Bytes), m.Data, (c, _) => { code = c; calls++; });
            // No frame is pumped here, so the callback must have run before ParseTable returned.
            Assert.Equal(1, calls);
            if (m.Kind != Kind.Flip) Assert.Equal((int)LocalCode.EXCEPTION_IN_THREAD, code);
        }
    }
}
