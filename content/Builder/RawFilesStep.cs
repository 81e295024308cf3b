namespace ContentBuilder;

/// <summary>Ships every plain file under "Raw/" into the raw-files folder, at its path less "Raw/".</summary>
public sealed class RawFilesStep : IContentStep
{
    private const string Prefix = "Raw/";

    public string Name => "raw file";

    public static bool IsRaw(string relativePath) => relativePath.StartsWith(Prefix, StringComparison.Ordinal);

    public static string RawPath(string relativePath) => relativePath[Prefix.Length..];

    public bool Claims(string relativePath) => IsRaw(relativePath);

    public void Build(string relativePath, ContentContext context, ContentOutput output) =>
        output.WriteRaw(RawPath(relativePath), context.ReadBytes(relativePath));
}
