using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// A crowd of animated, skinned creatures for the allocation test and the benchmark: each has a skeleton of
/// 25 bones (a spine of five and four limbs of five) played by an animator through a two-state controller with
/// Hermite Euler curves on every bone and footstep events, and, apart from the skeleton, a skin of about 600
/// vertices bound by path, with "thin" and "fat" blend shapes that a behaviour sets every frame.
/// </summary>
public static class AnimatedCrowd
{
    public const int BonesPerCreature = 25;
    public const int VerticesPerBone = 24;

    public static readonly int Walk = Animator.StringToHash("Base Layer.Walk");
    public static readonly int Run = Animator.StringToHash("Base Layer.Run");

    /// <summary>Moves the blend shapes a little every frame, as the battle does with an animal's mass.</summary>
    public sealed class Breathing : Behaviour
    {
        public SkinnedMeshRenderer? Skin;
        private float _t;

        protected override void Update()
        {
            _t += Time.deltaTime;
            float fat = 50f + 50f * MathF.Sin(_t);
            Skin!.SetBlendShapeWeight(0, 100f - fat);
            Skin.SetBlendShapeWeight(1, fat);
        }
    }

    /// <summary>Counts footsteps without keeping anything.</summary>
    public sealed class Footsteps : Behaviour
    {
        public int Count;

        public void OnAnimationEvent(AnimationEvent e) => Count += e.intParameter;
    }

    public static string[] BonePaths()
    {
        var paths = new List<string>();
        string spine = "";
        for (int i = 0; i < 5; i++)
        {
            spine = i == 0 ? "Spine0" : spine + "/Spine" + i;
            paths.Add(spine);
        }
        for (int limb = 0; limb < 4; limb++)
        {
            string p = paths[limb < 2 ? 3 : 0];
            for (int i = 0; i < 5; i++)
            {
                p += $"/Limb{limb}_{i}";
                paths.Add(p);
            }
        }
        return paths.ToArray();
    }

    public static AnimatorController Controller()
    {
        string[] paths = BonePaths();
        var c = new AnimatorController("Crowd");
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        layer.AddState("Walk", Clip("Walk", 1f, 20f, paths));
        layer.AddState("Run", Clip("Run", 0.5f, 35f, paths));
        return c;
    }

    private static AnimationClip Clip(string name, float length, float swing, string[] paths)
    {
        var clip = new AnimationClip(name) { isLooping = true };
        float[] times = { 0f, length * 0.25f, length * 0.5f, length * 0.75f, length };
        for (int b = 0; b < paths.Length; b++)
        {
            float a = swing * (1f + b % 3) / 3f;
            var keys = new[] { Vector3.zero, new Vector3(a, 0, a * 0.5f), Vector3.zero, new Vector3(-a, 0, -a * 0.5f), Vector3.zero };
            clip.SetCurve(paths[b], BoneChannel.LocalEulerAngles, CurveInterpolation.Hermite, times, keys);
        }
        clip.SetCurve(paths[0], BoneChannel.LocalPosition, CurveInterpolation.Linear, new[] { 0f, length * 0.5f, length },
            new[] { new Vector3(0, 1, 0), new Vector3(0, 1.05f, 0), new Vector3(0, 1, 0) });
        clip.AddEvent(new AnimationEvent { time = length * 0.25f, functionName = "OnAnimationEvent", intParameter = 1 });
        clip.AddEvent(new AnimationEvent { time = length * 0.75f, functionName = "OnAnimationEvent", intParameter = 1 });
        return clip;
    }

    /// <summary>One creature: "Creature i" with "Skeleton" (animated) and "Skin" (the renderer) side by side.</summary>
    public static SkinnedMeshRenderer Create(int index, AnimatorController controller)
    {
        string[] paths = BonePaths();
        var root = new GameObject("Creature " + index);
        root.transform.position = new Vector3(index % 20 * 3f, 0, index / 20 * 3f);
        var skeleton = new GameObject("Skeleton");
        skeleton.transform.SetParent(root.transform, false);
        var bones = new Transform[paths.Length];
        for (int b = 0; b < paths.Length; b++)
        {
            int slash = paths[b].LastIndexOf('/');
            Transform parent = slash < 0 ? skeleton.transform : skeleton.transform.Find(paths[b][..slash])!;
            var bone = new GameObject(paths[b][(slash + 1)..]);
            bone.transform.SetParent(parent, false);
            bone.transform.localPosition = b == 0 ? new Vector3(0, 1, 0) : new Vector3(b % 2 == 0 ? 0.1f : -0.1f, 0.3f, 0);
            bones[b] = bone.transform;
        }

        var skin = new GameObject("Skin");
        skin.transform.SetParent(root.transform, false);
        var mesh = new Mesh { name = "crowd body" };
        int n = paths.Length * VerticesPerBone;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var weights = new BoneWeight[n];
        var thin = new Vector3[n];
        var fat = new Vector3[n];
        for (int v = 0; v < n; v++)
        {
            int b = v / VerticesPerBone, k = v % VerticesPerBone;
            float angle = k * MathF.PI * 2f / VerticesPerBone;
            Vector3 around = new(MathF.Cos(angle) * 0.1f, (k % 4) * 0.075f, MathF.Sin(angle) * 0.1f);
            vertices[v] = bones[b].position - root.transform.position + around;
            normals[v] = around.normalized;
            int parent = b == 0 ? 0 : Array.IndexOf(bones, bones[b].Parent);
            weights[v] = parent < 0 || k % 3 == 0 ? BoneWeight.Single(b) : BoneWeight.Pair(b, 0.7f, parent, 0.3f);
            thin[v] = around * -0.3f;
            fat[v] = around * 0.6f;
        }
        mesh.vertices = vertices;
        mesh.normals = normals;
        var tris = new int[(n - 2) * 3];
        for (int t = 0; t < n - 2; t++) { tris[t * 3] = t; tris[t * 3 + 1] = t + 1; tris[t * 3 + 2] = t + 2; }
        mesh.triangles = tris;
        mesh.boneWeights = weights;
        mesh.AddBlendShapeFrame("thin", 100f, thin, null, null);
        mesh.AddBlendShapeFrame("fat", 100f, fat, null, null);
        mesh.bindposes = SkinnedMeshRenderer.ComputeBindPoses(bones, skin.transform);

        SkinnedMeshRenderer smr = skin.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.BindBones(skeleton.transform, paths[0], paths);
        skin.AddComponent<Breathing>().Skin = smr;

        skeleton.AddComponent<Footsteps>();
        var animator = skeleton.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Spread the phases so events do not all fall in one frame.
        animator.Play(index % 2 == 0 ? Walk : Run, 0, index * 0.137f % 1f);
        return smr;
    }

    /// <summary>What a renderer reads per drawn object: the skinned mesh and its world box.</summary>
    public static float Draw(SkinnedMeshRenderer[] skins)
    {
        float sum = 0f;
        for (int i = 0; i < skins.Length; i++)
        {
            Mesh m = skins[i].CurrentMesh!;
            sum += m.vertices[0].y + skins[i].bounds.size.y;
        }
        return sum;
    }
}
