using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// Where the parts of a four-legged body go, worked out once from its proportions, and the skeleton that moves
/// them. The animal faces +z with its feet on y = 0 and its middle over the origin; +x is its right side.
/// </summary>
/// <remarks>
/// Bone names are shared by every four-legged animal, so the shared motions fit them all: Root (on the ground, for
/// whole-body motion), Hips, Spine, Chest, Neck, Head, Jaw, Ear_L/R, Front/Hind Upper, Lower and Paw _L/_R, and
/// Tail1 to TailN.
/// </remarks>
public sealed class QuadrupedLayout
{
    /// <summary>The leg names of the gait: front left, front right, hind left, hind right.</summary>
    public static readonly string[] Legs = { "FL", "FR", "HL", "HR" };

    public QuadrupedLayout(QuadrupedBody body)
    {
        Body = body;
        TorsoShape t = body.Torso;
        RumpDepth = t.Depth * t.Rump;
        RumpWidth = t.Width * t.Rump;
        ChestDepth = t.Depth * t.Chest;
        ChestWidth = t.Width * t.Chest;
        HipZ = -body.Length * 0.5f;
        ChestZ = body.Length * 0.5f;
        HipY = body.HipHeight + 0.12f * RumpDepth;
        ChestY = body.ShoulderHeight + 0.12f * ChestDepth;
        MidY = (HipY + ChestY) * 0.5f - t.Sag;
        BackZ = HipZ - 0.48f * RumpDepth;
        FrontZ = ChestZ + 0.42f * ChestDepth;

        NeckBase = new Vector3(0f, ChestY + 0.28f * ChestDepth, ChestZ + 0.22f * ChestDepth);
        float rise = body.Neck.Rise * Mathf.Deg2Rad;
        NeckDirection = new Vector3(0f, MathF.Sin(rise), MathF.Cos(rise));
        HeadPosition = NeckBase + NeckDirection * body.Neck.Length;
        float tilt = body.Head.Tilt * Mathf.Deg2Rad;
        HeadForward = new Vector3(0f, -MathF.Sin(tilt), MathF.Cos(tilt));
        HeadUp = new Vector3(0f, MathF.Cos(tilt), MathF.Sin(tilt));
        // The skull's centre sits a little ahead of the head joint, which is where the neck ends.
        HeadCentre = HeadPosition + HeadForward * (body.Head.Length * 0.12f) + HeadUp * (body.Head.Height * 0.08f);
        Skeleton = BuildSkeleton();
    }

    public QuadrupedBody Body { get; }
    public Skeleton Skeleton { get; }

    public float RumpDepth { get; }
    public float RumpWidth { get; }
    public float ChestDepth { get; }
    public float ChestWidth { get; }

    /// <summary>Where the hind and front legs join the trunk, along z.</summary>
    public float HipZ { get; }
    public float ChestZ { get; }

    /// <summary>The trunk's centre line at the hips, the middle and the chest.</summary>
    public float HipY { get; }
    public float MidY { get; }
    public float ChestY { get; }

    /// <summary>The rear of the rump and the front of the chest.</summary>
    public float BackZ { get; }
    public float FrontZ { get; }

    public Vector3 NeckBase { get; }
    public Vector3 NeckDirection { get; }
    public Vector3 HeadPosition { get; }
    public Vector3 HeadCentre { get; }
    public Vector3 HeadForward { get; }
    public Vector3 HeadUp { get; }

    /// <summary>The top of the back: the highest point of the trunk.</summary>
    public float BackTop => MathF.Max(HipY + RumpDepth * 0.5f * Body.Torso.Back, ChestY + ChestDepth * 0.5f * Body.Torso.Back);

    /// <summary>The lowest point of the belly.</summary>
    public float BellyBottom => MidY - Body.Torso.Depth * 0.5f * Body.Torso.Belly;

    /// <summary>The bone names of one leg ("FL" → FrontUpper_L, FrontLower_L, FrontPaw_L).</summary>
    public static (string Upper, string Lower, string Paw) LegBones(string leg)
    {
        string kind = leg[0] == 'F' ? "Front" : "Hind";
        string side = leg[1] == 'L' ? "_L" : "_R";
        return (kind + "Upper" + side, kind + "Lower" + side, kind + "Paw" + side);
    }

