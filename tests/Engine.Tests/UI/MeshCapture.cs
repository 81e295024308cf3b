namespace Engine.Tests.UI;

/// <summary>A mesh effect that records what its graphic built: the vertices, and the triangle stream as effects see it.</summary>
internal sealed class MeshCapture : BaseMeshEffect
{
    public readonly List<UIVertex> Vertices = new();
    public readonly List<UIVertex> Stream = new();
    public int IndexCount;
    public int Rebuilds;

    public override void ModifyMesh(VertexHelper vh)
    {
        Rebuilds++;
        IndexCount = vh.currentIndexCount;
        vh.GetUIVertexStream(Stream);
        Vertices.Clear();
        UIVertex v = default;
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            Vertices.Add(v);
        }
    }

    /// <summary>The bounds of quad <paramref name="q"/> (vertices 4q to 4q + 3).</summary>
    public Rect Quad(int q)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 4 * q; i < 4 * q + 4; i++)
        {
            Vector3 p = Vertices[i].position;
            minX = MathF.Min(minX, p.x); maxX = MathF.Max(maxX, p.x);
            minY = MathF.Min(minY, p.y); maxY = MathF.Max(maxY, p.y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>The area covered by the triangles, for fills.</summary>
    public float Area()
    {
        float sum = 0f;
        for (int i = 0; i + 2 < Stream.Count; i += 3)
        {
            Vector3 a = Stream[i].position, b = Stream[i + 1].position, c = Stream[i + 2].position;
            sum += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) * 0.5f;
        }
        return sum;
    }
}
