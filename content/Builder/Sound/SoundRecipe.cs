namespace ContentBuilder;

/// <summary>The oscillator shapes a layer can sound with.</summary>
public enum WaveShape
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>A one-pole filter of a layer, its cut-off gliding (exponentially) from the first to the second frequency over each note.</summary>
public sealed record FilterPlan(bool HighPass, float CutoffStart, float CutoffEnd);

/// <summary>
/// Attack (rise to full), decay (fall to the sustain level), sustain (held while the note's gate is open) and
/// release (fall to silence after the gate closes), in seconds and a 0–1 level; decay and release follow
/// (1 − x)^<see cref="Curve"/>, so 1 is a straight line and larger values fall faster at first.
/// </summary>
public sealed record EnvelopePlan(float Attack, float Decay, float Sustain, float Release, float Curve)
{
    public static readonly EnvelopePlan Default = new(0.005f, 0.1f, 0.7f, 0.1f, 2f);
}

/// <summary>One note of a layer: when it starts, how long its gate stays open, its pitch and its loudness.</summary>
public readonly record struct NoteEvent(double Start, double Gate, double Frequency, float Velocity);

/// <summary>A voice of a sound: how it sounds (wave, envelope, filters, effects) and the notes it plays.</summary>
public sealed class SoundLayer
{
    public WaveShape Wave { get; init; }

    /// <summary>For the square wave: the part of each period spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    public float Volume { get; init; } = 1f;

    /// <summary>-1 left to 1 right; stereo files only.</summary>
    public float Pan { get; init; }

    public EnvelopePlan Envelope { get; init; } = EnvelopePlan.Default;

    public IReadOnlyList<FilterPlan> Filters { get; init; } = Array.Empty<FilterPlan>();

    /// <summary>The end pitch over the start pitch of each note (1: no glide).</summary>
    public float Glide { get; init; } = 1f;

    /// <summary>Seconds the glide takes; null: the note's gate.</summary>
    public float? GlideTime { get; init; }

    /// <summary>Whether the glide moves in hertz (straight) rather than in octaves.</summary>
    public bool LinearGlide { get; init; }

    /// <summary>Pitch wobble: times a second, and depth as a fraction of the pitch.</summary>
    public float VibratoRate { get; init; }

    public float VibratoDepth { get; init; }

    /// <summary>Pitch offset in cents (hundredths of a semitone).</summary>
    public float Detune { get; init; }

    /// <summary>Bit-crush: the bits kept (0: off) and the samples each value is held for.</summary>
    public int CrushBits { get; init; }

    public int CrushHold { get; init; } = 1;

    /// <summary>The noise generator's seed, so every build makes the same noise.</summary>
    public uint Seed { get; init; } = 1;

    public required IReadOnlyList<NoteEvent> Notes { get; init; }
}

/// <summary>A sound recipe: the file's format, its length, and its layers mixed together.</summary>
public sealed class SoundRecipe
{
    public int SampleRate { get; init; } = 22050;

    public int Channels { get; init; } = 1;

    public double Duration { get; init; }

    /// <summary>A loop: sound that runs past the end comes round to the start, so the file repeats without a seam.</summary>
    public bool Loop { get; init; }

    /// <summary>The factor the mix is multiplied by.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>When set, the mix is scaled so its loudest sample reaches this level.</summary>
    public float? Normalize { get; init; }

    public required IReadOnlyList<SoundLayer> Layers { get; init; }
}
