namespace Engine;

/// <summary>
/// A shader by name. The engine knows a fixed set of built-in shaders; others are assets. The desktop renderer maps
/// names onto its own GPU programs; headless runs only carry the names.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly string[] BuiltIn =
    {
        "UI/Default", "Unlit/Texture", "Unlit/Color", "Unlit/Transparent", "Sprites/Default", "Standard",
    };

    private static readonly Dictionary<string, Shader> BuiltInShaders = new(StringComparer.Ordinal);

    /// <summary>The queue of opaque geometry; queues from <see cref="TransparentQueue"/> up draw after it, blended.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>The first queue of see-through geometry, drawn back to front.</summary>
    public const int TransparentQueue = 3000;

    public Shader(string name, bool isSupported = true)
    {
        this.name = name;
        this.isSupported = isSupported;
        // Blended shaders say so in their names, as the built-in ones do.
        renderQueue = name.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || name.StartsWith("UI/", StringComparison.Ordinal) || name.StartsWith("Sprites/", StringComparison.Ordinal)
            ? TransparentQueue
            : GeometryQueue;
    }

    public bool isSupported { get; }

    /// <summary>The queue materials of this shader draw in unless they set their own.</summary>
    public int renderQueue { get; }

    /// <summary>A built-in shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (BuiltInShaders)
        {
            if (BuiltInShaders.TryGetValue(name, out Shader? s)) return s;
            if (Array.IndexOf(BuiltIn, name) < 0) return null;
            s = new Shader(name);
            BuiltInShaders[name] = s;
            return s;
        }
    }
}

/// <summary>A collection of shader variants to compile ahead of use.</summary>
public sealed class ShaderVariantCollection : EngineObject
{
    public ShaderVariantCollection(string name, IReadOnlyList<string> shaderNames)
    {
        this.name = name;
        ShaderNames = shaderNames;
    }

    public IReadOnlyList<string> ShaderNames { get; }

    public bool isWarmedUp { get; private set; }

    /// <summary>Compiles every variant now. The desktop renderer compiles its programs at start-up, so this only records it.</summary>
    public void WarmUp() => isWarmedUp = true;
}
