using Tessara;

namespace Game;

/// <summary>The language text of a text id.</summary>
public static class LanguageExtensions
{
    /// <summary>The words of the id; "" with an error when the language table has no such row.</summary>
    public static string ToWords(this uint id)
    {
        LanguageData.tLanguage? row = LanguageData.FindItemByID(id);
        if (row is not null) return row.words;
        ULogger.Error(0, "tLanguage item id = {0} not found.", id);
        return string.Empty;
    }

    /// <summary>The words of the id, given as a signed number.</summary>
    public static string ToWords(this int id) => ToWords(unchecked((uint)id));
}
