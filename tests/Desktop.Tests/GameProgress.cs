using Game;

namespace Desktop.Tests;

/// <summary>Milestones of the game itself that an in-process run of the program can wait for.</summary>
internal static class GameProgress
{
    /// <summary>The player has logged in and has a name: the starting data are given (or the saved ones read).</summary>
    internal static bool LoggedIn => GamePlayer.UserUid == GamePlayer.DefaultUserUid && GamePlayer.CommonModel?.BasicData?.UserName is not null;
}
