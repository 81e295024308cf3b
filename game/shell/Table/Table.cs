using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The description of one configuration table for a load group: its file, its row class and its data class. The
/// rows themselves live in the static state of <see cref="Table{T}"/>, one per row class.
/// </summary>
public abstract class Table
{
    /// <summary>The file's name: the row class's name.</summary>
    public abstract string TableFileName { get; }

    /// <summary>The class the file reads into (<see cref="TableData{T}"/>).</summary>
    public abstract Type TableDataType { get; }

    /// <summary>The row class.</summary>
    public abstract Type TableType { get; }

    /// <summary>Whether the table's rows are loaded.</summary>
    public abstract bool IsLoadDone { get; }

    /// <summary>Takes the parse result: none leaves the table unloaded.</summary>
    public abstract void OnTableResult(object? result);

    /// <summary>
    /// Loads and parses one group: every file in one batch request of the loader, then every file on the parse
    /// workers. <paramref name="allFinish"/> runs once, on the main thread, when every table of the group has been
    /// handled, loaded or not.
    /// </summary>
    public static void ReadTables(LoadTableGroup group, Action allFinish)
    {
        List<Table> tables = group.GetTableList();
        var addresses = new string[tables.Count];
        var rowTypes = new Type[tables.Count];
        var dataTypes = new Type[tables.Count];
        var callbacks = new Action<object?>[tables.Count];
        for (int i = 0; i < tables.Count; i++)
        {
            Table t = tables[i];
            addresses[i] = group.GetPath() + "/" + t.TableFileName + ".bytes";
            rowTypes[i] = t.TableType;
            dataTypes[i] = t.TableDataType;
            callbacks[i] = t.OnTableResult;
        }
        LoaderMgr.LoadAsync(addresses, LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE,
            (_, assets) => ParseTables(assets, addresses, rowTypes, dataTypes, callbacks, allFinish), null, float.MaxValue);
    }

    /// <summary>
    /// The second half of <see cref="ReadTables"/>: hands each loaded file to the parser and each result to its
    /// table. A file that is missing, empty or unreadable leaves its table unloaded, with an error naming the file,
    /// and still counts as handled.
    /// </summary>
    public static void ParseTables(EngineObject?[]? assets, string[] addresses, Type[] rowTypes, Type[] dataTypes, Action<object?>[] callbacks, Action allFinish)
    {
        int count = rowTypes.Length;
        if (count == 0)
        {
            allFinish();
            return;
        }
        int finished = 0;
        void Finished()
        {
            if (++finished == count) allFinish();
        }
        for (int i = 0; i < count; i++)
        {
            int k = i;
            if (assets?[k] is not TextAsset asset)
            {
                ULogger.Error(0, "Load table[{0}] from disk error!!!", rowTypes[k].FullName);
                callbacks[k](null);
                Finished();
                continue;
            }
            TableParser.ParseTable(rowTypes[k], asset, dataTypes[k], (code, o) =>
            {
                if (code != 0 || o is null)
                {
                    ULogger.Log(0, "Parse table[{0}] error!!!  errorCode:{1} o==null:{2}", rowTypes[k].FullName, code, o is null);
                    ULogger.Error(0, "配置表文件{0}({1})为空或无法解析,错误码:{2};该表无数据", addresses[k], rowTypes[k].FullName, code);
                }
                callbacks[k](o);
                Finished();
            });
        }
    }
}
