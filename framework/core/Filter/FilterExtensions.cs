using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Engine;

namespace Tessara;

/// <summary>
/// Masks blocked words in text that a player types. The words come from the blocked-word file, built once at
/// start-up into a character trie on a worker thread; filtering replaces each blocked word by one replacement text,
/// left to right, the longest word at each position winning, and then masks every run of seven or more digits.
/// </summary>
/// <remarks>
/// Lookups run on the main thread and belong after <see cref="Initial"/> has called back; the trie it builds is
/// published on the main thread, so an early lookup sees the words known before, never a half-built trie. A text in
/// which nothing matches comes back as the same string, without allocating.
/// </remarks>
public static class FilterExtensions
{
    /// <summary>One trie node: the children by next character, and whether a blocked word ends here.</summary>
    public sealed class FilterTree
    {
        /// <summary>The children by next character. Left to grow on demand: most nodes of a word list have one child or none.</summary>
        public readonly Dictionary<char, FilterTree> filters = new();

        /// <summary>A blocked word ends at this node.</summary>
        public bool end;
    }

    /// <summary>The blocked-word file's address: text, one word per line, CRLF or LF, empty lines skipped.</summary>
    public const string FilterPath = "Data/FilterStr.bytes";

    private const string DigitMask = "******";
    private static readonly string[] LineBreaks = { "\r\n", "\n" };

    // \d is every script's decimal digit, as player text may hold full-width or other digits.
    private static readonly Regex numberRegex = new(@"\d{7,}", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    private static FilterTree rootFilter = new();

    /// <summary>
    /// The asynchronous load of a text asset by address: calls back on a later frame, never inside the call, with 0
    /// and the text, or a failure code. The asset loader's asynchronous load (channel Data, high priority) takes this
    /// place once it stands.
    /// </summary>
    internal static Action<string, Action<int, string?>> LoadTextAsync = LoadTextThroughLoader;

    /// <summary>The root of the trie, which stands for the empty prefix.</summary>
    internal static FilterTree RootFilter => rootFilter;

    /// <summary>
    /// Loads the blocked-word file and builds the trie on a worker thread; the callback gets 0, or the load's failure
    /// code. Fits an <see cref="AsyncHelper"/> task list.
    /// </summary>
    public static void Initial(Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        LoadTextAsync(FilterPath, (code, text) =>
        {
            if (code != 0)
            {
                ULogger.Error(0, "FilterStr.bytes load failed:{0}", code);
                callback(code);
                return;
            }
            if (text is null)
            {
                ULogger.Error(0, "{0} did not load as a text asset", FilterPath);
                callback((int)LocalCode.OBJECT_CAST_ERR);
                return;
            }
            float start = Time.realtimeSinceStartup;
            var worker = new WorkerThread(30, 8, ThreadPriority.Lowest);
            FilterTree? built = null;
            worker.Work(() =>
            {
                built = BuildTree(text);
                return (int)LocalCode.SUCCESS;
            }, result =>
            {
                ULogger.Dbg(0, "屏蔽字初始化完成,总耗时:{0}", Time.realtimeSinceStartup - start);
                worker.Stop();
                if (result == (int)LocalCode.SUCCESS && built is not null) Publish(built);
                callback(result);
            });
        });
    }

    /// <summary>Adds the part of a word from <paramref name="startIndex"/> on below <paramref name="tree"/>; adding a word twice changes nothing.</summary>
    public static void SetFilterDic(FilterTree tree, string oneFilter, int startIndex)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(oneFilter);
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        // Nothing left of the word: an empty word would mark the root and match nothing anyway.
        if (startIndex >= oneFilter.Length) return;
        FilterTree node = tree;
        for (int i = startIndex; i < oneFilter.Length; i++)
        {
            ref FilterTree? child = ref CollectionsMarshal.GetValueRefOrAddDefault(node.filters, oneFilter[i], out _);
            child ??= new FilterTree();
            node = child;
        }
        node.end = true;
    }

    /// <summary>Adds a whole word below the root.</summary>
    public static void SetFilterDic(string oneFilter) => SetFilterDic(rootFilter, oneFilter, 0);

