using System.Globalization;

namespace Game;

/// <summary>
/// The zoo home screen's state: the pen and the animal selected, the tour groups' timing, the cups the trophy
/// shows, and the addresses of the zoo's tiles and empty plots. The selection and the timing are saved under the
/// user id.
/// </summary>
public sealed class HomeModel : Model
{
    /// <summary>The kind of the selected pen; <see cref="eEntityType.None"/> when none.</summary>
    public eEntityType CurSelAnimalEntityType;

    /// <summary>The appearance id of the selected animal; 0 when none.</summary>
    public uint CurSelAnimalSkinId;

    /// <summary>The cool-down (seconds) the next tour-group welcome starts.</summary>
    public long CurGreetTourGroupCd;

    /// <summary>When the last tour group was welcomed (seconds since 1970, local time).</summary>
    public long LastGreetTourGroupComingTimeStamp;

    /// <summary>The cool-down the last welcome started.</summary>
    public long LastGreetTourGroupCd;

    /// <summary>Pens on one terrain tile.</summary>
    public uint TerrainSplitCount = 2;

    /// <summary>The cup number the trophy button shows.</summary>
    public uint HomePageCupCount;

    private string? _notObatinResPath;
    private string? _terrainResPath;
    private float _terrainInterval;

    /// <summary>The empty plot's template: the dynamic source named by global row 4.</summary>
    public string NotObatinResPath => _notObatinResPath ??= SourcePath((uint)Math.Max(0, Table<tGlobal>.FindItemByID(4)?.intValue ?? 0));

    /// <summary>The terrain tile's template: dynamic source 1.</summary>
    public string TerrainResPath => _terrainResPath ??= SourcePath(1);

    /// <summary>How far apart the tiles stand along z: global row 3.</summary>
    public float TerrainInterval
    {
        get
        {
            if (_terrainInterval == 0f) _terrainInterval = (float)(Table<tGlobal>.FindItemByID(3)?.doubleValue ?? 0d);
            return _terrainInterval;
        }
    }

    /// <summary>Whether the selected animal is the look the player takes into matches.</summary>
    public bool IsSelectedAppearence => CurSelAnimalSkinId != 0 && CurSelAnimalSkinId == GamePlayer.CommonModel?.BasicData?.UseAnimalSkinId;

    public override void Initial()
    {
        base.Initial();
        HomePageCupCount = CupsShown(GamePlayer.CommonModel?.BasicData?.GetItemCount(PlayerBasicData.CupItemId) ?? 0);
    }

    /// <summary>Cups as the trophy shows them: whole, never below 0.</summary>
    public static uint CupsShown(double cups) => cups <= 0 || double.IsNaN(cups) ? 0 : cups >= uint.MaxValue ? uint.MaxValue : (uint)cups;

    public override void OnLoadDataBase()
    {
        CurSelAnimalEntityType = (eEntityType)DBLiteMgr.GetInt(GamePlayer.Key("CurSelAnimalEntityType"), (int)CurSelAnimalEntityType);
        CurSelAnimalSkinId = unchecked((uint)DBLiteMgr.GetInt(GamePlayer.Key("CurSelAnimalSkinId"), unchecked((int)CurSelAnimalSkinId)));
        CurGreetTourGroupCd = DBLiteMgr.GetInt(GamePlayer.Key("CurGreetTourGroupCd"), unchecked((int)CurGreetTourGroupCd));
        LastGreetTourGroupCd = DBLiteMgr.GetInt(GamePlayer.Key("LastGreetTourGroupCd"), unchecked((int)LastGreetTourGroupCd));
        string stamp = DBLiteMgr.GetString(GamePlayer.Key("LastGreetTourGroupComingTimeStamp"), LastGreetTourGroupComingTimeStamp.ToString(CultureInfo.InvariantCulture));
        if (long.TryParse(stamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed)) LastGreetTourGroupComingTimeStamp = parsed;
        else Tessara.ULogger.Error(0, "the saved time of the last tour group \"{0}\" is no number; it stays {1}", stamp, LastGreetTourGroupComingTimeStamp);
    }

    public override void OnSaveDataBase()
    {
        DBLiteMgr.SetInt(GamePlayer.Key("CurSelAnimalEntityType"), (int)CurSelAnimalEntityType);
        DBLiteMgr.SetInt(GamePlayer.Key("CurSelAnimalSkinId"), unchecked((int)CurSelAnimalSkinId));
        DBLiteMgr.SetInt(GamePlayer.Key("CurGreetTourGroupCd"), unchecked((int)CurGreetTourGroupCd));
        DBLiteMgr.SetInt(GamePlayer.Key("LastGreetTourGroupCd"), unchecked((int)LastGreetTourGroupCd));
        DBLiteMgr.SetString(GamePlayer.Key("LastGreetTourGroupComingTimeStamp"), LastGreetTourGroupComingTimeStamp.ToString(CultureInfo.InvariantCulture));
    }

    private static string SourcePath(uint id)
    {
        string? path = Table<tSceneDynamicSource>.FindItemByID(id)?.path;
        if (string.IsNullOrEmpty(path)) Tessara.ULogger.Error(0, "the zoo's dynamic source {0} has no template address", id);
        return path ?? string.Empty;
    }
}
