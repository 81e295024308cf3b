/*
 * Turns the JSON text of a tree file into a BehaviourTreeAsset, or stops at the first broken rule
 * with an InvalidDataException that gives file and line. Import decodes the bytes and calls Read,
 * which parses the text, then has ReadVariables and ReadOne check each piece by itself. Only when
 * all the nodes are known by id does Walk follow the child ids from the root, numbering nodes
 * depth first and refusing cycles, second parents and excess depth. Nodes the walk never numbered
 * are then refused, with Detached giving the reason. Last, child ids become indices into the
 * numbered order, which is how a running tree finds its children.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reads a behaviour-tree file (".tree"), a JSON object:
/// <code>
/// {
///   "name": "Wanderer",                         (optional; the file name otherwise)
///   "variables": { "Laps": 0, "Mood": "calm" }, (optional shared variables: bool, int, float or string)
///   "root": "top",
///   "nodes": [
///     { "id": "top", "type": "Composite", "task": "Sequence", "children": [ "walk", "rest" ] },
///     { "id": "walk", "type": "Action", "task": "MoveByPath" },
///     { "id": "rest", "type": "Action", "task": "Wait", "parameters": { "seconds": 2.5 } }
///   ]
/// }
/// </code>
/// Every node has an id, its kind ("Action", "Conditional", "Composite" or "Decorator"), a task registered under that
/// name in a <see cref="TreeTaskRegistry"/>, parameter values by field name and its children by id; "comment" is
/// allowed on the file and on every node. The nodes must form one tree below the root: no missing or repeated child,
/// no cycle, no node outside the tree, composites with children, decorators with exactly one, leaves with none,
/// at most <see cref="MaxDepth"/> levels.
/// </summary>
public static class BehaviourTreeReader
{
    /// <summary>The file extension of tree files.</summary>
    public const string Extension = ".tree";

    /// <summary>The deepest tree a file may hold (the root is level 1); running a tree recurses once per level.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// The names CheckMembers accepts. "comment" is listed so that a file may carry one, but its
    /// value is never read.
    /// </summary>
    private static readonly string[] FileMembers = { "name", "comment", "variables", "root", "nodes" };
    private static readonly string[] NodeMembers = { "id", "type", "task", "comment", "parameters", "children" };

    /// <summary>
    /// Reads against the default registry. The address names the file in errors, and the context's
    /// name serves only when the file has no "name" of its own.
    /// </summary>
    internal static object? Import(ImportContext ctx)
    {
        ReadOnlySpan<byte> bytes = ctx.Bytes;
        // GetString does not drop a UTF-8 byte order mark but would leave it as a character before
        // the opening brace, so its three bytes are cut off first.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return Read(System.Text.Encoding.UTF8.GetString(bytes), ctx.Address, TreeTaskRegistry.Default, ctx.Name);
    }

    /// <summary>A tree from its file's text; <paramref name="source"/> names the file in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a tree the registry can run; the message names the file, the line, the node and the reason.</exception>
    public static BehaviourTreeAsset Read(string json, string source, TreeTaskRegistry registry, string? fallbackName = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        JObject root;
        try
        {
            // Line info has to be loaded here because Line reads it back from the tokens for every
            // later error. A member given twice is an error; by default the parser would quietly
            // keep the last one.
            root = JObject.Parse(json, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"{source}({e.LineNumber}): not a tree file (a JSON object): {e.Message}", e);
        }
        CheckMembers(root, FileMembers, source, null, "a tree file");
        // The file's own name wins, then the caller's fallback, then the source's file name
        // without its extension. An empty "name" still counts as given.
        string name = OptionalString(root, "name", source, null) ?? fallbackName ?? Path.GetFileNameWithoutExtension(source);
        TreeVariableData[] variables = ReadVariables(root, source);

        if (root["nodes"] is not JArray list) throw Fail(source, root["nodes"] ?? root, null, "\"nodes\" must be a list of nodes");
        if (list.Count == 0) throw Fail(source, list, null, "\"nodes\" is empty: a tree needs at least its root");
        // Ordinal comparison makes ids case-sensitive: "Walk" and "walk" are two nodes.
        var read = new Dictionary<string, ReadNode>(StringComparer.Ordinal);
        var inFileOrder = new List<ReadNode>();
        foreach (JToken t in list)
        {
            ReadNode node = ReadOne(t, source, registry);
            // A failed TryAdd leaves the first node in place, so looking the id up again gives the
            // line of the earlier one.
            if (!read.TryAdd(node.Data.Id, node)) throw Fail(source, t, node.Data.Id, $"a second node has this id (the first is on line {read[node.Data.Id].Data.Line})");
            inFileOrder.Add(node);
        }

        string rootId = root["root"] is { Type: JTokenType.String } r ? (string)r! : throw Fail(source, root["root"] ?? root, null, "\"root\" must name the id of the root node");
        if (!read.TryGetValue(rootId, out ReadNode? top)) throw Fail(source, root["root"]!, null, $"the root \"{rootId}\" is not a node of this file");

        var order = new List<ReadNode>(inFileOrder.Count);
        // Fills order and gives each node it reaches an Index equal to its place in that list. The
        // root gets 0, and the asset relies on that.
        Walk(top!, 1, order, read, source);
        foreach (ReadNode n in inFileOrder)
        {
            // An Index still at -1 means the walk never came here. Going in file order reports the
            // detached node that stands first in the file.
            if (n.Index < 0) throw Fail(source, n.Token, n.Data.Id, Detached(n, inFileOrder, rootId));
        }
        var nodes = new TreeNodeData[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            ReadNode n = order[i];
            var children = new int[n.ChildIds.Count];
            // Safe to look up only now: Walk has proved that each child id exists and has numbered
            // it. If "top" has children "walk" and "rest", the walk numbers them 0, 1 and 2
            // wherever they stand in the file, and top's children become 1 and 2.
            for (int c = 0; c < children.Length; c++) children[c] = read[n.ChildIds[c]].Index;
            n.Data.Children = children;
            nodes[i] = n.Data;
        }
        return new BehaviourTreeAsset(name, source, nodes, variables);
    }

    /// <summary>
    /// Working state for one node during a single read. Only Data goes on into the asset; the
    /// tokens are kept so that errors found later can still point at a line.
    /// </summary>
    private sealed class ReadNode
    {
        public ReadNode(TreeNodeData data, JObject token, List<string> childIds, JArray? childList)
        {
            Data = data;
            Token = token;
            ChildIds = childIds;
            ChildList = childList;
        }

        public TreeNodeData Data { get; }
        public JObject Token { get; }
        public List<string> ChildIds { get; }
        /// <summary>
        /// The list ChildIds was read from, index for index, or null when the node has no
        /// "children" member. Walk may use it without a null check because it does so only for an
        /// existing child id.
        /// </summary>
        public JArray? ChildList { get; }

        /// <summary>The place in depth-first order once reached from the root; -1 before.</summary>
        public int Index { get; set; } = -1;

        /// <summary>
        /// True while Walk is at this node or somewhere below it. It tells a cycle apart from a
        /// node that merely has a second parent.
        /// </summary>
        public bool OnPath { get; set; }
    }

    /// <summary>
    /// Checks everything about a node that can be judged without the other nodes. Whether its child
    /// ids exist is left to Walk, so a node may name children that come later in the file.
    /// </summary>
    private static ReadNode ReadOne(JToken t, string source, TreeTaskRegistry registry)
    {
        if (t is not JObject o) throw Fail(source, t, null, "a node must be an object with an \"id\", a \"type\" and a \"task\"");
        // The id is read before the other checks so that their errors can name the node.
        string id = o["id"] is { Type: JTokenType.String } idToken && ((string)idToken!).Length > 0
            ? (string)idToken!
            : throw Fail(source, o["id"] ?? o, null, "a node needs an \"id\": a non-empty text");
        CheckMembers(o, NodeMembers, source, id, "a node");

        string kindText = o["type"] is { Type: JTokenType.String } k ? (string)k! : throw Fail(source, o["type"] ?? o, id, "\"type\" must be one of Action, Conditional, Composite, Decorator");
        // Enum.TryParse also takes numbers and text with spaces around it. Comparing with the
        // value's own name leaves only the exact spelling, so " Action" is refused although it
        // parses.
        if (!Enum.TryParse(kindText, ignoreCase: false, out TreeTaskKind kind) || !Enum.IsDefined(kind) || kindText != kind.ToString())
            throw Fail(source, o["type"]!, id, $"\"type\" is \"{kindText}\"; it must be one of Action, Conditional, Composite, Decorator");

        string taskName = o["task"] is { Type: JTokenType.String } tn ? (string)tn! : throw Fail(source, o["task"] ?? o, id, "\"task\" must name a task");
        if (!registry.TryFind(taskName, out TreeTaskEntry? entry))
            throw Fail(source, o["task"]!, id, $"no task is called \"{taskName}\" (tasks: {string.Join(", ", registry.Names)})");
        // The kind is written in the file but also fixed by the task class. They must agree, since
        // the child-count rules below go by the kind.
        if (entry!.Kind != kind) throw Fail(source, o["type"]!, id, $"the node says {kind}, but task \"{taskName}\" is a {entry.Kind}");

        // Parameters in the file are written over this object's fields; a field the file does not
        // mention keeps the value it has after Create.
        TreeTask prototype = entry.Create();
        if (o["parameters"] is { } ps)
        {
            if (ps is not JObject po) throw Fail(source, ps, id, "\"parameters\" must be an object of field names and values");
            foreach (JProperty p in po.Properties())
            {
                TaskParameterInfo info = entry.FindParameter(p.Name)
                    ?? throw Fail(source, p, id, $"task \"{taskName}\" has no parameter \"{p.Name}\" ({ParameterList(entry)})");
                // Convert answers null for a value that does not fit the field, a JSON null
                // included, so null here always means an error and is never stored.
                object value = Convert(p.Value, info.FieldType) is { } v
                    ? v
                    : throw Fail(source, p.Value, id, $"parameter \"{p.Name}\" of task \"{taskName}\" is {Describe(info.FieldType)}, not {Describe(p.Value)}");
                info.Field.SetValue(prototype, value);
            }
        }
        // Runs after all parameters are set, and also when there are none, so the task judges the
        // final combination, values left untouched included.
        if (prototype.CheckParameters() is { } problem) throw Fail(source, o, id, problem);

        var childIds = new List<string>();
        JArray? childList = null;
        if (o["children"] is { } cs)
        {
            // An explicit null is a token too, so "children": null ends up here and is refused;
            // only leaving the member out means no list.
            childList = cs as JArray ?? throw Fail(source, cs, id, "\"children\" must be a list of node ids");
            foreach (JToken c in childList)
            {
                if (c.Type != JTokenType.String || ((string)c!).Length == 0) throw Fail(source, c, id, "a child must be named by its node id (a non-empty text)");
                childIds.Add((string)c!);
            }
        }
        // Counts decide, not the presence of the member: an Action with an empty list passes.
        // Errors point at the list when there is one, otherwise at the node.
        switch (kind)
        {
            case TreeTaskKind.Action or TreeTaskKind.Conditional when childIds.Count > 0:
                throw Fail(source, childList!, id, $"a{(kind == TreeTaskKind.Action ? "n" : "")} {kind} has no children");
            case TreeTaskKind.Composite when childIds.Count == 0:
                throw Fail(source, childList ?? (JToken)o, id, $"composite \"{taskName}\" is missing its children: it needs at least one");
            case TreeTaskKind.Decorator when childIds.Count != 1:
                throw Fail(source, childList ?? (JToken)o, id, childIds.Count == 0
                    ? $"decorator \"{taskName}\" is missing its child: it needs exactly one"
                    : $"decorator \"{taskName}\" has {childIds.Count} children: it takes exactly one");
        }
        return new ReadNode(new TreeNodeData(id, entry, prototype, Line(o)), o, childIds, childList);
    }

    /// <summary>
    /// Visits parents before children and recurses once per level. Each node is entered at most
    /// once, because one that already has an Index is refused before the call.
    /// </summary>
    private static void Walk(ReadNode node, int depth, List<ReadNode> order, Dictionary<string, ReadNode> read, string source)
    {
        if (depth > MaxDepth) throw Fail(source, node.Token, node.Data.Id, $"the tree is deeper than {MaxDepth} levels here");
        node.Index = order.Count;
        node.OnPath = true;
        order.Add(node);
        for (int i = 0; i < node.ChildIds.Count; i++)
        {
            string childId = node.ChildIds[i];
            JToken at = node.ChildList![i];
            if (!read.TryGetValue(childId, out ReadNode? child)) throw Fail(source, at, node.Data.Id, $"child \"{childId}\" is missing: no node has that id");
            // Must come before the Index test, as a node on the path has an Index as well. With a
            // -> b -> a, "a" is still on the path: a cycle. With a -> b, c and both naming d, "d"
            // is numbered but off the path when c names it: a second parent.
            if (child!.OnPath) throw Fail(source, at, node.Data.Id, $"child \"{childId}\" makes a cycle: \"{childId}\" is already above this node");
            if (child.Index >= 0) throw Fail(source, at, node.Data.Id, $"child \"{childId}\" already has a parent: a node sits at one place in the tree");
            Walk(child, depth + 1, order, read, source);
        }
        // Cleared once the subtree is done, so that a later branch naming this node is told about
        // the second parent and not about a cycle.
        node.OnPath = false;
    }

    /// <summary>Why a node the walk from the root never reached is not in the tree: it hangs in a loop, or below a node with no parent.</summary>
    private static string Detached(ReadNode node, List<ReadNode> all, string rootId)
    {
        // Ids from the node upwards, child before parent.
        var chain = new List<string> { node.Data.Id };
        ReadNode at = node;
        // Climbs one parent per turn. It ends because each turn either returns or adds an id not
        // yet in the chain, and the ids are finite.
        while (true)
        {
            // Takes the first node in file order that names this one. That parent is outside the
            // tree too, or Walk would have gone on from it to the child.
            ReadNode? parent = all.Find(p => p.ChildIds.Contains(at.Data.Id));
            if (parent is null)
            {
                return at == node
                    ? $"the node is not in the tree below the root \"{rootId}\": no node names it as a child"
                    : $"the node is not in the tree below the root \"{rootId}\": it hangs below \"{at.Data.Id}\", which no node names as a child";
            }
            int seen = chain.IndexOf(parent.Data.Id);
            if (seen >= 0)
            {
                // Closing and reversing the chain makes it read from parent to child, and the
                // range keeps just the loop. Climbing from a through c and b back to a gives a, c,
                // b, a; seen is 0, so all four are printed as "a -> b -> c -> a".
                chain.Add(parent.Data.Id);
                chain.Reverse();
                return $"the node is in a cycle that the root \"{rootId}\" does not reach: {string.Join(" -> ", chain.GetRange(0, chain.Count - seen))}";
            }
            chain.Add(parent.Data.Id);
            at = parent;
        }
    }

    private static TreeVariableData[] ReadVariables(JObject root, string source)
    {
        if (root["variables"] is not { } vs) return Array.Empty<TreeVariableData>();
        if (vs is not JObject vo) throw Fail(source, vs, null, "\"variables\" must be an object of names and starting values");
        var list = new List<TreeVariableData>();
        foreach (JProperty p in vo.Properties())
        {
            if (p.Name.Length == 0) throw Fail(source, p, null, "a shared variable needs a name");
            // The way the number is written picks the variable's type, which
            // TreeVariableData.Create turns into the matching SharedVariable: 2 makes an int, 2.0
            // a float. Out-of-range numbers are refused rather than wrapped or made infinite:
            // 2147483648 fails as an int, 1e39 as a float.
            object value = p.Value.Type switch
            {
                JTokenType.Boolean => (bool)p.Value,
                JTokenType.Integer => ToInteger(p.Value) is { } i && i >= int.MinValue && i <= int.MaxValue
                    ? (int)i
                    : throw Fail(source, p.Value, null, $"shared variable \"{p.Name}\" is too large for an int"),
                JTokenType.Float => (double)p.Value is var d && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue
                    ? (float)d
                    : throw Fail(source, p.Value, null, $"shared variable \"{p.Name}\" is not a finite float"),
                JTokenType.String => (string)p.Value!,
                _ => throw Fail(source, p.Value, null, $"shared variable \"{p.Name}\" must start as a bool, a number or a text, not {Describe(p.Value)}"),
            };
            list.Add(new TreeVariableData(p.Name, value));
        }
        return list.ToArray();
    }

    /// <summary>The value as the field's type, or null when the token cannot be one.</summary>
    private static object? Convert(JToken v, Type t)
    {
        if (t == typeof(bool)) return v.Type == JTokenType.Boolean ? (bool)v : null;
        if (t == typeof(string)) return v.Type == JTokenType.String ? (string)v! : null;
        if (t == typeof(float) || t == typeof(double))
        {
            if (v.Type is not (JTokenType.Integer or JTokenType.Float)) return null;
            // A whole number is accepted for a float or double field. NaN merely marks a failed
            // conversion, which the next line turns into null.
            double d = v.Type == JTokenType.Integer ? (ToInteger(v) is { } i ? (double)i : double.NaN) : (double)v;
            if (!double.IsFinite(d)) return null;
            // The range is tested before the cast, which would otherwise turn a value such as 1e39
            // into infinity.
            if (t == typeof(float)) return Math.Abs(d) <= float.MaxValue ? (float)d : null;
            return d;
        }
        if (t.IsEnum)
        {
            if (v.Type == JTokenType.String)
            {
                string s = (string)v!;
                // The name must match exactly, case included. Enum.Parse alone would also take
                // numbers in text form and lists separated by commas.
                return Array.IndexOf(Enum.GetNames(t), s) >= 0 ? Enum.Parse(t, s) : null;
            }
            if (v.Type != JTokenType.Integer || ToInteger(v) is not { } n) return null;
            // ToObject needs a value of the underlying type, and a number that does not fit must
            // fail here instead of being cut down to another member's value.
            object? raw = ToIntegerType(n, Enum.GetUnderlyingType(t));
            if (raw is null) return null;
            object e = Enum.ToObject(t, raw);
            // Only declared values pass. In an enum with just 1 and 2, the number 3 is refused,
            // even if the enum is meant for flags.
            return Enum.IsDefined(t, e) ? e : null;
        }
        // What remains are the integer types. 2.0 is a float token and is refused for an int
        // field; a field type ToIntegerType does not list also gives null.
        return v.Type == JTokenType.Integer && ToInteger(v) is { } k ? ToIntegerType(k, t) : null;
    }

    /// <summary>
    /// Brings the number types a token may hold to one that cannot overflow, so range checks can
    /// compare directly. Call it only on a value token, as the cast fails on lists and objects.
    /// </summary>
    private static BigInteger? ToInteger(JToken v) => ((JValue)v).Value switch
    {
        long l => l,
        int i => i,
        ulong u => u,
        BigInteger b => b,
        _ => null,
    };

    /// <summary>
    /// The boxed value has exactly type t, as setting a field by reflection or Enum.ToObject
    /// requires, or is null when out of range: for a byte, 255 passes and 256 gives null.
    /// </summary>
    private static object? ToIntegerType(BigInteger n, Type t)
    {
        if (t == typeof(int)) return n >= int.MinValue && n <= int.MaxValue ? (int)n : null;
        if (t == typeof(uint)) return n >= uint.MinValue && n <= uint.MaxValue ? (uint)n : null;
        if (t == typeof(long)) return n >= long.MinValue && n <= long.MaxValue ? (long)n : null;
        if (t == typeof(ulong)) return n >= ulong.MinValue && n <= ulong.MaxValue ? (ulong)n : null;
        if (t == typeof(short)) return n >= short.MinValue && n <= short.MaxValue ? (short)n : null;
        if (t == typeof(ushort)) return n >= ushort.MinValue && n <= ushort.MaxValue ? (ushort)n : null;
        if (t == typeof(byte)) return n >= byte.MinValue && n <= byte.MaxValue ? (byte)n : null;
        if (t == typeof(sbyte)) return n >= sbyte.MinValue && n <= sbyte.MaxValue ? (sbyte)n : null;
        return null;
    }

    /// <summary>
    /// Says what Convert accepts for a type; keep the two in step, or errors will ask for values
    /// that are then refused.
    /// </summary>
    private static string Describe(Type t)
    {
        if (t.IsEnum) return $"one of {t.Name} ({string.Join(", ", Enum.GetNames(t))})";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a text";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        return $"a whole number that fits a {t.Name}";
    }

    /// <summary>
    /// Unformatted JSON keeps the quotes around a text, so an error shows the text "2" apart from
    /// the number 2.
    /// </summary>
    private static string Describe(JToken v) => v.Type switch
    {
        JTokenType.Integer or JTokenType.Float => $"the number {v.ToString(Formatting.None)}",
        JTokenType.String => $"the text {v.ToString(Formatting.None)}",
        JTokenType.Boolean => $"{v.ToString(Formatting.None)}",
        JTokenType.Null => "null",
        JTokenType.Array => "a list",
        JTokenType.Object => "an object",
        _ => v.Type.ToString(),
    };

    private static string ParameterList(TreeTaskEntry entry)
    {
        if (entry.Parameters.Count == 0) return "it has none";
        var names = new string[entry.Parameters.Count];
        for (int i = 0; i < names.Length; i++) names[i] = entry.Parameters[i].Name;
        return "parameters: " + string.Join(", ", names);
    }

    /// <summary>
    /// Null means the member is absent. A member that is present but not a text, null included, is
    /// an error.
    /// </summary>
    private static string? OptionalString(JObject o, string member, string source, string? node)
    {
        JToken? t = o[member];
        if (t is null) return null;
        return t.Type == JTokenType.String ? (string)t! : throw Fail(source, t, node, $"\"{member}\" must be a text");
    }

    /// <summary>
    /// Refuses unknown members, so a misspelt optional one such as "childern" is reported instead
    /// of ignored. Case counts.
    /// </summary>
    private static void CheckMembers(JObject o, string[] allowed, string source, string? node, string what)
    {
        foreach (JProperty p in o.Properties())
        {
            if (Array.IndexOf(allowed, p.Name) < 0) throw Fail(source, p, node, $"{what} has no member \"{p.Name}\" (members: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// Gives real numbers only for tokens parsed with line info loaded, as Read does.
    /// </summary>
    private static int Line(JToken t) => ((IJsonLineInfo)t).LineNumber;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions. The node part is left out when the error belongs to the file or the
    /// node's id is not known yet.
    /// </summary>
    private static InvalidDataException Fail(string source, JToken at, string? node, string reason) =>
        new(node is null ? $"{source}({Line(at)}): {reason}" : $"{source}({Line(at)}): node \"{node}\": {reason}");
}
