using ContentBuilder.Creatures;
using ContentBuilder.Incremental;

namespace ContentBuilder;

/// <summary>
/// Runs every step over the source tree; sources no step claims are shipped unchanged. With a manifest the build is
/// incremental: a source is built again only when one of its inputs (<see cref="ContentContext"/>), the code of its
/// step (<see cref="CodeFingerprint"/>) or one of its outputs changed since the last build, and outputs that no
/// source makes any more are removed.
/// </summary>
public static class Build
{
    /// <summary>The step name recorded for sources shipped as they are.</summary>
    public const string CopyStep = "copy";

    /// <summary>The steps, in the order they are asked; the first that claims a source builds it.</summary>
    public static IReadOnlyList<IContentStep> DefaultSteps() => DefaultSteps(new FontLibrary());

    /// <param name="fonts">The fonts pictures are set in, shared by the steps that draw.</param>
    public static IReadOnlyList<IContentStep> DefaultSteps(FontLibrary fonts) => new IContentStep[]
    {
        // Atlas folders first: their sprite recipes are drawn into the atlas, never as pictures of their own.
        new AtlasStep(fonts),
        // Before the picture recipes, which would claim every ".recipe.json".
        new SoundStep(),
        new RecipeStep(fonts),
        new RawFilesStep(),
        new LanguageStep(),
        new AttachMetaStep(),
        new FilterStep(),
        new RedPointIDMapStep(),
        new TweenPathStep(),
        // Trees are checked against the task list the game registers at start-up.
        new BehaviourTreeStep(addTasks: Game.GameTreeTasks.Register),
        new TableStep(),
        new TableSetCheck(),
        new SceneBakeStep(),
        new CreatureStep(),
    };

    /// <summary>Builds every source, without a manifest.</summary>
    /// <returns>The number of sources that failed; each failure is printed with its file.</returns>
    public static int Run(string sourceRoot, string catalogueRoot, string rawFilesRoot, IReadOnlyList<IContentStep> steps, TextWriter log) =>
        Run(sourceRoot, catalogueRoot, rawFilesRoot, steps, log, manifestPath: null).Failures;

