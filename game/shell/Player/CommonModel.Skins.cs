namespace Game;

public sealed partial class CommonModel
{
    /// <summary>The appearance ids of the player's skins of that animal, in the order the skins were gained.</summary>
    public uint[] GetObtainSkins(eEntityType entityType)
    {
        if (BasicData is null) return [];
        var skins = new List<uint>();
        foreach (tItem skin in BasicData.FindObtainItemsForType(eItemType.Skin))
        {
            if (Table<tAppearence>.FindItemByID(skin.expand) is { } look && look.entityType == (uint)entityType) skins.Add(look.id);
        }
        return skins.ToArray();
    }
}
