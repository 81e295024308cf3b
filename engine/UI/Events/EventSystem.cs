namespace Engine;

/// <summary>
/// Turns pointer input into UI events: each frame the first enabled input module on its object processes the
/// input. Disabling it stops all UI input. Only the current event system processes.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private readonly List<BaseInputModule> _modules = new();
    private GameObject? _selected;
    private bool _selecting;

    /// <summary>The most recently enabled event system.</summary>
    public static EventSystem? current { get; private set; }

    /// <summary>Pointer travel in pixels before a press counts as a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Whether keys move the selection; carried for templates (there is no keyboard navigation yet).</summary>
    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>The object selected first; carried for templates.</summary>
    public GameObject? firstSelectedGameObject { get; set; }

    /// <summary>The input module that processed the last frame.</summary>
    public BaseInputModule? currentInputModule { get; private set; }

    /// <summary>The selected object, or null.</summary>
    public GameObject? currentSelectedGameObject => EngineObject.Alive(_selected) ? _selected : null;

    /// <summary>True while a selection change is being delivered.</summary>
    public bool alreadySelecting => _selecting;

    /// <summary>Selects an object: the old one hears deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer = null)
    {
        if (_selecting)
        {
            EngineLog.Error($"Attempting to select {selected?.name ?? "nothing"} while already selecting an object.");
            return;
        }
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            BaseEventData data = pointer ?? new BaseEventData(this);
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every UI element under the pointer across all raycasters, topmost first; the list is cleared first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        CanvasSystem.Of(World.Require()).Raycast(eventData.position, null, raycastResults);
    }

    /// <summary>Whether the pointer was over a UI element when the input module last looked.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    /// <summary>Whether that pointer was over a UI element when the input module last looked.</summary>
    public bool IsPointerOverGameObject(int pointerId) => currentInputModule is not null && currentInputModule.IsPointerOverGameObject(pointerId);

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
        currentInputModule?.DeactivateModule();
        currentInputModule = null;
    }

    protected override void Update()
    {
        if (!ReferenceEquals(current, this)) return;
        gameObject.GetComponents(_modules);
        BaseInputModule? module = null;
        for (int i = 0; i < _modules.Count; i++)
        {
            if (_modules[i].isActiveAndEnabled && _modules[i].ShouldActivateModule()) { module = _modules[i]; break; }
        }
        _modules.Clear();
        if (!ReferenceEquals(module, currentInputModule))
        {
            currentInputModule?.DeactivateModule();
            currentInputModule = module;
            module?.ActivateModule();
        }
        if (module is null) return;
        module.UpdateModule();
        module.Process();
    }
}
