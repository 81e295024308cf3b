namespace Engine;

/// <summary>
/// Mesh assets (".mesh"): the compact binary form the content build writes for generated meshes, with everything a
/// skinned mesh needs. All numbers are little-endian:
/// <code>
/// "TMSH"                 4 bytes
/// version                u16 (1)
/// flags                  u16: 1 normals, 2 texture coordinates, 4 vertex colours, 8 bone weights, 16 32-bit indices
/// vertex count           u32
/// index count            u32 (three per triangle, one triangle list)
/// bind pose count        u16
/// blend shape count      u16
/// name                   u16 byte count, then UTF-8
/// positions              vertex count × 3 f32
/// normals                vertex count × 3 f32           (flag 1)
/// texture coordinates    vertex count × 2 f32           (flag 2)
/// colours                vertex count × 4 u8, r g b a   (flag 4)
/// indices                index count × u16, or u32 with flag 16
/// bone weights           vertex count × (4 u16 bone indices, 4 f32 weights)   (flag 8)
/// bind poses             bind pose count × 16 f32, row by row
/// blend shapes           each: name (u16 byte count, UTF-8), frame count u16, then per frame: weight f32,
///                        frame flags u8 (1 normal deltas, 2 tangent deltas), vertex count × 3 f32 position deltas,
///                        then the normal and tangent deltas the flags name
/// checksum               u32: CRC-32 of every byte before it
/// </code>
/// A file that is cut short, damaged (its checksum no longer matches), of another version or inconsistent (an index
/// outside the vertices, a bone outside the bind poses, a number that is not finite) is refused with an error that
/// names the file.
/// </summary>
public static partial class MeshFile
{
    /// <summary>The file extension of mesh assets.</summary>
    public const string Extension = ".mesh";

    /// <summary>The version this engine writes and reads.</summary>
    public const ushort Version = 1;

    private static ReadOnlySpan<byte> Magic => "TMSH"u8;

    [Flags]
    private enum Parts : ushort
    {
        None = 0,
        Normals = 1,
        Uvs = 2,
        Colors = 4,
        BoneWeights = 8,
        WideIndices = 16,
    }

    [Flags]
    private enum FrameParts : byte
    {
        None = 0,
        Normals = 1,
        Tangents = 2,
    }

    private const int HeaderBytes = 4 + 2 + 2 + 4 + 4 + 2 + 2;
    private const int BoneWeightBytes = 4 * 2 + 4 * 4;

    /// <summary>The catalogue's importer: the file's mesh, named after the file when it carries no name.</summary>
    internal static object? Import(ImportContext ctx)
    {
        Mesh mesh = (ctx.Prepared as Parsed ?? Parse(ctx.Bytes, ctx.Address)).ToMesh();
        if (mesh.name.Length == 0) mesh.name = ctx.Name;
        return mesh;
    }

    /// <summary>The import worker's part: the file checked and read into arrays.</summary>
    internal static object? Prepare(PrepareContext ctx) => Parse(ctx.Bytes, ctx.Address);

    /// <summary>The CRC-32 (the zip and PNG checksum) of the bytes.</summary>
    internal static uint Checksum(ReadOnlySpan<byte> bytes) => Crc32.Of(bytes);
}
