namespace Engine;

/// <summary>
/// The builder a graphic fills with its mesh when it is dirty: vertices and triangles. Mesh modifiers on the same
/// object then read and rewrite the vertices, per vertex or as a triangle stream (three vertices per triangle).
/// </summary>
/// <remarks>One builder is reused for every rebuild; never keep a reference to it past the call that handed it over.</remarks>
public sealed class VertexHelper : IDisposable
{
    private UIVertex[] _verts = new UIVertex[64];
    private int[] _indices = new int[96];
    private int _vertCount;
    private int _indexCount;

    /// <summary>The number of vertices added so far.</summary>
    public int currentVertCount => _vertCount;

    /// <summary>The number of triangle indices added so far (three per triangle).</summary>
    public int currentIndexCount => _indexCount;

    internal ReadOnlySpan<UIVertex> Vertices => _verts.AsSpan(0, _vertCount);
    internal ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>Removes every vertex and triangle, keeping the storage.</summary>
    public void Clear()
    {
        _vertCount = 0;
        _indexCount = 0;
    }

    /// <summary>Adds a vertex; triangles refer to it by its index.</summary>
    public void AddVert(UIVertex v)
    {
        if (_vertCount == _verts.Length) Array.Resize(ref _verts, _verts.Length * 2);
        _verts[_vertCount++] = v;
    }

    /// <summary>Adds a vertex facing the viewer.</summary>
    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        UIVertex v = UIVertex.simpleVert;
        v.position = position;
        v.color = color;
        v.uv0 = uv0;
        AddVert(v);
    }

    /// <summary>Adds a vertex with a second texture coordinate, a normal and a tangent.</summary>
    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent)
    {
        AddVert(new UIVertex { position = position, color = color, uv0 = uv0, uv1 = uv1, normal = normal, tangent = tangent });
    }

    /// <summary>Adds a triangle of three vertices already added, by their indices.</summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        if (_indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[_indexCount++] = idx0;
        _indices[_indexCount++] = idx1;
        _indices[_indexCount++] = idx2;
    }

    /// <summary>Adds four vertices as a quad: triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        if (verts is null || verts.Length < 4) throw new ArgumentException("a quad needs four vertices", nameof(verts));
        int start = _vertCount;
        for (int i = 0; i < 4; i++) AddVert(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices and triangles whose indices count from the first of the added vertices.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        int start = _vertCount;
        for (int i = 0; i < verts.Count; i++) AddVert(verts[i]);
        for (int i = 0; i + 2 < indices.Count; i += 3) AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
    }

    /// <summary>Adds a triangle list: every three vertices make one triangle. A trailing incomplete triangle is dropped.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        if (verts is null) return;
        int whole = verts.Count - verts.Count % 3;
        for (int i = 0; i < whole; i += 3)
        {
            int start = _vertCount;
            AddVert(verts[i]);
            AddVert(verts[i + 1]);
            AddVert(verts[i + 2]);
            AddTriangle(start, start + 1, start + 2);
        }
    }

    /// <summary>Writes the mesh as a triangle list (three vertices per triangle, so six per quad) into <paramref name="stream"/>, which is cleared first.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < _indexCount) stream.Capacity = _indexCount;
        for (int i = 0; i < _indexCount; i++) stream.Add(_verts[_indices[i]]);
    }

    /// <summary>Reads vertex <paramref name="i"/>.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        if ((uint)i >= (uint)_vertCount) throw new ArgumentOutOfRangeException(nameof(i), $"vertex {i} of {_vertCount}");
        vertex = _verts[i];
    }

    /// <summary>Replaces vertex <paramref name="i"/>.</summary>
    public void SetUIVertex(UIVertex vertex, int i)
    {
        if ((uint)i >= (uint)_vertCount) throw new ArgumentOutOfRangeException(nameof(i), $"vertex {i} of {_vertCount}");
        _verts[i] = vertex;
    }

    /// <summary>Nothing to release: the storage is reused.</summary>
    public void Dispose() { }
}
