/*
 * Converts parsed template JSON into .NET objects by recursion on the wanted type. Read picks a
 * branch for the type; lists and nested objects call back into Read for their elements, the latter
 * through Assign, which looks up the member by reflection and reads the value as that member's
 * type. A successful member search is cached for the process, while the file name, root object and
 * asset source belong to one reader. Object references are resolved at the moment they are read,
 * so the objects they name must already exist. Bad input surfaces as a TemplateException carrying
 * the file and the offending token.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Turns the JSON values of template fields into typed values: numbers, texts, enumerations (by name or number),
/// engine value types as arrays ([x, y, z], [r, g, b, a] or "#RRGGBBAA", Euler angles for rotations), lists, plain
/// nested objects, references to objects of the same template by path, assets by address, and byte arrays as
/// base64 text. Curves, gradients and the particle settings' numbers and colours have short forms too
/// (ValueReader.Curves.cs).
/// </summary>
internal sealed partial class ValueReader
{
    private readonly string _file;
    /// <summary>
    /// Start of relative paths, and the way to the scene whose roots "/..." paths search.
    /// </summary>
    private readonly GameObject _root;
    private readonly TemplateAssets _assets;

    public ValueReader(string file, GameObject root, TemplateAssets assets)
    {
        _file = file;
        _root = root;
        _assets = assets;
    }

    /// <summary>The template or scene file the values come from.</summary>
    public string File => _file;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in throw expressions
    /// after ?? and ?:.
    /// </summary>
    private TemplateException Bad(JToken t, string message) => new(_file, t, message);

    /// <summary>An asset a field names by address, through the template's held assets (null when it cannot be loaded).</summary>
    public object? LoadAsset(string address, Type type, JToken where) => _assets.Load(address, type, where);

    /// <summary>
    /// The order of the branches matters: specific types are tested before the general array, list
    /// and plain-object cases that would otherwise take them.
    /// </summary>
    public object? Read(JToken t, Type type)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        // An int? reads null as null and 5 as an ordinary boxed int, by recursing on the
        // underlying type.
        if (nullable is not null) return t.Type == JTokenType.Null ? null : Read(t, nullable);
        if (t.Type == JTokenType.Null)
        {
            // From here null is settled for every type: structs, numbers and enums refuse it, and
            // reference types accept it without reaching the branches below.
            if (type.IsValueType) throw Bad(t, $"{type.Name} cannot be null");
            return null;
        }
        // Conversion failures inside the branches, such as 300 for a byte, are rethrown below with
        // this token, so the message points at the value in the file.
        try
        {
            if (type == typeof(string)) return t.Type == JTokenType.String ? (string?)t : throw Bad(t, "expected a text");
            if (type == typeof(bool)) return t.Type == JTokenType.Boolean ? (bool)t : throw Bad(t, "expected true or false");
            if (type.IsEnum) return ReadEnum(t, type);
            if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(t, type);
            if (type == typeof(Vector2)) { float[] f = Floats(t, 2, 2); return new Vector2(f[0], f[1]); }
            // Two numbers are enough: [1, 2] gives (1, 2, 0).
            if (type == typeof(Vector3)) { float[] f = Floats(t, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f); }
            if (type == typeof(Vector4)) { float[] f = Floats(t, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Quaternion)) { float[] f = Floats(t, 3, 3); return Quaternion.Euler(f[0], f[1], f[2]); }
            if (type == typeof(Rect)) { float[] f = Floats(t, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Color)) return ReadColor(t);
            if (type == typeof(Color32)) return (Color32)ReadColor(t);
            // Tried ahead of the object, list and plain-object branches; on false the type falls
            // through to them.
            if (TryReadCurveValue(t, type, out object? curveValue)) return curveValue;
            if (type == typeof(GameObject)) return ResolvePath(t).gameObject;
            if (typeof(Component).IsAssignableFrom(type))
            {
                Transform tr = ResolvePath(t);
                return tr.gameObject.GetComponent(type) ?? throw Bad(t, $"'{(string?)t}' has no {type.Name}");
            }
            if (typeof(EngineObject).IsAssignableFrom(type))
            {
                if (t.Type != JTokenType.String) throw Bad(t, $"a {type.Name} is named by its asset address");
                return _assets.Load((string)t!, type, t);
            }
            // Must precede the array branch, which accepts only a JSON list. A byte[] given as a
            // list goes on to ReadArray.
            if (type == typeof(byte[]) && t.Type == JTokenType.String) return ReadBase64(t);
            if (type.IsArray) return ReadArray(t, type.GetElementType()!);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(t, type);
            if (t is JObject o) return ReadObject(o, type);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            throw Bad(t, $"not a valid {type.Name}: {e.Message}");
        }
        throw Bad(t, $"cannot read a {type.Name} from {t.Type}");
    }

    private object ReadEnum(JToken t, Type type)
    {
        // The number is converted directly, so a combination of flags can be given as its sum.
        // Names, in contrast, must match in case.
        if (t.Type == JTokenType.Integer) return Enum.ToObject(type, (long)t);
        if (t.Type == JTokenType.String && Enum.TryParse(type, (string)t!, ignoreCase: false, out object? v)) return v!;
        throw Bad(t, $"'{t}' is not one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private object ReadNumber(JToken t, Type type)
    {
        if (t.Type is not (JTokenType.Integer or JTokenType.Float)) throw Bad(t, $"expected a number for {type.Name}");
        // The token holds a wider number than most targets, so this narrows it to the exact type.
        // A fraction read into an integer rounds to the nearest, halves to even: 2.5 becomes 2 and
        // 3.5 becomes 4. An integer out of range throws OverflowException, which Read reports.
        return Convert.ChangeType(((JValue)t).Value!, type, CultureInfo.InvariantCulture);
    }

    private float[] Floats(JToken t, int min, int max)
    {
        if (t is not JArray a || a.Count < min || a.Count > max) throw Bad(t, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        var f = new float[a.Count];
        // ChangeType returns a boxed float here, so the cast is a plain unboxing.
        for (int i = 0; i < a.Count; i++) f[i] = (float)ReadNumber(a[i], typeof(float));
        return f;
    }

    private Color ReadColor(JToken t)
    {
        if (t.Type == JTokenType.String)
        {
            string s = ((string)t!).TrimStart('#');
            if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) throw Bad(t, "a colour text is #RRGGBB or #RRGGBBAA");
            // Six digits are shifted up to make room for an opaque alpha: FF8000 becomes FF8000FF,
            // which the next line splits into 1, 0.502, 0 and 1.
            if (s.Length == 6) v = v << 8 | 0xFF;
            return new Color((v >> 24) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
        float[] f = Floats(t, 3, 4);
        // Array components are used as written, not divided by 255; a missing alpha means opaque.
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>Bytes written as base64 text, the compact form of a binary blob (a list of numbers reads too).</summary>
    private byte[] ReadBase64(JToken t)
    {
        try
        {
            return Convert.FromBase64String((string)t!);
        }
        catch (FormatException)
        {
            throw Bad(t, "a byte field is base64 text (or a list of numbers), and this text is not base64");
        }
    }

    private Array ReadArray(JToken t, Type element)
    {
        if (t is not JArray a) throw Bad(t, "expected a list");
        Array result = Array.CreateInstance(element, a.Count);
        // Each element goes through Read with its own token, so an error names the element, not
        // the whole list.
        for (int i = 0; i < a.Count; i++) result.SetValue(Read(a[i], element), i);
        return result;
    }

    private object ReadList(JToken t, Type listType)
    {
        if (t is not JArray a) throw Bad(t, "expected a list");
        var list = (IList)Activator.CreateInstance(listType)!;
        Type element = listType.GetGenericArguments()[0];
        foreach (JToken item in a) list.Add(Read(item, element));
        return list;
    }

    private object ReadObject(JObject o, Type type)
    {
        object target = Activator.CreateInstance(type) ?? throw Bad(o, $"cannot make a {type.Name}");
        // Members the JSON leaves out keep the values that construction gave them.
        foreach (JProperty p in o.Properties()) target = Assign(target, p.Name, p.Value);
        return target;
    }

    /// <summary>Sets one member of <paramref name="target"/>; returns the target (a boxed struct comes back changed).</summary>
    public object Assign(object target, string memberName, JToken value)
    {
        // The value's parent is its JSON property, so the error points at the misspelt name.
        MemberInfo? m = FindMember(target.GetType(), memberName) ?? throw Bad(value.Parent ?? value, $"{target.GetType().Name} has no settable field '{memberName}'");
        MemberSetter setter = MemberSetter.For(m);
        // A nested object is built anew and replaces the member's old value; the two are not
        // merged.
        setter.Set(target, Read(value, setter.ValueType));
        return target;
    }

    /// <summary>Members found before, by type and name: templates set the same few members of the same few types thousands of times.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type Type, string Name), MemberInfo?> Members = new();

    /// <summary>
    /// Failed searches are cached too, as null. Threads may search for the same key at once, but
    /// GetOrAdd keeps a single result.
    /// </summary>
    internal static MemberInfo? FindMember(Type type, string name) =>
        Members.TryGetValue((type, name), out MemberInfo? known) ? known : Members.GetOrAdd((type, name), static key => SearchMember(key.Type, key.Name));

    private static MemberInfo? SearchMember(Type type, string name)
    {
        // Walks from the derived class to its bases one level at a time, because reflection on a
        // derived type does not return the private fields of its bases. The nearest acceptable
        // declaration wins.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            FieldInfo? f = t.GetField(name, flags);
            // Readonly fields are refused, and a non-public one needs the attribute. A refused
            // field does not end the search: a property of that name, then the base classes, are
            // still tried.
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))) return f;
            PropertyInfo? p = t.GetProperty(name, flags);
            if (p is not null && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    private Transform ResolvePath(JToken t)
    {
        if (t.Type != JTokenType.String) throw Bad(t, "an object of the template is named by its path from the root, for example \"Content/Progress\", or from the scene's roots, \"/Root/child\"");
        string path = (string)t!;
        if (path is "" or ".") return _root.transform;
        if (path.StartsWith('/'))
        {
            // "/Root/child": an object built earlier in the same scene, found from the scene's roots.
            string rest = path[1..];
            // "/Hud/Bar/Fill" splits into root name "Hud" and child path "Bar/Fill"; "/Hud" has no
            // second slash and means the root itself.
            int slash = rest.IndexOf('/');
            string rootName = slash < 0 ? rest : rest[..slash];
            foreach (GameObject r in _root.scene.Roots)
            {
                if (r.name != rootName) continue;
                Transform? found = slash < 0 ? r.transform : r.transform.Find(rest[(slash + 1)..]);
                // Roots may share a name, so a root lacking the child path does not end the
                // search; the next one of that name is tried.
                if (found is not null) return found;
            }
            throw Bad(t, $"no object at '{path}' among the scene's roots");
        }
        return _root.transform.Find(path) ?? throw Bad(t, $"no object at '{path}' under the template root");
    }
}

/// <summary>Marks a non-public field that template files may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
