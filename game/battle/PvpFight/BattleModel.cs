namespace Game;

/// <summary>
/// The match status that the rest of the game watches, with the few numbers of the running match that other screens
/// read: the match row's id, how many animals took part and the range of the experience crumbs' item ids.
/// </summary>
public sealed class BattleModel : Model
{
    private eGameProcedureStatus _procedureStatus;

    /// <summary>The chosen match row's id in decimal, written when the match starts.</summary>
    public string? Level;

    /// <summary>Animals in the match (every kind below the neutral creatures, the player's included), counted once the first spawning is done.</summary>
    public int CurGamePlayerCount;

    /// <summary>The lowest and highest scene-item id of the experience crumbs a hit drops.</summary>
    public static readonly uint[] DefaultExpCfgRange = { 1, 10 };

    /// <summary>The lowest and highest scene-item id of the experience crumbs a hit drops.</summary>
    public uint[] ExpCfgRange = DefaultExpCfgRange;

    /// <summary>
    /// The match status. Setting the value it has does nothing; any other value is stored and announced once through
    /// <see cref="OnBatteProcedureStatusChangeEvent"/> with the old and the new value.
    /// </summary>
    public eGameProcedureStatus ProcedureStatus
    {
        get => _procedureStatus;
        set
        {
            if (value == _procedureStatus) return;
            OnBatteProcedureStatusChangeEvent e = EventCollection.OnBatteProcedureStatusChangeEvent;
            e.OldStatus = _procedureStatus;
            e.CurStatus = value;
            _procedureStatus = value;
            EventEmitter.Dispatch(e);
        }
    }
}
