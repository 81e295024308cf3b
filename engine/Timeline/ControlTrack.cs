using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Drives the components implementing <see cref="ITimeControl"/> on its bound object (the director's own object
/// when nothing is bound): each is told when a clip starts and stops, and the clip's time while it plays.
/// </summary>
public sealed class ControlTrack : TrackAsset
{
    /// <inheritdoc />
    public override Type? BindingType => typeof(GameObject);

    /// <inheritdoc />
    protected override ITimelineClipAsset CreateClipAsset(JObject? data) => new ControlClip();

    /// <summary>A span of controlled time.</summary>
    public sealed class ControlClip : ITimelineClipAsset
    {
        /// <inheritdoc />
        public ClipCaps clipCaps => ClipCaps.ClipIn | ClipCaps.SpeedMultiplier;

        /// <inheritdoc />
        public ClipBehaviour CreateBehaviour(PlayableDirector director, GameObject owner, TimelineClip clip) => new Control(owner);
    }

    private sealed class Control : ClipBehaviour
    {
        private readonly GameObject _owner;
        private readonly List<ITimeControl> _targets = new();
        private GameObject? _boundTo;

        public Control(GameObject owner) { _owner = owner; }

        public override void OnBehaviourPlay(PlayableDirector director)
        {
            Collect(director);
            for (int i = 0; i < _targets.Count; i++) _targets[i].OnControlTimeStart();
        }

        public override void ProcessFrame(PlayableDirector director, double localTime, object? binding)
        {
            for (int i = 0; i < _targets.Count; i++) _targets[i].SetTime(localTime);
        }

        public override void OnBehaviourPause(PlayableDirector director)
        {
            for (int i = 0; i < _targets.Count; i++) _targets[i].OnControlTimeStop();
        }

        private void Collect(PlayableDirector director)
        {
            GameObject target = Clip is { } c && director.GetGenericBinding(c.parentTrack) is GameObject bound && EngineObject.Alive(bound) ? bound : _owner;
            if (ReferenceEquals(target, _boundTo)) return;
            _boundTo = target;
            target.GetComponents(_targets);
        }
    }
}
