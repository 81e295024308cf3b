using Engine;

namespace Tessara;

/// <summary>
/// The engine layer numbers of the layers the program uses, looked up by name once per running world, on first use.
/// A name the project does not define reads -1, which must never be used as a layer.
/// </summary>
public static class LayerDefine
{
    private static bool _built;
    private static World? _builtFor;
    private static int _default, _transparentFX, _ignoreRaycast, _water, _ui, _exclusiveUI, _appearence, _attachment, _terrain,
        _refugeArea, _invisibleArea, _tree, _virtualTerrain, _obstacle, _trigger, _scene, _player, _monster, _modelShow, _mask,
        _commonScene, _effect, _lightLayer, _temp;

    /// <summary>The layer "Default".</summary>
    public static int Default { get { EnsureCreated(); return _default; } }

    /// <summary>The layer "TransparentFX".</summary>
    public static int TransparentFX { get { EnsureCreated(); return _transparentFX; } }

    /// <summary>The layer "Ignore Raycast".</summary>
    public static int IgnoreRaycast { get { EnsureCreated(); return _ignoreRaycast; } }

    /// <summary>The layer "Water".</summary>
    public static int Water { get { EnsureCreated(); return _water; } }

    /// <summary>The layer "UI".</summary>
    public static int UI { get { EnsureCreated(); return _ui; } }

    /// <summary>The layer "ExclusiveUI".</summary>
    public static int ExclusiveUI { get { EnsureCreated(); return _exclusiveUI; } }

    /// <summary>The layer "Appearence".</summary>
    public static int Appearence { get { EnsureCreated(); return _appearence; } }

    /// <summary>The layer "Attachment".</summary>
    public static int Attachment { get { EnsureCreated(); return _attachment; } }

    /// <summary>The layer "Terrain".</summary>
    public static int Terrain { get { EnsureCreated(); return _terrain; } }

    /// <summary>The layer "RefugeArea".</summary>
    public static int RefugeArea { get { EnsureCreated(); return _refugeArea; } }

    /// <summary>The layer "InvisibleArea".</summary>
    public static int InvisibleArea { get { EnsureCreated(); return _invisibleArea; } }

    /// <summary>The layer "Tree".</summary>
    public static int Tree { get { EnsureCreated(); return _tree; } }

    /// <summary>The layer "VirtualTerrain".</summary>
    public static int VirtualTerrain { get { EnsureCreated(); return _virtualTerrain; } }

    /// <summary>The layer "Obstacle".</summary>
    public static int Obstacle { get { EnsureCreated(); return _obstacle; } }

    /// <summary>The layer "Trigger".</summary>
    public static int Trigger { get { EnsureCreated(); return _trigger; } }

    /// <summary>The layer "Scene".</summary>
    public static int Scene { get { EnsureCreated(); return _scene; } }

    /// <summary>The layer "Player".</summary>
    public static int Player { get { EnsureCreated(); return _player; } }

    /// <summary>The layer "Monster".</summary>
    public static int Monster { get { EnsureCreated(); return _monster; } }

    /// <summary>The layer "ModelShow".</summary>
    public static int ModelShow { get { EnsureCreated(); return _modelShow; } }

    /// <summary>The layer "Mask".</summary>
    public static int Mask { get { EnsureCreated(); return _mask; } }

    /// <summary>The layer "CommonScene".</summary>
    public static int CommonScene { get { EnsureCreated(); return _commonScene; } }

    /// <summary>The layer "Effect".</summary>
    public static int Effect { get { EnsureCreated(); return _effect; } }

    /// <summary>The layer "LightLayer".</summary>
    public static int LightLayer { get { EnsureCreated(); return _lightLayer; } }

    /// <summary>The layer "Temp".</summary>
    public static int Temp { get { EnsureCreated(); return _temp; } }

    private static void EnsureCreated()
    {
        World? world = World.Current;
        if (_built && ReferenceEquals(_builtFor, world)) return;
        _default = LayerMask.NameToLayer("Default");
        _transparentFX = LayerMask.NameToLayer("TransparentFX");
        _ignoreRaycast = LayerMask.NameToLayer("Ignore Raycast");
        _water = LayerMask.NameToLayer("Water");
        _ui = LayerMask.NameToLayer("UI");
        _exclusiveUI = LayerMask.NameToLayer("ExclusiveUI");
        _appearence = LayerMask.NameToLayer("Appearence");
        _attachment = LayerMask.NameToLayer("Attachment");
        _terrain = LayerMask.NameToLayer("Terrain");
        _virtualTerrain = LayerMask.NameToLayer("VirtualTerrain");
        _refugeArea = LayerMask.NameToLayer("RefugeArea");
        _tree = LayerMask.NameToLayer("Tree");
        _obstacle = LayerMask.NameToLayer("Obstacle");
        _trigger = LayerMask.NameToLayer("Trigger");
        _scene = LayerMask.NameToLayer("Scene");
        _player = LayerMask.NameToLayer("Player");
        _monster = LayerMask.NameToLayer("Monster");
        _modelShow = LayerMask.NameToLayer("ModelShow");
        _mask = LayerMask.NameToLayer("Mask");
        _commonScene = LayerMask.NameToLayer("CommonScene");
        _effect = LayerMask.NameToLayer("Effect");
        _temp = LayerMask.NameToLayer("Temp");
        _lightLayer = LayerMask.NameToLayer("LightLayer");
        _invisibleArea = LayerMask.NameToLayer("InvisibleArea");
        _builtFor = world;
        _built = true;
    }
}
