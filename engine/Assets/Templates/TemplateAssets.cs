namespace Engine;

/// <summary>
/// The assets a template's fields name, loaded (blocking) from the catalogue and held until the template goes. An
/// asset that cannot be loaded leaves its field empty, after an error line that names the template's line and ends
/// with the asset's address: a missing font or picture costs that text or image, not the whole view.
/// </summary>
internal sealed class TemplateAssets
{
    private readonly AssetCatalogue _catalogue;
    private readonly string _file;
    private readonly List<AssetHandle> _held = new();
    private readonly Dictionary<(string, Type), object?> _loaded = new();

    public TemplateAssets(AssetCatalogue catalogue, string file)
    {
        _catalogue = catalogue;
        _file = file;
    }

    /// <summary>
    /// An asset by address. A sprite may name a sprite of an atlas asset as "UI/Atlas/A.spriteatlas#name"; any other
    /// sprite address is a whole image.
    /// </summary>
    public object? Load(string address, Type type, Newtonsoft.Json.IJsonLineInfo where)
    {
        if (_loaded.TryGetValue((address, type), out object? done)) return done;
        object? result;
        int hash = address.IndexOf('#');
        if (type == typeof(Sprite) && hash > 0)
        {
            var atlas = Hold(address[..hash], typeof(SpriteAtlas), where) as SpriteAtlas;
            string spriteName = address[(hash + 1)..];
            result = atlas?.GetSprite(spriteName);
            if (atlas is not null && result is null) EngineLog.Error($"{Where(where)}: the atlas has no sprite '{spriteName}'; the field stays empty: {address[..hash]}");
        }
        else
        {
            result = Hold(address, type, where);
        }
        _loaded[(address, type)] = result;
        return result;
    }

    private object? Hold(string address, Type type, Newtonsoft.Json.IJsonLineInfo where)
    {
        AssetHandle h = _catalogue.LoadAssetAsync(AssetCatalogue.Head + address, type);
        object? r = h.WaitForCompletion();
        if (h.Status != AsyncOperationStatus.Succeeded)
        {
            EngineLog.Error($"{Where(where)}: an asset could not be loaded as {type.Name} ({h.Error}); the field stays empty: {address}");
            h.Release();
            return null;
        }
        _held.Add(h);
        return r;
    }

    private string Where(Newtonsoft.Json.IJsonLineInfo where) =>
        where.HasLineInfo() ? $"{_file}({where.LineNumber})" : _file;

    public void ReleaseAll()
    {
        foreach (AssetHandle h in _held) h.Release();
        _held.Clear();
        _loaded.Clear();
    }
}
