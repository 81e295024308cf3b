using Engine;
using Tessara;

namespace Game;

public sealed partial class HomeController
{
    /// <summary>
    /// One animal kind's pen on the home screen: its instance of the pen template, the level decorations under
    /// "#DisplayRoot", the camera bounds under "#BoundRoots" and the parent of its animals, "#AnimalRoot". Pooled.
    /// </summary>
    public class ZooPanel : IDisposable
    {
        /// <summary>The start of every pen object's name; the kind's member name follows.</summary>
        public const string NamePrefix = "ZooPlane - ";

        /// <summary>The pen's instance of its template; none until it has loaded (and for ever when it failed).</summary>
        public GameObject? gameObject;

        /// <summary>The level decorations: child i for level i, each with "Change" and "Add".</summary>
        public Transform? DisplayRoot;

        /// <summary>The camera bounds: children "front" and "back".</summary>
        public Transform? BoundsRoot;

        /// <summary>The parent of the pen's animals.</summary>
        public Transform? AnimalRoot;

        /// <summary>The pen's figures; none once disposed.</summary>
        public ZooPlaneData? Data;

        /// <summary>The animals shown, by look id: each one's figures and model. Made on the pen's first build.</summary>
        public Map<uint, AnimalData, Appearence>? Animals;

        private Action<int>? _onLoaded;
        private Transform? _tile;
        private Vector3 _localPosition;
        private string? _loadedPath;

        /// <summary>Whether the pen's object stands.</summary>
        public bool HasObject => EngineObject.Alive(gameObject);

        /// <summary>
        /// Builds the pen: takes its figures, loads its template and puts the instance on <paramref name="tile"/> at
        /// <paramref name="localPosition"/>, showing its saved level. <paramref name="callback"/> hears the load's code.
        /// </summary>
        public void Initial(eEntityType kind, Transform tile, Vector3 localPosition, Action<int>? callback)
        {
            Data = ObjectPool<ZooPlaneData>.Alloc();
            Data.Init(kind);
            Animals ??= new Map<uint, AnimalData, Appearence>();
            _tile = tile;
            _localPosition = localPosition;
            _onLoaded = callback;
            string path = Data.panelResPath ?? string.Empty;
            LoaderMgr.LoadAsync(path, LoaderMgr.Channel.Scene, LoaderMgr.Priority.ENTITY, (code, asset) => OnTemplateLoaded(path, code, asset));
        }

        private void OnTemplateLoaded(string path, int code, EngineObject? asset)
        {
            Action<int>? done = _onLoaded;
            _onLoaded = null;
            if (code == 0 && Data is null)
            {
                // Disposed while its template was on the way.
                LoaderMgr.ReleaseAsset(path);
                done?.Invoke((int)LocalCode.CANCELED);
                return;
            }
            if (code == 0 && asset is not null && EngineObject.Alive(_tile))
            {
                GameObject? go = LoaderMgr.InstanceSync(asset, _tile);
                if (go is null)
                {
                    code = (int)LocalCode.FAILED;
                }
                else
                {
                    _loadedPath = path;
                    go.transform.localPosition = _localPosition;
                    go.name = NamePrefix + Data!.EntityType;
                    gameObject = go;
                    DisplayRoot = go.transform.Find("#DisplayRoot");
                    BoundsRoot = go.transform.Find("#BoundRoots");
                    AnimalRoot = go.transform.Find("#AnimalRoot");
                    if (DisplayRoot is null || BoundsRoot is null || AnimalRoot is null)
                    {
                        ULogger.Error(0, "pen template {0} lacks #DisplayRoot, #BoundRoots or #AnimalRoot", path);
                    }
                    RealRefreshPlaneLevel(Data.level);
                    RefreshAnimals(null);
                }
            }
            else if (code == 0)
            {
                code = (int)LocalCode.FAILED;
            }
            if (code != 0) ULogger.Error(0, "the pen of {0} could not be built, code {1}: {2}", Data?.EntityType, code, path);
            done?.Invoke(code);
        }

        /// <summary>Shows the level the player's data holds, when it differs from the one shown.</summary>
        public void RefreshZooPanelLevel()
        {
            if (Data is null) return;
            PlayerBasicData? basics = GamePlayer.CommonModel?.BasicData;
            if (basics is null || !basics.ObtainZooPanelWithLevel.TryGetValue((uint)Data.EntityType, out uint level)) return;
            if (level != Data.level) RealRefreshPlaneLevel(level);
        }

        /// <summary>Every decoration up to the level shows, and only the level's own "Change" part.</summary>
        public void RealRefreshPlaneLevel(uint level)
        {
            if (Data is not null) Data.level = level;
            Transform? root = DisplayRoot;
            if (root is null) return;
            for (int i = 0; i < root.childCount; i++)
            {
                Transform decoration = root.GetChild(i);
                decoration.gameObject.SetActive(i <= level);
                decoration.Find("Change")?.gameObject.SetActive(i == level);
                decoration.Find("Add")?.gameObject.SetActive(i <= level);
            }
        }

