namespace Engine;

/// <summary>The skinning data of a mesh: bind poses, bone weights and blend shapes.</summary>
public sealed partial class Mesh
{
    private Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    private BoneWeight[]? _boneWeights;
    private readonly List<BlendShape> _blendShapes = new();

    /// <summary>
    /// Per bone, the matrix from the mesh's space to the bone's local space at the moment the mesh was bound
    /// (the inverse of the bone's transform relative to the mesh). A missing entry counts as the identity.
    /// </summary>
    public Matrix4x4[] bindposes
    {
        get => _bindposes;
        set { _bindposes = value ?? Array.Empty<Matrix4x4>(); Version++; }
    }

    /// <summary>One entry per vertex: the bones that move it; null (or a length other than the vertex count) leaves the mesh rigid.</summary>
    public BoneWeight[]? boneWeights
    {
        get => _boneWeights;
        set { _boneWeights = value; Version++; }
    }

    /// <summary>The number of blend shapes.</summary>
    public int blendShapeCount => _blendShapes.Count;

    internal List<BlendShape> BlendShapes => _blendShapes;

    /// <summary>The name of a blend shape.</summary>
    public string GetBlendShapeName(int shapeIndex) => Shape(shapeIndex).Name;

    /// <summary>The index of the blend shape of that name, or -1.</summary>
    public int GetBlendShapeIndex(string blendShapeName)
    {
        for (int i = 0; i < _blendShapes.Count; i++) if (_blendShapes[i].Name == blendShapeName) return i;
        return -1;
    }

    /// <summary>How many frames a blend shape has.</summary>
    public int GetBlendShapeFrameCount(int shapeIndex) => Shape(shapeIndex).Frames.Count;

    /// <summary>The weight at which a frame of a blend shape applies fully.</summary>
    public float GetBlendShapeFrameWeight(int shapeIndex, int frameIndex) => Shape(shapeIndex).Frames[frameIndex].Weight;

    /// <summary>Copies a frame's deltas into the given arrays (each as long as the vertex count, or null to skip).</summary>
    public void GetBlendShapeFrameVertices(int shapeIndex, int frameIndex, Vector3[]? deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        BlendShapeFrame f = Shape(shapeIndex).Frames[frameIndex];
        if (deltaVertices is not null) f.DeltaVertices.CopyTo(deltaVertices, 0);
        if (deltaNormals is not null) (f.DeltaNormals ?? new Vector3[vertexCount]).CopyTo(deltaNormals, 0);
        if (deltaTangents is not null) (f.DeltaTangents ?? new Vector3[vertexCount]).CopyTo(deltaTangents, 0);
    }

    /// <summary>
    /// Adds a frame to the named blend shape (made on its first frame): position deltas (and optionally normal and
    /// tangent deltas) per vertex, reached fully at <paramref name="frameWeight"/> (0 to 100, usually 100). A
    /// shape's frames come in increasing weight.
    /// </summary>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        if (string.IsNullOrEmpty(shapeName)) throw new ArgumentException("a blend shape needs a name", nameof(shapeName));
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (!(frameWeight > 0f) || frameWeight > 100f) throw new ArgumentOutOfRangeException(nameof(frameWeight), $"a frame's weight is above 0 and at most 100, not {frameWeight}");
        int n = vertexCount;
        if (deltaVertices.Length != n) throw new ArgumentException($"blend shape '{shapeName}' needs one delta per vertex: {n}, not {deltaVertices.Length}", nameof(deltaVertices));
        if (deltaNormals is not null && deltaNormals.Length != n) throw new ArgumentException($"blend shape '{shapeName}' needs one normal delta per vertex", nameof(deltaNormals));
        if (deltaTangents is not null && deltaTangents.Length != n) throw new ArgumentException($"blend shape '{shapeName}' needs one tangent delta per vertex", nameof(deltaTangents));
        int index = GetBlendShapeIndex(shapeName);
        BlendShape shape;
        if (index < 0)
        {
            shape = new BlendShape(shapeName);
            _blendShapes.Add(shape);
        }
        else
        {
            shape = _blendShapes[index];
            float last = shape.Frames[^1].Weight;
            if (frameWeight <= last) throw new ArgumentException($"frames of blend shape '{shapeName}' come in increasing weight: {frameWeight} follows {last}", nameof(frameWeight));
        }
        shape.Frames.Add(new BlendShapeFrame(frameWeight, (Vector3[])deltaVertices.Clone(), (Vector3[]?)deltaNormals?.Clone(), (Vector3[]?)deltaTangents?.Clone()));
        Version++;
    }

    /// <summary>Removes every blend shape.</summary>
    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Version++;
    }

    private BlendShape Shape(int shapeIndex)
    {
        if (shapeIndex < 0 || shapeIndex >= _blendShapes.Count) throw new ArgumentOutOfRangeException(nameof(shapeIndex), $"mesh '{name}' has {_blendShapes.Count} blend shapes, so there is no shape {shapeIndex}");
        return _blendShapes[shapeIndex];
    }
}

/// <summary>A named set of vertex offsets, in one or more frames of increasing weight.</summary>
internal sealed class BlendShape
{
    public BlendShape(string name) { Name = name; }

    public string Name { get; }
    public List<BlendShapeFrame> Frames { get; } = new();
}

internal sealed class BlendShapeFrame
{
    public BlendShapeFrame(float weight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        Weight = weight;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
        DeltaTangents = deltaTangents;
    }

    public float Weight { get; }
    public Vector3[] DeltaVertices { get; }
    public Vector3[]? DeltaNormals { get; }
    public Vector3[]? DeltaTangents { get; }
}
