/*
 * Tests CodeFingerprint on small assemblies compiled on the fly and on the real build's own. The
 * synthetic tests compile a Writers library and a Steps library that calls it, digest four step
 * classes, then compare the digests with those from an edited Writers source. The last test asks
 * which types the shipped sound and picture steps reach.
 */
using ContentBuilder;
using ContentBuilder.Incremental;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Content.Tests;

/// <summary>
/// The digest of a step's code changes exactly when code the step can run changes: a writer it calls, a subclass a
/// virtual call of it may land in, a constant table; not when unrelated code in the same assemblies changes.
/// </summary>
public sealed class CodeFingerprintTests : IDisposable
{
    /// <summary>
    /// The classes reach Writers by different routes: SoundLike and PictureLike by a direct call,
    /// HelperLike through a second class, and ShapeLike through an abstract method whose body sits
    /// in a subclass it never names.
    /// </summary>
    private const string Steps = """
        namespace Steps;
        public sealed class SoundLike { public byte[] Run() => Writers.Wav.Write(3); }
        public sealed class PictureLike { public byte[] Run() => Writers.Png.Write(3); }
        public sealed class ShapeLike { public byte[] Run(Writers.Shape s) => s.Bytes(); }
        public sealed class HelperLike { public byte[] Run() => Helper.Twice(); }
        internal static class Helper { public static byte[] Twice() => Writers.Wav.Write(6); }
        """;

    /// <summary>
    /// The numbers of Table stand in a field initializer, not in Write, so a digest that covered
    /// just the called method's body would miss a change to them.
    /// </summary>
    private const string Writers = """
        namespace Writers;
        public static class Wav { public static byte[] Write(int n) => new byte[n]; }
        public static class Png
        {
            private static readonly byte[] Table = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 };
            public static byte[] Write(int n) => new[] { Table[n] };
        }
        public abstract class Shape { public abstract byte[] Bytes(); }
        public sealed class Square : Shape { public override byte[] Bytes() => new byte[] { 1, 2 }; }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("code-digest").FullName;
    /// <summary>
    /// Numbers the output folders, so a second set of assemblies with the same names does not
    /// overwrite the first.
    /// </summary>
    private int _builds;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private Dictionary<string, string> Digests(string writers)
    {
        string folder = Path.Combine(_root, (_builds++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        // Writers has to be compiled first, because Steps takes the finished Writers.dll as a
        // reference.
        Compile("Writers", writers, folder);
        Compile("Steps", Steps, folder, Path.Combine(folder, "Writers.dll"));
        using var fingerprint = new CodeFingerprint(folder, new[] { "Writers", "Steps" });
        return new[] { "SoundLike", "PictureLike", "ShapeLike", "HelperLike" }.ToDictionary(s => s, s => fingerprint.Of("Steps", "Steps." + s));
    }

    private static void Compile(string name, string source, string folder, params string[] references)
    {
        // The runtime lists its own assemblies in this value as one string joined by the path
        // separator; the ones kept here give the small sources their base types.
        IEnumerable<MetadataReference> platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) == "netstandard.dll")
            .Select(p => MetadataReference.CreateFromFile(p));
        // With deterministic output the same source gives the same bytes, so a digest can differ
        // between two builds because of the edited text, not because of a fresh module id or time
        // stamp.
        CSharpCompilation compilation = CSharpCompilation.Create(name, new[] { CSharpSyntaxTree.ParseText(source) },
            platform.Concat(references.Select(r => MetadataReference.CreateFromFile(r))),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, optimizationLevel: OptimizationLevel.Release, deterministic: true));
        // Emit reports compile errors in its result instead of throwing, hence the check that puts
        // the diagnostics in the failure message.
        var result = compilation.Emit(Path.Combine(folder, name + ".dll"));
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
    }

    /// <summary>
    /// The first edit, to Wav.Write, must show in HelperLike too, which reaches it through
    /// Helper.Twice. The other two edits must each show in one step and leave the other three
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("new byte[n];", "new byte[n * 2];", "SoundLike,HelperLike")]
    [InlineData("8, 9, 10", "8, 90, 10", "PictureLike")]
    [InlineData("new byte[] { 1, 2 }", "new byte[] { 1, 3 }", "ShapeLike")]
    public void A_change_to_code_a_step_runs_changes_that_steps_digest_only(string from, string to, string changed)
    {
        // If the text to replace were missing, both sources would be equal and the NotEqual check
        // below would fail, so a case cannot pass by changing nothing.
        Dictionary<string, string> before = Digests(Writers), after = Digests(Writers.Replace(from, to, StringComparison.Ordinal));
        foreach (string step in before.Keys)
        {
            if (changed.Split(',').Contains(step)) Assert.NotEqual(before[step], after[step]);
            else Assert.Equal(before[step], after[step]);
        }
    }

    [Fact]
    public void Unrelated_code_that_renumbers_the_assembly_leaves_every_digest_alone()
    {
        // Adds a type ahead of the others, with a string, a call and a generic type of its own,
        // which shifts the numbers the assembly gives its members while the code the steps run
        // stays the same.
        const string extra = """
            namespace Writers;
            public static class Aaa { public static string Name() => "new text" + System.Math.Abs(-4); public static object Box() => new System.Collections.Generic.List<int>(); }

            """;
        // A file may hold one file-scoped namespace line, so the original one is removed and the
        // one in the extra text covers both parts.
        Assert.Equal(Digests(Writers), Digests(extra + Writers.Replace("namespace Writers;", "", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_shipped_steps_depend_on_the_writers_they_call_and_not_on_the_others()
    {
        string folder = AppContext.BaseDirectory;
        using var fingerprint = new CodeFingerprint(folder, CodeFingerprint.ProjectAssemblies(folder));
        // Covered lists types as assembly name, exclamation mark, full type name, which is the
        // form the checks below look for.
        IReadOnlyList<string> sound = fingerprint.Covered("ContentBuilder", typeof(SoundStep).FullName!);
        IReadOnlyList<string> picture = fingerprint.Covered("ContentBuilder", typeof(RecipeStep).FullName!);
        Assert.Contains("Engine!Engine.WavFile", sound);
        Assert.DoesNotContain("Engine!Engine.WavFile", picture);
        Assert.Contains("ContentBuilder!ContentBuilder.ImageEncoder", picture);
        Assert.DoesNotContain("ContentBuilder!ContentBuilder.ImageEncoder", sound);
        Assert.DoesNotContain("ContentBuilder!ContentBuilder.Creatures.CreatureBuild", sound);
    }
}
