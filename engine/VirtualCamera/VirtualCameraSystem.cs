namespace Engine;

/// <summary>
/// A world's virtual cameras and brains, and their frame pass: every enabled virtual camera updates, then every
/// brain that moves in the late phase shows its choice. The pass runs after the late updates and after the late
/// tween pass (the tween manager is made first, so its passes come earlier in the phase).
/// </summary>
internal sealed class VirtualCameraSystem : IFrameSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private long _stamps;

    private VirtualCameraSystem(World world)
    {
        TweenManager.Of(world);
        world.AddSystem(this, FramePhase.AfterLateUpdate);
    }

    /// <summary>The world's system, made (and hooked into the frame) on first use.</summary>
    public static VirtualCameraSystem Of(World world) => world.GetService(static w => new VirtualCameraSystem(w));

    /// <summary>The running world's system, or null when it has none.</summary>
    public static VirtualCameraSystem? Find()
    {
        World? world = World.Current;
        return world is not null && world.TryGetService(out VirtualCameraSystem? s) ? s : null;
    }

    /// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The default line query of camera colliders: the world's physics, unless replaced.</summary>
    public ICameraLineCaster? LineCaster { get; set; } = PhysicsLineCaster.Instance;

    /// <summary>The up direction cameras aim by.</summary>
    public Vector3 WorldUp { get; set; } = Vector3.up;

    public long NextStamp() => ++_stamps;

    public void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    public void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    public void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    public void Remove(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The enabled virtual camera a brain shows: highest priority, then the most recently enabled.</summary>
    public VirtualCamera? Choose()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCamera c = _cameras[i];
            if (!c.isActiveAndEnabled) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    public bool IsLive(VirtualCamera camera)
    {
        for (int i = 0; i < _brains.Count; i++)
        {
            if (_brains[i].Shows(camera)) return true;
        }
        return false;
    }

    /// <summary>Updates every enabled virtual camera once by <paramref name="deltaTime"/> seconds.</summary>
    public void UpdateCameras(float deltaTime)
    {
        // Counted once: a camera enabled by another's update waits for the next frame.
        int n = _cameras.Count;
        for (int i = 0; i < n && i < _cameras.Count; i++)
        {
            VirtualCamera c = _cameras[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                c.UpdateState(deltaTime, WorldUp);
            }
            catch (Exception e)
            {
                World.Report(e);
            }
        }
    }

    public void Tick(World world)
    {
        if (_cameras.Count == 0 && _brains.Count == 0) return;
        float dt = world.DeltaTime;
        UpdateCameras(dt);
        for (int i = 0; i < _brains.Count; i++)
        {
            CameraBrain b = _brains[i];
            if (b.UpdateMethod != BrainUpdateMethod.LateUpdate || !b.isActiveAndEnabled) continue;
            try
            {
                b.Compose(b.IgnoreTimeScale ? world.UnscaledDeltaTime : dt);
            }
            catch (Exception e)
            {
                World.Report(e);
            }
        }
    }
}
