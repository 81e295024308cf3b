using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// A table file read without knowing its row class: the same members as the game's typed table data, with each row
/// kept as its document. Tools and checks read files through it.
/// </summary>
public sealed class TableFileContents
{
    /// <summary>Per indexed column, per value, the ids of the rows holding that value, in file order.</summary>
    public Dictionary<string, Dictionary<long, List<uint>>>? Indexs;

    /// <summary>The rows in order, when the file carries them.</summary>
    public List<JObject>? ItemArrays;

    /// <summary>The rows by id, in file order.</summary>
    public Dictionary<uint, JObject>? Table;
}
