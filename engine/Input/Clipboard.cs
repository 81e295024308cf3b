namespace Engine;

/// <summary>
/// The system clipboard's text. The headless host keeps it in memory; the desktop puts the window system's in its
/// place (<see cref="World.Clipboard"/>).
/// </summary>
public class Clipboard
{
    private string _text = string.Empty;

    /// <summary>The text on the clipboard ("" when it holds none).</summary>
    public virtual string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }
}
