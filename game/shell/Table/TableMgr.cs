using Tessara;

namespace Game;

/// <summary>
/// Loads every configuration table at start-up in three groups, one after another: the few the start-up needs at
/// once, those needed before the login, and the rest. Each group's flag turns true once, when every table of the
/// group has been handled, and stays true; a table whose file was missing or broken stays empty. Main thread only.
/// </summary>
public static class TableMgr
{
    /// <summary>The folder of every table file.</summary>
    public const string TablePath = "Table";

    private static float _startTime;

    static TableMgr() => FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    /// <summary>Sounds, effects and the tuning values are in.</summary>
    public static bool table1Loaded { get; private set; }

    /// <summary>The tables needed before the login are in.</summary>
    public static bool table2Loaded { get; private set; }

    /// <summary>Every table is in.</summary>
    public static bool tableNLoaded { get; private set; }

    /// <summary>Group 1: what the start-up needs at once.</summary>
    public static LoadTableGroup NewGroup1() => Group(new Table<tAudioRes>(), new Table<tEffectRes>(), new Table<tGlobal>());

    /// <summary>Group 2: what the login needs.</summary>
    public static LoadTableGroup NewGroup2() => Group(
        new Table<tItem>(), new Table<tEntity>(), new Table<tAppearence>(), new Table<tSkinAuxiliary>(), new Table<tScene>(), new Table<tCopy>(),
        new Table<tSceneItem>(), new Table<tSceneDynamicSource>(), new Table<tTransform>(), new Table<tStore>(), new Table<tSignIn>(), new Table<tName>(),
        new Table<tGuideLogic>(), new Table<tGuideGroup>());

    /// <summary>The last group: the rest.</summary>
    public static LoadTableGroup NewGroupN() => Group(new Table<tZooPlane>(), new Table<tCareer>(), new Table<tGreetTourGroup>(), new Table<tPvpFight>(), new Table<tBehaviorTree>());

    /// <summary>Starts loading every table and returns at once with the row classes in load order.</summary>
    public static List<Type> LoadTable()
    {
        _startTime = TimerMgr.RealtimeSinceStartup;
        // The files take some frames to read: the parse workers are made meanwhile, off the main thread.
        TableParser.PrepareWorkers();
        LoadTableGroup group1 = NewGroup1(), group2 = NewGroup2(), groupN = NewGroupN();
        CapList<Action<Action<int>>?> tasks = CapList<Action<Action<int>>?>.Alloc(3);
        tasks.Add(cb => Table.ReadTables(group1, () =>
        {
            // The first text lookup loads the language table.
            using (Engine.WorkProbe.Enter("language table", LanguageData.LanguagePath)) _ = LanguageData.FindItemByID(1);
            table1Loaded = true;
            cb(0);
            ULogger.Dbg(0, "配置表1读取完成{0}", TimerMgr.RealtimeSinceStartup);
        }));
        tasks.Add(cb => Table.ReadTables(group2, () =>
        {
            table2Loaded = true;
            cb(0);
            ULogger.Dbg(0, "配置表2读取完成{0}", TimerMgr.RealtimeSinceStartup);
        }));
        tasks.Add(cb => Table.ReadTables(groupN, () =>
        {
            tableNLoaded = true;
            cb(0);
            ULogger.Dbg(0, "配置表N读取完成{0}", TimerMgr.RealtimeSinceStartup);
            TableParser.StopThread();
        }));
        AsyncHelper.Waterfall(tasks, _ =>
        {
            ULogger.Dbg(0, "所有配置表读取完成{0} ,总耗时:{1}", TimerMgr.RealtimeSinceStartup, TimerMgr.RealtimeSinceStartup - _startTime);
            EventEmitter.Dispatch(EventCollection.AllTableLoadFinishEvent);
        });
        var types = new List<Type>(group1.GetTableCount() + group2.GetTableCount() + groupN.GetTableCount());
        foreach (LoadTableGroup g in new[] { group1, group2, groupN })
        {
            foreach (Table t in g.GetTableList()) types.Add(t.TableType);
        }
        return types;
    }

    private static LoadTableGroup Group(params Table[] tables)
    {
        var group = new LoadTableGroup(TablePath);
        foreach (Table t in tables) group.AddTable(t);
        return group;
    }

    /// <summary>
    /// Every flag down, so a new world waits for its own tables; the rows go with each table's own reset (see
    /// <see cref="Table{T}"/>), and the parse workers, stopped once the last group is in, with the parser's.
    /// </summary>
    internal static void ResetForNewWorld()
    {
        table1Loaded = table2Loaded = tableNLoaded = false;
        _startTime = 0f;
    }
}
