namespace Engine;

/// <summary>
/// Gathers flat faces of one colour each into a <see cref="Mesh.flatShaded"/> mesh: corners at one position share a
/// vertex, and each face's first corner is a vertex that carries the face's colour and normal. A vertex carries one
/// face; a face whose corners all carry other faces of other colours gets a vertex of its own. A closed flat-faced
/// shape so needs about one vertex a face instead of three.
/// </summary>
/// <remarks>Runs at scene load; allocates.</remarks>
public sealed class FlatFaces
{
    /// <summary>How close a corner's normal must be to its face's for the face to count as flat (cosine).</summary>
    public const float FlatCosine = 0.999f;

    private readonly List<Vector3> _positions;
    private readonly List<Vector3> _normals;
    private readonly List<Color32> _colours;
    private readonly List<bool> _carries;
    private readonly List<int> _triangles;
    private readonly Dictionary<Vector3, int> _shared;
    private readonly Dictionary<(Vector3, Color32), int> _carrier;

    /// <summary>Room for about <paramref name="faces"/> faces made at once, so gathering a known number does not grow the tables.</summary>
    public FlatFaces(int faces = 0)
    {
        // A closed flat-faced shape needs about one vertex a face and half as many corners.
        int vertices = faces, corners = faces / 2;
        _positions = new List<Vector3>(vertices);
        _normals = new List<Vector3>(vertices);
        _colours = new List<Color32>(vertices);
        _carries = new List<bool>(vertices);
        _triangles = new List<int>(faces * 3);
        _shared = new Dictionary<Vector3, int>(corners);
        _carrier = new Dictionary<(Vector3, Color32), int>(corners);
    }

    /// <summary>Faces added so far.</summary>
    public int FaceCount => _triangles.Count / 3;

    /// <summary>Vertices made so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>
    /// Whether the triangle a, b, c (clockwise from the front) is a flat face of one colour: it has an area, and
    /// every corner's normal is the face's and every corner's colour the first one's. <paramref name="normal"/> is the face's.
    /// </summary>
    public static bool IsFlat(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color32 ca, Color32 cb, Color32 cc, out Vector3 normal)
    {
        Vector3 cross = Vector3.Cross(b - a, c - a);
        float length = cross.magnitude;
        normal = length > 1e-12f ? cross / length : Vector3.up;
        if (length <= 1e-12f || !Same(ca, cb) || !Same(ca, cc)) return false;
        return Vector3.Dot(normal, na) >= FlatCosine && Vector3.Dot(normal, nb) >= FlatCosine && Vector3.Dot(normal, nc) >= FlatCosine;
    }

    private static bool Same(Color32 x, Color32 y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;

    /// <summary>Adds a flat face a, b, c (clockwise from the front) of <paramref name="colour"/>.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color32 colour)
    {
        int va = Shared(a), vb = Shared(b), vc = Shared(c);
        // The face's first corner must carry its colour: a corner that already carries this colour serves again,
        // else a corner that carries nothing yet, else a vertex of the face's own at its first corner.
        int first = -1;
        if (_carrier.TryGetValue((a, colour), out int ka)) first = 0;
        else if (_carrier.TryGetValue((b, colour), out ka)) first = 1;
        else if (_carrier.TryGetValue((c, colour), out ka)) first = 2;
        if (first < 0)
        {
            if (!_carries[va]) (first, ka) = (0, va);
            else if (!_carries[vb]) (first, ka) = (1, vb);
            else if (!_carries[vc]) (first, ka) = (2, vc);
            else (first, ka) = (0, NewVertex(a));
            _carries[ka] = true;
            _colours[ka] = colour;
            _normals[ka] = normal;
            _carrier[(_positions[ka], colour)] = ka;
        }
        // Turning the corners round keeps the winding.
        switch (first)
        {
            case 0:
                _triangles.Add(ka); _triangles.Add(vb); _triangles.Add(vc);
                break;
            case 1:
                _triangles.Add(ka); _triangles.Add(vc); _triangles.Add(va);
                break;
            default:
                _triangles.Add(ka); _triangles.Add(va); _triangles.Add(vb);
                break;
        }
    }

    private int Shared(Vector3 p)
    {
        if (!_shared.TryGetValue(p, out int v)) _shared[p] = v = NewVertex(p);
        return v;
    }

    private int NewVertex(Vector3 p)
    {
        _positions.Add(p);
        _normals.Add(Vector3.up);
        _colours.Add(new Color32(255, 255, 255, 255));
        _carries.Add(false);
        return _positions.Count - 1;
    }

    /// <summary>The faces as a flat-shaded mesh named <paramref name="name"/>.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = _positions.ToArray(),
            normals = _normals.ToArray(),
            uv = new Vector2[_positions.Count],
            colors32 = _colours.ToArray(),
            flatShaded = true,
        };
        mesh.triangles = _triangles.ToArray();
        return mesh;
    }
}