    /// <summary>
    /// Builds what changed since the build that wrote <paramref name="manifestPath"/> (everything when there is none)
    /// and removes what no source makes any more. With a manifest the two output folders belong to the build: when the
    /// manifest is missing or unreadable, every file in them that this build did not make is removed.
    /// </summary>
    /// <param name="codeOf">The digest of a step's code; the default reads it from the step's assemblies (<see cref="CodeFingerprint"/>).</param>
    public static BuildReport Run(string sourceRoot, string catalogueRoot, string rawFilesRoot, IReadOnlyList<IContentStep> steps, TextWriter log, string? manifestPath,
        Func<Type, string>? codeOf = null)
    {
        var context = new ContentContext(sourceRoot);
        var output = new ContentOutput(catalogueRoot, rawFilesRoot);
        string root = Path.GetFullPath(sourceRoot);
        BuildManifest? before = manifestPath is null ? null : BuildManifest.Load(manifestPath, log);
        var after = new BuildManifest();
        var digests = new InputDigests(context, before?.Files);
        using var code = new StepCode(before, after);
        var report = new BuildReport();
        var failedWrites = new HashSet<string>(StringComparer.Ordinal);

        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.EndsWith(".md", StringComparison.OrdinalIgnoreCase) && rel.Contains("README", StringComparison.Ordinal)) continue;
            IContentStep? step = steps.FirstOrDefault(s => s.Claims(rel));
            string stepName = step?.GetType().FullName ?? CopyStep;
            string stepCode = step is null ? CopyStep : codeOf?.Invoke(step.GetType()) ?? code.Of(step.GetType());
            if (before is not null && before.Units.TryGetValue(rel, out UnitRecord? last) && Current(last, stepName, stepCode, digests, output))
            {
                after.Units[rel] = last;
                report.Kept.Add(rel);
                continue;
            }
            context.TakeInputs();
            int written = output.Written.Count;
            try
            {
                if (step is null) output.WriteAsset(rel, context.ReadBytes(rel));
                else step.Build(rel, context, output);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                report.Failures++;
                log.WriteLine($"content: {rel}: {(step is null ? CopyStep : step.Name)} failed: {e.Message}");
                context.TakeInputs();
                for (int i = written; i < output.Written.Count; i++) failedWrites.Add(output.Written[i]);
                continue;
            }
            var record = new UnitRecord { Step = stepName, Code = stepCode };
            foreach (string input in context.TakeInputs().Append(rel)) record.Inputs[input] = digests.Of(input);
            for (int i = written; i < output.Written.Count; i++) record.Outputs[OutputKey(output, output.Written[i])] = "";
            after.Units[rel] = record;
            report.Built.Add(rel);
        }

        foreach (IContentCheck check in steps.OfType<IContentCheck>())
        {
            IReadOnlyList<string> problems;
            try
            {
                problems = check.Check(context, output);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems = new[] { $"{check.GetType().Name} failed: {e.Message}" };
            }
            foreach (string problem in problems) log.WriteLine($"content: {problem}");
            report.Failures += problems.Count;
        }

        var made = new HashSet<string>(after.Units.Values.SelectMany(u => u.Outputs.Keys), StringComparer.Ordinal);
        foreach (string key in made.Order(StringComparer.Ordinal)) report.Outputs.Add(OutputPath(output, key));
        if (manifestPath is null) return report;

        // A failed source's outputs, old or half-made, do not stay behind looking current.
        IEnumerable<string> stale = before is not null
            ? before.Units.Values.SelectMany(u => u.Outputs.Keys).Where(k => !made.Contains(k)).Select(k => OutputPath(output, k)).Concat(failedWrites)
            : Sweep(output, made);
        foreach (string path in stale.Distinct().Where(p => !made.Contains(OutputKey(output, p))).Order(StringComparer.Ordinal))
        {
            if (!File.Exists(path)) continue;
            File.Delete(path);
            report.Removed.Add(path);
            PruneEmptyFolders(Path.GetDirectoryName(path)!, output);
        }
        foreach (UnitRecord u in after.Units.Values)
        {
            foreach (string key in u.Outputs.Keys.ToList()) u.Outputs[key] = OutputStamp(OutputPath(output, key));
        }
        after.Files = digests.Stamps;
        after.Save(manifestPath);
        return report;
    }

    /// <summary>Whether a source's record still describes it: same step and code, every input and every output as left.</summary>
    private static bool Current(UnitRecord last, string stepName, string stepCode, InputDigests digests, ContentOutput output) =>
        last.Step == stepName && last.Code == stepCode
        && last.Inputs.All(i => digests.Of(i.Key) == i.Value)
        && last.Outputs.All(o => OutputStamp(OutputPath(output, o.Key)) == o.Value);

    /// <summary>An output's name in the manifest: "WorkDir/" plus its catalogue address, or "Raw/" plus its raw-files path.</summary>
    private static string OutputKey(ContentOutput output, string fullPath) =>
        fullPath.StartsWith(output.CatalogueRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? "WorkDir/" + fullPath[(output.CatalogueRoot.Length + 1)..].Replace('\\', '/')
            : "Raw/" + fullPath[(output.RawFilesRoot.Length + 1)..].Replace('\\', '/');

    private static string OutputPath(ContentOutput output, string key) =>
        key.StartsWith("WorkDir/", StringComparison.Ordinal)
            ? Path.Combine(output.CatalogueRoot, key["WorkDir/".Length..])
            : Path.Combine(output.RawFilesRoot, key["Raw/".Length..]);

    private static string OutputStamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length + " " + info.LastWriteTimeUtc.Ticks : "missing";
    }

    /// <summary>Every file under the output folders that is not among <paramref name="made"/>.</summary>
    private static IEnumerable<string> Sweep(ContentOutput output, HashSet<string> made)
    {
        foreach (string folder in new[] { output.CatalogueRoot, output.RawFilesRoot })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToList())
            {
                if (!made.Contains(OutputKey(output, file))) yield return file;
            }
        }
    }

    private static void PruneEmptyFolders(string folder, ContentOutput output)
    {
        while (folder != output.CatalogueRoot && folder != output.RawFilesRoot && Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Directory.Delete(folder);
            folder = Path.GetDirectoryName(folder)!;
        }
    }

    /// <summary>The code digests of the steps, taken once per build and reused while the assemblies are the ones the last build used.</summary>
    private sealed class StepCode : IDisposable
    {
        private readonly BuildManifest? _before;
        private readonly BuildManifest _after;
        private readonly Dictionary<string, (CodeFingerprint Fingerprint, string Identity)> _folders = new(StringComparer.Ordinal);

        public StepCode(BuildManifest? before, BuildManifest after)
        {
            _before = before;
            _after = after;
        }

        public string Of(Type step)
        {
            string name = step.FullName!;
            if (_after.StepCode.TryGetValue(name, out string? known)) return known;
            string folder = Path.GetDirectoryName(step.Assembly.Location) ?? "";
            string digest;
            if (folder.Length == 0)
            {
                // An assembly loaded from memory has no folder to read: its module id stands for its code.
                digest = "module " + step.Module.ModuleVersionId.ToString("N");
            }
            else
            {
                if (!_folders.TryGetValue(folder, out var entry))
                {
                    entry = (new CodeFingerprint(folder, CodeFingerprint.ProjectAssemblies(folder).Append(step.Assembly.GetName().Name!)), CodeFingerprint.FolderIdentity(folder));
                    _folders[folder] = entry;
                }
                _after.CodeIdentity = entry.Identity;
                digest = _before is not null && _before.CodeIdentity == entry.Identity && _before.StepCode.TryGetValue(name, out string? reused)
                    ? reused
                    : entry.Fingerprint.Of(step);
            }
            _after.StepCode[name] = digest;
            return digest;
        }

        public void Dispose()
        {
            foreach (var (fingerprint, _) in _folders.Values) fingerprint.Dispose();
        }
    }
}

/// <summary>What one build did.</summary>
public sealed class BuildReport
{
    /// <summary>The number of sources that failed and of problems the whole-catalogue checks found; each is logged.</summary>
    public int Failures { get; set; }

    /// <summary>The sources built in this run.</summary>
    public List<string> Built { get; } = new();

    /// <summary>The sources whose outputs were already current.</summary>
    public List<string> Kept { get; } = new();

    /// <summary>The outputs removed because no source makes them any more (full paths).</summary>
    public List<string> Removed { get; } = new();

    /// <summary>Every output the sources make now (full paths).</summary>
    public List<string> Outputs { get; } = new();
}
