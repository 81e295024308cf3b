namespace Engine;

internal sealed partial class PhysicsScene
{
    private GameObject? _hovered;
    private GameObject? _pressed;
    private readonly RaycastHit[] _pickHit = new RaycastHit[1];

    /// <summary>
    /// The pointer-on-collider events: a ray from the main camera through the pointer finds the nearest collider on
    /// a layer the camera draws (never "Ignore Raycast"; triggers as <see cref="QueriesHitTriggers"/> says). Its
    /// object gets Enter then Over when the pointer arrives, Over each further step, and the object it left gets
    /// Exit. Mouse button 0 going down over an object sends it Down; while the button is held the pressed object gets
    /// Drag each further step, wherever the pointer is, and Up when it is let go.
    /// </summary>
    private void PickPointer()
    {
        InputState input = _world.Input;
        GameObject? over = PointedObject(input.PointerPosition);

        if (input.WentDown(KeyCode.Mouse0))
        {
            if (over is not null)
            {
                _pressed = over;
                over.DispatchPointer(GameObject.Contact.MouseDown);
            }
        }
        else if (!input.IsHeld(KeyCode.Mouse0))
        {
            if (_pressed is not null)
            {
                GameObject released = _pressed;
                _pressed = null;
                if (EngineObject.Alive(released)) released.DispatchPointer(GameObject.Contact.MouseUp);
            }
        }
        else if (_pressed is not null)
        {
            if (EngineObject.Alive(_pressed)) _pressed.DispatchPointer(GameObject.Contact.MouseDrag);
            else _pressed = null;
        }

        if (ReferenceEquals(over, _hovered))
        {
            over?.DispatchPointer(GameObject.Contact.MouseOver);
            return;
        }
        GameObject? left = _hovered;
        _hovered = over;
        if (EngineObject.Alive(left)) left.DispatchPointer(GameObject.Contact.MouseExit);
        if (over is not null)
        {
            over.DispatchPointer(GameObject.Contact.MouseEnter);
            over.DispatchPointer(GameObject.Contact.MouseOver);
        }
    }

    private GameObject? PointedObject(Vector2 pointer)
    {
        Camera? cam = Camera.main;
        if (cam is null) return null;
        if (pointer.x < 0f || pointer.y < 0f || pointer.x > cam.pixelWidth || pointer.y > cam.pixelHeight) return null;
        Ray ray = cam.ScreenPointToRay(new Vector3(pointer.x, pointer.y, 0f));
        int mask = cam.cullingMask & ~Physics.IgnoreRaycastLayer;
        int n = Raycast(ray.origin, ray.direction, cam.farClipPlane - cam.nearClipPlane, mask, QueryTriggerInteraction.UseGlobal, null, _pickHit);
        GameObject? found = n > 0 ? _pickHit[0].collider.gameObject : null;
        _pickHit[0] = default;
        return found;
    }
}
