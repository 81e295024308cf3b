namespace Engine;

/// <summary>
/// Geometry under construction: vertices with normals, texture coordinates and colours, and triangles. The builders
/// add triangles in any order; <see cref="ToGeometry"/> turns each one so that it faces the way its vertex normals
/// point, which is the engine's clockwise-from-the-front winding.
/// </summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color32> Colors = new();
    public readonly List<int> Triangles = new();

    public int VertexCount => Positions.Count;

    // Flatten's working lists, kept with their capacity for the next build on this instance.
    private List<Vector3>? _flatPositions, _flatNormals;
    private List<Vector2>? _flatUvs;
    private List<int>? _flatTriangles;

    /// <summary>Empties the geometry for a new build, keeping the lists' capacity.</summary>
    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Uvs.Clear();
        Colors.Clear();
        Triangles.Clear();
        Flat = false;
    }

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal.normalized);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>Two triangles over the corners a, b, c, d taken in order around the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Moves every vertex along its normal by up to <paramref name="amount"/>; vertices at one place move alike, so seams stay closed.</summary>
    public void Jitter(float amount, int seed)
    {
        if (amount == 0f) return;
        for (int i = 0; i < Positions.Count; i++)
        {
            Vector3 p = Positions[i];
            Positions[i] = p + Normals[i] * (amount * Noise(p, seed));
        }
    }

    /// <summary>One vertex per triangle corner with the face's normal: a faceted look.</summary>
    public void Flatten()
    {
        List<Vector3> pos = Scratch(ref _flatPositions), nor = Scratch(ref _flatNormals);
        List<Vector2> uvs = Scratch(ref _flatUvs);
        List<int> tris = Scratch(ref _flatTriangles);
        for (int t = 0; t + 2 < Triangles.Count; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (Vector3.Dot(face, Normals[a] + Normals[b] + Normals[c]) < 0f) (b, c) = (c, b);
            face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]).normalized;
            if (face.sqrMagnitude == 0f) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = k == 0 ? a : k == 1 ? b : c;
                tris.Add(pos.Count);
                pos.Add(Positions[v]);
                nor.Add(face);
                uvs.Add(Uvs[v]);
            }
        }
        Flat = true;
        Positions.Clear(); Positions.AddRange(pos);
        Normals.Clear(); Normals.AddRange(nor);
        Uvs.Clear(); Uvs.AddRange(uvs);
        Triangles.Clear(); Triangles.AddRange(tris);
    }

    private List<T> Scratch<T>(ref List<T>? list)
    {
        list ??= new List<T>(Triangles.Count);
        list.Clear();
        return list;
    }

    /// <summary>Every vertex the colour <paramref name="color"/>, each one brighter or darker by up to <paramref name="jitter"/>.</summary>
    public void Paint(Color color, float jitter, int seed)
    {
        Colors.Clear();
        for (int i = 0; i < Positions.Count; i++)
        {
            // Faceted meshes share one shade per triangle, so the facets read as facets.
            int first = i - i % 3;
            Vector3 at = Flat ? (Positions[first] + Positions[Math.Min(first + 1, Positions.Count - 1)] + Positions[Math.Min(first + 2, Positions.Count - 1)]) / 3f : Positions[i];
            Colors.Add(Shade(color, jitter, seed, at));
        }
    }

    /// <summary>The colour of a vertex (or a facet's centre) at <paramref name="at"/>: brighter or darker by up to <paramref name="jitter"/>.</summary>
    public static Color32 Shade(Color color, float jitter, int seed, Vector3 at)
    {
        float k = jitter == 0f ? 1f : 1f + jitter * Noise(at, seed + 17);
        return new Color(color.r * k, color.g * k, color.b * k, color.a);
    }

    /// <summary>True once <see cref="Flatten"/> ran: vertices come three by three.</summary>
    public bool Flat { get; set; }

    /// <summary>Writes the geometry into the mesh, each triangle turned to face along its vertex normals.</summary>
    /// <summary>The geometry as arrays, each triangle turned to face along its vertex normals.</summary>
    public PrimitiveGeometry ToGeometry(in PrimitiveSettings settings)
    {
        var tris = new int[Triangles.Count];
        for (int t = 0; t + 2 < Triangles.Count; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (Vector3.Dot(face, Normals[a] + Normals[b] + Normals[c]) < 0f) (b, c) = (c, b);
            tris[t] = a;
            tris[t + 1] = b;
            tris[t + 2] = c;
        }
        return new PrimitiveGeometry(settings, Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), Colors.Count == Positions.Count ? Colors.ToArray() : null, tris);
    }

    /// <summary>A repeatable value in [-1, 1] for a place (to a millimetre) and a seed.</summary>
    private static float Noise(Vector3 p, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B9u;
            h ^= (uint)MathF.Round(p.x * 1000f) * 73856093u;
            h = (h ^ (h >> 15)) * 0x85EBCA6Bu;
            h ^= (uint)MathF.Round(p.y * 1000f) * 19349663u;
            h = (h ^ (h >> 13)) * 0xC2B2AE35u;
            h ^= (uint)MathF.Round(p.z * 1000f) * 83492791u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }
}
