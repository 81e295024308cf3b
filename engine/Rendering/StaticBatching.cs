namespace Engine;

/// <summary>
/// Merges a scene's still scenery into a few meshes when the scene loads, so drawing it costs a handful of draws
/// instead of one per part. Only renderers marked static (the object or one of its parents, <see cref="GameObject.isStatic"/>)
/// take part, and of those only plain ones: a <see cref="MeshRenderer"/> with a filter's mesh, on an object that has no
/// collider and no component but its transform, filter, renderer and <see cref="PrimitiveMesh"/>. Parts with one
/// material, layer, texture, texture transform and gloss join one batch per square of the ground
/// (<see cref="CellSize"/>, so a near camera still culls most of it); their colour overrides go into the vertex colours.
/// Flat faces of one colour go into a flat-shaded mesh of their own (<see cref="FlatFaces"/>), the rest into another.
/// The parts keep their objects, transforms and colliders; only their renderers are switched off.
/// Each batch also gets coarser levels for views whose pixels are large there (<see cref="MeshLevels"/>, see
/// <c>StaticBatching.Levels.cs</c>): round parts with fewer segments, parts under a pixel left out.
/// </summary>
/// <remarks>Main thread only; runs once per scene load, so it may allocate.</remarks>
public static partial class StaticBatching
{
    /// <summary>The name of the objects that draw the merged meshes (roots of the scene).</summary>
    public const string BatchName = "#StaticBatch";

    /// <summary>The side, in metres, of the ground squares the batches are cut into.</summary>
    public const float CellSize = 32f;

    /// <summary>The most vertices one batch mesh takes (sixteen-bit indices reach 65535).</summary>
    public const int MaxVertices = 65000;

    internal readonly record struct Key(Material Material, int Layer, int CellX, int CellZ, Vector4 Uv, Texture2D? Texture, float Gloss, ShadowCastingMode Shadows);

    internal sealed class Part
    {
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
        public Color Albedo;

        /// <summary>The settings the part's mesh was built from, when a <see cref="PrimitiveMesh"/> built it.</summary>
        public PrimitiveSettings? Recipe;

        /// <summary>The radius of the part's bounding sphere in the world.</summary>
        public float Radius;

        // Read on the main thread before the merge, which may run on other threads.
        public Matrix4x4 World;
        public Quaternion Rotation;
        public Vector3 Scale;
    }

    /// <summary>One batch to merge: a run of parts of one key.</summary>
    internal readonly record struct Job(Key Key, List<Part> Parts, int Start, int End);

    /// <summary>What merging a batch made at one level: its flat faces and the rest, as arrays (no engine objects yet).</summary>
    internal sealed class Merged
    {
        /// <summary>For a coarser level, the pixel size in metres from which it is drawn; 0 for the full level.</summary>
        public float PixelSize;

        public FlatFaces? Flat;
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Vector2[] Uvs = Array.Empty<Vector2>();
        public Color32[] Colours = Array.Empty<Color32>();
        public int[] Triangles = Array.Empty<int>();
    }

    /// <summary>Below this many vertices in all, the batches are merged one after another on the calling thread.</summary>
    private const int ParallelVertices = 20000;

    /// <summary>Merges the static scenery of <paramref name="scene"/>; returns how many renderers were switched off.</summary>
    public static int Combine(Scene scene)
    {
        Plan plan = Prepare(scene);
        using (WorkProbe.Enter("merge", scene.name)) plan.Merge(sideBySide: true);
        plan.Finish();
        plan.SwitchOff();
        return plan.SwitchedOff;
    }

    /// <summary>
    /// Finds what to merge in <paramref name="scene"/> (main thread). The merging itself (<see cref="Plan.Merge"/>)
    /// touches no engine object and may run on another thread while the frames go on; <see cref="Plan.Finish"/>
    /// makes the merged objects afterwards.
    /// </summary>
    public static Plan Prepare(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var groups = new Dictionary<Key, List<Part>>();
        var order = new List<Key>();
        var roots = new List<GameObject>(scene.Roots);
        using (WorkProbe.Enter("collect", scene.name)) foreach (GameObject root in roots) Collect(root, false, groups, order);
        var merged = new HashSet<MeshRenderer>();
        var jobs = new List<Job>();
        int total = 0;
        foreach (Key key in order)
        {
            List<Part> parts = groups[key];
            // A part alone gains nothing from merging.
            if (parts.Count < 2) continue;
            int start = 0;
            while (start < parts.Count)
            {
                int end = start, vertices = 0;
                while (end < parts.Count && (end == start || vertices + parts[end].Mesh.vertexCount <= MaxVertices)) vertices += parts[end++].Mesh.vertexCount;
                if (end - start >= 2)
                {
                    jobs.Add(new Job(key, parts, start, end));
                    total += vertices;
                    for (int i = start; i < end; i++) merged.Add(parts[i].Renderer);
                }
                start = end;
            }
        }
        return new Plan(scene, jobs, merged, total);
    }

