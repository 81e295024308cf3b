namespace Tessara;

public sealed partial class VirtualCamera
{
    /// <summary>
    /// Shakes the camera for <paramref name="duration"/> seconds of game time by the service's noise profile, with
    /// <paramref name="strength"/> as the amplitude gain and <paramref name="frequency"/> as the frequency gain. A new
    /// shake replaces one under way and lasts its own full time. The gains stay set when the shake ends.
    /// </summary>
    public void Shake(float duration, float strength, float frequency)
    {
        Engine.NoiseSettings? profile = CameraMgr.ShakeProfile;
        if (profile is null)
        {
            ULogger.Warn(0, "Shake: no camera noise profile is loaded ({0}); the camera does not shake", CameraMgr.ShakeProfileAddress);
            return;
        }
        _noiseCom.Profile = profile;
        _noiseCom.AmplitudeGain = strength;
        _noiseCom.FrequencyGain = frequency;
        // The earlier shake's end must not cut this one short.
        if (_shakeTickId != 0) TimerMgr.CancelTicker(_shakeTickId, false);
        _shakeTickId = TimerMgr.StartTimeTick(duration, _endShake).TickId;
    }

    /// <summary>True while a shake is under way.</summary>
    public bool IsShaking => _shakeTickId != 0;

    private void EndShake(TickInfoBase ticker)
    {
        if (ticker.TickId != _shakeTickId) return;
        _shakeTickId = 0;
        if (Engine.EngineObject.Alive(_noiseCom)) _noiseCom.Profile = null;
    }
}
