using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// A track of animation clips for an animated object bound to it. Each clip names the state it plays ("state" in
/// the timeline file). It plays nothing by itself: an animation system plays its clips by giving the track a mixer.
/// </summary>
public sealed class AnimationTrack : TrackAsset
{
    /// <inheritdoc />
    public override Type? BindingType => typeof(Component);

    /// <inheritdoc />
    protected override ITimelineClipAsset CreateClipAsset(JObject? data) => new AnimationClipAsset((string?)data?["state"] ?? string.Empty);

    /// <summary>An animation clip: the state it plays.</summary>
    public sealed class AnimationClipAsset : ITimelineClipAsset
    {
        internal AnimationClipAsset(string state) { State = state; }

        /// <summary>The animation state the clip plays.</summary>
        public string State { get; }

        /// <inheritdoc />
        public ClipCaps clipCaps => ClipCaps.Looping | ClipCaps.Extrapolation | ClipCaps.ClipIn | ClipCaps.SpeedMultiplier | ClipCaps.Blending;

        /// <inheritdoc />
        public ClipBehaviour CreateBehaviour(PlayableDirector director, GameObject owner, TimelineClip clip) => new Idle();
    }

    private sealed class Idle : ClipBehaviour
    {
    }
}
