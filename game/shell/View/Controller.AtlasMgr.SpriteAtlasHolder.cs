using Engine;
using Tessara;

namespace Game;

public abstract partial class Controller
{
    public static partial class AtlasMgr
    {
        /// <summary>
        /// One loaded sprite atlas: its address, the sprites found in it so far (so the atlas is asked for a name at
        /// most once while it is found) and the references the engine took by late binding. Holders come from their
        /// object pool; a holder is valid from a successful load until it is freed.
        /// </summary>
        public sealed class SpriteAtlasHolder
        {
            /// <summary>The address of an atlas by name.</summary>
            public const string _atlasPathFormat = "UI/Atlas/{0}.spriteatlas";

            private readonly Action<int, EngineObject?> _onLoaded;
            private string? _atlasName;
            private string? _atlasPath;
            private Action<int>? _loadDoneCallback;
            private int _refCount;
            private SpriteAtlas? _atlas;
            private CapDictionary<string, Sprite>? _spriteDict;
            private string? _pendingPath;

            public SpriteAtlasHolder() => _onLoaded = OnLoaded;

            /// <summary>The atlas's name; none once freed.</summary>
            public string? AtlasName => _atlasName;

            /// <summary>The atlas's address; none once freed.</summary>
            public string? AtlasPath => _atlasPath;

            /// <summary>The references the engine holds through late binding.</summary>
            public int RefCount => _refCount;

            /// <summary>Whether the atlas has loaded and the holder has not been freed.</summary>
            public bool IsValid { get; private set; }

            /// <summary>Requests the atlas from the loader (channel UI, priority UI); <paramref name="loadDone"/> hears the load's code.</summary>
            public void Load(string atlasName, Action<int>? loadDone)
            {
                _atlasName = atlasName;
                _atlasPath = string.Format(null, _atlasPathFormat, atlasName);
                _loadDoneCallback = loadDone;
                _pendingPath = _atlasPath;
                LoaderMgr.LoadAsync(_atlasPath, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, _onLoaded);
            }

            private void OnLoaded(int code, EngineObject? asset)
            {
                string? pending = _pendingPath;
                _pendingPath = null;
                if (_atlasPath is null)
                {
                    // Freed while the load was on the way: the reference the load took goes straight back.
                    if (code == 0 && pending is not null) LoaderMgr.ReleaseAsset(pending);
                    return;
                }
                OnLoadDone(code, asset);
            }

            /// <summary>Keeps the atlas when one came; a failure (or an asset that is no atlas) is logged with the address and the code.</summary>
            public void OnLoadDone(int code, EngineObject? asset)
            {
                _atlas = asset as SpriteAtlas;
                if (code != 0 || _atlas is null)
                {
                    if (code == 0)
                    {
                        // Loaded, but not an atlas: the reference is given back and the caller hears a failure.
                        LoaderMgr.ReleaseAsset(_atlasPath!);
                        code = (int)LocalCode.OBJECT_CAST_ERR;
                    }
                    _atlas = null;
                    ULogger.Error(0, "图集{0}加载失败，返回值:{1}", _atlasPath, code);
                }
                else
                {
                    IsValid = true;
                    _refCount = 0;
                    _spriteDict = CapDictionary<string, Sprite>.Alloc(_atlas.spriteCount);
                    ULogger.Dbg(0, "图集:{0}，加载成功.", _atlasName);
                }
                Action<int>? done = _loadDoneCallback;
                _loadDoneCallback = null;
                done?.Invoke(code);
            }

            /// <summary>The atlas for the engine's late binding: one more reference.</summary>
            public SpriteAtlas? GetAtlas()
            {
                _refCount++;
                ULogger.Dbg(0, "图集:{0}引用数递增,目前:{1}", _atlasName, _refCount);
                return _atlas;
            }

            /// <summary>The sprite of that name, cached after the first time it is found; none when the atlas lacks it.</summary>
            public Sprite? GetSprite(string name)
            {
                if (_spriteDict is null || _atlas is null) return null;
                if (_spriteDict.TryGetValue(name, out Sprite? s)) return s;
                s = _atlas.GetSprite(name);
                if (s is not null) _spriteDict[name] = s;
                return s;
            }

            public bool ContainsSprite(string name) => GetSprite(name) is not null;

            /// <summary>
            /// With <paramref name="calcRef"/> and engine references left: one is given back, and the holder stays while
            /// any remain. Otherwise the holder lets its atlas go: the sprite cache goes back to its pool, the address is
            /// released and the holder is cleared (invalid).
            /// </summary>
            public void Free(bool calcRef)
            {
                if (calcRef && _refCount > 0)
                {
                    _refCount--;
                    ULogger.Dbg(0, "图集:{0}引用数递减,目前:{1}", _atlasName, _refCount);
                    if (_refCount > 0) return;
                }
                _spriteDict?.Dispose();
                _spriteDict = null;
                string? path = _atlasPath;
                bool held = IsValid;
                if (held && path is not null) LoaderMgr.ReleaseAsset(path);
                ULogger.Dbg(0, "图集:{0}，已释放.", _atlasName);
                IsValid = false;
                _atlas = null;
                _atlasName = null;
                _atlasPath = null;
                _loadDoneCallback = null;
                _refCount = 0;
            }
        }
    }
}
