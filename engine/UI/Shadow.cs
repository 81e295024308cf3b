namespace Engine;

/// <summary>
/// A drop shadow under a graphic's mesh (a text's glyphs, most often): a copy of every triangle, moved by
/// <see cref="effectDistance"/> and drawn in <see cref="effectColor"/> before the graphic itself.
/// </summary>
/// <remarks>Main thread only; the scratch lists are shared by every effect, as meshes are rebuilt one at a time.</remarks>
public class Shadow : BaseMeshEffect
{
    private static readonly List<UIVertex> Source = new();
    private static readonly List<UIVertex> Output = new();

    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    /// <summary>The colour of the copies.</summary>
    public Color effectColor
    {
        get => _effectColor;
        set { _effectColor = value; graphic?.SetVerticesDirty(); }
    }

    /// <summary>How far the copy is moved, in the graphic's local units (x right, y up).</summary>
    public Vector2 effectDistance
    {
        get => _effectDistance;
        set { _effectDistance = value; graphic?.SetVerticesDirty(); }
    }

    /// <summary>The copies fade with each vertex's own alpha, so a fading text takes its shadow along.</summary>
    public bool useGraphicAlpha
    {
        get => _useGraphicAlpha;
        set { _useGraphicAlpha = value; graphic?.SetVerticesDirty(); }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        Source.Clear();
        vh.GetUIVertexStream(Source);
        if (Source.Count == 0) return;
        Output.Clear();
        AddCopies(Source, Output);
        Output.AddRange(Source);
        vh.Clear();
        vh.AddUIVertexTriangleStream(Output);
    }

    /// <summary>Appends the copies drawn under the graphic.</summary>
    protected virtual void AddCopies(List<UIVertex> source, List<UIVertex> output) => AddCopy(source, output, _effectDistance);

    /// <summary>Appends one copy of every vertex, moved by <paramref name="offset"/> and coloured in the effect colour.</summary>
    protected void AddCopy(List<UIVertex> source, List<UIVertex> output, Vector2 offset)
    {
        Color32 tint = _effectColor;
        for (int i = 0; i < source.Count; i++)
        {
            UIVertex v = source[i];
            v.position = new Vector3(v.position.x + offset.x, v.position.y + offset.y, v.position.z);
            Color32 c = tint;
            if (_useGraphicAlpha) c.a = (byte)(c.a * v.color.a / 255);
            v.color = c;
            output.Add(v);
        }
    }
}
