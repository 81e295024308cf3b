using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>
/// How the builder reads its JSON sources: comments allowed, a repeated member name refused, line numbers kept for
/// messages, and nothing after the one object.
/// </summary>
internal static class StrictJson
{
    public static readonly JsonLoadSettings Settings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
        LineInfoHandling = LineInfoHandling.Load,
    };

    /// <summary>The one JSON object of a source text.</summary>
    /// <param name="expected">What the source should be, for the message ("a JSON object of text ids to words").</param>
    /// <exception cref="InvalidDataException">The text is not one JSON object: "not {expected}: " and the reader's message with the line.</exception>
    public static JObject LoadObject(string json, string expected)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(json));
            JObject root = JObject.Load(reader, Settings);
            // Reading on to the end makes the reader refuse a second value, which would be dropped silently otherwise.
            while (reader.Read())
            {
            }
            return root;
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"not {expected}: {e.Message}", e);
        }
    }
}