    /// <summary>A scene's still scenery, found and grouped, to be merged and then made into batch objects.</summary>
    public sealed class Plan
    {
        private readonly Scene _scene;
        private readonly List<Job> _jobs;
        private readonly HashSet<MeshRenderer> _merged;
        private readonly int _vertices;
        private Merged[][]? _results;

        internal Plan(Scene scene, List<Job> jobs, HashSet<MeshRenderer> merged, int vertices)
        {
            _scene = scene;
            _jobs = jobs;
            _merged = merged;
            _vertices = vertices;
        }

        /// <summary>Whether there is anything to merge.</summary>
        public bool IsEmpty => _jobs.Count == 0;

        /// <summary>How many renderers the batches draw for.</summary>
        public int SwitchedOff => _merged.Count;

        /// <summary>
        /// Merges the batches' geometry into arrays (any thread, once): plain arithmetic on the parts' arrays read when
        /// the plan was made. <paramref name="sideBySide"/> spreads a large scene's batches over the thread pool.
        /// </summary>
        public void Merge(bool sideBySide = false)
        {
            var results = new Merged[_jobs.Count][];
            if (sideBySide && _jobs.Count > 1 && _vertices >= ParallelVertices) Parallel.For(0, _jobs.Count, i => results[i] = MergeLevels(_jobs[i]));
            else for (int i = 0; i < _jobs.Count; i++) results[i] = MergeLevels(_jobs[i]);
            _results = results;
        }

        /// <summary>Switches the merged parts' own renderers off (main thread).</summary>
        public void SwitchOff()
        {
            foreach (MeshRenderer r in _merged) r.enabled = false;
        }

        /// <summary>
        /// Makes the batches' meshes and objects in the batches' order (main thread), as if merged one after another.
        /// Without a merge (it failed), or once the scene has gone, the parts draw themselves again instead.
        /// </summary>
        public void Finish()
        {
            if (!_scene.isLoaded && !_scene.IsStartup) return;
            if (_results is null)
            {
                foreach (MeshRenderer r in _merged) if (EngineObject.Alive(r)) r.enabled = true;
                return;
            }
            using WorkProbe.Scope probe = WorkProbe.Enter("emit", _scene.name);
            for (int i = 0; i < _jobs.Count; i++) Emit(_jobs[i].Key, _results[i], _scene);
        }
    }

    private static void Collect(GameObject go, bool staticAbove, Dictionary<Key, List<Part>> groups, List<Key> order)
    {
        if (!go.activeSelf) return;
        bool isStatic = staticAbove || go.isStatic;
        if (isStatic && Mergeable(go, out MeshRenderer? renderer, out Mesh? mesh, out PrimitiveMesh? primitive))
        {
            Material[] materials = renderer!.DrawnMaterials;
            Vector3 p = go.transform.position;
            // The recipe serves only while it is what made the mesh drawn.
            PrimitiveSettings? recipe = primitive is not null && ReferenceEquals(primitive.mesh, mesh) ? primitive.Settings : null;
            float radius = WorldRadius(mesh!, go.transform.lossyScale);
            int cx = (int)MathF.Floor(p.x / CellSize), cz = (int)MathF.Floor(p.z / CellSize);
            for (int m = 0; m < materials.Length; m++)
            {
                Material? material = materials[m];
                if (!EngineObject.Alive(material)) continue;
                var item = new RenderItem();
                RenderList.ResolveValues(ref item, material, renderer.DrawnPropertyBlock);
                var key = new Key(material, go.layer, cx, cz, item.UvScaleBias, item.MainTexture, item.Glossiness, renderer.shadowCastingMode);
                if (!groups.TryGetValue(key, out List<Part>? parts))
                {
                    groups[key] = parts = new List<Part>();
                    order.Add(key);
                }
                Transform t = go.transform;
                parts.Add(new Part
                {
                    Renderer = renderer, Mesh = mesh!, Albedo = item.Albedo, Recipe = recipe, Radius = radius,
                    World = t.localToWorldMatrix, Rotation = t.rotation, Scale = t.lossyScale,
                });
            }
        }
        // Children are walked from a copy: nothing here adds any, but the list is the transform's own.
        var children = new List<Transform>(go.transform.Children);
        foreach (Transform child in children) Collect(child.gameObject, isStatic, groups, order);
    }

