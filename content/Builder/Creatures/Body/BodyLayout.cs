using Engine;

namespace ContentBuilder.Creatures;

/// <summary>What an animal's front limbs are.</summary>
public enum LimbRole
{
    None,

    /// <summary>Legs it stands and walks on.</summary>
    Leg,

    /// <summary>Short arms that hang clear of the ground.</summary>
    Arm,

    /// <summary>Wings, folded along the body at rest.</summary>
    Wing,
}

/// <summary>
/// Where the parts of a body go, worked out once from its proportions and plan, and the skeleton that moves them.
/// The animal faces +z with its feet on y = 0 and its middle over the origin; +x is its right side.
/// </summary>
/// <remarks>
/// Bone names are shared by every plan, so motions and the game's lookups fit them all: Root (on the ground, for
/// whole-body motion), Hips, Spine, Chest, Neck, Head, Jaw, Ear_L/R (when it has ears), FrontUpper, FrontLower and
/// FrontPaw _L/_R (the front legs, arms or wings), HindUpper, HindLower and HindPaw _L/_R (the legs of every plan but
/// the serpent's), and Tail1 to TailN. A serpent's trunk and tail are one long body along these bones, and it has a
/// Tongue in its mouth.
/// </remarks>
public sealed class BodyLayout
{
    /// <summary>Every limb name: front left, front right, hind left, hind right.</summary>
    public static readonly string[] AllLimbs = { "FL", "FR", "HL", "HR" };

    public BodyLayout(CreatureBody body)
    {
        Body = body;
        TorsoShape t = body.Torso;
        FrontRole = body.Plan switch
        {
            BodyPlan.Quadruped => LimbRole.Leg,
            BodyPlan.Biped => LimbRole.Arm,
            BodyPlan.Bird => LimbRole.Wing,
            _ => LimbRole.None,
        };
        Legs = body.Plan switch
        {
            BodyPlan.Quadruped => AllLimbs,
            BodyPlan.Serpent => Array.Empty<string>(),
            _ => new[] { "HL", "HR" },
        };
        Limbs = FrontRole == LimbRole.None ? Legs : AllLimbs;
        RumpDepth = t.Depth * t.Rump;
        RumpWidth = t.Width * t.Rump;
        ChestDepth = t.Depth * t.Chest;
        ChestWidth = t.Width * t.Chest;
        HipZ = -body.Length * 0.5f;
        ChestZ = body.Length * 0.5f;
        if (body.Plan == BodyPlan.Serpent)
        {
            // A long body lying on the ground: its centre line at the height of its own half depth.
            HipY = body.HipHeight;
            ChestY = body.ShoulderHeight;
        }
        else
        {
            HipY = body.HipHeight + 0.12f * RumpDepth;
            ChestY = body.ShoulderHeight + 0.12f * ChestDepth;
        }
        MidY = (HipY + ChestY) * 0.5f - t.Sag;
        BackZ = body.Plan == BodyPlan.Serpent ? HipZ - body.Tail.Length * 0.3f : HipZ - 0.48f * RumpDepth;
        FrontZ = ChestZ + 0.42f * ChestDepth;

        NeckBase = body.Plan == BodyPlan.Serpent
            ? new Vector3(0f, ChestY, ChestZ + 0.1f * ChestDepth)
            : new Vector3(0f, ChestY + 0.28f * ChestDepth, ChestZ + 0.22f * ChestDepth);
        float rise = body.Neck.Rise * Mathf.Deg2Rad;
        NeckDirection = new Vector3(0f, MathF.Sin(rise), MathF.Cos(rise));
        HeadPosition = NeckBase + NeckDirection * body.Neck.Length;
        float tilt = body.Head.Tilt * Mathf.Deg2Rad;
        HeadForward = new Vector3(0f, -MathF.Sin(tilt), MathF.Cos(tilt));
        HeadUp = new Vector3(0f, MathF.Cos(tilt), MathF.Sin(tilt));
        // The skull's centre sits a little ahead of the head joint, which is where the neck ends.
        HeadCentre = HeadPosition + HeadForward * (body.Head.Length * 0.12f) + HeadUp * (body.Head.Height * 0.08f);
        MuzzleCentre = HeadCentre + HeadForward * (body.Head.Length * 0.5f * 0.66f) - HeadUp * body.Muzzle.Drop;
        Skeleton = BuildSkeleton();
    }

