/*
 * Mutate makes one or two random edits to the text of TreeCrowd.File, and the test hands each
 * result to BehaviourTreeReader. A refused copy is counted by its reason; an accepted one is
 * checked for its tree shape and then run for some frames. One seeded Random drives every edit, so
 * the same damage comes back on each run, and an added or removed draw changes all the copies
 * after it. All rounds share one host and one task registry.
 */
using System.Text;
using Engine;
using TestSupport;

namespace Engine.Tests.BehaviourTrees;

/// <summary>
/// Damaged copies of a real tree file (text cut, doubled or garbled; ids, kinds, tasks and values swapped) are either
/// refused with the reader's own exception naming the file, or read into a tree that runs without a fault.
/// </summary>
public class BehaviourTreeMutationTests
{
    /// <summary>
    /// Quoted words carry their quotes, so they can stand in for a whole token. 1e40 is too large
    /// for a float and the row of nines for a 64-bit integer; the bare brackets and commas break
    /// the syntax.
    /// </summary>
    private static readonly string[] Vocabulary =
    {
        "\"top\"", "\"flee\"", "\"run\"", "\"watch\"", "\"calm\"", "\"lap\"", "\"pick\"", "\"tally\"", "\"ghost\"", "\"\"",
        "\"Action\"", "\"Conditional\"", "\"Composite\"", "\"Decorator\"",
        "\"Sequence\"", "\"Selector\"", "\"Parallel\"", "\"RandomSelector\"", "\"Inverter\"", "\"Repeater\"", "\"UntilFailure\"", "\"ReturnSuccess\"",
        "\"Wait\"", "\"Coin\"", "\"Lap\"", "\"Tally\"", "\"SendEvent\"", "\"frames\"", "\"percent\"", "\"count\"", "\"children\"", "\"parameters\"",
        "0", "-1", "1", "2.5", "1e40", "99999999999999999999", "true", "null", "[", "]", "{", "}", ",", ":", "[]", "{}",
    };

    private static string Mutate(string source, Random random)
    {
        var text = new StringBuilder(source);
        int edits = random.Next(1, 3);
        // An edit can remove all the text, and an empty text has no character left for a second
        // edit to work on.
        for (int e = 0; e < edits && text.Length > 0; e++)
        {
            int at = random.Next(text.Length);
            // At most 39 characters, cut back so that the span stays inside the text.
            int span = System.Math.Min(text.Length - at, random.Next(1, 40));
            // Cases 0 to 5 and 7 to 9 are named and 6 falls to the default, so swapping tokens
            // comes up twice in ten.
            switch (random.Next(10))
            {
                case 7: SwapNodeLines(text, random); break;
                case 8: ReplaceNumber(text, random); break;
                case 9: SwapQuoted(text, random); break;
                case 0: text.Remove(at, span); break;
                case 1: text.Insert(at, text.ToString(at, span)); break;
                case 2: text[at] = (char)random.Next(32, 127); break;
                case 3: text.Insert(at, Vocabulary[random.Next(Vocabulary.Length)]); break;
                case 4: ReplaceQuoted(text, random); break;
                case 5: text.Remove(at, text.Length - at); break;
                default: SwapQuoted(text, random); break;
            }
        }
        return text.ToString();
    }

    /// <summary>Replaces one quoted text or number with a word of the vocabulary (keeps the file mostly well formed).</summary>
    private static void ReplaceQuoted(StringBuilder text, Random random)
    {
        List<(int Start, int Length)> tokens = Tokens(text.ToString());
        if (tokens.Count == 0) return;
        (int start, int length) = tokens[random.Next(tokens.Count)];
        text.Remove(start, length).Insert(start, Vocabulary[random.Next(Vocabulary.Length)]);
    }

    /// <summary>Swaps two whole node lines (neither the last): the file stays well formed, the order of nodes changes.</summary>
    private static void SwapNodeLines(StringBuilder text, Random random)
    {
        var lines = new List<string>(text.ToString().Split('\n'));
        // A line ending in "}," brings its own comma, so swapping two of them keeps the list
        // valid. The last node has no comma and is left out.
        var nodes = Enumerable.Range(0, lines.Count).Where(i => lines[i].TrimStart().StartsWith("{ \"id\"", StringComparison.Ordinal) && lines[i].EndsWith("},", StringComparison.Ordinal)).ToList();
        if (nodes.Count < 2) return;
        // Both picks may hit the same line, which then leaves the text as it was.
        int a = nodes[random.Next(nodes.Count)], b = nodes[random.Next(nodes.Count)];
        (lines[a], lines[b]) = (lines[b], lines[a]);
        text.Clear().Append(string.Join('\n', lines));
    }

