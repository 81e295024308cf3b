namespace Engine;

/// <summary>
/// A way out of a state: when the state's normalised time reaches <see cref="exitTime"/>, the animator
/// cross-fades to <see cref="destinationState"/> over <see cref="duration"/> (in units of the leaving state's
/// length, or seconds with <see cref="hasFixedDuration"/>), starting it at <see cref="offset"/>.
/// </summary>
/// <remarks>
/// There are no parameters or conditions: a transition without an exit time never fires on its own. Only the
/// first exit-time crossing after the state was entered counts; an exit time of 2.5 waits for the third pass of
/// a looping state.
/// </remarks>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(AnimatorState destination) { destinationState = destination; }

    /// <summary>The state the transition goes to.</summary>
    public AnimatorState destinationState { get; }

    /// <summary>Whether the transition leaves at <see cref="exitTime"/>; one without never fires on its own.</summary>
    public bool hasExitTime { get; set; } = true;

    /// <summary>The leaving state's normalised time at which the transition starts.</summary>
    public float exitTime { get; set; } = 0.75f;

    /// <summary>The length of the blend: leaving-state lengths, or seconds with <see cref="hasFixedDuration"/>.</summary>
    public float duration { get; set; } = 0.25f;

    /// <summary>Whether <see cref="duration"/> is in seconds.</summary>
    public bool hasFixedDuration { get; set; }

    /// <summary>The destination's normalised start time.</summary>
    public float offset { get; set; }
}
