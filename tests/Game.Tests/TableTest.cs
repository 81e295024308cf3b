using Engine;
using Tessara;

namespace Game.Tests;

/// <summary>A game test whose loader channels are open, so table files load without the rest of the start-up.</summary>
public abstract class TableTest : GameTest
{
    /// <summary>Frames are cheap while the parse workers need real time: the bound only turns a lost callback into a failure.</summary>
    public const int MaxFrames = 2_000_000;

    protected TableTest()
    {
        JsonConverters.RegisterDefaults();
        _ = TimerMgr.TickerList;
        foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
        {
            if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
        }
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ => LoaderMgr.CheckWaitingQueues();
    }

    /// <summary>The bytes of a shipped table file.</summary>
    protected static byte[] Shipped(string table) => File.ReadAllBytes(Path.Combine(Application.AssetRoot, TableMgr.TablePath, table + ".bytes"));

    /// <summary>Rows written by the content build's table writer and read back by the game's parser, as the shipped files are.</summary>
    protected static TableData<T> Built<T>(IEnumerable<TableRow> rows, params string[] indexed) where T : class =>
        (TableData<T>)TableFile.Parse(TableFile.Write(rows.ToList(), indexed), typeof(T), typeof(TableData<T>), "fixture")!;

    protected static TableRow Row(uint id, params (string Field, object? Value)[] fields) =>
        new(id, new[] { new KeyValuePair<string, object?>("id", id) }.Concat(fields.Select(f => new KeyValuePair<string, object?>(f.Field, f.Value))).ToList());
}
