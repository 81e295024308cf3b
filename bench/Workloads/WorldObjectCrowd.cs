/*
 * Writes a small asset catalogue to a temporary directory, makes it the application's asset root,
 * starts a headless world on it and loads a crowd for the benchmarks to step. The constructor does
 * all of this and returns once every object has reported its load; after that Frame moves the
 * crowd and Draw reads its skins. BonePaths and RestOffset define the skeleton for the templates,
 * the clips and CrowdSkinMesh alike, so bone indexes agree among them. The asset root is static
 * state shared by the process, so Dispose must run to put the previous one back.
 */
using System.Globalization;
using System.Text;
using Engine;
using Newtonsoft.Json;
using Tessara;

namespace Bench;

/// <summary>
/// Two hundred world objects assembled through the framework's chain from templates written to a private catalogue:
/// a 25-bone skeleton (a spine of five, four limbs of five) with a smooth point and a body and an attack trigger, a
/// separate skin of 600 vertices bound to it by path, and, when asked, a state machine whose two looping clips turn
/// every bone. The objects steer by joystick on flat ground, with or without the obstacle check.
/// </summary>
public sealed class WorldObjectCrowd : IDisposable
{
    public const string Skeleton = "Appearence/Crowd/Prefabs/Crowd_Skeleton.prefab";
    public const string Skin = "Appearence/Crowd/Prefabs/Crowd_Skin.prefab";
    public const string Controller = "Appearence/Crowd/Animators/Crowd.controller";
    /// <summary>
    /// Five spine bones and four limbs of five; it has to agree with the length of BonePaths, from
    /// which the mesh is sized: 25 × 24 = 600 vertices.
    /// </summary>
    public const int BonesPerCreature = 25;
    public const int VerticesPerBone = 24;

    private readonly string _previousRoot;
    private readonly string _root;
    private int _frame;

