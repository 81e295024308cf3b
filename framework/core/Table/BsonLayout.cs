using System.Buffers.Binary;
using System.Text;

namespace Tessara;

/// <summary>
/// Checks the framing of a BSON document before any reader touches it: the document's length, every element's type,
/// name and size, and every nested document's length and terminator must agree with the bytes that are there. A
/// truncated, padded or damaged file is refused with the offset and element where it breaks, and no length field can
/// make a reader allocate more than the file holds. Values themselves (numbers, text) are not judged here.
/// </summary>
public static class BsonLayout
{
    /// <summary>The deepest nesting accepted, the same as the JSON reader's default limit.</summary>
    public const int MaxDepth = 64;

    /// <summary>Whether <paramref name="bson"/> is exactly one well-framed document; otherwise why not.</summary>
    public static bool TryCheck(ReadOnlySpan<byte> bson, out string error)
    {
        error = string.Empty;
        if (bson.Length < 5) return Fail(out error, $"a BSON document needs at least 5 bytes, found {bson.Length}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bson);
        if (length != bson.Length)
        {
            return Fail(out error, length < bson.Length
                ? $"the document says it is {length} bytes long but {bson.Length} bytes are there (extra bytes at the end, or a damaged length)"
                : $"the document says it is {length} bytes long but only {bson.Length} bytes are there (truncated)");
        }
        Span<int> ends = stackalloc int[MaxDepth + 1];
        int depth = 0;
        ends[0] = length - 1;
        int p = 4;
        while (true)
        {
            int end = ends[depth];
            if (p == end)
            {
                if (bson[p] != 0) return Fail(out error, $"the document ending at offset {p} lacks its closing zero byte");
                p++;
                if (depth == 0) return true;
                depth--;
                continue;
            }
            int at = p;
            byte type = bson[p++];
            if (type == 0) return Fail(out error, $"a zero byte at offset {at} closes a document that should run to offset {end}");
            int nameEnd = bson[p..end].IndexOf((byte)0);
            if (nameEnd < 0) return Fail(out error, $"the element name at offset {p} runs past the end of its document");
            string name = Name(bson.Slice(p, nameEnd));
            p += nameEnd + 1;
            int room = end - p;
            int size;
            switch (type)
            {
                case 0x01: // double
                case 0x09: // UTC date
                case 0x12: // 64-bit integer
                    size = 8;
                    break;
                case 0x10: // 32-bit integer
                    size = 4;
                    break;
                case 0x07: // object id
                    size = 12;
                    break;
                case 0x08: // boolean
                    size = 1;
                    break;
                case 0x06: // undefined
                case 0x0A: // null
                    size = 0;
                    break;
                case 0x02: // string
                {
                    if (room < 4) return Short(out error, name, at, 4, room);
                    int n = BinaryPrimitives.ReadInt32LittleEndian(bson[p..]);
                    if (n < 1 || n > room - 4) return Fail(out error, $"string '{name}' at offset {at} says it holds {n} bytes, {Math.Max(0, room - 4)} are left in its document");
                    if (bson[p + 4 + n - 1] != 0) return Fail(out error, $"string '{name}' at offset {at} lacks its closing zero byte");
                    size = 4 + n;
                    break;
                }
                case 0x05: // binary
                {
                    if (room < 5) return Short(out error, name, at, 5, room);
                    int n = BinaryPrimitives.ReadInt32LittleEndian(bson[p..]);
                    if (n < 0 || n > room - 5) return Fail(out error, $"binary '{name}' at offset {at} says it holds {n} bytes, {Math.Max(0, room - 5)} are left in its document");
                    size = 5 + n;
                    break;
                }
                case 0x03: // document
                case 0x04: // array
                {
                    if (room < 5) return Short(out error, name, at, 5, room);
                    int n = BinaryPrimitives.ReadInt32LittleEndian(bson[p..]);
                    if (n < 5 || n > room) return Fail(out error, $"nested {(type == 3 ? "document" : "array")} '{name}' at offset {at} says it is {n} bytes long, {room} are left in its document");
                    if (depth + 1 > MaxDepth) return Fail(out error, $"nesting deeper than {MaxDepth} at '{name}', offset {at}");
                    ends[++depth] = p + n - 1;
                    p += 4;
                    continue;
                }
                default:
                    return Fail(out error, $"element '{name}' at offset {at} has type 0x{type:X2}, which table and data files never hold");
            }
            if (room < size) return Short(out error, name, at, size, room);
            p += size;
        }
    }

    private static bool Short(out string error, string name, int at, int need, int room) =>
        Fail(out error, $"element '{name}' at offset {at} is cut short: its value needs {need} bytes, {room} are left in its document");

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    private static string Name(ReadOnlySpan<byte> raw)
    {
        string s = Encoding.UTF8.GetString(raw.Length > 48 ? raw[..48] : raw);
        return raw.Length > 48 ? s + "…" : s;
    }
}
