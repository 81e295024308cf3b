using Engine;
using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// The blocking read of settings assets and small text files by address, which works before anything else of the
/// framework is up (the logger's first use reads the debug settings). A settings asset is a JSON object whose keys
/// are the field names; a field it does not carry keeps its default.
/// </summary>
internal static class SettingsLoader
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Converters = { new VectorConverter(), new ColorConverter() },
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        // A null in the file names no value: the field keeps its default instead of leaving a null text or record
        // for readers that never expect one.
        NullValueHandling = NullValueHandling.Ignore,
    };

    /// <summary>
    /// Loads a settings asset through the loader's blocking load. A missing, unreadable or malformed file is logged
    /// with its address and gives an asset with every field at its default, so readers never meet a missing asset.
    /// </summary>
    public static T LoadSync<T>(string address) where T : SettingsObject, new()
    {
        T? asset = LoaderMgr.LoadSync<T>(address, out string? why);
        if (asset is not null) return asset;
        ULogger.Error(0, "settings asset {0} could not be read ({1}); every field keeps its default", address, why);
        return new T { name = Path.GetFileNameWithoutExtension(address) };
    }

    /// <summary>The catalogue's importer of ".asset" files: the requested settings class, filled from the file's JSON.</summary>
    public static object? Import(ImportContext ctx)
    {
        Type type = ctx.RequestedType;
        if (!typeof(SettingsObject).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new NotSupportedException($"'{ctx.Address}' is a settings asset: load it as its settings class, not as {type.Name}");
        }
        var asset = (SettingsObject)Activator.CreateInstance(type)!;
        asset.name = ctx.Name;
        try
        {
            JsonConvert.PopulateObject(new TextAsset(ctx.Name, ctx.Bytes).text, asset, Settings);
            return asset;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            ULogger.Error(0, "settings asset {0} is not valid ({1}); every field keeps its default", ctx.Address, Where(e));
            var fresh = (SettingsObject)Activator.CreateInstance(type)!;
            fresh.name = ctx.Name;
            return fresh;
        }
    }

    /// <summary>
    /// Where the file went wrong, without the parser's message: those messages quote the offending value, and a
    /// settings file can hold a secret (the package settings' signing key) that must never reach the log.
    /// </summary>
    private static string Where(Exception e) => e switch
    {
        JsonReaderException r => $"{e.GetType().Name} at '{r.Path}', line {r.LineNumber}, position {r.LinePosition}",
        JsonSerializationException s => $"{e.GetType().Name} at '{s.Path}', line {s.LineNumber}, position {s.LinePosition}",
        _ => e.GetType().Name,
    };
}
