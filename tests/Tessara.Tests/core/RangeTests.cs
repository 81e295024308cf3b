/*
 * Pins down Range, a pair of numeric bounds: reading it from free text, building it from two
 * strings, testing values against it, and comparing ranges. Parse is lenient, looking for two
 * ASCII digit runs around one other character and giving null when there are none. The string
 * constructor is strict, follows the current culture and throws. A randomised test compares Parse
 * with a regular expression on damaged texts. Tests that read string bounds fix the culture
 * through CultureScope, so the machine's settings do not decide the outcome.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Tessara.Tests.core;

public class RangeTests
{
    /// <summary>
    /// The bounds are kept in text order and not sorted: in "12--34 5,6" the runs 12 and 34 have
    /// two characters between them, so 34 and 5 match and give a minimum above the maximum.
    /// </summary>
    [Theory]
    [InlineData("3-5", 3.0, 5.0)]
    [InlineData("10~20", 10.0, 20.0)]
    [InlineData("1.5-2", 1.0, 5.0)] // the point separates the first two runs
    [InlineData("-3-5", 3.0, 5.0)] // signs are not digits
    [InlineData("mass 120|400 kg", 120.0, 400.0)]
    [InlineData("12--34 5,6", 34.0, 5.0)] // two separators in a row do not match; the next pair of runs does
    [InlineData("007_010", 7.0, 10.0)]
    [InlineData("1-2-3", 1.0, 2.0)]
    public void Parse_reads_the_first_two_digit_runs_around_one_separator(string text, double min, double max)
    {
        Assert.Equal(new Range(min, max), Range.Parse(text));
    }

    [Theory]
    [InlineData("5")]
    [InlineData("")]
    [InlineData("--")]
    [InlineData("12--34")]
    [InlineData("5-")]
    [InlineData("-5")]
    [InlineData("\u0663-\u0665")] // Arabic-Indic digits are not read as numbers
    [InlineData("7-\u0665")]
    [InlineData(null)]
    public void Parse_without_a_match_gives_none(string? text)
    {
        Assert.Null(Range.Parse(text));
    }

    [Fact]
    public void A_digit_run_too_long_for_a_finite_number_gives_none()
    {
        // 400 nines exceed the largest double, about 1.8e308, so the bound is not finite and the
        // whole result is null. The 21-digit number below fits and is accepted.
        Assert.Null(Range.Parse(new string('9', 400) + "-1"));
        Assert.Equal(new Range(1e20, 2.0), Range.Parse("100000000000000000000-2"));
    }

    /// <summary>
    /// States the rule independently of the parser. It spells out [0-9] because \d in .NET also
    /// matches digits of other scripts, which Parse must not read.
    /// </summary>
    private static readonly Regex Oracle = new("([0-9]+)[^0-9]([0-9]+)");

    private static readonly string[] Seeds = { "3-5", "10~20", "1.5-2", "120|400", "0-0", "7 8", "12--34", "x9y" };
    /// <summary>
    /// Characters are picked one at a time, so the surrogate pair near the end can be split and
    /// leave half a pair in the text.
    /// </summary>
    private const string Alphabet = "0123456789-~.,| a\u0663\u00A0\uD83D\uDE00\n";

    /// <summary>
    /// Applies one to three edits: insert, remove, replace, truncate, or insert a run of up to 39
    /// equal characters. The length checks matter because an earlier edit may have emptied the
    /// text, and removing or replacing at position 0 would then throw. Digit runs stay far below
    /// 308 digits, so the expected value needs no case for infinity.
    /// </summary>
    private static string Mutate(Random rng, string seed)
    {
        var sb = new StringBuilder(seed);
        int edits = rng.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            int pos = sb.Length == 0 ? 0 : rng.Next(sb.Length);
            char c = Alphabet[rng.Next(Alphabet.Length)];
            switch (rng.Next(5))
            {
                case 0: sb.Insert(pos, c); break;
                case 1: if (sb.Length > 0) sb.Remove(pos, 1); break;
                case 2: if (sb.Length > 0) sb[pos] = c; break;
                case 3: sb.Length = pos; break; // truncate
                default: sb.Insert(pos, new string(c, rng.Next(1, 40))); break;
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void Mutated_texts_never_make_the_parser_or_the_text_constructor_throw_unexpectedly()
    {
        using var culture = new CultureScope("zh-CN");
        // A fixed seed gives the same texts on each run, so a failure can be repeated.
        var rng = new Random(20261227);
        for (int i = 0; i < 600; i++)
        {
            string text = Mutate(rng, Seeds[i % Seeds.Length]);

            Range? parsed = Range.Parse(text);
            Match m = Oracle.Match(text);
            Range? expected = m.Success ? new Range(double.Parse(m.Groups[1].Value), double.Parse(m.Groups[2].Value)) : null;
            Assert.True(expected == parsed, $"\"{text}\": parsed {parsed}, expected {expected}");

            // A mutated text may still be a valid number, so success is fine too. FormatException
            // is the one failure allowed, and it must quote the text; anything else escapes and
            // fails the test.
            try
            {
                _ = new Range(text, "1");
            }
            catch (FormatException e)
            {
                Assert.Contains(text, e.Message);
            }
        }
    }

    [Fact]
    public void Text_bounds_are_read_in_the_current_culture()
    {
        // The two cultures swap the decimal and group separators, so differently written texts
        // must give the same bounds.
        using (new CultureScope("zh-CN"))
        {
            Assert.Equal(new Range(0.5, 1000.5), new Range("0.5", "1,000.5"));
        }
        using (new CultureScope("de-DE"))
        {
            Assert.Equal(new Range(0.5, 1000.5), new Range("0,5", "1.000,5"));
        }
    }

    [Theory]
    [InlineData("abc", "1")]
    [InlineData("1", "2-")]
    [InlineData("", "1")]
    [InlineData("1", " ")]
    public void A_text_bound_that_is_no_number_fails_naming_the_text(string min, string max)
    {
        using var culture = new CultureScope("zh-CN");
        var e = Assert.Throws<FormatException>(() => new Range(min, max));
        // Picks the text that should be named: if min parses, the fault lies in max. For ("1",
        // "2-") that is "2-", for ("abc", "1") it is "abc".
        Assert.Contains($"\"{(double.TryParse(min, out _) ? max : min)}\"", e.Message);
    }

    [Fact]
    public void A_missing_text_bound_fails_naming_the_side()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new Range(null!, "1"));
        Assert.Equal("min", e.ParamName);
    }

    /// <summary>
    /// The flags choose which bounds are tested. With 5 to 10, the value 11 passes when the upper
    /// test is off and fails when it is on. For the reversed 10 to 5, the value 7 is above the
    /// upper bound 5 and below the lower bound 10, so it fails.
    /// </summary>
    [Theory]
    [InlineData(5.0, 10.0, 5.0, true, true, true)]
    [InlineData(0.0, 5.0, 5.0, true, true, true)]
    [InlineData(5.0, 10.0, 11.0, false, true, true)]
    [InlineData(5.0, 10.0, 11.0, true, true, false)]
    [InlineData(5.0, 10.0, 4.0, true, false, true)]
    [InlineData(5.0, 10.0, 4.0, true, true, false)]
    [InlineData(5.0, 10.0, -100.0, false, false, true)]
    [InlineData(10.0, 5.0, 7.0, true, true, false)] // reversed bounds hold nothing with both tests
    public void InRange_tests_only_the_bounds_asked_for_both_inclusive(double min, double max, double value, bool upper, bool lower, bool expected)
    {
        Assert.Equal(expected, new Range(min, max).InRange(value, upper, lower));
    }

    [Fact]
    public void Every_value_type_is_tested_as_a_64_bit_float()
    {
        var r = new Range(1, 3);
        Assert.True(r.InRange(3, true, true));
        Assert.True(r.InRange(2.5f, true, true));
        Assert.False(r.InRange(4L, true, true));
        // 0.5 is exact in both float and double, so the value equals the lower bound after
        // widening and the inclusive test holds.
        Assert.True(new Range(0.5f, 1.5f).InRange(0.5, true, true));
    }

    [Fact]
    public void Ranges_with_equal_bounds_are_equal_and_hash_alike()
    {
        var a = new Range(1, 2);
        var b = new Range(1.0, 2.0);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The lookup uses a different but equal key, which works only while Equals and GetHashCode
        // agree.
        var bands = new Dictionary<Range, string> { [a] = "slow" };
        Assert.Equal("slow", bands[b]);
        Assert.Equal(Range.Zero, new Range(0, 0));
    }

    [Fact]
    public void Different_bounds_none_and_other_types_are_not_equal()
    {
        var a = new Range(1, 2);
        Assert.NotEqual(a, new Range(1, 3));
        Assert.NotEqual(a, new Range(0, 2));
        Assert.False(a.Equals((Range?)null));
        Assert.False(a.Equals((object?)null));
        // The text would parse to the same bounds, but Equals does not convert it, so another type
        // is unequal.
        Assert.False(a.Equals("1-2"));
        // Covers null on either side and on both, since the operators must not fail on a missing
        // left operand.
        Assert.False(a == null);
        Assert.False(null == a);
        Assert.True((Range?)null == null);
    }
}
