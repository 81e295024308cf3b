using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using Tessara;

namespace Bench;

/// <summary>
/// The local save on a store file: saving every model at once after a change, a save that finds nothing changed,
/// and a gain of an item the player already has (the shipped item, career and global tables).
/// </summary>
[MemoryDiagnoser]
public class PlayerSaveBenchmarks
{
    private HeadlessHost _host = null!;
    private string _dir = string.Empty;
    private PlayerBasicData _basics = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("bench-save").FullName;
        Application.persistentDataPath = _dir;
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false, StoreFile = Path.Combine(_dir, "store.json") });
        JsonConverters.RegisterDefaults();
        Load<tItem>();
        Load<tCareer>();
        Load<tGlobal>();
        Load<tAppearence>();
        Load<tName>();
        GamePlayer.InitModel();
        GamePlayer.UserUid = GamePlayer.DefaultUserUid;
        foreach (Type model in GamePlayer.DictModel.Keys) GamePlayer.GetModel(model);
        _basics = GamePlayer.CommonModel!.BasicData!;
        _basics.ApplyFirstRunData(tName.GetRandName(), "0123456789abcdef0123456789abcdef");
        // A player some weeks in: every look and animal, a few pens upgraded, cups past the middle of the road.
        foreach (tItem item in Table<tItem>.TableValues) _basics.AddItemCount(item.id, 1);
        _basics.AddItemCount(PlayerBasicData.CupItemId, 1200);
        DBLiteMgr.Save();
        KeyValueStore store = _host.World.Store;
        long before = store.BytesWritten;
        _basics.AddItemCount(PlayerBasicData.CoinItemId, 1);
        DBLiteMgr.Save();
        Console.WriteLine($"// {GamePlayer.DictModel.Count} models hooked; the basics are {DBLiteMgr.GetString("2022BasicData", "").Length} characters; a save after a change writes {store.BytesWritten - before} bytes");
        before = store.BytesWritten;
        DBLiteMgr.Save();
        Console.WriteLine($"// a save with nothing changed writes {store.BytesWritten - before} bytes");
    }

    private static void Load<T>() where T : class =>
        Table<T>.TableData = (TableData<T>)TableFile.Parse(File.ReadAllBytes(Path.Combine(Application.AssetRoot, TableMgr.TablePath, typeof(T).Name + ".bytes")), typeof(T), typeof(TableData<T>), typeof(T).Name)!;

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>One coin more, then every hooked model saves and the store is flushed to its file.</summary>
    [Benchmark]
    public void SaveEveryModelAfterAChange()
    {
        _basics.AddItemCount(PlayerBasicData.CoinItemId, 1);
        DBLiteMgr.Save();
    }

    /// <summary>Every hooked model saves; the store holds the same values, so no file is written.</summary>
    [Benchmark]
    public void SaveWithNothingChanged() => DBLiteMgr.Save();

    /// <summary>A gain of coins, which the player already has, with its change event.</summary>
    [Benchmark]
    public void AddItemCountOfAHeldItem() => _basics.AddItemCount(PlayerBasicData.CoinItemId, 1);
}
