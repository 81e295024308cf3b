namespace ContentBuilder;

/// <summary>Note names in scientific pitch notation ("A4" is 440 Hz, "C#5", "Bb3") and their frequencies in equal temperament.</summary>
public static class NoteNames
{
    private static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    /// <summary>The frequency of a note name, or null when the text is not one.</summary>
    public static double? Frequency(string name)
    {
        if (name.Length < 2) return null;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return null;
        int semitone = Semitones[letter - 'A'];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return null;
        if (octave < 0 || octave > 9) return null;
        int midi = (octave + 1) * 12 + semitone;
        return 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
    }
}
