namespace ContentBuilder;

/// <summary>
/// A check over the whole built catalogue, run after every source has been handled, on every build (incremental or
/// not): rules that tie sources to each other or to what other steps made, which no single source can check alone.
/// A step may also be a check.
/// </summary>
public interface IContentCheck
{
    /// <summary>The problems found, each a line naming the source, the row and the field it is about; none when all holds.</summary>
    IReadOnlyList<string> Check(ContentContext context, ContentOutput output);
}
