using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Builds template nodes into the hierarchy. The tree is made under an inactive holder, every field is set, and only
/// then is it moved into place, so components wake with their authored values and references to objects anywhere in
/// the tree already resolve.
/// </summary>
public static class Instantiator
{
    /// <summary>Makes an instance of a template as a child of <paramref name="parent"/> (local values as authored), or as a root of the active scene.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent)
    {
        if (!EngineObject.Alive(prefab)) throw new InvalidOperationException($"the template '{prefab.name}' has been unloaded");
        return Build(prefab.Root, parent, prefab.Assets, prefab.File);
    }

    /// <summary>
    /// Makes an instance of one node of a template, found by the names on the way down from the root
    /// ("Panel/Rows/Row"), as a child of <paramref name="parent"/>; none when the template has no node on that path.
    /// </summary>
    public static GameObject? InstantiateNode(Prefab prefab, string path, Transform? parent)
    {
        if (!EngineObject.Alive(prefab)) throw new InvalidOperationException($"the template '{prefab.name}' has been unloaded");
        TemplateNode? node = prefab.Root;
        foreach (string name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Children.Find(c => string.Equals(c.Name, name, StringComparison.Ordinal));
            if (node is null) return null;
        }
        return Build(node, parent, prefab.Assets, prefab.File);
    }

    /// <summary>
    /// Builds <paramref name="node"/>'s tree. <paramref name="singleUse"/> says the nodes are built this once (a scene
    /// file's roots): what was built ahead for them is handed over instead of copied.
    /// </summary>
    internal static GameObject Build(TemplateNode node, Transform? parent, TemplateAssets assets, string file, bool singleUse = false)
    {
        World.Require();
        using WorkProbe.Scope probe = WorkProbe.Enter("instantiate", file);
        var holder = new GameObject("~building");
        if (parent is not null && parent.gameObject.scene != holder.scene)
        {
            SceneManager.MoveGameObjectToScene(holder, parent.gameObject.scene);
        }
        holder.SetActive(false);
        try
        {
            GameObject root = Stage(node, holder.transform, assets, file, singleUse);
            Wake(root, parent, file);
            return root;
        }
        catch
        {
            // A half-built tree never reaches the scene.
            EngineObject.DestroyImmediate(holder);
            throw;
        }
        finally
        {
            if (EngineObject.Alive(holder)) EngineObject.DestroyImmediate(holder);
        }
    }

    /// <summary>
    /// Makes <paramref name="node"/>'s tree under <paramref name="holder"/> (an inactive object) with every field set,
    /// nothing awake yet; <see cref="Wake"/> then moves it into place.
    /// </summary>
    internal static GameObject Stage(TemplateNode node, Transform holder, TemplateAssets assets, string file, bool singleUse)
    {
        var pending = new List<(Component Component, TemplateComponent Source)>();
        GameObject root;
        using (WorkProbe.Enter("create", file)) root = Create(node, holder, pending, file);
        var reader = new ValueReader(file, root, assets);
        using (WorkProbe.Enter("fields", file)) foreach ((Component c, TemplateComponent src) in pending) SetFields(c, src, reader, singleUse);
        return root;
    }

    /// <summary>Moves a tree made by <see cref="Stage"/> out of its holder to <paramref name="parent"/> (a root of the holder's scene when null): its objects wake.</summary>
    internal static void Wake(GameObject root, Transform? parent, string file)
    {
        using (WorkProbe.Enter("wake", file)) root.transform.SetParent(parent, worldPositionStays: false);
    }

    private static GameObject Create(TemplateNode node, Transform parent, List<(Component, TemplateComponent)> pending, string file)
    {
        GameObject go = node.Rect is not null ? new GameObject(node.Name, typeof(RectTransform)) : new GameObject(node.Name);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.SetActive(node.Active);
        go.tag = node.Tag;
        go.isStatic = node.Static;
        if (node.Layer is JToken layer) go.layer = ReadLayer(layer, file);
        if (node.Transform is JObject t) ApplyTransform(go.transform, node, t, file);
        if (node.Rect is JObject r) ApplyRect((RectTransform)go.transform, node, r, file);
        foreach (TemplateComponent tc in node.Components)
        {
            Component c = go.AddComponent(tc.Type);
            pending.Add((c, tc));
        }
        foreach (TemplateNode child in node.Children) Create(child, go.transform, pending, file);
        return go;
    }

    private static int ReadLayer(JToken t, string file)
    {
        if (t.Type == JTokenType.Integer)
        {
            int n = (int)t;
            if (n is < 0 or > 31) throw new TemplateException(file, t, $"layer {n} is outside 0 to 31");
            return n;
        }
        if (t.Type == JTokenType.String)
        {
            string name = (string)t!;
            int n = LayerMask.NameToLayer(name);
            if (n < 0) throw new TemplateException(file, t, $"unknown layer '{name}'");
            return n;
        }
        throw new TemplateException(file, t, "a layer is a number or a layer name");
    }

