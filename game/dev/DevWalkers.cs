using Engine;
using Tessara;

namespace Game;

/// <summary>
/// For the development view of a scene with a navigation mesh: leopards put together by the world-object chain, each
/// resting a moment, then walking or running a searched path to a random point of the height map, and so on. They
/// show that assembly, animation, skinning, navigation and movement work together in the scene's own light.
/// </summary>
public sealed class DevWalkers : Behaviour
{
    /// <summary>How many animals roam when the command line does not say.</summary>
    public const int DefaultCount = 3;

    /// <summary>The most the command line may ask for.</summary>
    public const int MaxCount = 500;

    private const string Folder = "Appearence/Animal/Leopard/";
    private const string Skeleton = Folder + "Prefabs/Leopard_Skeleton.prefab";
    private const string Skin = Folder + "Prefabs/Leopard_Skin_1.prefab";
    private const string Controller = Folder + "Animators/Leopard_fight.controller";

    private const float FollowDistance = 13f;

    private const string Footstep = "Sound/Animal/footstep.wav";

    private static readonly int Stand = Animator.StringToHash("Base Layer.Stand");
    private static readonly int Walk = Animator.StringToHash("Base Layer.Walk");
    private static readonly int Run = Animator.StringToHash("Base Layer.RunThin");

    private sealed class Walker
    {
        public Appearence? Body;
        public int Index;
        public bool Ready;
        public bool Walking;
        public float RestUntil;
        public Action<int>? OnArrived;
    }

    private readonly List<Walker> _walkers = new();
    private string _scene = "";
    private int _failed;
    private int _arrivals;

    /// <summary>The animals, once put together (for the view's camera and tests).</summary>
    public IEnumerable<Appearence> Animals
    {
        get
        {
            foreach (Walker w in _walkers) if (w.Ready && w.Body is not null) yield return w.Body;
        }
    }

    /// <summary>Puts <paramref name="count"/> leopards at random points of the current height map and lets them roam.</summary>
    public static DevWalkers Start(string sceneName, int count)
    {
        var go = new GameObject("#DevWalkers");
        DevWalkers walkers = go.AddComponent<DevWalkers>();
        walkers._scene = sceneName;
        for (int i = 0; i < count; i++) walkers.Spawn(i);
        return walkers;
    }

    /// <summary>The display loop a touring leopard walks in scenes other than the arena.</summary>
    public const uint TourPath = 1001;

    /// <summary>
    /// One more leopard that walks a looping route of the path table, the way the zoo moves its display animals,
    /// pausing on the route's rest points.
    /// </summary>
    public static void StartTour(string sceneName)
    {
        TweenPath.InitPathDictionary(code =>
        {
            if (code != (int)LocalCode.SUCCESS) return;
            Appearence? body = null;
            body = Appearence.Create(new AppearenceLoadParams
            {
                name = "DevTourLeopard",
                logicHandler = 1000,
                skeletonPath = Skeleton,
                skinPath = Skin,
                animCtlPath = Controller,
                UseColliderType = ColliderType.SimpleCollider,
                onFinishCallback = loaded =>
                {
                    if (loaded == (int)LocalCode.SUCCESS && body is not null) Tour(sceneName, body);
                },
            });
        });
    }

    private static void Tour(string sceneName, Appearence body)
    {
        TweenPath path = body.gameObject.AddComponent<TweenPath>();
        int steps = 0;
        // A waypoint with an event is a rest point here: the animal stands a moment there.
        path.OnStepCallback = (_, eventId) =>
        {
            steps++;
            if (eventId == 0 || body.AnimCtl is null) return;
            path.DoPause();
            body.AnimCtl.CrossFade(Stand, 0.2f, 0, 0f, 0f);
            TimerMgr.StartTimeTick(1.5f, _ =>
            {
                if (!EngineObject.Alive(path)) return;
                body.AnimCtl?.CrossFade(Walk, 0.2f, 0, 0f, 0f);
                path.DoPlay();
            });
        };
        body.DestroyEvent += () => EngineLog.Info($"--scene {sceneName}: the touring leopard reached {steps} waypoints of path {TourPath}.");
        if (!path.PlayByPathID(TourPath, 0, true, id => EngineLog.Error($"--scene {sceneName}: path {id} cannot be toured."))) return;
        body.AnimCtl?.CrossFade(Walk, 0.2f, 0, 0f, 0f);
        EngineLog.Info($"--scene {sceneName}: a leopard tours path {TourPath}.");
    }

