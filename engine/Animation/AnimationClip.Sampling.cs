namespace Engine;

public sealed partial class AnimationClip
{
    /// <summary>
    /// Poses the hierarchy below <paramref name="root"/> as the clip stands at <paramref name="time"/> seconds
    /// (wrapped when the clip loops, held at its ends otherwise). Bones the hierarchy lacks are skipped.
    /// </summary>
    /// <remarks>For tools and tests: it looks every path up on each call. Animators bind their bones once instead.</remarks>
    public void SampleAnimation(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        float t = PoseMath.ClipTime(time, length, isLooping);
        foreach (BoneCurve c in _curves)
        {
            Transform? bone = FindBone(root.transform, _paths[c.PathIndex]);
            if (bone is null) continue;
            Write(bone, c, c.Sample(t));
        }
    }

    /// <summary>The bone at a clip path below <paramref name="root"/>: "" is the root itself.</summary>
    internal static Transform? FindBone(Transform root, string path) => path.Length == 0 ? root : root.Find(path);

    internal static void Write(Transform bone, BoneCurve curve, Vector4 v)
    {
        switch (curve.Channel)
        {
            case BoneChannel.LocalPosition:
                bone.localPosition = new Vector3(v.x, v.y, v.z);
                break;
            case BoneChannel.LocalRotation:
                bone.localRotation = PoseMath.Normalize(new Quaternion(v.x, v.y, v.z, v.w));
                break;
            case BoneChannel.LocalEulerAngles:
                bone.localRotation = PoseMath.Euler(v.x, v.y, v.z);
                break;
            case BoneChannel.LocalScale:
                bone.localScale = new Vector3(v.x, v.y, v.z);
                break;
        }
    }
}
