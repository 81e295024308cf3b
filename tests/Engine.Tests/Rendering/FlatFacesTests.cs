/*
 * Checks how FlatFaces collects flat-coloured triangles and turns them into a mesh with shared
 * vertices. The Box helper splits a unit box into triangles, passes each through IsFlat for its
 * normal, adds it, and keeps a list of what went in. The first theory compares the finished mesh
 * with that list, face by face and in the same order. The second tests IsFlat alone, on a triangle
 * whose third corner varies.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class FlatFacesTests
{
    private static readonly Color32 Red = new(200, 40, 40, 255);

    /// <summary>A unit box's faces, painted face by face with <paramref name="paint"/>.</summary>
    private static (FlatFaces Faces, List<(Vector3 A, Vector3 B, Vector3 C, Color32 Colour)> Added) Box(Func<int, Color32> paint)
    {
        Mesh box = MeshBuilder.Box(Vector3.one);
        var faces = new FlatFaces();
        var added = new List<(Vector3, Vector3, Vector3, Color32)>();
        int[] t = box.triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = box.vertices[t[k]], b = box.vertices[t[k + 1]], c = box.vertices[t[k + 2]];
            // Three indices make a triangle and two triangles a side, so k / 6 numbers the sides 0
            // to 5. This relies on the box listing both triangles of a side together.
            Color32 colour = paint(k / 6);
            Assert.True(FlatFaces.IsFlat(a, b, c, box.normals![t[k]], box.normals[t[k + 1]], box.normals[t[k + 2]], colour, colour, colour, out Vector3 normal));
            faces.Add(a, b, c, normal, colour);
            added.Add((a, b, c, colour));
        }
        return (faces, added);
    }

    public static TheoryData<string, bool> Paints() => new() { { "one colour", false }, { "a colour a side", true } };

    [Theory]
    [MemberData(nameof(Paints))]
    public void Every_face_keeps_its_corners_and_winding_and_its_first_corner_carries_its_colour_and_normal(string paint, bool sideColours)
    {
        (FlatFaces faces, var added) = Box(side => sideColours ? new Color32((byte)(40 * side), 90, 200, 255) : Red);
        // Side colours differ in red, 0 to 200 in steps of 40, so a vertex shared with the wrong
        // side would show up as a wrong colour.
        Mesh mesh = faces.ToMesh("box");

        Assert.True(mesh.flatShaded, paint);
        Assert.Equal(added.Count * 3, mesh.triangles.Length);
        for (int f = 0; f < added.Count; f++)
        {
            (Vector3 a, Vector3 b, Vector3 c, Color32 colour) = added[f];
            int i0 = mesh.triangles[f * 3], i1 = mesh.triangles[f * 3 + 1], i2 = mesh.triangles[f * 3 + 2];
            Vector3 p0 = mesh.vertices[i0], p1 = mesh.vertices[i1], p2 = mesh.vertices[i2];
            // The same corners turned round: the same face, wound the same way.
            Assert.True((p0, p1, p2) == (a, b, c) || (p0, p1, p2) == (b, c, a) || (p0, p1, p2) == (c, a, b), $"{paint}: face {f} has other corners");
            Assert.Equal(colour, mesh.colors32![i0]);
            // Normals are compared just for the side-coloured box; the one-colour run checks
            // corners, colour and vertex count.
            if (!sideColours) continue;
            // The cross product follows the winding, so it gives the side the face looks to. A dot
            // above 0.999 allows about 2.5 degrees of error.
            Vector3 outward = Vector3.Cross(b - a, c - a).normalized;
            Assert.True(Vector3.Dot(outward, mesh.normals![i0]) > 0.999f, $"face {f}'s first corner carries another normal");
        }
        // One colour needs no vertex beyond the eight corners; a colour a side still needs fewer than the box's own 24.
        if (sideColours) Assert.InRange(mesh.vertexCount, 8, 23);
        else Assert.Equal(8, mesh.vertexCount);
    }

    /// <summary>
    /// Varies the third corner while the other two stay up and red. A tilt of about 11 degrees or a
    /// single step of blue is enough to refuse the face.
    /// </summary>
    public static TheoryData<string, Vector3, Color32, bool> Corners() => new()
    {
        { "flat, one colour", Vector3.up, Red, true },
        { "a corner bent off the face", new Vector3(0.2f, 1f, 0f).normalized, Red, false },
        { "a corner facing the other way", Vector3.down, Red, false },
        { "a corner of another colour", Vector3.up, new Color32(200, 40, 41, 255), false },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_face_is_flat_only_when_its_corners_share_its_normal_and_colour(string what, Vector3 thirdNormal, Color32 thirdColour, bool flat)
    {
        // Clockwise seen from above: the face looks up.
        Vector3 a = Vector3.zero, b = new(0, 0, 1), c = new(1, 0, 0);
        Assert.True(FlatFaces.IsFlat(a, b, c, Vector3.up, Vector3.up, Vector3.up, Red, Red, Red, out Vector3 up) && Vector3.Dot(up, Vector3.up) > 0.999f);
        Assert.Equal(flat, FlatFaces.IsFlat(a, b, c, Vector3.up, Vector3.up, thirdNormal, Red, Red, thirdColour, out _));
        // The third corner becomes (0, 0, 2), in line with the other two, so the triangle has no
        // area and no direction to face, even though its corner normals and colours match.
        Assert.False(FlatFaces.IsFlat(a, b, a + (b - a) * 2f, Vector3.up, Vector3.up, Vector3.up, Red, Red, Red, out _), $"{what}: a face without area");
    }
}
