using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// A template component's fields made ready to set: each member's setter found once, and every value that is plain
/// data (a number, a flag, a text, a choice of an enumeration, a vector, a rotation, a rectangle, a colour) decoded
/// already, so instantiating only assigns. Assets keep their address and are loaded when the instance is built;
/// references to objects of the tree, lists, curves, nested objects and anything that does not decode are read from
/// the file's value then, as they always were, so their errors name the file and line as before.
/// </summary>
/// <remarks>
/// Made on the import worker while the file is read (or on the main thread by the first instantiation of a template
/// that was not read ahead), and never changed afterwards: the values are immutable (boxed values and texts), so every
/// instance of a template shares them.
/// </remarks>
internal sealed class PreparedFields
{
    internal enum Kind : byte
    {
        /// <summary>Set the decoded value.</summary>
        Value,

        /// <summary>Load the asset at the address and set it.</summary>
        Asset,

        /// <summary>Bind a sprite by atlas name through the component ("atlas:Atlas/Sprite").</summary>
        AtlasSprite,

        /// <summary>Read the file's value now, with the tree and the assets at hand.</summary>
        Read,
    }

    internal readonly record struct Field(JProperty Source, Kind Kind, MemberSetter? Setter, object? Value);

    private readonly Field[] _fields;

    private PreparedFields(Field[] fields)
    {
        _fields = fields;
        NeedsReader = Array.Exists(fields, f => f.Kind != Kind.Value);
    }

    /// <summary>Whether setting them needs a reader with the tree and the assets at hand (anything but decoded values).</summary>
    public bool NeedsReader { get; }

    internal ReadOnlySpan<Field> Fields => _fields;

    /// <summary>Prepares the fields a template writes for a component of <paramref name="type"/> (any thread).</summary>
    public static PreparedFields Prepare(Type type, JObject fields, string file)
    {
        var reader = new ValueReader(file, null!, null!);
        var result = new List<Field>(fields.Count);
        foreach (JProperty p in fields.Properties()) result.Add(PrepareOne(type, p, reader));
        return new PreparedFields(result.ToArray());
    }

    private static Field PrepareOne(Type type, JProperty p, ValueReader reader)
    {
        JToken t = p.Value;
        if (t is JValue { Type: JTokenType.String } s && ((string)s!).StartsWith("atlas:", StringComparison.Ordinal)) return new Field(p, Kind.AtlasSprite, null, null);
        if (ValueReader.FindMember(type, p.Name) is not { } member) return new Field(p, Kind.Read, null, null);
        MemberSetter setter = MemberSetter.For(member);
        Type valueType = setter.ValueType;
        if (typeof(EngineObject).IsAssignableFrom(valueType) && !typeof(Component).IsAssignableFrom(valueType) && valueType != typeof(GameObject) && t.Type == JTokenType.String)
        {
            return new Field(p, Kind.Asset, setter, (string)t!);
        }
        if (!IsPlain(Nullable.GetUnderlyingType(valueType) ?? valueType)) return new Field(p, Kind.Read, setter, null);
        try
        {
            return new Field(p, Kind.Value, setter, reader.Read(t, valueType));
        }
        catch (TemplateException)
        {
            // Left to the build, which reports it with the file and the line.
            return new Field(p, Kind.Read, setter, null);
        }
    }

    /// <summary>Kinds whose values are immutable data, decoded without the tree or the catalogue.</summary>
    private static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) || t == typeof(Vector3) ||
        t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Rect) || t == typeof(Color) || t == typeof(Color32);

    /// <summary>Sets the fields on the new component, in the file's order (main thread); <paramref name="reader"/> may be null when none <see cref="NeedsReader"/>.</summary>
    public void Apply(Component c, ValueReader? reader)
    {
        foreach (Field f in _fields)
        {
            switch (f.Kind)
            {
                case Kind.Value:
                    f.Setter!.Set(c, f.Value);
                    break;
                case Kind.Asset:
                    f.Setter!.Set(c, reader!.LoadAsset((string)f.Value!, f.Setter.ValueType, f.Source.Value));
                    break;
                case Kind.AtlasSprite:
                    Instantiator.BindAtlasSprite(c, f.Source, ((string)f.Source.Value!)["atlas:".Length..], reader!.File);
                    break;
                default:
                    reader!.Assign(c, f.Source.Name, f.Source.Value);
                    break;
            }
        }
    }
}
