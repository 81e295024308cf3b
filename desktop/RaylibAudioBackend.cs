using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Plays the engine's voices on the sound device. Each clip is decoded once (WAV, Ogg Vorbis and MP3 through Raylib's
/// decoders) into a device sound; each voice plays an alias of it, so one clip can sound from several sources at
/// once. Every frame a playing voice gets the gain, pan and pitch the engine computed, and a voice whose sound the
/// device has finished is reported stopped (or started again when it loops). A clip the device cannot decode is
/// logged once and then timed like the silent backend, so its ends still come.
/// </summary>
/// <remarks>Main thread only; needs an open audio device (check <c>IsAudioDeviceReady</c> first).</remarks>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames a clip's device sound is kept after its clip is gone or no voice uses it.</summary>
    private const int IdleFrames = 600;

    private sealed class ClipSound
    {
        public required AudioClip Clip;
        public Sound Sound;
        public bool Valid;
        public int Users;
        public int LastUsed;
    }

    private sealed class VoiceSound
    {
        public ClipSound? Source;
        public Sound Alias;
        public float Gain = -1f;
        public float Pan = -2f;
        public float Pitch = -1f;
    }

    private readonly Dictionary<int, ClipSound> _clips = new();
    private readonly SilentAudioBackend _timing = new();
    private readonly List<int> _free = new();
    private int _frame;

    public string Name => "raylib";

    public bool IsAudible => true;

    /// <summary>Clips decoded on the device now.</summary>
    public int DecodedClipCount => _clips.Count;

    public void Play(AudioVoice voice)
    {
        VoiceSound vs = Bind(voice);
        vs.Gain = vs.Pan = vs.Pitch = -2f;
        voice.Time = 0f;
        if (vs.Source is not { Valid: true }) return;
        ApplyMix(voice, vs);
        Raylib.PlaySound(vs.Alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is VoiceSound { Source.Valid: true } vs) Raylib.StopSound(vs.Alias);
    }

    public void Pause(AudioVoice voice)
    {
        if (voice.BackendState is VoiceSound { Source.Valid: true } vs) Raylib.PauseSound(vs.Alias);
    }

    public void Resume(AudioVoice voice)
    {
        if (voice.BackendState is VoiceSound { Source.Valid: true } vs) Raylib.ResumeSound(vs.Alias);
    }

    public void Update(AudioVoice voice, float unscaledDelta)
    {
        if (voice.BackendState is not VoiceSound vs || vs.Source is not { Valid: true } cs)
        {
            // Not decodable: keep time as if it played, so the clip's end is still reported.
            voice.Time += unscaledDelta * voice.Pitch;
            _timing.Advance(voice, voice.Clip?.length ?? 0f);
            return;
        }
        cs.LastUsed = _frame;
        ApplyMix(voice, vs);
        float length = cs.Clip.length;
        voice.Time += unscaledDelta * voice.Pitch;
        if (length > 0f && voice.Time >= length) voice.Time = voice.Loop ? voice.Time % length : length;
        if (unscaledDelta <= 0f || Raylib.IsSoundPlaying(vs.Alias)) return;
        if (voice.Loop)
        {
            // The device has no looping sounds: start the alias again as soon as it is found finished.
            Raylib.PlaySound(vs.Alias);
            voice.Time = 0f;
            return;
        }
        voice.State = AudioVoiceState.Stopped;
        voice.Time = 0f;
    }

    public void Release(AudioVoice voice)
    {
        if (voice.BackendState is not VoiceSound vs) return;
        Unbind(vs);
        voice.BackendState = null;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _free.Clear();
        foreach (KeyValuePair<int, ClipSound> kv in _clips)
        {
            ClipSound cs = kv.Value;
            if (cs.Users == 0 && (!EngineObject.Alive(cs.Clip) || _frame - cs.LastUsed > IdleFrames)) _free.Add(kv.Key);
        }
        foreach (int id in _free)
        {
            ClipSound cs = _clips[id];
            if (cs.Valid) Raylib.UnloadSound(cs.Sound);
            _clips.Remove(id);
        }
    }

    /// <summary>Frees every alias and device sound; call before the audio device closes.</summary>
    public void Dispose()
    {
        foreach (ClipSound cs in _clips.Values)
        {
            if (cs.Valid) Raylib.UnloadSound(cs.Sound);
        }
        _clips.Clear();
    }

    /// <summary>The voice's alias of its clip's device sound, made (and the clip decoded) on first need.</summary>
    private VoiceSound Bind(AudioVoice voice)
    {
        var vs = voice.BackendState as VoiceSound;
        if (vs is null)
        {
            vs = new VoiceSound();
            voice.BackendState = vs;
        }
        AudioClip? clip = voice.Clip;
        if (clip is null)
        {
            Unbind(vs);
            return vs;
        }
        if (vs.Source is not null && ReferenceEquals(vs.Source.Clip, clip)) return vs;
        Unbind(vs);
        ClipSound cs = Decode(clip);
        cs.LastUsed = _frame;
        vs.Source = cs;
        cs.Users++;
        if (cs.Valid) vs.Alias = Raylib.LoadSoundAlias(cs.Sound);
        return vs;
    }

    private static void Unbind(VoiceSound vs)
    {
        if (vs.Source is null) return;
        if (vs.Source.Valid)
        {
            Raylib.StopSound(vs.Alias);
            Raylib.UnloadSoundAlias(vs.Alias);
        }
        vs.Source.Users--;
        vs.Source = null;
    }

    private ClipSound Decode(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.InstanceId, out ClipSound? cs) && ReferenceEquals(cs.Clip, clip)) return cs;
        cs = new ClipSound { Clip = clip };
        Wave wave = Raylib.LoadWaveFromMemory(clip.Extension, clip.Data);
        if (Raylib.IsWaveValid(wave))
        {
            cs.Sound = Raylib.LoadSoundFromWave(wave);
            cs.Valid = Raylib.IsSoundValid(cs.Sound);
            Raylib.UnloadWave(wave);
        }
        if (!cs.Valid) EngineLog.Error($"The sound '{clip.name}' ({clip.Extension}) could not be decoded for the sound device; it is timed but not heard.");
        _clips[clip.InstanceId] = cs;
        return cs;
    }

    private static void ApplyMix(AudioVoice voice, VoiceSound vs)
    {
        if (voice.Gain != vs.Gain)
        {
            vs.Gain = voice.Gain;
            Raylib.SetSoundVolume(vs.Alias, voice.Gain);
        }
        if (voice.Pan != vs.Pan)
        {
            vs.Pan = voice.Pan;
            // The device's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
            Raylib.SetSoundPan(vs.Alias, 0.5f - 0.5f * voice.Pan);
        }
        if (voice.Pitch != vs.Pitch)
        {
            vs.Pitch = voice.Pitch;
            Raylib.SetSoundPitch(vs.Alias, MathF.Max(0.01f, voice.Pitch));
        }
    }
}
