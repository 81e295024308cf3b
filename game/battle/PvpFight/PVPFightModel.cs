using Tessara;

namespace Game;

/// <summary>The state of the match under way: its row and the live ranking.</summary>
public sealed class PVPFightModel : Model
{
    /// <summary>The match row chosen at the start of the match; none outside one.</summary>
    public tPvpFight? tPvpFight;

    /// <summary>How many ranking rows the match screen shows.</summary>
    public uint rankDisplayCount = 5;

    private List<Entity>? _rank;

    /// <summary>The live ranking, heaviest first, as last rebuilt by <see cref="RefreshRank"/>.</summary>
    public List<Entity> Rank => _rank ??= new List<Entity>(Math.Max(GamePlayer.Entities.Count, 16));

    /// <summary>
    /// Chooses the match row of the player's arena: among the rows of that arena (in the index's order) the last one
    /// whose cup count the player has reached. When none is eligible, the arena's row with the smallest cup count is
    /// taken (the first of equals) with a warning, so a match always has a row while its arena has any.
    /// </summary>
    public void SetFtightTable()
    {
        PlayerBasicData? basic = GamePlayer.GetModel<CommonModel>()?.BasicData;
        uint copyId = basic?.UseCopyID ?? 0;
        double cups = basic?.GetItemCount(PlayerBasicData.CupItemId) ?? 0;
        tPvpFight = ChooseRow(Table<tPvpFight>.FindItemByMatch("copyId", copyId), copyId, cups);
    }

    /// <summary>The row choice of <see cref="SetFtightTable"/> over the arena's rows in index order.</summary>
    public static tPvpFight? ChooseRow(IReadOnlyList<tPvpFight?>? rows, uint copyId, double cups)
    {
        tPvpFight? chosen = null, smallest = null;
        if (rows is not null)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                tPvpFight? r = rows[i];
                if (r is null) continue;
                if (r.cupCount <= cups) chosen = r;
                if (smallest is null || r.cupCount < smallest.cupCount) smallest = r;
            }
        }
        if (chosen is not null) return chosen;
        if (smallest is null)
        {
            ULogger.Error(0, "the arena {0} has no match row (tPvpFight); the match cannot be set up", copyId);
            return null;
        }
        ULogger.Warn(0, "no match row of arena {0} is open at {1} cups; row {2} (from {3} cups) is played instead", copyId, cups, smallest.id, smallest.cupCount);
        return smallest;
    }

    /// <summary>
    /// Rebuilds <see cref="Rank"/>: every entity of the entity table in its order, without those that are not valid
    /// (<see cref="EntityExtensions.IsVaild(Entity?)"/>) or are neutral creatures, sorted by experience, heaviest
    /// first; entries of equal experience keep their order.
    /// </summary>
    public void RefreshRank()
    {
        List<Entity> rank = Rank;
        rank.Clear();
        foreach (Entity e in GamePlayer.Entities.Values)
        {
            if ((int)e.EntityType > (int)eEntityType.Snake || !EntityExtensions.IsVaild(e)) continue;
            rank.Add(e);
        }
        // The exchange sort: each place takes the heaviest of those after it, strictly heavier only.
        for (int i = 0; i < rank.Count - 1; i++)
        {
            for (int j = i + 1; j < rank.Count; j++)
            {
                if (Exp(rank[i]) < Exp(rank[j])) (rank[i], rank[j]) = (rank[j], rank[i]);
            }
        }
    }

    /// <summary>An entity's experience; 0 without a data component.</summary>
    public static double Exp(Entity e) => e.GetComponent<EntityDataComponent>()?.GetProperty(eEntityProperty.EXP) ?? 0;
}
