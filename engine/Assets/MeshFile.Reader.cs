/*
 * Reads the binary mesh format in two steps: Parse checks the bytes and fills plain arrays, and
 * ToMesh builds the engine's mesh from them. Parse first verifies the length, magic, version and
 * checksum, then walks the file once with a Cursor that only moves forward, so the order of its
 * reads is the file's layout. Sizes are checked against the bytes left before arrays are
 * allocated, and indices, bones and weights are checked as they are read. Each violation throws an
 * InvalidDataException, so a Parsed that is returned has passed all of these checks.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

public static partial class MeshFile
{
    /// <summary>Reads a ".mesh" file into a new mesh.</summary>
    /// <param name="bytes">The whole file.</param>
    /// <param name="file">The file's name or address, for messages.</param>
    /// <exception cref="InvalidDataException">The file is cut short, damaged, of another version or inconsistent; the message begins with <paramref name="file"/>.</exception>
    public static Mesh Read(ReadOnlySpan<byte> bytes, string file) => Parse(bytes, file).ToMesh();

    /// <summary>A mesh file read into plain arrays (any thread); <see cref="ToMesh"/> makes the mesh on the main thread.</summary>
    internal sealed class Parsed
    {
        public required string Name;
        /// <summary>
        /// Its length is the vertex count, which the other per-vertex arrays share; those are null
        /// when the header does not announce them.
        /// </summary>
        public required Vector3[] Positions;
        public Vector3[]? Normals;
        public Vector2[]? Uv;
        public Color32[]? Colors;
        /// <summary>
        /// Three to a triangle, each checked to be below the vertex count.
        /// </summary>
        public required int[] Indices;
        public BoneWeight[]? Weights;
        public required Matrix4x4[] Bindposes;
        /// <summary>
        /// One flat list for all shapes: the frames of a shape stand together, with rising weights,
        /// and repeat its name.
        /// </summary>
        public readonly List<(string Name, float Weight, Vector3[] Deltas, Vector3[]? Normals, Vector3[]? Tangents)> ShapeFrames = new();

        public Mesh ToMesh()
        {
            var mesh = new Mesh(Name)
            {
                vertices = Positions,
                normals = Normals,
                uv = Uv,
                colors32 = Colors,
                triangles = Indices,
                boneWeights = Weights,
                bindposes = Bindposes,
            };
            // Frames go in as the file orders them, so each shape's weights reach the mesh in
            // rising order.
            foreach ((string name, float weight, Vector3[] deltas, Vector3[]? dn, Vector3[]? dt) in ShapeFrames) mesh.AddBlendShapeFrame(name, weight, deltas, dn, dt);
            return mesh;
        }
    }

    /// <summary>Reads a ".mesh" file into plain arrays, checking it as <see cref="Read"/> does; safe on any thread.</summary>
    internal static Parsed Parse(ReadOnlySpan<byte> bytes, string file)
    {
        // The 2 is the length field of the mesh's name, which follows the header, and the 4 is the
        // closing checksum. This also makes the fixed slices below valid.
        if (bytes.Length < HeaderBytes + 2 + 4) throw Bad(file, $"{bytes.Length} bytes is too short for a mesh file");
        if (!bytes[..4].SequenceEqual(Magic)) throw Bad(file, "not a mesh file (it does not start with \"TMSH\")");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        // Tested before the checksum, so a file of another version is reported as that and not as
        // damaged.
        if (version != Version) throw Bad(file, $"mesh file version {version}; this engine reads version {Version} (rebuild the content)");
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        if (Checksum(bytes[..^4]) != stored) throw Bad(file, "the checksum does not match: the file is damaged or cut short");

        // The checksum is cut off the cursor's view, so Remaining reaches 0 exactly where the last
        // blend shape ends.
        var r = new Cursor(bytes[..^4], file);
        // Steps over the magic (4 bytes) and the version (2), both checked above.
        r.Skip(6);
        var parts = (Parts)r.U16();
        // An unknown bit could announce data that nothing below reads, which would put every later
        // read out of step.
        if ((parts & ~(Parts.Normals | Parts.Uvs | Parts.Colors | Parts.BoneWeights | Parts.WideIndices)) != 0)
        {
            throw Bad(file, $"unknown parts 0x{(ushort)parts:X4} in the header");
        }
        // A position takes 12 bytes, so with 1200 bytes left a header may promise at most 100
        // vertices. This bounds n before anything is allocated from it.
        int n = r.Count(r.U32(), 12, "vertices");
        int indexCount = r.Count(r.U32(), (parts & Parts.WideIndices) != 0 ? 4 : 2, "indices");
        if (indexCount % 3 != 0) throw Bad(file, $"{indexCount} indices do not make whole triangles");
        int bindCount = r.U16();
        int shapeCount = r.U16();
        string meshName = r.Name("the mesh's name");

        Vector3[] positions = r.Vectors(n, "positions");
        Vector3[]? normals = (parts & Parts.Normals) != 0 ? r.Vectors(n, "normals") : null;
        Vector2[]? uv = null;
        if ((parts & Parts.Uvs) != 0)
        {
            // The product is taken as a long so that it cannot overflow, and is checked before the
            // array is made.
            r.Need((long)n * 8, "texture coordinates");
            uv = new Vector2[n];
            for (int i = 0; i < n; i++) uv[i] = new Vector2(r.Float("a texture coordinate"), r.Float("a texture coordinate"));
        }
        Color32[]? colors = null;
        if ((parts & Parts.Colors) != 0)
        {
            r.Need((long)n * 4, "colours");
            colors = new Color32[n];
            for (int i = 0; i < n; i++) colors[i] = new Color32(r.U8(), r.U8(), r.U8(), r.U8());
        }
        var indices = new int[indexCount];
        for (int i = 0; i < indexCount; i++)
        {
            // A wide index above int.MaxValue is held at that value. A plain cast would turn
            // 0xFFFFFFFF into -1, which would pass the test below; int.MaxValue is never below n
            // and is refused.
            int v = (parts & Parts.WideIndices) != 0 ? (int)Math.Min(r.U32(), int.MaxValue) : r.U16();
            if (v >= n) throw Bad(file, $"triangle corner {i} names vertex {v}, but there are {n} vertices");
            indices[i] = v;
        }
        // The weights precede the bind poses in the file, so bones are checked against the
        // header's count, not the array.
        BoneWeight[]? weights = (parts & Parts.BoneWeights) != 0 ? ReadWeights(ref r, n, bindCount, file) : null;
        // Sixteen floats of four bytes each, stored row by row.
        r.Need((long)bindCount * 64, "bind poses");
        var bindposes = new Matrix4x4[bindCount];
        for (int b = 0; b < bindCount; b++)
        {
            var m = new Matrix4x4();
            for (int row = 0; row < 4; row++) for (int col = 0; col < 4; col++) m[row, col] = r.Float("a bind pose");
            bindposes[b] = m;
        }

        var mesh = new Parsed
        {
            Name = meshName,
            Positions = positions,
            Normals = normals,
            Uv = uv,
            Colors = colors,
            Indices = indices,
            Weights = weights,
            Bindposes = bindposes,
        };
        // Shared by all the ReadShape calls so that a repeated name is caught. Names that differ
        // only in case count as different.
        var shapeNames = new HashSet<string>(StringComparer.Ordinal);
        for (int s = 0; s < shapeCount; s++) ReadShape(ref r, mesh, shapeNames, n, file);
        if (r.Remaining != 0) throw Bad(file, $"{r.Remaining} bytes follow the last blend shape");
        return mesh;
    }

    /// <summary>
    /// Each vertex holds four 16-bit bone numbers, then four floats. The cursor is passed by ref
    /// because a copy would advance alone and leave Parse reading from the old place.
    /// </summary>
    private static BoneWeight[] ReadWeights(ref Cursor r, int n, int bindCount, string file)
    {
        r.Need((long)n * BoneWeightBytes, "bone weights");
        var weights = new BoneWeight[n];
        // Allocated once outside the loop, since stack memory is freed only when the method
        // returns and would otherwise grow with each vertex.
        Span<int> bones = stackalloc int[4];
        Span<float> ws = stackalloc float[4];
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < 4; k++) bones[k] = r.U16();
            for (int k = 0; k < 4; k++) ws[k] = r.Float("a bone weight");
            for (int k = 0; k < 4; k++)
            {
                if (ws[k] < 0f) throw Bad(file, $"vertex {i} has the negative bone weight {ws[k]}");
                // The bone of a zero weight is not checked, so unused slots may hold any number.
                // With no bind poses, only vertices whose weights are all zero pass.
                if (ws[k] > 0f && bones[k] >= bindCount) throw Bad(file, $"vertex {i} is moved by bone {bones[k]}, but there are {bindCount} bind poses");
            }
            weights[i] = new BoneWeight
            {
                boneIndex0 = bones[0], boneIndex1 = bones[1], boneIndex2 = bones[2], boneIndex3 = bones[3],
                weight0 = ws[0], weight1 = ws[1], weight2 = ws[2], weight3 = ws[3],
            };
        }
        return weights;
    }

    /// <summary>
    /// Reads one shape and appends its frames to the mesh. Every frame stores a delta for each of
    /// the n vertices, including those that do not move.
    /// </summary>
    private static void ReadShape(ref Cursor r, Parsed mesh, HashSet<string> names, int n, string file)
    {
        string name = r.Name("a blend shape's name");
        // Only shapes need a name; the mesh's own may be empty.
        if (name.Length == 0) throw Bad(file, "a blend shape has no name");
        if (!names.Add(name)) throw Bad(file, $"two blend shapes are named '{name}'");
        int frames = r.U16();
        if (frames == 0) throw Bad(file, $"blend shape '{name}' has no frames");
        float last = 0f;
        for (int f = 0; f < frames; f++)
        {
            float weight = r.Float($"the weight of a frame of '{name}'");
            // As last starts at 0, the first weight must be above 0. Weights 50, 100 pass; 50, 50
            // fails at frame 1.
            if (!(weight > last) || weight > 100f) throw Bad(file, $"blend shape '{name}': frame {f} has the weight {weight}; weights rise from above 0 to at most 100");
            last = weight;
            var frameParts = (FrameParts)r.U8();
            if ((frameParts & ~(FrameParts.Normals | FrameParts.Tangents)) != 0) throw Bad(file, $"blend shape '{name}': unknown frame parts 0x{(byte)frameParts:X2}");
            Vector3[] deltas = r.Vectors(n, $"the deltas of '{name}'");
            Vector3[]? dn = (frameParts & FrameParts.Normals) != 0 ? r.Vectors(n, $"the normal deltas of '{name}'") : null;
            Vector3[]? dt = (frameParts & FrameParts.Tangents) != 0 ? r.Vectors(n, $"the tangent deltas of '{name}'") : null;
            mesh.ShapeFrames.Add((name, weight, deltas, dn, dt));
        }
    }

    private static InvalidDataException Bad(string file, string message) => new($"{file}: {message}");

    /// <summary>Reads forward through the file, refusing to run past its end or to accept numbers that are not finite.</summary>
    private ref struct Cursor
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private readonly string _file;
        /// <summary>
        /// Stays between 0 and the length of the bytes, because it moves only after Need has
        /// passed. It is also the offset in the file, as the view starts at the file's first byte.
        /// </summary>
        private int _at;

        public Cursor(ReadOnlySpan<byte> bytes, string file)
        {
            _bytes = bytes;
            _file = file;
            _at = 0;
        }

        public readonly int Remaining => _bytes.Length - _at;

        public void Skip(int count)
        {
            Need(count, "the header");
            _at += count;
        }

        /// <summary>Fails unless <paramref name="count"/> more bytes are there; checked before any large allocation.</summary>
        public readonly void Need(long count, string what)
        {
            // Takes a long so that callers can pass a product of count and size that would
            // overflow an int.
            if (count > Remaining) throw Bad(_file, $"the file ends inside {what}");
        }

        /// <summary>A count read from the header, refused when even its smallest contents could not fit in the file.</summary>
        public readonly int Count(uint value, int bytesEach, string what)
        {
            if ((long)value * bytesEach > Remaining) throw Bad(_file, $"the header promises {value} {what}, more than the file holds");
            // The cast cannot overflow: the value has just been shown to be no larger than
            // Remaining, which is an int.
            return (int)value;
        }

        public byte U8()
        {
            Need(1, "a value");
            return _bytes[_at++];
        }

        public ushort U16()
        {
            Need(2, "a value");
            ushort v = BinaryPrimitives.ReadUInt16LittleEndian(_bytes[_at..]);
            _at += 2;
            return v;
        }

        public uint U32()
        {
            Need(4, "a value");
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(_bytes[_at..]);
            _at += 4;
            return v;
        }

        public float Float(string what)
        {
            Need(4, what);
            float v = BinaryPrimitives.ReadSingleLittleEndian(_bytes[_at..]);
            // Checked before the position moves, so the message names the byte where the number
            // starts.
            if (!float.IsFinite(v)) throw Bad(_file, $"{what} at byte {_at} is not a finite number");
            _at += 4;
            return v;
        }

        public Vector3[] Vectors(int count, string what)
        {
            // One check for the whole block comes before the allocation; the check inside Float
            // then cannot fail for want of bytes.
            Need((long)count * 12, what);
            var v = new Vector3[count];
            for (int i = 0; i < count; i++) v[i] = new Vector3(Float(what), Float(what), Float(what));
            return v;
        }

        public string Name(string what)
        {
            // The length counts bytes, not characters: "é" in its one-character form counts as 2.
            // Being 16-bit, it allows at most 65535.
            int length = U16();
            Need(length, what);
            string s;
            try
            {
                // The strict decoder throws on malformed bytes, where the default one would
                // quietly put replacement characters in the name.
                s = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(_bytes.Slice(_at, length));
            }
            catch (DecoderFallbackException)
            {
                throw Bad(_file, $"{what} is not UTF-8 text");
            }
            _at += length;
            return s;
        }
    }
}
