namespace Engine;

/// <summary>Line-breaking classes for CJK text: a line may break between any two ideographs or kana, except before closing punctuation.</summary>
internal static class Cjk
{
    public static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF)
        || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF);

    /// <summary>Closing marks that must not start a line.</summary>
    public static bool NoBreakBefore(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '”' or '’' or '…' or '～' or 'ー' => true,
        _ => false,
    };

    /// <summary>Opening marks that must not end a line.</summary>
    public static bool NoBreakAfter(int cp) => cp switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' => true,
        _ => false,
    };
}
