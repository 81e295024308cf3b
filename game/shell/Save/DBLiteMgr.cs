using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Tessara;

namespace Game;

/// <summary>
/// The game's only door to the engine's key-value store: typed reads and writes under full keys (the user id in
/// decimal followed by a suffix), objects as compact JSON texts, and one save event on which every model hangs its
/// save routine. <see cref="Save"/> runs that event and flushes the store; it runs when the global adaptor is
/// disabled or destroyed (the program quits, the window closes, the process is asked to stop), when the application
/// is paused (the window is minimised) and when the window loses the focus.
/// </summary>
/// <remarks>
/// Main thread only, except <see cref="OnDBSave"/>'s add and remove, which may come from any thread. A stored JSON
/// text that does not read is never thrown at the loader: it is logged with its key, kept aside under a backup key
/// and read as none, so its owner starts from its defaults and the game goes on.
/// </remarks>
public static class DBLiteMgr
{
    /// <summary>What a backup key adds to the key of a text that did not read (a number follows from the second one on).</summary>
    public const string UnreadableSuffix = ".unreadable";

    private static Action? _onDBSave;
    private static KelvoAdaptor? _hooked;

    static DBLiteMgr()
    {
        FrameworkServices.ResetWithEachWorld(ResetForNewWorld);
        HookAdaptor();
    }

    /// <summary>The save routines, called in subscription order by <see cref="Save"/>. Adding and removing are atomic.</summary>
    public static event Action OnDBSave
    {
        add
        {
            Action? seen = Volatile.Read(ref _onDBSave);
            while (true)
            {
                Action? wanted = (Action?)Delegate.Combine(seen, value);
                Action? found = Interlocked.CompareExchange(ref _onDBSave, wanted, seen);
                if (ReferenceEquals(found, seen)) return;
                seen = found;
            }
        }
        remove
        {
            Action? seen = Volatile.Read(ref _onDBSave);
            while (true)
            {
                Action? wanted = (Action?)Delegate.Remove(seen, value);
                Action? found = Interlocked.CompareExchange(ref _onDBSave, wanted, seen);
                if (ReferenceEquals(found, seen)) return;
                seen = found;
            }
        }
    }

    /// <summary>The number of save routines subscribed.</summary>
    public static int SaveRoutineCount => Volatile.Read(ref _onDBSave)?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Hooks the save onto the global adaptor of the running world: its disable, its destroy, the application's
    /// pause and the loss of the window's focus. Once per adaptor; nothing without a running world. Main thread.
    /// </summary>
    internal static void HookAdaptor()
    {
        World? world = World.Current;
        if (world is null || world.IsShutDown || EngineObject.Alive(_hooked)) return;
        KelvoAdaptor adaptor = GlobalAdaptor.Instance.KelvoAdaptor;
        adaptor.onDisable += static _ => Save();
        adaptor.onDestroy += static _ => Save();
        adaptor.onApplicationPause += static paused =>
        {
            if (paused) Save();
        };
        adaptor.onApplicationFocus += static focused =>
        {
            if (!focused) Save();
        };
        _hooked = adaptor;
    }

    public static bool HasValue(string key) => Store.HasKey(key);

    public static void DeleteValue(string key) => Store.DeleteKey(key);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    /// <summary>The text under <paramref name="key"/>; none when it is missing.</summary>
    public static string? GetString(string key) => Store.HasKey(key) ? Store.GetString(key, string.Empty) : null;

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>
    /// The object stored under <paramref name="key"/> as JSON text, read as <paramref name="type"/>; none when the
    /// key is missing or holds an empty text or "null". A text that does not read as the type is logged with the key,
    /// kept under a backup key (see <see cref="UnreadableSuffix"/>) and read as none.
    /// </summary>
    public static object? GetObject(string key, Type type)
    {
        string text = Store.GetString(key, string.Empty);
        if (text.Length == 0) return null;
        try
        {
            return JsonExtensions.ToObject(text, type);
        }
        catch (JsonException e)
        {
            string backup = KeepAside(key, text);
            ULogger.Error(0, "The saved value under '{0}' does not read as {1}: {2}. It is kept as '{3}' and the game goes on from the defaults.",
                key, type.Name, e.Message, backup);
            return null;
        }
    }

    /// <summary><see cref="GetObject(string, Type)"/> as <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">The stored object is of another class.</exception>
    public static T? GetObject<T>(string key) => (T?)GetObject(key, typeof(T));

    /// <summary>Stores <paramref name="obj"/> as compact JSON text; none is stored as "null".</summary>
    public static void SetObject<T>(string key, T obj) => SetString(key, JsonExtensions.ToJson(obj));

    /// <summary>
    /// Any integer type reads <see cref="GetInt"/> as a 32-bit integer, a float or double type <see cref="GetFloat"/>
    /// as a 32-bit float, a text <see cref="GetString(string)"/>; anything else <see cref="GetObject(string, Type)"/>.
    /// </summary>
    public static object? Get(string key, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
            case TypeCode.UInt64:
                if (!type.IsEnum) return GetInt(key, 0);
                break;
            case TypeCode.Single:
            case TypeCode.Double:
                return GetFloat(key, 0f);
            case TypeCode.String:
                return GetString(key);
        }
        return GetObject(key, type);
    }

    /// <summary>
    /// None stores "null"; a 32-bit integer, a 32-bit float and a text go to the store as its own kinds; any other
    /// integer or floating type is a type error and nothing is stored; anything else is stored as JSON.
    /// </summary>
    /// <exception cref="InvalidCastException">An integer or floating value other than a 32-bit integer or float.</exception>
    public static void Set(string key, object? value)
    {
        switch (value)
        {
            case null: SetObject<object?>(key, null); return;
            case int i: SetInt(key, i); return;
            case float f: SetFloat(key, f); return;
            case string s: SetString(key, s); return;
            case sbyte or byte or short or ushort or uint or long or ulong or double or decimal or nint or nuint or Half:
                throw new InvalidCastException($"'{key}': the store keeps 32-bit integers and floats only, not {value.GetType().Name}");
        }
        SetObject(key, value);
    }

    /// <summary>
    /// Calls every save routine in subscription order, then flushes the store. A routine that throws is logged and
    /// the others still save, so one broken record never keeps the rest from reaching the disk.
    /// </summary>
    public static void Save()
    {
        Action? routines = Volatile.Read(ref _onDBSave);
        if (routines is not null)
        {
            foreach (Delegate d in routines.GetInvocationList())
            {
                try
                {
                    ((Action)d)();
                }
                catch (Exception e)
                {
                    ULogger.Error(0, "A save routine failed; the other records are still saved: {0}", e);
                }
            }
        }
        if (World.Current is not null) Store.Save();
    }

    private static string KeepAside(string key, string text)
    {
        string backup = key + UnreadableSuffix;
        for (int n = 2; Store.HasKey(backup); n++) backup = key + UnreadableSuffix + n.ToString(CultureInfo.InvariantCulture);
        Store.SetString(backup, text);
        return backup;
    }

    /// <summary>No save routines, no adaptor hooked: the models of a new world hook their own.</summary>
    internal static void ResetForNewWorld()
    {
        _onDBSave = null;
        _hooked = null;
    }
}
