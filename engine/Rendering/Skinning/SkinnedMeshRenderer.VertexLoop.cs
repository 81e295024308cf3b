using SVector4 = System.Numerics.Vector4;

namespace Engine;

public sealed partial class SkinnedMeshRenderer
{
    /// <summary>
    /// Blend shapes, then bones, vertex by vertex: the bind-pose vertex plus its weighted shape deltas, moved by
    /// the weighted sum of its bones' matrices (a vertex without live bones stays in the bind pose); normals alike,
    /// renormalised. The box around the result is gathered on the way.
    /// </summary>
    /// <remarks>
    /// The shapes are added first, a vector register at a time, into a buffer the vertex loop then reads: that
    /// keeps the loop itself short enough for its values to stay in registers.
    /// </remarks>
    private void Skin()
    {
        Mesh mesh = _s.SetupFor!;
        bool normals = _s.OutNormals is not null;
        ShapedSource(mesh, normals, out ReadOnlySpan<Vector3> source, out ReadOnlySpan<Vector3> srcN);

        Span<Vector3> outV = _s.OutVertices;
        Span<Vector3> outN = _s.OutNormals;
        ReadOnlySpan<Influence> influences = _s.Influences;
        ReadOnlySpan<SkinMatrix> mats = _s.Matrices;
        var lo = new SVector4(float.MaxValue);
        var hi = new SVector4(float.MinValue);
        for (int v = 0; v < outV.Length; v++)
        {
            Vector3 p = source[v];
            Vector3 n = normals ? srcN[v] : default;
            ref readonly Influence inf = ref influences[v];
            SVector4 r;
            if (inf.W0 == 0f)
            {
                r = new SVector4(p.x, p.y, p.z, 0f);
                if (normals) outN[v] = n;
            }
            else
            {
                SVector4 c0, c1, c2, c3;
                ref readonly SkinMatrix m0 = ref mats[inf.B0];
                if (inf.W1 == 0f)
                {
                    c0 = m0.C0; c1 = m0.C1; c2 = m0.C2; c3 = m0.C3;
                }
                else
                {
                    ref readonly SkinMatrix m1 = ref mats[inf.B1];
                    float w0 = inf.W0, w1 = inf.W1;
                    c0 = m0.C0 * w0 + m1.C0 * w1;
                    c1 = m0.C1 * w0 + m1.C1 * w1;
                    c2 = m0.C2 * w0 + m1.C2 * w1;
                    c3 = m0.C3 * w0 + m1.C3 * w1;
                    if (inf.W2 != 0f)
                    {
                        ref readonly SkinMatrix m2 = ref mats[inf.B2];
                        float w2 = inf.W2;
                        c0 += m2.C0 * w2; c1 += m2.C1 * w2; c2 += m2.C2 * w2; c3 += m2.C3 * w2;
                        if (inf.W3 != 0f)
                        {
                            ref readonly SkinMatrix m3 = ref mats[inf.B3];
                            float w3 = inf.W3;
                            c0 += m3.C0 * w3; c1 += m3.C1 * w3; c2 += m3.C2 * w3; c3 += m3.C3 * w3;
                        }
                    }
                }
                r = c0 * p.x + c1 * p.y + c2 * p.z + c3;
                if (normals)
                {
                    SVector4 rn = c0 * n.x + c1 * n.y + c2 * n.z;
                    float len2 = SVector4.Dot(rn, rn);
                    // The hardware estimate of 1/√x refined by one Newton step: about 1e-7 off, without a divide.
                    float inv = MathF.ReciprocalSqrtEstimate(len2);
                    inv *= 1.5f - 0.5f * len2 * inv * inv;
                    rn = len2 > 1e-20f ? rn * inv : SVector4.Zero;
                    outN[v] = new Vector3(rn.X, rn.Y, rn.Z);
                }
            }
            outV[v] = new Vector3(r.X, r.Y, r.Z);
            lo = SVector4.MinNative(lo, r);
            hi = SVector4.MaxNative(hi, r);
        }
        if (outV.Length == 0) _s.LocalBounds = default;
        else _s.LocalBounds.SetMinMax(new Vector3(lo.X, lo.Y, lo.Z), new Vector3(hi.X, hi.Y, hi.Z));
        _s.Current!.vertices = _s.OutVertices;
    }
}

/// <summary>Up to four bones of one vertex with weights summing to 1; unused slots have weight 0, and a vertex without live bones has none.</summary>
internal struct Influence
{
    public ushort B0, B1, B2, B3;
    public float W0, W1, W2, W3;
}
