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
/// atlas that arrives binds.
/// </summary>
public static class SpriteAtlasManager
{
    private static readonly List<Action<string, Action<SpriteAtlas?>>> Handlers = new();
    private static readonly Dictionary<string, SpriteAtlas> Bound = new(StringComparer.Ordinal);

    public static event Action<string, Action<SpriteAtlas?>> atlasRequested
    {
        add => Handlers.Add(value);
        remove => Handlers.Remove(value);
    }

    public static int HandlerCount => Handlers.Count;

    /// <summary>The atlas already bound under the name, or null.</summary>
    public static SpriteAtlas? GetBound(string atlasName) =>
        Bound.TryGetValue(atlasName, out SpriteAtlas? a) && a.IsAlive ? a : null;

    /// <summary>Asks every handler for the atlas; <paramref name="onBound"/> runs once, with the first atlas answered.</summary>
    public static void Request(string atlasName, Action<SpriteAtlas>? onBound = null)
    {
        SpriteAtlas? bound = GetBound(atlasName);
        if (bound is not null)
        {
            onBound?.Invoke(bound);
            return;
        }
        bool done = false;
        foreach (Action<string, Action<SpriteAtlas?>> handler in Handlers.ToArray())
        {
            handler(atlasName, atlas =>
            {
                if (done || atlas is null || !atlas.IsAlive) return;
                done = true;
                Bound[atlasName] = atlas;
                onBound?.Invoke(atlas);
            });
        }
    }

    /// <summary>Forgets bound atlases (a new world, or an atlas released).</summary>
    public static void Forget(string atlasName) => Bound.Remove(atlasName);

    internal static void Reset()
    {
        Handlers.Clear();
        Bound.Clear();
    }
}