    /// <summary>The tail's bones, base first.</summary>
    public IEnumerable<string> TailBones => Enumerable.Range(1, Body.Tail.Segments).Select(i => "Tail" + i);

    /// <summary>The end of the tail, past its last bone.</summary>
    public Vector3 TailTip { get; private set; }

    /// <summary>The leg's joints, top to bottom, and the point of the paw on the ground.</summary>
    public (Vector3 Top, Vector3 Knee, Vector3 Ankle, Vector3 Ground) LegJoints(string leg)
    {
        (string upper, string lower, string paw) = LegBones(leg);
        Vector3 ankle = Skeleton[paw].Position;
        LegShape shape = leg[0] == 'F' ? Body.FrontLegs : Body.HindLegs;
        return (Skeleton[upper].Position, Skeleton[lower].Position, ankle, new Vector3(ankle.x, 0f, ankle.z + shape.PawLength * 0.22f));
    }

    private Skeleton BuildSkeleton()
    {
        QuadrupedBody b = Body;
        var s = new Skeleton();
        s.Add("Root", null, Vector3.zero);
        s.Add("Hips", "Root", new Vector3(0f, HipY, HipZ));
        s.Add("Spine", "Hips", new Vector3(0f, (HipY + ChestY) * 0.5f, 0f));
        s.Add("Chest", "Spine", new Vector3(0f, ChestY, ChestZ));
        s.Add("Neck", "Chest", NeckBase);
        s.Add("Head", "Neck", HeadPosition);
        s.Add("Jaw", "Head", HeadCentre + HeadForward * (b.Head.Length * 0.24f) - HeadUp * (b.Head.Height * 0.2f + b.Muzzle.Drop));
        foreach (int side in new[] { -1, 1 })
        {
            string suffix = side < 0 ? "_L" : "_R";
            Vector3 ear = HeadCentre + HeadUp * (b.Head.Height * 0.36f) - HeadForward * (b.Head.Length * 0.08f)
                + new Vector3(side * b.Ears.Spread * b.Head.Width * 0.5f, 0f, 0f);
            s.Add("Ear" + suffix, "Head", ear);
        }
        foreach (string leg in Legs) AddLeg(s, leg);
        AddTail(s);
        return s;
    }

    private void AddLeg(Skeleton s, string leg)
    {
        bool front = leg[0] == 'F';
        LegShape shape = front ? Body.FrontLegs : Body.HindLegs;
        float height = front ? Body.ShoulderHeight : Body.HipHeight;
        float x = (leg[1] == 'L' ? -1f : 1f) * shape.Spread;
        float z = front ? ChestZ : HipZ;
        (string upper, string lower, string paw) = LegBones(leg);
        float kneeY = height * (1f - shape.Upper);
        float ankleY = height * (1f - shape.Upper - shape.Lower);
        // A hind knee points forward and its hock back; a front leg stands nearly straight.
        float knee = front ? -shape.Bend * 0.3f : shape.Bend;
        float ankle = front ? shape.Bend * 0.2f : -shape.Bend * 0.6f;
        s.Add(upper, front ? "Chest" : "Hips", new Vector3(x, height, z));
        s.Add(lower, upper, new Vector3(x, kneeY, z + knee));
        s.Add(paw, lower, new Vector3(x, ankleY, z + ankle));
    }

    private void AddTail(Skeleton s)
    {
        TailShape t = Body.Tail;
        var at = new Vector3(0f, HipY + RumpDepth * 0.22f, BackZ + RumpDepth * 0.12f);
        float segment = t.Length / t.Segments;
        string parent = "Hips";
        for (int i = 1; i <= t.Segments; i++)
        {
            string name = "Tail" + i;
            s.Add(name, parent, at);
            parent = name;
            // The tail leaves the rump drooping and each bone turns it up by an equal share of the curl.
            float r = (-t.Droop + t.Curl * (i - 0.5f) / t.Segments) * Mathf.Deg2Rad;
            at += new Vector3(0f, MathF.Sin(r), -MathF.Cos(r)) * segment;
        }
        TailTip = at;
    }
}
