namespace Engine;

/// <summary>A state of a controller layer: a clip played at a speed, a tag, behaviours and outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<StateMachineBehaviour> _behaviours = new();
    private readonly List<AnimatorStateTransition> _transitions = new();
    private AnimationClip? _motion;
    private bool? _loop;
    private float _length = 1f;
    private string _tag = string.Empty;

    internal AnimatorState(AnimatorControllerLayer layer, string name)
    {
        Layer = layer;
        this.name = name;
        fullPath = layer.name + "." + name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(fullPath);
    }

    internal AnimatorControllerLayer Layer { get; }

    /// <summary>The state's own name, unique in its layer.</summary>
    public string name { get; }

    /// <summary>"Layer name.State name".</summary>
    public string fullPath { get; }

    /// <summary>The hash of <see cref="name"/>.</summary>
    public int nameHash { get; }

    /// <summary>The hash of <see cref="fullPath"/>.</summary>
    public int fullPathHash { get; }

    /// <summary>A label several states may share ("Attack"); empty without one.</summary>
    public string tag
    {
        get => _tag;
        set { _tag = value ?? string.Empty; tagHash = Animator.StringToHash(_tag); }
    }

    /// <summary>The hash of <see cref="tag"/> (0 without one).</summary>
    public int tagHash { get; private set; }

    /// <summary>The clip the state plays; a state without one poses nothing and lasts <see cref="length"/>.</summary>
    public AnimationClip? motion
    {
        get => _motion;
        set { _motion = value; Layer.Controller.Touch(); }
    }

    /// <summary>The state's own playback speed (negative plays backwards).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>A further factor on the speed.</summary>
    public float speedMultiplier { get; set; } = 1f;

    /// <summary>Whether the state starts over at its end: as set, or else its clip's loop flag (false without a clip).</summary>
    public bool loop
    {
        get => _loop ?? _motion?.isLooping ?? false;
        set => _loop = value;
    }

    /// <summary>The state's length in seconds at speed 1: its clip's length; a state without a clip uses the length set here (1 s unless set).</summary>
    public float length
    {
        get => _motion is not null ? _motion.length : _length;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"a state's length is 0 or more seconds, not {value}");
            _length = value;
        }
    }

    /// <summary>The behaviour prototypes placed on the state, in order.</summary>
    public IReadOnlyList<StateMachineBehaviour> behaviours => _behaviours;

    /// <summary>The transitions out of the state, in the order they were added.</summary>
    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    /// <summary>Places a behaviour on the state; every animator gets its own copy of it.</summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        AddStateMachineBehaviour(b);
        return b;
    }

    /// <summary>Places a behaviour prototype on the state.</summary>
    public void AddStateMachineBehaviour(StateMachineBehaviour prototype)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        _behaviours.Add(prototype);
        Layer.Controller.Touch();
    }

    /// <summary>Adds a transition to another state of the same layer; by default it leaves at the exit time.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!ReferenceEquals(destination.Layer, Layer)) throw new ArgumentException($"'{destination.fullPath}' is on another layer than '{fullPath}'", nameof(destination));
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        Layer.Controller.Touch();
        return t;
    }

    public override string ToString() => fullPath;
}
