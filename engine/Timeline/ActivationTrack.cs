using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Shows its bound object only while the play head is inside one of its clips. When the playback ends the object
/// gets back the active state it had when the playback was built.
/// </summary>
public sealed class ActivationTrack : TrackAsset
{
    /// <inheritdoc />
    public override Type? BindingType => typeof(GameObject);

    /// <inheritdoc />
    protected override ITimelineClipAsset CreateClipAsset(JObject? data) => new ActivationClip();

    /// <inheritdoc />
    public override ITrackMixer CreateTrackMixer(PlayableDirector director, GameObject owner) => new Mixer(director, owner, this);

    /// <summary>A span in which the bound object is active.</summary>
    public sealed class ActivationClip : ITimelineClipAsset
    {
        /// <inheritdoc />
        public ClipCaps clipCaps => ClipCaps.None;

        /// <inheritdoc />
        public ClipBehaviour CreateBehaviour(PlayableDirector director, GameObject owner, TimelineClip clip) => new Inside();
    }

    private sealed class Inside : ClipBehaviour
    {
    }

    private sealed class Mixer : ClipMixer
    {
        private GameObject? _touched;
        private bool _before;

        public Mixer(PlayableDirector director, GameObject owner, TrackAsset track) : base(director, owner, track) { }

        public override void Evaluate(double time, double previousTime, object? binding)
        {
            base.Evaluate(time, previousTime, binding);
            if (binding is not GameObject go || !EngineObject.Alive(go)) return;
            if (!ReferenceEquals(_touched, go))
            {
                _touched = go;
                _before = go.activeSelf;
            }
            bool show = false;
            for (int i = 0; i < Behaviours.Count; i++) show |= Behaviours[i].IsPlaying;
            go.SetActive(show);
        }

        public override void Destroy()
        {
            base.Destroy();
            if (EngineObject.Alive(_touched)) _touched!.SetActive(_before);
            _touched = null;
        }
    }
}
