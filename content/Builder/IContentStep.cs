namespace ContentBuilder;

/// <summary>
/// One kind of source the build turns into shipped files. A step claims the sources it handles; every source no step
/// claims is shipped as it is.
/// </summary>
public interface IContentStep
{
    /// <summary>A short name for the build log.</summary>
    string Name { get; }

    /// <summary>Whether this step turns the source (a path relative to the source root, "/" separated) into shipped files.</summary>
    bool Claims(string relativePath);

    /// <summary>Builds one claimed source; writes through <paramref name="output"/> only.</summary>
    void Build(string relativePath, ContentContext context, ContentOutput output);
}
