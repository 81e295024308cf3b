/*
 * Tests the path from a JSON sound recipe to audio samples. Render passes the text through
 * SoundRecipeReader.Read to Synthesizer.Render, and tests measure the returned samples with
 * ZeroCrossings for pitch and Rms for loudness. Held builds the common recipe, one layer at
 * constant level for the whole duration, into which a test splices its own keys; its extra text
 * stands before "layers" and so must end with a comma. Other tests call the reader, Envelope or
 * NoteNames directly.
 */
using ContentBuilder;

namespace Content.Tests;

public class SoundSynthTests
{
    private static float[] Render(string json, string file = "Sound/t.wav.recipe.json") => Synthesizer.Render(SoundRecipeReader.Read(json, file), file);

    /// <summary>A one-second mono recipe of one sustained layer.</summary>
    private static string Held(string layer, float duration = 1f, string extra = "") =>
        $$"""{ "duration": {{duration}}, {{extra}} "layers": [ { "envelope": { "attack": 0, "decay": 0, "sustain": 1, "release": 0 }, "length": {{duration}}, {{layer}} } ] }""";

    /// <summary>
    /// Counts sign changes between neighbouring samples, taking zero as positive. A wave crosses
    /// twice a period, so 440 Hz gives about 880 in one second.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f != s[i] < 0f) n++;
        return n;
    }

    /// <summary>
    /// A sine of amplitude 0.5 gives 0.5 / √2, about 0.354. An empty span gives NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("triangle")]
    [InlineData("saw")]
    public void Every_pitched_wave_sounds_at_its_notes_frequency(string wave)
    {
        float[] s = Render(Held($"\"wave\": \"{wave}\", \"note\": \"A4\", \"volume\": 0.5"));
        Assert.Equal(22050, s.Length);
        // Two crossings a period; the fade at the very end may take one.
        Assert.InRange(ZeroCrossings(s), 878, 881);
        Assert.True(Math.Abs(s.Average()) < 0.01, $"{wave} is centred");
    }

    [Fact]
    public void A_narrow_pulse_is_centred_on_zero()
    {
        // A 441 Hz period is exactly 50 samples at 22050 a second, so no part period shifts the
        // mean. Plain levels of 0.4 and -0.4 at this duty would average 0.24 away from zero.
        float[] s = Render(Held("\"wave\": \"square\", \"duty\": 0.2, \"frequency\": 441, \"volume\": 0.4"));
        Assert.True(Math.Abs(s.Average()) < 0.005, $"mean {s.Average()}");
    }

    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.05, 0.5f)]
    [InlineData(0.1, 1f)]
    [InlineData(0.15, 0.75f)]
    [InlineData(0.3, 0.5f)]
    [InlineData(0.6, 0.25f)]
    [InlineData(0.7, 0f)]
    [InlineData(2.0, 0f)]
    public void The_envelope_rises_falls_to_the_sustain_holds_and_releases_to_silence(double t, float level)
    {
        // The gate closes at 0.5. Time 0.15 is halfway through the decay from 1 to 0.5, so 0.75;
        // time 0.6 is halfway through the 0.2 release from 0.5, so 0.25.
        var env = new EnvelopePlan(0.1f, 0.1f, 0.5f, 0.2f, 1f);
        Assert.Equal(level, Envelope.Level(env, t, gate: 0.5), 4);
    }

    [Fact]
    public void A_gate_that_closes_during_the_attack_releases_from_where_the_level_got_to()
    {
        // The last argument, 2 here, bends the release but not the attack: the level reaches 0.5
        // at the gate, and with half the release left it is 0.5 × 0.5² = 0.125.
        var env = new EnvelopePlan(0.1f, 0.1f, 0.5f, 0.2f, 2f);
        Assert.Equal(0.5f, Envelope.Level(env, 0.05, gate: 0.05), 4);
        Assert.Equal(0.125f, Envelope.Level(env, 0.15, gate: 0.05), 4);
    }

    [Theory]
    [InlineData("lowpass", 500, 5000, 0f, 0.15f)]
    [InlineData("lowpass", 4000, 100, 0.95f, 1.01f)]
    [InlineData("highpass", 2000, 100, 0f, 0.1f)]
    [InlineData("highpass", 100, 5000, 0.9f, 1.01f)]
    public void One_pole_filters_pass_their_side_of_the_cutoff_and_weaken_the_other(string type, int cutoff, int tone, float min, float max)
    {
        string layer = $"\"wave\": \"sine\", \"frequency\": {tone}, \"volume\": 0.5";
        // Dividing by the unfiltered level leaves the filter's gain alone. A first-order lowpass
        // at 500 Hz passes 5000 Hz at about 1 / √(1 + 10²) = 0.1.
        double dry = Rms(Render(Held(layer)));
        double wet = Rms(Render(Held(layer + $", \"filters\": [ {{ \"type\": \"{type}\", \"cutoff\": {cutoff} }} ]")));
        Assert.InRange(wet / dry, min, max);
    }

    [Fact]
    public void A_frequency_pair_glides_from_the_first_to_the_second()
    {
        float[] s = Render(Held("\"wave\": \"sine\", \"frequency\": [880, 220], \"volume\": 0.5"));
        // The end pitches differ by a factor of 4, but the pitch moves on within each 0.1 s
        // window, so the test asks only for 3. The late window stops short of the closing fade.
        int early = ZeroCrossings(s.AsSpan(0, 2205));
        int late = ZeroCrossings(s.AsSpan(s.Length - 2205 - 100, 2205));
        Assert.True(early > 3 * late, $"{early} crossings early, {late} late");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sound_past_the_end_of_a_loop_comes_round_to_its_start_and_a_one_shot_cuts_it(bool loop)
    {
        // The note is held from 0.9 to 1.2 s and released by 1.25 s. In a loop the first 0.1 s
        // therefore gets held sound with an RMS near 0.354; in a one-shot it stays silent.
        string json = $$"""
            { "duration": 1, "loop": {{(loop ? "true" : "false")}}, "layers": [
              { "wave": "sine", "frequency": 300, "start": 0.9, "length": 0.3, "volume": 0.5, "envelope": { "attack": 0.01, "decay": 0, "sustain": 1, "release": 0.05 } } ] }
            """;
        float[] s = Render(json);
        double head = Rms(s.AsSpan(0, 2205));
        Assert.Equal(loop, head > 0.3);
        Assert.True(Math.Abs(s[^1]) < (loop ? 0.5f : 1e-6f));
    }

    [Fact]
    public void A_sequence_times_its_steps_holds_rests_chords_and_velocities()
    {
        // A beat lasts 0.5 s and a step 0.25 s; "start" counts beats, so the steps begin at 0.5,
        // 0.75, 1.0, 1.25 and 1.5. The bar line takes no time.
        SoundRecipe r = SoundRecipeReader.Read("""
            { "bpm": 120, "duration": 2, "layers": [ { "wave": "sine",
              "sequence": { "steps": "C4 - . | E4:0.5 C4+E4", "stepBeats": 0.5, "gate": 0.8, "start": 1 } } ] }
            """, "s.wav.recipe.json");
        NoteEvent[] notes = r.Layers[0].Notes.ToArray();
        Assert.Equal(4, notes.Length);
        // The hold adds a whole step and the gate shortens only the last one: 0.25 + 0.8 × 0.25 =
        // 0.45.
        Assert.Equal((0.5, 0.45, 0.0f), (notes[0].Start, Math.Round(notes[0].Gate, 6), MathF.Abs(notes[0].Velocity - 1f)));
        Assert.Equal((1.25, 0.2, 0.5f), (notes[1].Start, Math.Round(notes[1].Gate, 6), notes[1].Velocity));
        Assert.Equal(new[] { 1.5, 1.5 }, new[] { notes[2].Start, notes[3].Start });
        Assert.Equal(261.626, notes[0].Frequency, 3);
        Assert.Equal(329.628, notes[1].Frequency, 3);
    }

    [Fact]
    public void Bit_crush_keeps_only_the_levels_its_bits_allow()
    {
        float[] s = Render(Held("\"wave\": \"sine\", \"frequency\": 220, \"volume\": 0.8, \"bitcrush\": { \"bits\": 3, \"hold\": 2 }"));
        // The closing fade scales samples off the grid of levels, so the last 100 are left out.
        float[] body = s[..^100];
        // Three bits give steps of 0.25, at most nine levels from -1 to 1. Applying the volume of
        // 0.8 after the crush would break this.
        Assert.All(body, x => Assert.Equal(0f, x * 4f - MathF.Round(x * 4f), 4));
        Assert.True(body.Distinct().Count() <= 9);
        for (int i = 0; i + 1 < body.Length; i += 2) Assert.Equal(body[i], body[i + 1]);
    }

    [Theory]
    [InlineData(-1f, 1.414f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1.414f)]
    public void A_stereo_layer_is_panned_with_equal_power(float pan, float left, float right)
    {
        string json = $$"""
            { "duration": 0.5, "channels": 2, "layers": [ { "wave": "sine", "frequency": 441, "length": 0.5, "volume": 0.5, "pan": {{pan}},
              "envelope": { "attack": 0, "decay": 0, "sustain": 1, "release": 0 } } ] }
            """;
        float[] s = Render(json);
        float[] l = s.Where((_, i) => i % 2 == 0).ToArray(), r = s.Where((_, i) => i % 2 == 1).ToArray();
        // The RMS of an unpanned sine at this volume. Equal power keeps left² + right² at 2: 1 + 1
        // in the centre, 1.414² + 0 at a side.
        double mono = 0.5 / Math.Sqrt(2);
        Assert.Equal(left, Rms(l) / mono, 2);
        Assert.Equal(right, Rms(r) / mono, 2);
    }

    [Fact]
    public void A_mix_that_would_clip_fails_with_what_to_change()
    {
        RecipeException e = Assert.Throws<RecipeException>(() => Render(Held("\"wave\": \"sine\", \"frequency\": 200, \"volume\": 1.5")));
        Assert.Contains("clips", e.Message);
        Assert.Contains("normalize", e.Message);
        // The same volume passes once the peak is scaled to 0.8, so the mixed level is what gets
        // refused, not the value of "volume".
        float[] s = Render(Held("\"wave\": \"sine\", \"frequency\": 200, \"volume\": 1.5", extra: "\"normalize\": 0.8,"));
        Assert.Equal(0.8f, s.Max(MathF.Abs), 3);
    }

    [Theory]
    [InlineData("""{ "sampleRate": 48000, "duration": 1, "layers": [] }""", "(1): sound: 'sampleRate' must be 22050 or 44100")]
    [InlineData("""{ "duration": 1, "layers": [ { "note": "A4", "length": 1, "volumee": 1 } ] }""", "layer 1: unknown key 'volumee'")]
    [InlineData("""{ "duration": 1, "layers": [ { "wave": "pulse", "note": "A4", "length": 1 } ] }""", "'wave' must be one of sine, square, triangle, saw, noise")]
    [InlineData("""{ "duration": 1, "layers": [ { "note": "H4", "length": 1 } ] }""", "'H4' is not a note name")]
    [InlineData("""{ "duration": 1, "layers": [ { "note": "A4", "length": 1, "pan": 1 } ] }""", "'pan' needs a stereo sound")]
    [InlineData("""{ "duration": 1, "layers": [ { "sequence": { "steps": "A4" } } ] }""", "a 'sequence' needs the recipe's 'bpm'")]
    [InlineData("""{ "bpm": 100, "duration": 1, "layers": [ { "sequence": { "steps": "- A4" } } ] }""", "a hold '-' must follow a note")]
    [InlineData("""{ "bpm": 100, "duration": 1, "beats": 4, "layers": [ { "note": "A4", "length": 1 } ] }""", "give 'duration' or 'beats', not both")]
    [InlineData("""{ "duration": 1, "layers": [ { "note": "A4" } ] }""", "'length' (seconds the note is held) is missing")]
    [InlineData("""{ "duration": 1, "layers": [ { "wave": "saw", "length": 1 } ] }""", "a saw layer needs a 'note', a 'frequency' or a 'sequence'")]
    [InlineData("""{ "duration": 1, "layers": [ { "note": "A4", "length": 1, "filters": [ { "type": "lowpass", "cutoff": 20000 } ] } ] }""", "'cutoff' must lie from 10 to 11025 Hz")]
    public void Mistakes_in_a_recipe_are_reported_with_the_file_and_what_is_wrong(string json, string message)
    {
        // Only the reader runs, so these faults must surface before rendering. The cutoff limit of
        // 11025 Hz is half the default sample rate.
        RecipeException e = Assert.Throws<RecipeException>(() => SoundRecipeReader.Read(json, "Sound/bad.wav.recipe.json"));
        Assert.StartsWith("Sound/bad.wav.recipe.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.6256)]
    [InlineData("C#5", 554.3653)]
    [InlineData("Bb3", 233.0819)]
    [InlineData("A0", 27.5)]
    public void Note_names_are_in_equal_temperament_from_a_440(string name, double hz)
    {
        // A semitone is a factor of 2^(1/12); C4 lies nine below A4, so 440 × 2^(-9/12) = 261.626.
        Assert.Equal(hz, NoteNames.Frequency(name)!.Value, 3);
    }

    [Theory]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("C10")]
    [InlineData("x")]
    public void Texts_that_are_not_notes_have_no_frequency(string name) => Assert.Null(NoteNames.Frequency(name));
}
