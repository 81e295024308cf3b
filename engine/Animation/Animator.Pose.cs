namespace Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Evaluates every layer and writes the result to the bones: layer 0 gives the pose (bones its clips leave
    /// alone keep their rest values), each layer above overrides the channels its clips animate, blended by its
    /// weight; a state of an upper layer without a clip shows the layers below. Only channels some clip of the
    /// controller animates are written; missing or destroyed bones are skipped.
    /// </summary>
    private void WritePose()
    {
        int slots = _slotTransforms.Length;
        if (slots == 0) return;
        bool single = _layers.Length == 1;
        for (int li = 0; li < _layers.Length; li++)
        {
            LayerRuntime l = _layers[li];
            if (li == 0)
            {
                if (single) EvaluateLayer(l, _out, _rest);
                else
                {
                    EvaluateLayer(l, _poseA, _rest);
                    Array.Copy(_poseA, _out, slots);
                }
                continue;
            }
            if (l.Weight <= 0f || l.Current.State is null) continue;
            EvaluateLayer(l, _poseA, _out);
            Overlay(_out, _poseA, l.Mask, l.Weight);
        }

        for (int s = 0; s < slots; s++)
        {
            PoseChannels mask = _slotMask[s];
            if (mask == PoseChannels.None) continue;
            Transform t = _slotTransforms[s];
            if (t.IsDestroyed) continue;
            ref BonePose p = ref _out[s];
            const PoseChannels both = PoseChannels.Position | PoseChannels.Rotation;
            if ((mask & both) == both) t.SetLocalPositionAndRotation(p.Position, p.Rotation);
            else if ((mask & PoseChannels.Position) != 0) t.localPosition = p.Position;
            else if ((mask & PoseChannels.Rotation) != 0) t.localRotation = p.Rotation;
            if ((mask & PoseChannels.Scale) != 0) t.localScale = p.Scale;
        }
    }

    /// <summary>
    /// A layer's pose into <paramref name="into"/> (never <see cref="_poseB"/>, nor <paramref name="under"/>): its
    /// state, or the blend of a running transition, over <paramref name="under"/> (the rest pose for layer 0, the
    /// layers below for the others).
    /// </summary>
    private void EvaluateLayer(LayerRuntime l, BonePose[] into, BonePose[] under)
    {
        if (!l.InTransition)
        {
            Sample(l.Current, into, under);
            return;
        }
        BonePose[] from;
        if (l.FrozenSource) from = l.Frozen;
        else
        {
            Sample(l.Current, _poseA, under);
            from = _poseA;
        }
        Sample(l.Next, _poseB, under);
        Blend(from, _poseB, l.TransitionWeight, into);
    }

    /// <summary>The state's clip sampled at the state's time over <paramref name="under"/>.</summary>
    private void Sample(in Playback p, BonePose[] into, BonePose[] under)
    {
        Array.Copy(under, into, under.Length);
        BoundState? s = p.State;
        AnimationClip? clip = s?.Clip;
        if (clip is null) return;
        float t = PoseMath.ClipTime(p.Time, clip.length, s!.Loop);
        int[] map = s.PathSlots;
        List<BoneCurve> curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            BoneCurve c = curves[i];
            // A path added to the clip after binding has no slot until the next bind.
            if (c.PathIndex >= map.Length) continue;
            int slot = map[c.PathIndex];
            if (slot < 0) continue;
            Vector4 v = c.Sample(t);
            ref BonePose bp = ref into[slot];
            switch (c.Channel)
            {
                case BoneChannel.LocalPosition: bp.Position = new Vector3(v.x, v.y, v.z); break;
                case BoneChannel.LocalRotation: bp.Rotation = PoseMath.Normalize(new Quaternion(v.x, v.y, v.z, v.w)); break;
                case BoneChannel.LocalEulerAngles: bp.Rotation = PoseMath.Euler(v.x, v.y, v.z); break;
                default: bp.Scale = new Vector3(v.x, v.y, v.z); break;
            }
        }
    }

    private static void Blend(BonePose[] a, BonePose[] b, float w, BonePose[] into)
    {
        for (int i = 0; i < into.Length; i++)
        {
            ref BonePose pa = ref a[i];
            ref BonePose pb = ref b[i];
            into[i] = new BonePose
            {
                Position = PoseMath.Lerp(pa.Position, pb.Position, w),
                Rotation = PoseMath.Nlerp(pa.Rotation, pb.Rotation, w),
                Scale = PoseMath.Lerp(pa.Scale, pb.Scale, w),
            };
        }
    }

    private static void Overlay(BonePose[] under, BonePose[] over, PoseChannels[] mask, float w)
    {
        for (int i = 0; i < under.Length; i++)
        {
            PoseChannels m = mask[i];
            if (m == PoseChannels.None) continue;
            ref BonePose u = ref under[i];
            ref BonePose o = ref over[i];
            if ((m & PoseChannels.Position) != 0) u.Position = PoseMath.Lerp(u.Position, o.Position, w);
            if ((m & PoseChannels.Rotation) != 0) u.Rotation = PoseMath.Nlerp(u.Rotation, o.Rotation, w);
            if ((m & PoseChannels.Scale) != 0) u.Scale = PoseMath.Lerp(u.Scale, o.Scale, w);
        }
    }
}
