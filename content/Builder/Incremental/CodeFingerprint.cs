/*
 * Works out which classes a step's result can depend on and hashes them into one SHA-256 hex
 * string. Reach walks breadth-first from the starting class; visiting a Node makes a Transcript
 * write that class out as text, and the same pass yields the node's digest and fills the sets of
 * nodes to visit next. Of then hashes the visited nodes in key order. Modules, nodes, assembly
 * identities and the subclass table are cached in the instance without locks and read from open
 * files, so an instance serves one thread at a time and its work has to end before Dispose.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace ContentBuilder.Incremental;

/// <summary>
/// A digest of the code that can run when a step builds a source: the step's class and every class of this
/// repository's assemblies that its code can reach (through calls, fields, signatures, base classes, and the
/// subclasses a virtual call may land in), plus the identity of each other assembly it touches and of the runtime.
/// Two builds whose digests for a step agree run the same code for it, so the step's outputs need not be made again.
/// </summary>
/// <remarks>
/// Classes are read from the assemblies' metadata, not loaded: a class's digest covers its declarations and its
/// method bodies with every metadata token replaced by the name it stands for, so a change elsewhere in an assembly
/// (which renumbers tokens) leaves the classes it did not touch with the same digest. Code that looks classes up by
/// name at run time cannot be followed; a class that does so makes the digest cover every class of the repository.
/// </remarks>
public sealed class CodeFingerprint : IDisposable
{
    private readonly string _folder;
    /// <summary>
    /// Opened assemblies by simple name. They stay open until Dispose, because a node's metadata is
    /// read only when a walk visits it.
    /// </summary>
    private readonly Dictionary<string, Module> _modules = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deep;
    /// <summary>
    /// Identity text by assembly name, so a library referenced from many places has its module id
    /// read once.
    /// </summary>
    private readonly Dictionary<string, string> _opaque = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a walk first needs subclasses; building it opens every followed assembly that has
    /// a file in the folder.
    /// </summary>
    private Dictionary<Node, List<Node>>? _derived;

    /// <param name="folder">The folder the assemblies are loaded from.</param>
    /// <param name="deepAssemblies">The names of the assemblies built from this repository, whose classes are followed one by one.</param>
    public CodeFingerprint(string folder, IEnumerable<string> deepAssemblies)
    {
        _folder = folder;
        _deep = new HashSet<string>(deepAssemblies, StringComparer.Ordinal);
    }

    /// <summary>The digest for code starting at <paramref name="type"/> (a step class).</summary>
    public string Of(Type type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        // Nodes are whole top-level classes, so a nested type has been swapped for its outermost
        // one, whose FullName has the plain "Namespace.Name" form that Reach splits.
        return Of(type.Assembly.GetName().Name!, type.FullName!);
    }

    /// <summary>The digest for code starting at a top-level class of an assembly in the folder.</summary>
    public string Of(string assembly, string typeName)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The runtime goes in first, so a runtime update changes the digest even when the step's
        // own classes stay the same.
        Append(hash, "runtime " + RuntimeInformation.FrameworkDescription);
        if (Reach(assembly, typeName) is not { } covered)
        {
            // Not an assembly of ours, or a class it does not have: the assembly's identity stands for all of its code.
            Append(hash, "assembly " + Identity(assembly, null) + " " + typeName);
            return Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant();
        }
        // Several classes may touch the same library; the sorted set writes each identity once and
        // in a fixed order.
        var opaque = new SortedSet<string>(StringComparer.Ordinal);
        // The walk's order follows the order of references in the code. Sorting by key makes the
        // digest depend on the set of classes and their content alone.
        foreach (Node n in covered.OrderBy(n => n.Key, StringComparer.Ordinal))
        {
            Append(hash, n.Key + " " + n.Digest);
            opaque.UnionWith(n.Opaque);
        }
        foreach (string o in opaque) Append(hash, "assembly " + o);
        return Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant();
    }

    /// <summary>The classes ("Assembly!Namespace.Name") a digest covers, for looking into what a step depends on.</summary>
    public IReadOnlyList<string> Covered(string assembly, string typeName) =>
        Reach(assembly, typeName)?.Select(n => n.Key).Order(StringComparer.Ordinal).ToList() ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>How a class reaches another: the chain of classes from the first to the second, or empty when it does not.</summary>
    public IReadOnlyList<string> Chain(string assembly, string typeName, string targetKey)
    {
        var parents = new Dictionary<Node, Node?>();
        // Given a dictionary, Reach records for each class the one it was first reached from. The
        // walk is breadth-first, so the links lead back along a shortest chain; the start's link
        // is null and ends the loop. A start that cannot be followed leaves the dictionary empty,
        // and the chain too.
        Reach(assembly, typeName, parents);
        Node? at = parents.Keys.FirstOrDefault(n => n.Key == targetKey);
        var chain = new List<string>();
        for (; at is not null; at = parents[at]) chain.Insert(0, at.Key);
        return chain;
    }

    /// <summary>
    /// Null means the start cannot be followed: its assembly is not in the followed set, has no
    /// file in the folder, or lacks that top-level class. Of then falls back to the assembly's
    /// identity, and Covered returns an empty list. With a parents dictionary the result is just
    /// what the walk reached, without the widening for lookups by name, since the added classes
    /// would have no chain.
    /// </summary>
    private List<Node>? Reach(string assembly, string typeName, Dictionary<Node, Node?>? parents = null)
    {
        if (!_deep.Contains(assembly) || Load(assembly) is not { } module) return null;
        // "A.B.Step" splits into the namespace "A.B" and the name "Step"; "Step" alone has no dot
        // and gets the empty namespace.
        int dot = typeName.LastIndexOf('.');
        if (module.FindTopLevel(dot < 0 ? "" : typeName[..dot], typeName[(dot + 1)..]) is not { } start) return null;
        // The value tells whether the node was visited with dispatch, that is, whether its
        // subclasses were queued as well.
        var reached = new Dictionary<Node, bool>();
        var queue = new Queue<(Node Node, bool Dispatch, Node? From)>();
        queue.Enqueue((start, true, null));
        bool lookupByName = false;
        while (queue.Count > 0)
        {
            var (node, dispatch, from) = queue.Dequeue();
            // A node is processed at most twice: once as a mere base, and again if code turns out
            // to use it. Example: a step deriving from B queues B with dispatch false; when a
            // helper calls B, the pair (B, true) passes this test and B's subclasses are queued.
            // Further visits stop here, which also ends cycles.
            if (reached.TryGetValue(node, out bool had) && (had || !dispatch)) continue;
            reached[node] = dispatch || had;
            if (parents is not null && !parents.ContainsKey(node)) parents[node] = from;
            // Has to come before Uses, Bases and LooksUpByName are read: they are filled by the
            // transcript this call runs.
            node.Ensure();
            lookupByName |= node.LooksUpByName;
            foreach (Node used in node.Uses) queue.Enqueue((used, true, node));
            // Inherited code can run, so a base is covered, but deriving from it does not by
            // itself pass control to its other subclasses. FilterStep brings in IContentStep, for
            // instance, without thereby bringing in the other steps that implement it.
            foreach (Node b in node.Bases) queue.Enqueue((b, false, node));
            if (dispatch && Derived().TryGetValue(node, out List<Node>? subs))
            {
                // A call through a base class or interface may land in any subclass's override.
                // Subclasses are queued with dispatch in turn, so deeper levels follow.
                foreach (Node sub in subs) queue.Enqueue((sub, true, node));
            }
        }
        if (!lookupByName || parents is not null) return reached.Keys.ToList();
        // This list replaces the reached nodes, which it contains. Load gives null for a followed
        // assembly without a file, and OfType drops it.
        List<Node> all = _deep.Select(Load).OfType<Module>().SelectMany(m => m.AllTopLevel().Select(m.NodeOf)).ToList();
        // Nodes the walk did not visit still have an empty digest and no noted assemblies, and Of
        // reads both.
        foreach (Node n in all) n.Ensure();
        return all;
    }

    /// <summary>The names of the assemblies a folder's dependency files list as projects (built from sources, not packages).</summary>
    public static IReadOnlyList<string> ProjectAssemblies(string folder)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string deps in Directory.EnumerateFiles(folder, "*.deps.json"))
        {
            try
            {
                var root = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(deps));
                if (root["libraries"] is not Newtonsoft.Json.Linq.JObject libraries) continue;
                foreach (var library in libraries.Properties())
                {
                    // A library key has the form "Name/Version", so "Tools/1.0.0" gives "Tools".
                    // The set lists a project once even if several dependency files name it.
                    if ((string?)library.Value["type"] == "project") names.Add(library.Name.Split('/')[0]);
                }
            }
            catch (Newtonsoft.Json.JsonException)
            {
                // An unreadable dependency file names nothing: those assemblies then count by their identity alone.
            }
        }
        return names.ToList();
    }

    /// <summary>What a code digest of this folder can be reused against: the identity of every assembly in it and of the runtime.</summary>
    public static string FolderIdentity(string folder)
    {
        var sb = new StringBuilder(RuntimeInformation.FrameworkDescription);
        // The order of directory listings is not guaranteed, so the paths are sorted. Each dll
        // adds a line with its file name and module id; adding, removing or renaming one, or
        // giving it another id, changes the result. A dll without managed metadata gets "?" and
        // counts by its name.
        foreach (string dll in Directory.EnumerateFiles(folder, "*.dll").Order(StringComparer.Ordinal))
        {
            sb.Append('\n').Append(Path.GetFileName(dll)).Append(' ').Append(ModuleId(dll) ?? "?");
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()))).ToLowerInvariant();
    }

    public void Dispose()
    {
        foreach (Module m in _modules.Values) m.Dispose();
        _modules.Clear();
    }

    /// <summary>
    /// The line feed keeps entries apart: without it "ab" then "c" would hash the same as "a" then
    /// "bc".
    /// </summary>
    private static void Append(IncrementalHash hash, string line) => hash.AppendData(Encoding.UTF8.GetBytes(line + "\n"));

    /// <summary>
    /// Reads the module version id, a GUID stored in the assembly, so a library is identified
    /// without hashing its whole file. Null stands for a file that is malformed or holds no managed
    /// metadata; other failures, such as a missing file, reach the caller.
    /// </summary>
    private static string? ModuleId(string path)
    {
        try
        {
            using var pe = new PEReader(File.OpenRead(path));
            if (!pe.HasMetadata) return null;
            MetadataReader md = pe.GetMetadataReader();
            return md.GetGuid(md.GetModuleDefinition().Mvid).ToString("N");
        }
        catch (BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens an assembly once and keeps it, with its reader owning the file stream. A missing file
    /// gives null and is not remembered, so the next call looks for it again.
    /// </summary>
    private Module? Load(string name)
    {
        if (_modules.TryGetValue(name, out Module? m)) return m;
        string path = Path.Combine(_folder, name + ".dll");
        if (!File.Exists(path)) return null;
        m = new Module(this, name, new PEReader(File.OpenRead(path)));
        _modules[name] = m;
        return m;
    }

    /// <summary>An assembly followed as a whole: its name and module id where its file is here, else its name and version.</summary>
    private string Identity(string name, Version? version)
    {
        if (_opaque.TryGetValue(name, out string? id)) return id;
        string path = Path.Combine(_folder, name + ".dll");
        // With a file, the text is the name and module id, or "?" if no id can be read. Without
        // one, as for a framework library kept elsewhere, the referenced version is used; Of
        // passes no version, which then also gives "?".
        id = name + " " + (File.Exists(path) ? ModuleId(path) ?? "?" : version?.ToString() ?? "?");
        _opaque[name] = id;
        return id;
    }

    /// <summary>For each class of ours, the classes of ours that derive from it or implement it.</summary>
    private Dictionary<Node, List<Node>> Derived()
    {
        if (_derived is not null) return _derived;
        _derived = new Dictionary<Node, List<Node>>();
        foreach (Module m in _deep.Select(Load).OfType<Module>().ToList())
        {
            foreach (TypeDefinitionHandle h in m.Reader.TypeDefinitions)
            {
                // A nested class's bases are credited to its top-level class: if Outer holds an
                // Inner that derives from B, Outer is listed under B.
                Node sub = m.NodeOf(m.TopLevel(h));
                foreach (Node b in m.DeclaredBases(h))
                {
                    // A nested class deriving from its own outer class, or from another class
                    // nested there, would make the node its own subclass.
                    if (b == sub) continue;
                    if (!_derived.TryGetValue(b, out List<Node>? list)) _derived[b] = list = new List<Node>();
                    list.Add(sub);
                }
            }
        }
        return _derived;
    }

    /// <summary>A top-level class of ours with its nested classes: the unit whose code is digested.</summary>
    private sealed class Node
    {
        private readonly Module _module;
        private readonly TypeDefinitionHandle _handle;

        public Node(Module module, TypeDefinitionHandle handle, string key)
        {
            _module = module;
            _handle = handle;
            Key = key;
        }

        public string Key { get; }

        /// <summary>
        /// Empty until Ensure has run; Ensure takes the empty text as the sign that the work is
        /// still to do.
        /// </summary>
        public string Digest { get; private set; } = "";

        /// <summary>
        /// Classes named by members, bodies, attributes and generic constraints. Reach visits them
        /// with dispatch.
        /// </summary>
        public HashSet<Node> Uses { get; } = new();

        /// <summary>
        /// Classes named in base and interface lists, type arguments included. Reach visits them
        /// without dispatch.
        /// </summary>
        public HashSet<Node> Bases { get; } = new();

        public HashSet<string> Opaque { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// One reached node with this set widens the digest to every class of the followed
        /// assemblies.
        /// </summary>
        public bool LooksUpByName { get; set; }

        /// <summary>
        /// The transcript notes other nodes but does not ensure them, so classes that refer to each
        /// other cause no recursion here; Reach gets to them through its queue.
        /// </summary>
        public void Ensure()
        {
            if (Digest.Length > 0) return;
            Digest = new Transcript(_module, this).Of(_handle);
        }
    }

    /// <summary>
    /// One opened assembly. It hands out a single Node per top-level class, which lets the walk
    /// compare nodes by reference and use them as keys, and it resolves references into other
    /// followed assemblies through its owner.
    /// </summary>
    private sealed class Module : IDisposable
    {
        private readonly CodeFingerprint _owner;
        private readonly PEReader _pe;
        private readonly Dictionary<TypeDefinitionHandle, Node> _nodes = new();

        public Module(CodeFingerprint owner, string name, PEReader pe)
        {
            _owner = owner;
            Name = name;
            _pe = pe;
            Reader = pe.GetMetadataReader();
        }

        public string Name { get; }

        public MetadataReader Reader { get; }

        public PEReader Pe => _pe;

        public IEnumerable<TypeDefinitionHandle> AllTopLevel() =>
            Reader.TypeDefinitions.Where(h => Reader.GetTypeDefinition(h).GetDeclaringType().IsNil);

        public TypeDefinitionHandle TopLevel(TypeDefinitionHandle h)
        {
            // Climbs one level a turn: for A/B/C it goes from C to B to A, whose declaring type is
            // nil.
            for (TypeDefinitionHandle outer = Reader.GetTypeDefinition(h).GetDeclaringType(); !outer.IsNil; outer = Reader.GetTypeDefinition(h).GetDeclaringType())
            {
                h = outer;
            }
            return h;
        }

        public Node NodeOf(TypeDefinitionHandle top)
        {
            if (!_nodes.TryGetValue(top, out Node? n))
            {
                TypeDefinition td = Reader.GetTypeDefinition(top);
                // A class without a namespace keeps the dot, as in "Tools!.Program"; the target
                // key given to Chain has to match this form exactly.
                n = new Node(this, top, Name + "!" + Reader.GetString(td.Namespace) + "." + Reader.GetString(td.Name));
                _nodes[top] = n;
            }
            return n;
        }

        /// <summary>Our node for a type reference, or null with the assembly it lives in when that is not ours.</summary>
        public Node? Resolve(TypeReferenceHandle h, out string? foreignAssembly)
        {
            foreignAssembly = null;
            TypeReference tr = Reader.GetTypeReference(h);
            switch (tr.ResolutionScope.Kind)
            {
                case HandleKind.TypeReference:
                    // The scope of a nested type's reference is its enclosing type, so this
                    // recursion ends at the outermost one, whose node covers the nested class.
                    return Resolve((TypeReferenceHandle)tr.ResolutionScope, out foreignAssembly);
                case HandleKind.AssemblyReference:
                {
                    AssemblyReference ar = Reader.GetAssemblyReference((AssemblyReferenceHandle)tr.ResolutionScope);
                    string asm = Reader.GetString(ar.Name);
                    // The assembly has to be followed, have a file here and define the class
                    // itself. If one of these fails, for example when the assembly merely forwards
                    // the type, it counts by identity instead.
                    if (_owner._deep.Contains(asm) && _owner.Load(asm) is { } other && other.FindTopLevel(Reader.GetString(tr.Namespace), Reader.GetString(tr.Name)) is { } node)
                    {
                        return node;
                    }
                    foreignAssembly = _owner.Identity(asm, ar.Version);
                    return null;
                }
                default:
                    // Other scopes are looked up in this module. A name not found here leaves both
                    // the node and the foreign assembly null.
                    return FindTopLevel(Reader.GetString(tr.Namespace), Reader.GetString(tr.Name));
            }
        }

        /// <summary>
        /// Reads the bases through a transcript without a node, so nothing is recorded on any Node.
        /// A generic base such as Base&lt;Item&gt; yields both Base and Item, so the class is
        /// listed under Item too; that can widen a digest but not narrow it.
        /// </summary>
        public IEnumerable<Node> DeclaredBases(TypeDefinitionHandle h)
        {
            TypeDefinition td = Reader.GetTypeDefinition(h);
            var found = new List<Node>();
            var t = new Transcript(this, null);
            if (!td.BaseType.IsNil) found.AddRange(t.NodesIn(td.BaseType));
            foreach (InterfaceImplementationHandle i in td.GetInterfaceImplementations()) found.AddRange(t.NodesIn(Reader.GetInterfaceImplementation(i).Interface));
            return found;
        }

        /// <summary>
        /// The block runs from the address to the end of its section, so it is cut to the field's
        /// size; taking the smaller value keeps the read inside the section.
        /// </summary>
        public byte[] FieldData(int rva, int size)
        {
            PEMemoryBlock block = _pe.GetSectionData(rva);
            int n = Math.Min(size, block.Length);
            return block.GetReader(0, n).ReadBytes(n);
        }

        /// <summary>
        /// Filled on the first lookup. Metadata names carry the number of type parameters, so Foo
        /// and Foo&lt;T&gt; do not collide.
        /// </summary>
        private Dictionary<(string, string), TypeDefinitionHandle>? _byName;

        public Node? FindTopLevel(string ns, string name)
        {
            if (_byName is null)
            {
                _byName = new Dictionary<(string, string), TypeDefinitionHandle>();
                foreach (TypeDefinitionHandle h in AllTopLevel())
                {
                    TypeDefinition td = Reader.GetTypeDefinition(h);
                    _byName[(Reader.GetString(td.Namespace), Reader.GetString(td.Name))] = h;
                }
            }
            return _byName.TryGetValue((ns, name), out TypeDefinitionHandle top) ? NodeOf(top) : null;
        }

        public void Dispose() => _pe.Dispose();
    }

    /// <summary>Writes a class out as text with every token named, and notes what it refers to.</summary>
    private sealed class Transcript : ISignatureTypeProvider<string, object?>
    {
        /// <summary>
        /// Written as MethodName builds them, but without a signature, so all overloads match. A
        /// call such as x.GetType() does not match, because it refers to System.Object::GetType.
        /// </summary>
        private static readonly HashSet<string> NameLookups = new(StringComparer.Ordinal)
        {
            "System.Reflection.Assembly::GetTypes", "System.Reflection.Assembly::GetType", "System.Reflection.Assembly::GetExportedTypes",
            "System.Reflection.Assembly::get_DefinedTypes", "System.Reflection.Assembly::get_ExportedTypes", "System.Type::GetType",
        };

        private readonly Module _m;
        /// <summary>
        /// Null when the transcript serves NodesIn and no class is being digested.
        /// </summary>
        private readonly Node? _node;
        private readonly MetadataReader _md;
        private readonly StringBuilder _sb = new();
        /// <summary>
        /// While this is set, Note puts nodes here and records nothing on _node.
        /// </summary>
        private List<Node>? _collect;
        /// <summary>
        /// True just while Type writes the base class and interfaces, so that Note files them under
        /// Bases and not under Uses.
        /// </summary>
        private bool _declaration;

        public Transcript(Module module, Node? node)
        {
            _m = module;
            _node = node;
            _md = module.Reader;
        }

        /// <summary>
        /// The text is not cleared afterwards, so one transcript digests one class; Ensure creates
        /// a new one for each node.
        /// </summary>
        public string Of(TypeDefinitionHandle h)
        {
            Type(h);
            return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(_sb.ToString())));
        }

        /// <summary>Our nodes a base-type or interface entry names.</summary>
        public List<Node> NodesIn(EntityHandle h)
        {
            _collect = new List<Node>();
            // The returned name is dropped; the call is made for the nodes that Note collects on
            // the way.
            TypeName(h);
            List<Node> found = _collect;
            _collect = null;
            return found;
        }

        /// <summary>
        /// Decoding a signature calls this object back for each type in it, and the callbacks for
        /// named classes go through Note. Writing the text and finding the references are therefore
        /// one pass, and a part left out of the text would also lose its references.
        /// </summary>
        private void Type(TypeDefinitionHandle h)
        {
            TypeDefinition td = _md.GetTypeDefinition(h);
            _sb.Append("type ").Append(DefName(h)).Append(' ').Append((int)td.Attributes);
            _declaration = true;
            if (!td.BaseType.IsNil) _sb.Append(" : ").Append(TypeName(td.BaseType));
            foreach (InterfaceImplementationHandle i in td.GetInterfaceImplementations()) _sb.Append(", ").Append(TypeName(_md.GetInterfaceImplementation(i).Interface));
            // Reset before constraints, attributes and members are written, since the classes they
            // name count as used.
            _declaration = false;
            TypeLayout layout = td.GetLayout();
            _sb.Append(" layout ").Append(layout.PackingSize).Append(' ').Append(layout.Size).Append('\n');
            GenericParameters(td.GetGenericParameters());
            Attributes(td.GetCustomAttributes());
            foreach (FieldDefinitionHandle fh in td.GetFields()) Field(fh);
            foreach (MethodDefinitionHandle mh in td.GetMethods()) Method(mh);
            foreach (PropertyDefinitionHandle ph in td.GetProperties())
            {
                PropertyDefinition p = _md.GetPropertyDefinition(ph);
                _sb.Append("property ").Append(_md.GetString(p.Name)).Append(' ').Append(Signature(p.DecodeSignature(this, null))).Append('\n');
                Attributes(p.GetCustomAttributes());
            }
            foreach (EventDefinitionHandle eh in td.GetEvents())
            {
                EventDefinition e = _md.GetEventDefinition(eh);
                _sb.Append("event ").Append(_md.GetString(e.Name)).Append(' ').Append(TypeName(e.Type)).Append('\n');
            }
            foreach (MethodImplementationHandle ih in td.GetMethodImplementations())
            {
                MethodImplementation mi = _md.GetMethodImplementation(ih);
                _sb.Append("override ").Append(MethodName(mi.MethodDeclaration)).Append(" by ").Append(MethodName(mi.MethodBody)).Append('\n');
            }
            // Nested classes go into the same text, because the node stands for the top-level
            // class as a whole.
            foreach (TypeDefinitionHandle nested in td.GetNestedTypes()) Type(nested);
        }

        private void Field(FieldDefinitionHandle fh)
        {
            FieldDefinition f = _md.GetFieldDefinition(fh);
            string type = f.DecodeSignature(this, null);
            _sb.Append("field ").Append(_md.GetString(f.Name)).Append(' ').Append((int)f.Attributes).Append(' ').Append(type);
            // A constant's value is stored in metadata and not in a method body, so it is written
            // here for a changed value to change the digest.
            if (!f.GetDefaultValue().IsNil) _sb.Append(" = ").Append(Hex(_md.GetBlobBytes(_md.GetConstant(f.GetDefaultValue()).Value)));
            int rva = f.GetRelativeVirtualAddress();
            // A nonzero address marks a field whose initial data lies in the file, as array
            // initialisers use. Instructions refer to the field but do not hold its bytes.
            if (rva != 0) _sb.Append(" data ").Append(Hex(_m.FieldData(rva, DataSize(f))));
            _sb.Append('\n');
            Attributes(f.GetCustomAttributes());
        }

        /// <summary>The size of a field's initial data: its value type's declared size.</summary>
        private int DataSize(FieldDefinition f)
        {
            // A field signature is a header followed by the type, so the header is read first to
            // get to the type code.
            BlobReader r = _md.GetBlobReader(f.Signature);
            r.ReadSignatureHeader();
            SignatureTypeCode code = r.ReadSignatureTypeCode();
            switch (code)
            {
                case SignatureTypeCode.Boolean or SignatureTypeCode.SByte or SignatureTypeCode.Byte: return 1;
                case SignatureTypeCode.Char or SignatureTypeCode.Int16 or SignatureTypeCode.UInt16: return 2;
                case SignatureTypeCode.Int32 or SignatureTypeCode.UInt32 or SignatureTypeCode.Single: return 4;
                case SignatureTypeCode.Int64 or SignatureTypeCode.UInt64 or SignatureTypeCode.Double: return 8;
                case SignatureTypeCode.TypeHandle:
                    EntityHandle t = r.ReadTypeHandle();
                    // A struct defined in this assembly gives its size in its layout: one declared
                    // with Size = 12 yields 12 bytes.
                    if (t.Kind == HandleKind.TypeDefinition) return _md.GetTypeDefinition((TypeDefinitionHandle)t).GetLayout().Size;
                    return 64;
                default: return 64;
            }
        }

        private void Method(MethodDefinitionHandle mh)
        {
            MethodDefinition m = _md.GetMethodDefinition(mh);
            _sb.Append("method ").Append(_md.GetString(m.Name)).Append(' ').Append((int)m.Attributes).Append(' ').Append((int)m.ImplAttributes)
                .Append(' ').Append(Signature(m.DecodeSignature(this, null))).Append('\n');
            GenericParameters(m.GetGenericParameters());
            Attributes(m.GetCustomAttributes());
            foreach (ParameterHandle ph in m.GetParameters())
            {
                Parameter p = _md.GetParameter(ph);
                if (!p.GetDefaultValue().IsNil) _sb.Append(" default ").Append(p.SequenceNumber).Append(' ').Append(Hex(_md.GetBlobBytes(_md.GetConstant(p.GetDefaultValue()).Value)));
                Attributes(p.GetCustomAttributes());
            }
            // Address zero means there is no body, as for abstract and extern methods; the
            // declaration has been written by then.
            if (m.RelativeVirtualAddress == 0) return;
            MethodBodyBlock body = _m.Pe.GetMethodBody(m.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                // Decoding the locals also notes their classes, which the instructions need not
                // name.
                ImmutableArray<string> locals = _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
                _sb.Append(" locals ").Append(string.Join(", ", locals)).Append('\n');
            }
            Il(body.GetILReader());
            // Protected ranges are stored apart from the instructions, so moving the edge of a try
            // block can leave the opcodes as they were and show up only here.
            foreach (ExceptionRegion e in body.ExceptionRegions)
            {
                _sb.Append(" region ").Append((int)e.Kind).Append(' ').Append(e.TryOffset).Append(' ').Append(e.TryLength).Append(' ')
                    .Append(e.HandlerOffset).Append(' ').Append(e.HandlerLength).Append(' ').Append(e.FilterOffset);
                // Finally, fault and filter regions have no catch type.
                if (!e.CatchType.IsNil) _sb.Append(' ').Append(TypeName(e.CatchType));
                _sb.Append('\n');
            }
        }

        /// <summary>
        /// Writes each instruction as its opcode number and, after a colon, its operand: ldc.i4.s 5
        /// followed by ret gives " il 31:5 42". A token's number depends on its row in the
        /// assembly's tables, so a name takes its place; literals and branch offsets do not, and
        /// are written as they are.
        /// </summary>
        private void Il(BlobReader r)
        {
            _sb.Append(" il");
            while (r.RemainingBytes > 0)
            {
                int b = r.ReadByte();
                // 0xFE starts a two-byte opcode: the bytes FE 01 give 0xFE01, which is ceq. Any
                // other byte is an opcode by itself.
                var op = (ILOpCode)(b == 0xFE ? 0xFE00 | r.ReadByte() : b);
                _sb.Append(' ').Append((int)op);
                switch (Operand(op))
                {
                    case OperandKind.None: break;
                    case OperandKind.Int8: _sb.Append(':').Append(r.ReadSByte()); break;
                    case OperandKind.Int16: _sb.Append(':').Append(r.ReadUInt16()); break;
                    case OperandKind.Int32: _sb.Append(':').Append(r.ReadInt32()); break;
                    case OperandKind.Int64: _sb.Append(':').Append(r.ReadInt64()); break;
                    // Raw bits keep 0.0 and -0.0 apart, as well as different NaN values.
                    case OperandKind.Float32: _sb.Append(':').Append(BitConverter.SingleToInt32Bits(r.ReadSingle())); break;
                    case OperandKind.Float64: _sb.Append(':').Append(BitConverter.DoubleToInt64Bits(r.ReadDouble())); break;
                    case OperandKind.Switch:
                    {
                        // A switch holds a count and then that many four-byte targets, so three
                        // targets take 4 + 12 bytes.
                        uint n = r.ReadUInt32();
                        _sb.Append(':').Append(n);
                        for (uint i = 0; i < n; i++) _sb.Append(',').Append(r.ReadInt32());
                        break;
                    }
                    case OperandKind.String:
                    {
                        // The low 24 bits are the offset in the user-string heap; the high byte
                        // only marks the token as a string.
                        string s = _md.GetUserString(MetadataTokens.UserStringHandle(r.ReadInt32() & 0xFFFFFF));
                        // The length goes first, so quotes or spaces inside a literal cannot be
                        // confused with the text around it: abc is written as "3:abc".
                        _sb.Append(":\"").Append(s.Length).Append(':').Append(s).Append('"');
                        break;
                    }
                    case OperandKind.Token: _sb.Append(':').Append(TokenName(r.ReadInt32())); break;
                }
            }
            _sb.Append('\n');
        }

        private enum OperandKind { None, Int8, Int16, Int32, Int64, Float32, Float64, Switch, String, Token }

        /// <summary>
        /// Each size has to be right: a wrong one shifts the reading position, and the bytes after
        /// it are taken for other instructions. Opcodes not listed count as having no operand. The
        /// short branches br.s to blt.un.s and the long ones br to blt.un are unbroken ranges of
        /// opcodes, hence the comparisons.
        /// </summary>
        private static OperandKind Operand(ILOpCode op) => op switch
        {
            ILOpCode.Ldarg_s or ILOpCode.Ldarga_s or ILOpCode.Starg_s or ILOpCode.Ldloc_s or ILOpCode.Ldloca_s or ILOpCode.Stloc_s
                or ILOpCode.Ldc_i4_s or ILOpCode.Unaligned or (ILOpCode)0xFE19 => OperandKind.Int8,
            >= ILOpCode.Br_s and <= ILOpCode.Blt_un_s or ILOpCode.Leave_s => OperandKind.Int8,
            ILOpCode.Ldarg or ILOpCode.Ldarga or ILOpCode.Starg or ILOpCode.Ldloc or ILOpCode.Ldloca or ILOpCode.Stloc => OperandKind.Int16,
            ILOpCode.Ldc_i4 or ILOpCode.Leave => OperandKind.Int32,
            >= ILOpCode.Br and <= ILOpCode.Blt_un => OperandKind.Int32,
            ILOpCode.Ldc_i8 => OperandKind.Int64,
            ILOpCode.Ldc_r4 => OperandKind.Float32,
            ILOpCode.Ldc_r8 => OperandKind.Float64,
            ILOpCode.Switch => OperandKind.Switch,
            ILOpCode.Ldstr => OperandKind.String,
            ILOpCode.Jmp or ILOpCode.Call or ILOpCode.Calli or ILOpCode.Callvirt or ILOpCode.Newobj or ILOpCode.Ldftn or ILOpCode.Ldvirtftn
                or ILOpCode.Cpobj or ILOpCode.Ldobj or ILOpCode.Castclass or ILOpCode.Isinst or ILOpCode.Unbox or ILOpCode.Stobj or ILOpCode.Box
                or ILOpCode.Newarr or ILOpCode.Ldelema or ILOpCode.Ldelem or ILOpCode.Stelem or ILOpCode.Unbox_any or ILOpCode.Refanyval
                or ILOpCode.Mkrefany or ILOpCode.Initobj or ILOpCode.Constrained or ILOpCode.Sizeof or ILOpCode.Ldtoken
                or ILOpCode.Ldfld or ILOpCode.Ldflda or ILOpCode.Stfld or ILOpCode.Ldsfld or ILOpCode.Ldsflda or ILOpCode.Stsfld => OperandKind.Token,
            _ => OperandKind.None,
        };

        private string TokenName(int token)
        {
            EntityHandle h = MetadataTokens.EntityHandle(token);
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification: return TypeName(h);
                // A member reference can name a field as well as a method; MethodName tells them
                // apart.
                case HandleKind.MethodDefinition or HandleKind.MemberReference or HandleKind.MethodSpecification: return MethodName(h);
                case HandleKind.FieldDefinition:
                {
                    FieldDefinition f = _md.GetFieldDefinition((FieldDefinitionHandle)h);
                    return UsedDefName(f.GetDeclaringType()) + "::" + _md.GetString(f.Name) + " " + f.DecodeSignature(this, null);
                }
                // An indirect call (calli) names no method, so its signature stands for it.
                case HandleKind.StandaloneSignature:
                    return Signature(_md.GetStandaloneSignature((StandaloneSignatureHandle)h).DecodeMethodSignature(this, null));
                default:
                    return "?" + h.Kind;
            }
        }

        private string MethodName(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.MethodDefinition:
                {
                    MethodDefinition m = _md.GetMethodDefinition((MethodDefinitionHandle)h);
                    // The signature is part of the name, so switching a call to another overload
                    // changes the text.
                    return UsedDefName(m.GetDeclaringType()) + "::" + _md.GetString(m.Name) + Signature(m.DecodeSignature(this, null));
                }
                case HandleKind.MemberReference:
                {
                    MemberReference mr = _md.GetMemberReference((MemberReferenceHandle)h);
                    // The parent is commonly a type. A method appears there for calls with
                    // variable arguments, and a module for global members of another module.
                    string parent = mr.Parent.Kind switch
                    {
                        HandleKind.MethodDefinition => MethodName(mr.Parent),
                        HandleKind.ModuleReference => "module",
                        _ => TypeName(mr.Parent),
                    };
                    string name = _md.GetString(mr.Name);
                    // The listed methods belong to a system library, so other assemblies name them
                    // through member references and the check can sit in this case alone.
                    if (NameLookups.Contains(Generic(parent) + "::" + name) && _node is not null) _node.LooksUpByName = true;
                    string sig = mr.GetKind() == MemberReferenceKind.Method ? Signature(mr.DecodeMethodSignature(this, null)) : " " + mr.DecodeFieldSignature(this, null);
                    return parent + "::" + name + sig;
                }
                case HandleKind.MethodSpecification:
                {
                    MethodSpecification ms = _md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // Decoding the type arguments notes their classes, so a call Create<Foo>()
                    // covers Foo as well.
                    return MethodName(ms.Method) + "<" + string.Join(",", ms.DecodeSignature(this, null)) + ">";
                }
                default:
                    return "?" + h.Kind;
            }
        }

        private static string Generic(string name)
        {
            int lt = name.IndexOf('<');
            return lt < 0 ? name : name[..lt];
        }

        private string TypeName(EntityHandle h) => h.Kind switch
        {
            HandleKind.TypeDefinition => GetTypeFromDefinition(_md, (TypeDefinitionHandle)h, 0),
            HandleKind.TypeReference => GetTypeFromReference(_md, (TypeReferenceHandle)h, 0),
            HandleKind.TypeSpecification => GetTypeFromSpecification(_md, null, (TypeSpecificationHandle)h, 0),
            _ => "?" + h.Kind,
        };

        /// <summary>The name of a class of this assembly whose member is used, noting the use.</summary>
        private string UsedDefName(TypeDefinitionHandle h) => GetTypeFromDefinition(_md, h, 0);

        /// <summary>
        /// Gives "Ns.Outer/Inner", the form RefName also gives, so a class reads the same whether
        /// it is named by a definition or by a reference.
        /// </summary>
        private string DefName(TypeDefinitionHandle h)
        {
            TypeDefinition td = _md.GetTypeDefinition(h);
            TypeDefinitionHandle outer = td.GetDeclaringType();
            string name = _md.GetString(td.Name);
            return outer.IsNil ? _md.GetString(td.Namespace) + "." + name : DefName(outer) + "/" + name;
        }

        private string RefName(TypeReferenceHandle h)
        {
            TypeReference tr = _md.GetTypeReference(h);
            string name = _md.GetString(tr.Name);
            return tr.ResolutionScope.Kind == HandleKind.TypeReference
                ? RefName((TypeReferenceHandle)tr.ResolutionScope) + "/" + name
                : _md.GetString(tr.Namespace) + "." + name;
        }

        /// <summary>
        /// Collecting for NodesIn comes first and records nothing else. Otherwise a foreign
        /// assembly is kept by its identity, and a reference to the class itself is dropped, as its
        /// own text is digested anyway. A class can land in both Bases and Uses; Reach then visits
        /// it with dispatch as well.
        /// </summary>
        private void Note(Node? node, string? foreign)
        {
            if (_collect is not null)
            {
                if (node is not null) _collect.Add(node);
                return;
            }
            if (_node is null) return;
            if (foreign is not null) _node.Opaque.Add(foreign);
            if (node is null || node == _node) return;
            if (_declaration) _node.Bases.Add(node);
            else _node.Uses.Add(node);
        }

        private void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (GenericParameterHandle gh in parameters)
            {
                GenericParameter g = _md.GetGenericParameter(gh);
                _sb.Append(" generic ").Append(_md.GetString(g.Name)).Append(' ').Append((int)g.Attributes);
                // Constraints are written while _declaration is false, so a constraint class
                // counts as used and its subclasses are followed too.
                foreach (GenericParameterConstraintHandle ch in g.GetConstraints()) _sb.Append(" : ").Append(TypeName(_md.GetGenericParameterConstraint(ch).Type));
                _sb.Append('\n');
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (CustomAttributeHandle ah in attributes)
            {
                CustomAttribute a = _md.GetCustomAttribute(ah);
                // The constructor's name brings the attribute class into the covered set; the
                // arguments are written as raw bytes.
                _sb.Append(" attribute ").Append(MethodName(a.Constructor)).Append(' ').Append(Hex(_md.GetBlobBytes(a.Value))).Append('\n');
            }
        }

        /// <summary>
        /// A static int F(string, bool) gives "(0 0 String,Boolean)Int32". The instance version
        /// starts with 32, the header bit for "this", so the two differ even with equal parameters.
        /// </summary>
        private static string Signature(MethodSignature<string> s) =>
            "(" + (int)s.Header.RawValue + " " + s.GenericParameterCount + " " + string.Join(",", s.ParameterTypes) + ")" + s.ReturnType;

        private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();

        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            // The whole top-level class is noted while the returned name keeps the nested path:
            // using A/B covers all of A.
            Note(_m.NodeOf(_m.TopLevel(handle)), null);
            return DefName(handle);
        }

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            Node? node = _m.Resolve(handle, out string? foreign);
            Note(node, foreign);
            return RefName(handle);
        }

        /// <summary>
        /// A type specification is itself a signature, such as an array or a generic instance, so
        /// decoding it calls these methods again for its parts, and each class in it is noted.
        /// </summary>
        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            _md.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public string GetSZArrayType(string elementType) => elementType + "[]";

        /// <summary>
        /// int[,] becomes "Int32[2]", which differs from the "Int32[]" of a one-dimensional array.
        /// </summary>
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[" + shape.Rank + "]";

        public string GetByReferenceType(string elementType) => elementType + "&";

        public string GetPointerType(string elementType) => elementType + "*";

        public string GetPinnedType(string elementType) => elementType + " pinned";

        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => genericType + "<" + string.Join(",", typeArguments) + ">";

        /// <summary>
        /// Type parameters are written by position, so T in Box&lt;T&gt; is "!0"; a method's own
        /// parameters get "!!", which keeps the two kinds apart.
        /// </summary>
        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;

        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;

        public string GetFunctionPointerType(MethodSignature<string> signature) => "fn" + Signature(signature);

        /// <summary>
        /// The return type of an init accessor becomes "Void modreq
        /// System.Runtime.CompilerServices.IsExternalInit", so changing set to init changes the
        /// text.
        /// </summary>
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType + (isRequired ? " modreq " : " modopt ") + modifier;
    }
}
