using Engine;
using Tessara.Tests.core;

namespace Tessara.Tests.scene;

/// <summary>
/// The effect service over a private catalogue of effect templates, with the loader's channels open and a frame
/// budget of two 60 fps frames, so the loader and the effect step run every stepped frame.
/// </summary>
public abstract class EffectTest : FrameworkTest
{
    /// <summary>A single burst whose particles are gone after 0.3 s: the effect finishes by itself.</summary>
    protected const string Burst = "Effect/Test/Burst.prefab";

    /// <summary>A looping system that never finishes by itself.</summary>
    protected const string Loop = "Effect/Test/Loop.prefab";

    /// <summary>No particle system at all: nothing for the effect to finish on.</summary>
    protected const string Plain = "Effect/Test/Plain.prefab";

    /// <summary>A system, with a trail on an inactive child.</summary>
    protected const string Trail = "Effect/Test/Trail.prefab";

    /// <summary>A template whose particle settings name a field that does not exist.</summary>
    protected const string Misspelt = "Effect/Test/Misspelt.prefab";

    /// <summary>A layer for scene effects other than the default.</summary>
    protected const int EffectLayer = 24;

    // Made before the host (field initialisers run before the base constructor), so the world reads these layers.
    private readonly TempAssetRoot _root = WithLayers(new TempAssetRoot());

    private static TempAssetRoot WithLayers(TempAssetRoot root)
    {
        root.Write(ProjectSettingsFile.TagsAndLayersAddress, """{ "layers": [ { "number": 24, "name": "Effect" } ], "tags": [ "MapRoot" ] }""");
        return root;
    }

    protected EffectTest()
    {
        _root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        _root.Write(Burst, """
            { "name": "Burst", "components": [ { "class": "ParticleSystem", "useAutoRandomSeed": false, "randomSeed": 5,
              "main": { "duration": 0.1, "loop": false, "startLifetime": 0.3, "startSpeed": 2 },
              "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 8 } ] } } ] }
            """);
        _root.Write(Loop, """
            { "name": "Loop", "components": [ { "class": "ParticleSystem", "useAutoRandomSeed": false, "randomSeed": 9,
              "main": { "startLifetime": 1, "startSpeed": 1, "maxParticles": 64 }, "emission": { "rateOverTime": 50 },
              "shape": { "shapeType": "Sphere", "radius": 0.5 } } ] }
            """);
        _root.Write(Plain, """{ "name": "Plain", "children": [ { "name": "Part" } ] }""");
        _root.Write(Trail, """
            { "name": "Trail", "components": [ { "class": "ParticleSystem", "main": { "startLifetime": 1 } } ],
              "children": [ { "name": "Tail", "active": false, "components": [ { "class": "TrailRenderer", "time": 0.5 } ] },
                            { "name": "Hidden", "active": false, "components": [ { "class": "ParticleSystem" } ] } ] }
            """);
        _root.Write(Misspelt, """{ "name": "Misspelt", "components": [ { "class": "ParticleSystem", "main": { "startLifetim": 1 } } ] }""");
        OpenLoaderChannels();
    }

    public override void Dispose()
    {
        base.Dispose();
        _root.Dispose();
    }

    protected void WriteAsset(string address, string text) => _root.Write(address, text);

    /// <summary>Asks for an effect and runs frames until it arrives.</summary>
    protected Effect Create(string address, bool cache = false, bool autoFree = true, bool autoStop = true, int layer = EffectLayer)
    {
        Effect? made = null;
        EffectManager.CreateEffect(address, layer, LoaderMgr.Priority.EFFECT, cache, autoFree, autoStop, e => made = e,
            code => throw new Xunit.Sdk.XunitException($"{address} failed with {(LocalCode)code}"));
        Host.RunUntil(() => made is not null, 20, $"the effect {address} arrives");
        return made!;
    }

    /// <summary>The references the loader holds on an address.</summary>
    protected static uint References(string address) => LoaderMgr.GetAssetInfo(address)?.reference ?? 0;
}
