using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// Keeps a BSON document on a scene object (authored with its template, such as a skin's bone names) and reads it
/// back. Writing and reading both use the default serializer settings with the converters of engine value types, so
/// values inside keep their registered shapes and a blob this component writes always reads back.
/// </summary>
public sealed class SerializeBehaviour : Behaviour
{
    /// <summary>The BSON document; empty when nothing is stored.</summary>
    public byte[] contents = Array.Empty<byte>();

    /// <summary>
    /// The document as JSON text, so a template can author it readably: writing a JSON object stores it as the BSON
    /// document (empty text stores nothing); reading gives the stored document without indentation.
    /// </summary>
    /// <exception cref="FormatException">The text written is not a JSON object.</exception>
    public string json
    {
        get => contents.Length == 0 ? string.Empty : (Deserialize(typeof(JObject)) as JObject)?.ToString(Formatting.None) ?? string.Empty;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                contents = Array.Empty<byte>();
                return;
            }
            JObject document;
            try
            {
                document = JObject.Parse(value);
            }
            catch (JsonReaderException e)
            {
                throw new FormatException($"the document of '{name}' is not a JSON object: {e.Message}", e);
            }
            contents = BsonCodec.Write(document, typeof(JObject));
        }
    }

    /// <summary>
    /// Reads the document as <paramref name="type"/>; empty contents give null. Damaged or mistyped contents throw an
    /// <see cref="InvalidDataException"/> naming this object.
    /// </summary>
    public object? Deserialize(Type type) =>
        contents.Length == 0 ? null : BsonCodec.Read(contents, type, JsonConverters.CreateSerializer(), Source);

    /// <summary>Reads the document as <typeparamref name="T"/>; empty contents give the default.</summary>
    public T? Deserialize<T>() => (T?)Deserialize(typeof(T));

    /// <summary>
    /// Reads the document as <typeparamref name="T"/> without throwing: on damaged or mistyped contents logs an error
    /// naming this object and answers <see cref="LocalCode.INVALID_JSON"/> with the default value.
    /// </summary>
    public LocalCode TryDeserialize<T>(out T? data)
    {
        try
        {
            data = Deserialize<T>();
            return LocalCode.SUCCESS;
        }
        catch (InvalidDataException e)
        {
            ULogger.Error(0, e.Message);
            data = default;
            return LocalCode.INVALID_JSON;
        }
    }

    /// <summary>Stores <paramref name="data"/> as the document; null stores nothing (empty contents).</summary>
    public void Serialize<T>(T data)
    {
        contents = data is null ? Array.Empty<byte>() : BsonCodec.Write(data, typeof(T));
    }

    private string Source => $"serialized contents of '{name}' ({contents.Length} bytes)";
}