    private static bool Mergeable(GameObject go, out MeshRenderer? renderer, out Mesh? mesh, out PrimitiveMesh? primitive)
    {
        renderer = null;
        mesh = null;
        primitive = null;
        MeshFilter? filter = null;
        foreach (Component c in go.Components)
        {
            switch (c)
            {
                case Transform:
                    break;
                case PrimitiveMesh p:
                    primitive = p;
                    break;
                case MeshFilter f:
                    filter = f;
                    break;
                case MeshRenderer r:
                    renderer = r;
                    break;
                default:
                    // A collider, a behaviour that may move or change it, anything else: it stays apart.
                    return false;
            }
        }
        mesh = filter?.sharedMesh;
        return renderer is { enabled: true } && EngineObject.Alive(mesh) && mesh.triangles.Length > 0;
    }

    /// <summary>
    /// Merges one batch's parts into arrays, each part drawn as <paramref name="shapes"/> gives it (null: left out);
    /// touches no engine object but the parts' meshes' arrays, so any thread may run it. Faces of a kind the full
    /// level has no mesh for (<paramref name="flatMesh"/>, <paramref name="roundMesh"/>) go into the other kind's.
    /// </summary>
    private static Merged Merge(Job job, Shape?[] shapes, bool flatMesh = true, bool roundMesh = true)
    {
        (Key key, List<Part> parts, int start, int end) = job;
        int vertexCount = 0, indexCount = 0;
        foreach (Shape? s in shapes)
        {
            if (s is null) continue;
            vertexCount += s.Vertices.Length;
            indexCount += s.Triangles.Length;
        }
        var positions = new List<Vector3>(vertexCount);
        var normals = new List<Vector3>(vertexCount);
        var uvs = new List<Vector2>(vertexCount);
        var colours = new List<Color32>(vertexCount);
        var triangles = new List<int>(indexCount);
        // Flat faces of one colour are drawn lit flat, sharing their corners; a picture needs each corner's own
        // texture coordinates, so textured parts keep every face as it is.
        FlatFaces? flat = key.Texture is null && flatMesh ? new FlatFaces(indexCount / 3) : null;
        for (int i = start; i < end; i++)
        {
            Part part = parts[i];
            if (shapes[i - start] is not Shape shape) continue;
            Matrix4x4 world = part.World;
            Quaternion rotation = part.Rotation;
            Vector3 scale = part.Scale;
            Vector3[] v = shape.Vertices;
            Vector3[]? n = shape.Normals is { } ns && ns.Length == v.Length ? ns : null;
            Vector2[]? uv = shape.Uv is { } us && us.Length == v.Length ? us : null;
            Color32[]? col = shape.Colours is { } cs && cs.Length == v.Length ? cs : null;
            int first = positions.Count;
            for (int k = 0; k < v.Length; k++)
            {
                positions.Add(world.MultiplyPoint3x4(v[k]));
                // Normals turn with the object and stretch against its scale.
                Vector3 nn = n is null ? Vector3.up : n[k];
                normals.Add((rotation * new Vector3(Div(nn.x, scale.x), Div(nn.y, scale.y), Div(nn.z, scale.z))).normalized);
                uvs.Add(uv is null ? default : uv[k]);
                colours.Add(Tint(col is null ? new Color32(255, 255, 255, 255) : col[k], part.Albedo));
            }
            // A mirroring scale turns the faces inside out: their order is turned back.
            bool mirrored = scale.x * scale.y * scale.z < 0f;
            int[] tris = shape.Triangles;
            for (int k = 0; k + 2 < tris.Length; k += 3)
            {
                int a = first + tris[k], b = first + (mirrored ? tris[k + 2] : tris[k + 1]), c = first + (mirrored ? tris[k + 1] : tris[k + 2]);
                if (flat is not null)
                {
                    bool isFlat = FlatFaces.IsFlat(positions[a], positions[b], positions[c], normals[a], normals[b], normals[c], colours[a], colours[b], colours[c], out Vector3 face);
                    // A coarser level of a batch of flat faces alone draws its round faces flat too: they are far off.
                    if (isFlat || !roundMesh)
                    {
                        flat.Add(positions[a], positions[b], positions[c], face, colours[a]);
                        continue;
                    }
                }
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
            }
        }
        var result = new Merged { Flat = flat is { FaceCount: > 0 } ? flat : null };
        if (triangles.Count > 0) Keep(result, triangles, positions, normals, uvs, colours);
        return result;
    }

