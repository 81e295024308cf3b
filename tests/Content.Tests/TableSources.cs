/*
 * Owns a temp folder with a source tree, a catalogue and a raw folder for table builds. A test
 * adds sources, calls Build, reads results through Shipped or ShippedBytes, and disposes the
 * object at the end.
 */
using ContentBuilder;

namespace Content.Tests;

/// <summary>Builds table sources in a scratch tree with the default steps, and cleans up.</summary>
public sealed class TableSources : IDisposable
{
    public TableSources()
    {
        Root = Path.Combine(Path.GetTempPath(), "content-tests-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "src");
        Catalogue = Path.Combine(Root, "out");
        Directory.CreateDirectory(Path.Combine(Source, "Table"));
    }

    public string Root { get; }
    public string Source { get; }
    public string Catalogue { get; }

    /// <summary>
    /// Only the Table folder exists from the start; a caller creates others first, or the write
    /// throws. An existing file is overwritten.
    /// </summary>
    public void Add(string relativePath, string text) => File.WriteAllText(Path.Combine(Source, relativePath), text);

    /// <summary>Runs the build; returns the failure count and the build log.</summary>
    public (int Failures, string Log) Build()
    {
        // The log is new for each call, while sources and catalogue carry over, so a test can edit
        // and build again.
        var log = new StringWriter();
        int failures = ContentBuilder.Build.Run(Source, Catalogue, Path.Combine(Root, "raw"), ContentBuilder.Build.DefaultSteps(), log);
        return (failures, log.ToString());
    }

    public string Shipped(string address) => Path.Combine(Catalogue, address);

    public byte[] ShippedBytes(string address) => File.ReadAllBytes(Shipped(address));

    /// <summary>The content tree of this repository.</summary>
    public static string RepositoryWorkDir
    {
        get
        {
            // GetDirectoryName returns null above the root, which ends the climb. On a path with a
            // trailing separator the first step only strips that separator.
            for (string? d = AppContext.BaseDirectory; d is not null; d = Path.GetDirectoryName(d))
            {
                string candidate = Path.Combine(d, "content", "WorkDir");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("content/WorkDir not found above the test folder");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
