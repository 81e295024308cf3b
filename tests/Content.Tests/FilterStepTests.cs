/*
 * Tests the step that turns the blocked-word source into the plain list the game splits into
 * words. Most tests call FilterStep.Compile and check its bytes or its error, one runs a full
 * build to check addresses and encoding, and the last feeds it randomly damaged copies of the
 * shipped source.
 */
using System.Text;
using ContentBuilder;
using Tessara;

namespace Content.Tests;

public class FilterStepTests
{
    private static string Shipped(string source) => Encoding.UTF8.GetString(FilterStep.Compile(source));

    [Fact]
    public void The_shipped_source_builds_into_its_words_one_per_line_as_the_game_reads_them()
    {
        string source = SourceText.Decode(SourceTree.ReadSource(FilterStep.SourcePath));
        // Works out the expected words without the step: split at LF, strip a trailing CR, drop
        // empty lines and keep the first of any repeats.
        string[] sourceWords = source.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).Distinct().ToArray();

        byte[] built = FilterStep.Compile(source);

        Assert.False(built.AsSpan().StartsWith("\uFEFF"u8));
        string text = Encoding.UTF8.GetString(built);
        Assert.DoesNotContain('\r', text);
        Assert.Equal(sourceWords, FilterExtensions.SplitWords(text));
        // Bounds the size of the shipped list, so one that shrinks or grows far beyond its range
        // fails here.
        Assert.InRange(sourceWords.Length, 24, 200);
        Assert.Contains("管理员", sourceWords);
        Assert.Contains("客服", sourceWords);
        Assert.Contains("官方", sourceWords);
    }

    /// <summary>
    /// In the first case the lines are "ab", empty, "ab" and "cd"; the empty one and the second
    /// "ab" go, leaving two words, each closed by LF. The second case gains the LF missing at its
    /// end.
    /// </summary>
    [Theory]
    [InlineData("ab\r\n\r\nab\ncd\r\n", "ab\ncd\n")]
    [InlineData("ab\ncd", "ab\ncd\n")]
    [InlineData("a b\n管理员\n\n\n", "a b\n管理员\n")]
    public void Line_ends_become_LF_and_empty_lines_and_repeats_are_dropped_in_first_seen_order(string source, string expected)
    {
        Assert.Equal(expected, Shipped(source));
    }

    /// <summary>
    /// A CR counts as part of a line end just before LF; alone inside a word it is a control
    /// character. U+3000 is the wide space, which counts as white space too. A source of empty
    /// lines fails like an empty one.
    /// </summary>
    [Theory]
    [InlineData("ab\ncd\te", "line 2: the control character U+0009")]
    [InlineData("ab\rcd", "line 1: the control character U+000D")]
    [InlineData("ab\n cd", "line 2: \" cd\" starts or ends with white space")]
    [InlineData("ab \ncd", "line 1: \"ab \" starts or ends with white space")]
    [InlineData("ab\n\u3000cd", "starts or ends with white space")]
    [InlineData("\n\r\n", "the list holds no blocked word")]
    [InlineData("", "the list holds no blocked word")]
    public void A_word_the_game_could_not_match_as_meant_fails_the_build_with_its_line(string source, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => FilterStep.Compile(source));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_build_ships_the_list_under_its_catalogue_address_without_the_byte_order_mark()
    {
        using var scratch = new SourceTree.Scratch();
        // The source carries both a byte order mark and CRLF line ends, and the exact byte
        // comparison below shows that neither reaches the shipped file.
        scratch.Write("Data/FilterStr.txt", Encoding.UTF8.GetBytes("\uFEFF客服\r\n官方\r\n"));
        var log = new StringWriter();

        Assert.Equal(0, Build.Run(scratch.Source, scratch.Catalogue, scratch.Raw, Build.DefaultSteps(), log));

        // The list ships with the .bytes extension, so nothing may appear under the source's own
        // name.
        Assert.False(File.Exists(Path.Combine(scratch.Catalogue, "Data/FilterStr.txt")));
        Assert.Equal(Encoding.UTF8.GetBytes("客服\n官方\n"), File.ReadAllBytes(Path.Combine(scratch.Catalogue, "Data/FilterStr.bytes")));
    }

    [Fact]
    public void Mutated_copies_of_the_shipped_source_build_or_fail_with_a_clear_error_and_what_builds_holds_only_typeable_words()
    {
        byte[] source = SourceTree.ReadSource(FilterStep.SourcePath);
        // The fixed seed repeats the same mutations on each run, so a failing round can be
        // reproduced by its number.
        var random = new Random(11240);
        int refused = 0;
        for (int round = 0; round < 300; round++)
        {
            byte[] copy = SourceTree.Mutate(source, random);
            string text;
            byte[] built;
            try
            {
                // Decoding is inside the try as well, since a mutation can break the encoding
                // before the list is ever compiled. Any exception other than InvalidDataException
                // escapes and fails the test.
                text = SourceText.Decode(copy);
                built = FilterStep.Compile(text);
            }
            catch (InvalidDataException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                refused++;
                continue;
            }
            string[] words = FilterExtensions.SplitWords(Encoding.UTF8.GetString(built));
            Assert.NotEmpty(words);
            Assert.Equal(words.Length, words.Distinct(StringComparer.Ordinal).Count());
            Assert.All(words, w => Assert.True(!w.Any(char.IsControl) && !char.IsWhiteSpace(w[0]) && !char.IsWhiteSpace(w[^1]), $"round {round}: {w}"));
        }
        // Guards the test itself: with 30 or fewer refusals the mutations would hardly be
        // exercising the error path.
        Assert.True(refused > 30, $"only {refused} of 300 mutations were refused");
    }
}
