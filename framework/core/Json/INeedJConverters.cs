using Newtonsoft.Json;

namespace Tessara;

/// <summary>An object that supplies the converters its own JSON form needs.</summary>
public interface INeedJConverters
{
    JsonConverter[] GetJsonConverters();
}
