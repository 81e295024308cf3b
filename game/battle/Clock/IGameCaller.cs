namespace Game;

/// <summary>What the battle clock drives: one call per fixed logic step, one render call per frame.</summary>
public interface IGameCaller
{
    /// <summary>One fixed logic step.</summary>
    void UpdateFrameDataLogic();

    /// <summary>Once a frame, after that frame's logic steps; the factor says how far the frame is into the newest step (above 0, at most 1).</summary>
    void UpdateRender(float frameInterpolation);
}
