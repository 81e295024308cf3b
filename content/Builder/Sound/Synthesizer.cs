namespace ContentBuilder;

/// <summary>
/// Renders a sound recipe into samples: every note of every layer through its oscillator, glide, vibrato,
/// envelope, filters and bit-crush, mixed (panned in stereo) into the file's length, then gained or normalised. In a
/// loop, what runs past the end is added at the start, so the file repeats without a seam; a one-shot is faded out
/// over its last few milliseconds so a cut-off tail cannot click.
/// </summary>
public static class Synthesizer
{
    private const double EndFade = 0.003;

    /// <summary>The mix, channels interleaved, from -1 to 1; throws <see cref="RecipeException"/> when it would clip.</summary>
    public static float[] Render(SoundRecipe recipe, string file)
    {
        int rate = recipe.SampleRate;
        int frames = (int)Math.Round(recipe.Duration * rate);
        int channels = recipe.Channels;
        var mix = new float[frames * channels];
        var scratch = new List<float>();
        foreach (SoundLayer layer in recipe.Layers)
        {
            var noise = new NoiseSource(layer.Seed);
            float left = 1f, right = 1f;
            if (channels == 2)
            {
                double angle = (layer.Pan + 1.0) * Math.PI / 4.0;
                left = (float)(Math.Cos(angle) * Math.Sqrt(2.0));
                right = (float)(Math.Sin(angle) * Math.Sqrt(2.0));
            }
            foreach (NoteEvent note in layer.Notes)
            {
                RenderNote(layer, note, rate, noise, scratch);
                int first = (int)Math.Round(note.Start * rate);
                for (int i = 0; i < scratch.Count; i++)
                {
                    int at = first + i;
                    if (at >= frames)
                    {
                        if (!recipe.Loop) break;
                        at %= frames;
                    }
                    if (channels == 1)
                    {
                        mix[at] += scratch[i];
                    }
                    else
                    {
                        mix[at * 2] += scratch[i] * left;
                        mix[at * 2 + 1] += scratch[i] * right;
                    }
                }
            }
        }
        Finish(recipe, mix, frames, file);
        return mix;
    }

    private static void Finish(SoundRecipe recipe, float[] mix, int frames, string file)
    {
        int channels = recipe.Channels;
        if (recipe.Loop)
        {
            // A loop may remove its offset without a click: the seam joins the end to the start.
            for (int c = 0; c < channels; c++)
            {
                double sum = 0;
                for (int i = c; i < mix.Length; i += channels) sum += mix[i];
                float mean = (float)(sum / frames);
                for (int i = c; i < mix.Length; i += channels) mix[i] -= mean;
            }
        }
        else
        {
            int fade = Math.Min(frames, (int)(EndFade * recipe.SampleRate));
            for (int k = 0; k < fade; k++)
            {
                float g = (float)k / fade;
                for (int c = 0; c < channels; c++) mix[(frames - 1 - k) * channels + c] *= g;
            }
        }
        float peak = 0f;
        foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        float gain = recipe.Gain;
        if (recipe.Normalize is float target && peak > 0f) gain = target / peak;
        for (int i = 0; i < mix.Length; i++) mix[i] *= gain;
        if (peak * gain > 0.995f)
        {
            throw new RecipeException($"{file}: the mix clips (its peak is {peak * gain:0.00}): lower 'gain' or the layers' 'volume', or set 'normalize'");
        }
    }

    /// <summary>One note of a layer, attack to the end of its release, into <paramref name="into"/>.</summary>
    internal static void RenderNote(SoundLayer layer, NoteEvent note, int rate, NoiseSource noise, List<float> into)
    {
        into.Clear();
        EnvelopePlan env = layer.Envelope;
        double gate = note.Gate;
        double total = gate + env.Release;
        int count = (int)Math.Ceiling(total * rate);
        double glideTime = layer.GlideTime ?? gate;
        double f0 = note.Frequency * Math.Pow(2.0, layer.Detune / 1200.0);
        double f1 = f0 * layer.Glide;
        var filters = new OnePoleFilter[layer.Filters.Count];
        for (int k = 0; k < filters.Length; k++) filters[k] = new OnePoleFilter(layer.Filters[k], rate, total);
        double phase = 0.0;
        float held = 0f;
        float amp = layer.Volume * note.Velocity;
        float quant = layer.CrushBits > 0 ? MathF.Pow(2f, layer.CrushBits - 1) : 0f;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / rate;
            double g = glideTime <= 0 ? 1.0 : Math.Min(1.0, t / glideTime);
            double f = layer.LinearGlide ? f0 + (f1 - f0) * g : f0 * Math.Pow(layer.Glide, g);
            if (layer.VibratoDepth > 0f) f *= 1.0 + layer.VibratoDepth * Math.Sin(2.0 * Math.PI * layer.VibratoRate * t);
            float x = Oscillator.Sample(layer.Wave, phase, f / rate, layer.Duty, noise) * Envelope.Level(env, t, gate) * amp;
            phase += f / rate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            for (int k = 0; k < filters.Length; k++) x = filters[k].Next(x, t);
            if (quant > 0f)
            {
                if (i % layer.CrushHold == 0) held = MathF.Round(x * quant) / quant;
                x = held;
            }
            into.Add(x);
        }
    }
}
