using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The modal system dialog: a dimmed screen with a panel holding an optional title, the content text, a confirm
/// button and an optional cancel button. It sits on the announcement layer, above every screen of the game.
/// </summary>
public sealed class UISystemDialogView : View
{
    private Text? _title;
    private GameObject? _ribbon;
    private Text? _content;
    private UIEventAdaptor? _confirm;
    private UIEventAdaptor? _cancel;
    private Text? _confirmLabel;
    private Text? _cancelLabel;

    // The dialog asked for last; dialogs come one at a time (NativeUtil queues them).
    private static (string? Title, string Content, string Confirm, string? Cancel) _texts;
    private static Action<int>? _answer;

    public override eCachePriority CachePriority => eCachePriority.FOREVER;

    public override eUILayerType LayerType => eUILayerType.Announcement;

    /// <summary>
    /// Shows the dialog with these texts; <paramref name="answer"/> hears the button's code once the dialog has closed,
    /// or <see cref="NativeUtil.DialogCancel"/> at once when the dialog cannot be shown.
    /// </summary>
    public static void Open(string? title, string content, string confirm, string? cancel, Action<int> answer)
    {
        _texts = (title, content, confirm, cancel);
        _answer = answer;
        Controller.UIMgr.ShowView(nameof(UISystemDialogView), typeof(UISystemDialogView), code =>
        {
            if (code == 0) return;
            ULogger.Error(0, "the system dialog \"{0}\" could not be shown (code {1}); it counts as cancelled", content, code);
            Action<int>? pending = _answer;
            _answer = null;
            pending?.Invoke(NativeUtil.DialogCancel);
        }, false, null);
    }

    public override void OnInited()
    {
        _title = FindChild<Text>("Panel/Title");
        _ribbon = FindChild("Panel/Ribbon");
        _content = FindChild<Text>("Panel/Content");
        _confirm = FindChild<UIEventAdaptor>("Panel/Buttons/Confirm");
        _cancel = FindChild<UIEventAdaptor>("Panel/Buttons/Cancel");
        _confirmLabel = FindChild<Text>("Panel/Buttons/Confirm/Label");
        _cancelLabel = FindChild<Text>("Panel/Buttons/Cancel/Label");
        if (_confirm is not null) _confirm.onPointerClick += (_, _) => Answer(NativeUtil.DialogConfirm);
        if (_cancel is not null) _cancel.onPointerClick += (_, _) => Answer(NativeUtil.DialogCancel);
        base.OnInited();
    }

    public override void OnShow(Action<int>? callback, object[]? args)
    {
        (string? title, string content, string confirm, string? cancel) = _texts;
        bool titled = !string.IsNullOrEmpty(title);
        _ribbon?.SetActive(titled);
        if (_title is not null)
        {
            _title.gameObject.SetActive(titled);
            _title.text = title ?? string.Empty;
        }
        if (_content is not null) _content.text = content;
        if (_confirmLabel is not null) _confirmLabel.text = confirm;
        if (_cancel is not null) _cancel.gameObject.SetActive(!string.IsNullOrEmpty(cancel));
        if (_cancelLabel is not null) _cancelLabel.text = cancel ?? string.Empty;
        base.OnShow(callback, args);
    }

    /// <summary>A button was pressed: the dialog closes, then the caller hears the code.</summary>
    public void Answer(int code)
    {
        Action<int>? answer = _answer;
        if (answer is null) return;
        _answer = null;
        Controller.UIMgr.HideView(nameof(UISystemDialogView), _ => answer(code));
    }
}
