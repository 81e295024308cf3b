namespace Engine;

/// <summary>
/// Triangle geometry: vertices, triangle indices and optional normals, colours and texture coordinates. Front faces
/// wind clockwise seen from the front, so Cross(b - a, c - a) of a triangle a, b, c points out of the surface.
/// </summary>
public sealed partial class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Vector3[]? _normals;
    private Vector2[]? _uv;
    private Color32[]? _colors;
    private int _boundsVersion = -1;
    private Vector3 _boundsMin, _boundsMax;

    /// <summary>An empty mesh.</summary>
    public Mesh() { }

    /// <summary>An empty mesh with a name.</summary>
    public Mesh(string name) { this.name = name; }

    /// <summary>The vertex positions in object space.</summary>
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
            for (int k = 0; k < value.Length; k++)
            {
                int i = value[k];
                if (i < 0 || i >= _vertices.Length) throw new ArgumentOutOfRangeException(nameof(value), $"index {i} is outside the {_vertices.Length} vertices");
            }
            _triangles = value;
            Version++;
        }
    }

    /// <summary>One unit normal per vertex, or null (the renderer then lights the mesh as facing up).</summary>
    public Vector3[]? normals
    {
        get => _normals;
        set { _normals = value; Version++; }
    }

    /// <summary>One texture coordinate per vertex, or null.</summary>
    public Vector2[]? uv
    {
        get => _uv;
        set { _uv = value; Version++; }
    }

    /// <summary>One colour per vertex, multiplied with the material's colour; null draws white.</summary>
    public Color32[]? colors32
    {
        get => _colors;
        set { _colors = value; Version++; }
    }

    /// <summary>The number of vertices.</summary>
    public int vertexCount => _vertices.Length;

    /// <summary>
    /// Faces lit flat: each triangle is one flat face of one colour, which its first corner carries (with the face's
    /// normal); the other corners only give positions, so faces that meet share vertices. A renderer takes each
    /// face's normal from its corners' positions and its colour from the first corner.
    /// </summary>
    public bool flatShaded
    {
        get => _flatShaded;
        set { _flatShaded = value; Version++; }
    }

    private bool _flatShaded;

    /// <summary>Bumped on every change, so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Empties the mesh: no vertices, triangles, normals, texture coordinates or colours.</summary>
    public void Clear()
    {
        _triangles = Array.Empty<int>();
        _vertices = Array.Empty<Vector3>();
        _normals = null;
        _uv = null;
        _colors = null;
        _flatShaded = false;
        Version++;
    }

    /// <summary>The axis-aligned box around the vertices, kept until the mesh changes.</summary>
    public (Vector3 Min, Vector3 Max) bounds
    {
        get
        {
            if (_boundsVersion != Version)
            {
                _boundsVersion = Version;
                if (_vertices.Length == 0)
                {
                    _boundsMin = _boundsMax = Vector3.zero;
                }
                else
                {
                    Vector3 min = _vertices[0], max = _vertices[0];
                    for (int i = 1; i < _vertices.Length; i++)
                    {
                        min = Vector3.Min(min, _vertices[i]);
                        max = Vector3.Max(max, _vertices[i]);
                    }
                    _boundsMin = min;
                    _boundsMax = max;
                }
            }
            return (_boundsMin, _boundsMax);
        }
    }

    /// <summary>The centre of <see cref="bounds"/>.</summary>
    public Vector3 boundsCenter
    {
        get
        {
            (Vector3 min, Vector3 max) = bounds;
            return (min + max) * 0.5f;
        }
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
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
    }
}
