namespace Game;

/// <summary>A tutorial group: when it is accepted and starts, and the steps it runs.</summary>
public sealed class tGuideGroup
{
    public uint id;

    /// <summary>1: wait for the view to be hidden; 2: also wait for the battle to start; other: wait for the view to show.</summary>
    public double keepEvent;

    /// <summary>The view the group watches; empty = none.</summary>
    public string? viewId;

    public bool allowSkip;

    /// <summary>The cup count at which the group is accepted.</summary>
    public double formLevel;

    public uint[]? completedIdOnStart;

    public uint[]? completedIdOnFinish;

    /// <summary>The group accepted when this one finishes; 0 = none.</summary>
    public uint nextId;

    /// <summary>The group accepted at the next start when this one was still running at the last save; 0 = none.</summary>
    public uint reGuideGroupIdOnBreak;

    /// <summary>1: a restarted group skips its steps already done.</summary>
    public double breakRestartType;

    /// <summary>The steps (tGuideLogic ids) in run order.</summary>
    public uint[]? logics;

    /// <summary>0: one after another; 1: all together.</summary>
    public uint logicRunType;
}
