namespace Engine;

/// <summary>Fades and blocks a whole subtree of UI: its alpha multiplies into every graphic below, and it can stop pointer hits.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) to 1, multiplied with the groups above unless <see cref="ignoreParentGroups"/>.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>Whether graphics below can be hit by the pointer (they still block nothing when false).</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Whether selectables below accept input.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups { get; set; }
}
