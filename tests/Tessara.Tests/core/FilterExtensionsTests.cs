/*
 * Checks the blocked-word filter, a trie of characters under the static
 * FilterExtensions.RootFilter. Words enter it one at a time through SetFilterDic, or as a whole
 * text through Initial, which loads the list, has it built on a worker and reports a code. Match,
 * filter, FilterHandle and IsStFilter then scan texts against it. The loading tests swap
 * LoadTextAsync for a delegate of their own and run frames until the callback arrives. All of this
 * is static state, so every test is bracketed by resets.
 */
using System.Text;
using Engine;
using TestSupport;

namespace Tessara.Tests.core;

public class FilterExtensionsTests : FrameworkTest
{
    /// <summary>
    /// Words are only ever added to the static trie, so without this reset a word blocked by an
    /// earlier test would change the results of the next.
    /// </summary>
    public FilterExtensionsTests()
    {
        FilterExtensions.ResetForNewWorld();
    }

    public override void Dispose()
    {
        base.Dispose();
        // The tests that replace LoadTextAsync do not put it back themselves, and later ones use
        // the default load, so they depend on the reset.
        FilterExtensions.ResetForNewWorld();
    }

    private static void Block(params string[] words)
    {
        foreach (string w in words) FilterExtensions.SetFilterDic(w);
    }

    private void EnableDebugLog()
    {
        ULogger.Dbg(0, "the logger reads its settings on first use and starts at ERROR");
        // The level is raised because the message that Initial logs on completion is looked up in
        // Log.Infos. It has to follow the first log call, whose reading of the settings would
        // otherwise put the level back to ERROR.
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
    }

