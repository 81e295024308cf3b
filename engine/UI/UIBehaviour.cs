namespace Engine;

/// <summary>
/// The base of UI components: a behaviour that also hears when its rectangle changes size and when its object is
/// moved to another parent.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>Whether the component is live (enabled on an active object).</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>True once the component has been destroyed.</summary>
    public new bool IsDestroyed() => !EngineObject.Alive(this);

    internal void RunRectTransformDimensionsChange()
    {
        try { OnRectTransformDimensionsChange(); }
        catch (Exception e) { World.Report(e); }
    }

    internal void RunTransformParentChanged()
    {
        try { OnTransformParentChanged(); }
        catch (Exception e) { World.Report(e); }
    }

    internal void RunTransformChildrenChanged()
    {
        try { OnTransformChildrenChanged(); }
        catch (Exception e) { World.Report(e); }
    }

    /// <summary>The object's rectangle changed size or pivot.</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>The object was moved under another parent.</summary>
    protected virtual void OnTransformParentChanged() { }

    /// <summary>A child was added, removed, reordered, or switched on or off.</summary>
    protected virtual void OnTransformChildrenChanged() { }
}