    private void Spawn(int index)
    {
        var w = new Walker { Index = index };
        w.OnArrived = code =>
        {
            if (code == (int)LocalCode.SUCCESS) _arrivals++;
            Rest(w);
        };
        HeightMap map = SceneMgr.CurHeightMap!;
        Vector3 at = map.RandomLegalPoinr();
        w.Body = Appearence.Create(new AppearenceLoadParams
        {
            name = "DevLeopard" + index,
            logicHandler = (ulong)(index + 1),
            positon = at,
            forward = Quaternion.Euler(0f, EngineRandom.Range(0f, 360f), 0f) * Vector3.forward,
            skeletonPath = Skeleton,
            skinPath = Skin,
            animCtlPath = Controller,
            UseColliderType = ColliderType.SimpleCollider,
            onFinishCallback = code => Loaded(w, code),
        });
        _walkers.Add(w);
    }

    private void Loaded(Walker w, int code)
    {
        if (code != (int)LocalCode.SUCCESS)
        {
            _failed++;
            EngineLog.Error($"--scene {_scene}: a leopard could not be put together ({(LocalCode)code}).");
            return;
        }
        w.Ready = true;
        if (w.Index == 0) Follow(w.Body!);
        int ready = 0;
        foreach (Walker other in _walkers) if (other.Ready) ready++;
        if (ready + _failed == _walkers.Count) EngineLog.Info($"--scene {_scene}: {ready} {(ready == 1 ? "leopard roams" : "leopards roam")} the scene.");
        Rest(w);
    }

    /// <summary>The view's camera glides from the scene's overview down to the first leopard and follows its chest.</summary>
    private void Follow(Appearence body)
    {
        Tessara.VirtualCamera? cam = CameraMgr.CurVirtualCamera;
        if (cam is null || body.CameraTrackTarget is null)
        {
            EngineLog.Warning($"--scene {_scene}: there is no virtual camera to follow {body.Name} with.");
            return;
        }
        cam.FieldOfView = 50f;
        cam.SetCameraFollow(FollowDistance, new Vector3(35f, 0f, 0f), 2f);
        cam.StartFollow(body.CameraTrackTarget.transform, true);
        EngineLog.Info($"--scene {_scene}: the camera follows {body.Name}.");
    }

    private static void Rest(Walker w)
    {
        w.Walking = false;
        if (!EngineObject.Alive(w.Body) || w.Body!.AnimCtl is null) return;
        w.Body.AnimCtl.CrossFade(Stand, 0.2f, 0, 0f, 0f);
        w.RestUntil = Time.time + EngineRandom.Range(0.5f, 2.5f);
    }

    protected override void OnDestroy()
    {
        EngineLog.Info($"--scene {_scene}: the leopards walked to the end of {_arrivals} paths.");
    }

    protected override void Update()
    {
        foreach (Walker w in _walkers)
        {
            if (!w.Ready || w.Walking || Time.time < w.RestUntil || !EngineObject.Alive(w.Body)) continue;
            Leave(w);
        }
    }

    /// <summary>Searches a path to a random point and sets off along it; a point the search cannot reach means another rest.</summary>
    private static void Leave(Walker w)
    {
        Appearence body = w.Body!;
        Navigation? nav = SceneMgr.CurNavigation;
        HeightMap? map = SceneMgr.CurHeightMap;
        if (nav is null || map is null || body.MoveCtl is null || body.AnimCtl is null) return;
        CapQueue<CapQueue<Vector3>>? legs = nav.StartSearch(body.Position, map.RandomLegalPoinr(), (ushort)NAV_FLAG_TYPE.DEFAULT, out _);
        CapQueue<Vector3> path = CapQueue<Vector3>.Alloc(16);
        if (legs is not null)
        {
            while (legs.Count > 0)
            {
                using CapQueue<Vector3> leg = legs.Dequeue();
                while (leg.Count > 0) path.Enqueue(leg.Dequeue());
            }
            legs.Dispose();
        }
        if (path.Count == 0)
        {
            path.Dispose();
            w.RestUntil = Time.time + 0.5f;
            return;
        }
        bool run = EngineRandom.value < 0.35f;
        body.MoveCtl.Speed = run ? 4.5f : 1.4f;
        body.AnimCtl.CrossFade(run ? Run : Walk, 0.15f, 0, 0f, 0f);
        w.Walking = true;
        // Only the first animal is heard, so a crowd does not drown the music.
        if (w.Index == 0)
        {
            AudioManager.PlaySound(body.gameObject, Footstep, AudioChannel.Npc, run ? 3 : 2, 1f, 0f, 0f, null);
            // A sprint sets off with a jolt of the followed camera.
            if (run) CameraMgr.CurVirtualCamera?.Shake(0.35f, 1.5f, 1f);
        }
        body.MoveCtl.MoveByPath(path, null, w.OnArrived, 0.1f);
    }
}
