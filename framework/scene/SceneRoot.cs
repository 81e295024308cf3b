using Engine;

namespace Tessara;

/// <summary>
/// Marks the root object "@Scene_Root" of a main scene and gives it the two parents the game fills at run time: one
/// for the objects it creates in the scene, one for the scene's pick-up items.
/// </summary>
public sealed class SceneRoot : Behaviour
{
    public const string DynamicObjectRootName = "DynamicObjectRoot";
    public const string SceneItemRootName = "SceneItemRoot";

    /// <summary>The parent of the objects the game creates in the scene at run time.</summary>
    public GameObject? DynamicObjectRoot { get; private set; }

    /// <summary>The parent of the scene's pick-up items.</summary>
    public GameObject? SceneItemRoot { get; private set; }

    protected override void Awake()
    {
        var dynamicRoot = new GameObject(DynamicObjectRootName);
        dynamicRoot.transform.Attach(transform);
        DynamicObjectRoot = dynamicRoot;

        Transform? items = null;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).name == SceneItemRootName) { items = transform.GetChild(i); break; }
        }
        if (items is null)
        {
            var created = new GameObject(SceneItemRootName);
            created.transform.Attach(transform);
            items = created.transform;
        }
        SceneItemRoot = items.gameObject;
    }
}

/// <summary>Marks the light and render root of a common scene.</summary>
public sealed class LightRenderRoot : Behaviour
{
}
