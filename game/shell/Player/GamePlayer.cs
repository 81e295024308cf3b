using System.Globalization;
using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The root of the player's state: the user id that prefixes every saved key, and the models of all modules by
/// class. Models are created once at start-up and initialised on their first lookup. Main thread only.
/// </summary>
public static class GamePlayer
{
    /// <summary>The user id the default login gives.</summary>
    public const ulong DefaultUserUid = 2022;

    private static readonly OrderedDictionary<Type, Model> _dictModel = new();

    // The engine run the models were made for: a new run in the same process starts from new models.
    private static World? _modelsWorld;

    static GamePlayer() => FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    /// <summary>The current user id; 0 until the login sets it.</summary>
    public static ulong UserUid { get; set; }

    /// <summary>The shared model of the player's basics; none before <see cref="InitModel"/>.</summary>
    public static CommonModel? CommonModel { get; private set; }

    /// <summary>The match status model; none before <see cref="InitModel"/>.</summary>
    public static BattleModel? BattleModel { get; private set; }

    /// <summary>Every live battle entity by its id; entities add and remove themselves.</summary>
    public static Dictionary<ulong, Entity> Entities { get; } = new(32);

    /// <summary>The player's own animal during a match (set and cleared by the match); none outside one.</summary>
    public static Entity? SelfEntity { get; set; }

    /// <summary>Frees the first entity of <see cref="Entities"/> until none is left.</summary>
    public static void ClearAllEntities()
    {
        while (Entities.Count > 0)
        {
            KeyValuePair<ulong, Entity> first = default;
            foreach (KeyValuePair<ulong, Entity> kv in Entities)
            {
                first = kv;
                break;
            }
            int before = Entities.Count;
            first.Value.Free();
            // An entry that does not free itself (not the live use it names) is dropped, so the loop always ends.
            if (Entities.Count == before) Entities.Remove(first.Key);
        }
    }

    /// <summary>Every model of the game by its class, in creation order.</summary>
    public static IReadOnlyDictionary<Type, Model> DictModel => _dictModel;

    /// <summary>The full key of a saved record: the current user id in decimal followed by the suffix.</summary>
    public static string Key(string suffix) => UserUid.ToString(CultureInfo.InvariantCulture) + suffix;

    /// <summary>
    /// Creates the thirteen models, none of them initialised yet. The Initial state calls it once per run; a second
    /// call in the same run is logged and changes nothing, so initialised models are never dropped while their
    /// saves are hooked. The models of an earlier run in this process (saved when that run shut down) are unhooked
    /// and replaced, and the user id goes back to 0.
    /// </summary>
    public static void InitModel()
    {
        if (_dictModel.Count > 0)
        {
            if (ReferenceEquals(_modelsWorld, World.Current))
            {
                ULogger.Error(0, "GamePlayer.InitModel: the models exist already; they are kept");
                return;
            }
            for (int i = 0; i < _dictModel.Count; i++) _dictModel.GetAt(i).Value.Detach();
            ResetForNewWorld();
        }
        _modelsWorld = World.Current;
        CommonModel = Add(new CommonModel());
        Add(new SettingModel());
        Add(new LoadingModel());
        Add(new SceneModel());
        Add(new LoginModel());
        Add(new ObtainModel());
        Add(new GreetTourGroupModel());
        Add(new CareerRoadModel());
        Add(new HomeModel());
        Add(new StoreModel());
        BattleModel = Add(new BattleModel());
        Add(new PVPFightModel());
        Add(new BattleFinishModel());
    }

    private static T Add<T>(T model) where T : Model
    {
        _dictModel[typeof(T)] = model;
        return model;
    }

    /// <summary>
    /// The model of that class, initialised first when it is not yet (it loads its saved data under the current
    /// user id and hooks its save). A class that <see cref="InitModel"/> did not create is logged and gives none.
    /// </summary>
    public static Model? GetModel(Type type)
    {
        if (!_dictModel.TryGetValue(type, out Model? model))
        {
            ULogger.Error(0, "{0} 未实例化到GamePlayer中", type.Name);
            return null;
        }
        if (!model.IsInitied) model.Initial();
        return model;
    }

    /// <summary><see cref="GetModel(Type)"/> of <typeparamref name="T"/>.</summary>
    public static T? GetModel<T>() where T : Model => (T?)GetModel(typeof(T));

    /// <summary>Announces the reset of the player, cleans every model up in creation order (each saves once more and unhooks), then frees the player's own entity.</summary>
    public static void ResetMainPlayer(bool disconnect)
    {
        EventEmitter.Dispatch(EventCollection.MainPlayerReset);
        for (int i = 0; i < _dictModel.Count; i++) _dictModel.GetAt(i).Value.OnCleanup();
        if (SelfEntity is not null)
        {
            SelfEntity.Free();
            SelfEntity = null;
        }
    }

    /// <summary>No user, no models (their saves went with the store's save routines).</summary>
    internal static void ResetForNewWorld()
    {
        UserUid = 0;
        CommonModel = null;
        BattleModel = null;
        _dictModel.Clear();
        Entities.Clear();
        SelfEntity = null;
        _modelsWorld = null;
    }
}
