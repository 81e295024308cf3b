using Engine;
using Tessara;

namespace Game;

public sealed partial class EntityAppearenceComponent
{
    /// <summary>The halo's height over the attach point.</summary>
    public const float FootHaloHeight = 0.05f;

    /// <summary>The shared material the halo draws with; each halo tints its own copy.</summary>
    public const string FootHaloShader = "R/Unlit/Color";

    // One template for every halo of the run, loaded on the first need (a blocking load per entity would read the
    // file again each time); a new engine run or a template the loader let go is loaded anew.
    private static EngineObject? _haloTemplate;
    private static World? _haloTemplateWorld;

    private GameObject? _footHalo;
    private Renderer? _footHaloRenderer;
    private Color _footHaloColor;
    private bool _footHaloTinted;

    /// <summary>The halo, once made.</summary>
    public GameObject? FootHalo => _footHalo;

    /// <summary>Whether the halo exists and is active; a write shows or hides it when it exists.</summary>
    public bool EnableFooHalo
    {
        get => EngineObject.Alive(_footHalo) && _footHalo!.activeSelf;
        set
        {
            if (EngineObject.Alive(_footHalo)) _footHalo!.SetActive(value);
        }
    }

    /// <summary>
    /// The halo under another animal, coloured by what it is to the player: it can kill the player (H), it is within
    /// the kill margin above or equal (M), or it is lighter (L). None for the player's own entity and the creatures.
    /// </summary>
    private void UpdateFootHalo(EntityDataComponent player)
    {
        if (Self is null || ReferenceEquals(Self, GamePlayer.SelfEntity) || (int)Self.EntityType > (int)eEntityType.Snake || _eDataCom is null) return;
        if (_footHaloRenderer is null && !MakeFootHalo()) return;
        Color c = EntityExtensions.GetMassRange(_eDataCom, player) switch
        {
            eMassRange.Big => HColor,
            eMassRange.Normal => MColor,
            _ => LColor,
        };
        if (_footHaloTinted && c == _footHaloColor) return;
        _footHaloColor = c;
        _footHaloTinted = true;
        Material? own = _footHaloRenderer!.material;
        if (own is not null) own.color = c;
    }

    private bool MakeFootHalo()
    {
        // Tried once: a halo that cannot be made is not asked for again every frame.
        if (_footHalo is not null || !EngineObject.Alive(VirtualAttackRoot)) return false;
        EngineObject? template = HaloTemplate();
        GameObject? halo = template is null ? null : LoaderMgr.InstanceSync(template, VirtualAttackRoot);
        if (halo is null)
        {
            _footHalo = new GameObject("FootHaloMissing");
            _footHalo.transform.Attach(VirtualAttackRoot);
            return false;
        }
        _footHalo = halo;
        Vector3 local = halo.transform.localPosition;
        halo.transform.localPosition = new Vector3(local.x, FootHaloHeight, local.z);
        _footHaloRenderer = halo.GetComponent<Renderer>();
        if (_footHaloRenderer is null)
        {
            ULogger.Error(0, "脚底光圈模板{0}的根节点没有渲染器", HaloAddress);
            return false;
        }
        Material? shared = ShareMaterials.Get(FootHaloShader);
        if (shared is not null) _footHaloRenderer.sharedMaterial = shared;
        return true;
    }

    private static string? HaloAddress => Table<tGlobal>.FindItemByID(8)?.strValue;

    private static EngineObject? HaloTemplate()
    {
        if (ReferenceEquals(_haloTemplateWorld, World.Current) && _haloTemplate is Prefab && EngineObject.Alive(_haloTemplate)) return _haloTemplate;
        string? address = HaloAddress;
        _haloTemplateWorld = World.Current;
        _haloTemplate = string.IsNullOrEmpty(address) ? null : LoaderMgr.LoadSync<EngineObject>(address!);
        if (_haloTemplate is null) ULogger.Error(0, "脚底光圈模板(tGlobal 8):{0}加载失败", address);
        return _haloTemplate;
    }
}
