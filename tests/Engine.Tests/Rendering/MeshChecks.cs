using Engine;

namespace Engine.Tests.Rendering;

/// <summary>Geometric checks shared by the mesh tests.</summary>
internal static class MeshChecks
{
    /// <summary>Every normal is unit length, and every triangle of some area faces the way its vertex normals point.</summary>
    public static void NormalsAreUnitAndAgreeWithWinding(Mesh mesh)
    {
        Vector3[] v = mesh.vertices, n = mesh.normals!;
        Assert.Equal(v.Length, n.Length);
        foreach (Vector3 normal in n) Assert.InRange(normal.magnitude, 0.999f, 1.001f);
        int[] t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = FaceNormal(mesh, i);
            if (face.sqrMagnitude < 1e-12f) continue;
            Vector3 avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"triangle {i / 3} winds against its normals");
        }
    }

    /// <summary>Every triangle of some area faces away from <paramref name="inside"/> (for convex shapes around it).</summary>
    public static void FacesPointAwayFrom(Mesh mesh, Func<Vector3, Vector3> inside)
    {
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = FaceNormal(mesh, i);
            if (face.sqrMagnitude < 1e-12f) continue;
            Vector3 centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - inside(centroid)) > 0f, $"triangle {i / 3} at {centroid} faces inwards");
        }
    }

    /// <summary>Cross(b - a, c - a), the engine's outward side of a triangle.</summary>
    public static Vector3 FaceNormal(Mesh mesh, int firstIndex)
    {
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        return Vector3.Cross(v[t[firstIndex + 1]] - v[t[firstIndex]], v[t[firstIndex + 2]] - v[t[firstIndex]]);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");
}
