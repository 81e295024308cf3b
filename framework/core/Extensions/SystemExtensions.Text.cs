using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Tessara;

/// <summary>General operations on the language's own types: text, numbers, bytes, colours and call stacks.</summary>
public static partial class SystemExtensions
{
    private static MatchEvaluator? _unicodeEvaluator;
    private static readonly Regex UnicodePattern = new(@"\\u([0-9A-F]{4})", RegexOptions.IgnoreCase | RegexOptions.Compiled);
    private static readonly Regex MobilePattern = new(@"^[1]+[3,9]+\d{9}", RegexOptions.Compiled);

    /// <summary>The number of line feeds plus one (an empty text counts 1).</summary>
    public static int LineCount(string content)
    {
        int n = 1;
        foreach (char c in content) if (c == '\n') n++;
        return n;
    }

    /// <summary>The text without the lines whose 0-based numbers appear in <paramref name="source"/>.</summary>
    public static string RemoveLineBreaks(string content, int[] source)
    {
        using StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(128);
        int last = LineCount(content) - 1;
        using var reader = new StringReader(content);
        int index = 0;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine(), index++)
        {
            if (Array.IndexOf(source, index) >= 0) continue;
            sb.Append(line);
            if (index != last) sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Removes block comments, whole-line comments, blank lines and a trailing comment to the end of the text.</summary>
    public static string RemoveComment(string input)
    {
        string s = Regex.Replace(input, @"/\*[\s\S]*?\*/", string.Empty, RegexOptions.IgnoreCase);
        s = Regex.Replace(s, @"^\s*//[\s\S]*?$", string.Empty, RegexOptions.Multiline);
        s = Regex.Replace(s, @"^\s*$\n", string.Empty, RegexOptions.Multiline);
        s = Regex.Replace(s, @"^\s*//[\s\S]*", string.Empty, RegexOptions.Multiline);
        return s;
    }

    /// <summary>Whether the text starts with one or more "1", then one or more of "3", "," or "9", then nine digits.</summary>
    public static bool IsMobilePhoneNumber(string numberStr) => MobilePattern.IsMatch(numberStr);

    /// <summary>The digits of the text, in order, as a 64-bit integer; fails when there is none or too many.</summary>
    public static long ExtractInt(string str)
    {
        using StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(str.Length);
        foreach (char c in str) if (c >= '0' && c <= '9') sb.Append(c);
        return long.Parse(sb.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>The text without its "," read as a 32-bit integer; 0 when it is not one.</summary>
    public static int ToInt32(string intStr)
    {
        if (intStr is null) return 0;
        return int.TryParse(intStr.Replace(",", string.Empty), NumberStyles.Integer, CultureInfo.CurrentCulture, out int v) ? v : 0;
    }

    /// <summary>The integer with group separators and no decimals: 1234567 gives "1,234,567" where "," groups.</summary>
    public static string FormatDot(int value)
    {
        // Always two decimals, whatever the culture's default, so that dropping three characters drops exactly them.
        string s = value.ToString("N2", CultureInfo.CurrentCulture);
        return s.Length >= 3 ? s[..^3] : s;
    }

    public static string ToSizeString(uint size) => ToSizeString((ulong)size);

    /// <summary>A byte count as "512B", "1.50KB", "1.00MB", "1.00GB" or "1.00TB".</summary>
    public static string ToSizeString(ulong size)
    {
        const double k = 1024.0;
        if (size < 1024) return size.ToString(CultureInfo.CurrentCulture) + "B";
        if (size < 1024UL * 1024) return (size / k).ToString("f2", CultureInfo.CurrentCulture) + "KB";
        if (size < 1024UL * 1024 * 1024) return (size / (k * k)).ToString("f2", CultureInfo.CurrentCulture) + "MB";
        if (size < 1024UL * 1024 * 1024 * 1024) return (size / (k * k * k)).ToString("f2", CultureInfo.CurrentCulture) + "GB";
        return (size / (k * k * k * k)).ToString("f2", CultureInfo.CurrentCulture) + "TB";
    }

    public static string ToHex(this byte b) => b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Every byte as two upper-case digits followed by a space, the last one too.</summary>
    public static string ToHex(this byte[] bytes)
    {
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes) sb.Append(b.ToString("X2", CultureInfo.InvariantCulture)).Append(' ');
        return sb.ToString();
    }

    public static string ToHex(this byte[] bytes, string format)
    {
        var sb = new StringBuilder(bytes.Length * 2);
        foreach (byte b in bytes) sb.Append(b.ToString(format, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public static string ToHex(this byte[] bytes, int offset, int count)
    {
        if (count <= 0) return string.Empty;
        if (offset < 0 || offset + count > bytes.Length) throw new ArgumentOutOfRangeException(nameof(count), "the range lies outside the array");
        var sb = new StringBuilder(count * 2);
        for (int i = offset; i < offset + count; i++) sb.Append(bytes[i].ToString("X2", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public static byte[] ToByteArray(this string str) => Encoding.UTF8.GetBytes(str);
    public static string ToDefaultString(this byte[] bytes) => Encoding.UTF8.GetString(bytes);
    public static string ToDefaultString(this byte[] bytes, int index, int count) => Encoding.UTF8.GetString(bytes, index, count);
    public static string ToDefaultString(this byte[] bytes, Encoding encoding) => encoding.GetString(bytes);
    public static string ToDefaultString(this byte[] bytes, int index, int count, Encoding encoding) => encoding.GetString(bytes, index, count);

    /// <summary>A little-endian 32-bit integer from the first four bytes; <paramref name="isJava"/> first reverses the caller's array (big-endian input).</summary>
    public static int ToDefaultInt(this byte[] intbytes, bool isJava)
    {
        if (isJava) Array.Reverse(intbytes);
        return BitConverter.ToInt32(intbytes, 0);
    }

    public static char ToChar(this byte[] intbytes, bool isJava)
    {
        if (isJava) Array.Reverse(intbytes);
        return BitConverter.ToChar(intbytes, 0);
    }

    /// <summary>
    /// Converts <paramref name="str"/> from the encoding named by the text itself into <paramref name="encoding"/>:
    /// an ordinary text names no encoding and fails with the platform's error.
    /// </summary>
    public static string ConvertEncoding(this string str, Encoding encoding)
    {
        Encoding source = Encoding.GetEncoding(str);
        byte[] converted = Encoding.Convert(source, encoding, source.GetBytes(str));
        return encoding.GetString(converted);
    }

    /// <summary>The text as "\uXXXX" escapes of its UTF-16 code units, in lower-case hexadecimal.</summary>
    public static string String2Unicode(string source)
    {
        using StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(source.Length);
        foreach (char c in source)
        {
            sb.Append("\\u").Append(((byte)(c >> 8)).ToString("x2", CultureInfo.InvariantCulture)).Append(((byte)(c & 0xFF)).ToString("x2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Replaces every "\uXXXX" escape (any case) by its character.</summary>
    public static string Unicode2String(string source)
    {
        _unicodeEvaluator ??= static m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString();
        return UnicodePattern.Replace(source, _unicodeEvaluator);
    }

    /// <summary>
    /// Joins the items with the separator; with a limit k above 0 it writes k + 1 items and then "...".
    /// </summary>
    public static string ToArrayString(this string?[] list, string separator, int limitCount)
    {
        using StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(32);
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is not null) sb.Append(list[i]!);
            if (i < list.Length - 1) sb.Append(separator);
            if (limitCount != 0 && i == limitCount)
            {
                sb.Append("...");
                break;
            }
        }
        return sb.ToString();
    }

    /// <summary>The text between the first <paramref name="startStr"/> and the next <paramref name="endStr"/>; null (and an error log) when there is none.</summary>
    public static string? Find(this string source, string startStr, string endStr)
    {
        int start = source.IndexOf(startStr, StringComparison.Ordinal) + startStr.Length;
        int end = source.IndexOf(endStr, Math.Clamp(start, 0, source.Length), StringComparison.Ordinal);
        if (end - start > 0) return source.Substring(start, end - start);
        ULogger.Error(0, "查找字符串中的指定字符错误,索引错误.");
        return null;
    }

    /// <summary>One line per frame, innermost first: "Type:Method(parameters) (at file:line)".</summary>
    public static string CustomToString(this StackTrace stackTrace)
    {
        using StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(512);
        AppendFrames(sb, stackTrace, 0);
        return sb.ToString();
    }

    /// <summary>The current call stack from frame <paramref name="cullLevel"/> outwards (frame 0 being this method).</summary>
    /// <remarks>Never inlined: an inlined copy would lose its own frame and shift every cull level by one.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string CalCaller(int cullLevel, int cap)
    {
        var trace = new StackTrace(0, fNeedFileInfo: true);
        if (cullLevel >= trace.FrameCount) return string.Empty;
        using StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(cap);
        AppendFrames(sb, trace, cullLevel);
        return sb.ToString();
    }

    private static void AppendFrames(StringBuilderHolder sb, StackTrace trace, int from)
    {
        for (int i = Math.Max(0, from); i < trace.FrameCount; i++)
        {
            StackFrame? frame = trace.GetFrame(i);
            MethodBase? m = frame?.GetMethod();
            if (frame is null || m is null) continue;
            string parameters = string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name + " " + p.Name));
            string file = (frame.GetFileName() ?? string.Empty).Replace('\\', '/');
            sb.AppendFormatWithNewLine("{0}:{1}({2}) (at {3}:{4})", m.DeclaringType?.FullName, m.Name, parameters, file, frame.GetFileLineNumber());
        }
    }
}
