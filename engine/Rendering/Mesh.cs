namespace Engine;

/// <summary>Triangle geometry: vertices, triangle indices and optional normals, colours and texture coordinates.</summary>
public sealed partial class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Version++; }
    }

    /// <summary>Three indices per triangle, into <see cref="vertices"/>.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException("triangles come in threes", nameof(value));
            foreach (int i in value)
            {
                if (i < 0 || i >= _vertices.Length) throw new ArgumentOutOfRangeException(nameof(value), $"index {i} is outside the {_vertices.Length} vertices");
            }
            _triangles = value;
            Version++;
        }
    }

    public Vector3[]? normals { get; set; }
    public Vector2[]? uv { get; set; }
    public Color32[]? colors32 { get; set; }

    public int vertexCount => _vertices.Length;

    /// <summary>Bumped on every change, so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The axis-aligned box around the vertices.</summary>
    public (Vector3 Min, Vector3 Max) bounds
    {
        get
        {
            if (_vertices.Length == 0) return (Vector3.zero, Vector3.zero);
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (Vector3 v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normals = n;
        Version++;
    }
}
