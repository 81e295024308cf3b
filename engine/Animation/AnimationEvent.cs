namespace Engine;

/// <summary>
/// An event that an animation clip raises at an authored time. The animator delivers it by name with
/// <see cref="GameObject.SendMessage(string, object?)"/> to the behaviours on the animator's own object: a method
/// named <see cref="functionName"/> taking nothing or one <see cref="AnimationEvent"/> receives it.
/// </summary>
/// <remarks>
/// Events go to the animator's own object only, never up or down the hierarchy. A part that plays clips of its
/// own (an attachment hung on a skeleton) carries its own animator on the object whose receiver should hear its
/// events; the skeleton's animator never reaches it. Each animator delivers its own copies of its clips' events,
/// so a receiver may keep the object, but its <see cref="animatorStateInfo"/> changes with every delivery.
/// </remarks>
public sealed class AnimationEvent
{
    /// <summary>The name of the method that receives the event.</summary>
    public string functionName { get; set; } = string.Empty;
    /// <summary>A text the author gave the event.</summary>
    public string stringParameter { get; set; } = string.Empty;
    /// <summary>A number the author gave the event.</summary>
    public float floatParameter { get; set; }
    /// <summary>A whole number the author gave the event.</summary>
    public int intParameter { get; set; }
    /// <summary>An object the author gave the event (clips made in code only; files carry none).</summary>
    public EngineObject? objectReferenceParameter { get; set; }

    /// <summary>The time in the clip, in seconds, at which the event fires.</summary>
    public float time { get; set; }

    /// <summary>The state whose clip raised the event, as it was at the delivery.</summary>
    public AnimatorStateInfo animatorStateInfo { get; internal set; }

    /// <summary>True when an animator raised the event (false for one made by hand).</summary>
    public bool isFiredByAnimator { get; internal set; }

    internal AnimationEvent Copy() => new()
    {
        functionName = functionName,
        stringParameter = stringParameter,
        floatParameter = floatParameter,
        intParameter = intParameter,
        objectReferenceParameter = objectReferenceParameter,
        time = time,
    };
}
