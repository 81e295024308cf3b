namespace Engine;

/// <summary>
/// Meshes from measures: boxes, spheres, capsules, cylinders, cones, planes, tori and discs, with unit normals that
/// point out of the surface, texture coordinates from 0 to 1 over each face, and optional vertex colours. Every
/// shape is centred on the origin with y up; triangles wind clockwise seen from outside.
/// </summary>
public static partial class MeshBuilder
{
    /// <summary>The fewest divisions around a round shape.</summary>
    public const int MinSegments = 3;

    /// <summary>A box of <paramref name="size"/>, four vertices a face so each face has its own normal.</summary>
    public static Mesh Box(Vector3 size, Color? color = null) =>
        Make(new PrimitiveSettings { Shape = PrimitiveShape.Box, Size = size }, color);

    /// <summary>A latitude-longitude sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Color? color = null) =>
        Make(new PrimitiveSettings { Shape = PrimitiveShape.Sphere, Radius = radius, Segments = segments, Rings = rings }, color);

    /// <summary>A capsule standing on y; <paramref name="height"/> counts the two ends (at least twice the radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 6, Color? color = null) =>
        Make(new PrimitiveSettings { Shape = PrimitiveShape.Capsule, Radius = radius, Height = height, Segments = segments, Rings = rings }, color);

    /// <summary>A capped cylinder; a <paramref name="topRadius"/> of its own makes a tapered one (negative: as the bottom).</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, float topRadius = -1f, Color? color = null) =>
        Make(new PrimitiveSettings { Shape = PrimitiveShape.Cylinder, Radius = radius, TopRadius = topRadius, Height = height, Segments = segments }, color);

    /// <summary>A cone standing on its base, with a base cap.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, Color? color = null) =>
        Make(new PrimitiveSettings { Shape = PrimitiveShape.Cone, Radius = radius, Height = height, Segments = segments }, color);

    /// <summary>A flat rectangle of <paramref name="size"/> (x by z) facing up, in a grid of <paramref name="subdivisionsX"/> × <paramref name="subdivisionsZ"/> cells.</summary>
    public static Mesh Plane(Vector2 size, int subdivisionsX = 1, int subdivisionsZ = 1, Color? color = null) =>
        Make(new PrimitiveSettings { Shape = PrimitiveShape.Plane, Size = new Vector3(size.x, 0f, size.y), Segments = subdivisionsX, Rings = subdivisionsZ }, color);

    /// <summary>A ring around y of <paramref name="radius"/> with a tube of <paramref name="tubeRadius"/>.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 24, int tubeSegments = 12, Color? color = null) =>
        Make(new PrimitiveSettings { Shape = PrimitiveShape.Torus, Radius = radius, TubeRadius = tubeRadius, Segments = segments, Rings = tubeSegments }, color);

    /// <summary>A flat round disc facing up.</summary>
    public static Mesh Disc(float radius, int segments = 24, Color? color = null) =>
        Make(new PrimitiveSettings { Shape = PrimitiveShape.Disc, Radius = radius, Segments = segments }, color);

    private static Mesh Make(PrimitiveSettings settings, Color? color)
    {
        settings.Color = color ?? Color.white;
        var mesh = new Mesh(settings.Shape.ToString());
        Build(settings, mesh, paint: color is not null);
        return mesh;
    }

    /// <summary>
    /// Rebuilds <paramref name="target"/> as the primitive <paramref name="settings"/> describes, painted in its colour
    /// (settings whose colour is all zero leaves the mesh without vertex colours).
    /// </summary>
    /// <exception cref="ArgumentException">A negative or non-finite measure.</exception>
    public static void Build(in PrimitiveSettings settings, Mesh target) => Build(settings, target, paint: settings.Color != default);

    private static void Build(in PrimitiveSettings settings, Mesh target, bool paint)
    {
        ArgumentNullException.ThrowIfNull(target);
        Prebuild(settings, paint).ApplyTo(target);
    }

    /// <summary>
    /// The geometry <see cref="Build(in PrimitiveSettings, Mesh)"/> would write, as plain arrays: safe on any thread,
    /// so a scene's primitives can be built while the scene file is still being read.
    /// </summary>
    /// <exception cref="ArgumentException">A negative or non-finite measure.</exception>
    public static PrimitiveGeometry Prebuild(in PrimitiveSettings settings) => Prebuild(settings, paint: settings.Color != default);

