/*
 * Follows the loading of the tables in three groups, first with the shipped files and then with
 * three faulty ones. The first test calls LoadTable and pumps frames from one group's flag to the
 * next, checking at each stop that the following group is not in yet. The second reads group 1
 * alone through a temporary catalogue and expects its callback although no table can be filled.
 * Nothing is ready right after the call, so every check on a result has to follow a wait.
 */
using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests.shell;

public class TableMgrTests : TableTest
{
    /// <summary>
    /// Gets one entry for each announcement, so a second one would show as an extra "all".
    /// </summary>
    private readonly List<string> _order = new();

    [Fact]
    public void The_shipped_tables_load_in_their_three_groups_one_after_another_and_the_end_is_announced_once()
    {
        LogEverything();
        EventEmitter.Register(typeof(AllTableLoadFinishEvent), _ => _order.Add("all"));
        List<Type> types = TableMgr.LoadTable();

        Assert.Equal(22, types.Count);
        // The list follows the load order: group 1's three tables come first, and tItem opens the
        // next group.
        Assert.Equal(new[] { typeof(tAudioRes), typeof(tEffectRes), typeof(tGlobal), typeof(tItem) }, types.Take(4));
        Assert.Equal(typeof(tBehaviorTree), types[^1]);
        AssertThat("nothing is loaded at once", !TableMgr.table1Loaded);

        Step("group 1", () => Host.RunUntil(() => TableMgr.table1Loaded, MaxFrames, "group 1"));
        // Data is checked as well as the flags: tGlobal from group 1 has its rows while tItem is
        // still without any.
        AssertThat("group 2 comes after group 1", !TableMgr.table2Loaded && Table<tGlobal>.TableData is not null && Table<tItem>.TableData is null);
        AssertThat("the first text lookup loaded the language table", LanguageData.LanTable.Count > 0);
        Step("group 2", () => Host.RunUntil(() => TableMgr.table2Loaded, MaxFrames, "group 2"));
        AssertThat("the last group comes after group 2", !TableMgr.tableNLoaded);
        Step("the last group and the end", () => Host.RunUntil(() => _order.Count > 0, MaxFrames, "the end of the loading"));
        // Gives a repeated announcement time to arrive before the list is compared.
        Host.RunFrames(3);

        Assert.True(TableMgr.tableNLoaded);
        Assert.Equal(new[] { "all" }, _order);
        Assert.Empty(Log.Errors);
        string[] lines = Lines.Where(l => l.StartsWith("配置表", StringComparison.Ordinal) || l.StartsWith("所有配置表", StringComparison.Ordinal)).ToArray();
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("配置表1读取完成", lines[0]);
        Assert.StartsWith("配置表2读取完成", lines[1]);
        Assert.StartsWith("配置表N读取完成", lines[2]);
        // The times differ from run to run, so only the shape of the line is fixed.
        Assert.Matches(@"^所有配置表读取完成[\d.]+ ,总耗时:[\d.]+$", lines[3]);
        AssertThat("the parse workers are stopped", TableParser.WorkThread.All(w => w.thread.IsStopped));
        foreach (LoadTableGroup g in new[] { TableMgr.NewGroup1(), TableMgr.NewGroup2(), TableMgr.NewGroupN() })
        {
            foreach (Table t in g.GetTableList()) AssertThat($"{t.TableFileName} is loaded", t.IsLoadDone);
        }
    }

    [Fact]
    public void A_missing_an_empty_and_a_damaged_file_leave_their_tables_empty_with_errors_naming_them_and_the_group_still_ends()
    {
        LogEverything();
        // Read before the temporary catalogue is made, because from then on the loader finds only
        // what is written there. That is also how tEffectRes goes missing: it is simply never
        // written.
        byte[] global = Shipped("tGlobal");
        using var catalogue = new TempCatalogue();
        catalogue.Write("Table/tAudioRes.bytes", Array.Empty<byte>());
        // Keeps the first half of a real file, so the reader meets genuine data that breaks off.
        catalogue.Write("Table/tGlobal.bytes", global[..(global.Length / 2)]);
        bool done = false;

        // The callback must come although all three tables fail; otherwise one bad file would hold
        // up the groups that follow.
        Table.ReadTables(TableMgr.NewGroup1(), () => done = true);
        Host.RunUntil(() => done, MaxFrames, "the group ends");

        AssertThat("every table of the group stays empty", Table<tAudioRes>.TableData is null && Table<tEffectRes>.TableData is null && Table<tGlobal>.TableData is null);
        string[] errors = Log.Errors.ToArray();
        // Each fault has its own trace: the missing file is a disk error, the empty one carries
        // code 0, and the cut one carries the code for an exception in the parse thread.
        Assert.Contains("Load table[Game.tEffectRes] from disk error!!!", errors);
        Assert.Contains(errors, e => e.StartsWith("配置表文件Table/tAudioRes.bytes(Game.tAudioRes)为空或无法解析,错误码:0", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("配置表文件Table/tGlobal.bytes(Game.tGlobal)为空或无法解析,错误码:" + (int)LocalCode.EXCEPTION_IN_THREAD, StringComparison.Ordinal));
        Assert.Contains("配置表转换:配置表tAudioRes无配置", Lines);
        Assert.Contains("Parse table[Game.tAudioRes] error!!!  errorCode:0 o==null:True", Lines);
        Assert.Equal(0, Table<tGlobal>.Count);
    }
}