    private static void ApplyTransform(Transform tr, TemplateNode node, JObject o, string file)
    {
        // A node whose settings did not decode ahead reads them again here, where the bad one throws with its line.
        PreparedTransform values = node.PreparedTransform ??= PrepareTransform(o, file) ?? ReadTransform(o, file);
        if (values.Position is Vector3 position) tr.localPosition = position;
        if (values.Rotation is Quaternion rotation) tr.localRotation = rotation;
        if (values.Scale is Vector3 scale) tr.localScale = scale;
    }

    /// <summary>The transform's settings decoded (any thread); null when one of them does not decode, and the build reports it.</summary>
    private static PreparedTransform? PrepareTransform(JObject o, string file)
    {
        try
        {
            return ReadTransform(o, file);
        }
        catch (TemplateException)
        {
            return null;
        }
    }

    /// <summary>Local position, Euler rotation and scale as the file writes them; throws naming the line of a bad or unknown one.</summary>
    private static PreparedTransform ReadTransform(JObject o, string file)
    {
        var reader = new ValueReader(file, null!, null!);
        Vector3? position = null, scale = null;
        Quaternion? rotation = null;
        foreach (JProperty p in o.Properties())
        {
            switch (p.Name)
            {
                case "position": position = (Vector3)reader.Read(p.Value, typeof(Vector3))!; break;
                case "rotation": rotation = (Quaternion)reader.Read(p.Value, typeof(Quaternion))!; break;
                case "scale": scale = (Vector3)reader.Read(p.Value, typeof(Vector3))!; break;
                default: throw new TemplateException(file, p, $"unknown transform setting '{p.Name}' (position, rotation, scale)");
            }
        }
        return new PreparedTransform(position, rotation, scale);
    }

    private static void ApplyRect(RectTransform rt, TemplateNode node, JObject o, string file)
    {
        PreparedFields values = node.PreparedRect ??= PreparedFields.Prepare(typeof(RectTransform), o, file);
        values.Apply(rt, values.NeedsReader ? new ValueReader(file, rt.gameObject, null!) : null);
    }

    /// <summary>
    /// Makes ready ahead what the template's objects need when they are built: the transforms' and rectangles' values,
    /// every component's fields (<see cref="PreparedFields"/>) and what a component's kind builds from its fields alone
    /// (primitives' geometry), so instantiating only assigns and copies; called on the import worker while the file is
    /// read.
    /// </summary>
    internal static void PrepareComponents(TemplateNode node, string file)
    {
        if (node.Transform is JObject t) node.PreparedTransform = PrepareTransform(t, file);
        if (node.Rect is JObject r) node.PreparedRect = PreparedFields.Prepare(typeof(RectTransform), r, file);
        foreach (TemplateComponent c in node.Components)
        {
            c.Values = PreparedFields.Prepare(c.Type, c.Fields, file);
            if (c.Type == typeof(PrimitiveMesh)) c.Prepared = PrimitiveMesh.Prepare(c.Fields, file);
        }
        foreach (TemplateNode child in node.Children) PrepareComponents(child, file);
    }

    private static void SetFields(Component c, TemplateComponent src, ValueReader reader, bool singleUse)
    {
        if (src.Prepared is PrimitiveGeometry geometry && c is PrimitiveMesh primitive)
        {
            primitive.UsePrepared(geometry, owned: singleUse);
            // Handed over: a later build of the same node (there should be none) builds its own.
            if (singleUse) src.Prepared = null;
        }
        (src.Values ??= PreparedFields.Prepare(src.Type, src.Fields, reader.File)).Apply(c, reader);
    }

    /// <summary>"atlas:Atlas/Sprite": the sprite is bound late, by atlas name, through the component's SetAtlasSprite.</summary>
    internal static void BindAtlasSprite(Component c, JProperty p, string reference, string file)
    {
        int slash = reference.IndexOf('/');
        if (slash <= 0 || slash == reference.Length - 1) throw new TemplateException(file, p, "a late-bound sprite is \"atlas:AtlasName/SpriteName\"");
        MethodInfo? bind = c.GetType().GetMethod("SetAtlasSprite", new[] { typeof(string), typeof(string) });
        if (bind is null) throw new TemplateException(file, p, $"{c.GetType().Name} cannot bind a sprite from an atlas by name");
        bind.Invoke(c, new object[] { reference[..slash], reference[(slash + 1)..] });
    }
}
