using Engine;

namespace ContentBuilder;

/// <summary>
/// A column type of a table source: a scalar ("int", "uint", "long", "float", "double", "bool", "string"), an engine
/// value type ("Vector2", "Vector3", "Vector4", "Quaternion", "Color", "Color32", "Rect", "Matrix4x4", "Keyframe",
/// "AnimationCurve"), or any of these followed by one or more "[]" for arrays.
/// </summary>
public sealed class ColumnType
{
    private static readonly Dictionary<string, Type> Scalars = new(StringComparer.Ordinal)
    {
        ["int"] = typeof(int),
        ["uint"] = typeof(uint),
        ["long"] = typeof(long),
        ["float"] = typeof(float),
        ["double"] = typeof(double),
        ["bool"] = typeof(bool),
        ["string"] = typeof(string),
        ["Vector2"] = typeof(Vector2),
        ["Vector3"] = typeof(Vector3),
        ["Vector4"] = typeof(Vector4),
        ["Quaternion"] = typeof(Quaternion),
        ["Color"] = typeof(Color),
        ["Color32"] = typeof(Color32),
        ["Rect"] = typeof(Rect),
        ["Matrix4x4"] = typeof(Matrix4x4),
        ["Keyframe"] = typeof(Keyframe),
        ["AnimationCurve"] = typeof(AnimationCurve),
    };

    private ColumnType(string name, Type clrType, ColumnType? element)
    {
        Name = name;
        ClrType = clrType;
        Element = element;
    }

    /// <summary>The name as written in the source.</summary>
    public string Name { get; }

    /// <summary>The runtime type a row class holds for this column.</summary>
    public Type ClrType { get; }

    /// <summary>The element type of an array column; null for a scalar.</summary>
    public ColumnType? Element { get; }

    /// <summary>Whether the column can be indexed (integers only).</summary>
    public bool IsIndexable => ClrType == typeof(int) || ClrType == typeof(uint) || ClrType == typeof(long);

    /// <summary>The names that may stand before any "[]".</summary>
    public static IEnumerable<string> ScalarNames => Scalars.Keys;

    /// <summary>Parses a type name; null when it names no known type.</summary>
    public static ColumnType? Parse(string name)
    {
        if (name.EndsWith("[]", StringComparison.Ordinal))
        {
            ColumnType? element = Parse(name[..^2]);
            return element is null ? null : new ColumnType(name, element.ClrType.MakeArrayType(), element);
        }
        return Scalars.TryGetValue(name, out Type? t) ? new ColumnType(name, t, null) : null;
    }
}
