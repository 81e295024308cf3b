using System.Runtime.InteropServices;
using FloatLanes = System.Numerics.Vector<float>;

namespace Engine;

public sealed partial class SkinnedMeshRenderer
{
    private float[] _weights = Array.Empty<float>();
    // Moves on each change of the weights; each skin state remembers the last it skinned with.
    private int _weightsVersion;

    // The frames the weights use, refilled before each skinning (sized once per mesh).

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
        _weightsVersion++;
    }

    private void EnsureWeights()
    {
        Mesh? m = _sharedMesh;
        if (!EngineObject.Alive(m) || (ReferenceEquals(m, _base.SetupFor) && m.Version == _base.MeshVersion)) return;
        _s = _base;
        Setup(m);
    }

    private void ResizeWeights(int count, bool keep)
    {
        if (_weights.Length == count && keep) return;
        var next = new float[count];
        if (keep) Array.Copy(_weights, next, Math.Min(count, _weights.Length));
        _weights = next;
        _weightsVersion++;
    }

    /// <summary>
    /// The mesh's vertices and (when <paramref name="normals"/>) normals with the current blend shapes added: the
    /// mesh's own arrays when no shape weighs in, else the morph buffers.
    /// </summary>
    private void ShapedSource(Mesh mesh, bool normals, out ReadOnlySpan<Vector3> vertices, out ReadOnlySpan<Vector3> normalsOut)
    {
        vertices = mesh.vertices;
        normalsOut = normals ? mesh.normals : default;
        int frames = PrepareMorph();
        if (frames <= 0) return;
        Morph(vertices, normalsOut, frames, out bool morphedNormals);
        vertices = _s.MorphVertices;
        if (morphedNormals) normalsOut = _s.MorphNormals;
    }

    /// <summary>
    /// Lists the blend-shape frames the current weights use, each with its factor, for the vertex loop to add:
    /// one frame below the first frame's weight or at a frame's weight, two neighbouring frames in between.
    /// </summary>
    /// <returns>The number of listed frames.</returns>
    private int PrepareMorph()
    {
        Mesh m = _s.SetupFor!;
        List<BlendShape> shapes = m.BlendShapes;
        int total = 0;
        for (int s = 0; s < shapes.Count; s++) total += shapes[s].Frames.Count;
        if (_s.MorphFrames.Length < total)
        {
            _s.MorphFrames = new Vector3[total][];
            _s.MorphNormalFrames = new Vector3[]?[total];
            _s.MorphFactors = new float[total];
        }
        int n = 0;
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
                List(b, MathF.Min(1f, w / b.Weight), ref n);
            }
            else
            {
                BlendShapeFrame a = frames[j - 1];
                float t = (w - a.Weight) / (b.Weight - a.Weight);
                List(a, 1f - t, ref n);
                List(b, t, ref n);
            }
        }
        return n;
    }

    /// <summary>
    /// The bind-pose vertices with the listed blend-shape frames added, into the morph buffer; the normals too
    /// (<paramref name="morphedNormals"/>) when a listed frame has normal deltas.
    /// </summary>
    private void Morph(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, int frames, out bool morphedNormals)
    {
        Span<float> mv = MemoryMarshal.Cast<Vector3, float>(_s.MorphVertices.AsSpan());
        morphedNormals = false;
        for (int f = 0; f < frames; f++) morphedNormals |= _s.MorphNormalFrames[f] is not null;
        morphedNormals &= _s.MorphNormals is not null;
        if (morphedNormals) normals.CopyTo(_s.MorphNormals);
        Span<float> mn = morphedNormals ? MemoryMarshal.Cast<Vector3, float>(_s.MorphNormals.AsSpan()) : default;
        ReadOnlySpan<float> first = MemoryMarshal.Cast<Vector3, float>(vertices);
        for (int f = 0; f < frames; f++)
        {
            float k = _s.MorphFactors[f];
            // The first frame reads the bind pose itself: no separate copy pass over the vertices.
            AddScaled(mv, f == 0 ? first : mv, MemoryMarshal.Cast<Vector3, float>(_s.MorphFrames[f].AsSpan()), k);
            if (morphedNormals && _s.MorphNormalFrames[f] is { } dn) AddScaled(mn, mn, MemoryMarshal.Cast<Vector3, float>(dn.AsSpan()), k);
        }
    }

    /// <summary>into = from + k · delta (<paramref name="from"/> may be <paramref name="into"/>), a vector register at a time.</summary>
    private static void AddScaled(Span<float> into, ReadOnlySpan<float> from, ReadOnlySpan<float> delta, float k)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && into.Length >= FloatLanes.Count)
        {
            var kk = new FloatLanes(k);
            Span<FloatLanes> a = MemoryMarshal.Cast<float, FloatLanes>(into);
            ReadOnlySpan<FloatLanes> f = MemoryMarshal.Cast<float, FloatLanes>(from);
            ReadOnlySpan<FloatLanes> d = MemoryMarshal.Cast<float, FloatLanes>(delta);
            for (int j = 0; j < a.Length; j++) a[j] = f[j] + d[j] * kk;
            i = a.Length * FloatLanes.Count;
        }
        for (; i < into.Length; i++) into[i] = from[i] + delta[i] * k;
    }

    private void List(BlendShapeFrame f, float k, ref int n)
    {
        // A mesh whose vertices were replaced after its shapes were made has stale deltas: they are left out.
        if (f.DeltaVertices.Length != _s.OutVertices.Length) return;
        _s.MorphFrames[n] = f.DeltaVertices;
        _s.MorphNormalFrames[n] = f.DeltaNormals is { } dn && dn.Length == _s.OutVertices.Length ? dn : null;
        _s.MorphFactors[n] = k;
        n++;
    }
}
