namespace Tessara;

public static partial class Launch
{
    /// <summary>
    /// Puts a line of the game's own into the launch view's first tip (the view's bar and pages stay as they are); a
    /// start-up that cannot go on says why there. Nothing when the view is not up.
    /// </summary>
    public static void ShowTips(string? text) => UpdateTips1(text);
}
