/*
 * Stores a camera noise profile as one flat array in which each block of layers is preceded by its
 * count. WriteJson emits the name and then calls WriteLayers for position and for orientation;
 * ReadJson calls ReadLayers in the same order, and a shared index carries the place in the array
 * from one block to the next. Each layer is an array of nine values packed into a string, so
 * reading parses JSON a second time inside the outer array. The write and read helpers mirror each
 * other and must change together.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// Writes camera noise profiles as [name, n, n position layers, m, m orientation layers], each layer a string holding
/// the indented JSON text of [X amplitude, X frequency, X constant, Y …, Z …], and reads them back into a new profile.
/// </summary>
public sealed class NoiseSettingConverter : JsonConverter
{
    private const string What = "camera noise profile";

    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType == typeof(NoiseSettings);

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <summary>Writes the profile; null, or anything that is not exactly a noise profile, writes null.</summary>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null || value.GetType() != typeof(NoiseSettings))
        {
            writer.WriteNull();
            return;
        }
        var n = (NoiseSettings)value;
        writer.WriteStartArray();
        writer.WriteValue(n.name);
        WriteLayers(writer, n.PositionNoise);
        WriteLayers(writer, n.OrientationNoise);
        writer.WriteEndArray();
    }

    /// <summary>Reads a new profile; a JSON null, or another requested type, gives null.</summary>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // Skip moves past a whole array or object, so the caller's reader stays in step even when
        // the value is discarded; on a null token there is nothing to pass over.
        if (reader.TokenType == JsonToken.Null || objectType != typeof(NoiseSettings))
        {
            reader.Skip();
            return null;
        }
        JArray a = JsonShape.LoadArray(reader, What, out string path);
        // Three elements are the least a profile can have: the name and two counts of zero.
        JsonShape.Require(a, 3, What, path);
        var profile = new NoiseSettings { name = JsonShape.String(a, 0, What, path) };
        // Element 0 is the name, so the first count is at 1. With one position layer and no
        // orientation layers, the index goes from 1 to 3 in the first call and to 4 in the second.
        int at = 1;
        profile.PositionNoise = ReadLayers(a, ref at, path);
        profile.OrientationNoise = ReadLayers(a, ref at, path);
        return profile;
    }

    private static void WriteLayers(JsonWriter writer, NoiseSettings.TransformNoiseParams[]? layers)
    {
        // Null layers are written as a count of 0 and therefore read back as an empty array, not
        // as null.
        layers ??= Array.Empty<NoiseSettings.TransformNoiseParams>();
        writer.WriteValue(layers.Length);
        foreach (NoiseSettings.TransformNoiseParams layer in layers) writer.WriteValue(JsonShape.Indented(layer, WriteLayer));
    }

    private static void WriteLayer(JsonWriter w, NoiseSettings.TransformNoiseParams l)
    {
        w.WriteStartArray();
        WriteAxis(w, l.X);
        WriteAxis(w, l.Y);
        WriteAxis(w, l.Z);
        w.WriteEndArray();
    }

    private static void WriteAxis(JsonWriter w, NoiseSettings.NoiseParams p)
    {
        w.WriteValue(p.Amplitude);
        w.WriteValue(p.Frequency);
        w.WriteValue(p.Constant);
    }

    private static NoiseSettings.TransformNoiseParams[] ReadLayers(JArray a, ref int at, string path)
    {
        // Reached when the first block uses up the array: a name, a count of 1 and one layer pass
        // the three-element check, but the second call then starts at 3 with no count left.
        if (at >= a.Count) throw new JsonSerializationException($"{What} at '{path}' ends before its layer count at element {at}");
        int n = JsonShape.Int(a, at, What, path);
        at++;
        // Checked before the allocation, so a wrong count cannot ask for a huge array or run past
        // the end. Subtracting also avoids the overflow that adding a large count to the index
        // could cause.
        if (n < 0 || n > a.Count - at) throw new JsonSerializationException($"{What} at '{path}' counts {n} layers at element {at - 1} but holds {Math.Max(0, a.Count - at)} more elements");
        var layers = new NoiseSettings.TransformNoiseParams[n];
        for (int i = 0; i < n; i++, at++)
        {
            // Names the layer's own element, so an error inside the nested text points to its
            // place in the outer array.
            string here = $"{path}[{at}]";
            JArray l = JsonShape.LoadNestedArray(JsonShape.String(a[at], What, here), "noise layer", here);
            JsonShape.Require(l, 9, "noise layer", here);
            // Each axis takes three values in a row, so X starts at 0, Y at 3 and Z at 6, which
            // fills the nine required above.
            layers[i] = new NoiseSettings.TransformNoiseParams(Axis(l, 0, here), Axis(l, 3, here), Axis(l, 6, here));
        }
        return layers;
    }

    /// <summary>
    /// Takes amplitude, frequency and constant in the order WriteAxis emits them; the third is a
    /// boolean, not a number.
    /// </summary>
    private static NoiseSettings.NoiseParams Axis(JArray l, int first, string path) => new(
        JsonShape.Float(l, first, "noise layer", path),
        JsonShape.Float(l, first + 1, "noise layer", path),
        JsonShape.Bool(l, first + 2, "noise layer", path));
}
