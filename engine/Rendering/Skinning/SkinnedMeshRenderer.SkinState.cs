using SVector3 = System.Numerics.Vector3;

namespace Engine;

public sealed partial class SkinnedMeshRenderer
{
    /// <summary>
    /// What skinning one mesh needs and makes: its buffers, the bones and influences it was built for, the bone
    /// matrices and the skinned result. A renderer keeps one for its shared mesh and one for its lower-detail mesh, so
    /// switching between the two allocates nothing once both have been drawn.
    /// </summary>
    private sealed class SkinState
    {
        public Mesh? SetupFor;
        public int MeshVersion;
        public Mesh? Current;
        public Vector3[] OutVertices = Array.Empty<Vector3>();
        public Vector3[]? OutNormals;
        public Vector3[] MorphVertices = Array.Empty<Vector3>();
        public Vector3[]? MorphNormals;
        public Affine[] Bind = Array.Empty<Affine>();
        public Transform?[] BoundBones = Array.Empty<Transform?>();
        public bool[] BoneLive = Array.Empty<bool>();
        public SkinMatrix[] Matrices = Array.Empty<SkinMatrix>();
        public WorldPose SelfPose;
        public WorldPose[] BonePoses = Array.Empty<WorldPose>();
        public Affine ToRenderer;
        public bool PosesStale = true;
        public Influence[] Influences = Array.Empty<Influence>();
        public bool BonesDirty = true;
        public bool SkinValid;
        public Bounds LocalBounds;
        public Vector3[][] MorphFrames = Array.Empty<Vector3[]>();
        public Vector3[]?[] MorphNormalFrames = Array.Empty<Vector3[]?>();
        public float[] MorphFactors = Array.Empty<float>();
        public int WeightsSeen = -1;

        // The hand-off to a GPU that skins: the bind pose with the shapes added (its own arrays, remade only when
        // the weights or the influences change), and per palette entry the outermost vertices it moves (the lowest
        // and highest along each axis, six a entry) and whether it moves any.
        public Mesh? Base;
        public Vector3[] BaseVertices = Array.Empty<Vector3>();
        public Vector3[]? BaseNormals;
        public BoneWeight[] BaseWeights = Array.Empty<BoneWeight>();
        public int BaseWeightsSeen = -1;
        public bool BaseStale = true;
        public SVector3[] EntryPoints = Array.Empty<SVector3>();
        public bool[] EntryUsed = Array.Empty<bool>();
    }
}
