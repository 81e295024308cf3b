using Engine;
using TestSupport;

namespace Engine.Tests.Animation;

/// <summary>
/// A headless host stepping exactly 1/64 s a frame (a binary fraction, so animation times add up without rounding),
/// with helpers that build small rigs, clips and controllers in code.
/// </summary>
public abstract class AnimationTest : HostTest
{
    protected const float Dt = 1f / 64f;

    protected AnimationTest()
    {
        Host.Clock.FixedStep = Dt;
    }

    /// <summary>"Rig" with the chain Hips/Spine/Head and a sibling "Tail" under Hips.</summary>
    protected static GameObject Rig(string name = "Rig")
    {
        var root = new GameObject(name);
        GameObject hips = Child(root, "Hips", new Vector3(0, 1, 0));
        GameObject spine = Child(hips, "Spine", new Vector3(0, 0.5f, 0));
        Child(spine, "Head", new Vector3(0, 0.5f, 0));
        Child(hips, "Tail", new Vector3(0, 0, -0.5f));
        return root;
    }

    protected static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A clip that holds "Hips" at local x = <paramref name="x"/> for its whole length.</summary>
    protected static AnimationClip Holding(string name, float x, float length, bool loop)
    {
        var clip = new AnimationClip(name) { isLooping = loop };
        clip.SetCurve("Hips", BoneChannel.LocalPosition, CurveInterpolation.Linear, new[] { 0f, length }, new[] { new Vector3(x, 1, 0), new Vector3(x, 1, 0) });
        return clip;
    }

    /// <summary>A clip that moves "Hips" from local x 0 to x = length, so the bone's x reads the clip time.</summary>
    protected static AnimationClip Ramp(string name, float length, bool loop)
    {
        var clip = new AnimationClip(name) { isLooping = loop };
        clip.SetCurve("Hips", BoneChannel.LocalPosition, CurveInterpolation.Linear, new[] { 0f, length }, new[] { new Vector3(0, 1, 0), new Vector3(length, 1, 0) });
        return clip;
    }

    /// <summary>One "Base Layer" with the given states, the first being the default.</summary>
    protected static AnimatorController Controller(params (string Name, AnimationClip? Clip)[] states)
    {
        var c = new AnimatorController("Test");
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        foreach ((string n, AnimationClip? clip) in states) layer.AddState(n, clip);
        return c;
    }

    protected static Animator Animate(GameObject rig, RuntimeAnimatorController controller)
    {
        var a = rig.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    protected static int Hash(string s) => Animator.StringToHash(s);

    protected static float HipsX(GameObject rig) => rig.transform.Find("Hips")!.localPosition.x;
}

/// <summary>Writes every callback it gets into a shared journal, as "enter Base Layer.Stand" and the like.</summary>
public sealed class Journal : StateMachineBehaviour
{
    public List<string> Lines = new();
    public bool RecordUpdates;
    public string Label = "";
    public float LengthAtEnter = -1f;

    private static string Name(AnimatorStateInfo info)
    {
        foreach (string n in new[] { "Stand", "Walk", "Run", "Attack", "Hit" })
        {
            if (info.IsName(n)) return n;
        }
        return info.fullPathHash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        LengthAtEnter = stateInfo.length;
        Lines.Add($"{Time.frameCount} enter {Name(stateInfo)}");
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Lines.Add($"{Time.frameCount} exit {Name(stateInfo)}");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (RecordUpdates) Lines.Add($"{Time.frameCount} update {Name(stateInfo)}");
    }
}

/// <summary>Receives animation events by name on the animated object.</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<(int Frame, float Time, int Int, string Text)> Seen = new();

    public void OnAnimationEvent(AnimationEvent e) => Seen.Add((Time.frameCount, e.time, e.intParameter, e.stringParameter));
}
