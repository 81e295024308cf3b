namespace Engine;

/// <summary>An animator's own view of one controller state: its behaviour copies, event copies and bone map.</summary>
internal sealed class BoundState
{
    public BoundState(AnimatorState source, int layerIndex, StateMachineBehaviour[] behaviours, int[] pathSlots, AnimationEvent[] events, AnimatorStateTransition[] exits)
    {
        Source = source;
        LayerIndex = layerIndex;
        Behaviours = behaviours;
        PathSlots = pathSlots;
        Events = events;
        Exits = exits;
    }

    public AnimatorState Source { get; }
    public int LayerIndex { get; }
    public StateMachineBehaviour[] Behaviours { get; }

    /// <summary>For each path of the clip, the animator's bone slot (-1: the bone is missing).</summary>
    public int[] PathSlots { get; }

    /// <summary>The animator's copies of the clip's events, in time order.</summary>
    public AnimationEvent[] Events { get; }

    /// <summary>The transitions that leave at an exit time, in the order they were authored.</summary>
    public AnimatorStateTransition[] Exits { get; }

    /// <summary>Destination states of <see cref="Exits"/>, filled once every state of the layer is bound.</summary>
    public BoundState[] ExitTargets { get; set; } = Array.Empty<BoundState>();

    public AnimationClip? Clip => Source.motion;
    public float Length => Source.length;
    public bool Loop => Source.loop;
    public float Speed => Source.speed * Source.speedMultiplier;
}
