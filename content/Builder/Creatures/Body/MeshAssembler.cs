using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// Joins a body's parts into one skinned mesh: positions and smooth normals of the rest pose, texture coordinates in
/// the coat atlas (the flat-colour parts point at its white block and carry their colour in the vertices), up to four
/// bones a vertex with shares summing to one, bind poses of the unrotated skeleton, and the blend shapes "Thin"
/// (index 0) and "Fat" (index 1) as the differences of the thin and fat builds from the base.
/// </summary>
public static class MeshAssembler
{
    /// <summary>The names of the two blend shapes, in their order.</summary>
    public static readonly string[] ShapeNames = { "Thin", "Fat" };

    public static Mesh Assemble(string name, Skeleton skeleton, IReadOnlyList<LoftGrid> grids, IReadOnlyList<LoftGrid> thin, IReadOnlyList<LoftGrid> fat,
        CoatAtlas atlas, Func<LoftPart, Rgba> flatColour)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color32>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        for (int g = 0; g < grids.Count; g++)
        {
            LoftGrid grid = grids[g];
            int first = positions.Count;
            Color32 colour = grid.Part.IsCoat ? new Color32(255, 255, 255, 255) : ToColor32(flatColour(grid.Part));
            for (int r = 0; r < grid.Rings; r++)
            {
                BoneWeight w = Weigh(grid.RingBones[r], grid.Part.Name);
                for (int c = 0; c < grid.Columns; c++)
                {
                    int i = r * grid.Columns + c;
                    positions.Add(grid.Positions[i]);
                    normals.Add(grid.Normals[i]);
                    uvs.Add(grid.Part.IsCoat ? atlas.Uv(g, c / (float)grid.Part.Sides, grid.Along[r]) : atlas.SolidUv);
                    colours.Add(colour);
                    weights.Add(w);
                }
            }
            foreach ((int a, int b, int c) in grid.Triangles())
            {
                triangles.Add(first + a);
                triangles.Add(first + b);
                triangles.Add(first + c);
            }
        }
        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors32 = colours.ToArray(),
        };
        mesh.triangles = triangles.ToArray();
        mesh.boneWeights = weights.ToArray();
        var bind = new Matrix4x4[skeleton.Bones.Count];
        for (int b = 0; b < bind.Length; b++) bind[b] = Matrix4x4.TRS(-skeleton.Bones[b].Position, Quaternion.identity, Vector3.one);
        mesh.bindposes = bind;
        AddShape(mesh, ShapeNames[0], grids, thin);
        AddShape(mesh, ShapeNames[1], grids, fat);
        return mesh;
    }

    private static void AddShape(Mesh mesh, string shape, IReadOnlyList<LoftGrid> baseGrids, IReadOnlyList<LoftGrid> shaped)
    {
        var dv = new List<Vector3>(mesh.vertexCount);
        var dn = new List<Vector3>(mesh.vertexCount);
        for (int g = 0; g < baseGrids.Count; g++)
        {
            LoftGrid a = baseGrids[g], b = shaped[g];
            if (a.Positions.Length != b.Positions.Length) throw new InvalidOperationException($"part '{a.Part.Name}' of blend shape '{shape}' has another vertex count");
            for (int i = 0; i < a.Positions.Length; i++)
            {
                dv.Add(b.Positions[i] - a.Positions[i]);
                dn.Add(b.Normals[i] - a.Normals[i]);
            }
        }
        mesh.AddBlendShapeFrame(shape, 100f, dv.ToArray(), dn.ToArray(), null);
    }

    /// <summary>The four largest shares, summing to one.</summary>
    private static BoneWeight Weigh((int Bone, float Weight)[] bones, string part)
    {
        var top = bones.Where(b => b.Weight > 0f).OrderByDescending(b => b.Weight).Take(4).ToArray();
        float sum = top.Sum(b => b.Weight);
        if (top.Length == 0 || sum <= 0f) throw new InvalidOperationException($"part '{part}' has a ring that no bone moves");
        float W(int k) => k < top.Length ? top[k].Weight / sum : 0f;
        int B(int k) => k < top.Length ? top[k].Bone : 0;
        return new BoneWeight { boneIndex0 = B(0), boneIndex1 = B(1), boneIndex2 = B(2), boneIndex3 = B(3), weight0 = W(0), weight1 = W(1), weight2 = W(2), weight3 = W(3) };
    }

    private static Color32 ToColor32(Rgba c) => new(Rgba.To8(c.R), Rgba.To8(c.G), Rgba.To8(c.B), 255);
}
