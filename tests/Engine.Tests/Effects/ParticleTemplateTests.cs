/*
 * Checks that particle systems, renderers and trails written as JSON templates turn into
 * components with the right settings, and that mistakes are reported with a useful name. Load
 * writes a template into a temporary catalogue and waits for it to load; Build goes on to
 * instantiate it. Errors surface at two stages: an unknown component class fails the load, while a
 * bad setting inside a known class loads and then throws on instantiation. Tests of bad input
 * therefore use Load directly, since Build asserts that loading succeeded.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Effects;

/// <summary>Particle systems, their renderers and trails authored in template files, with the short forms of numbers, curves and colours.</summary>
public class ParticleTemplateTests : ParticleTest
{
    private readonly TempCatalogue _files = new();

    public override void Dispose()
    {
        // The base is torn down first, so the temporary files still exist while it shuts down.
        base.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Writes the file before asking for it, then blocks until the load ends. The handle comes back
    /// whether the load succeeded or failed, so callers must check Status before using Result.
    /// </summary>
    private AssetHandle Load(string address, string json)
    {
        _files.Write(address, json);
        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + address, typeof(Prefab));
        h.WaitForCompletion();
        return h;
    }

    private GameObject Build(string json)
    {
        AssetHandle h = Load("Effect/Test.prefab", json);
        // Passing h.Error as the message makes a failed load show its own reason, and stops the
        // test before Result is used.
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        return Instantiator.Instantiate((Prefab)h.Result!, null);
    }

    /// <summary>
    /// The nesting of an array decides its meaning. Two plain numbers, as in startLifetime, are a
    /// range between constants; a list of [time, value] pairs, as in startSize, is a curve. In the
    /// same way two colours are a pair to choose between, and [time, colour] pairs are a gradient.
    /// </summary>
    private const string Spark = """
        {
          "name": "Spark",
          "components": [
            { "class": "ParticleSystem", "useAutoRandomSeed": false, "randomSeed": 3,
              "main": { "duration": 0.6, "loop": false, "startLifetime": [0.2, 0.4], "startSpeed": 6, "startSize": [[0, 0.1], [1, 0.3]],
                        "startColor": ["#FFE080", [1, 0.5, 0.2, 1]], "gravityModifier": 0.8, "simulationSpace": "World", "maxParticles": 40 },
              "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 20 }, { "time": 0.2, "count": [2, 4], "cycleCount": 2, "repeatInterval": 0.1 } ] },
              "shape": { "shapeType": "Hemisphere", "radius": 0.25, "rotation": [-90, 0, 0] },
              "sizeOverLifetime": { "size": { "curve": [[0, 1], [0.5, 1.5], [1, 0]], "multiplier": 2 } },
              "colorOverLifetime": { "color": [[0, "#FFFFFFFF"], [1, "#FFFFFF00"]] } },
            { "class": "ParticleSystemRenderer", "sharedMaterial": "Effect/Spark.mat", "renderMode": "Stretch", "sortMode": "Distance", "lengthScale": 3 }
          ],
          "children": [
            { "name": "Trail", "components": [
              { "class": "TrailRenderer", "time": 0.4, "minVertexDistance": 0.05, "widthCurve": [[0, 0.3], [1, 0]], "widthMultiplier": 2,
                "colorGradient": { "colorKeys": [ { "color": "#FF8000", "time": 0 } ], "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] } } ] }
          ]
        }
        """;

    [Fact]
    public void Every_particle_setting_reads_from_its_short_form()
    {
        // The renderer in the template refers to this material by address, so it has to be written
        // before the template is built.
        _files.Write("Effect/Spark.mat", """{ "shader": "Particles/Additive", "color": "#FFFFFF" }""");
        GameObject go = Build(Spark);
        ParticleSystem ps = go.GetComponent<ParticleSystem>()!;
        Step("main", () =>
        {
            Assert.Equal(0.6f, ps.main.duration, 5);
            Assert.False(ps.main.loop);
            Assert.Equal(ParticleSystemCurveMode.TwoConstants, ps.main.startLifetime.mode);
            Assert.Equal(0.4f, ps.main.startLifetime.constantMax, 5);
            Assert.Equal(6f, ps.main.startSpeed.constant);
            Assert.Equal(ParticleSystemCurveMode.Curve, ps.main.startSize.mode);
            // Halfway between the keys 0.1 and 0.3 the curve gives 0.2.
            Assert.Equal(0.2f, ps.main.startSize.Evaluate(0.5f), 4);
            Assert.Equal(ParticleSystemGradientMode.TwoColors, ps.main.startColor.mode);
            Assert.Equal(new Color(1f, 0.5f, 0.2f, 1f), ps.main.startColor.colorMax);
            Assert.Equal(ParticleSystemSimulationSpace.World, ps.main.simulationSpace);
            Assert.Equal(40, ps.main.maxParticles);
        });
        Step("emission and shape", () =>
        {
            Assert.Equal(2, ps.emission.burstCount);
            Assert.Equal(ParticleSystemCurveMode.TwoConstants, ps.emission.bursts[1].count.mode);
            Assert.Equal(2, ps.emission.bursts[1].cycleCount);
            Assert.Equal(ParticleSystemShapeType.Hemisphere, ps.shape.shapeType);
            Assert.Equal(new Vector3(-90f, 0f, 0f), ps.shape.rotation);
        });
        Step("over lifetime", () =>
        {
            // The multiplier scales the curve's value: 1.5 × 2 = 3 on the middle key, and (1 +
            // 1.5) / 2 × 2 = 2.5 midway between the first two keys.
            Assert.Equal(3f, ps.sizeOverLifetime.size.Evaluate(0.5f), 4);
            Assert.Equal(2.5f, ps.sizeOverLifetime.size.Evaluate(0.25f), 4);
            Assert.Equal(0.5f, ps.colorOverLifetime.color.Evaluate(0.5f).a, 4);
        });
        Step("renderer and trail", () =>
        {
            ParticleSystemRenderer r = go.GetComponent<ParticleSystemRenderer>()!;
            Assert.Equal(ParticleSystemRenderMode.Stretch, r.renderMode);
            Assert.Equal(ParticleSystemSortMode.Distance, r.sortMode);
            Assert.True(ParticleSystemRenderer.IsAdditive(r.sharedMaterial));
            Assert.Same(ps, r.system);
            TrailRenderer t = go.transform.Find("Trail")!.GetComponent<TrailRenderer>()!;
            // The width is the curve times widthMultiplier: 0.3 × 2 at the head, 0.15 × 2 halfway
            // along.
            Assert.Equal(0.6f, t.WidthAt(0f), 4);
            Assert.Equal(0.3f, t.WidthAt(0.5f), 4);
            Assert.Equal(0.5f, t.ColorAt(0.5f).a, 4);
            // The single colour key holds over the whole trail. Hex 80 is 128 / 255 ≈ 0.502, hence
            // only two decimals.
            Assert.Equal(0.5f, t.ColorAt(0.5f).g, 2);
        });
        Step("and it plays on being built", () =>
        {
            Assert.True(ps.isPlaying);
            Host.RunFrame();
            // Only the burst at time 0 has fired after one frame; the second waits until 0.2 s,
            // and 20 is below the limit of 40.
            Assert.Equal(20, ps.particleCount);
        });
    }

    /// <summary>
    /// The second argument is text the message must contain. For a wrong name it is that name; for
    /// a bad colour or unordered keys it is the expected format or the rule broken.
    /// </summary>
    [Theory]
    [InlineData("\"main\": { \"startSped\": 3 }", "startSped")]
    [InlineData("\"main\": { \"startSize\": { \"constant\": 1, \"speed\": 2 } }", "speed")]
    [InlineData("\"main\": { \"startColor\": \"#12\" }", "#RRGGBB")]
    [InlineData("\"emission\": { \"bursts\": [ { \"tme\": 0 } ] }", "tme")]
    [InlineData("\"sizeOverLifetime\": { \"size\": [[1, 0], [0, 1]] }", "time order")]
    [InlineData("\"shape\": { \"shapeType\": \"Donut\" }", "Donut")]
    public void A_misspelt_or_malformed_setting_is_an_error_naming_it(string fields, string named)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // fields.
        AssetHandle h = Load("Effect/Bad.prefab", $$"""{ "components": [ { "class": "ParticleSystem", {{fields}} } ] }""");
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        var e = Assert.Throws<TemplateException>(() => Instantiator.Instantiate((Prefab)h.Result!, null));
        Assert.Contains(named, e.Message);
        Assert.Contains("Effect/Bad.prefab", e.Message);
    }

    [Fact]
    public void A_template_naming_an_unknown_component_fails_to_load_with_its_name()
    {
        // The wait inside Load does not throw on this failure; it is read from Status and Error.
        AssetHandle h = Load("Effect/Unknown.prefab", """{ "components": [ { "class": "ParticleSystm" } ] }""");
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains("ParticleSystm", h.Error);
    }
}