    [ThreadStatic]
    private static MeshData? _scratch;

    private static PrimitiveGeometry Prebuild(in PrimitiveSettings settings, bool paint)
    {
        Check(settings);
        // One working set per thread, emptied for each build: the lists keep their capacity, so building a scene's
        // hundreds of primitives (on the import worker) leaves the arrays it hands out and little else to collect.
        MeshData data = _scratch ??= new MeshData();
        data.Clear();
        int seg = Math.Max(MinSegments, settings.Segments);
        switch (settings.Shape)
        {
            case PrimitiveShape.Box: AddBox(data, settings.Size, settings.OpenTop, settings.OpenBottom); break;
            case PrimitiveShape.Sphere: AddSphere(data, settings.Radius, seg, Math.Max(2, settings.Rings)); break;
            case PrimitiveShape.Capsule: AddCapsule(data, settings.Radius, settings.Height, seg, Math.Max(1, settings.Rings)); break;
            case PrimitiveShape.Cylinder: AddCylinder(data, settings.Radius, settings.TopRadius < 0f ? settings.Radius : settings.TopRadius, settings.Height, seg, !settings.OpenTop, !settings.OpenBottom); break;
            case PrimitiveShape.Cone: AddCylinder(data, settings.Radius, 0f, settings.Height, seg, false, !settings.OpenBottom); break;
            case PrimitiveShape.Plane when PaintsTexture(settings): AddPlane(data, settings.Size.x, settings.Size.z, 1, 1); break;
            case PrimitiveShape.Plane: AddPlane(data, settings.Size.x, settings.Size.z, Math.Max(1, settings.Segments), Math.Max(1, settings.Rings)); break;
            case PrimitiveShape.Torus: AddTorus(data, settings.Radius, settings.TubeRadius, seg, Math.Max(MinSegments, settings.Rings)); break;
            case PrimitiveShape.Disc: AddDisc(data, settings.Radius, seg); break;
            default: throw new ArgumentException($"unknown primitive shape {settings.Shape}", nameof(settings));
        }
        data.Jitter(settings.ShapeJitter, settings.Seed);
        if (settings.Faceted) data.Flatten();
        if (settings.Center != Vector3.zero)
        {
            for (int i = 0; i < data.Positions.Count; i++) data.Positions[i] += settings.Center;
        }
        // A plane whose colours are in its picture shows them through white vertices.
        if (PaintsTexture(settings)) data.Paint(Color.white, 0f, 0);
        else if (paint) data.Paint(settings.Color, settings.ColorJitter, settings.Seed);
        return data.ToGeometry(settings);
    }

    /// <summary>Whether the settings keep a plane's colours in a picture (<see cref="PrimitiveSettings.ColorTexture"/>).</summary>
    public static bool PaintsTexture(in PrimitiveSettings s) =>
        s.ColorTexture && s.Shape == PrimitiveShape.Plane && !s.Faceted && s.ShapeJitter == 0f;

