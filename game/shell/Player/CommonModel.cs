namespace Game;

/// <summary>The shared model of the player's basics: loads and saves <see cref="BasicData"/> under the user id.</summary>
public sealed partial class CommonModel : Model
{
    /// <summary>The suffix of the basics' key.</summary>
    public const string BasicDataSuffix = "BasicData";

    /// <summary>The player's basics; none until the model is initialised (by the login, after the user id is set).</summary>
    public PlayerBasicData? BasicData;

    /// <summary>Reads the basics saved under the current user id; new, empty basics when none are saved.</summary>
    public override void OnLoadDataBase() =>
        BasicData = DBLiteMgr.GetObject<PlayerBasicData>(GamePlayer.Key(BasicDataSuffix)) ?? new PlayerBasicData();

    /// <summary>Writes the basics as compact JSON under the current user id.</summary>
    public override void OnSaveDataBase() => DBLiteMgr.SetObject(GamePlayer.Key(BasicDataSuffix), BasicData);

    /// <summary>Saves and unhooks, then drops the basics.</summary>
    public override void OnCleanup()
    {
        base.OnCleanup();
        BasicData = null;
    }
}
