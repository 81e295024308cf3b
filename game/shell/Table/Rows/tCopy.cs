using Engine;

namespace Game;

/// <summary>An arena (row 1 is the zoo lobby): its scene, loading picture, music and camera.</summary>
public sealed class tCopy
{
    public uint id;

    /// <summary>The <see cref="tScene"/> row.</summary>
    public uint sceneId;

    /// <summary>The loading screen's background picture while switching to this arena.</summary>
    public string? bgPath;

    /// <summary>Sound ids of the background music; empty or none: no music.</summary>
    public uint[]? bgmID;

    public bool bgmIsRandom;

    /// <summary>Distance of the following camera.</summary>
    public uint followDistance;

    /// <summary>Field of view in degrees.</summary>
    public uint fieldOfView;

    /// <summary>Rotation offset of the camera around its target, in degrees.</summary>
    public Vector3 followDirection;

    /// <summary>Milliseconds of the camera's move to its follow position.</summary>
    public uint followDuration;
}
