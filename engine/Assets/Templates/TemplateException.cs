using Newtonsoft.Json;

namespace Engine;

/// <summary>A template or scene file that cannot be read or built; the message names the file and the line.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, int line, string message)
        : base(line > 0 ? $"{file}({line}): {message}" : $"{file}: {message}")
    {
        File = file;
        Line = line;
    }

    public TemplateException(string file, IJsonLineInfo? where, string message)
        : this(file, where is not null && where.HasLineInfo() ? where.LineNumber : 0, message)
    {
    }

    public string File { get; }
    public int Line { get; }
}
