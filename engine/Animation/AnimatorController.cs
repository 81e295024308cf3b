namespace Engine;

/// <summary>
/// An animation state machine: layers (layer 0 is conventionally "Base Layer"), each with named states that play
/// a clip at a speed, carry a tag and state-machine behaviours, and may leave for another state at an exit time.
/// The ".controller" importer reads them; code can build them with <see cref="AddLayer"/> and
/// <see cref="AnimatorControllerLayer.AddState"/>.
/// </summary>
/// <remarks>
/// Changing the structure (layers, states, transitions, behaviours, a state's clip) while animators play the
/// controller makes them bind it again at their next pass, which restarts their state machines.
/// </remarks>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerLayer> _layers = new();
    private TemplateAssets? _behaviourAssets;

    /// <summary>An empty controller; add layers before animators play it.</summary>
    public AnimatorController() { }

    /// <summary>An empty controller with a name.</summary>
    public AnimatorController(string name) { this.name = name; }

    /// <summary>Bumped by every structural change; animators compare it to know when to bind again.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    /// <summary>The number of layers.</summary>
    public int layerCount => _layers.Count;

    /// <summary>The layers in order (a copy of the list).</summary>
    public AnimatorControllerLayer[] layers => _layers.ToArray();

    internal List<AnimatorControllerLayer> LayerList => _layers;

    /// <summary>The layer at an index (0 is the base layer).</summary>
    public AnimatorControllerLayer GetLayer(int index) => _layers[index];

    /// <summary>Adds a layer; names must be unique, because they begin the states' full paths.</summary>
    public AnimatorControllerLayer AddLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        foreach (AnimatorControllerLayer l in _layers)
        {
            if (l.name == name) throw new ArgumentException($"controller '{this.name}' already has a layer '{name}'", nameof(name));
        }
        var layer = new AnimatorControllerLayer(this, name);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    /// <summary>The index of the layer of that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < _layers.Count; i++) if (_layers[i].name == layerName) return i;
        return -1;
    }

    public override AnimationClip[] animationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (AnimatorControllerLayer l in _layers)
            {
                foreach (AnimatorState s in l.StateList)
                {
                    if (s.motion is not null && !clips.Contains(s.motion)) clips.Add(s.motion);
                }
            }
            return clips.ToArray();
        }
    }

    /// <summary>The assets that behaviour fields named; released with the controller.</summary>
    internal void HoldBehaviourAssets(TemplateAssets assets) => _behaviourAssets = assets;

    internal override void DestroyCore()
    {
        _behaviourAssets?.ReleaseAll();
        _behaviourAssets = null;
        base.DestroyCore();
    }
}
