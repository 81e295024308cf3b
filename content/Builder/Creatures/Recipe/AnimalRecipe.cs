using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// One animal's readable recipe ("&lt;rootDir&gt;.animal.json"): its body plan and proportions, the extra parts that
/// make it itself (horns, a mane, teeth), how its body bulges thin and fat, how its motions are scaled, and its skins.
/// The shared motion and controller files it names are read beside it. An animal that never rams
/// (<see cref="Attacks"/> false) gets no attack trigger, so touching it hurts nobody.
/// </summary>
public sealed record AnimalRecipe(
    string File,
    string ResType,
    string RootDir,
    string MotionsFile,
    string ControllersFile,
    CreatureBody Body,
    IReadOnlyList<ExtraPart> Extras,
    BodyShape Thin,
    BodyShape Fat,
    MotionScale Motion,
    IReadOnlyList<SkinRecipe> Skins,
    bool Attacks = true)
{
    /// <summary>The folder every output of the animal goes under: "Appearence/{resType}/{rootDir}".</summary>
    public string Folder => $"Appearence/{ResType}/{RootDir}";
}

/// <summary>
/// How a body is put together. Every plan has a trunk from the hips to the chest, a neck, a head and a tail; they
/// differ in their limbs: four legs; two legs and two short arms; two legs and two wings; or none at all, the trunk
/// and tail making one long body.
/// </summary>
public enum BodyPlan
{
    Quadruped,
    Biped,
    Bird,
    Serpent,
}

/// <summary>The proportions of a body, in metres and degrees; the animal faces +z, its feet on y = 0.</summary>
/// <param name="FrontLegs">Front legs (quadruped) or arms (biped); null for the plans without them.</param>
/// <param name="HindLegs">The legs a biped or a bird stands on, or a quadruped's hind legs; null for a serpent.</param>
/// <param name="Wings">A bird's wings; null otherwise.</param>
public sealed record CreatureBody(
    BodyPlan Plan,
    float HipHeight,
    float ShoulderHeight,
    float Length,
    TorsoShape Torso,
    NeckShape Neck,
    HeadShape Head,
    MuzzleShape Muzzle,
    EarShape Ears,
    EyeShape Eyes,
    LegShape? FrontLegs,
    LegShape? HindLegs,
    WingShape? Wings,
    TailShape Tail);

/// <summary>The trunk: its size at the middle, and factors for the chest, the rump, the belly (lower half) and the back (upper half).</summary>
public sealed record TorsoShape(float Width, float Depth, float Chest, float Rump, float Belly, float Back, float Sag);

/// <summary>The neck: its length, how steeply it rises from the chest, its thickness.</summary>
public sealed record NeckShape(float Length, float Rise, float Thickness);

/// <summary>The skull's size, how far it tips down (degrees), and how boxy it is (0 round to 1 square).</summary>
public sealed record HeadShape(float Width, float Height, float Length, float Tilt, float Square);

/// <summary>The kinds of snout.</summary>
public enum MuzzleKind
{
    /// <summary>A rounded snout with a chin below it and a nose at its tip.</summary>
    Round,

    /// <summary>A bird's beak: a hooked upper bill over a short lower one.</summary>
    Beak,
}

/// <summary>
/// The snout in front of the skull: its size, how far below the head's middle it sits, the nose's size (0: none),
/// how boxy it is, and for a flat-coloured snout (a beak) the colour's name in the skin's palette.
/// </summary>
public sealed record MuzzleShape(MuzzleKind Kind, float Length, float Width, float Height, float Drop, float NoseSize, float Square, string? Colour);

/// <summary>The kinds of ear.</summary>
public enum EarKind
{
    None,
    Round,
    Pointed,
}

/// <summary>
/// Ears: their kind, size (length), width as a share of that, how far apart (fraction of the head's half width),
/// how far they lean out (90: straight out to the side, more: drooping), and how far they lean back (degrees).
/// </summary>
public sealed record EarShape(EarKind Kind, float Size, float Width, float Spread, float Tilt, float Lean);

/// <summary>The kinds of pupil drawn in front of an eye.</summary>
public enum PupilKind
{
    /// <summary>The whole eye is dark ("eyes"), with a shine.</summary>
    None,
    Round,
    Slit,
}