    private static void ReplaceNumber(StringBuilder text, Random random)
    {
        // Tokens that do not open with a quote are numbers. A minus sign is not part of the token,
        // so putting -3 in place of the 1 in -1 gives --3, which is damage too.
        List<(int Start, int Length)> numbers = Tokens(text.ToString()).Where(t => text[t.Start] != '"').ToList();
        if (numbers.Count == 0) return;
        (int start, int length) = numbers[random.Next(numbers.Count)];
        text.Remove(start, length).Insert(start, random.Next(-3, 120).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void SwapQuoted(StringBuilder text, Random random)
    {
        List<(int Start, int Length)> tokens = Tokens(text.ToString());
        if (tokens.Count < 2) return;
        var a = tokens[random.Next(tokens.Count)];
        var b = tokens[random.Next(tokens.Count)];
        if (a.Start == b.Start) return;
        // Puts the earlier token first, as the replacement below needs.
        if (a.Start > b.Start) (a, b) = (b, a);
        string s = text.ToString();
        string ta = s.Substring(a.Start, a.Length), tb = s.Substring(b.Start, b.Length);
        // The later token is replaced first, so the earlier one's position still holds when the
        // lengths differ. In "ab" : 7 the 7 at position 7 becomes "ab", then position 0 becomes 7,
        // giving 7 : "ab".
        text.Remove(b.Start, b.Length).Insert(b.Start, ta).Remove(a.Start, a.Length).Insert(a.Start, tb);
    }

    /// <summary>
    /// Finds quoted texts, with their quotes, and runs of digits and dots. The text "a1": 2.5 gives
    /// (0, 4) and (6, 3); the 1 inside the quotes is not a token of its own. Signs and exponents
    /// stay outside, so 1e40 gives two tokens.
    /// </summary>
    private static List<(int Start, int Length)> Tokens(string s)
    {
        var tokens = new List<(int, int)>();
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '"')
            {
                int end = s.IndexOf('"', i + 1);
                // Damaged text may hold a quote that is never closed; the scan stops there and
                // keeps what it has found.
                if (end < 0) break;
                tokens.Add((i, end - i + 1));
                i = end;
            }
            else if (char.IsDigit(s[i]))
            {
                int end = i;
                while (end < s.Length && (char.IsDigit(s[end]) || s[end] == '.')) end++;
                tokens.Add((i, end - i));
                // The loop adds one, so stepping back here makes it go on with the character right
                // after the number.
                i = end - 1;
            }
        }
        return tokens;
    }

    [Fact]
    public void Hundreds_of_damaged_tree_files_are_refused_naming_the_file_or_read_into_trees_that_run()
    {
        var random = new Random(1919);
        int refused = 0, ran = 0;
        var reasons = new HashSet<string>();
        using var host = new HeadlessHost();
        // An empty crowd, used for its task registry.
        var crowd = new TreeCrowd(0);
        for (int round = 0; round < 600; round++)
        {
            // Every round starts from the undamaged text, so damage does not pile up.
            string copy = Mutate(TreeCrowd.File, random);
            BehaviourTreeAsset asset;
            try
            {
                asset = BehaviourTreeReader.Read(copy, "AI/Mutant.tree", crowd.Registry);
            }
            catch (InvalidDataException e)
            {
                // Another type of exception is not caught and fails the test, so the reader must
                // turn each fault into its own kind.
                Assert.StartsWith("AI/Mutant.tree(", e.Message);
                // Sorts refusals by the first word after the node's name: a message with node
                // "lap": unknown kind would count as "unknown". Messages that name no node all
                // count as "file".
                reasons.Add(e.Message.Contains("node \"", StringComparison.Ordinal) ? e.Message[(e.Message.IndexOf("\": ", StringComparison.Ordinal) + 3)..].Split(' ')[0] : "file");
                refused++;
                continue;
            }
            // What reads is one tree: the root first, every child after its parent, each node below one parent.
            var parents = new int[asset.NodeCount];
            Array.Fill(parents, -1);
            for (int i = 0; i < asset.NodeCount; i++)
            {
                foreach (int c in asset.Children(i))
                {
                    // A child must have a higher index than its parent and no parent yet, which
                    // rules out cycles and shared nodes.
                    Assert.True(c > i && parents[c] == -1, $"round {round}: node {c} below {i}");
                    parents[c] = i;
                }
            }
            // Every node but one has a parent. Since a child's index is above its parent's, the
            // one without can only be node 0, the root.
            Assert.Equal(asset.NodeCount - 1, parents.Count(p => p >= 0));
            BehaviourTree tree = new GameObject("mutant" + round).AddComponent<BehaviourTree>();
            // Even rounds restart the tree when it completes and odd rounds leave it finished, so
            // both paths are run.
            tree.restartWhenComplete = round % 2 == 0;
            tree.resetValuesOnRestart = true;
            tree.externalTree = asset;
            host.RunFrames(15);
            // The host is shared, so each mutant is removed before the next round and does not go
            // on ticking.
            EngineObject.Destroy(tree.gameObject);
            ran++;
        }
        // Keeps the test meaningful: if nearly all copies were refused, or nearly all accepted,
        // one half of it would check next to nothing.
        Assert.True(refused > 100 && ran > 60, $"refused {refused}, ran {ran}");
        Assert.True(reasons.Count > 8, "refusals of many kinds: " + string.Join(" | ", reasons));
    }
}
