/*
 * Checks the static helpers for text, numbers, encodings, hex, call stacks and colours, mostly
 * with tables of input and expected output. Number formatting follows the current culture, so the
 * constructor switches to the invariant one, some tests set their own, and Dispose puts the saved
 * one back. The constructor also resets the pool of StringBuilderHolder, on which the tests that
 * count parked builders rely. Call-stack text is tested both with hand-made frames from FakeTrace
 * and with the real stack, where method names and line positions in this code matter. Failures
 * that are logged rather than thrown are read from Log.Errors.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;

namespace Tessara.Tests.core;

public class SystemExtensionsTests : FrameworkTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the culture before it
    /// is replaced.
    /// </summary>
    private readonly CultureInfo _savedCulture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Runs before each test, since xUnit creates a new instance per test. The expected texts with
    /// commas and points hold under the invariant culture, and the pool counts hold from an empty
    /// start.
    /// </summary>
    public SystemExtensionsTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CapacitiblePool<StringBuilderHolder>.ResetForTests();
    }

    /// <summary>
    /// xUnit calls this after a failed test too, so a culture set here or inside a test does not
    /// leak into later ones.
    /// </summary>
    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _savedCulture;
        base.Dispose();
    }

    /// <summary>The invariant culture with some number-format changes, independent of the machine's locale data.</summary>
    private static CultureInfo Culture(Action<NumberFormatInfo> change)
    {
        // InvariantCulture is read-only, and changing its number format would throw; the clone can
        // be changed.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        change(c.NumberFormat);
        return c;
    }

    // ---- lines and comments ----

    [Theory]
    [InlineData("", 1)]
    [InlineData("a", 1)]
    [InlineData("a\n", 2)]
    [InlineData("a\nb\nc", 3)]
    [InlineData("a\r\nb", 2)]
    [InlineData("a\rb", 1)]
    public void LineCount_is_the_number_of_line_feeds_plus_one(string content, int expected)
    {
        // A carriage return does not count: "a\r\nb" has one line feed and gives 2, while "a\rb"
        // has none and gives 1. Empty text still counts as one line.
        Assert.Equal(expected, SystemExtensions.LineCount(content));
    }

    [Theory]
    [InlineData("a\nb\nc", new int[0], "a\nb\nc")]
    [InlineData("a\nb\nc", new[] { 1 }, "a\nc")]
    [InlineData("a\nb\nc", new[] { 0, 2 }, "b\n")]
    [InlineData("a\nb\nc", new[] { 2 }, "a\nb\n")]
    [InlineData("a\nb\nc", new[] { 7, -1 }, "a\nb\nc")]
    [InlineData("a\nb\n", new int[0], "a\nb\n")]
    [InlineData("a\r\nb\r\nc", new[] { 0 }, "b\nc")]
    [InlineData("", new int[0], "")]
    public void RemoveLineBreaks_drops_the_listed_lines_and_ends_every_kept_line_but_the_last_with_a_feed(string content, int[] remove, string expected)
    {
        Assert.Equal(expected, SystemExtensions.RemoveLineBreaks(content, remove));
    }

    /// <summary>
    /// A // comment goes only when it fills the line, so "x // tail" stays as it is. In the last
    /// row the block comment is cut out of its line, which leaves the space after "int a;" in the
    /// result. Lines holding nothing but spaces count as blank.
    /// </summary>
    [Theory]
    [InlineData("a/* c */b", "ab")]
    [InlineData("x/* one\n two */y", "xy")]
    [InlineData("x/* a */y/* b */z", "xyz")]
    [InlineData("x\n// note\ny", "x\ny")]
    [InlineData("x\n   \n\ny", "x\ny")]
    [InlineData("x // tail", "x // tail")]
    [InlineData("int a; /* block\n comment */\n// whole line\nint b; // tail\n\n   \nint c;", "int a; \nint b; // tail\nint c;")]
    public void RemoveComment_strips_block_comments_comment_lines_and_blank_lines(string input, string expected)
    {
        Assert.Equal(expected, SystemExtensions.RemoveComment(input));
    }

    // ---- numbers and sizes ----

    [Theory]
    [InlineData("13812345678", true)]
    [InlineData("19912345678", true)]
    [InlineData("1,812345678", true)]
    [InlineData("13812345678 and more", true)]
    [InlineData("1113812345678", true)]
    [InlineData("23812345678", false)]
    [InlineData("12812345678", false)]
    [InlineData("1381234567", false)]
    [InlineData(" 13812345678", false)]
    [InlineData("", false)]
    public void IsMobilePhoneNumber_matches_ones_then_three_nine_or_comma_then_nine_digits_at_the_start(string text, bool expected)
    {
        // The match is tied to the start but not to the end: trailing text passes, a leading space
        // does not. "1381234567" fails because only eight digits follow the 13.
        Assert.Equal(expected, SystemExtensions.IsMobilePhoneNumber(text));
    }

    [Theory]
    [InlineData("a1b2c3", 123L)]
    [InlineData("-12", 12L)]
    [InlineData("007", 7L)]
    [InlineData("1,234.5", 12345L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void ExtractInt_reads_the_digits_in_order_and_ignores_everything_else(string text, long expected)
    {
        // Signs, commas and points are dropped, not interpreted: "-12" gives 12 and "1,234.5"
        // gives 12345. The last row is the largest value a long can hold.
        Assert.Equal(expected, SystemExtensions.ExtractInt(text));
    }

    [Fact]
    public void ExtractInt_without_digits_or_with_too_many_fails_and_still_returns_its_builder()
    {
        // Without digits nothing is left to parse, so the error is a FormatException; the third
        // text is long.MaxValue plus one and overflows. The count of 1 at level 0 after two
        // failing calls shows that the second call reused the builder the first gave back.
        Assert.Throws<FormatException>(() => SystemExtensions.ExtractInt(""));
        Assert.Throws<FormatException>(() => SystemExtensions.ExtractInt("abc"));
        Assert.Throws<OverflowException>(() => SystemExtensions.ExtractInt("9223372036854775808"));
        // Lengths 0 and 3 take level 0, length 19 level 1: one builder each, back in the pool.
        Assert.Equal(1, CapacitiblePool<StringBuilderHolder>.ParkedCount(0));
        Assert.Equal(1, CapacitiblePool<StringBuilderHolder>.ParkedCount(1));
    }

    /// <summary>
    /// Spaces around the number and a leading sign are accepted. "2147483648" is int.MaxValue plus
    /// one and gives 0 instead of an exception, so the result alone does not tell a real 0 from
    /// unusable text.
    /// </summary>
    [Theory]
    [InlineData("1,234", 1234)]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+7", 7)]
    [InlineData("-2,147,483,648", int.MinValue)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData(",,", 0)]
    [InlineData("1.5", 0)]
    [InlineData("2147483648", 0)]
    public void ToInt32_ignores_commas_and_gives_0_for_anything_that_is_not_an_integer(string text, int expected)
    {
        Assert.Equal(expected, SystemExtensions.ToInt32(text));
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in 32 bits, so an approach that negates the value
    /// before grouping would fail on that row.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    [InlineData(-1234, "-1,234")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void FormatDot_groups_the_digits_without_decimals(int value, string expected)
    {
        Assert.Equal(expected, SystemExtensions.FormatDot(value));
    }

    [Fact]
    public void FormatDot_follows_the_cultures_group_separator_whatever_its_default_decimals()
    {
        CultureInfo.CurrentCulture = Culture(n => { n.NumberGroupSeparator = "."; n.NumberDecimalSeparator = ","; });
        Assert.Equal("1.234.567", SystemExtensions.FormatDot(1234567));

        // With three default decimals, a format that left the count to the culture would give
        // "1,234,567.000". The case with zero decimals below catches an approach that cuts a
        // decimal tail of fixed length.
        CultureInfo.CurrentCulture = Culture(n => n.NumberDecimalDigits = 3);
        Assert.Equal("1,234,567", SystemExtensions.FormatDot(1234567));

        CultureInfo.CurrentCulture = Culture(n => n.NumberDecimalDigits = 0);
        Assert.Equal("1,234,567", SystemExtensions.FormatDot(1234567));
    }

    /// <summary>
    /// Each unit is 1024 times the one before, and plain bytes have no decimals. The unit is chosen
    /// before rounding: 1048575 is below 1 MB, and divided by 1024 it is 1023.999, which prints as
    /// "1024.00KB". TB is the last unit, so larger sizes just get a larger number.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0B")]
    [InlineData(1023UL, "1023B")]
    [InlineData(1024UL, "1.00KB")]
    [InlineData(1536UL, "1.50KB")]
    [InlineData(1048575UL, "1024.00KB")]
    [InlineData(1048576UL, "1.00MB")]
    [InlineData(1073741823UL, "1024.00MB")]
    [InlineData(1073741824UL, "1.00GB")]
    [InlineData(1099511627775UL, "1024.00GB")]
    [InlineData(1099511627776UL, "1.00TB")]
    [InlineData(5UL * 1099511627776UL * 1024UL, "5120.00TB")]
    public void ToSizeString_picks_the_largest_unit_below_the_size(ulong size, string expected)
    {
        Assert.Equal(expected, SystemExtensions.ToSizeString(size));
        // Sizes that fit into 32 bits must give the same text through the uint overload.
        if (size <= uint.MaxValue) Assert.Equal(expected, SystemExtensions.ToSizeString((uint)size));
    }

    [Fact]
    public void ToSizeString_of_the_largest_32_bit_count_and_under_a_comma_culture()
    {
        // 4294967295 divided by 1073741824 is just under 4 and rounds up to "4.00".
        Assert.Equal("4.00GB", SystemExtensions.ToSizeString(uint.MaxValue));
        CultureInfo.CurrentCulture = Culture(n => n.NumberDecimalSeparator = ",");
        Assert.Equal("1,50KB", SystemExtensions.ToSizeString(1536UL));
    }

    [Fact]
    public void ToHex_writes_upper_case_pairs_spaced_formatted_or_from_a_range()
    {
        byte[] bytes = { 0x00, 0xAB, 0x0F, 0xFF };
        Assert.Equal("0A", ((byte)0x0A).ToHex());
        // The plain form writes a space after each pair, the last one included; the forms with a
        // format or a range write none.
        Assert.Equal("00 AB 0F FF ", bytes.ToHex());
        Assert.Equal("", Array.Empty<byte>().ToHex());
        Assert.Equal("00ab0fff", bytes.ToHex("x2"));
        // D2 is decimal with at least two digits, so the bytes become 00, 171, 15 and 255, joined
        // without separators.
        Assert.Equal("0017115255", bytes.ToHex("D2"));
        Assert.Equal("AB0F", bytes.ToHex(1, 2));
        Assert.Equal("00AB0FFF", bytes.ToHex(0, 4));
        Assert.Equal("", bytes.ToHex(2, 0));
        // A count of zero or less gives empty text, even with an offset far beyond the array.
        Assert.Equal("", bytes.ToHex(99, -1));
    }

    /// <summary>
    /// The array has four bytes, so offset 3 with count 2 runs one past the end. The test accepts
    /// either of two exception types, and the type name is passed along to show which one came if
    /// neither matches.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(0, 5)]
    [InlineData(-1, 2)]
    public void ToHex_of_a_range_outside_the_array_fails(int offset, int count)
    {
        byte[] bytes = { 1, 2, 3, 4 };
        Exception e = Assert.ThrowsAny<Exception>(() => bytes.ToHex(offset, count));
        Assert.True(e is ArgumentOutOfRangeException or IndexOutOfRangeException, e.GetType().Name);
    }

    // ---- bytes and encodings ----

    [Fact]
    public void Texts_and_bytes_convert_through_UTF_8_or_the_given_encoding()
    {
        Assert.Equal(new byte[] { 0x41, 0xC3, 0xA9, 0xE4, 0xB8, 0xAD }, "Aé中".ToByteArray());
        Assert.Equal("Aé中", "Aé中".ToByteArray().ToDefaultString());
        // Offset and count are in bytes, not characters. A takes one byte, é two and 中 three, so
        // bytes 1 and 2 are exactly é.
        Assert.Equal("é", "Aé中".ToByteArray().ToDefaultString(1, 2));

        byte[] utf16 = { 0x41, 0x00, 0x2D, 0x4E };
        Assert.Equal("A中", utf16.ToDefaultString(Encoding.Unicode));
        Assert.Equal("中", utf16.ToDefaultString(2, 2, Encoding.Unicode));
    }

    [Fact]
    public void ToDefaultInt_and_ToChar_read_little_endian_and_reverse_the_callers_array_for_java()
    {
        Assert.Equal(0x12345678, new byte[] { 0x78, 0x56, 0x34, 0x12 }.ToDefaultInt(false));
        // Four bytes are read, and the fifth, 0x99, is ignored.
        Assert.Equal(-2, new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0x99 }.ToDefaultInt(false));

        byte[] java = { 0x12, 0x34, 0x56, 0x78 };
        Assert.Equal(0x12345678, java.ToDefaultInt(true));
        // The bytes are reversed in the caller's own array, not in a copy. Calling again with true
        // on the same array would turn it back and read 0x78563412.
        Assert.Equal(new byte[] { 0x78, 0x56, 0x34, 0x12 }, java);

        Assert.Equal('A', new byte[] { 0x41, 0x00 }.ToChar(false));
        byte[] javaChar = { 0x4E, 0x2D };
        Assert.Equal('中', javaChar.ToChar(true));
        Assert.Equal(new byte[] { 0x2D, 0x4E }, javaChar);

        // Fewer than four bytes for an int, or two for a char, is an error; missing bytes are not
        // filled with zeros.
        Assert.ThrowsAny<ArgumentException>(() => new byte[] { 1, 2, 3 }.ToDefaultInt(false));
        Assert.ThrowsAny<ArgumentException>(() => new byte[] { 1 }.ToChar(false));
    }

    [Fact]
    public void ConvertEncoding_takes_the_text_as_the_source_encodings_name()
    {
        Assert.ThrowsAny<ArgumentException>(() => "hello".ConvertEncoding(Encoding.UTF8));
        Assert.Equal("utf-8", "utf-8".ConvertEncoding(Encoding.Unicode));
    }

    [Theory]
    [InlineData("A", "\\u0041")]
    [InlineData("é中", "\\u00e9\\u4e2d")]
    [InlineData("", "")]
    public void String2Unicode_writes_each_code_unit_as_a_lower_case_escape(string text, string expected)
    {
        Assert.Equal(expected, SystemExtensions.String2Unicode(text));
    }

    /// <summary>
    /// The emoji is a surrogate pair and becomes two escapes, which have to join up again on the
    /// way back. A backslash is itself written as an escape, so it cannot be taken for the start of
    /// one.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("Aé中 \t\n\\")]
    [InlineData("a😀b")]
    public void String2Unicode_then_Unicode2String_gives_the_text_back(string text)
    {
        Assert.Equal(text, SystemExtensions.Unicode2String(SystemExtensions.String2Unicode(text)));
    }

    [Theory]
    [InlineData("\\u00e9", "é")]
    [InlineData("\\U00E9", "é")]
    [InlineData("a\\u0041b\\u4E2D", "aAb中")]
    [InlineData("\\u00zz \\u12 u0041", "\\u00zz \\u12 u0041")]
    [InlineData("\\u00411", "A1")]
    public void Unicode2String_replaces_every_escape_in_any_case_and_keeps_other_text(string text, string expected)
    {
        Assert.Equal(expected, SystemExtensions.Unicode2String(text));
    }

    // ---- joining and finding ----

    [Theory]
    [InlineData(0, "a,b,c,d")]
    [InlineData(1, "a,b,...")]
    [InlineData(2, "a,b,c,...")]
    [InlineData(3, "a,b,c,d...")]
    [InlineData(10, "a,b,c,d")]
    [InlineData(-1, "a,b,c,d")]
    public void ToArrayString_writes_limit_plus_one_items_then_dots(int limit, string expected)
    {
        // The limit is the last index written, and 0 or less means no limit. Limit 1 writes a and
        // b with their separators, then dots. Limit 3 is the last index of the array, so the dots
        // follow d directly, and limit 10 is not reached.
        Assert.Equal(expected, new[] { "a", "b", "c", "d" }.ToArrayString(",", limit));
    }

    [Fact]
    public void ToArrayString_writes_nothing_for_a_null_item_and_nothing_for_an_empty_list()
    {
        // A null item keeps its separators, so later items do not shift forward in the text.
        Assert.Equal("a; ; c", new[] { "a", null, "c" }.ToArrayString("; ", 0));
        Assert.Equal("", Array.Empty<string>().ToArrayString(",", 0));
    }

    /// <summary>
    /// The end marker is searched after the start marker, so the earlier "&gt;&gt;" wins in the
    /// second row. A start marker that is absent does not fail by itself: the text then begins at
    /// the marker's length minus one, so "&lt;&lt;" on "xyz]" starts at index 1 and gives "yz".
    /// </summary>
    [Theory]
    [InlineData("ab[cd]ef", "[", "]", "cd")]
    [InlineData("ab<<cd>>ef>>", "<<", ">>", "cd")]
    [InlineData("x[y][z]", "[", "]", "y")]
    [InlineData("ab]cd", "[", "]", "ab")]
    [InlineData("xyz]", "<<", "]", "yz")]
    public void Find_gives_the_text_between_the_first_start_marker_and_the_next_end_marker(string source, string start, string end, string expected)
    {
        Assert.Equal(expected, source.Find(start, end));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Covers an end marker that occurs only before the start marker, one that is missing, and
    /// markers with nothing in between. In the last row the start position, five minus one, lies
    /// beyond the two characters of "ab".
    /// </summary>
    [Theory]
    [InlineData("ab[cd]ef", "]", "[")]
    [InlineData("ab[cd", "[", "]")]
    [InlineData("ab[]cd", "[", "]")]
    [InlineData("ab", "[[[[[", "]")]
    public void Find_without_text_between_the_markers_logs_and_gives_null(string source, string start, string end)
    {
        Assert.Null(source.Find(start, end));
        // Assert.Single also returns the entry, so this checks both that one error was logged and
        // what it says.
        Assert.Equal("查找字符串中的指定字符错误,索引错误.", Assert.Single(Log.Errors));
    }

    // ---- call stacks ----

    private sealed class FakeFrame : StackFrame
    {
        /// <summary>
        /// Fixed values let a frame report a Windows path and line number on whatever machine runs
        /// the test, without debug symbols.
        /// </summary>
        private readonly MethodBase? _method;
        private readonly string? _file;
        private readonly int _line;

        public FakeFrame(MethodBase? method, string? file, int line)
        {
            _method = method;
            _file = file;
            _line = line;
        }

        public override MethodBase? GetMethod() => _method;
        public override string? GetFileName() => _file;
        public override int GetFileLineNumber() => _line;
    }

    private sealed class FakeTrace : StackTrace
    {
        private readonly StackFrame[] _frames;

        public FakeTrace(params StackFrame[] frames) => _frames = frames;

        /// <summary>
        /// CustomToString has to reach the frames through FrameCount and GetFrame. GetFrames is not
        /// overridden and would give the real stack that the base constructor captured.
        /// </summary>
        public override int FrameCount => _frames.Length;
        public override StackFrame? GetFrame(int index) => _frames[index];
    }

    /// <summary>
    /// Not called, just looked up by reflection. Its parameter names and types appear in the
    /// expected text, so renaming a parameter breaks the test below.
    /// </summary>
    internal static void SampleMethod(int count, string name) { }

    /// <summary>
    /// The compiler fills in the line of the call, so a call placed next to another expression on
    /// one source line gives that expression's line as well.
    /// </summary>
    private static int Line([CallerLineNumber] int line = 0) => line;

    [Fact]
    public void CustomToString_writes_one_line_per_frame_with_type_method_parameters_and_a_forward_slashed_file()
    {
        MethodBase sample = typeof(SystemExtensionsTests).GetMethod(nameof(SampleMethod), BindingFlags.NonPublic | BindingFlags.Static)!;
        MethodBase noArgs = typeof(SystemExtensionsTests).GetMethod(nameof(The_call_stack_text_of_a_real_stack_starts_at_the_innermost_frame))!;
        var trace = new FakeTrace(new FakeFrame(sample, @"C:\src\game\Sample.cs", 12), new FakeFrame(noArgs, null, 0));

        string[] lines = trace.CustomToString().Split(Environment.NewLine);

        // Each frame ends with a line break, so splitting the text of two frames gives three
        // pieces, the last one empty.
        Assert.Equal(3, lines.Length);
        Assert.Equal("", lines[2]);
        string type = typeof(SystemExtensionsTests).FullName!;
        Assert.StartsWith($"{type}:SampleMethod(", lines[0]);
        Assert.EndsWith(") (at C:/src/game/Sample.cs:12)", lines[0]);
        // Only the order of the parameters is pinned, not the separator between them.
        int count = lines[0].IndexOf("Int32 count", StringComparison.Ordinal);
        int name = lines[0].IndexOf("String name", StringComparison.Ordinal);
        Assert.True(count > 0 && name > count, lines[0]);
        Assert.Equal($"{type}:The_call_stack_text_of_a_real_stack_starts_at_the_innermost_frame() (at :0)", lines[1]);
    }

    /// <summary>
    /// The trace and Line() must stay on one source line. Split over two lines, the captured number
    /// would no longer match the one in the frame, and the test would fail.
    /// </summary>
    [Fact]
    public void The_call_stack_text_of_a_real_stack_starts_at_the_innermost_frame()
    {
        (StackTrace trace, int line) = (new StackTrace(true), Line());

        string[] lines = trace.CustomToString().Split(Environment.NewLine);

        Assert.StartsWith($"{typeof(SystemExtensionsTests).FullName}:{nameof(The_call_stack_text_of_a_real_stack_starts_at_the_innermost_frame)}() (at ", lines[0]);
        // File name and line come from debug symbols, so the test assembly needs them to pass.
        Assert.EndsWith($"SystemExtensionsTests.cs:{line})", lines[0]);
        Assert.DoesNotContain('\\', lines[0]);
        Assert.Equal(trace.FrameCount + 1, lines.Length);
    }

    /// <summary>
    /// Both calls must stand on one source line, because this method's own frame shows its line
    /// number in both texts and they are compared character by character.
    /// </summary>
    [Fact]
    public void CalCaller_counts_its_own_frame_as_0_and_culls_the_innermost_frames()
    {
        (string all, string culled) = (SystemExtensions.CalCaller(0, 64), SystemExtensions.CalCaller(1, 64));

        string[] allLines = all.Split(Environment.NewLine);
        Assert.StartsWith("Tessara.SystemExtensions:CalCaller(", allLines[0]);
        Assert.Contains("SystemExtensions.Text.cs:", allLines[0]);
        Assert.StartsWith($"{typeof(SystemExtensionsTests).FullName}:{nameof(CalCaller_counts_its_own_frame_as_0_and_culls_the_innermost_frames)}(", allLines[1]);
        // Culling one frame removes exactly the first line, that of CalCaller itself, and leaves
        // the rest unchanged.
        Assert.Equal(string.Join(Environment.NewLine, allLines.Skip(1)), culled);

        // Culling more frames than the stack has gives empty text, not an exception.
        Assert.Equal("", SystemExtensions.CalCaller(10_000, 64));
    }

    /// <summary>
    /// The second column is the pool level where the operation's builder ends up. After two runs
    /// exactly one builder may be parked there: none would mean it was not returned, and two that
    /// the second run did not reuse the first one.
    /// </summary>
    [Theory]
    [InlineData("RemoveLineBreaks", 2)]
    [InlineData("ToArrayString", 1)]
    [InlineData("String2Unicode", 0)]
    [InlineData("CustomToString", 4)]
    [InlineData("CalCaller", 3)]
    public void Text_operations_return_their_builder_so_repeated_calls_reuse_one(string operation, int level)
    {
        Action run = operation switch
        {
            "RemoveLineBreaks" => () => SystemExtensions.RemoveLineBreaks("a\nb", new[] { 0 }),
            "ToArrayString" => () => new[] { "a", "b" }.ToArrayString(",", 0),
            "String2Unicode" => () => SystemExtensions.String2Unicode("abc"),
            "CustomToString" => () => new StackTrace().CustomToString(),
            "CalCaller" => () => SystemExtensions.CalCaller(0, 200),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        run();
        run();

        // Reads eight levels, so a builder returned to a wrong one among them shows up too.
        int[] parked = Enumerable.Range(0, 8).Select(CapacitiblePool<StringBuilderHolder>.ParkedCount).ToArray();
        int[] expected = new int[8];
        expected[level] = 1;
        Assert.Equal(expected, parked);
    }

    // ---- colours ----

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, "#FFFFFFFF")]
    [InlineData(0f, 0f, 0f, 0f, "#00000000")]
    [InlineData(1f, 0f, 0f, 0.5f, "#FF000080")]
    [InlineData(0.2f, 0.4f, 0.6f, 1f, "#336699FF")]
    [InlineData(2.5f / 255f, 4.5f / 255f, 0f, 1f, "#020400FF")]
    [InlineData(2f, 0f, 0f, 1f, "#1FE0000FF")]
    [InlineData(-1f / 255f, 0f, 0f, 1f, "#FFFFFFFF0000FF")]
    public void ColorToHex_rounds_each_channel_half_to_even_without_clamping(float r, float g, float b, float a, string expected)
    {
        // Each channel is multiplied by 255 and rounded, ties going to the even number: 0.5 gives
        // 127.5, then 128 or 80 in hex, while 2.5 gives 2 and 4.5 gives 4. Values outside 0 to 1
        // take more than two digits: 2 becomes 510, or 1FE, and -1 becomes FFFFFFFF.
        Assert.Equal(expected, SystemExtensions.ColorToHex(new Color(r, g, b, a)));
    }

    /// <summary>
    /// Six digits mean full alpha. Every # is removed wherever it stands, so "##33#6699" reads as
    /// 336699, and digits after the eighth are ignored, as AABB is in the last row.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff7f", 0, 255, 127, 255)]
    [InlineData("##33#6699", 51, 102, 153, 255)]
    [InlineData("#11223344AABB", 17, 34, 51, 68)]
    public void HexToColor_reads_RRGGBB_or_RRGGBBAA(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), SystemExtensions.HexToColor(hex));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// After the # is removed, three or seven digits are refused. The rows with a space, "0x" or
    /// "+" have the full eight characters, so the length does not stop them; the characters
    /// themselves have to be checked, since common number parsers let some of these through.
    /// </summary>
    [Theory]
    [InlineData("#FFF", "FFF")]
    [InlineData("1234567", "1234567")]
    [InlineData("#GG000000", "GG000000")]
    [InlineData("#FF 00000", "FF 00000")]
    [InlineData("# F000000", " F000000")]
    [InlineData("0x000000", "0x000000")]
    [InlineData("+1000000", "+1000000")]
    [InlineData("", "")]
    public void HexToColor_logs_a_bad_colour_text_and_gives_opaque_white(string hex, string logged)
    {
        Assert.Equal(new Color(1f, 1f, 1f, 1f), SystemExtensions.HexToColor(hex));
        // The logged text has lost its #. Only the beginning is compared, because the wording of
        // the exception that follows can vary.
        Assert.StartsWith($"{logged} HexToColor Faild,Exception:", Assert.Single(Log.Errors));
    }

    [Fact]
    public void HexToColor_of_nothing_logs_and_gives_opaque_white()
    {
        // Null takes the same route as a bad text: the caller gets white and a log entry, not an
        // exception.
        Assert.Equal(Color.white, SystemExtensions.HexToColor(null));
        Assert.Contains("HexToColor Faild,Exception:", Assert.Single(Log.Errors));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(255, 128, 7)]
    [InlineData(18, 52, 86)]
    public void Byte_colours_survive_the_trip_through_their_hex_text(int r, int g, int b)
    {
        // ColorForm255 divides by 255 and sets alpha to 1. Multiplying by 255 and rounding gives
        // back the same whole number, so the trip through the text loses nothing; 18, 52, 86
        // becomes "#123456FF".
        Color c = SystemExtensions.ColorForm255(r, g, b);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), c);
        Assert.Equal(c, SystemExtensions.HexToColor(SystemExtensions.ColorToHex(c)));
    }
}
