/*
 * Holds system-wide defaults as field initializers, which the settings asset then overrides. The
 * first read of Instance makes the slot load the JSON over a new object, so a key the asset lacks
 * leaves its initializer in force. Later reads share that object until ResetForNewWorld empties
 * the slot. Instance is null for a read made from inside the asset's own load.
 */
using Engine;
using Newtonsoft.Json;

namespace Tessara;

/// <summary>Developer-console switch, camera, memory and 3D-sound defaults, foot-halo colours, the tutorial switch ("Setting/SystemSetting.asset").</summary>
public sealed class SystemSetting : SettingsObject, INeedJConverters
{
    public const string Address = "Setting/SystemSetting.asset";

    private static readonly SettingsSlot<SystemSetting> _instance = new(Address);

    public bool EnableGM;
    public bool AutoRefreshSet;
    public float camFieldOfView = 65f;
    public float camDistance = 17f;
    public Vector2 camRotationOffset = Vector2.zero;
    public float camRotationProp = 1f;
    public float camZoomDelta = 0.5f;
    public float camMaxDist = 25f;
    public float camMinDist = 1f;
    public bool camReverse;
    /// <summary>
    /// A negative number in the asset cannot convert to this unsigned type; the load then fails and
    /// every field, not just this one, returns to its default.
    /// </summary>
    public ulong FreeMemoryThreshold = 400;
    public ulong UsedMemoryThreshold = 2048;
    public int GCThreadhold = 400;
    public float SpatialBlendDefault = 1f;
    public float MinDistanceDefault = 3f;
    public float MaxDistanceDefault = 10f;
    public Color FootHaloColor_H = new(0f, 0f, 0f, 0f);
    public Color FootHaloColor_M = new(0f, 0f, 0f, 0f);
    public Color FootHaloColor_L = new(0f, 0f, 0f, 0f);
    public string ModulePath = "Script/Game.bytes";
    public string MDBPath = "Script/Game_mdb.bytes";
    public string PDBPath = "Script/Game_pdb.bytes";
    public string EntryClass = "Game.Entry";
    public string Entry = "Start";
    public string demoIP = string.Empty;
    public string demoPort = string.Empty;
    public string demoID = string.Empty;
    public bool UseAI;
    public bool UseGuide = true;

    /// <summary>The system settings, loaded on first use.</summary>
    public static SystemSetting? Instance => _instance.Get();

    /// <summary>
    /// SettingsLoader does not call this: it reads the asset with its own converters, which also
    /// cover the Color fields.
    /// </summary>
    public JsonConverter[] GetJsonConverters() => new JsonConverter[] { new VectorConverter() };

    /// <summary>Forgets the settings read, so the next use reads them from the catalogue again.</summary>
    internal static void ResetForNewWorld() => _instance.Reset();
}
