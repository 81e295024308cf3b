namespace Engine;

/// <summary>An event that an animation clip raises at an authored time, delivered by name to the animated object.</summary>
public sealed class AnimationEvent
{
    public string functionName { get; set; } = string.Empty;
    public string stringParameter { get; set; } = string.Empty;
    public float floatParameter { get; set; }
    public int intParameter { get; set; }
    public EngineObject? objectReferenceParameter { get; set; }

    /// <summary>The time in the clip, in seconds, at which the event fires.</summary>
    public float time { get; set; }
}
