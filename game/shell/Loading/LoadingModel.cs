namespace Game;

/// <summary>
/// What one showing of the loading screen shows and does: scene switching fills it before it opens the screen, the
/// screen clears it when it closes. Saves nothing.
/// </summary>
public sealed class LoadingModel : Model
{
    /// <summary>The address of the background picture; none means the default picture.</summary>
    public string? BackgroundTextureRes { get; set; }

    /// <summary>Whether the progress bar shows.</summary>
    public bool ShowSlider { get; set; }

    /// <summary>Gives the bar's value (0 to 1) when set; otherwise the bar creeps on its own.</summary>
    public Func<float>? GetProgress { get; set; }

    /// <summary>Gives the first tip line when set; the line is hidden otherwise.</summary>
    public Func<string>? GetTips1 { get; set; }

    /// <summary>Gives the second tip line when set; the line is hidden otherwise.</summary>
    public Func<string>? GetTips2 { get; set; }

    /// <summary>Runs once when the screen is fully shown, then is cleared.</summary>
    public Action? OnShowed { get; set; }

    /// <summary>Runs once when the screen closes, then is cleared.</summary>
    public Action? OnCompleted { get; set; }

    private bool _isLoadingCompleted;

    /// <summary>Whether the new state has finished entering: the bar then fills and the screen closes.</summary>
    public bool SecondCompleted
    {
        get => _isLoadingCompleted;
        set => _isLoadingCompleted = value;
    }

    /// <summary>Clears one showing's settings (the picture, the providers, the completion); the bar shows again. <see cref="OnShowed"/> is kept.</summary>
    public void Reset()
    {
        BackgroundTextureRes = null;
        GetProgress = null;
        GetTips1 = null;
        GetTips2 = null;
        OnCompleted = null;
        ShowSlider = true;
        _isLoadingCompleted = false;
    }
}
