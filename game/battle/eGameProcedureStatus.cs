/*
 * Tells how far a match has got; None is the default.
 */
namespace Game;

/// <summary>The match status.</summary>
public enum eGameProcedureStatus
{
    None = 0,
    Ready = 1,
    Battling = 2,
    Paused = 3,
    Death = 4,
    Finish = 5,
}
