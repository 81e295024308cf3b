namespace Engine;

/// <summary>
/// A component whose own time a control clip drives: told when the clip starts and stops, and the clip's local
/// time while it plays. A looper beside a director uses it to send the play head back.
/// </summary>
public interface ITimeControl
{
    /// <summary>The control clip has started.</summary>
    void OnControlTimeStart();

    /// <summary>The control clip has stopped.</summary>
    void OnControlTimeStop();

    /// <summary>The control clip is <paramref name="time"/> seconds in.</summary>
    void SetTime(double time);
}
