/*
 * Checks the byte-level framing test in BsonLayout, the object round trip through BsonCodec, and
 * SerializeBehaviour blobs that carry serialized values on a component. Framing rows come from
 * BadFraming, which damages one valid document or builds tiny ones by hand, partly with Doc, and
 * pairs each with the message expected for it. Skin is the payload shared by the codec and the
 * blob tests.
 */
using System.Buffers.Binary;
using Engine;

namespace Tessara.Tests.core;

/// <summary>The BSON framing check, the codec, and blobs on scene objects.</summary>
public class BsonTests : FrameworkTest
{
    public BsonTests() => JsonConverters.RegisterDefaults();

    /// <summary>
    /// rootBone has to stay the first field: BadFraming patches its length at a fixed offset and
    /// expects the fault at offset 4.
    /// </summary>
    public sealed class Skin
    {
        public string rootBone = string.Empty;
        public string[] bones = Array.Empty<string>();
        public Vector3 offset;
        public Quaternion turn = Quaternion.identity;
        public uint hash;
    }

    private static byte[] Doc(params byte[] elements)
    {
        // A document is a 4-byte little-endian length, its elements and a closing zero, and the
        // length counts all of it: Doc() is 5 bytes long and says 5. The closing zero is the
        // array's untouched last byte.
        var b = new byte[4 + elements.Length + 1];
        BinaryPrimitives.WriteInt32LittleEndian(b, b.Length);
        elements.CopyTo(b, 4);
        return b;
    }

    public static TheoryData<string, byte[], string> BadFraming()
    {
        byte[] good = BsonCodec.Write(new Skin { rootBone = "Hips", bones = new[] { "a", "b" } }, typeof(Skin));
        byte[] padded = new byte[good.Length + 3];
        good.CopyTo(padded, 0);
        // Patched in a clone because the truncated row still needs good unharmed. The length sits
        // at 4 + 1 + 9 = 14, after the document length, the type byte and the name with its zero.
        byte[] longString = (byte[])good.Clone();
        // rootBone is the first element: type, "rootBone\0", then the string's length.
        BinaryPrimitives.WriteInt32LittleEndian(longString.AsSpan(4 + 1 + 9), 1_000_000_000);
        // 0x40 makes the inner document claim 64 bytes, while the whole outer one has 4 + 8 + 1 =
        // 13.
        byte[] nested = Doc(0x03, (byte)'n', 0, 0x40, 0x00, 0x00, 0x00, 0x00);
        // In the cut int row the value starts at offset 7 and the closing zero at 9 does not count
        // as value, so 2 bytes are left.
        return new()
        {
            { "tiny", new byte[] { 1, 2, 3 }, "needs at least 5 bytes, found 3" },
            { "truncated", good[..^2], "(truncated)" },
            { "padded", padded, "extra bytes at the end" },
            { "huge string length", longString, "string 'rootBone' at offset 4 says it holds 1000000000 bytes" },
            { "nested length past its parent", nested, "nested document 'n' at offset 4 says it is 64 bytes long" },
            { "unknown element type", Doc(0x13, (byte)'d', 0), "element 'd' at offset 4 has type 0x13" },
            { "name without end", Doc(0x10, (byte)'a', (byte)'b'), "runs past the end of its document" },
            { "cut int", Doc(0x10, (byte)'i', 0, 1, 2), "element 'i' at offset 4 is cut short: its value needs 4 bytes, 2 are left" },
            { "early zero", Doc(0x00, 0x10, (byte)'i', 0, 1, 2, 3, 4), "a zero byte at offset 4 closes a document" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFraming))]
    public void Framing_faults_are_found_before_any_reader_runs(string what, byte[] bytes, string message)
    {
        Assert.False(BsonLayout.TryCheck(bytes, out string error), what);
        Assert.Contains(message, error);
        var e = Assert.Throws<InvalidDataException>(() => BsonCodec.Read(bytes, typeof(Skin), Newtonsoft.Json.JsonSerializer.CreateDefault(), "the probe"));
        Assert.StartsWith("the probe: ", e.Message);
    }

    [Fact]
    public void Nesting_beyond_the_reader_limit_is_refused()
    {
        // 70 arrays, each holding the next.
        byte[] inner = Doc();
        for (int i = 0; i < 70; i++)
        {
            // Each wrap adds a type byte, the name "0" and that name's zero, left as is in e[2].
            var e = new byte[3 + inner.Length];
            e[0] = 0x04;
            e[1] = (byte)'0';
            inner.CopyTo(e, 3);
            inner = Doc(e);
        }
        Assert.False(BsonLayout.TryCheck(inner, out string error));
        Assert.Contains("nesting deeper than 64", error);
        Assert.True(BsonLayout.TryCheck(BsonCodec.Write(new Skin(), typeof(Skin)), out _));
    }

    [Fact]
    public void A_blob_written_on_a_component_reads_back_with_engine_values_and_large_unsigned_values()
    {
        var blob = new GameObject("skin").AddComponent<SerializeBehaviour>();
        var skin = new Skin { rootBone = "Hips", bones = new[] { "Spine", "Head" }, offset = new Vector3(0, 1.5f, -2), turn = Quaternion.Euler(0, 45, 0), hash = 4_000_000_000 };
        blob.Serialize(skin);

        Skin back = blob.Deserialize<Skin>()!;
        Assert.Equal((skin.rootBone, skin.offset, skin.hash), (back.rootBone, back.offset, back.hash));
        Assert.Equal(skin.bones, back.bones);
        Assert.True(back.turn == skin.turn);
        Assert.IsType<Skin>(blob.Deserialize(typeof(Skin)));

        // Null is stored as no bytes at all, and empty contents read back as null without the
        // 5-byte minimum being applied.
        blob.Serialize<Skin?>(null);
        Assert.Empty(blob.contents);
        Assert.Null(blob.Deserialize<Skin>());
    }

    [Fact]
    public void Damaged_blob_contents_name_their_object_and_TryDeserialize_reports_instead_of_throwing()
    {
        var blob = new GameObject("Wolf_Skin").AddComponent<SerializeBehaviour>();
        blob.Serialize(new Skin { rootBone = "Hips" });
        blob.contents = blob.contents[..^3];

        var e = Assert.Throws<InvalidDataException>(() => blob.Deserialize<Skin>());
        Assert.Contains("serialized contents of 'Wolf_Skin'", e.Message);
        Assert.Equal(LocalCode.INVALID_JSON, blob.TryDeserialize(out Skin? none));
        Assert.Null(none);
        Assert.Contains(Log.Errors, l => l.Contains("'Wolf_Skin'", StringComparison.Ordinal) && l.Contains("truncated", StringComparison.Ordinal));
    }

    [Fact]
    public void Root_arrays_read_as_arrays()
    {
        // A BSON root carries no type byte to tell an array from a document, so the requested type
        // has to decide.
        byte[] bytes = BsonCodec.Write(new[] { new Vector3(1, 2, 3) }, typeof(Vector3[]));
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, (Vector3[])BsonCodec.Read(bytes, typeof(Vector3[]), Newtonsoft.Json.JsonSerializer.CreateDefault(), "t")!);
    }
}
