using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value store (integers, floats, texts). It lives in memory and is flushed to one file on
/// <see cref="Save"/> by an atomic write: a temporary file beside the target, flushed to disk, then renamed over it,
/// so a crash mid-flush leaves the last good file. A file that cannot be read is set aside under another name and
/// logged, and the store starts empty: nothing is overwritten silently. Setting a value that the store already holds
/// changes nothing, so a save that finds every value as it was writes no file.
/// </summary>
public sealed class KeyValueStore
{
    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private bool _dirty;
    private long _bytesWritten;
    private int _flushes;

    /// <param name="filePath">The store file; null keeps the store in memory only.</param>
    public KeyValueStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath is not null) Load(filePath);
    }

    public string? FilePath { get; }

    /// <summary>Where an unreadable store file was moved at start-up, if that happened.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Why this run saves nothing (the store file could not be read), or null when it saves.</summary>
    public string? NotSaving { get; private set; }

    public int Count { get { lock (_lock) return _entries.Count; } }

    /// <summary>Whether a value changed since the last flush (or since the file was read).</summary>
    public bool IsDirty { get { lock (_lock) return _dirty; } }

    /// <summary>The bytes written to the store file by every flush so far.</summary>
    public long BytesWritten => Interlocked.Read(ref _bytesWritten);

    /// <summary>How many flushes wrote the file.</summary>
    public int Flushes => Volatile.Read(ref _flushes);

    public bool HasKey(string key) { lock (_lock) return _entries.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.Text ?? defaultValue : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out Entry held) && held == e) return;
            _entries[key] = e;
            _dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock) _dirty |= _entries.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _dirty |= _entries.Count > 0;
            _entries.Clear();
        }
    }

    /// <summary>Flushes the store to its file when anything changed since the last flush.</summary>
    public void Save()
    {
        if (FilePath is null || NotSaving is not null) return;
        using WorkProbe.Scope probe = WorkProbe.Enter("store save", Path.GetFileName(FilePath));
        byte[] bytes;
        lock (_lock)
        {
            if (!_dirty) return;
            bytes = Serialize();
            _dirty = false;
        }
        try
        {
            WriteAtomically(FilePath, bytes);
            Interlocked.Add(ref _bytesWritten, bytes.Length);
            Interlocked.Increment(ref _flushes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_lock) _dirty = true;
            EngineLog.Error($"The key-value store could not be saved to '{FilePath}': {e.Message}");
        }
    }

    /// <summary>Writes a temporary file in the target's folder, flushes it to disk and renames it over the target.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    // The file is for this program alone, never embedded in a page: texts are kept as they read (Chinese names, the
    // quotes of the JSON texts the game stores), escaped only where JSON itself requires it.
    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("entries");
            foreach (KeyValuePair<string, Entry> kv in _entries.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(kv.Key);
                switch (kv.Value.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", kv.Value.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        w.WriteNumber("value", kv.Value.Float);
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", kv.Value.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotSaving = Directory.Exists(path) ? "it is a folder" : e is UnauthorizedAccessException ? "permission denied" : e.Message;
            EngineLog.Error($"The save cannot be read ({NotSaving}); it is left as it is and this run saves nothing: {path}");
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement entries = doc.RootElement.GetProperty("entries");
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (JsonProperty p in entries.EnumerateObject())
            {
                string type = p.Value.GetProperty("type").GetString() ?? string.Empty;
                JsonElement v = p.Value.GetProperty("value");
                loaded[p.Name] = type switch
                {
                    "int" => new Entry(Kind.Int, v.GetInt64(), 0f, null),
                    "float" => new Entry(Kind.Float, 0, v.GetSingle(), null),
                    "string" => new Entry(Kind.String, 0, 0f, v.GetString() ?? string.Empty),
                    _ => throw new FormatException($"unknown value type '{type}' for key '{p.Name}'"),
                };
            }
            foreach (KeyValuePair<string, Entry> kv in loaded) _entries[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            _entries.Clear();
            try
            {
                SetAsidePath = SetAside(path);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                // Kept where it is, then: saving over it would lose it.
                NotSaving = $"it could not be set aside: {moveFailure.Message}";
                EngineLog.Error($"The save cannot be understood ({e.Message}) and {NotSaving}; this run saves nothing: {path}");
                return;
            }
            EngineLog.Error($"The key-value store '{path}' could not be read ({e.Message}); it was kept as '{SetAsidePath}' and the game starts with an empty store.");
        }
    }

    private static string SetAside(string path)
    {
        string target = path + ".unreadable";
        for (int n = 1; File.Exists(target); n++)
        {
            target = path + ".unreadable" + n.ToString(CultureInfo.InvariantCulture);
        }
        File.Move(path, target);
        return target;
    }
}

/// <summary>The running world's key-value store.</summary>
public static class Store
{
    private static KeyValueStore S => World.Require().Store;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Flushes the store to storage.</summary>
    public static void Save() => S.Save();
}
