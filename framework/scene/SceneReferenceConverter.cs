using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// A reference to a scene object inside a data record: it has no stored form, so it is written as null and whatever
/// a file holds there reads as none.
/// </summary>
public sealed class SceneReferenceConverter : JsonConverter
{
    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => typeof(Engine.EngineObject).IsAssignableFrom(objectType);

    /// <summary>Writes null whatever the value.</summary>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteNull();

    /// <summary>Skips the stored value and gives none.</summary>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        reader.Skip();
        return null;
    }
}
