using Newtonsoft.Json;
using Newtonsoft.Json.Bson;
using Newtonsoft.Json.Serialization;

namespace Tessara;

/// <summary>
/// The one way the framework and the content build turn objects into BSON documents and back: the same writer, the
/// same reader, the same serializer settings, so a file cannot decode to other values than it was made from.
/// </summary>
public static class BsonCodec
{
    /// <summary>
    /// Writes <paramref name="value"/> as one BSON document with <paramref name="serializer"/> (when none is given, the
    /// default settings with the converters of engine value types). Unsigned 32-bit values above the signed range are stored as
    /// 64-bit integers, which BSON has, instead of failing.
    /// </summary>
    public static byte[] Write(object value, Type type, JsonSerializer? serializer = null)
    {
        serializer ??= JsonConverters.CreateSerializer();
        var ms = new MemoryStream();
        using (var w = new WideBsonWriter(ms))
        {
            serializer.Serialize(w, value, type);
        }
        return ms.ToArray();
    }

    /// <summary>A BSON writer over <paramref name="stream"/> that widens large unsigned values, for callers that write documents piece by piece.</summary>
    public static JsonWriter CreateWriter(Stream stream) => new WideBsonWriter(stream);

    /// <summary>
    /// Reads one document of <paramref name="type"/>. The framing is checked first (<see cref="BsonLayout"/>); any
    /// failure, of the framing or of the values, comes out as an <see cref="InvalidDataException"/> whose message
    /// begins with <paramref name="source"/> (the file or object the bytes came from) and carries the reader's reason.
    /// </summary>
    public static object? Read(byte[] bson, Type type, JsonSerializer serializer, string source)
    {
        if (!BsonLayout.TryCheck(bson, out string layoutError)) throw new InvalidDataException($"{source}: {layoutError}");
        try
        {
            using var reader = new BsonDataReader(new MemoryStream(bson, false))
            {
                ReadRootValueAsArray = serializer.ContractResolver.ResolveContract(type) is JsonArrayContract,
            };
            return serializer.Deserialize(reader, type);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not ThreadInterruptedException)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    private sealed class WideBsonWriter : BsonDataWriter
    {
        public WideBsonWriter(Stream stream) : base(stream) { }

        public override void WriteValue(uint value)
        {
            if (value > int.MaxValue) base.WriteValue((long)value);
            else base.WriteValue(value);
        }
    }
}
