using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Plays the engine's voices on the sound device. Each clip is decoded once (WAV, Ogg Vorbis and MP3 through Raylib's
/// decoders) into a device sound; each voice plays an alias of it, so one clip can sound from several sources at
/// once. The decoding, and the conversion to the device's rate and channels, run on a worker thread from the clip's
/// first play (a long piece of music takes many milliseconds); only the hand-over of the finished samples to the
/// device is done on the main thread, and a voice played meanwhile starts as soon as they are there. Every frame a playing voice gets the gain, pan and pitch the engine computed, and a voice whose sound the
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

        /// <summary>The worker's decode while it runs; null once its samples are on the device (or failed).</summary>
        public Task<Wave>? Decoding;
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

        /// <summary>Whether <see cref="Alias"/> is made (once the clip's samples are on the device).</summary>
        public bool HasAlias;

        /// <summary>Played while its clip was still decoding: it starts once the samples are on the device.</summary>
        public bool Waiting;
    }

    private readonly Dictionary<int, ClipSound> _clips = new();
    private readonly SilentAudioBackend _timing = new();
    private readonly List<int> _free = new();
    private readonly int _deviceRate = DeviceRate();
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
        vs.Waiting = false;
        if (!Ready(vs))
        {
            vs.Waiting = vs.Source is { Decoding: not null };
            return;
        }
        ApplyMix(voice, vs);
        Raylib.PlaySound(vs.Alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is not VoiceSound vs) return;
        vs.Waiting = false;
        if (vs.HasAlias) Raylib.StopSound(vs.Alias);
    }

    public void Pause(AudioVoice voice)
    {
        if (voice.BackendState is VoiceSound { HasAlias: true } vs) Raylib.PauseSound(vs.Alias);
    }

    public void Resume(AudioVoice voice)
    {
        if (voice.BackendState is VoiceSound { HasAlias: true } vs) Raylib.ResumeSound(vs.Alias);
    }

    public void Update(AudioVoice voice, float unscaledDelta)
    {
        if (voice.BackendState is VoiceSound { Waiting: true } waiting)
        {
            if (waiting.Source is { Decoding: not null } decoding && !Finish(decoding))
            {
                // Still decoding: the voice waits at its start.
                decoding.LastUsed = _frame;
                return;
            }
            waiting.Waiting = false;
            if (Ready(waiting) && voice.State == AudioVoiceState.Playing)
            {
                ApplyMix(voice, waiting);
                Raylib.PlaySound(waiting.Alias);
                voice.Time = 0f;
            }
        }
        if (voice.BackendState is not VoiceSound vs || !Ready(vs))
        {
            // Not decodable: keep time as if it played, so the clip's end is still reported.
            voice.Time += unscaledDelta * voice.Pitch;
            _timing.Advance(voice, voice.Clip?.length ?? 0f);
            return;
        }
        ClipSound cs = vs.Source!;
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
            // A decode still running is left to finish: its samples are freed at a later sweep.
            if (cs.Decoding is { IsCompleted: false }) continue;
            if (cs.Users == 0 && (!EngineObject.Alive(cs.Clip) || _frame - cs.LastUsed > IdleFrames)) _free.Add(kv.Key);
        }
        foreach (int id in _free)
        {
            Forget(_clips[id]);
            _clips.Remove(id);
        }
    }

    /// <summary>Frees every alias and device sound; call before the audio device closes.</summary>
    public void Dispose()
    {
        foreach (ClipSound cs in _clips.Values) Forget(cs);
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
        return vs;
    }

    /// <summary>Whether the voice can sound now: its alias is made once its clip's samples are on the device.</summary>
    private static bool Ready(VoiceSound vs)
    {
        if (vs.HasAlias) return true;
        if (vs.Source is not { } cs || !Finish(cs) || !cs.Valid) return false;
        vs.Alias = Raylib.LoadSoundAlias(cs.Sound);
        vs.HasAlias = true;
        return true;
    }

    private static void Unbind(VoiceSound vs)
    {
        vs.Waiting = false;
        if (vs.Source is null) return;
        if (vs.HasAlias)
        {
            Raylib.StopSound(vs.Alias);
            Raylib.UnloadSoundAlias(vs.Alias);
            vs.HasAlias = false;
        }
        vs.Source.Users--;
        vs.Source = null;
    }

    /// <summary>The clip's device sound, its decode started on the worker when the clip is new.</summary>
    private ClipSound Decode(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.InstanceId, out ClipSound? cs) && ReferenceEquals(cs.Clip, clip)) return cs;
        cs = new ClipSound { Clip = clip };
        string extension = clip.Extension;
        byte[] data = clip.Data;
        int rate = _deviceRate;
        cs.Decoding = Task.Run(() => DecodeForDevice(extension, data, rate));
        _clips[clip.InstanceId] = cs;
        return cs;
    }

    /// <summary>
    /// Hands a finished decode to the device (on the main thread); false while the worker is still at it. A clip that
    /// did not decode is logged once and stays unheard.
    /// </summary>
    private static bool Finish(ClipSound cs)
    {
        if (cs.Decoding is not { } task) return true;
        if (!task.IsCompleted) return false;
        cs.Decoding = null;
        Wave wave = task.IsCompletedSuccessfully ? task.Result : default;
        if (Raylib.IsWaveValid(wave))
        {
            cs.Sound = Raylib.LoadSoundFromWave(wave);
            cs.Valid = Raylib.IsSoundValid(cs.Sound);
            Raylib.UnloadWave(wave);
        }
        if (!cs.Valid) EngineLog.Error($"The sound '{cs.Clip.name}' ({cs.Clip.Extension}) could not be decoded for the sound device; it is timed but not heard.");
        return true;
    }

    /// <summary>
    /// Decodes a sound file into samples in the device's own layout (32-bit float, two channels, at
    /// <paramref name="rate"/>; 0 keeps the file's rate), so the device takes them over by a plain copy. CPU work only,
    /// safe on any thread; the wave is invalid when the file does not decode.
    /// </summary>
    internal static Wave DecodeForDevice(string extension, byte[] data, int rate)
    {
        Wave wave = Raylib.LoadWaveFromMemory(extension, data);
        if (!Raylib.IsWaveValid(wave)) return wave;
        Raylib.WaveFormat(ref wave, rate > 0 ? rate : (int)wave.SampleRate, 32, 2);
        return wave;
    }

    /// <summary>
    /// The device's sample rate, read from what it makes of one second of silence (Raylib converts every sound to
    /// the device's rate); 0 when that fails, and then the worker keeps each file's own rate.
    /// </summary>
    private static unsafe int DeviceRate()
    {
        const int Rate = 1000;
        var wave = new Wave { SampleCount = Rate, SampleRate = Rate, SampleSize = 16, Channels = 1, Data = Raylib.MemAlloc(Rate * sizeof(short)) };
        new Span<byte>(wave.Data, Rate * sizeof(short)).Clear();
        Sound probe = Raylib.LoadSoundFromWave(wave);
        Raylib.MemFree(wave.Data);
        if (!Raylib.IsSoundValid(probe)) return 0;
        int rate = (int)probe.FrameCount;
        Raylib.UnloadSound(probe);
        return rate;
    }

    /// <summary>Frees a clip's device sound, or the samples of its decode (waited for if it still runs).</summary>
    private static void Forget(ClipSound cs)
    {
        if (cs.Decoding is { } task)
        {
            cs.Decoding = null;
            try
            {
                task.Wait();
            }
            catch (AggregateException)
            {
                // A decode that threw left nothing to free.
            }
            if (task.IsCompletedSuccessfully && Raylib.IsWaveValid(task.Result)) Raylib.UnloadWave(task.Result);
        }
        else if (cs.Valid)
        {
            Raylib.UnloadSound(cs.Sound);
        }
        cs.Valid = false;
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