    public CreatureBody Body { get; }
    public Skeleton Skeleton { get; }

    /// <summary>What the front limbs are.</summary>
    public LimbRole FrontRole { get; }

    /// <summary>The limbs the animal stands on (the gait moves these).</summary>
    public IReadOnlyList<string> Legs { get; }

    /// <summary>Every limb that has bones.</summary>
    public IReadOnlyList<string> Limbs { get; }

    public float RumpDepth { get; }
    public float RumpWidth { get; }
    public float ChestDepth { get; }
    public float ChestWidth { get; }

    /// <summary>The ends of the trunk along z, where a quadruped's legs join it.</summary>
    public float HipZ { get; }
    public float ChestZ { get; }

    /// <summary>The trunk's centre line at the hips, the middle and the chest.</summary>
    public float HipY { get; }
    public float MidY { get; }
    public float ChestY { get; }

    /// <summary>The rear and the front of the body the body collider covers.</summary>
    public float BackZ { get; }
    public float FrontZ { get; }

    public Vector3 NeckBase { get; }
    public Vector3 NeckDirection { get; }
    public Vector3 HeadPosition { get; }
    public Vector3 HeadCentre { get; }
    public Vector3 HeadForward { get; }
    public Vector3 HeadUp { get; }

    /// <summary>The middle of the snout.</summary>
    public Vector3 MuzzleCentre { get; }

    /// <summary>The top of the back: the highest point of the trunk.</summary>
    public float BackTop => MathF.Max(HipY + RumpDepth * 0.5f * Body.Torso.Back, ChestY + ChestDepth * 0.5f * Body.Torso.Back);

    /// <summary>The lowest point of the belly.</summary>
    public float BellyBottom => MidY - Body.Torso.Depth * 0.5f * Body.Torso.Belly;

    /// <summary>The front tip of the snout.</summary>
    public Vector3 SnoutTip => MuzzleCentre + HeadForward * (Body.Muzzle.Length * 0.5f);

    /// <summary>The bone names of one limb ("FL" → FrontUpper_L, FrontLower_L, FrontPaw_L).</summary>
    public static (string Upper, string Lower, string Paw) LegBones(string leg)
    {
        string kind = leg[0] == 'F' ? "Front" : "Hind";
        string side = leg[1] == 'L' ? "_L" : "_R";
        return (kind + "Upper" + side, kind + "Lower" + side, kind + "Paw" + side);
    }

    /// <summary>Whether a bone (or "X_*" pair) is one an animal of any plan may lack: the ears.</summary>
    public static bool MayLack(string bone) => bone.StartsWith("Ear_", StringComparison.Ordinal);

    /// <summary>The shape of a limb pair's legs (null for wings).</summary>
    public LegShape? LegShapeOf(string leg) => leg[0] == 'F' ? Body.FrontLegs : Body.HindLegs;

    /// <summary>The height of a leg's top joint above the ground.</summary>
    public float LegHeight(string leg)
    {
        LegShape s = LegShapeOf(leg)!;
        float h0 = leg[0] == 'F' ? Body.ShoulderHeight : Body.HipHeight, h1 = leg[0] == 'F' ? Body.HipHeight : Body.ShoulderHeight;
        return Lerp(h0, h1, s.At);
    }

    /// <summary>A limb's length from its top joint to the end of its paw.</summary>
    public float LegReach(string leg)
    {
        LegShape s = LegShapeOf(leg)!;
        return s.Reach > 0f ? s.Reach : LegHeight(leg);
    }

