/*
 * Checks that a mesh survives being written to bytes and read back, that damaged bytes are refused
 * with a named error, and that a mesh file loads through the asset catalogue. SkinnedStrip builds
 * the sample mesh, MeshFile.Write turns it into bytes, and the tests read these straight back or
 * spoil them first. Edits meant for checks behind the checksum go through Reseal, or the reader
 * would stop at the checksum. The offsets that aim an edit follow the file layout, so a change of
 * layout must be carried into PositionOffset, IndexOffset and the fixed indexes in Damaged.
 */
using System.Buffers.Binary;
using Engine;
using TestSupport;

namespace Engine.Tests.Assets;

public class MeshFileTests : HostTest
{
    private readonly TempCatalogue _files = new();

    /// <summary>
    /// The base teardown runs while the temporary catalogue still exists; the catalogue goes last.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    /// <summary>A strip of <paramref name="quads"/> quads up the y axis, skinned to two bones, with two blend shapes (the second of two frames).</summary>
    private static Mesh SkinnedStrip(int quads)
    {
        // Two vertices to a row and one row more than there are quads: 3 quads give 8 vertices.
        int n = (quads + 1) * 2;
        var v = new Vector3[n];
        var nor = new Vector3[n];
        var uv = new Vector2[n];
        var col = new Color32[n];
        var bw = new BoneWeight[n];
        for (int i = 0; i < n; i++)
        {
            // The integer division comes first and gives the row, so both vertices of a row share
            // a height: with 3 quads, i = 5 gives row 2 and y = 0.667.
            float y = i / 2 / (float)quads;
            v[i] = new Vector3(i % 2, y, 0f);
            nor[i] = new Vector3(0f, 0f, -1f);
            uv[i] = new Vector2(i % 2, y);
            // The cast keeps the low eight bits, so in the long strip red starts again at 0 from
            // vertex 256.
            col[i] = new Color32((byte)i, 200, 10, 255);
            // The two weights sum to 1 and pass from bone 0 at the bottom to bone 1 at the top.
            bw[i] = BoneWeight.Pair(0, 1f - y, 1, y);
        }
        var tris = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            int a = q * 2;
            // Neighbouring quads share a row of vertices; q = 1 gives the triangles 2, 4, 3 and 3,
            // 4, 5.
            tris.AddRange(new[] { a, a + 2, a + 1, a + 1, a + 2, a + 3 });
        }
        var mesh = new Mesh("Strip") { vertices = v, normals = nor, uv = uv, colors32 = col, triangles = tris.ToArray(), boneWeights = bw };
        mesh.bindposes = new[] { Matrix4x4.identity, Matrix4x4.TRS(new Vector3(0f, -1f, 0f), Quaternion.Euler(0f, 30f, 0f), Vector3.one) };
        var fat = new Vector3[n];
        var fatN = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            fat[i] = new Vector3(i % 2 == 0 ? -0.1f : 0.1f, 0f, 0f);
            fatN[i] = new Vector3(0f, 0.01f * i, 0f);
        }
        // Thin carries positions only, the first Fat frame adds normals and the second adds
        // tangents, so a reader that mixes up the optional parts gives a mismatch.
        mesh.AddBlendShapeFrame("Thin", 100f, fat.Select(d => d * -1f).ToArray(), null, null);
        mesh.AddBlendShapeFrame("Fat", 50f, fat, fatN, null);
        mesh.AddBlendShapeFrame("Fat", 100f, fat.Select(d => d * 2f).ToArray(), null, fatN);
        return mesh;
    }

    /// <summary>Writes the checksum of a deliberately edited file again, so the reader's later checks are reached.</summary>
    private static byte[] Reseal(byte[] bytes)
    {
        // The checksum is the last four bytes, little-endian, and covers what comes before them.
        // The array is changed in place and returned.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), MeshFile.Checksum(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    /// <summary>
    /// 40000 quads make 80002 vertices, past the 65535 a 16-bit index can reach, so the triangle
    /// list needs wider indices than the 8-vertex strip does.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(40000)]
    public void A_written_mesh_reads_back_with_every_part(int quads)
    {
        Mesh source = SkinnedStrip(quads);
        Mesh read = MeshFile.Read(MeshFile.Write(source), "Test/Strip.mesh");

        Assert.Equal("Strip", read.name);
        Assert.Equal(source.vertices, read.vertices);
        Assert.Equal(source.normals, read.normals);
        Assert.Equal(source.uv, read.uv);
        Assert.Equal(source.colors32, read.colors32);
        Assert.Equal(source.triangles, read.triangles);
        Assert.Equal(source.boneWeights, read.boneWeights);
        Assert.Equal(source.bindposes, read.bindposes);
        Assert.Equal(2, read.blendShapeCount);
        Assert.Equal(("Thin", "Fat"), (read.GetBlendShapeName(0), read.GetBlendShapeName(1)));
        Assert.Equal(2, read.GetBlendShapeFrameCount(1));
        Assert.Equal((50f, 100f), (read.GetBlendShapeFrameWeight(1, 0), read.GetBlendShapeFrameWeight(1, 1)));
        int n = read.vertexCount;
        var dv = new Vector3[n];
        var dn = new Vector3[n];
        var dt = new Vector3[n];
        var expected = new Vector3[n];
        var expectedN = new Vector3[n];
        var expectedT = new Vector3[n];
        // Shape 1 is Fat. Its first frame was given no tangents, so they are not compared here;
        // the second frame below compares them.
        read.GetBlendShapeFrameVertices(1, 0, dv, dn, dt);
        source.GetBlendShapeFrameVertices(1, 0, expected, expectedN, expectedT);
        Assert.Equal(expected, dv);
        Assert.Equal(expectedN, dn);
        read.GetBlendShapeFrameVertices(1, 1, dv, dn, dt);
        source.GetBlendShapeFrameVertices(1, 1, expected, expectedN, expectedT);
        Assert.Equal(expected, dv);
        Assert.Equal(expectedN, dn);
        Assert.Equal(expectedT, dt);
    }

    [Fact]
    public void A_bare_mesh_reads_back_without_the_parts_it_lacks()
    {
        var source = new Mesh("") { vertices = new[] { Vector3.zero, Vector3.right, Vector3.up } };
        source.triangles = new[] { 0, 2, 1 };
        Mesh read = MeshFile.Read(MeshFile.Write(source), "bare.mesh");
        Assert.Equal(source.vertices, read.vertices);
        Assert.Equal(new[] { 0, 2, 1 }, read.triangles);
        // Absent vertex parts come back as null, while absent bind poses come back as an empty
        // array.
        Assert.True(read.normals is null && read.uv is null && read.colors32 is null && read.boneWeights is null);
        Assert.Empty(read.bindposes);
        Assert.Equal(0, read.blendShapeCount);
    }

    [Fact]
    public void A_template_names_its_mesh_by_address_and_lets_it_go_with_the_template()
    {
        _files.Write("Meshes/Strip.mesh", MeshFile.Write(SkinnedStrip(2)));
        _files.Write("Prefabs/Skin.prefab", """
            { "components": [ { "class": "SkinnedMeshRenderer", "sharedMesh": "Meshes/Strip.mesh" } ],
              "children": [ { "name": "Static", "components": [ { "class": "MeshFilter", "sharedMesh": "Meshes/Strip.mesh" }, { "class": "MeshRenderer" } ] } ] }
            """);
        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "Prefabs/Skin.prefab", typeof(Prefab));
        h.WaitForCompletion();
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        GameObject skin = Instantiator.Instantiate((Prefab)h.Result!, null);
        Mesh mesh = skin.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!;
        // The renderer and the child's filter name the same address and must get the same mesh
        // object, not two copies.
        Assert.Same(mesh, skin.transform.Find("Static")!.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal((6, 2), (mesh.vertexCount, mesh.blendShapeCount));

        // The instance still exists here, so the template alone has to be what keeps the mesh
        // loaded.
        h.Release();
        AssertThat("the mesh is unloaded with the template that held it", !EngineObject.Alive(mesh));
    }

    /// <summary>
    /// Each row holds a label, the edit and a piece of the expected message. The wrong first byte
    /// and the later version are not resealed and yet expect their own message, so the reader has
    /// to check both before the checksum. The count case sets the third byte of the little-endian
    /// vertex count at offset 8, turning 8 into 8323080. The last case drops the old checksum, adds
    /// three stray bytes and leaves four zeros for Reseal to fill.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "cut to its header", b => b[..20], "too short" },
        { "cut inside the data", b => b[..(b.Length / 2)], "checksum" },
        { "one bit flipped", b => { b[b.Length / 3] ^= 0x10; return b; }, "checksum" },
        { "another kind of file", b => { b[0] = (byte)'P'; return b; }, "not a mesh file" },
        { "a later version", b => { b[4] = 9; return b; }, "version 9" },
        { "unknown parts", b => { b[7] |= 0x80; return Reseal(b); }, "unknown parts" },
        { "a count past the end", b => { b[10] = 0x7F; return Reseal(b); }, "more than the file holds" },
        { "a corner outside the vertices", b => { BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(IndexOffset(b)), 60000); return Reseal(b); }, "names vertex 60000" },
        { "a position that is not a number", b => { BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(PositionOffset(b)), float.NaN); return Reseal(b); }, "not a finite number" },
        { "bytes after the end", b => Reseal(b.Take(b.Length - 4).Concat(new byte[] { 1, 2, 3, 0, 0, 0, 0 }).ToArray()), "bytes follow" },
    };

    /// <summary>
    /// The name's 16-bit length sits at offset 20 and its bytes follow; for "Strip" the positions
    /// start at 20 + 2 + 5 = 27.
    /// </summary>
    private static int PositionOffset(byte[] b) => 20 + 2 + BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(20));

    /// <summary>
    /// Skips the vertex data: 12 bytes of position, 12 of normal, 8 of uv and 4 of colour for each
    /// vertex. With 8 vertices that is 27 + 288 = 315. It holds only for a mesh that has these four
    /// parts.
    /// </summary>
    private static int IndexOffset(byte[] b)
    {
        int n = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(8));
        return PositionOffset(b) + n * (12 + 12 + 8 + 4);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_its_name_and_the_fault(string damage, Func<byte[], byte[]> spoil, string expected)
    {
        // The strip is written anew for each case, so the edit may change the array in place.
        byte[] bytes = spoil(MeshFile.Write(SkinnedStrip(3)));
        var e = Assert.Throws<InvalidDataException>(() => MeshFile.Read(bytes, "Appearence/X/Broken.mesh"));
        Assert.StartsWith("Appearence/X/Broken.mesh: ", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{damage}: {e.Message}");
    }

    [Fact]
    public void Random_damage_never_gets_past_the_reader_as_anything_but_a_named_refusal()
    {
        byte[] good = MeshFile.Write(SkinnedStrip(3));
        // The fixed seed makes a failure repeatable.
        var random = new Random(1234);
        for (int k = 0; k < 200; k++)
        {
            byte[] bad = (byte[])good.Clone();
            int at = random.Next(bad.Length);
            bad[at] ^= (byte)(1 << random.Next(8));
            // Even rounds keep the old checksum; odd ones get a matching one, so the flipped bit
            // reaches the later checks.
            byte[] copy = k % 2 == 0 ? bad : Reseal(bad);
            try
            {
                // Success is allowed: a resealed flip in a colour still leaves a valid mesh. An
                // exception other than InvalidDataException leaves the loop and fails the test.
                MeshFile.Read(copy, "m.mesh");
            }
            catch (InvalidDataException e)
            {
                Assert.StartsWith("m.mesh: ", e.Message);
            }
        }
    }

    [Fact]
    public void A_damaged_mesh_fails_its_load_with_the_address_and_the_game_goes_on()
    {
        // Thirty bytes end inside the positions. The fault must show on the handle as a failed
        // status, not as an exception out of the wait, and two more frames must still run.
        _files.Write("Meshes/Bad.mesh", MeshFile.Write(SkinnedStrip(2))[..30]);
        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "Meshes/Bad.mesh", typeof(Mesh));
        h.WaitForCompletion();
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains("Meshes/Bad.mesh", h.Error);
        Host.RunFrames(2);
    }
}
