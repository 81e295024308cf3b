using Engine;

namespace Tessara;

/// <summary>The runtime side of a <see cref="GenericClip"/> in one playback: it raises the clip's callbacks when the clip starts.</summary>
public sealed class GenericTimelineBehaviour : ClipBehaviour
{
    /// <summary>The type the author set on the clip.</summary>
    public int type;

    /// <summary>The id the author set on the clip.</summary>
    public uint id;

    /// <summary>The director playing the clip.</summary>
    public PlayableDirector? director;

    /// <summary>The clip this behaviour belongs to.</summary>
    public GenericClip? clip;

    /// <inheritdoc />
    public override void OnPlayableCreate(PlayableDirector playing) => director = playing;

    /// <inheritdoc />
    public override void OnBehaviourPlay(PlayableDirector playing)
    {
        if (clip is { HasCallbacks: true } c) c.OnBehaviourPlay(director, type, id);
    }

    internal GenericTimelineBehaviour Copy(GenericClip owner) => new() { type = type, id = id, clip = owner };
}
