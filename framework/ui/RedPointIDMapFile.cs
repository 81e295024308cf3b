using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// The notification-dot id map's file, "Data/RedpointIDMap.bytes": one BSON document mapping each dot event's name
/// to the event's keys (unsigned 64-bit, written as decimal element names), each to the dot paths it lights, a path
/// being (dot id, matcher index, pair index) written as "Item1", "Item2", "Item3".
/// </summary>
public static class RedPointIDMapFile
{
    /// <summary>The map's address.</summary>
    public const string Address = "Data/RedpointIDMap.bytes";

    /// <summary>Reads the map; a document that is not one is an <see cref="InvalidDataException"/> naming <paramref name="source"/>.</summary>
    public static Dictionary<string, Dictionary<ulong, List<(string, int, int)>>> Read(byte[] bson, string source)
    {
        object? map = BsonCodec.Read(bson, typeof(Dictionary<string, Dictionary<ulong, List<(string, int, int)>>>), Serializer(), source);
        return map as Dictionary<string, Dictionary<ulong, List<(string, int, int)>>>
            ?? throw new InvalidDataException($"{source}: the document holds no map");
    }

    /// <summary>The file of a map.</summary>
    public static byte[] Write(Dictionary<string, Dictionary<ulong, List<(string, int, int)>>> map) =>
        BsonCodec.Write(map, typeof(Dictionary<string, Dictionary<ulong, List<(string, int, int)>>>), Serializer());

    private static JsonSerializer Serializer() => JsonSerializer.CreateDefault(new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace });
}