/// <summary>
/// Eyes: size, how far apart (fraction of the head's half width), height above the head's middle (fraction of its
/// half height), and the pupil: with one, the eye shows the skin's "iris" colour around a dark pupil.
/// </summary>
public sealed record EyeShape(float Size, float Spread, float Height, PupilKind Pupil);

/// <summary>The kinds of foot.</summary>
public enum FootKind
{
    /// <summary>A round padded paw.</summary>
    Paw,

    /// <summary>A hoof: the end of the leg in the skin's "hoof" colour.</summary>
    Hoof,

    /// <summary>Three toes forward with claws (the skin's "claw" colour), the leg's coat down to them.</summary>
    Toes,

    /// <summary>A bird's foot: bare scaly legs below the knee and toes in the skin's "feet" colour, dark talons.</summary>
    Talon,
}

/// <summary>
/// A pair of legs: the upper and lower segment as fractions of the joint's height (the paw segment takes the rest),
/// thicknesses at the top, knee, ankle and paw, half the distance between the two legs, the paw's width and length,
/// how far the knee bends forward (the hocks go back by as much), how far the knees stand out to the side (a
/// crocodile's sprawl), where along the trunk the legs join it (0: at its end, 0.5: its middle), the foot, and for
/// arms (a biped's front limbs) their whole length, as they do not reach the ground.
/// </summary>
public sealed record LegShape(float Upper, float Lower, float[] Thickness, float Spread, float PawWidth, float PawLength, float Bend,
    float Splay, float At, FootKind Foot, float Reach);

/// <summary>A bird's wing: its length from the shoulder to the tip, its broadest chord, the chord at the tip and its thickness.</summary>
public sealed record WingShape(float Length, float Chord, float Tip, float Thickness);

/// <summary>
/// The tail: length, bones, thickness at the base and the tip, how far it droops at the base and curls up at the
/// end, a tuft at its tip (radius, 0: none) and for a bird a fan (its width at the tip, 0: round).
/// </summary>
public sealed record TailShape(float Length, int Segments, float BaseThickness, float TipThickness, float Droop, float Curl, float Tuft, float Fan);

/// <summary>How a blend shape changes the body, as fractions of the base radii (negative for thinner).</summary>
public sealed record BodyShape(float Belly, float Chest, float Neck, float Limbs, float Tail, float Head)
{
    /// <summary>The body as built: no change.</summary>
    public static BodyShape None => new(0f, 0f, 0f, 0f, 0f, 0f);

    /// <summary>The factor of one of the radii.</summary>
    public float Of(Growth g) => g switch
    {
        Growth.Belly => Belly,
        Growth.Chest => Chest,
        Growth.Neck => Neck,
        Growth.Limbs => Limbs,
        Growth.Tail => Tail,
        Growth.Head => Head,
        _ => 0f,
    };
}

/// <summary>Which radius of a blend shape an extra part follows.</summary>
public enum Growth
{
    None,
    Belly,
    Chest,
    Neck,
    Limbs,
    Tail,
    Head,
}

/// <summary>Per-animal factors on the shared motions: tempo stretches every clip in time, stride scales swings, bounce scales body heights.</summary>
public sealed record MotionScale(float Tempo, float Stride, float Bounce);

/// <summary>The shapes of extra parts.</summary>
public enum ExtraKind
{
    /// <summary>A rounded lump: <c>size</c> across, up and along <c>dir</c>.</summary>
    Ellipsoid,

    /// <summary>A horn, tooth or claw: from <c>at</c> along <c>dir</c>, tapering from <c>radius</c> to <c>tip</c>, bending by <c>curve</c> degrees.</summary>
    Cone,

    /// <summary>A tube through the points of <c>path</c> with a radius at each.</summary>
    Tube,

    /// <summary>A flat ridge through the points of <c>path</c> (a mane, a crest, a fin): a width at each, spread along <c>side</c>, and a thickness.</summary>
    Blade,
}

