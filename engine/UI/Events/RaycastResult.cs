namespace Engine;

/// <summary>One hit of a pointer raycast: the object hit, the raycaster that found it and where.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    public float distance;

    /// <summary>The hit's place in the result list (0 is the topmost).</summary>
    public float index;

    /// <summary>The graphic's place in drawing order: higher draws later, on top.</summary>
    public int depth;

    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    public int displayIndex;

    /// <summary>True when something was hit.</summary>
    public readonly bool isValid => module is not null && gameObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => isValid ? $"Hit {gameObject!.name} (depth {depth}, order {sortingOrder})" : "No hit";
}