        /// <summary>
        /// Brings out a walking model for every look of the pen's kind the player owns that the pen does not show
        /// yet. Each model is listed at once and walks its look's path once it has loaded; a model that fails to
        /// load is taken out again, so nothing can select an animal that is not there. <paramref name="callback"/>
        /// hears 0 at once when nothing is new, else the last new model's load code.
        /// </summary>
        public void RefreshAnimals(Action<int>? callback)
        {
            Map<uint, AnimalData, Appearence>? animals = Animals;
            ZooPlaneData? data = Data;
            CommonModel? common = GamePlayer.CommonModel;
            if (animals is null || data is null || common is null || !EngineObject.Alive(AnimalRoot) || !HasObject)
            {
                callback?.Invoke(animals is null || data is null ? (int)LocalCode.FAILED : 0);
                return;
            }
            uint[] looks = common.GetObtainSkins(data.EntityType);
            int m = looks.Length;
            if (animals.Count >= m)
            {
                callback?.Invoke(0);
                return;
            }
            int lastNew = -1;
            for (int j = 0; j < m; j++)
            {
                if (!animals.ContainsKey(looks[j])) lastNew = j;
            }
            Vector3 at = gameObject!.transform.position;
            for (int j = 0; j < m; j++)
            {
                uint look = looks[j];
                if (animals.ContainsKey(look)) continue;
                AnimalData figures = ObjectPool<AnimalData>.Alloc();
                figures.Init(look);
                bool last = j == lastNew;
                Appearence? model = null;
                int early = int.MinValue;
                void Loaded(int code)
                {
                    // A load that fails before the model is even returned reports after it has been listed.
                    if (model is null)
                    {
                        early = code;
                        return;
                    }
                    OnAnimalLoaded(look, figures, model, code);
                    if (last) callback?.Invoke(code);
                }
                model = AppearenceExtensions.CreateAppearenceForShow(AnimalRoot!.gameObject, figures.nameLangId.ToWords(), look, at, Loaded);
                animals.TryAdd(look, figures, model);
                if (early != int.MinValue) Loaded(early);
            }
        }

        /// <summary>A model that loaded walks its path; one that did not is taken out of the pen.</summary>
        private void OnAnimalLoaded(uint look, AnimalData figures, Appearence model, int code)
        {
            Map<uint, AnimalData, Appearence>? animals = Animals;
            bool listed = animals is not null && animals.TryGetValue(look, out (AnimalData, Appearence) held) && ReferenceEquals(held.Item2, model);
            // The pen was given back (the screen closed) while the model loaded: nothing is left to walk or to tidy.
            if (!listed) return;
            if (code != 0)
            {
                ULogger.Error(0, "the zoo's animal {0} (look {1}) could not be loaded, code {2}; the pen shows it not", model?.Name, look, code);
                animals!.TryRemove(look, out _);
                figures.Dispose();
                ObjectPool<AnimalData>.Free(figures);
                if (EngineObject.Alive(model)) model!.Destory();
                return;
            }
            Walk(model, figures.tweenPathId);
        }

        /// <summary>Starts a model on its path; an unknown path leaves it standing where it is.</summary>
        public static void Walk(Appearence model, uint pathId)
        {
            GameObject walker = model.MoveTransform.gameObject;
            if (TweenPath.PathDataDict.Count == 0)
            {
                // The lobby has let its paths go (it is being left): nothing walks any more, and no path is missing.
                ULogger.Dbg(0, "{0} stands: the zoo's paths are not loaded", model.Name);
                return;
            }
            TweenPath path = walker.GetComponent<TweenPath>() ?? walker.AddComponent<TweenPath>();
            if (!path.PlayByPathID(pathId, 0, true))
            {
                model.AnimCtl?.PlayAnimation(eEntityAnimation.Default, 1f, 0f);
                return;
            }
            path.OnStepCallback = (step, eventId) => TweenPathParser.OnTweenPathStep(walker, step, eventId);
        }

        /// <summary>Gives the figures back; the object goes with its tile.</summary>
        public virtual void Dispose()
        {
            if (Data is not null) ObjectPool<ZooPlaneData>.Free(Data);
            Data = null;
            if (Animals is not null)
            {
                foreach (KeyValuePair<uint, (AnimalData, Appearence)> animal in Animals)
                {
                    (AnimalData figures, Appearence model) = animal.Value;
                    if (EngineObject.Alive(model))
                    {
                        TweenPath? path = model.MoveTransform.GetComponent<TweenPath>();
                        if (path is not null && path.HasTween) path.KillTween();
                        LoaderMgr.DestorySync(model.gameObject, 0f);
                    }
                    figures.Dispose();
                    ObjectPool<AnimalData>.Free(figures);
                }
                Animals.Clear();
            }
            gameObject = null;
            DisplayRoot = null;
            BoundsRoot = null;
            AnimalRoot = null;
            _tile = null;
            _onLoaded = null;
            _loadedPath = null;
        }
    }
}
