using Engine;
using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// One authored path: its waypoints with an event id each, how they are joined, the timing, loops and orientation.
/// The public fields, in this order, are both the record and the members of the path data file; a member missing
/// from the file keeps the default given here.
/// </summary>
public sealed class TweenPathData
{
    /// <summary>The path's id, also the id of its tween.</summary>
    public uint id;

    /// <summary>The waypoints, in world space (or in the parent's space when <see cref="isLocal"/>).</summary>
    public Vector3[] wps = Array.Empty<Vector3>();

    /// <summary>Whether the path returns to its start.</summary>
    public bool isClosedPath = true;

    /// <summary>Rotation axes kept fixed while the path turns the object (X 2, Y 4, Z 8, W 16 as bits).</summary>
    public AxisConstraint lockRotation = AxisConstraint.X;

    /// <summary>How the waypoints are joined.</summary>
    public PathType pathType = PathType.CatmullRom;

    /// <summary>How the object may turn.</summary>
    public PathMode pathMode = PathMode.Full3D;

    /// <summary>Chords a curved segment is measured in (higher is finer).</summary>
    public int resolution = 10;

    /// <summary>Seconds for the whole path, or units a second when <see cref="isSpeedBased"/>.</summary>
    public float duration = 1f;

    /// <summary>Whether <see cref="duration"/> is a speed.</summary>
    public bool isSpeedBased;

    /// <summary>Seconds before the motion starts.</summary>
    public float delay;

    /// <summary>The event id of each waypoint, reported with its step; none (or too short) reports 0 for the missing ones.</summary>
    public int[]? eventIds;

    /// <summary>The ease over the whole path; <see cref="Ease.Custom"/> (37) uses <see cref="customCurve"/>.</summary>
    public Ease easeType = Ease.Linear;

    /// <summary>The ease curve over normalised time, used only with <see cref="Ease.Custom"/>.</summary>
    public AnimationCurve? customCurve;

    /// <summary>The number of loops; -1 for endless.</summary>
    public int loops = -1;

    /// <summary>What each loop after the first does.</summary>
    public LoopType loopType = LoopType.Restart;

    /// <summary>When in the frame the tween advances.</summary>
    public UpdateType updateType = UpdateType.Late;

    /// <summary>Whether the waypoints are in the parent's space.</summary>
    public bool isLocal;

    /// <summary>How the path turns the object.</summary>
    public TweenPathOrient orientType = TweenPathOrient.ToPath;

    /// <summary>How far ahead along the path the object looks, as a share of the path, with <see cref="TweenPathOrient.ToPath"/>.</summary>
    public float lookAhead = 0.1f;

    /// <summary>The object faced with <see cref="TweenPathOrient.LookAtTransform"/>; a scene reference has no stored form, so it is always none in data read from the file.</summary>
    [JsonConverter(typeof(SceneReferenceConverter))]
    public Transform? lookAtTransform;

    /// <summary>The world point faced with <see cref="TweenPathOrient.LookAtPosition"/>.</summary>
    public Vector3 lookAtPosition;

    /// <summary>A new record with every field copied; the arrays and the curve are shared, not copied.</summary>
    public TweenPathData Clone() => (TweenPathData)MemberwiseClone();
}
