/*
 * Serialises a mesh into the bytes of a ".mesh" file, entirely in memory. Write reads the mesh's
 * arrays, checks their lengths against the vertex count, then emits header, geometry, skinning
 * data and blend shapes through one BinaryWriter that the helpers share. The layout stores no
 * section offsets, so write order, counts and flags must agree for a reader to find anything. A
 * value that does not fit throws ArgumentException midway, and the caller then gets no bytes at
 * all. The checksum comes last, once everything before it is in the stream.
 */
using System.Text;

namespace Engine;

public static partial class MeshFile
{
    /// <summary>The mesh as a ".mesh" file: geometry, skinning data and blend shapes (see <see cref="MeshFile"/>).</summary>
    /// <exception cref="ArgumentException">The mesh cannot be written: its parts disagree on the vertex count, or it has more bind poses or blend shapes than the format holds.</exception>
    public static byte[] Write(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int n = mesh.vertexCount;
        Vector3[]? normals = mesh.normals;
        Vector2[]? uv = mesh.uv;
        Color32[]? colors = mesh.colors32;
        BoneWeight[]? weights = mesh.boneWeights;
        Matrix4x4[] bindposes = mesh.bindposes;
        List<BlendShape> shapes = mesh.BlendShapes;
        // A null array passes these checks and is simply left out, with its flag clear; an empty
        // one on a mesh with vertices throws.
        CheckLength(normals?.Length, n, "normals");
        CheckLength(uv?.Length, n, "texture coordinates");
        CheckLength(colors?.Length, n, "colours");
        CheckLength(weights?.Length, n, "bone weights");
        if (bindposes.Length > ushort.MaxValue) throw new ArgumentException($"mesh '{mesh.name}' has {bindposes.Length} bind poses; a mesh file holds at most {ushort.MaxValue}", nameof(mesh));
        if (shapes.Count > ushort.MaxValue) throw new ArgumentException($"mesh '{mesh.name}' has too many blend shapes", nameof(mesh));

        // Indices start at zero, so 65,536 vertices still fit 16 bits (highest index 65,535);
        // 65,537 need 32.
        bool wide = n > ushort.MaxValue + 1;
        Parts parts = (normals is null ? 0 : Parts.Normals) | (uv is null ? 0 : Parts.Uvs) | (colors is null ? 0 : Parts.Colors)
            | (weights is null ? 0 : Parts.BoneWeights) | (wide ? Parts.WideIndices : 0);
        int[] indices = mesh.triangles;

        using var stream = new MemoryStream();
        // Disposing the writer flushes it before the checksum is computed, and leaveOpen keeps the
        // stream usable for that step.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write((ushort)parts);
            w.Write((uint)n);
            w.Write((uint)indices.Length);
            w.Write((ushort)bindposes.Length);
            w.Write((ushort)shapes.Count);
            WriteName(w, mesh.name);
            foreach (Vector3 v in mesh.vertices) WriteVector(w, v);
            if (normals is not null) foreach (Vector3 v in normals) WriteVector(w, v);
            if (uv is not null)
            {
                foreach (Vector2 t in uv)
                {
                    w.Write(t.x);
                    w.Write(t.y);
                }
            }
            if (colors is not null)
            {
                foreach (Color32 c in colors)
                {
                    w.Write(c.r);
                    w.Write(c.g);
                    w.Write(c.b);
                    w.Write(c.a);
                }
            }
            foreach (int i in indices)
            {
                if (wide) w.Write((uint)i);
                else w.Write((ushort)i);
            }
            if (weights is not null) foreach (BoneWeight b in weights) WriteWeight(w, b, mesh.name);
            foreach (Matrix4x4 m in bindposes)
            {
                for (int r = 0; r < 4; r++) for (int c = 0; c < 4; c++) w.Write(m[r, c]);
            }
            foreach (BlendShape s in shapes) WriteShape(w, s, n, mesh.name);
        }
        AppendChecksum(stream);
        return stream.ToArray();
    }

    private static void AppendChecksum(MemoryStream s)
    {
        // GetBuffer exposes the whole backing array, spare capacity included, so the span is cut
        // to the written length. The sum is taken before the tail is appended and so does not
        // cover itself.
        uint crc = Checksum(s.GetBuffer().AsSpan(0, (int)s.Length));
        Span<byte> tail = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(tail, crc);
        s.Write(tail);
    }

    private static void CheckLength(int? length, int vertices, string what)
    {
        if (length is int l && l != vertices) throw new ArgumentException($"a mesh file needs one entry of {what} per vertex: {vertices}, not {l}");
    }

    private static void WriteName(BinaryWriter w, string name)
    {
        // The limit and the stored count are in UTF-8 bytes, not characters: "é" counts as 2.
        byte[] bytes = Encoding.UTF8.GetBytes(name);
        // Slicing 40 characters cannot overrun here: a UTF-16 unit takes at most 3 bytes, so such
        // a name has at least 21,846 of them.
        if (bytes.Length > ushort.MaxValue) throw new ArgumentException($"the name '{name[..40]}…' is too long for a mesh file");
        w.Write((ushort)bytes.Length);
        // Writes the raw bytes; BinaryWriter's string overload would add a length prefix of its
        // own.
        w.Write(bytes);
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.x);
        w.Write(v.y);
        w.Write(v.z);
    }

    private static void WriteWeight(BinaryWriter w, BoneWeight b, string mesh)
    {
        // All four slots are written, even those with zero weight, keeping each vertex at a fixed
        // 24 bytes: 4 × 2 for indices, 4 × 4 for weights.
        foreach (int bone in new[] { b.boneIndex0, b.boneIndex1, b.boneIndex2, b.boneIndex3 })
        {
            if (bone < 0 || bone > ushort.MaxValue) throw new ArgumentException($"mesh '{mesh}': bone index {bone} does not fit a mesh file");
            w.Write((ushort)bone);
        }
        w.Write(b.weight0);
        w.Write(b.weight1);
        w.Write(b.weight2);
        w.Write(b.weight3);
    }

    private static void WriteShape(BinaryWriter w, BlendShape s, int vertices, string mesh)
    {
        WriteName(w, s.Name);
        if (s.Frames.Count > ushort.MaxValue) throw new ArgumentException($"mesh '{mesh}': blend shape '{s.Name}' has too many frames");
        w.Write((ushort)s.Frames.Count);
        foreach (BlendShapeFrame f in s.Frames)
        {
            if (f.DeltaVertices.Length != vertices) throw new ArgumentException($"mesh '{mesh}': blend shape '{s.Name}' was made for another vertex count");
            // Position deltas are mandatory, but normal or tangent deltas that are null or of
            // another length are dropped without an error, and the frame's flag byte records which
            // ones follow (3 for both).
            bool normals = f.DeltaNormals is { } dn && dn.Length == vertices;
            bool tangents = f.DeltaTangents is { } dt && dt.Length == vertices;
            w.Write(f.Weight);
            w.Write((byte)((normals ? FrameParts.Normals : 0) | (tangents ? FrameParts.Tangents : 0)));
            foreach (Vector3 v in f.DeltaVertices) WriteVector(w, v);
            if (normals) foreach (Vector3 v in f.DeltaNormals!) WriteVector(w, v);
            if (tangents) foreach (Vector3 v in f.DeltaTangents!) WriteVector(w, v);
        }
    }
}