    public WorldObjectCrowd(bool animated, bool obstacleCheck = true, int count = 200)
    {
        _previousRoot = Application.AssetRoot;
        _root = Directory.CreateTempSubdirectory("world-object-crowd").FullName;
        // The new root holds only what is written here, so the project's tags and layers are
        // copied across while the previous root is still known.
        Write(ProjectSettingsFile.TagsAndLayersAddress, File.ReadAllText(Path.Combine(_previousRoot, ProjectSettingsFile.TagsAndLayersAddress)));
        // Two 60 fps frames of budget, so the loader's pass runs every stepped frame.
        Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        WriteTemplates();
        // The templates are written before this switch and the host is created after it, so the
        // world starts with a complete catalogue.
        Application.AssetRoot = _root;
        Host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = true });
        _ = TimerMgr.TickerList;
        foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
        {
            // channelCount is the enum's end marker and not a channel, so it is skipped; the
            // others get a limit that never holds a load back.
            if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
        }
        GlobalAdaptor.Instance.KelvoAdaptor.update += static _ => LoaderMgr.CheckWaitingQueues();
        SceneMgr.CurHeightMap = FlatGround();

        Objects = new Appearence[count];
        int reported = 0, failed = 0;
        for (int i = 0; i < count; i++)
        {
            // Handlers start at 1, one above the index. Rows hold 20 objects 3 units apart: index
            // 105 is column 5, row 5, which gives x = -30 + 15 = -15 and z = -15 + 15 = 0.
            var p = new AppearenceLoadParams
            {
                name = "Crowd" + i,
                logicHandler = (ulong)(i + 1),
                positon = new Vector3(-30 + i % 20 * 3f, 0, -15 + i / 20 * 3f),
                skeletonPath = Skeleton,
                skinPath = Skin,
                animCtlPath = animated ? Controller : null,
                UseColliderType = ColliderType.SimpleCollider,
                onFinishCallback = c =>
                {
                    // Failures count as reported too, so the wait below ends even when some
                    // objects fail; the last non-zero code is kept for the exception.
                    reported++;
                    if (c != 0) failed = c;
                },
            };
            Objects[i] = Appearence.Create(p);
        }
        Host.RunUntil(() => reported == count, 5000, "the crowd loads: " + string.Join(" | ", Host.Log!.Errors.Take(3)));
        if (failed != 0) throw new InvalidOperationException($"the crowd failed to load ({failed}): {string.Join(" | ", Host.Log!.Errors.Take(3))}");
        // Drops what loading logged, so the log from here on holds only what stepping the crowd
        // adds.
        Host.Log!.Clear();
        Skins = new SkinnedMeshRenderer[count];
        for (int i = 0; i < count; i++)
        {
            Appearence ap = Objects[i];
            ap.MoveCtl!.Speed = 3f;
            ap.MoveCtl.CheckObstacle = Environment.GetEnvironmentVariable("NO_CHECK") is null;
            Skins[i] = ap.RenderCtl!.smr!;
            // Even objects walk and odd ones run. The last argument stays in 0 to 1 and differs
            // between neighbours, which keeps them out of step: object 10 gets 1.37 % 1 = 0.37.
            // The names must match the layer and states in the controller template.
            if (animated) ap.AnimCtl!.PlayAnimation(Animator.StringToHash(i % 2 == 0 ? "Base Layer.Walk" : "Base Layer.Run"), 1f, i * 0.137f % 1f);
        }
    }

    public HeadlessHost Host { get; }

    public Appearence[] Objects { get; }

    /// <summary>
    /// Parallel to Objects: the same index is the same creature.
    /// </summary>
    public SkinnedMeshRenderer[] Skins { get; }

    /// <summary>Turns every joystick a little and runs one engine frame.</summary>
    public void Frame()
    {
        float t = _frame++ * 0.05f;
        for (int i = 0; i < Objects.Length; i++)
        {
            // The angle is in radians: each object's heading is one radian from its neighbour's
            // and turns 0.05 a frame, a full circle in about 126 frames. Cosine and sine keep the
            // direction at unit length.
            float a = t + i;
            Objects[i].MoveCtl!.Forward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        }
        Host.RunFrame();
    }

    /// <summary>What a renderer reads per drawn object: the skinned mesh and its world box.</summary>
    public float Draw()
    {
        // The sum means nothing in itself; returning it makes the result depend on every mesh and
        // bounds read.
        float sum = 0f;
        for (int i = 0; i < Skins.Length; i++) sum += Skins[i].CurrentMesh!.vertices[0].y + Skins[i].bounds.size.y;
        return sum;
    }

    public void Dispose()
    {
        Host.Dispose();
        Application.AssetRoot = _previousRoot;
        // A file still in use must not fail the run, so an IOException only leaves the temporary
        // directory behind.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private void Write(string address, string text)
    {
        // The address must be relative: Path.Combine drops the root when its second part is an
        // absolute path.
        string path = Path.Combine(_root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static HeightMap FlatGround()
    {
        const int nodes = 121;
        using var ms = new MemoryStream();
        // The field order and widths are the format HeightMap.Load reads: a 28-byte header, then 5
        // bytes a node, 28 + 121 × 121 × 5 = 73,233 in all. The inner using flushes the writer
        // before ToArray, which still works on a closed MemoryStream.
        using (var w = new BinaryWriter(ms))
        {
            w.Write(-60f);
            w.Write(-60f);
            w.Write(1f);
            w.Write(nodes);
            w.Write(nodes);
            w.Write((float)(nodes - 1));
            w.Write((float)(nodes - 1));
            for (int i = 0; i < nodes * nodes; i++)
            {
                w.Write((byte)MapDataFlag.LEGAL);
                w.Write(0f);
            }
        }
        var map = new HeightMap();
        map.Load(ms.ToArray());
        return map;
    }

    /// <summary>The bone paths below the skeleton, in the skin's bone order.</summary>
    public static string[] BonePaths()
    {
        // Parents always come before their children, and both the template writer and
        // CrowdSkinMesh rely on it. Spine bones take indexes 0 to 4 and limb n starts at 5 + 5n,
        // so index 7 is Spine0/Spine1/Spine2/Spine3/Limb0_2.
        var paths = new List<string>();
        string spine = "";
        for (int i = 0; i < 5; i++)
        {
            spine = i == 0 ? "Spine0" : spine + "/Spine" + i;
            paths.Add(spine);
        }
        for (int limb = 0; limb < 4; limb++)
        {
            // Limbs 0 and 1 branch from the fourth spine bone, limbs 2 and 3 from the first.
            string p = paths[limb < 2 ? 3 : 0];
            for (int i = 0; i < 5; i++)
            {
                p += $"/Limb{limb}_{i}";
                paths.Add(p);
            }
        }
        return paths.ToArray();
    }

    /// <summary>A bone's rest position relative to its parent.</summary>
    public static Vector3 RestOffset(int bone) => bone == 0 ? new Vector3(0, 1, 0) : new Vector3(bone % 2 == 0 ? 0.1f : -0.1f, 0.3f, 0);

    private void WriteTemplates()
    {
        string[] paths = BonePaths();
        var byPath = new Dictionary<string, Node>(StringComparer.Ordinal);
        var root = new Node("Crowd_Skeleton");
        for (int b = 0; b < paths.Length; b++)
        {
            int slash = paths[b].LastIndexOf('/');
            // A path without a slash hangs from the root; any other finds its parent already in
            // the dictionary thanks to the order of BonePaths.
            Node parent = slash < 0 ? root : byPath[paths[b][..slash]];
            var node = new Node(paths[b][(slash + 1)..]) { Position = RestOffset(b) };
            parent.Children.Add(node);
            byPath[paths[b]] = node;
        }
        // These three nodes sit beside Spine0 and are absent from the bone paths, so neither the
        // clips nor the skin refer to them.
        root.Children.Add(new Node("ChestStable") { Position = new Vector3(0, 1.2f, 0), Components = "[ { \"class\": \"SmoothPoint\" } ]" });
        root.Children.Add(new Node("Body") { Position = new Vector3(0, 0.6f, 0), Components = "[ { \"class\": \"BoxCollider\", \"size\": [0.8, 1.2, 1.4] }, { \"class\": \"WorldEventAdaptor\", \"logicId\": 0 } ]" });
        root.Children.Add(new Node("Attack") { Position = new Vector3(0, 0.6f, 1f), Components = "[ { \"class\": \"BoxCollider\", \"size\": [0.6, 0.6, 0.6] }, { \"class\": \"WorldEventAdaptor\", \"logicId\": 1 } ]" });
        Write(Skeleton, root.ToJson());

        // The document is JSON carried as a string inside JSON, so it is serialized here and then
        // quoted and escaped by JsonConvert.ToString below.
        string document = JsonConvert.SerializeObject(new { rootBone = paths[0], bones = paths });
        Write(Skin, $$"""
            { "name": "Crowd_Skin", "components": [ { "class": "SerializeBehaviour", "json": {{JsonConvert.ToString(document)}} } ],
              "children": [ { "name": "Mesh", "components": [ { "class": "SkinnedMeshRenderer" }, { "class": "CrowdSkinMesh" } ] } ] }
            """);

        // Each stateLengh repeats the length passed to Clip below, 1 and 0.5, and the clip
        // addresses point beside the controller; change them together.
        Write(Controller, """
            { "layers": [ { "name": "Base Layer", "defaultState": "Walk", "states": [
                { "name": "Walk", "clip": "./Walk.anim", "behaviours": [ { "class": "AnimatorStateBehaviour", "stateLengh": 1 } ] },
                { "name": "Run", "clip": "./Run.anim", "behaviours": [ { "class": "AnimatorStateBehaviour", "stateLengh": 0.5 } ] } ] } ] }
            """);
        Write("Appearence/Crowd/Animators/Walk.anim", Clip("Walk", 1f, 20f, paths));
        Write("Appearence/Crowd/Animators/Run.anim", Clip("Run", 0.5f, 35f, paths));
    }

    private static string Clip(string name, float length, float swing, string[] paths)
    {
        var sb = new StringBuilder();
        // The invariant culture keeps the decimal point; a comma from the machine's culture would
        // split a number in two and break the JSON.
        sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"{name}\", \"length\": {length}, \"loop\": true, \"curves\": [");
        for (int b = 0; b < paths.Length; b++)
        {
            // Gives bones one, two or three thirds of the swing by index: with 20 that is about
            // 6.7, 13.3 and 20 degrees.
            float a = swing * (1f + b % 3) / 3f;
            if (b > 0) sb.Append(',');
            // The swing goes to a, back through zero, to -a and home again; the last key equals
            // the first, so the loop has no jump.
            sb.Append(CultureInfo.InvariantCulture,
                $"{{ \"path\": \"{paths[b]}\", \"channel\": \"euler\", \"interpolation\": \"hermite\", \"keys\": [ [0, 0, 0, 0], [{length * 0.25f}, {a}, 0, {a * 0.5f}], [{length * 0.5f}, 0, 0, 0], [{length * 0.75f}, {-a}, 0, {-a * 0.5f}], [{length}, 0, 0, 0] ] }}");
        }
        sb.Append(CultureInfo.InvariantCulture, $"], \"events\": [ {{ \"time\": {length * 0.25f}, \"function\": \"OnAnimationEvent\", \"int\": 1 }}, {{ \"time\": {length * 0.75f}, \"function\": \"OnAnimationEvent\", \"int\": 1 }} ] }}");
        return sb.ToString();
    }

    private sealed class Node
    {
        public Node(string name) { Name = name; }

        public string Name { get; }
        public Vector3 Position { get; init; }
        public string? Components { get; init; }
        public List<Node> Children { get; } = new();

        /// <summary>
        /// Recurses through the children and leaves out absent components and empty child lists.
        /// Name and Components are inserted as they stand, so a name must need no escaping and
        /// Components must already be valid JSON.
        /// </summary>
        public string ToJson()
        {
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"{Name}\", \"transform\": {{ \"position\": [{Position.x}, {Position.y}, {Position.z}] }}");
            if (Components is not null) sb.Append(", \"components\": ").Append(Components);
            if (Children.Count > 0) sb.Append(", \"children\": [ ").AppendJoin(", ", Children.Select(c => c.ToJson())).Append(" ]");
            return sb.Append(" }").ToString();
        }
    }
}

