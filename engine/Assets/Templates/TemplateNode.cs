using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>One object of a template or scene file: its own settings, its components and its children.</summary>
public sealed class TemplateNode
{
    public string Name = "GameObject";
    public bool Active = true;

    /// <summary>Still scenery, with everything below it: see <see cref="GameObject.isStatic"/>.</summary>
    public bool Static;
    public JToken? Layer;
    public string Tag = GameObject.Untagged;

    /// <summary>The rectangle settings when the object is a UI element; null for a plain transform.</summary>
    public JObject? Rect;

    /// <summary>Local position, Euler rotation and scale.</summary>
    public JObject? Transform;

    public readonly List<TemplateComponent> Components = new();
    public readonly List<TemplateNode> Children = new();
    public int Line;

    /// <summary>The transform's local values decoded ahead (see <see cref="PreparedTransform"/>); null until then, or when they do not decode.</summary>
    internal PreparedTransform? PreparedTransform { get; set; }

    /// <summary>The rectangle settings made ready to set; null until then.</summary>
    internal PreparedFields? PreparedRect { get; set; }
}

/// <summary>A node's "transform" settings as values: the local position, rotation and scale the file writes, or none.</summary>
internal sealed record PreparedTransform(Vector3? Position, Quaternion? Rotation, Vector3? Scale);

/// <summary>One component of a template object: its type and the fields the file sets.</summary>
public sealed class TemplateComponent
{
    public TemplateComponent(Type type, JObject fields, int line)
    {
        Type = type;
        Fields = fields;
        Line = line;
    }

    public Type Type { get; }
    public JObject Fields { get; }
    public int Line { get; }

    /// <summary>What the component's kind built ahead from the fields while the file was read (a primitive's geometry), or null.</summary>
    internal object? Prepared { get; set; }

    /// <summary>The fields made ready to set (see <see cref="PreparedFields"/>); null until the file's preparation or the first instantiation makes them.</summary>
    internal PreparedFields? Values { get; set; }
}

/// <summary>
/// An object template loaded from the catalogue: an object tree that <see cref="Instantiator"/> builds into the
/// hierarchy. Assets its fields name are held by the template and released with it.
/// </summary>
public sealed class Prefab : EngineObject
{
    internal Prefab(string name, string file, TemplateNode root, TemplateAssets assets)
    {
        this.name = name;
        File = file;
        Root = root;
        Assets = assets;
    }

    public string File { get; }
    public TemplateNode Root { get; }
    internal TemplateAssets Assets { get; }

    internal override void DestroyCore()
    {
        Assets.ReleaseAll();
        base.DestroyCore();
    }
}