    /// <summary>
    /// The picture of a colour-textured plane: texel (i, j) holds the colour the plane's grid point (i, j) would have
    /// as a vertex, bottom row first. <paramref name="reuse"/> is painted again when it has the size, else a new one is made.
    /// </summary>
    public static Texture2D PaintPlaneTexture(in PrimitiveSettings s, Texture2D? reuse)
    {
        int nx = Math.Max(1, s.Segments), nz = Math.Max(1, s.Rings);
        Texture2D tex = EngineObject.Alive(reuse) && reuse.width == nx + 1 && reuse.height == nz + 1
            ? reuse
            : new Texture2D(nx + 1, nz + 1) { name = "PlaneColours", IsRuntime = true, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        for (int j = 0; j <= nz; j++)
        {
            for (int i = 0; i <= nx; i++)
            {
                float u = (float)i / nx, v = (float)j / nz;
                var at = new Vector3((u - 0.5f) * s.Size.x, 0f, (v - 0.5f) * s.Size.z) + s.Center;
                tex.SetPixel32(i, j, MeshData.Shade(s.Color, s.ColorJitter, s.Seed, at));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The texture transform (u scale, v scale, u bias, v bias) that puts the plane's corners on the centres of the
    /// picture's corner texels, so bilinear filtering blends the grid points' colours across the plane.
    /// </summary>
    public static Vector4 PlaneTextureTransform(in PrimitiveSettings s)
    {
        int w = Math.Max(1, s.Segments) + 1, h = Math.Max(1, s.Rings) + 1;
        return new Vector4((w - 1f) / w, (h - 1f) / h, 0.5f / w, 0.5f / h);
    }

    /// <summary>Refuses the measures the shape uses when they are negative or not finite.</summary>
    private static void Check(in PrimitiveSettings s)
    {
        static void NonNegative(float v, string what)
        {
            if (!float.IsFinite(v) || v < 0f) throw new ArgumentException($"a primitive's {what} must be a finite number of at least 0, not {v}");
        }
        switch (s.Shape)
        {
            case PrimitiveShape.Box:
                NonNegative(s.Size.x, "size x");
                NonNegative(s.Size.y, "size y");
                NonNegative(s.Size.z, "size z");
                break;
            case PrimitiveShape.Plane:
                NonNegative(s.Size.x, "size x");
                NonNegative(s.Size.z, "size z");
                break;
            case PrimitiveShape.Sphere or PrimitiveShape.Disc:
                NonNegative(s.Radius, "radius");
                break;
            case PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone:
                NonNegative(s.Radius, "radius");
                NonNegative(s.Height, "height");
                if (!float.IsFinite(s.TopRadius)) throw new ArgumentException("a primitive's top radius must be finite");
                break;
            case PrimitiveShape.Torus:
                NonNegative(s.Radius, "radius");
                NonNegative(s.TubeRadius, "tube radius");
                break;
        }
        if (!float.IsFinite(s.ShapeJitter) || !float.IsFinite(s.ColorJitter)) throw new ArgumentException("a primitive's jitters must be finite");
    }

    private static void AddBox(MeshData d, Vector3 size, bool openTop, bool openBottom)
    {
        Vector3 h = size * 0.5f;
        // Each face: its outward normal and two axes across it (u to the right, v up, seen from outside).
        Face(d, Vector3.right, Vector3.back, Vector3.up, h);
        Face(d, Vector3.left, Vector3.forward, Vector3.up, h);
        if (!openTop) Face(d, Vector3.up, Vector3.right, Vector3.back, h);
        if (!openBottom) Face(d, Vector3.down, Vector3.right, Vector3.forward, h);
        Face(d, Vector3.forward, Vector3.right, Vector3.up, h);
        Face(d, Vector3.back, Vector3.left, Vector3.up, h);
    }

    private static void Face(MeshData d, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        Vector3 c = Vector3.Scale(n, half);
        Vector3 du = Vector3.Scale(u, half), dv = Vector3.Scale(v, half);
        int a = d.Add(c - du - dv, n, new Vector2(0f, 0f));
        int b = d.Add(c - du + dv, n, new Vector2(0f, 1f));
        int e = d.Add(c + du + dv, n, new Vector2(1f, 1f));
        int f = d.Add(c + du - dv, n, new Vector2(1f, 0f));
        d.Quad(a, b, e, f);
    }

    private static void AddPlane(MeshData d, float sx, float sz, int nx, int nz)
    {
        int row = nx + 1;
        for (int j = 0; j <= nz; j++)
        {
            for (int i = 0; i <= nx; i++)
            {
                float u = (float)i / nx, v = (float)j / nz;
                d.Add(new Vector3((u - 0.5f) * sx, 0f, (v - 0.5f) * sz), Vector3.up, new Vector2(u, v));
            }
        }
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int a = j * row + i;
                d.Quad(a, a + row, a + row + 1, a + 1);
            }
        }
    }

    private static void AddDisc(MeshData d, float r, int seg)
    {
        int centre = d.Add(Vector3.zero, Vector3.up, new Vector2(0.5f, 0.5f));
        int first = d.VertexCount;
        for (int i = 0; i < seg; i++)
        {
            float a = i * 2f * MathF.PI / seg;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            d.Add(new Vector3(c * r, 0f, s * r), Vector3.up, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int i = 0; i < seg; i++) d.Triangle(centre, first + i, first + (i + 1) % seg);
    }
}
