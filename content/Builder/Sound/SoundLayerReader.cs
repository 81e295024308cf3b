/*
 * Turns one JSON layer object into a SoundLayer, checking numbers against their limits as they are
 * read. Read takes the plain keys first and gets the pitch, with a possible glide, from Pitch;
 * Envelope, Filters and Notes then read their own keys from the same JsonFields while the layer is
 * being built. EnsureAllRead runs after them, so a new key has to be read before that call. Notes
 * hands a 'sequence' to SequenceReader, which uses Range from here for its own options.
 */
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>Reads one layer of a sound recipe: its sound and its notes, one note or a sequence.</summary>
internal static class SoundLayerReader
{
    public static SoundLayer Read(JsonFields l, LayerContext ctx, int index)
    {
        string what = l.What;
        // The value is dropped; asking for it lets a layer carry a 'comment' that EnsureAllRead
        // counts as read.
        l.String("comment");
        var wave = Enum.Parse<WaveShape>(l.Choice("wave", "sine", "square", "triangle", "saw", "noise"), ignoreCase: true);
        float duty = Range(l, "duty", 0.5f, 0.05f, 0.95f);
        float volume = Range(l, "volume", 1f, 0f, 2f);
        float pan = Range(l, "pan", 0f, -1f, 1f);
        if (pan != 0f && ctx.Channels == 1) throw l.Fail(l.Token("pan"), $"{what}: 'pan' needs a stereo sound (\"channels\": 2)");

        (double? baseFrequency, float? glideFromPitch) = Pitch(l, ctx);
        // A pitch pair decides the glide and 'glide' is then not read at all; the next check
        // refuses a layer that gives both.
        float glide = glideFromPitch ?? Range(l, "glide", 1f, 0.01f, 100f);
        if (glideFromPitch is not null && l.Has("glide")) throw l.Fail(l.Token("glide"), $"{what}: a 'frequency' [from, to] is a glide already; drop 'glide'");
        // Null makes the glide last as long as each note's gate. The fallback of 0 lies outside
        // the range but is not used, since the key is known to be present.
        float? glideTime = l.Has("glideTime") ? Range(l, "glideTime", 0f, 0.001f, 30f) : null;
        bool linearGlide = l.Choice("glideCurve", "exponential", "linear") == "linear";
        float detune = Range(l, "detune", 0f, -1200f, 1200f);
        // Defaulting to the layer's position plus one gives noise layers without a seed different
        // noise from each other, yet the same on each build.
        uint seed = (uint)Range(l, "seed", index + 1, 0f, int.MaxValue);

        float vibratoRate = 0f, vibratoDepth = 0f;
        if (l.Token("vibrato") is JToken vt)
        {
            JsonFields v = l.Child(vt, what + " vibrato");
            vibratoRate = Range(v, "rate", 5f, 0.1f, 30f);
            vibratoDepth = Range(v, "depth", 0.01f, 0f, 0.5f);
            v.EnsureAllRead();
        }
        // Zero bits leaves the effect off; a 'bitcrush' object without 'bits' turns it on at 8.
        int crushBits = 0, crushHold = 1;
        if (l.Token("bitcrush") is JToken bt)
        {
            JsonFields b = l.Child(bt, what + " bitcrush");
            crushBits = (int)Range(b, "bits", 8f, 1f, 16f);
            crushHold = (int)Range(b, "hold", 1f, 1f, 64f);
            b.EnsureAllRead();
        }

        var layer = new SoundLayer
        {
            Wave = wave,
            Duty = duty,
            Volume = volume,
            Pan = pan,
            Envelope = Envelope(l, what),
            Filters = Filters(l, what, ctx.SampleRate),
            Glide = glide,
            GlideTime = glideTime,
            LinearGlide = linearGlide,
            VibratoRate = vibratoRate,
            VibratoDepth = vibratoDepth,
            Detune = detune,
            CrushBits = crushBits,
            CrushHold = crushHold,
            Seed = seed == 0 ? 1u : seed,
            Notes = Notes(l, ctx, baseFrequency, wave),
        };
        // Must follow the initializer above, where Envelope, Filters and Notes still read keys of
        // this layer.
        l.EnsureAllRead();
        return layer;
    }

    /// <summary>The layer's own pitch ("note" or "frequency", which may be [from, to]) and the glide that a pair names.</summary>
    private static (double? Frequency, float? Glide) Pitch(JsonFields l, LayerContext ctx)
    {
        if (l.Has("note") && l.Has("frequency")) throw l.Fail(l.Token("frequency"), $"{l.What}: give 'note' or 'frequency', not both");
        if (l.String("note") is string name)
        {
            return (NoteNames.Frequency(name) ?? throw l.Fail(l.Token("note"), $"{l.What}: '{name}' is not a note name such as \"A4\", \"C#5\" or \"Bb3\""), null);
        }
        float[]? f = l.NumberOrList("frequency", 2);
        // No pitch is not an error here: Notes decides, because noise and sequences can do without
        // one.
        if (f is null) return (null, null);
        float nyquist = ctx.SampleRate / 2f;
        if (f.Any(x => x < 1f || x > nyquist)) throw l.Fail(l.Token("frequency"), $"{l.What}: a 'frequency' must lie from 1 to {nyquist} Hz");
        // A pair becomes a ratio: [440, 220] gives 440 Hz and a glide of 0.5. The lower limit of 1
        // Hz keeps the divisor from being zero.
        return (f[0], f.Length == 2 ? f[1] / f[0] : null);
    }

