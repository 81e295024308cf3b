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
    };

    /// <summary>The absolute path of an address under the asset root.</summary>
    public static string PathOf(string address) => Path.Combine(Application.AssetRoot, address);

    /// <summary>
    /// Loads a settings asset. A missing, unreadable or malformed file is logged with its address and gives an asset
    /// with every field at its default, so readers never meet a missing asset.
    /// </summary>
    public static T LoadSync<T>(string address) where T : SettingsObject, new()
    {
        var asset = new T { name = Path.GetFileNameWithoutExtension(address) };
        string path = PathOf(address);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ULogger.Error(0, "settings asset {0} could not be read ({1}); every field keeps its default", address, e.Message);
            return asset;
        }
        try
        {
            JsonConvert.PopulateObject(text, asset, Settings);
            return asset;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            ULogger.Error(0, "settings asset {0} is not valid ({1}); every field keeps its default", address, e.Message);
            return new T { name = asset.name };
        }
    }

    /// <summary>Reads a text file by address; null when it is missing or unreadable.</summary>
    public static string? LoadText(string address)
    {
        try
        {
            return File.ReadAllText(PathOf(address));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads a file's bytes by address; null when it is missing or unreadable.</summary>
    public static byte[]? LoadBytes(string address)
    {
        try
        {
            return File.ReadAllBytes(PathOf(address));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
