/*
 * Turns the controller's layers, states and clips into arrays indexed by bone slot, which the
 * stepping and pose code read without looking up names. EnsureBound is the way in: it binds again
 * when the controller, its version or the dirty flag asks for it. Bind numbers the bones while it
 * builds the states, then derives channel masks, rest pose and buffers from those slots. Finally
 * it raises the generation, which makes a pass already under way stop.
 */
namespace Engine;

public sealed partial class Animator
{
    private AnimatorController? _bound;
    private int _boundVersion;
    private bool _bindDirty = true;
    private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();

    // One slot per bone that some clip of the controller animates and that exists below this object.
    private Transform[] _slotTransforms = Array.Empty<Transform>();
    private PoseChannels[] _slotMask = Array.Empty<PoseChannels>();
    private BonePose[] _rest = Array.Empty<BonePose>();
    private BonePose[] _out = Array.Empty<BonePose>();
    /// <summary>
    /// Scratch for an upper layer's result and also for the fading-out state of a transition. One
    /// call may use it as both, because Blend reads a slot before it writes it.
    /// </summary>
    private BonePose[] _poseA = Array.Empty<BonePose>();
    private BonePose[] _poseB = Array.Empty<BonePose>();

    /// <summary>The number of bones the controller's clips animate that were found below this object.</summary>
    public int boundBoneCount => EnsureBound() ? _slotTransforms.Length : 0;

    /// <summary>Binds the controller when it is new, changed or asked to; false when there is no live controller to play.</summary>
    private bool EnsureBound()
    {
        if (_controller is not AnimatorController c || !EngineObject.Alive(c))
        {
            if (_bound is not null) Unbind();
            return false;
        }
        if (_bindDirty || !ReferenceEquals(c, _bound) || c.Version != _boundVersion) Bind(c);
        return true;
    }

    private void Unbind()
    {
        _bound = null;
        _layers = Array.Empty<LayerRuntime>();
        _slotTransforms = Array.Empty<Transform>();
        _slotMask = Array.Empty<PoseChannels>();
        _rest = _out = _poseA = _poseB = Array.Empty<BonePose>();
    }

    private void Bind(AnimatorController c)
    {
        var slotOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var bones = new List<Transform>();
        var maps = new Dictionary<AnimationClip, int[]>(ReferenceEqualityComparer.Instance);
        List<AnimatorControllerLayer> sources = c.LayerList;
        var states = new BoundState[sources.Count][];
        var lookups = new Dictionary<int, BoundState>[sources.Count];

        for (int li = 0; li < sources.Count; li++)
        {
            List<AnimatorState> list = sources[li].StateList;
            states[li] = new BoundState[list.Count];
            lookups[li] = new Dictionary<int, BoundState>();
            for (int si = 0; si < list.Count; si++)
            {
                AnimatorState s = list[si];
                int[] map = s.motion is null ? Array.Empty<int>() : MapOf(s.motion, maps, slotOf, bones);
                var behaviours = new StateMachineBehaviour[s.behaviours.Count];
                for (int b = 0; b < behaviours.Length; b++) behaviours[b] = s.behaviours[b].Instantiate();
                AnimationEvent[] source = s.motion?.EventsNoCopy ?? Array.Empty<AnimationEvent>();
                var events = new AnimationEvent[source.Length];
                // Copied because Fire writes the state info into the event it delivers; animators
                // sharing a clip would otherwise overwrite each other's.
                for (int e = 0; e < events.Length; e++) events[e] = source[e].Copy();
                var exits = new List<AnimatorStateTransition>();
                foreach (AnimatorStateTransition t in s.transitions) if (t.hasExitTime) exits.Add(t);
                var bound = new BoundState(s, li, behaviours, map, events, exits.ToArray());
                states[li][si] = bound;
                // Both hashes go into one table and TryAdd keeps the earlier entry: of two states
                // with the same name, the name hash finds the one listed first.
                lookups[li].TryAdd(s.fullPathHash, bound);
                lookups[li].TryAdd(s.nameHash, bound);
            }
            // Waits until the layer's states exist, since a transition may lead to a state later
            // in the list.
            foreach (BoundState b in states[li])
            {
                var targets = new BoundState[b.Exits.Length];
                for (int i = 0; i < targets.Length; i++) targets[i] = states[li][sources[li].IndexOf(b.Exits[i].destinationState)];
                b.ExitTargets = targets;
            }
        }

        int slots = bones.Count;
        _slotTransforms = bones.ToArray();
        _slotMask = new PoseChannels[slots];
        _layers = new LayerRuntime[sources.Count];
        for (int li = 0; li < sources.Count; li++)
        {
            var mask = new PoseChannels[slots];
            foreach (BoundState b in states[li])
            {
                AnimationClip? clip = b.Clip;
                if (clip is null) continue;
                foreach (BoneCurve curve in clip.Curves)
                {
                    int slot = b.PathSlots[curve.PathIndex];
                    if (slot >= 0) mask[slot] |= ChannelOf(curve.Channel);
                }
            }
            for (int s = 0; s < slots; s++) _slotMask[s] |= mask[s];
            _layers[li] = new LayerRuntime(sources[li], states[li], lookups[li], mask, slots);
        }

        _rest = new BonePose[slots];
        for (int s = 0; s < slots; s++)
        {
            Transform t = _slotTransforms[s];
            // Read from the transforms as they stand now. Layer 0 is evaluated over these values,
            // so a channel that the playing clip lacks shows them.
            _rest[s] = new BonePose { Position = t.localPosition, Rotation = t.localRotation, Scale = t.localScale };
        }
        _out = new BonePose[slots];
        _poseA = new BonePose[slots];
        _poseB = new BonePose[slots];

        // Recorded only after the steps above have succeeded: if one throws, the condition that
        // led here still holds and the next EnsureBound binds again.
        _bound = c;
        _boundVersion = c.Version;
        _bindDirty = false;
        _generation++;
        foreach (LayerRuntime l in _layers) ResetLayer(l);
    }

    /// <summary>
    /// Translates a clip's path indices into bone slots, adding newly found bones to the shared
    /// list. If path 0 is the first bone found and path 1 is missing, the result is {0, -1}. States
    /// that share a clip share its map.
    /// </summary>
    private int[] MapOf(AnimationClip clip, Dictionary<AnimationClip, int[]> maps, Dictionary<string, int> slotOf, List<Transform> bones)
    {
        if (maps.TryGetValue(clip, out int[]? done)) return done;
        var map = new int[clip.Paths.Count];
        for (int p = 0; p < map.Length; p++)
        {
            string path = clip.Paths[p];
            if (!slotOf.TryGetValue(path, out int slot))
            {
                Transform? bone = AnimationClip.FindBone(transform, path);
                slot = bone is null ? -1 : bones.Count;
                if (bone is not null) bones.Add(bone);
                // Misses are stored too, so a missing path is searched for once per bind.
                slotOf[path] = slot;
            }
            map[p] = slot;
        }
        maps[clip] = map;
        return map;
    }

    private static PoseChannels ChannelOf(BoneChannel channel) => channel switch
    {
        BoneChannel.LocalPosition => PoseChannels.Position,
        BoneChannel.LocalScale => PoseChannels.Scale,
        _ => PoseChannels.Rotation,
    };
}