    /// <summary>
    /// A replacement stands for a whole word, not for each character: "##" turns "abab" into
    /// "####", and null or empty text gives one "*" a word. In "aab" the scan fails at the first
    /// "a", keeps it and matches "ab" one place on, giving "a*". Digit runs are masked from seven
    /// digits up, full-width digits included, and always by six stars: 7 or 20 digits both give
    /// "******", while 6 digits stay.
    /// </summary>
    [Theory]
    [InlineData("ab|abc", "xabcx", null, "x*x")]
    [InlineData("ab|abc", "xabx", null, "x*x")]
    [InlineData("ab", "abab", "##", "####")]
    [InlineData("ab", "AB", null, "AB")]
    [InlineData("ab", "aab", null, "a*")]
    // The longer word wins only when it completes: here the scan falls back to the shorter one.
    [InlineData("a|abcd", "abcx", null, "*bcx")]
    // The replacement is never scanned again, so "*b" survives although "*b" is blocked.
    [InlineData("ab|*b", "abb", null, "*b")]
    [InlineData("管理员|管理", "我是管理员啊", null, "我是*啊")]
    [InlineData("客服", "客服客服", "", "**")]
    [InlineData("a b", "a b|ab", null, "*|ab")]
    [InlineData("", "call 12345678 now", null, "call ****** now")]
    [InlineData("", "123456 stays", null, "123456 stays")]
    [InlineData("", "12345678901234567890", null, "******")]
    [InlineData("", "１２３４５６７", null, "******")]
    // Words go first: once the word is gone, no seven-digit run is left to mask.
    [InlineData("12345678", "123456789", null, "*9")]
    [InlineData("ab", "12ab34567", null, "12*34567")]
    [InlineData("ab", "", null, "")]
    public void FilterHandle_replaces_each_blocked_word_longest_first_then_masks_long_digit_runs(string words, string input, string? rep, string expected)
    {
        // Dropping empty entries makes an empty words column mean no blocked words at all, so
        // those rows show the digit mask alone.
        Block(words.Split('|', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(expected, FilterExtensions.FilterHandle(input, rep));
    }

    [Fact]
    public void FilterHandle_returns_a_missing_text_as_it_is()
    {
        Block("ab");
        Assert.Null(FilterExtensions.FilterHandle(null));
    }

    /// <summary>
    /// Matching is case-sensitive and needs adjacent characters. The eight-digit row is false
    /// because long digit runs are masked by FilterHandle but do not count as blocked words here.
    /// </summary>
    [Theory]
    [InlineData("xabx", true)]
    [InlineData("xaxb", false)]
    [InlineData("AB", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("12345678", false)]
    public void IsStFilter_tells_whether_a_blocked_word_is_in_the_text(string? input, bool expected)
    {
        Block("ab");
        Assert.Equal(expected, FilterExtensions.IsStFilter(input));
    }

    [Fact]
    public void The_scan_can_trim_reports_a_clean_text_as_itself_and_a_check_only_scan_builds_no_result()
    {
        Block("ab");

        // With the last argument true the text is trimmed before the result is built: "  ab x "
        // becomes "ab x" and then "# x".
        Assert.True(FilterExtensions.filter("  ab x ", out string trimmed, false, "#", 0, true));
        Assert.Equal("# x", trimmed);

        // Built at run time, so it is an object of its own, and Assert.Same proves that a text
        // without blocked words comes back as the same instance and not as an equal copy.
        string clean = new('y', 10);
        Assert.False(FilterExtensions.filter(clean, out string same, false, "#", 0, false));
        Assert.Same(clean, same);

        string dirty = "xxabxx";
        // The third argument asks for a check only: the answer is still true, but the output is
        // the input object with "ab" left in it.
        Assert.True(FilterExtensions.filter(dirty, out string unchanged, true, "#", 0, false));
        Assert.Same(dirty, unchanged);
    }

    /// <summary>
    /// Match remembers the last word end it passed. For "abx" it walks a and b, fails on x and
    /// falls back to the end at "a", so the length is 1; for "abcx" the last end is at "abc",
    /// giving 3. A start at the text's length or below zero gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("abcd", 0, 4)]
    [InlineData("abcx", 0, 3)]
    [InlineData("abx", 0, 1)]
    [InlineData("xabc", 1, 3)]
    [InlineData("xabc", 0, 0)]
    [InlineData("ab", 2, 0)]
    [InlineData("ab", -1, 0)]
    public void Match_gives_the_length_of_the_longest_word_starting_at_the_position(string input, int start, int expected)
    {
        Block("a", "abc", "abcd");
        Assert.Equal(expected, FilterExtensions.Match(FilterExtensions.RootFilter, input, start));
    }

    [Fact]
    public void A_word_added_from_an_index_on_puts_only_its_rest_below_the_node()
    {
        var tree = new FilterExtensions.FilterTree();
        // Index 2 skips "xy", as if the node already stood for that prefix, so only "ab" hangs
        // below it.
        FilterExtensions.SetFilterDic(tree, "xyab", 2);

        Assert.Equal(2, FilterExtensions.Match(tree, "ab", 0));
        Assert.Equal(0, FilterExtensions.Match(tree, "xyab", 0));
    }

    /// <summary>A text form of a trie: every word it holds, in order.</summary>
    private static string Words(FilterExtensions.FilterTree tree)
    {
        var found = new List<string>();
        void Walk(FilterExtensions.FilterTree node, string prefix)
        {
            // The prefix is the path from the root, so a root marked as an end would show up as an
            // empty word.
            if (node.end) found.Add(prefix);
            foreach ((char c, FilterExtensions.FilterTree child) in node.filters) Walk(child, prefix + c);
        }
        Walk(tree, "");
        // The order of a node's children is not relied on; ordinal sorting gives equal tries equal
        // text.
        found.Sort(StringComparer.Ordinal);
        return string.Join("|", found);
    }

    /// <summary>
    /// Lines end at a line feed, with a carriage return just before it dropped. Spaces belong to
    /// the word, so " ab " and " a" stay distinct from "ab" and "a".
    /// </summary>
    [Theory]
    [InlineData("ab\nabc\n管理员", "ab|abc|管理员")]
    [InlineData("ab\r\n\r\nab\n\nabc\r\n管理员\n\n", "ab|abc|管理员")]
    [InlineData("ab\nab\nab", "ab")]
    [InlineData(" ab \n a", " a| ab ")]
    // A lone carriage return does not end a line.
    [InlineData("ab\rcd", "ab\rcd")]
    [InlineData("", "")]
    public void A_blocked_word_text_builds_one_trie_node_per_distinct_prefix_whatever_its_duplicates_and_empty_lines(string text, string expected)
    {
        FilterExtensions.FilterTree tree = FilterExtensions.BuildTree(text);

        Assert.Equal(expected, Words(tree));
        // An empty line taken as a word would mark the root itself as a word end.
        Assert.False(tree.end);
    }

    [Fact]
    public void Duplicates_and_empty_lines_add_no_nodes()
    {
        // Counts the node itself plus everything below it, so an empty trie has one node.
        static int Nodes(FilterExtensions.FilterTree t) => 1 + t.filters.Values.Sum(Nodes);

        Assert.Equal(Nodes(FilterExtensions.BuildTree("ab\nabc")), Nodes(FilterExtensions.BuildTree("abc\r\n\r\nab\nab\nabc\n")));
        // Root, a, b and c: "ab" lies on the path of "abc" and needs no node of its own.
        Assert.Equal(4, Nodes(FilterExtensions.BuildTree("ab\nabc")));
    }

    [Fact]
    public void Initial_loads_the_file_builds_the_trie_on_a_worker_and_calls_back_on_a_later_frame()
    {
        EnableDebugLog();
        Action<int, string?>? loaded = null;
        string? address = null;
        // The completion delegate is only stored, so the test decides when the load ends and can
        // look at the state right after it.
        FilterExtensions.LoadTextAsync = (a, done) => { address = a; loaded = done; };
        int? code = null;

        FilterExtensions.Initial(c => code = c);
        Assert.Equal("Data/FilterStr.bytes", address);
        loaded!(0, "管理员\r\n客服\n\nab\n");
        // Delivering the text only starts the build. Until a later frame there is neither a code
        // nor a blocked word, even for text already handed over.
        Assert.Null(code);
        Assert.False(FilterExtensions.IsStFilter("管理员"));

        // The worker takes real time while simulated frames pass very quickly, hence the huge
        // frame limit.
        Host.RunUntil(() => code is not null, maxFrames: 200_000, because: "the trie build to call back");

        Assert.Equal(0, code);
        Assert.Equal("*是*", FilterExtensions.FilterHandle("客服是管理员"));
        string done = Assert.Single(Log.Infos, l => l.StartsWith("屏蔽字初始化完成,总耗时:", StringComparison.Ordinal));
        // Parsed with the current culture, which is also the default for numbers formatted into a
        // string, so a decimal comma does not break the test.
        float seconds = float.Parse(done["屏蔽字初始化完成,总耗时:".Length..], System.Globalization.CultureInfo.CurrentCulture);
        // The upper bound is the frame limit in seconds at 60 frames a second, about 3333.
        Assert.InRange(seconds, 0f, 200_000f / 60f);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Words_known_before_the_build_are_kept_as_words_are_only_ever_added()
    {
        Block("abc", "xy");
        // The load completes one frame tick later instead of inside the call, as an asynchronous
        // load would.
        FilterExtensions.LoadTextAsync = (_, done) => TimerMgr.StartFrameTick(1, _ => done(0, "ab\nabcd"));
        int? code = null;

        FilterExtensions.Initial(c => code = c);
        Host.RunUntil(() => code is not null, maxFrames: 200_000, because: "the trie build to call back");

        // The loaded "ab" and "abcd" join "abc" and "xy"; a build that replaced the root would
        // have lost the last two.
        Assert.Equal("ab|abc|abcd|xy", Words(FilterExtensions.RootFilter));
    }

    [Fact]
    public void A_failed_load_is_logged_with_its_code_handed_to_the_callback_and_leaves_only_digit_masking()
    {
        FilterExtensions.LoadTextAsync = (_, done) => TimerMgr.StartFrameTick(1, _ => done((int)LocalCode.ASSET_MISSING, null));
        int? code = null;

        FilterExtensions.Initial(c => code = c);
        Host.RunUntil(() => code is not null, maxFrames: 200_000, because: "the failed load to call back");

        Assert.Equal((int)LocalCode.ASSET_MISSING, code);
        Assert.Equal(new[] { $"FilterStr.bytes load failed:{(int)LocalCode.ASSET_MISSING}" }, Log.Errors);
        // No list was loaded, so the word stays, but the digit mask does not depend on the trie
        // and still works.
        Assert.Equal("管理员 ******", FilterExtensions.FilterHandle("管理员 12345678"));
    }

    [Fact]
    public void A_load_that_gives_no_text_fails_as_not_a_text_asset()
    {
        // Code 0 with a null text is a load that claims success without content, and it must not
        // reach the trie build as an empty list.
        FilterExtensions.LoadTextAsync = (_, done) => TimerMgr.StartFrameTick(1, _ => done(0, null));
        int? code = null;

        FilterExtensions.Initial(c => code = c);
        Host.RunUntil(() => code is not null, maxFrames: 200_000, because: "the load to call back");

        Assert.Equal((int)LocalCode.OBJECT_CAST_ERR, code);
        Assert.Contains("Data/FilterStr.bytes did not load as a text asset", Log.Errors);
    }

    [Fact]
    public void As_a_start_up_task_Initial_reads_the_shipped_list_never_calling_back_inside_the_call()
    {
        StartLoader();
        int? final = null;
        var tasks = new List<Action<Action<int>>?> { FilterExtensions.Initial };
        bool calledInside = false;

        AsyncHelper.Waterfall(tasks, c => final = c);
        // Captured before any frame runs, so it is true only if the callback came inside the
        // Waterfall call; it is asserted once the task has finished.
        calledInside = final is not null;
        Host.RunUntil(() => final is not null, maxFrames: 200_000, because: "the start-up task to finish");

        Assert.False(calledInside);
        Assert.Equal(0, final);
        Assert.True(FilterExtensions.IsStFilter("我是官方客服"));
        Assert.Equal("我叫*", FilterExtensions.FilterHandle("我叫管理员"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Without_the_shipped_file_the_default_load_reports_the_loaders_failure()
    {
        StartLoader();
        string root = Application.AssetRoot;
        // Touches the settings while the asset root still exists, so that they are not first asked
        // for under the missing folder.
        _ = DebugSetting.Instance;
        // The random name makes a folder that nobody has created, so every read below it fails.
        Application.AssetRoot = Path.Combine(Path.GetTempPath(), "tessara-no-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            int? code = null;
            FilterExtensions.Initial(c => code = c);
            Assert.Null(code);
            Host.RunUntil(() => code is not null, maxFrames: 200_000, because: "the failed load to call back");

            Assert.Equal((int)LocalCode.FAILED, code);
            Assert.Contains($"FilterStr.bytes load failed:{(int)LocalCode.FAILED}", Log.Errors);
        }
        finally
        {
            Application.AssetRoot = root;
        }
    }

    [Fact]
    public void Mutated_copies_of_the_shipped_list_build_a_trie_that_blocks_exactly_their_words()
    {
        byte[] shipped = File.ReadAllBytes(Path.Combine(Application.AssetRoot, FilterExtensions.FilterPath));
        // The fixed seed makes all 300 mutated texts the same on each run, so a failure can be
        // repeated.
        var random = new Random(1124);
        for (int round = 0; round < 300; round++)
        {
            // Decoding replaces broken byte sequences with a substitute character instead of
            // throwing, so any mutation still gives a text to build from.
            string text = Encoding.UTF8.GetString(LanguageDataTests.Mutate(shipped, random));

            FilterExtensions.FilterTree tree = FilterExtensions.BuildTree(text);

            string[] words = FilterExtensions.SplitWords(text);
            // The trie merges duplicates, so the expected list is made distinct, and it is sorted
            // ordinally just as Words does.
            Assert.Equal(string.Join("|", words.Distinct().Order(StringComparer.Ordinal)), Words(tree));
            foreach (string w in words)
            {
                // Scanned alone, a word must match over its full length even when a shorter
                // blocked word is its prefix.
                Assert.Equal(w.Length, FilterExtensions.Match(tree, w, 0));
            }
        }
    }

    [Fact]
    public void A_clean_text_is_checked_against_ten_thousand_words_without_allocating()
    {
        (string clean, string dirty) = FilterWorkload.Install(10_000, 200, seed: 7);
        Assert.Equal(200, clean.Length);
        Assert.False(FilterExtensions.IsStFilter(clean));
        // Proves that the installed words really block something; otherwise the clean text would
        // pass against an empty trie.
        Assert.NotEqual(dirty, FilterExtensions.FilterHandle(dirty));
        // Warms up both calls, so that one-time allocations of first use are not charged to the
        // measured loop.
        for (int i = 0; i < 100; i++) { FilterExtensions.FilterHandle(clean); FilterExtensions.IsStFilter(clean); }

        string? handled = null;
        bool blocked = false;
        // The digit mask's regex holds its parsed replacement text only weakly, so the collection before the count drops
        // it; one pass after the collection parses it again, as the first call after any collection does.
        long allocated = Allocations.Of(
            () =>
            {
                for (int i = 0; i < 1000; i++)
                {
                    handled = FilterExtensions.FilterHandle(clean);
                    blocked |= FilterExtensions.IsStFilter(clean);
                }
            },
            rewarm: () =>
            {
                FilterExtensions.FilterHandle(clean);
                FilterExtensions.IsStFilter(clean);
            });

        Assert.Equal(0, allocated);
        // The same instance comes back, which is how handling a clean text can do without
        // allocating.
        Assert.Same(clean, handled);
        Assert.False(blocked);
    }
}