/// <summary>Gives the crowd's skinned renderer its 600-vertex body, weighted to the crowd skeleton's bones at rest, when it wakes.</summary>
public sealed class CrowdSkinMesh : Behaviour
{
    protected override void Awake()
    {
        SkinnedMeshRenderer? smr = GetComponent<SkinnedMeshRenderer>();
        if (smr is null) return;
        string[] paths = WorldObjectCrowd.BonePaths();
        var rest = new Vector3[paths.Length];
        var parents = new int[paths.Length];
        for (int b = 0; b < paths.Length; b++)
        {
            int slash = paths[b].LastIndexOf('/');
            parents[b] = slash < 0 ? -1 : Array.IndexOf(paths, paths[b][..slash]);
            // Adds up offsets from the root, the parent's sum being ready because parents come
            // first: bone 1 rests at (0, 1, 0) + (-0.1, 0.3, 0) = (-0.1, 1.3, 0). Plain addition
            // is enough because the template gives bones no rotation or scale.
            rest[b] = (parents[b] < 0 ? Vector3.zero : rest[parents[b]]) + WorldObjectCrowd.RestOffset(b);
        }
        int n = paths.Length * WorldObjectCrowd.VerticesPerBone;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var weights = new BoneWeight[n];
        for (int v = 0; v < n; v++)
        {
            int b = v / WorldObjectCrowd.VerticesPerBone, k = v % WorldObjectCrowd.VerticesPerBone;
            // Each bone's 24 vertices stand 15 degrees apart on a circle of radius 0.1, their
            // heights cycling through four levels.
            float angle = k * MathF.PI * 2f / WorldObjectCrowd.VerticesPerBone;
            Vector3 around = new(MathF.Cos(angle) * 0.1f, (k % 4) * 0.075f, MathF.Sin(angle) * 0.1f);
            vertices[v] = rest[b] + around;
            normals[v] = around.normalized;
            // The root bone has no parent to blend with, so its vertices follow it alone, as does
            // every third vertex elsewhere; the rest split 0.7 and 0.3, which sums to 1.
            weights[v] = parents[b] < 0 || k % 3 == 0 ? BoneWeight.Single(b) : BoneWeight.Pair(b, 0.7f, parents[b], 0.3f);
        }
        // Each run of three consecutive vertices makes a triangle, 598 for 600 vertices, so the
        // surface also bridges from one bone's ring to the next.
        var tris = new int[(n - 2) * 3];
        for (int t = 0; t < n - 2; t++) { tris[t * 3] = t; tris[t * 3 + 1] = t + 1; tris[t * 3 + 2] = t + 2; }
        var bindposes = new Matrix4x4[paths.Length];
        // The inverse of a rest pose that is only a translation, so a skeleton at rest leaves the
        // vertices where they were built.
        for (int b = 0; b < paths.Length; b++) bindposes[b] = Matrix4x4.Translate(-rest[b]);
        smr.sharedMesh = new Mesh("crowd body") { vertices = vertices, normals = normals, triangles = tris, boneWeights = weights, bindposes = bindposes };
    }
}
