using Tessara;

namespace ContentBuilder;

/// <summary>
/// Builds the path data file from the folder of readable path sources, one path per "*.json" file
/// (<see cref="TweenPathSource"/>), written with the runtime's own writer so that build and game read the same
/// layout. Every source of the folder is built as part of the one file: a broken source is reported on its own
/// build, and the file is written only when the whole folder compiles.
/// </summary>
public sealed class TweenPathStep : IContentStep
{
    /// <summary>The folder of path sources.</summary>
    public const string Folder = "Data/TweenPaths/";

    /// <inheritdoc />
    public string Name => "path tweens";

    /// <inheritdoc />
    public bool Claims(string relativePath) => relativePath.StartsWith(Folder, StringComparison.Ordinal);

    /// <inheritdoc />
    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        if (!IsSource(relativePath)) throw new InvalidDataException($"{Folder} holds only path sources (*.json directly in the folder)");
        // This source's own faults fail this build; the others' fail theirs.
        Dictionary<string, TweenPathData> all = CompileFolder(context, relativePath, out bool othersFailed);
        if (othersFailed) return;
        output.WriteAsset(TweenPath.TweenPathBinaryPath, TweenPath.WritePathData(all.Values));
    }

    /// <summary>The path record of one source text.</summary>
    /// <exception cref="InvalidDataException">The source does not describe a path; the message names the line.</exception>
    public static TweenPathData Compile(byte[] source) => TweenPathSource.Read(SourceText.Decode(source));

    private static bool IsSource(string relativePath) =>
        relativePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && relativePath.IndexOf('/', Folder.Length) < 0;

    private static Dictionary<string, TweenPathData> CompileFolder(ContentContext context, string building, out bool othersFailed)
    {
        othersFailed = false;
        var byFile = new Dictionary<string, TweenPathData>(StringComparer.Ordinal);
        var owner = new Dictionary<uint, string>();
        foreach (string rel in context.ListFiles(Folder))
        {
            if (!IsSource(rel)) continue;
            TweenPathData data;
            try
            {
                data = Compile(context.ReadBytes(rel));
            }
            catch (InvalidDataException) when (rel != building)
            {
                othersFailed = true;
                continue;
            }
            if (owner.TryGetValue(data.id, out string? first))
            {
                if (rel == building || first == building) throw new InvalidDataException($"path id {data.id} is used by both {first} and {rel}");
                othersFailed = true;
                continue;
            }
            owner[data.id] = rel;
            byFile[rel] = data;
        }
        return byFile;
    }
}
