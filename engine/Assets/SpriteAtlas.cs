namespace Engine;

/// <summary>A named set of sprites packed into one or more textures.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        this.name = name;
        foreach (Sprite s in sprites)
        {
            s.AtlasName = name;
            _sprites[s.name] = s;
        }
    }

    public int spriteCount => _sprites.Count;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string spriteName) => _sprites.TryGetValue(spriteName, out Sprite? s) ? s : null;

    public IEnumerable<Sprite> Sprites => _sprites.Values;
}

/// <summary>
/// Late binding of atlases: a UI element whose sprite names an atlas that is not loaded asks the registered handlers
/// for it by name. Every handler is asked; one answering with nothing never blocks another's answer, and the first
/// atlas that arrives binds. While a name's request is open, further requests for it wait on that one instead of
/// asking the handlers again, so a template with many images of one atlas costs one request; once every handler has
/// answered with nothing, the request closes and its images stay without their sprite.
/// </summary>
public static class SpriteAtlasManager
{
    private static readonly List<Action<string, Action<SpriteAtlas?>>> Handlers = new();
    private static readonly Dictionary<string, SpriteAtlas> Bound = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PendingRequest> Pending = new(StringComparer.Ordinal);
    private static World? _world;

    public static event Action<string, Action<SpriteAtlas?>> atlasRequested
    {
        add => Handlers.Add(value);
        remove => Handlers.Remove(value);
    }

    public static int HandlerCount => Handlers.Count;

    /// <summary>The number of names whose request is open (asked, not answered by every handler yet).</summary>
    public static int PendingCount
    {
        get
        {
            EnsureWorld();
            return Pending.Count;
        }
    }

    /// <summary>The atlas already bound under the name, or null.</summary>
    public static SpriteAtlas? GetBound(string atlasName)
    {
        EnsureWorld();
        return Bound.TryGetValue(atlasName, out SpriteAtlas? a) && EngineObject.Alive(a) ? a : null;
    }

    /// <summary>
    /// Forgets every handler, binding and open request. Handlers are hooked by the services of one world and answer
    /// from that world's loader, so a new world starts with none and its services hook themselves again.
    /// </summary>
    internal static void ResetForNewWorld()
    {
        Handlers.Clear();
        Bound.Clear();
        Pending.Clear();
        _world = null;
    }

    // Bindings and open requests belong to the world that made them: a new world starts with none.
    private static void EnsureWorld()
    {
        World? current = World.Current;
        if (ReferenceEquals(_world, current)) return;
        _world = current;
        Bound.Clear();
        Pending.Clear();
    }

    /// <summary>Asks every handler for the atlas; <paramref name="onBound"/> runs once, with the first atlas answered.</summary>
    public static void Request(string atlasName, Action<SpriteAtlas>? onBound = null)
    {
        SpriteAtlas? bound = GetBound(atlasName);
        if (bound is not null)
        {
            onBound?.Invoke(bound);
            return;
        }
        // GetBound above has brought the tables to the running world.
        if (Pending.TryGetValue(atlasName, out PendingRequest? open))
        {
            open.Waiters.Add(onBound);
            return;
        }
        Action<string, Action<SpriteAtlas?>>[] handlers = Handlers.ToArray();
        if (handlers.Length == 0) return;
        var request = new PendingRequest(atlasName, handlers.Length);
        request.Waiters.Add(onBound);
        Pending[atlasName] = request;
        foreach (Action<string, Action<SpriteAtlas?>> handler in handlers)
        {
            bool answered = false;
            handler(atlasName, atlas =>
            {
                if (EngineObject.Alive(atlas))
                {
                    request.Bind(atlas);
                    return;
                }
                if (answered) return;
                answered = true;
                request.Decline();
            });
        }
    }

    /// <summary>Forgets bound atlases (a new world, or an atlas released).</summary>
    public static void Forget(string atlasName)
    {
        EnsureWorld();
        Bound.Remove(atlasName);
    }

    internal static void Reset()
    {
        Handlers.Clear();
        Bound.Clear();
        Pending.Clear();
    }

    /// <summary>One name's open request and the elements waiting on it.</summary>
    private sealed class PendingRequest
    {
        private readonly string _name;
        private int _outstanding;
        private bool _closed;

        public PendingRequest(string name, int handlers)
        {
            _name = name;
            _outstanding = handlers;
        }

        public List<Action<SpriteAtlas>?> Waiters { get; } = new(4);

        public void Bind(SpriteAtlas atlas)
        {
            if (_closed) return;
            Close();
            Bound[_name] = atlas;
            foreach (Action<SpriteAtlas>? w in Waiters) w?.Invoke(atlas);
            Waiters.Clear();
        }

        public void Decline()
        {
            if (_closed || --_outstanding > 0) return;
            Close();
            Waiters.Clear();
        }

        private void Close()
        {
            _closed = true;
            if (Pending.TryGetValue(_name, out PendingRequest? p) && ReferenceEquals(p, this)) Pending.Remove(_name);
        }
    }
}
