using System.Text;
using Engine;

namespace Desktop;

/// <summary>Writes engine log entries to standard error.</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly object _lock = new();

    public TextWriterLogSink(TextWriter writer) { _writer = writer; }

    public void Write(LogKind kind, string text)
    {
        lock (_lock)
        {
            _writer.WriteLine(text);
            _writer.Flush();
        }
    }
}

/// <summary>
/// Writes engine log entries to a file in the data folder, one entry per line with its kind in front (the entry's
/// text itself stays as given). The previous run's log is kept beside it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _lock = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".prev.txt"), overwrite: true);
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(LogKind kind, string text)
    {
        string tag = kind switch { LogKind.Error => "E", LogKind.Warning => "W", _ => "I" };
        lock (_lock) _writer.WriteLine($"[{tag}] {text}");
    }

    public void Dispose()
    {
        lock (_lock) _writer.Dispose();
    }
}
