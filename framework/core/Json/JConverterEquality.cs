using Newtonsoft.Json;

namespace Tessara;

/// <summary>Compares converters by their runtime class: two converters of the same class are equal.</summary>
public sealed class JConverterEquality : IEqualityComparer<JsonConverter>
{
    /// <summary>The shared comparer.</summary>
    public static readonly JConverterEquality Default = new();

    /// <inheritdoc />
    public bool Equals(JsonConverter? x, JsonConverter? y) => ReferenceEquals(x, y) || (x is not null && y is not null && x.GetType() == y.GetType());

    /// <inheritdoc />
    public int GetHashCode(JsonConverter obj) => obj.GetType().GetHashCode();
}
