using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// The shared motions of one body plan ("*.motions.json"): named poses and the clips built from them, perhaps on top
/// of another file's ("base": its poses and clips, each replaced by one of the same name). Bone names are
/// the plan's; a name ending in "_*" stands for both sides (the right side mirrored), one ending in "*" for every
/// bone of that prefix (the tail).
/// </summary>
/// <param name="Plan">The body plan whose bones the motions name.</param>
/// <param name="Files">The file itself, then the files it builds on ("base"), in that order.</param>
public sealed record MotionLibrary(string File, BodyPlan Plan, int SamplesPerSecond, IReadOnlyDictionary<string, Pose> Poses, IReadOnlyList<ClipPlan> Clips,
    IReadOnlyList<string> Files)
{
    public ClipPlan? Find(string name) => Clips.FirstOrDefault(c => c.Name == name);
}

/// <summary>
/// One bone's change from rest: Euler degrees, a move in hip heights, and optionally the point the rotation turns
/// about instead of the bone's own origin: given in hip heights in the bone's rest frame, or named for the body
/// ("centre": the middle of the trunk, to roll in place; "back": half the height of the back, so that turning
/// over lays the back on the ground).
/// </summary>
public sealed record BoneOffset(Vector3 Rotation, Vector3 Position, Vector3? Pivot, string? Anchor, int Line);

/// <summary>
/// Offsets of some bones (bones it leaves out stay at rest), and a crouch: how far the front and the hind of the
/// body sink (hip heights), worked out for each animal as a body lowered and pitched over legs that fold to keep
/// the paws on the ground.
/// </summary>
public sealed record Pose(IReadOnlyDictionary<string, BoneOffset> Bones, float CrouchFront = 0f, float CrouchHind = 0f)
{
    public static Pose Rest { get; } = new(new Dictionary<string, BoneOffset>());
}

/// <summary>A pose at a time of the clip (seconds before the animal's tempo).</summary>
public sealed record PoseKey(float Time, Pose Pose);

/// <summary>
/// A sine added to bones: amplitudes of rotation (degrees) and position (hip heights), a whole number of cycles over
/// the clip so loops close, a phase (in cycles), and a lag (in cycles) per bone of the list, which makes a chain
/// such as the tail move as a wave.
/// </summary>
public sealed record Wave(IReadOnlyList<string> Bones, Vector3 Rotation, Vector3 Position, int Cycles, float Phase, float Lag, int Line);

/// <summary>
/// A four-legged gait: per leg when its foot comes down (a share of the cycle), the share of the cycle it stays down, how
/// far the legs swing (degrees), how much knees lift and paws flick while a foot is up, and the body's bounce (hip
/// heights), pitch, roll and spine flexion, a head bob against the bounce, a forward lean and a crouch.
/// </summary>
public sealed record GaitPlan(
    int Cycles,
    float Duty,
    IReadOnlyDictionary<string, float> Phases,
    float Swing,
    float Lift,
    float Flick,
    float Bounce,
    int Bounces,
    float Pitch,
    float Roll,
    float Spine,
    float HeadBob,
    float Lean,
    float Crouch,
    bool Footsteps);

/// <summary>An animation event at a time of the clip: its text and number reach the game's event adaptor.</summary>
public sealed record EventPlan(float Time, string Name, int Number);

/// <summary>A clip of the shared motions: a length (seconds), looping or not, pose keys, waves, an optional gait and events.</summary>
public sealed record ClipPlan(string Name, float Length, bool Loop, IReadOnlyList<PoseKey> Keys, IReadOnlyList<Wave> Waves, GaitPlan? Gait, IReadOnlyList<EventPlan> Events, int Line);
