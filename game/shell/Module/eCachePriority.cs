namespace Game;

/// <summary>
/// The game states in which an open module may stay open across a scene switch. No flag at all is a legal priority:
/// such a module is exited on every switch. Unsigned, so that <see cref="FOREVER"/>, the top bit, is never a sign.
/// </summary>
[Flags]
public enum eCachePriority : uint
{
    LOGIN = 1,
    Lobby = 2,
    GAME = 4,
    NORMAL = 8,
    FOREVER = 0x80000000,
}
