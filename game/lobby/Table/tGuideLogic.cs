using Engine;

namespace Game;

/// <summary>One tutorial step: its kind, mask, speech bubble, effects and target.</summary>
public sealed class tGuideLogic
{
    public uint id;
    public bool pauseGame;

    /// <summary>0 click, 1 drag, 2 navigation.</summary>
    public double funcType;

    public double delay;
    public uint[]? playAudios;
    public double[]? playAudioLoops;

    /// <summary>0 dark mask, 1 invisible blocking mask, other neither.</summary>
    public double maskStatus;

    public string? bubbleTextImage;

    /// <summary>0: <see cref="bubbleTextImage"/> is a sprite of the watched view; 1: an asset address.</summary>
    public uint bubbleTextImagePath;

    public Vector3 bubbleTextImagePos;
    public Vector2 bubbleTextImageSize;
    public Vector3 bubbleTextPos;
    public Vector2 bubbleTextSize;
    public uint bubbleTextLanId;
    public uint[]? effectIdArray;
    public Vector2[]? effectPosArray;
    public uint[]? effectPosType;

    /// <summary>Path of the target control below the watched view's root.</summary>
    public string? uiComPath;

    public uint uiDragEffectIndex;
    public Vector2 uiDragTargetPoint;
    public double uiDragTargetPosType;
    public double uiDragDuration;
    public double uiDragTargetRect;

    /// <summary>0: only the target's rectangle takes input; 1: the whole screen.</summary>
    public uint uiClikCondition;

    public double uiDragCondition;

    /// <summary>Texture address of the navigation line.</summary>
    public string? navTexture;

    public Vector3 navTargetWorldPos;
    public uint[]? navTargetPosEffectId;
    public double finishDistance;
}
