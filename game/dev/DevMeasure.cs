using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The measurement view: a scene seen whole from its own camera, with a number of leopards running on the spot in a
/// grid that the camera sees, a number of looping effects among them and the scene's music playing. Nothing moves
/// across the scene and the camera stays put, so two builds shown the same view do the same work a frame and their
/// frame costs can be set side by side. <see cref="Ready"/> says when everything is in and a warm-up has passed.
/// </summary>
public sealed class DevMeasure : Behaviour
{
    /// <summary>Frames drawn after the last animal and effect came in before the view counts as ready.</summary>
    public const int WarmUpFrames = 120;

    /// <summary>The effect spread among the animals.</summary>
    public const string EffectAddress = "Effect/Common/GrowGlow.prefab";

    /// <summary>Half the side of the square the animals and effects stand in, centred on the scene's origin.</summary>
    public const float HalfSide = 20f;

    private const string Folder = "Appearence/Animal/Leopard/";
    private static readonly int Run = Animator.StringToHash("Base Layer.RunThin");

    private int _animals;
    private int _effects;
    private int _arrived;
    private int _failed;
    private int _readyFrame = -1;
    private string _scene = "";

    /// <summary>The view shown in this run, if any.</summary>
    public static DevMeasure? Current { get; private set; }

    /// <summary>Every animal and effect is in (or failed, logged), the launch screen is gone and the warm-up frames have passed.</summary>
    public bool Ready => _readyFrame >= 0 && Time.frameCount >= _readyFrame + WarmUpFrames;

    protected override void Update()
    {
        // The warm-up counts from the later of the last arrival and the launch screen's end.
        if (_readyFrame < 0 && _arrived >= _animals + _effects && Launch.IsFinished)
        {
            _readyFrame = Time.frameCount;
            EngineLog.Info($"--measure {_scene}: {_animals - _failed} of {_animals} leopards and {_effects} effects are in; measuring after {WarmUpFrames} frames.");
        }
    }

    /// <summary>Animals asked for.</summary>
    public int Animals => _animals;

    /// <summary>Effects asked for.</summary>
    public int Effects => _effects;

    /// <summary>The scene shown.</summary>
    public string SceneName => _scene;

    /// <summary>Loads <paramref name="sceneName"/> with its data files and fills it once it is in.</summary>
    public static DevMeasure Show(string sceneName, List<string> dataAddresses, string music, int animals, int effects)
    {
        var go = new GameObject("#DevMeasure");
        DevMeasure view = go.AddComponent<DevMeasure>();
        view._scene = sceneName;
        view._animals = Math.Max(0, animals);
        view._effects = Math.Max(0, effects);
        Current = view;
        SceneMgr.LoadScene(sceneName, dataAddresses, MatQuality.MID, LoaderMgr.ClearFlag.All, code =>
        {
            if (code != (int)LocalCode.SUCCESS)
            {
                EngineLog.Error($"--measure {sceneName}: the scene service reported {(LocalCode)code}.");
                return;
            }
            AudioManager.PlayBackgroundMusic(new[] { music }, AudioChannel.Background, false);
            view.Fill();
        });
        return view;
    }

    /// <summary>The place of item <paramref name="index"/> of <paramref name="count"/> on a grid over the square; odd
    /// grids put effects between the animals.</summary>
    public static Vector3 GridPoint(int index, int count, float shift)
    {
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        float step = 2f * HalfSide / side;
        int row = index / side, col = index % side;
        return new Vector3(-HalfSide + (col + 0.5f + shift) * step, 0f, -HalfSide + (row + 0.5f + shift) * step);
    }

    private void Fill()
    {
        for (int i = 0; i < _animals; i++) SpawnAnimal(i);
        for (int i = 0; i < _effects; i++) SpawnEffect(i);
    }

    private static Vector3 OnGround(Vector3 p)
    {
        if (SceneMgr.CurHeightMap is { } map && map.GetMapHeight(p, out float h)) p.y = h;
        return p;
    }

    private void SpawnAnimal(int index)
    {
        Appearence? body = null;
        body = Appearence.Create(new AppearenceLoadParams
        {
            name = "MeasureLeopard" + index,
            logicHandler = (ulong)(index + 1),
            positon = OnGround(GridPoint(index, _animals, 0f)),
            forward = Quaternion.Euler(0f, index * 47f, 0f) * Vector3.forward,
            skeletonPath = Folder + "Prefabs/Leopard_Skeleton.prefab",
            skinPath = Folder + "Prefabs/Leopard_Skin_1.prefab",
            animCtlPath = Folder + "Animators/Leopard_fight.controller",
            UseColliderType = ColliderType.SimpleCollider,
            onFinishCallback = code =>
            {
                if (code == (int)LocalCode.SUCCESS) body?.AnimCtl?.CrossFade(Run, 0f, 0, 0f, 0f);
                Arrived(code, "a leopard");
            },
        });
    }

    private void SpawnEffect(int index)
    {
        Vector3 at = OnGround(GridPoint(index, Math.Max(_effects, _animals), 0.5f));
        EffectManager.CreateEffect(EffectAddress, LayerDefine.Effect, LoaderMgr.Priority.EFFECT, false, false, false,
            effect =>
            {
                effect.transform.position = at;
                Arrived((int)LocalCode.SUCCESS, "an effect");
            },
            code => Arrived(code, "an effect"));
    }

    private void Arrived(int code, string what)
    {
        if (code != (int)LocalCode.SUCCESS)
        {
            _failed++;
            EngineLog.Error($"--measure {_scene}: {what} could not be made ({(LocalCode)code}).");
        }
        _arrived++;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
