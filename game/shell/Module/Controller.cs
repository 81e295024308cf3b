namespace Game;

/// <summary>
/// A module: a screen or a long-lived game service, registered once in <see cref="ModuleManager"/>, opened and
/// exited by id. A controller is created once and lives for the whole run; it may be opened again after an exit.
/// </summary>
public abstract partial class Controller
{
    /// <summary>Whether the module is paused (independent of whether it is open).</summary>
    public bool IsPause { get; protected set; }

    /// <summary>Whether the module is open.</summary>
    public bool IsOpen { get; protected set; }

    /// <summary>The game states in which this module may stay open across a scene switch.</summary>
    public abstract eCachePriority CachePriority { get; }

    /// <summary>Called once when the module is registered: controllers that must hear game events while closed subscribe here.</summary>
    public virtual void OnRegisterPersistentEvent()
    {
    }

    /// <summary>Opens the module; overrides call the base first.</summary>
    public virtual void OnStartup(int startupParam) => IsOpen = true;

    public virtual void OnLogicPause() => IsPause = true;

    public virtual void OnLogicResume() => IsPause = false;

    /// <summary>Closes the module; overrides call the base first, then free their views and hooks.</summary>
    public virtual void OnExited() => IsOpen = false;
}
