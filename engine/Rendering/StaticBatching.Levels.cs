namespace Engine;

public static partial class StaticBatching
{
    /// <summary>
    /// The pixel sizes, in metres, a batch's coarser levels are tried at (each about 1.4 times the last); a level is
    /// kept only where it saves enough (<see cref="LevelShare"/>). The coarsest is what a 960-pixel view sees at its
    /// far end, some 400 metres off.
    /// </summary>
    public static readonly float[] LevelPixelSizes = { 0.01f, 0.014f, 0.02f, 0.028f, 0.04f, 0.057f, 0.08f, 0.113f, 0.16f, 0.226f, 0.32f, 0.45f };

    /// <summary>The most, in pixels, a coarser part's outline may lie inside the full part's at its level's pixel size.</summary>
    public const float PixelError = 1.5f;

    /// <summary>A part whose bounding sphere is narrower than this many pixels is left out of a level.</summary>
    public const float DropPixels = 1f;

    /// <summary>A coarser level is kept only when it has at most this share of the triangles of the last level kept.</summary>
    public const float LevelShare = 0.8f;

    /// <summary>A part's geometry in its own space, as one level draws it.</summary>
    internal sealed record Shape(Vector3[] Vertices, Vector3[]? Normals, Vector2[]? Uv, Color32[]? Colours, int[] Triangles)
    {
        public static Shape Of(Mesh mesh) => new(mesh.vertices, mesh.normals, mesh.uv, mesh.colors32, mesh.triangles);

        public static Shape Of(PrimitiveGeometry g) => new(g.Positions, g.Normals, g.Uv, g.Colors, g.Triangles);
    }

    /// <summary>The full level of a batch, then its coarser levels, coarsest last (any thread).</summary>
    private static Merged[] MergeLevels(Job job)
    {
        (_, List<Part> parts, int start, int end) = job;
        int count = end - start;
        var full = new Shape?[count];
        for (int i = 0; i < count; i++) full[i] = Shape.Of(parts[start + i].Mesh);
        Merged first = Merge(job, full);
        var levels = new List<Merged> { first };
        bool flatMesh = first.Flat is not null, roundMesh = first.Triangles.Length > 0;
        int kept = Triangles(full);
        // Per part, the recipe last built for a coarser level and its shape: most parts stop changing after a few levels.
        var built = new (PrimitiveSettings Settings, Shape Shape)?[count];
        var shapes = new Shape?[count];
        foreach (float pixel in LevelPixelSizes)
        {
            if (kept == 0) break;
            for (int i = 0; i < count; i++) shapes[i] = ShapeAt(parts[start + i], full[i]!, pixel, ref built[i]);
            int triangles = Triangles(shapes);
            if (triangles > kept * LevelShare) continue;
            Merged level = Merge(job, shapes, flatMesh, roundMesh);
            level.PixelSize = pixel;
            levels.Add(level);
            kept = triangles;
        }
        return levels.ToArray();
    }

    private static int Triangles(Shape?[] shapes)
    {
        int n = 0;
        foreach (Shape? s in shapes) n += s is null ? 0 : s.Triangles.Length / 3;
        return n;
    }

    /// <summary>How a part is drawn where one pixel spans <paramref name="pixel"/> metres: left out, rebuilt coarser from its recipe, or as it is.</summary>
    private static Shape? ShapeAt(Part part, Shape full, float pixel, ref (PrimitiveSettings Settings, Shape Shape)? built)
    {
        if (2f * part.Radius < DropPixels * pixel) return null;
        if (part.Recipe is not PrimitiveSettings recipe) return full;
        Vector3 s = part.Scale;
        float scale = MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
        if (Coarser(recipe, scale, pixel) is not PrimitiveSettings coarser) return full;
        if (built is { } b && b.Settings.Equals(coarser)) return b.Shape;
        Shape shape;
        try
        {
            shape = Shape.Of(MeshBuilder.Prebuild(coarser));
        }
        catch (ArgumentException)
        {
            // The full recipe built; a coarser one cannot fail where it did not, but the full shape serves if it does.
            return full;
        }
        built = (coarser, shape);
        return shape;
    }

