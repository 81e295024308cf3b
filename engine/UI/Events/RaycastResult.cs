namespace Engine;

/// <summary>One hit of a pointer raycast: the object hit, the raycaster that found it and where.</summary>
public struct RaycastResult
{
    /// <summary>The object hit.</summary>
    public GameObject? gameObject;
    /// <summary>The raycaster that found the hit.</summary>
    public BaseRaycaster? module;
    /// <summary>The distance along the view ray (0 in screen space).</summary>
    public float distance;

    /// <summary>The hit's place in the result list (0 is the topmost).</summary>
    public float index;

    /// <summary>The graphic's place in drawing order: higher draws later, on top.</summary>
    public int depth;

    /// <summary>The sorting layer of the hit's canvas.</summary>
    public int sortingLayer;
    /// <summary>The sorting order of the hit's canvas.</summary>
    public int sortingOrder;
    /// <summary>Where the pointer meets the graphic's plane, in world space (screen pixels for screen-space canvases).</summary>
    public Vector3 worldPosition;
    /// <summary>The graphic's facing, towards the viewer.</summary>
    public Vector3 worldNormal;
    /// <summary>The pointer in screen pixels.</summary>
    public Vector2 screenPosition;
    /// <summary>The display of the hit (there is one).</summary>
    public int displayIndex;

    /// <summary>True when something was hit.</summary>
    public readonly bool isValid => module is not null && gameObject is not null;

    /// <summary>Forgets the hit.</summary>
    public void Clear() => this = default;

    public override readonly string ToString() => isValid ? $"Hit {gameObject!.name} (depth {depth}, order {sortingOrder})" : "No hit";
}