    /// <summary>
    /// Keys left out of 'envelope' keep their default one by one, so giving just 'attack' leaves
    /// the other four values of EnvelopePlan.Default in force.
    /// </summary>
    private static EnvelopePlan Envelope(JsonFields l, string what)
    {
        if (l.Token("envelope") is not JToken et) return EnvelopePlan.Default;
        JsonFields e = l.Child(et, what + " envelope");
        EnvelopePlan d = EnvelopePlan.Default;
        var plan = new EnvelopePlan(
            Range(e, "attack", d.Attack, 0f, 10f),
            Range(e, "decay", d.Decay, 0f, 10f),
            Range(e, "sustain", d.Sustain, 0f, 1f),
            Range(e, "release", d.Release, 0f, 10f),
            Range(e, "curve", d.Curve, 0.25f, 8f));
        e.EnsureAllRead();
        return plan;
    }

    /// <summary>
    /// The list order is kept and matters for the result, as the synthesizer feeds each filter's
    /// output into the next.
    /// </summary>
    private static IReadOnlyList<FilterPlan> Filters(JsonFields l, string what, int rate)
    {
        JToken? t = l.Token("filters");
        if (t is null) return Array.Empty<FilterPlan>();
        if (t is not JArray list) throw l.Fail(t, $"{what}: 'filters' must be a list");
        var filters = new List<FilterPlan>();
        for (int i = 0; i < list.Count; i++)
        {
            JsonFields f = l.Child(list[i], $"{what} filter {i + 1}");
            bool high = f.Choice("type", "lowpass", "highpass") == "highpass";
            float[] cut = f.NumberOrList("cutoff", 2) ?? throw f.Fail(list[i], $"{f.What}: 'cutoff' (Hz, or [from, to]) is missing");
            // The lower limit also serves OnePoleFilter, which divides by the starting cut-off
            // when it glides.
            if (cut.Any(c => c < 10f || c > rate / 2f)) throw f.Fail(f.Token("cutoff"), $"{f.What}: 'cutoff' must lie from 10 to {rate / 2} Hz");
            f.EnsureAllRead();
            // A single cut-off is stored as both ends, which OnePoleFilter takes as no glide.
            filters.Add(new FilterPlan(high, cut[0], cut.Length == 2 ? cut[1] : cut[0]));
        }
        return filters;
    }

    /// <summary>
    /// Gives either a sequence's notes or exactly one note. A sequence may lack a base pitch
    /// because its steps can name their own.
    /// </summary>
    private static IReadOnlyList<NoteEvent> Notes(JsonFields l, LayerContext ctx, double? baseFrequency, WaveShape wave)
    {
        if (baseFrequency is null && wave != WaveShape.Noise && !l.Has("sequence"))
        {
            throw l.Fail(null, $"{l.What}: a {wave.ToString().ToLowerInvariant()} layer needs a 'note', a 'frequency' or a 'sequence'");
        }
        if (l.Token("sequence") is JToken st)
        {
            if (l.Has("start") || l.Has("length")) throw l.Fail(st, $"{l.What}: a 'sequence' times its own notes; drop 'start' and 'length'");
            if (ctx.Bpm is null) throw l.Fail(st, $"{l.What}: a 'sequence' needs the recipe's 'bpm'");
            return SequenceReader.Read(l.Child(st, l.What + " sequence"), ctx.Bpm.Value, baseFrequency);
        }
        float start = Range(l, "start", 0f, 0f, 30f);
        if (!l.Has("length")) throw l.Fail(null, $"{l.What}: 'length' (seconds the note is held) is missing");
        float length = Range(l, "length", 0f, 0.001f, 30f);
        float velocity = Range(l, "velocity", 1f, 0f, 1f);
        // Only noise gets here without a pitch, and its oscillator ignores frequency, so 1.0
        // merely fills the field.
        return new[] { new NoteEvent(start, length, baseFrequency ?? 1.0, velocity) };
    }

    /// <summary>
    /// Both limits are inclusive. The fallback is checked as well, so one outside the limits would
    /// fail a recipe that leaves the key out.
    /// </summary>
    internal static float Range(JsonFields f, string key, float fallback, float min, float max)
    {
        float v = f.Number(key, fallback);
        if (v < min || v > max) throw f.Fail(f.Token(key), $"{f.What}: '{key}' must lie from {min} to {max}");
        return v;
    }
}
