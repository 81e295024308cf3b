using Engine;

namespace Tessara;

/// <summary>
/// One attachment a world object asks for. The framework reads <see cref="skeletonPath"/>, <see cref="attachpointId"/>
/// and <see cref="attachmentType"/>; the other fields are for the concrete attachment classes.
/// </summary>
public class AttachmentLoadParam
{
    /// <summary>Asset address of the attachment's template.</summary>
    public string? skeletonPath;

    /// <summary>Asset address of the attachment's skin, for classes that have one.</summary>
    public string? skinPath;

    /// <summary>Asset address of the attachment's pose controller, for classes that have one.</summary>
    public string? poseCtlPath;

    /// <summary>Materials for the attachment's renderer, for classes that use them.</summary>
    public string[]? appendMaterials;

    /// <summary>Material quality, for classes that use it.</summary>
    public MatQuality quality = MatQuality.MID;

    /// <summary>The owner's attach point the attachment hangs under; 0 or less parks it under the <see cref="AttachmentRoot"/> object.</summary>
    public int attachpointId;

    /// <summary>Local position under the attach point, for classes that place themselves.</summary>
    public Vector3 lposition;

    /// <summary>Facing, for classes that turn themselves.</summary>
    public Vector3 forward;

    /// <summary>Scale, for classes that scale themselves (0 until set).</summary>
    public float scale;

    /// <summary>
    /// The concrete <see cref="AttachmentBase"/> class to create; it needs a public constructor taking the owner and
    /// this record. Chosen in code, never read from data.
    /// </summary>
    public Type? attachmentType;
}