/// <summary>
/// A part the body plan does not make by itself, placed in the frame of a point of the body (its <see cref="Anchor"/>):
/// "head", "muzzle" and "jaw" in the head's frame (x right, y up from the skull, z along the face), "neck" in the
/// neck's (x right, z up along the neck to the head, y out of its top line), the others ("chest", "spine", "hips",
/// "back", "belly", "tailBase", "tailTip") in the body's (x right, y up, z forward). Points and sizes are in metres.
/// <see cref="Mirror"/> adds the same part on the left (x negated); a part <see cref="Repeat"/>ed is laid again
/// every <see cref="Step"/>. Its surface is one colour of the skin's palette (<see cref="Colour"/>) or painted like a
/// region of the coat (<see cref="Surface"/>).
/// </summary>
public sealed record ExtraPart(
    string Name,
    ExtraKind Kind,
    string Anchor,
    string Bone,
    Vector3 At,
    Vector3 Dir,
    Vector3 Size,
    float Length,
    float Radius,
    float Tip,
    float Curve,
    Vector3 Bend,
    IReadOnlyList<Vector3> Path,
    IReadOnlyList<float> Widths,
    float Thickness,
    Vector3 Side,
    bool Mirror,
    int Repeat,
    Vector3 Step,
    string? Colour,
    Surface Surface,
    Growth Grow,
    float Square,
    float Lower);

/// <summary>One skin: its colours and coat pattern, drawn into its own texture, and the extra parts only it has.</summary>
/// <param name="Colours">
/// The palette by name: "coat", "pale", "dark", "eyes", "nose", "innerEar" and any further name a part or an extra
/// uses ("horn", "hoof", "mane", "beak", ...), each with a default when the skin leaves it out.
/// </param>
/// <param name="Regions">Base colours replacing the coat's on whole regions (the bald eagle's white head and tail).</param>
/// <param name="Underside">How strongly the belly, chest, throat and muzzle turn pale (0 to 1).</param>
/// <param name="EarBacks">Dark ear backs with a pale spot, as on a big cat.</param>
/// <param name="TailTip">How the end of the tail is marked.</param>
/// <param name="Without">The names of the recipe's extra parts this skin leaves out.</param>
public sealed record SkinRecipe(
    string Id,
    int TextureSize,
    IReadOnlyDictionary<string, Rgba> Colours,
    IReadOnlyDictionary<Surface, Rgba> Regions,
    CoatPattern Pattern,
    float Underside,
    bool EarBacks,
    TailTipKind TailTip,
    float Gloss,
    IReadOnlyList<ExtraPart> Extras,
    IReadOnlyList<string> Without)
{
    public Rgba Coat => Colours["coat"];
    public Rgba Pale => Colours["pale"];
    public Rgba Dark => Colours["dark"];
    public Rgba Eyes => Colours["eyes"];
    public Rgba Nose => Colours["nose"];
    public Rgba InnerEar => Colours["innerEar"];

    /// <summary>The palette colour of that name, or the colour itself for "#rrggbb".</summary>
    /// <exception cref="KeyNotFoundException">No such colour (the reader checks every name a part uses).</exception>
    public Rgba Colour(string name) => name.StartsWith('#') && Rgba.TryParse(name) is Rgba fixedColour ? fixedColour : Colours[name];

    /// <summary>The coat's base colour of a region: the skin's colour for it, else the coat.</summary>
    public Rgba Region(Surface s) => Regions.TryGetValue(s, out Rgba c) ? c : Coat;
}

/// <summary>How the end of a tail is marked.</summary>
public enum TailTipKind
{
    None,

    /// <summary>Ringed, then dark at the very end (a big cat's).</summary>
    Rings,

    /// <summary>A dark end.</summary>
    Dark,

    /// <summary>A pale end (a fox's).</summary>
    Pale,
}

/// <summary>The kinds of coat pattern the painter knows.</summary>
public enum PatternKind
{
    None,
    Rosettes,
    Spots,
    Stripes,
    Patches,

    /// <summary>Rings around a long body (a coral snake's), dark with an edge of the inner colour.</summary>
    Bands,

    /// <summary>A chain of diamonds along the back (a snake's).</summary>
    Diamonds,

    /// <summary>Small scales: a fine net of darker lines over the coat.</summary>
    Scales,
}

/// <summary>
/// How the coat is marked: the kind of marks, how wide one mark is in metres, the colour in the middle of a rosette
/// (or at the edge of a band), the seed that lays the marks out, how steeply stripes slant, and how far the marks
/// reach onto the legs (1: as on the body, 0: none), and how strongly the marks show (1: fully dark).
/// </summary>
public sealed record CoatPattern(PatternKind Kind, float Size, Rgba Inner, int Seed, float Slant, float OnLegs, float Strength = 1f);
