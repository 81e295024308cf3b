using Engine;

namespace Tessara;

/// <summary>
/// Sits on an attachment's instance: it marks the subtree whose layers the owner's layer setter leaves alone, and it
/// receives the animation events the attachment's own clips raise under the name <c>OnAnimationEvent</c>.
/// </summary>
public sealed class AttachmentKelvo : Behaviour
{
    /// <summary>The attachment this instance belongs to.</summary>
    public AttachmentBase? Attachment;

    /// <summary>Passes an animation event of the instance's clips on to the attachment.</summary>
    public void OnAnimationEvent(AnimationEvent ev) => Attachment?.OnAnimationEvent(ev);
}