    /// <summary>
    /// The recipe of a round shape with as few segments and rings as keep its outline within <see cref="PixelError"/>
    /// of the full one's where one pixel spans <paramref name="pixel"/> metres (<paramref name="scale"/>: the largest
    /// of the object's scales); null when nothing can go, or for a shape without rounds (a box, a plane).
    /// </summary>
    internal static PrimitiveSettings? Coarser(in PrimitiveSettings recipe, float scale, float pixel)
    {
        if (!(pixel > 0f) || !(scale > 0f)) return null;
        float Pixels(float metres) => metres * scale / pixel;
        int segments = Math.Max(MeshBuilder.MinSegments, recipe.Segments);
        PrimitiveSettings c = recipe;
        switch (recipe.Shape)
        {
            case PrimitiveShape.Sphere:
                (c.Segments, c.Rings) = Steps(segments, Math.Max(2, recipe.Rings), 2, MathF.PI, Pixels(recipe.Radius), 0f);
                break;
            case PrimitiveShape.Capsule:
                (c.Segments, c.Rings) = Steps(segments, Math.Max(1, recipe.Rings), 1, 0.5f * MathF.PI, Pixels(recipe.Radius), 0f);
                break;
            case PrimitiveShape.Cylinder:
                c.Segments = Steps(segments, MeshBuilder.MinSegments, 2f * MathF.PI, Pixels(MathF.Max(recipe.Radius, recipe.TopRadius)));
                break;
            case PrimitiveShape.Cone:
            case PrimitiveShape.Disc:
                c.Segments = Steps(segments, MeshBuilder.MinSegments, 2f * MathF.PI, Pixels(recipe.Radius));
                break;
            case PrimitiveShape.Torus:
                (c.Segments, c.Rings) = Steps(segments, Math.Max(MeshBuilder.MinSegments, recipe.Rings), MeshBuilder.MinSegments, 2f * MathF.PI,
                    Pixels(recipe.Radius + recipe.TubeRadius), Pixels(recipe.TubeRadius));
                break;
            default:
                return null;
        }
        bool same = c.Segments == segments && c.Rings == (recipe.Shape switch
        {
            PrimitiveShape.Sphere => Math.Max(2, recipe.Rings),
            PrimitiveShape.Capsule => Math.Max(1, recipe.Rings),
            PrimitiveShape.Torus => Math.Max(MeshBuilder.MinSegments, recipe.Rings),
            _ => recipe.Rings,
        });
        return same ? null : c;
    }

    /// <summary>
    /// The fewest steps, from <paramref name="least"/> up to <paramref name="fine"/>, over an arc of
    /// <paramref name="arc"/> radians of a round of radius <paramref name="radiusPixels"/> whose flat sides lie within
    /// <see cref="PixelError"/> of the round (and so of the full shape, whose corners lie on it).
    /// </summary>
    private static int Steps(int fine, int least, float arc, float radiusPixels)
    {
        for (int n = least; n < fine; n++)
        {
            if (radiusPixels * (1f - MathF.Cos(arc / (2f * n))) <= PixelError) return n;
        }
        return fine;
    }

    /// <summary>
    /// The segments around and the rings (from <paramref name="leastRings"/>, over <paramref name="ringArc"/> radians)
    /// of the fewest faces that keep a doubly round shape within <see cref="PixelError"/> of its rounds: a point of a
    /// sphere lies off its faces by about r (1 - cos(half a segment) cos(half a ring)). A torus adds the error of its
    /// tube (<paramref name="tubePixels"/>; 0 for a sphere or capsule, whose rings run over the same radius).
    /// </summary>
    private static (int Segments, int Rings) Steps(int fineSegments, int fineRings, int leastRings, float ringArc, float radiusPixels, float tubePixels)
    {
        (int, int) best = (fineSegments, fineRings);
        Span<float> alongs = stackalloc float[Math.Max(0, fineRings - leastRings + 1)];
        for (int r = leastRings; r <= fineRings; r++) alongs[r - leastRings] = MathF.Cos(ringArc / (2f * r));
        for (int n = MeshBuilder.MinSegments; n <= fineSegments; n++)
        {
            float around = MathF.Cos(MathF.PI / n);
            for (int r = leastRings; r <= fineRings; r++)
            {
                if (n * r >= best.Item1 * best.Item2) break;
                float along = alongs[r - leastRings];
                float error = tubePixels > 0f
                    ? (radiusPixels - tubePixels) * (1f - around) + tubePixels * (1f - along)
                    : radiusPixels * (1f - around * along);
                if (error <= PixelError)
                {
                    best = (n, r);
                    break;
                }
            }
        }
        return best;
    }

    /// <summary>The radius of the bounding sphere of <paramref name="mesh"/> scaled by <paramref name="scale"/>.</summary>
    private static float WorldRadius(Mesh mesh, Vector3 scale)
    {
        (Vector3 min, Vector3 max) = mesh.bounds;
        Vector3 half = (max - min) * 0.5f;
        return new Vector3(half.x * scale.x, half.y * scale.y, half.z * scale.z).magnitude;
    }
}
