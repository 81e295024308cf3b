using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Tessara;

/// <summary>
/// A contract resolver that can supply one extra converter per table row type. When the default settings carry one,
/// table parsing adds the converter it returns for the row type being read.
/// </summary>
public abstract class AdditionTypeResolver : DefaultContractResolver
{
    /// <summary>The converter for rows of <paramref name="itemType"/>, or null for none.</summary>
    public abstract JsonConverter? CreateConverter(Type itemType);
}
