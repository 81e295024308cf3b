/*
 * Expands the text of 'steps' into notes timed in seconds. Read works out the step length once,
 * then walks the tokens once per repeat, with a running step count that gives each note its start
 * and a list of the latest notes' indices that a hold lengthens. Parse turns one chord member into
 * a pitch and a velocity, leaving note names to NoteNames.
 */
namespace ContentBuilder;

/// <summary>
/// Turns a step sequence into notes. Steps are separated by spaces: a note name ("C5", a chord "C4+E4+G4", a
/// velocity after a colon "E5:0.6"), "x" for the layer's own pitch, "." for a rest and "-" to hold the notes before
/// one step longer; "|" marks a bar for the reader and takes no time.
/// </summary>
internal static class SequenceReader
{
    public static IReadOnlyList<NoteEvent> Read(JsonFields s, float bpm, double? ownPitch)
    {
        string steps = s.String("steps") ?? throw s.Fail(null, $"{s.What}: 'steps' is missing");
        float stepBeats = SoundLayerReader.Range(s, "stepBeats", 0.5f, 1f / 64f, 16f);
        float gate = SoundLayerReader.Range(s, "gate", 0.8f, 0.01f, 1f);
        float startBeats = SoundLayerReader.Range(s, "start", 0f, 0f, 256f);
        int repeat = (int)SoundLayerReader.Range(s, "repeat", 1f, 1f, 256f);
        s.EnsureAllRead();

        // Seconds per step: half a beat at 120 bpm is 0.5 * 60 / 120 = 0.25.
        double step = stepBeats * 60.0 / bpm;
        string[] tokens = steps.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        var notes = new List<NoteEvent>();
        var last = new List<int>();
        int at = 0;
        for (int r = 0; r < repeat; r++)
        {
            // Holds do not reach back into the previous pass, so a sequence that opens with '-'
            // fails on every pass.
            last.Clear();
            foreach (string token in tokens)
            {
                // The step count runs on across repeats and the start is multiplied out from it,
                // so rounding does not build up over a long sequence.
                double start = startBeats * 60.0 / bpm + at * step;
                at++;
                if (token == ".")
                {
                    last.Clear();
                    continue;
                }
                if (token == "-")
                {
                    if (last.Count == 0) throw s.Fail(s.Token("steps"), $"{s.What}: a hold '-' must follow a note");
                    // A hold adds a whole step, not step * gate: with 0.25 s steps and gate 0.8,
                    // "C5 -" sounds for 0.2 + 0.25 = 0.45 s. Each note of a chord is lengthened.
                    foreach (int i in last) notes[i] = notes[i] with { Gate = notes[i].Gate + step };
                    continue;
                }
                last.Clear();
                foreach (string part in token.Split('+'))
                {
                    (double freq, float velocity) = Parse(s, part, ownPitch);
                    last.Add(notes.Count);
                    notes.Add(new NoteEvent(start, step * gate, freq, velocity));
                }
            }
        }
        return notes;
    }

    private static (double Frequency, float Velocity) Parse(JsonFields s, string part, double? ownPitch)
    {
        string name = part;
        float velocity = 1f;
        int colon = part.IndexOf(':');
        if (colon >= 0)
        {
            name = part[..colon];
            if (!float.TryParse(part.AsSpan(colon + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out velocity) || velocity < 0f || velocity > 1f)
            {
                throw s.Fail(s.Token("steps"), $"{s.What}: '{part}': a velocity after ':' lies from 0 to 1");
            }
        }
        if (name == "x") return (ownPitch ?? 1.0, velocity);
        double? f = NoteNames.Frequency(name);
        return f is null ? throw s.Fail(s.Token("steps"), $"{s.What}: '{name}' is not a note name such as \"A4\", \"C#5\" or \"Bb3\", nor '.', '-', 'x' or '|'") : (f.Value, velocity);
    }
}
