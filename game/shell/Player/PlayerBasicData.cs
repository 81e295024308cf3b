using System.Runtime.Serialization;
using Tessara;

namespace Game;

/// <summary>
/// The player's lasting record, saved whole as JSON with its eight fields in this order. Every gain or spend of an
/// item goes through <see cref="AddItemCount"/>, which also applies the unlocking rules.
/// </summary>
public sealed partial class PlayerBasicData
{
    /// <summary>The display name; none until the first login fills it.</summary>
    public string? UserName;

    /// <summary>The install's identifier, taken at the first login.</summary>
    public string? DeviceID;

    /// <summary>Item id → count. An id stays once added, also at count 0.</summary>
    public Dictionary<uint, double> Items;

    /// <summary>Animal type → level of its zoo pen; an animal has a pen exactly when it is a key.</summary>
    public Dictionary<uint, uint> ObtainZooPanelWithLevel;

    /// <summary>The animal taken into a match.</summary>
    public eEntityType UseAnimalEntityType;

    /// <summary>The appearance id of that animal's chosen look.</summary>
    public uint UseAnimalSkinId;

    /// <summary>The arena chosen for the next match.</summary>
    public uint UseCopyID;

    /// <summary>The best mass score reached in a match.</summary>
    public int PVP_HighestWeightScore;

    public PlayerBasicData()
    {
        Items = new Dictionary<uint, double>(10);
        ObtainZooPanelWithLevel = new Dictionary<uint, uint>(10);
    }

    /// <summary>The count of the item; 0 when the player never had it.</summary>
    public double GetItemCount(uint propId) => Items.TryGetValue(propId, out double count) ? count : 0;

    // A saved record whose maps were written as null reads them as empty, so no later gain trips over them.
    [OnDeserialized]
    internal void OnDeserialized(StreamingContext context)
    {
        if (Items is null)
        {
            ULogger.Warn(0, "The saved basics hold no item map; the player starts with no items");
            Items = new Dictionary<uint, double>(10);
        }
        if (ObtainZooPanelWithLevel is null)
        {
            ULogger.Warn(0, "The saved basics hold no zoo pen map; the player starts with no pens");
            ObtainZooPanelWithLevel = new Dictionary<uint, uint>(10);
        }
    }
}
