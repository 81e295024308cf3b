using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// Builds the language table: a JSON object of text ids (decimal, no leading zeros, not 0) to words becomes the
/// shipped table document, written by the runtime's own writer so that build and game cannot disagree on the layout.
/// </summary>
public sealed class LanguageStep : IContentStep
{
    /// <summary>The readable source.</summary>
    public const string SourcePath = "Data/LanguageData.json";

    /// <inheritdoc />
    public string Name => "language table";

    /// <inheritdoc />
    public bool Claims(string relativePath) => relativePath == SourcePath;

    /// <inheritdoc />
    public void Build(string relativePath, ContentContext context, ContentOutput output) =>
        output.WriteAsset(LanguageData.DefaultPath, Compile(SourceText.Decode(context.ReadBytes(relativePath))));

    /// <summary>The table document of a source text.</summary>
    /// <exception cref="InvalidDataException">The source is not such an object; the message names the line.</exception>
    public static byte[] Compile(string json)
    {
        JObject root = StrictJson.LoadObject(json, "a JSON object of text ids to words");
        var rows = new List<LanguageData.tLanguage>(root.Count);
        foreach (JProperty p in root.Properties())
        {
            int line = ((IJsonLineInfo)p).LineNumber;
            if (!uint.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out uint id)
                || id.ToString(CultureInfo.InvariantCulture) != p.Name)
            {
                throw new InvalidDataException($"line {line}: \"{p.Name}\" is not a text id (decimal digits without leading zeros)");
            }
            // 0 is the id of a label that shows no table text.
            if (id == 0) throw new InvalidDataException($"line {line}: 0 is not a text id; it stands for no text");
            if (p.Value.Type != JTokenType.String) throw new InvalidDataException($"line {line}: the words of text {id} must be a string, not {p.Value.Type}");
            rows.Add(new LanguageData.tLanguage { id = id, words = (string)p.Value!, areaID = 0 });
        }
        try
        {
            return LanguageData.Write(rows);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
