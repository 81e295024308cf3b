namespace Engine;

public sealed partial class Animator
{
    /// <summary>Plays the state of that full path or short name (see <see cref="Play(int, int, float)"/>).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Switches a layer to a state at once (no blend) at the next pass: the playing state (and the destination of
    /// a running cross-fade) exits, then the state enters, at <paramref name="normalizedTime"/>. The state is named
    /// by its full-path or short-name hash; <paramref name="layer"/> -1 takes the first layer that has it.
    /// Negative infinity starts the state from 0, or leaves it alone when it is already the one playing.
    /// </summary>
    /// <remarks>An unknown state, or an animator without a controller, logs a warning and changes nothing.</remarks>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!TryFindState(stateNameHash, layer, "Play", out LayerRuntime? l, out BoundState? s)) return;
        l!.Pending = new LayerRequest { Kind = LayerRequestKind.Play, State = s, NormalizedTime = normalizedTime };
    }

    /// <summary>Plays a state starting <paramref name="fixedTime"/> seconds into it.</summary>
    public void PlayInFixedTime(int stateNameHash, int layer = -1, float fixedTime = 0f)
    {
        if (!TryFindState(stateNameHash, layer, "PlayInFixedTime", out LayerRuntime? l, out BoundState? s)) return;
        float length = s!.Length;
        l!.Pending = new LayerRequest { Kind = LayerRequestKind.Play, State = s, NormalizedTime = length > 0f ? fixedTime / length : 0f };
    }

    /// <summary>Cross-fades to the state of that full path or short name (see the hash overload).</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, normalizedTransitionTime);

    /// <summary>
    /// Blends a layer from what it plays to a state at the next pass. The transition lasts
    /// <paramref name="normalizedTransitionDuration"/> lengths of the state being left; the destination starts at
    /// <paramref name="normalizedTimeOffset"/> (negative infinity: 0) and enters at once; the state being left exits
    /// when the blend ends. <paramref name="normalizedTransitionTime"/> (0 to 1) starts the blend part-way.
    /// </summary>
    /// <remarks>
    /// Cross-fading to the state already playing (with no transition running), or to the destination of the running
    /// transition, changes nothing. Cross-fading during a transition freezes the blended pose and fades from it; the
    /// state that was being left exits then.
    /// </remarks>
    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f)
    {
        if (!TryFindState(stateHashName, layer, "CrossFade", out LayerRuntime? l, out BoundState? s)) return;
        l!.Pending = new LayerRequest
        {
            Kind = LayerRequestKind.CrossFade, State = s, Duration = normalizedTransitionDuration,
            Offset = float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset, TransitionTime = normalizedTransitionTime,
        };
    }

    /// <summary>As <see cref="CrossFade(int, float, int, float, float)"/> with the duration and the offset in seconds.</summary>
    public void CrossFadeInFixedTime(int stateHashName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f)
    {
        if (!TryFindState(stateHashName, layer, "CrossFadeInFixedTime", out LayerRuntime? l, out BoundState? s)) return;
        l!.Pending = new LayerRequest
        {
            Kind = LayerRequestKind.CrossFade, State = s, Duration = fixedTransitionDuration, FixedDuration = true,
            Offset = fixedTimeOffset, FixedOffset = true, TransitionTime = normalizedTransitionTime,
        };
    }

    /// <summary>True when the layer has a state with this full-path or short-name hash.</summary>
    public bool HasState(int layerIndex, int stateID) =>
        EnsureBound() && layerIndex >= 0 && layerIndex < _layers.Length && _layers[layerIndex].ByHash.ContainsKey(stateID);

    /// <summary>The state the layer plays (the one being left during a transition); a default record without a controller.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!EnsureBound() || !ValidLayer(layerIndex)) return default;
        return InfoOf(_layers[layerIndex].Current);
    }

    /// <summary>The destination of the layer's running transition; a default record (all zero) outside a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!EnsureBound() || !ValidLayer(layerIndex)) return default;
        LayerRuntime l = _layers[layerIndex];
        return l.InTransition ? InfoOf(l.Next) : default;
    }

    /// <summary>True while the layer cross-fades between two states.</summary>
    public bool IsInTransition(int layerIndex) => EnsureBound() && layerIndex >= 0 && layerIndex < _layers.Length && _layers[layerIndex].InTransition;

    /// <summary>The layer's running transition: its progress (the destination's weight), its length and its destination.</summary>
    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        if (!EnsureBound() || !ValidLayer(layerIndex)) return default;
        LayerRuntime l = _layers[layerIndex];
        return l.InTransition ? new AnimatorTransitionInfo(l.TransitionWeight, (float)l.TransitionDuration, l.Next.State!.Source.fullPathHash) : default;
    }

    /// <summary>This animator's behaviours on the state of that full-path (or short-name) hash, in placement order; empty when there is none.</summary>
    public IReadOnlyList<StateMachineBehaviour> GetBehaviours(int fullPathHash, int layerIndex)
    {
        if (!EnsureBound() || layerIndex < 0 || layerIndex >= _layers.Length) return Array.Empty<StateMachineBehaviour>();
        return _layers[layerIndex].ByHash.TryGetValue(fullPathHash, out BoundState? s) ? s.Behaviours : Array.Empty<StateMachineBehaviour>();
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/> on any state of this animator, layer by layer, state by state.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        GetBehaviours(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this animator's behaviours of type <typeparamref name="T"/>.</summary>
    public void GetBehaviours<T>(List<T> results) where T : StateMachineBehaviour
    {
        results.Clear();
        if (!EnsureBound()) return;
        foreach (LayerRuntime l in _layers)
        {
            foreach (BoundState s in l.States)
            {
                foreach (StateMachineBehaviour b in s.Behaviours) if (b is T t) results.Add(t);
            }
        }
    }

    private bool TryFindState(int hash, int layer, string call, out LayerRuntime? l, out BoundState? s)
    {
        l = null;
        s = null;
        if (!EnsureBound())
        {
            EngineLog.Warning($"Animator '{name}': {call}({hash}) ignored: no animation state machine is set.");
            return false;
        }
        if (layer >= _layers.Length || layer < -1)
        {
            EngineLog.Warning($"Animator '{name}': {call}({hash}) ignored: layer {layer} does not exist.");
            return false;
        }
        for (int i = layer < 0 ? 0 : layer; i < (layer < 0 ? _layers.Length : layer + 1); i++)
        {
            if (_layers[i].ByHash.TryGetValue(hash, out s))
            {
                l = _layers[i];
                return true;
            }
        }
        EngineLog.Warning($"Animator '{name}': {call} found no state with hash {hash} on {(layer < 0 ? "any layer" : "layer " + layer)}.");
        return false;
    }

    private static AnimatorStateInfo InfoOf(in Playback p) => p.State is null ? default : InfoAt(p.State, p.Time);

    private static AnimatorStateInfo InfoAt(BoundState s, double time)
    {
        AnimatorState src = s.Source;
        float length = src.length;
        float normalized = length > 1e-6f ? (float)(time / length) : time > 0.0 ? 1f : 0f;
        return new AnimatorStateInfo(src.fullPathHash, src.nameHash, src.tagHash, normalized, length, src.speed, src.speedMultiplier, src.loop);
    }
}
