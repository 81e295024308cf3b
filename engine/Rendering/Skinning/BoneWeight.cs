namespace Engine;

/// <summary>Up to four bones that move one vertex, by index into the renderer's bones, with their weights (which should sum to 1).</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    /// <summary>The bones, as indices into the renderer's bones.</summary>
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    /// <summary>How much each bone moves the vertex; 0 for an unused slot.</summary>
    public float weight0, weight1, weight2, weight3;

    /// <summary>One bone moves the vertex fully.</summary>
    public static BoneWeight Single(int boneIndex) => new() { boneIndex0 = boneIndex, weight0 = 1f };

    /// <summary>Two bones share the vertex.</summary>
    public static BoneWeight Pair(int boneA, float weightA, int boneB, float weightB) =>
        new() { boneIndex0 = boneA, weight0 = weightA, boneIndex1 = boneB, weight1 = weightB };

    public readonly bool Equals(BoneWeight o) =>
        boneIndex0 == o.boneIndex0 && boneIndex1 == o.boneIndex1 && boneIndex2 == o.boneIndex2 && boneIndex3 == o.boneIndex3 &&
        weight0.Equals(o.weight0) && weight1.Equals(o.weight1) && weight2.Equals(o.weight2) && weight3.Equals(o.weight3);

    public override readonly bool Equals(object? obj) => obj is BoneWeight w && Equals(w);
    public override readonly int GetHashCode() => HashCode.Combine(boneIndex0, boneIndex1, weight0, weight1);
    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);
    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);
}
