namespace Engine;

/// <summary>A graphic's built mesh in its local space, kept until the graphic is dirty again; storage only grows.</summary>
internal sealed class UIMesh
{
    public UIVertex[] Vertices = new UIVertex[4];
    public int[] Indices = new int[6];
    public int VertexCount;
    public int IndexCount;

    /// <summary>Bumped on every rebuild, so screen-space copies know to follow.</summary>
    public int Version;

    /// <summary>How often a graphic's mesh storage had to grow (a text longer than it ever was): measurements read it.</summary>
    internal static long Grown;

    public void CopyFrom(VertexHelper vh)
    {
        ReadOnlySpan<UIVertex> v = vh.Vertices;
        ReadOnlySpan<int> i = vh.Indices;
        if (Vertices.Length < v.Length)
        {
            Vertices = new UIVertex[Math.Max(v.Length, Vertices.Length * 2)];
            Grown++;
        }
        if (Indices.Length < i.Length)
        {
            Indices = new int[Math.Max(i.Length, Indices.Length * 2)];
            Grown++;
        }
        v.CopyTo(Vertices);
        i.CopyTo(Indices);
        VertexCount = v.Length;
        IndexCount = i.Length;
        Version++;
    }
}
