using Tessara;

namespace Game;

public sealed partial class PlayerBasicData
{
    /// <summary>The coins' item id.</summary>
    public const uint CoinItemId = 1;

    /// <summary>The cups' item id.</summary>
    public const uint CupItemId = 2;

    /// <summary>The extra gift pack given for every block of cups past the top of the career road.</summary>
    public const uint ExtraGiftPackItemId = 350;

    /// <summary>The tGlobal row of the cups per extra gift pack.</summary>
    public const uint CupsPerExtraGiftPackGlobalId = 16;

    // Scratch of the item lookups by (type, expand); filled and read before any nested gain runs.
    private static readonly Dictionary<string, long> _match = new(2);

    /// <summary>
    /// Gains (or, with a negative count, spends) an item and applies its type's rule: cups walk the career road, a
    /// skin brings its animal, an animal opens its zoo pen with its default look. Every call then announces the
    /// change with <see cref="OnItemChangedEvent"/>; gains made by the rules announce theirs first. An id the item
    /// table does not know is stored with a warning, runs no rule and is announced with the type
    /// <see cref="eItemType.None"/>. Allocates nothing for an item the player has had before.
    /// </summary>
    public void AddItemCount(uint propId, double count)
    {
        if (!Items.TryGetValue(propId, out double origin))
        {
            origin = 0;
            Items[propId] = 0;
        }
        tItem? row = Table<tItem>.FindItemByID(propId);
        eItemType type = row is null ? eItemType.None : (eItemType)row.type;
        if (row is null) ULogger.Warn(0, "Item {0} has no tItem row: its count is kept, no item rule runs", propId);
        double now = origin + count;
        Items[propId] = now;
        switch (type)
        {
            case eItemType.Cup:
                OnCupItemChanged(ToCupCount(origin), ToCupCount(now));
                break;
            case eItemType.Skin:
                OnAnimalSkinChanged(row!.expand);
                break;
            case eItemType.AnimalType:
                if (!ObtainZooPanelWithLevel.ContainsKey(row!.expand)) OnAnimalItemChanged(row.expand);
                break;
        }
        OnItemChangedEvent changed = EventCollection.OnItemChangedEvent;
        changed.itemId = propId;
        changed.addCount = count;
        changed.originCount = origin;
        changed.nowCount = now;
        changed.itemType = type;
        EventEmitter.Dispatch(changed);
    }

    /// <summary>A cup count as a whole unsigned number: truncated, below 0 (or not a number) 0, above the range its top.</summary>
    public static uint ToCupCount(double cups) =>
        double.IsNaN(cups) || cups <= 0 ? 0u : cups >= uint.MaxValue ? uint.MaxValue : (uint)cups;

    /// <summary>
    /// The career walk of cups going from <paramref name="currntCount"/> to <paramref name="targetCount"/>: every
    /// step above the old count and up to the new one gives its reward, in file order, while the old count is not
    /// past the top; above the top, item 350 is brought to one per whole block of tGlobal row 16's cups.
    /// </summary>
    public void OnCupItemChanged(uint currntCount, uint targetCount)
    {
        int steps = Table<tCareer>.Count;
        if (steps <= 0)
        {
            ULogger.Error(0, "The career road has no steps: cups {0} to {1} give no rewards", currntCount, targetCount);
            return;
        }
        uint top = Table<tCareer>.At(steps - 1)!.id;
        if (top >= currntCount)
        {
            for (int i = 0; i < steps; i++)
            {
                tCareer? step = Table<tCareer>.At(i);
                if (step is null || step.id <= currntCount || step.id > targetCount) continue;
                if (Table<tItem>.FindItemByID(step.itemId) is { } reward && reward.type == (uint)eItemType.Skin)
                {
                    AnalyticsMgr.Event("GetAnimalSkinID", 0, new Dictionary<string, object?> { ["skinId"] = step.itemId, ["source"] = 2 });
                }
                AddItemCount(step.itemId, step.itemCount);
            }
        }
        if (targetCount <= top) return;
        int perPack = Table<tGlobal>.FindItemByID(CupsPerExtraGiftPackGlobalId)?.intValue ?? 0;
        if (perPack <= 0)
        {
            ULogger.Error(0, "tGlobal row {0} gives {1} cups per extra gift pack: no extra packs are given", CupsPerExtraGiftPackGlobalId, perPack);
            return;
        }
        int due = (int)((float)(targetCount - top) / (float)perPack);
        int held = (int)GetItemCount(ExtraGiftPackItemId);
        if (due != held) AddItemCount(ExtraGiftPackItemId, due - held);
    }

    /// <summary>The skin rule: gaining a look of an animal the player does not have gives the animal too.</summary>
    public void OnAnimalSkinChanged(uint skinId)
    {
        tAppearence? look = Table<tAppearence>.FindItemByID(skinId);
        if (look is null)
        {
            ULogger.Warn(0, "Skin {0} has no tAppearence row: no animal comes with it", skinId);
            return;
        }
        if (TryFindItem(eItemType.AnimalType, look.entityType, out uint animalItem) && !Items.ContainsKey(animalItem)) AddItemCount(animalItem, 1);
    }

    /// <summary>
    /// The animal rule: the animal's zoo pen opens at level 0 and its default look (the skin item whose appearance
    /// id is the animal's number) is added once, without an event or a skin rule.
    /// </summary>
    public void OnAnimalItemChanged(uint animalType)
    {
        AnalyticsMgr.Event("GetAnimalType", 0, new Dictionary<string, object?> { ["animalType"] = animalType });
        ObtainZooPanelWithLevel[animalType] = 0;
        if (TryFindItem(eItemType.Skin, animalType, out uint defaultLook))
        {
            Items[defaultLook] = GetItemCount(defaultLook) + 1;
        }
        else
        {
            ULogger.Warn(0, "Animal {0} has no default look (a skin item with expand {0}): its pen opens without one", animalType);
        }
    }

    /// <summary>The tItem rows of every item the player has (whatever the count) of that type, in the order they were first gained.</summary>
    public tItem[] FindObtainItemsForType(eItemType itemType)
    {
        var found = new List<tItem>();
        foreach (uint id in Items.Keys)
        {
            if (Table<tItem>.FindItemByID(id) is { } row && row.type == (uint)itemType) found.Add(row);
        }
        return found.ToArray();
    }

    /// <summary>
    /// A new player's starting data: a name, the install's identifier, the leopard in its default look, the first
    /// arena, then 100 coins, no cups, the leopard and the first arena, each with its rules and its event.
    /// </summary>
    public void ApplyFirstRunData(string userName, string deviceId)
    {
        UserName = userName;
        DeviceID = deviceId;
        UseAnimalEntityType = eEntityType.Leopard;
        UseAnimalSkinId = 1;
        UseCopyID = 2;
        AddItemCount(CoinItemId, 100);
        AddItemCount(CupItemId, 0);
        AddItemCount(30, 1);
        AddItemCount(300, 1);
    }

    /// <summary>The id of the first item of that type whose expand is <paramref name="expand"/>.</summary>
    private static bool TryFindItem(eItemType type, uint expand, out uint id)
    {
        _match.Clear();
        _match["type"] = (long)type;
        _match["expand"] = expand;
        using CapList<uint> ids = CapList<uint>.Alloc(16);
        Table<tItem>.FindItemIDByMatch(_match, ids);
        id = ids.Count > 0 ? ids[0] : 0;
        return ids.Count > 0;
    }
}
