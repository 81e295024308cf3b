namespace Engine;

/// <summary>
/// One layer of a controller: its states, the state it starts in, and its weight. Layers above layer 0 override
/// the bones their clips animate, blended by their weight.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();
    private AnimatorState? _default;

    internal AnimatorControllerLayer(AnimatorController controller, string name)
    {
        Controller = controller;
        this.name = name;
    }

    internal AnimatorController Controller { get; }

    /// <summary>The layer's name, the first part of its states' full paths.</summary>
    public string name { get; }

    /// <summary>The weight the layer starts with (layer 0 always counts fully).</summary>
    public float defaultWeight { get; set; } = 1f;

    /// <summary>Whether the layer's state behaviours get <see cref="StateMachineBehaviour.OnStateIK"/> calls.</summary>
    public bool iKPass { get; set; }

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> states => _states;

    internal List<AnimatorState> StateList => _states;

    /// <summary>The state the layer starts in: as set, or else the first state added.</summary>
    public AnimatorState? defaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && !_states.Contains(value)) throw new ArgumentException($"'{value.name}' is not a state of layer '{name}'", nameof(value));
            _default = value;
            Controller.Touch();
        }
    }

    /// <summary>Adds a state; its full path is "layer name.state name", and names are unique within the layer.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? motion = null)
    {
        if (string.IsNullOrEmpty(stateName)) throw new ArgumentException("a state needs a name", nameof(stateName));
        foreach (AnimatorState s in _states)
        {
            if (s.name == stateName) throw new ArgumentException($"layer '{name}' already has a state '{stateName}'", nameof(stateName));
        }
        var state = new AnimatorState(this, stateName) { motion = motion };
        _states.Add(state);
        _byHash.TryAdd(state.fullPathHash, state);
        _byHash.TryAdd(state.nameHash, state);
        Controller.Touch();
        return state;
    }

    /// <summary>The state with this full-path hash or, failing that, this short-name hash; null when the layer has none.</summary>
    public AnimatorState? FindState(int hash) => _byHash.TryGetValue(hash, out AnimatorState? s) ? s : null;

    internal int IndexOf(AnimatorState state) => _states.IndexOf(state);
}