    /// <summary>The tail's bones, base first.</summary>
    public IEnumerable<string> TailBones => Enumerable.Range(1, Body.Tail.Segments).Select(i => "Tail" + i);

    /// <summary>The end of the tail, past its last bone.</summary>
    public Vector3 TailTip { get; private set; }

    /// <summary>The end of each wing, past its last bone (left, right).</summary>
    public (Vector3 Left, Vector3 Right) WingTips { get; private set; }

    /// <summary>
    /// The limb's joints, top to bottom, and the end of its paw: the point on the ground under a leg's toes, or the
    /// end of an arm's hand.
    /// </summary>
    public (Vector3 Top, Vector3 Knee, Vector3 Ankle, Vector3 End) LegJoints(string leg)
    {
        (string upper, string lower, string paw) = LegBones(leg);
        Vector3 ankle = Skeleton[paw].Position;
        LegShape shape = LegShapeOf(leg)!;
        Vector3 end = shape.Reach > 0f
            ? ankle + new Vector3(0f, -shape.PawLength * 0.7f, shape.PawLength * 0.3f)
            : new Vector3(ankle.x, 0f, ankle.z + shape.PawLength * 0.22f);
        return (Skeleton[upper].Position, Skeleton[lower].Position, ankle, end);
    }

    /// <summary>Where a point of the body named by an extra part's anchor lies, and its frame (right, up, forward).</summary>
    public (Vector3 Origin, Vector3 Right, Vector3 Up, Vector3 Forward) Anchor(string anchor)
    {
        Vector3 r = Vector3.right, u = Vector3.up, f = Vector3.forward;
        return anchor switch
        {
            "head" => (HeadCentre, r, HeadUp, HeadForward),
            "muzzle" => (MuzzleCentre, r, HeadUp, HeadForward),
            "jaw" => (Skeleton["Jaw"].Position, r, HeadUp, HeadForward),
            // Along the neck: forward up the neck to the head, up away from its top line.
            "neck" => (Vector3.Lerp(NeckBase, HeadPosition, 0.5f), r, new Vector3(0f, NeckDirection.z, -NeckDirection.y), NeckDirection),
            "chest" => (Skeleton["Chest"].Position, r, u, f),
            "spine" => (Skeleton["Spine"].Position, r, u, f),
            "hips" => (Skeleton["Hips"].Position, r, u, f),
            "back" => (new Vector3(0f, BackTop, 0f), r, u, f),
            "belly" => (new Vector3(0f, BellyBottom, 0f), r, u, f),
            "tailBase" => (Skeleton["Tail1"].Position, r, u, f),
            "tailTip" => (TailTip, r, u, f),
            _ => throw new RecipeException($"there is no anchor '{anchor}'"),
        };
    }