    /// <summary>Makes the batch's meshes and objects (main thread): one object for its flat faces, one for the rest, each with its coarser levels.</summary>
    private static void Emit(in Key key, Merged[] levels, Scene scene)
    {
        Merged full = levels[0];
        if (full.Flat is not null) Emit(key, levels, scene, flat: true);
        if (full.Triangles.Length > 0) Emit(key, levels, scene, flat: false);
    }

    private static void Emit(in Key key, Merged[] levels, Scene scene, bool flat)
    {
        string name = flat ? $"{BatchName} {key.Material.name} (flat)" : $"{BatchName} {key.Material.name}";
        var meshes = new Mesh[levels.Length];
        for (int i = 0; i < levels.Length; i++) meshes[i] = MeshOf(levels[i], flat, i == 0 ? name : $"{name} ({levels[i].PixelSize:0.###} m)");
        var coarser = new float[levels.Length - 1];
        for (int i = 1; i < levels.Length; i++) coarser[i - 1] = levels[i].PixelSize;
        Emit(key, meshes, coarser, scene);
    }

    private static Mesh MeshOf(Merged merged, bool flat, string name)
    {
        if (flat) return merged.Flat is { } faces ? faces.ToMesh(name) : new Mesh(name) { flatShaded = true };
        var mesh = new Mesh(name)
        {
            vertices = merged.Positions,
            normals = merged.Normals,
            uv = merged.Uvs,
            colors32 = merged.Colours,
        };
        mesh.triangles = merged.Triangles;
        return mesh;
    }

    /// <summary>Keeps the vertices <paramref name="triangles"/> use, in their order.</summary>
    private static void Keep(Merged into, List<int> triangles, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<Color32> colours)
    {
        var index = new int[positions.Count];
        Array.Fill(index, -1);
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var c = new List<Color32>();
        var tris = new int[triangles.Count];
        for (int i = 0; i < triangles.Count; i++)
        {
            int v = triangles[i];
            if (index[v] < 0)
            {
                index[v] = p.Count;
                p.Add(positions[v]);
                n.Add(normals[v]);
                uv.Add(uvs[v]);
                c.Add(colours[v]);
            }
            tris[i] = index[v];
        }
        into.Positions = p.ToArray();
        into.Normals = n.ToArray();
        into.Uvs = uv.ToArray();
        into.Colours = c.ToArray();
        into.Triangles = tris;
    }

    private static void Emit(in Key key, Mesh[] meshes, float[] coarser, Scene scene)
    {
        Mesh combined = meshes[0];
        Scene previous = World.Require().ActiveScene;
        World.Require().SetActiveScene(scene);
        var go = new GameObject(BatchName) { layer = key.Layer, isStatic = true };
        World.Require().SetActiveScene(previous);
        go.AddComponent<MeshFilter>().sharedMesh = combined;
        go.AddComponent<MeshOwner>().Owned = meshes;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        if (coarser.Length > 0) renderer.Levels = new MeshLevels(meshes[1..], coarser);
        renderer.sharedMaterial = key.Material;
        renderer.shadowCastingMode = key.Shadows;
        // The parts' own colours are in the vertices; the batch draws the material's other values as the parts did.
        var block = new MaterialPropertyBlock();
        block.SetColor(RenderList.AlbedoColor, Color.white);
        block.SetFloat(RenderList.UScale, key.Uv.x);
        block.SetFloat(RenderList.VScale, key.Uv.y);
        block.SetFloat(RenderList.UBias, key.Uv.z);
        block.SetFloat(RenderList.VBias, key.Uv.w);
        block.SetFloat(RenderList.Glossiness, key.Gloss);
        if (key.Texture is not null) block.SetTexture(RenderList.MainTexture, key.Texture);
        renderer.SetPropertyBlock(block);
    }

    private static float Div(float a, float s) => MathF.Abs(s) < 1e-12f ? a : a / s;

    private static Color32 Tint(Color32 c, Color albedo) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * albedo.r), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * albedo.g), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * albedo.b), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * albedo.a), 0, 255));

    /// <summary>Destroys the merged meshes with the batch's object.</summary>
    private sealed class MeshOwner : Behaviour
    {
        public Mesh[] Owned = Array.Empty<Mesh>();

        protected override void OnDestroy()
        {
            foreach (Mesh mesh in Owned) if (EngineObject.Alive(mesh)) DestroyImmediate(mesh);
            Owned = Array.Empty<Mesh>();
        }
    }
}
