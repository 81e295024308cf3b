using Tessara;

namespace Game;

/// <summary>
/// One animal shown in a pen: the look it wears and what the animal panel and its walk need of it (name, quality,
/// description, icon, path). Pooled; its dispose gives the property map back.
/// </summary>
public class AnimalData : IDisposable
{
    /// <summary>The look's id (a <see cref="tAppearence"/> row; one per skin).</summary>
    public uint appearenceId;

    public eEntityType EntityEntityType;

    /// <summary>Language id of the look's name.</summary>
    public uint nameLangId;

    public uint quality;

    /// <summary>Language id of the look's description.</summary>
    public uint descLangId;

    /// <summary>Sprite name of the look's icon.</summary>
    public string? icon;

    /// <summary>The path the animal walks in its pen.</summary>
    public uint tweenPathId;

    /// <summary>Properties of the animal; taken empty.</summary>
    public CapDictionary<eEntityProperty, double>? propertys;

    private tItem? _tItem;

    /// <summary>The look's skin item; none when the item table has none.</summary>
    public tItem? Item => _tItem;

    /// <summary>Takes the look's rows. A look missing from a table is logged; its fields from that table stay empty.</summary>
    public void Init(uint apId)
    {
        appearenceId = apId;
        tAppearence? look = Table<tAppearence>.FindItemByID(apId);
        tSkinAuxiliary? extras = Table<tSkinAuxiliary>.FindItemByID(apId);
        _tItem = SkinItem(apId);
        EntityEntityType = (eEntityType)(look?.entityType ?? 0);
        nameLangId = extras?.nameLangId ?? 0;
        tweenPathId = extras?.tweenPathId ?? 0;
        quality = _tItem?.quality ?? 0;
        descLangId = _tItem?.desc ?? 0;
        icon = _tItem?.icon;
        propertys = CapDictionary<eEntityProperty, double>.Alloc(16);
        if (look is null || extras is null || _tItem is null)
        {
            ULogger.Error(0, "the zoo's look {0} lacks its {1} row; it shows with what it has", apId, look is null ? "tAppearence" : extras is null ? "tSkinAuxiliary" : "skin item");
        }
    }

    /// <summary>
    /// The skin item of a look: the first item of the skin type whose expand is the look's id. The type is matched
    /// too, because an animal kind's item carries the kind in the same column and kinds share numbers with the
    /// default looks.
    /// </summary>
    public static tItem? SkinItem(uint look)
    {
        using CapList<uint> ids = CapList<uint>.Alloc(4);
        Table<tItem>.FindItemIDByMatch(new Dictionary<string, long> { ["type"] = (long)eItemType.Skin, ["expand"] = look }, ids);
        return ids.Count > 0 ? Table<tItem>.FindItemByID(ids[0]) : null;
    }

    public virtual void Dispose()
    {
        propertys?.Dispose();
        propertys = null;
        _tItem = null;
        icon = null;
        appearenceId = 0;
        tweenPathId = 0;
    }
}
