namespace Engine;

/// <summary>
/// A built primitive as plain arrays, with the settings it was built from: made on any thread (see
/// <see cref="MeshBuilder.Prebuild"/>), written into a mesh on the main thread.
/// </summary>
public sealed class PrimitiveGeometry
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uv;
    private readonly Color32[]? _colors;
    private readonly int[] _triangles;

    internal PrimitiveGeometry(in PrimitiveSettings settings, Vector3[] positions, Vector3[] normals, Vector2[] uv, Color32[]? colors, int[] triangles)
    {
        Settings = settings;
        _positions = positions;
        _normals = normals;
        _uv = uv;
        _colors = colors;
        _triangles = triangles;
    }

    /// <summary>What was built.</summary>
    public PrimitiveSettings Settings { get; }

    public int VertexCount => _positions.Length;

    internal Vector3[] Positions => _positions;
    internal Vector3[] Normals => _normals;
    internal Vector2[] Uv => _uv;
    internal Color32[]? Colors => _colors;
    internal int[] Triangles => _triangles;

    /// <summary>Writes the geometry into the mesh; with <paramref name="copy"/> the mesh gets arrays of its own, so this one can serve again.</summary>
    public void ApplyTo(Mesh mesh, bool copy = false)
    {
        mesh.Clear();
        mesh.vertices = copy ? (Vector3[])_positions.Clone() : _positions;
        mesh.normals = copy ? (Vector3[])_normals.Clone() : _normals;
        mesh.uv = copy ? (Vector2[])_uv.Clone() : _uv;
        mesh.colors32 = _colors is null ? null : copy ? (Color32[])_colors.Clone() : _colors;
        mesh.triangles = copy ? (int[])_triangles.Clone() : _triangles;
        mesh.name = Settings.Shape.ToString();
    }
}
