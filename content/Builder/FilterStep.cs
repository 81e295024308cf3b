using Tessara;

namespace ContentBuilder;

/// <summary>
/// Builds the blocked-word list: one word per line of UTF-8 text, shipped as LF-separated text without duplicates
/// or empty lines. Words the game could never match as meant fail the build.
/// </summary>
public sealed class FilterStep : IContentStep
{
    /// <summary>The readable source.</summary>
    public const string SourcePath = "Data/FilterStr.txt";

    /// <inheritdoc />
    public string Name => "blocked words";

    /// <inheritdoc />
    public bool Claims(string relativePath) => relativePath == SourcePath;

    /// <inheritdoc />
    public void Build(string relativePath, ContentContext context, ContentOutput output) =>
        output.WriteAsset(FilterExtensions.FilterPath, Compile(SourceText.Decode(context.ReadBytes(relativePath))));

    /// <summary>The shipped list of a source text.</summary>
    /// <exception cref="InvalidDataException">A word is not usable, or there is none; the message names the line.</exception>
    public static byte[] Compile(string text)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var words = new List<string>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string word = lines[n].EndsWith('\r') ? lines[n][..^1] : lines[n];
            if (word.Length == 0) continue;
            foreach (char c in word)
            {
                // A lone carriage return does not end a line in the game's reading; tabs and other controls cannot be typed.
                if (char.IsControl(c)) throw new InvalidDataException($"line {n + 1}: the control character U+{(int)c:X4} cannot be part of a blocked word");
            }
            // The game keeps spaces as part of a word, so an edge space would make the word match almost nothing.
            if (char.IsWhiteSpace(word[0]) || char.IsWhiteSpace(word[^1]))
            {
                throw new InvalidDataException($"line {n + 1}: \"{word}\" starts or ends with white space, which would be part of the word");
            }
            if (seen.Add(word)) words.Add(word);
        }
        if (words.Count == 0) throw new InvalidDataException("the list holds no blocked word");
        string shipped = string.Join('\n', words) + "\n";
        if (!FilterExtensions.SplitWords(shipped).SequenceEqual(words, StringComparer.Ordinal))
        {
            throw new InvalidOperationException("the shipped list does not read back as the words it was built from");
        }
        return SourceText.Encode(shipped);
    }
}
