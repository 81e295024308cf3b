namespace Engine;

/// <summary>
/// The ears: 3D sounds are faded and panned as heard from this object's position and facing. Of the enabled
/// listeners the one enabled last is the active one; with none enabled nothing is heard (sources still keep time).
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The master volume of the running world, 0 to 1.</summary>
    public static float volume
    {
        get => AudioSystem.Of(World.Require()).MasterVolume;
        set => AudioSystem.Of(World.Require()).MasterVolume = value;
    }

    /// <summary>Whether this listener is the ears now.</summary>
    public bool IsActiveListener => ReferenceEquals(AudioSystem.TryOf(World.Current)?.ActiveListener, this);

    protected override void OnEnable() => AudioSystem.Of(World.Require()).Register(this);

    protected override void OnDisable() => AudioSystem.TryOf(World.Current)?.Unregister(this);
}
