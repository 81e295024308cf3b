using Newtonsoft.Json;

namespace Tessara;

/// <summary>An object that supplies the converters its own JSON form needs.</summary>
public interface INeedJConverters
{
    /// <summary>A new array of the converters this object's JSON form needs.</summary>
    JsonConverter[] GetJsonConverters();
}
