/*
 * Passes collision, trigger, pointer and particle-trigger events on to the behaviours attached to
 * one object. Each dispatch method walks the shared component list in order, skips whatever is not
 * an active and enabled behaviour, and calls the hook that matches the event kind. The calls are
 * made directly, before the dispatch method returns. An exception caught from one hook goes to the
 * world's report, and the walk continues with the next component.
 */
namespace Engine;

public sealed partial class GameObject
{
    /// <summary>The kinds of contact and pointer hooks the physics and input stand-ins deliver to an object's behaviours.</summary>
    public enum Contact
    {
        /// <summary>
        /// One enum serves three dispatch methods, and each accepts only its own row: passing
        /// TriggerEnter to DispatchCollision, for example, reaches the default case there.
        /// </summary>
        CollisionEnter, CollisionExit, CollisionStay,
        TriggerEnter, TriggerExit, TriggerStay,
        MouseDown, MouseDrag, MouseUp, MouseEnter, MouseExit, MouseOver,
    }

    /// <summary>Delivers a collision contact to every live behaviour of the object.</summary>
    public void DispatchCollision(Contact kind, Collision collision)
    {
        // The count is read again on each turn because a hook may add a component, which is
        // appended and so reached in this same pass; a foreach would throw once the list changed.
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            try
            {
                switch (kind)
                {
                    case Contact.CollisionEnter: b.OnCollisionEnter(collision); break;
                    case Contact.CollisionExit: b.OnCollisionExit(collision); break;
                    case Contact.CollisionStay: b.OnCollisionStay(collision); break;
                    // The catch filter below lets this exception type through, so a wrong kind
                    // reaches the caller instead of being reported as a hook failure.
                    default: throw new ArgumentOutOfRangeException(nameof(kind), "not a collision contact");
                }
            }
            catch (Exception e) when (e is not ArgumentOutOfRangeException) { World.Report(e); }
        }
    }

    /// <summary>Delivers a trigger contact with <paramref name="other"/> to every live behaviour of the object.</summary>
    public void DispatchTrigger(Contact kind, Collider other)
    {
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            try
            {
                switch (kind)
                {
                    case Contact.TriggerEnter: b.OnTriggerEnter(other); break;
                    case Contact.TriggerExit: b.OnTriggerExit(other); break;
                    case Contact.TriggerStay: b.OnTriggerStay(other); break;
                    default: throw new ArgumentOutOfRangeException(nameof(kind), "not a trigger contact");
                }
            }
            catch (Exception e) when (e is not ArgumentOutOfRangeException) { World.Report(e); }
        }
    }

    /// <summary>Delivers a pointer-on-collider event to every live behaviour of the object.</summary>
    public void DispatchPointer(Contact kind)
    {
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            try
            {
                switch (kind)
                {
                    case Contact.MouseDown: b.OnMouseDown(); break;
                    case Contact.MouseDrag: b.OnMouseDrag(); break;
                    case Contact.MouseUp: b.OnMouseUp(); break;
                    case Contact.MouseEnter: b.OnMouseEnter(); break;
                    case Contact.MouseExit: b.OnMouseExit(); break;
                    case Contact.MouseOver: b.OnMouseOver(); break;
                    default: throw new ArgumentOutOfRangeException(nameof(kind), "not a pointer event");
                }
            }
            catch (Exception e) when (e is not ArgumentOutOfRangeException) { World.Report(e); }
        }
    }

    /// <summary>
    /// There is no kind to reject here, so the catch needs no filter and an
    /// ArgumentOutOfRangeException from a hook is reported too.
    /// </summary>
    internal void DispatchParticleTrigger()
    {
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            try { b.OnParticleTrigger(); }
            catch (Exception e) { World.Report(e); }
        }
    }
}
