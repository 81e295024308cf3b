namespace Game;

/// <summary>The result of the last match, filled by the match flow when it opens the result screen.</summary>
public sealed class BattleFinishModel : Model
{
    /// <summary>The name of the entity that killed the player's animal; none after a time-out or a death without attacker.</summary>
    public string? AttackerName;

    /// <summary>The player's experience at the end (death or time-out).</summary>
    public double ScoreBeforeDied;

    /// <summary>The player's highest reachable experience at that moment.</summary>
    public double ScoreMaxBeforeDied;

    /// <summary>The player's place (from 0) in the last ranking; -1 when it was not in it.</summary>
    public int RankIndex;

    /// <summary>Back to no result.</summary>
    public void ClearData()
    {
        AttackerName = null;
        ScoreBeforeDied = 0;
        ScoreMaxBeforeDied = 0;
        RankIndex = 0;
    }
}
