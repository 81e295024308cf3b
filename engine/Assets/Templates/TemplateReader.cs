using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reads template and scene files (JSON). A node:
/// { "name", "active", "static" (still scenery the scene load may merge, see <see cref="StaticBatching"/>), "layer" (number or name), "tag", "rect" {anchorMin, anchorMax, pivot, anchoredPosition,
/// sizeDelta} for UI elements, "transform" {position, rotation (Euler), scale} (local values), "components"
/// [{ "class": ..., field: value, ... }] ("type" may name the class of a component that has no "type" field),
/// "children" [nodes] }. A scene file is { "roots": [nodes] }.
/// </summary>
public static class TemplateReader
{
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "static", "layer", "tag", "rect", "transform", "components", "children", "comment",
    };

    public static TemplateNode ReadTemplate(string json, string file) => ReadTemplate(new StringReader(json), file);

    /// <summary>A template from the file's UTF-8 bytes, read as they stand (no text of the whole file is made).</summary>
    public static TemplateNode ReadTemplate(byte[] utf8, string file) => ReadTemplate(Utf8(utf8), file);

    private static TemplateNode ReadTemplate(TextReader json, string file)
    {
        JToken root = Parse(json, file);
        if (root is not JObject o) throw new TemplateException(file, root, "a template file holds one object node");
        return ReadNode(o, file, Path.GetFileNameWithoutExtension(file));
    }

    public static TemplateNode[] ReadScene(string json, string file) => ReadScene(new StringReader(json), file);

    /// <summary>A scene from the file's UTF-8 bytes, read as they stand (a scene's text would be a large object of its own).</summary>
    public static TemplateNode[] ReadScene(byte[] utf8, string file) => ReadScene(Utf8(utf8), file);

    private static StreamReader Utf8(byte[] bytes) => new(new MemoryStream(bytes, writable: false), System.Text.Encoding.UTF8);

    private static TemplateNode[] ReadScene(TextReader json, string file)
    {
        JToken root = Parse(json, file);
        if (root is not JObject o || o["roots"] is not JArray roots)
        {
            throw new TemplateException(file, root, "a scene file holds an object with a \"roots\" list");
        }
        var nodes = new TemplateNode[roots.Count];
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] is not JObject r) throw new TemplateException(file, roots[i], "each root is an object node");
            nodes[i] = ReadNode(r, file, "GameObject");
        }
        return nodes;
    }

    private static JToken Parse(TextReader json, string file)
    {
        try
        {
            using var reader = new JsonTextReader(json);
            JToken root = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, CommentHandling = CommentHandling.Ignore });
            // Anything after the document but comments is refused by the reader.
            while (reader.Read())
            {
            }
            return root;
        }
        catch (JsonReaderException e)
        {
            throw new TemplateException(file, e.LineNumber, "not valid JSON: " + e.Message);
        }
    }

    private static TemplateNode ReadNode(JObject o, string file, string defaultName)
    {
        var node = new TemplateNode { Line = ((IJsonLineInfo)o).LineNumber };
        foreach (JProperty p in o.Properties())
        {
            if (!NodeKeys.Contains(p.Name)) throw new TemplateException(file, p, $"unknown object setting '{p.Name}'");
        }
        node.Name = Str(o, "name", file) ?? defaultName;
        node.Active = o["active"] is JToken a ? Bool(a, file) : true;
        node.Static = o["static"] is JToken st && Bool(st, file);
        node.Tag = Str(o, "tag", file) ?? GameObject.Untagged;
        // What the node keeps of the document is taken out of it, so the rest of the document goes once read.
        node.Layer = Take(o, "layer");
        node.Rect = Obj(o, "rect", file);
        node.Transform = Obj(o, "transform", file);
        Take(o, "rect");
        Take(o, "transform");
        if (o["components"] is JToken comps)
        {
            if (comps is not JArray list) throw new TemplateException(file, comps, "\"components\" is a list");
            // Each component's object is taken out of the document and kept as its fields (the rest of the document goes).
            foreach (JToken c in list.ToArray())
            {
                // The component's class is named by "class", or by "type" when the component has no field of that
                // name to set (an image's own "type" is its fill kind).
                string classKey = c is JObject { } withClass && withClass["class"] is not null ? "class" : "type";
                if (c is not JObject co || co[classKey] is not JValue { Type: JTokenType.String } tv)
                {
                    throw new TemplateException(file, c, "a component is an object with a \"class\" (or \"type\") name");
                }
                Type type;
                try { type = ComponentTypes.Resolve((string)tv!); }
                catch (ArgumentException e) { throw new TemplateException(file, tv, e.Message); }
                if (type == typeof(Transform) || type == typeof(RectTransform))
                {
                    throw new TemplateException(file, tv, "the transform is set with \"rect\" or \"transform\", not as a component");
                }
                co.Remove();
                co.Remove(classKey);
                JObject fields = co;
                node.Components.Add(new TemplateComponent(type, fields, ((IJsonLineInfo)co).LineNumber));
            }
        }
        if (o["children"] is JToken kids)
        {
            if (kids is not JArray list) throw new TemplateException(file, kids, "\"children\" is a list");
            foreach (JToken k in list)
            {
                if (k is not JObject ko) throw new TemplateException(file, k, "a child is an object node");
                node.Children.Add(ReadNode(ko, file, "GameObject"));
            }
        }
        return node;
    }

    private static string? Str(JObject o, string key, string file) => o[key] switch
    {
        null => null,
        JValue { Type: JTokenType.String } v => (string)v!,
        JToken t => throw new TemplateException(file, t, $"\"{key}\" is a text"),
    };

    /// <summary>The value of a setting, taken out of its object (null when there is none).</summary>
    private static JToken? Take(JObject o, string key)
    {
        if (o.Property(key, StringComparison.Ordinal) is not JProperty p) return null;
        p.Remove();
        return p.Value;
    }

    private static bool Bool(JToken t, string file) =>
        t is JValue { Type: JTokenType.Boolean } v ? (bool)v : throw new TemplateException(file, t, "expected true or false");

    private static JObject? Obj(JObject o, string key, string file) => o[key] switch
    {
        null => null,
        JObject j => j,
        JToken t => throw new TemplateException(file, t, $"\"{key}\" is an object"),
    };
}
