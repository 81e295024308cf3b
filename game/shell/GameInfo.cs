namespace Game;

/// <summary>What the program calls itself: the window title and the data folder's name.</summary>
public static class GameInfo
{
    public const string Title = "动物冲冲冲 Zoo Dash";

    /// <summary>The folder name under the user's data folder.</summary>
    public const string DataFolderName = "zoo-dash";
}
