using Engine;

namespace Tessara;

public partial class UIJoystick
{
    private bool _pointerHeld;
    private bool _keyDriven;
    private Vector2 _keyDirection;

    /// <summary>Whether the steering keys are pushing the stick now.</summary>
    public bool IsKeySteered => _keyDriven;

    /// <summary>
    /// The steering keys as a direction: A/D and the left and right arrows sideways, W/S and the up and down arrows
    /// up and down, opposite keys cancelling; unit length when not zero, like a drag to the background's edge.
    /// </summary>
    public static Vector2 SteeringKeys(InputState input)
    {
        float x = 0f, y = 0f;
        if (input.IsHeld(KeyCode.D) || input.IsHeld(KeyCode.RightArrow)) x += 1f;
        if (input.IsHeld(KeyCode.A) || input.IsHeld(KeyCode.LeftArrow)) x -= 1f;
        if (input.IsHeld(KeyCode.W) || input.IsHeld(KeyCode.UpArrow)) y += 1f;
        if (input.IsHeld(KeyCode.S) || input.IsHeld(KeyCode.DownArrow)) y -= 1f;
        return new Vector2(x, y).normalized;
    }

    private static bool AnySteeringKeyHeld(InputState input) =>
        input.IsHeld(KeyCode.W) || input.IsHeld(KeyCode.A) || input.IsHeld(KeyCode.S) || input.IsHeld(KeyCode.D)
        || input.IsHeld(KeyCode.UpArrow) || input.IsHeld(KeyCode.DownArrow) || input.IsHeld(KeyCode.LeftArrow) || input.IsHeld(KeyCode.RightArrow);

    /// <summary>
    /// While the stick is on screen and no finger holds it, the steering keys press it, push it (in its own units,
    /// whatever the screen's scale) and, once none is held any more, release it once.
    /// </summary>
    protected override void Update()
    {
        if (!_usable || _pointerHeld) return;
        InputState input = World.Require().Input;
        // Letters typed into a text field being edited are not steering.
        bool held = AnySteeringKeyHeld(input) && !TypingInAField();
        if (!_keyDriven)
        {
            if (!held) return;
            _keyDriven = true;
            _keyDirection = Vector2.zero;
            Press(default, fromPointer: false);
        }
        else if (!held)
        {
            _keyDriven = false;
            Release();
            return;
        }
        Vector2 d = SteeringKeys(input);
        if (d == _keyDirection && _keyDirection != Vector2.zero) return;
        _keyDirection = d;
        ApplyInput(d, background!.rect.size * 0.5f);
        _onPointDragEvent?.Invoke(Direction2D);
    }

    private static bool TypingInAField()
    {
        GameObject? selected = EventSystem.current?.currentSelectedGameObject;
        return selected is not null && selected.GetComponent<InputField>() is { isFocused: true };
    }

    /// <summary>A finger on the stick takes over from the keys: the press it makes is the one its release ends.</summary>
    private void EndKeySteeringForPointer()
    {
        if (!_keyDriven) return;
        _keyDriven = false;
        _isJoysticked = false;
    }

    protected override void OnDisable()
    {
        // A stick switched off mid-press lets go, so its listeners are not left steering.
        if (_usable && (_pointerHeld || _keyDriven))
        {
            _pointerHeld = false;
            _keyDriven = false;
            Release();
        }
    }
}