    /// <summary>The bone an extra part at that anchor moves with, unless it names one.</summary>
    public string AnchorBone(string anchor) => anchor switch
    {
        "head" or "muzzle" => "Head",
        "jaw" => "Jaw",
        "neck" => "Neck",
        "chest" => "Chest",
        "spine" or "back" or "belly" => "Spine",
        "hips" or "tailBase" => "Hips",
        "tailTip" => "Tail" + Body.Tail.Segments,
        _ => "Spine",
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private Skeleton BuildSkeleton()
    {
        CreatureBody b = Body;
        var s = new Skeleton();
        s.Add("Root", null, Vector3.zero);
        s.Add("Hips", "Root", new Vector3(0f, HipY, HipZ));
        s.Add("Spine", "Hips", new Vector3(0f, (HipY + ChestY) * 0.5f, 0f));
        s.Add("Chest", "Spine", new Vector3(0f, ChestY, ChestZ));
        s.Add("Neck", "Chest", NeckBase);
        s.Add("Head", "Neck", HeadPosition);
        s.Add("Jaw", "Head", HeadCentre + HeadForward * (b.Head.Length * 0.24f) - HeadUp * (b.Head.Height * 0.2f + b.Muzzle.Drop));
        if (b.Plan == BodyPlan.Serpent)
        {
            // A serpent's forked tongue rests inside its mouth; its motions flick it out.
            s.Add("Tongue", "Jaw", SnoutTip - HeadForward * (b.Muzzle.Length * 0.6f + 0.04f) - HeadUp * (b.Muzzle.Height * 0.15f));
        }
        if (b.Ears.Kind != EarKind.None)
        {
            foreach (int side in new[] { -1, 1 })
            {
                string suffix = side < 0 ? "_L" : "_R";
                Vector3 ear = HeadCentre + HeadUp * (b.Head.Height * 0.36f) - HeadForward * (b.Head.Length * 0.08f)
                    + new Vector3(side * b.Ears.Spread * b.Head.Width * 0.5f, 0f, 0f);
                s.Add("Ear" + suffix, "Head", ear);
            }
        }
        foreach (string leg in Limbs)
        {
            if (leg[0] == 'F' && FrontRole == LimbRole.Wing) AddWing(s, leg);
            else AddLeg(s, leg);
        }
        AddTail(s);
        return s;
    }

    private void AddLeg(Skeleton s, string leg)
    {
        bool front = leg[0] == 'F';
        LegShape shape = LegShapeOf(leg)!;
        float height = LegHeight(leg), reach = LegReach(leg);
        float side = leg[1] == 'L' ? -1f : 1f;
        float x = side * shape.Spread;
        float z = front ? ChestZ - shape.At * Body.Length : HipZ + shape.At * Body.Length;
        (string upper, string lower, string paw) = LegBones(leg);
        float kneeY = height - reach * shape.Upper;
        float ankleY = height - reach * (shape.Upper + shape.Lower);
        // A hind knee points forward and its hock back; a front leg stands nearly straight; an arm hangs bent forward.
        float knee = front ? -shape.Bend * 0.3f : shape.Bend;
        float ankle = front ? shape.Bend * 0.2f : -shape.Bend * 0.6f;
        if (shape.Reach > 0f)
        {
            knee = -shape.Bend * 0.5f;
            ankle = shape.Bend;
        }
        // A sprawling leg's knee and ankle stand out to the side; the foot comes down under the ankle.
        float splay = side * shape.Splay;
        s.Add(upper, front ? "Chest" : "Hips", new Vector3(x, height, z));
        s.Add(lower, upper, new Vector3(x + splay, kneeY, z + knee));
        s.Add(paw, lower, new Vector3(x + splay, ankleY, z + ankle));
    }

    /// <summary>
    /// A wing folded at rest: it leaves the top of the chest and runs back along the body's side to beyond the rump,
    /// dropping a little, its flat hanging down over the flank. Spread, it turns out to the side (see the bird motions).
    /// </summary>
    private void AddWing(Skeleton s, string leg)
    {
        WingShape w = Body.Wings!;
        float side = leg[1] == 'L' ? -1f : 1f;
        (string upper, string lower, string paw) = LegBones(leg);
        var shoulder = new Vector3(side * ChestWidth * 0.4f, ChestY + ChestDepth * 0.22f, ChestZ - ChestDepth * 0.05f);
        var rump = new Vector3(side * RumpWidth * 0.45f, HipY + RumpDepth * 0.1f, HipZ);
        Vector3 along = (rump - shoulder).normalized;
        s.Add(upper, "Chest", shoulder);
        s.Add(lower, upper, shoulder + along * (w.Length * 0.3f));
        s.Add(paw, lower, shoulder + along * (w.Length * 0.58f));
        Vector3 tip = shoulder + along * w.Length;
        WingTips = side < 0f ? (tip, WingTips.Right) : (WingTips.Left, tip);
    }

    private void AddTail(Skeleton s)
    {
        TailShape t = Body.Tail;
        Vector3 at = Body.Plan == BodyPlan.Serpent
            ? new Vector3(0f, HipY, HipZ - Body.Tail.Length / t.Segments * 0.5f)
            : new Vector3(0f, HipY + RumpDepth * 0.22f, BackZ + RumpDepth * 0.12f);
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
