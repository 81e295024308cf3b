namespace ContentBuilder.Creatures;

/// <summary>
/// One animal's readable recipe ("&lt;rootDir&gt;.animal.json"): its proportions, how its body bulges thin and fat,
/// how its motions are scaled, and its skins. The shared motion and controller files it names are read beside it.
/// </summary>
public sealed record AnimalRecipe(
    string File,
    string ResType,
    string RootDir,
    string MotionsFile,
    string ControllersFile,
    QuadrupedBody Body,
    BodyShape Thin,
    BodyShape Fat,
    MotionScale Motion,
    IReadOnlyList<SkinRecipe> Skins)
{
    /// <summary>The folder every output of the animal goes under: "Appearence/{resType}/{rootDir}".</summary>
    public string Folder => $"Appearence/{ResType}/{RootDir}";
}

/// <summary>The proportions of a four-legged body, in metres and degrees; the animal faces +z, its feet on y = 0.</summary>
public sealed record QuadrupedBody(
    float HipHeight,
    float ShoulderHeight,
    float Length,
    TorsoShape Torso,
    NeckShape Neck,
    HeadShape Head,
    MuzzleShape Muzzle,
    EarShape Ears,
    EyeShape Eyes,
    LegShape FrontLegs,
    LegShape HindLegs,
    TailShape Tail);

/// <summary>The trunk: its size at the middle, and factors for the chest, the rump, the belly (lower half) and the back (upper half).</summary>
public sealed record TorsoShape(float Width, float Depth, float Chest, float Rump, float Belly, float Back, float Sag);

/// <summary>The neck: its length, how steeply it rises from the chest, its thickness.</summary>
public sealed record NeckShape(float Length, float Rise, float Thickness);

/// <summary>The skull's size and how far it tips down (degrees).</summary>
public sealed record HeadShape(float Width, float Height, float Length, float Tilt);

/// <summary>The snout in front of the skull and how far below the head's middle it sits.</summary>
public sealed record MuzzleShape(float Length, float Width, float Height, float Drop, float NoseSize);

/// <summary>Ears: their size, how far apart (fraction of the head's half width), how far they lean out, rounded or pointed.</summary>
public sealed record EarShape(float Size, float Spread, float Tilt, bool Pointed);

/// <summary>Eyes: size, how far apart (fraction of the head's half width), and height above the head's middle (fraction of its half height).</summary>
public sealed record EyeShape(float Size, float Spread, float Height);

/// <summary>
/// A pair of legs: the upper and lower segment as fractions of the joint's height (the paw segment takes the rest),
/// thicknesses at the top, knee, ankle and paw, half the distance between the two legs, the paw's width and length,
/// and how far the knee bends forward (the hocks go back by as much).
/// </summary>
public sealed record LegShape(float Upper, float Lower, float[] Thickness, float Spread, float PawWidth, float PawLength, float Bend);

/// <summary>The tail: length, bones, thickness at the base and the tip, how far it droops at the base and curls up at the end.</summary>
public sealed record TailShape(float Length, int Segments, float BaseThickness, float TipThickness, float Droop, float Curl);

/// <summary>How a blend shape changes the body, as fractions of the base radii (negative for thinner).</summary>
public sealed record BodyShape(float Belly, float Chest, float Neck, float Limbs, float Tail, float Head)
{
    /// <summary>The body as built: no change.</summary>
    public static BodyShape None => new(0f, 0f, 0f, 0f, 0f, 0f);
}

/// <summary>Per-animal factors on the shared motions: tempo stretches every clip in time, stride scales swings, bounce scales body heights.</summary>
public sealed record MotionScale(float Tempo, float Stride, float Bounce);

/// <summary>One skin: its colours and coat pattern, drawn into its own texture.</summary>
public sealed record SkinRecipe(
    string Id,
    int TextureSize,
    Rgba Coat,
    Rgba Pale,
    Rgba Dark,
    CoatPattern Pattern,
    Rgba Eyes,
    Rgba Nose,
    Rgba InnerEar,
    float Gloss);

/// <summary>The kinds of coat pattern the painter knows.</summary>
public enum PatternKind
{
    None,
    Rosettes,
    Spots,
    Stripes,
    Patches,
}

/// <summary>How the coat is marked: the kind of marks, how wide one mark is in metres, the colour in the middle of a rosette, and the seed that lays the marks out.</summary>
public sealed record CoatPattern(PatternKind Kind, float Size, Rgba Inner, int Seed);
