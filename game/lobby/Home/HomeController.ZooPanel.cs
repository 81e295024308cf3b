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

        /// <summary>The pen's animals walk once the zoo's animals come; until then a pen shows none.</summary>
        public void RefreshAnimals(Action<int>? callback) => callback?.Invoke(0);

        /// <summary>Gives the figures back; the object goes with its tile.</summary>
        public virtual void Dispose()
        {
            if (Data is not null) ObjectPool<ZooPlaneData>.Free(Data);
            Data = null;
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
