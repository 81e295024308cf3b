namespace Engine;

/// <summary>What an animator does while nothing shows its object.</summary>
/// <remarks>The engine has no visibility test yet, so every mode animates always; the value is kept for the data and the callers that set it.</remarks>
public enum AnimatorCullingMode
{
    /// <summary>Animate whether or not the object is seen.</summary>
    AlwaysAnimate = 0,

    /// <summary>Advance the state machine but leave the bones alone while unseen.</summary>
    CullUpdateTransforms = 1,

    /// <summary>Do nothing while unseen.</summary>
    CullCompletely = 2,
}
