using Engine;

namespace Tessara;

/// <summary>
/// A development aid: drives its object with the first joystick in the scene, turning it along the stick's
/// direction and moving it forward one unit a second while the stick is held ("Run"), and back to "Stand" after.
/// </summary>
public sealed class UIJoyStickTest3D : Behaviour
{
    private UIJoystick? _joystick;
    private Animator? _animator;

    /// <summary>The joystick it follows.</summary>
    public UIJoystick? Joystick => _joystick;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        IReadOnlyList<Scene> scenes = World.Require().LoadedScenes;
        for (int i = 0; i < scenes.Count && _joystick is null; i++)
        {
            foreach (GameObject root in scenes[i].GetRootGameObjects())
            {
                _joystick = root.GetComponentInChildren<UIJoystick>();
                if (_joystick is not null) break;
            }
        }
    }

    protected override void Update()
    {
        if (_joystick is null) return;
        if (_joystick.IsJoysticked)
        {
            Vector3 d = _joystick.Direction3D;
            if (d.sqrMagnitude > 0f) transform.forward = d;
            transform.position += transform.forward * Time.deltaTime;
            _animator?.Play("Run");
        }
        else if (_animator is not null && _animator.GetCurrentAnimatorStateInfo(0).IsName("Run"))
        {
            _animator.Play("Stand");
        }
    }
}
