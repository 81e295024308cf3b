using System.Collections;
using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The app's helper for what the platform shows outside the game: web pages and system dialogs. Here a dialog is
/// the game's own modal view (<see cref="UISystemDialogView"/>), shown one at a time over everything but the
/// developer console, and a web page is only logged: no address from the game is handed to the system.
/// </summary>
public static class NativeUtil
{
    /// <summary>The code a dialog's confirm button answers with.</summary>
    public const int DialogConfirm = 1;

    /// <summary>The code a dialog's cancel button answers with, and of a dialog that could not be shown.</summary>
    public const int DialogCancel = 0;

    private static readonly Queue<Request> _waiting = new();
    private static World? _builtFor;
    private static bool _showing;

    private sealed record Request(string? Title, string Content, string Confirm, string? Cancel, NativeCallbackInterface Callback);

    /// <summary>The dialogs asked for and not answered yet, the one on screen included.</summary>
    public static int PendingDialogs => (EnsureWorld() ? _waiting.Count : 0) + (_showing ? 1 : 0);

    /// <summary>Logs the address: the desktop opens no web page for the game.</summary>
    public static void OpenUrl(string url) => ULogger.Log(0, "OpenUrl {0}: web pages are not opened on this platform", url);

    /// <summary>
    /// Shows a dialog with a content text, a confirm button and, when given, a title and a cancel button; the callback
    /// hears <see cref="DialogConfirm"/> or <see cref="DialogCancel"/>. Dialogs asked for while one shows wait their turn;
    /// one asked for before the UI layers stand waits for them.
    /// </summary>
    public static void SystemDialog(string? title, string content, string confirm, string? cancel, NativeCallbackInterface callback)
    {
        EnsureWorld();
        _waiting.Enqueue(new Request(title, content, confirm, cancel, callback));
        if (!_showing) ShowNext();
    }

    private static void ShowNext()
    {
        if (_waiting.Count == 0) return;
        _showing = true;
        if (!Controller.UIMgr.IsBuilt)
        {
            CoroutineManager.Instance.StartCoroutine(WaitForLayers(World.Current));
            return;
        }
        Request r = _waiting.Dequeue();
        UISystemDialogView.Open(r.Title, r.Content, r.Confirm, r.Cancel, code =>
        {
            _showing = false;
            r.Callback.Callback(code);
            ShowNext();
        });
    }

    private static IEnumerator WaitForLayers(World? world)
    {
        while (!Controller.UIMgr.IsBuilt)
        {
            yield return null;
            if (!ReferenceEquals(world, World.Current)) yield break;
        }
        _showing = false;
        ShowNext();
    }

    private static bool EnsureWorld()
    {
        World? current = World.Current;
        if (ReferenceEquals(_builtFor, current)) return true;
        _builtFor = current;
        _waiting.Clear();
        _showing = false;
        return true;
    }
}