    /// <summary>The length of the longest blocked word below <paramref name="tree"/> that starts at <paramref name="startIndex"/>, or 0.</summary>
    public static int Match(FilterTree tree, string input, int startIndex)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(input);
        if ((uint)startIndex >= (uint)input.Length) return 0;
        // A walk down the trie: the deepest node passed that ends a word gives the longest match.
        int longest = 0;
        FilterTree node = tree;
        for (int i = startIndex; i < input.Length; i++)
        {
            if (!node.filters.TryGetValue(input[i], out FilterTree? child)) break;
            if (child.end) longest = i - startIndex + 1;
            node = child;
        }
        return longest;
    }

    /// <summary>
    /// The scan: replaces each blocked word, left to right and longest first, by <paramref name="_replace_str"/>;
    /// scanning goes on after the replaced word, so matches never overlap and the replacement is never matched.
    /// </summary>
    /// <param name="input">The text.</param>
    /// <param name="_result_str">The filtered text; the (trimmed) input itself when nothing matched.</param>
    /// <param name="_check_only">Stop at the first blocked word and report it, without building a result.</param>
    /// <param name="_replace_str">The text that stands for each blocked word, whatever its length.</param>
    /// <param name="_filter_deep">Not used.</param>
    /// <param name="_trim">Trim white space from both ends first.</param>
    /// <returns>Whether a blocked word was found.</returns>
    public static bool filter(string input, out string _result_str, bool _check_only, string _replace_str, int _filter_deep, bool _trim)
    {
        ArgumentNullException.ThrowIfNull(input);
        _replace_str ??= string.Empty;
        string text = _trim ? input.Trim() : input;
        FilterTree root = rootFilter;
        int i = 0;
        while (i < text.Length && Match(root, text, i) == 0) i++;
        if (i == text.Length || _check_only)
        {
            _result_str = text;
            return i < text.Length;
        }
        // Something matched: only now is a result built.
        using StringBuilderHolder holder = CapacitiblePool<StringBuilderHolder>.Alloc(text.Length + _replace_str.Length);
        System.Text.StringBuilder b = holder.builder;
        b.Append(text, 0, i);
        while (i < text.Length)
        {
            int n = Match(root, text, i);
            if (n > 0)
            {
                b.Append(_replace_str);
                i += n;
            }
            else
            {
                b.Append(text[i]);
                i++;
            }
        }
        _result_str = b.ToString();
        return true;
    }

    /// <summary>
    /// The filtered text: blocked words replaced by <paramref name="rep"/> ("*" when missing or empty), then every run
    /// of seven or more digits by six asterisks. A missing or empty text comes back unchanged.
    /// </summary>
    [return: NotNullIfNotNull(nameof(input))]
    public static string? FilterHandle(string? input, string? rep = null)
    {
        if (string.IsNullOrEmpty(input)) return input;
        filter(input, out string result, false, string.IsNullOrEmpty(rep) ? "*" : rep, 0, false);
        return numberRegex.Replace(result, DigitMask);
    }

    /// <summary>Whether the text holds a blocked word; false for a missing or empty text.</summary>
    public static bool IsStFilter(string? input)
    {
        if (string.IsNullOrEmpty(input)) return false;
        return filter(input, out _, true, "*", 0, false);
    }

    /// <summary>The words of a blocked-word file's text: split at CRLF and LF, empty lines dropped, everything else kept as it is.</summary>
    public static string[] SplitWords(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>A new trie of every word of a blocked-word file's text.</summary>
    internal static FilterTree BuildTree(string text)
    {
        var tree = new FilterTree();
        foreach (string word in SplitWords(text)) SetFilterDic(tree, word, 0);
        return tree;
    }

    /// <summary>Back to the start state: an empty trie and the file read from disk.</summary>
    internal static void ResetForNewWorld()
    {
        rootFilter = new FilterTree();
        LoadTextAsync = LoadTextThroughLoader;
    }

    /// <summary>Makes a finished trie the one lookups use; words already known are kept, as words are only ever added.</summary>
    private static void Publish(FilterTree built)
    {
        if (rootFilter.filters.Count == 0)
        {
            rootFilter = built;
            return;
        }
        var pending = new Stack<(FilterTree Into, FilterTree From)>();
        pending.Push((rootFilter, built));
        while (pending.Count > 0)
        {
            (FilterTree into, FilterTree from) = pending.Pop();
            into.end |= from.end;
            foreach ((char c, FilterTree child) in from.filters)
            {
                if (into.filters.TryGetValue(c, out FilterTree? existing)) pending.Push((existing, child));
                else into.filters.Add(c, child);
            }
        }
    }

    /// <summary>The list through the loader: channel Data, high priority, any type, never released (it is read once per run).</summary>
    private static void LoadTextThroughLoader(string address, Action<int, string?> done) =>
        LoaderMgr.LoadAsync(address, LoaderMgr.Channel.Data, LoaderMgr.Priority.HIGHT_PRIORITY, (code, asset) =>
        {
            if (code != 0) done(code, null);
            else done(code, (asset as TextAsset)?.text);
        });
}
