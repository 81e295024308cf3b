namespace Engine;

public sealed partial class SkinnedMeshRenderer
{
    private float[] _weights = Array.Empty<float>();
    private bool _weightsDirty;

    /// <summary>The shared mesh's number of blend shapes (0 without a mesh).</summary>
    public int blendShapeCount => _sharedMesh?.blendShapeCount ?? 0;

    /// <summary>The index of the shared mesh's blend shape of that name, or -1.</summary>
    public int GetBlendShapeIndex(string blendShapeName) => _sharedMesh?.GetBlendShapeIndex(blendShapeName) ?? -1;

    /// <summary>This renderer's weight (0 to 100) of a blend shape; 0 for a shape the mesh lacks.</summary>
    public float GetBlendShapeWeight(int index)
    {
        EnsureWeights();
        return index >= 0 && index < _weights.Length ? _weights[index] : 0f;
    }

    /// <summary>Sets this renderer's weight of a blend shape, clamped to 0 to 100; at 100 the shape's last full frame applies.</summary>
    /// <remarks>An index the mesh has no shape for logs an error and changes nothing.</remarks>
    public void SetBlendShapeWeight(int index, float weight)
    {
        EnsureWeights();
        if (index < 0 || index >= _weights.Length)
        {
            EngineLog.Error($"SkinnedMeshRenderer '{name}': there is no blend shape {index} (the mesh has {_weights.Length}).");
            return;
        }
        float w = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f);
        if (_weights[index] == w) return;
        _weights[index] = w;
        _weightsDirty = true;
    }

    private void EnsureWeights()
    {
        Mesh? m = _sharedMesh;
        if (m is not null && m.IsAlive && (!ReferenceEquals(m, _setupFor) || m.Version != _meshVersion)) Setup(m);
    }

    private void ResizeWeights(int count, bool keep)
    {
        if (_weights.Length == count && keep) return;
        var next = new float[count];
        if (keep) Array.Copy(_weights, next, Math.Min(count, _weights.Length));
        _weights = next;
        _weightsDirty = true;
    }

    /// <summary>The bind-pose vertices (and normals) with the weighted blend shapes added: the mesh's own arrays when no weight is set.</summary>
    private Vector3[] Morph(out Vector3[]? normals)
    {
        Mesh m = _setupFor!;
        Vector3[] baseV = m.vertices;
        Vector3[]? baseN = _outNormals is null ? null : m.normals;
        bool any = false;
        for (int s = 0; s < _weights.Length; s++) any |= _weights[s] > 0f;
        if (!any)
        {
            normals = baseN;
            return baseV;
        }
        Vector3[] mv = _morphVertices;
        Vector3[]? mn = _morphNormals;
        baseV.CopyTo(mv, 0);
        if (mn is not null) baseN!.CopyTo(mn, 0);
        List<BlendShape> shapes = m.BlendShapes;
        for (int s = 0; s < _weights.Length && s < shapes.Count; s++)
        {
            float w = _weights[s];
            if (w <= 0f) continue;
            List<BlendShapeFrame> frames = shapes[s].Frames;
            int j = 0;
            while (j + 1 < frames.Count && frames[j].Weight < w) j++;
            BlendShapeFrame b = frames[j];
            if (j == 0 || w >= b.Weight)
            {
                Accumulate(b, MathF.Min(1f, w / b.Weight), mv, mn);
            }
            else
            {
                BlendShapeFrame a = frames[j - 1];
                float t = (w - a.Weight) / (b.Weight - a.Weight);
                Accumulate(a, 1f - t, mv, mn);
                Accumulate(b, t, mv, mn);
            }
        }
        normals = mn;
        return mv;
    }

    private static void Accumulate(BlendShapeFrame f, float k, Vector3[] mv, Vector3[]? mn)
    {
        Vector3[] d = f.DeltaVertices;
        // A mesh whose vertices were replaced after its shapes were made has stale deltas: they are left out.
        if (d.Length != mv.Length) return;
        for (int v = 0; v < mv.Length; v++)
        {
            ref Vector3 p = ref mv[v];
            p.x += d[v].x * k;
            p.y += d[v].y * k;
            p.z += d[v].z * k;
        }
        Vector3[]? dn = f.DeltaNormals;
        if (mn is null || dn is null || dn.Length != mn.Length) return;
        for (int v = 0; v < mn.Length; v++)
        {
            ref Vector3 n = ref mn[v];
            n.x += dn[v].x * k;
            n.y += dn[v].y * k;
            n.z += dn[v].z * k;
        }
    }
}
