namespace ContentBuilder;

/// <summary>A source the build cannot turn into a picture; the message names the file and, where known, the line.</summary>
public sealed class RecipeException : Exception
{
    public RecipeException(string message) : base(message) { }

    public RecipeException(string message, Exception inner) : base(message, inner) { }
}
