/*
 * Puts bad addresses, unusable assets and late loads to the effect service and checks what the
 * failure callback hears. Ask records effects and failure codes in one list, so a test can see
 * which came and how often. Requests go through the queue and the loader, except that the timeout
 * test hands a made-up result straight to OnEffectLoaded. The log and the loader references are
 * checked beside the list, and the last test covers freeing an effect whose object has been
 * destroyed.
 */
using Engine;

namespace Tessara.Tests.scene;

/// <summary>Requests that cannot give an effect: they are logged with their address and heard by the failure callback, never left waiting.</summary>
public class EffectFailureTests : EffectTest
{
    /// <summary>
    /// Holds the word "effect" or the name of a failure code for each callback, in the order they
    /// came.
    /// </summary>
    private readonly List<string> _heard = new();

    private void Ask(string address) =>
        EffectManager.CreateEffect(address, EffectLayer, LoaderMgr.Priority.EFFECT, false, true, true, _ => _heard.Add("effect"), code => _heard.Add(((LocalCode)code).ToString()));

    [Theory]
    [InlineData("Effect/Test/Missing.prefab", LocalCode.FAILED, "Effect/Test/Missing.prefab")]
    [InlineData(Misspelt, LocalCode.ASSET_READ_FATAL, "startLifetim")]
    [InlineData("Effect/Test/Unknown.prefab", LocalCode.FAILED, "Effect/Test/Unknown.prefab")]
    [InlineData("Effect/Test/Spark.mat", LocalCode.ASSET_READ_FATAL, "not an object template")]
    public void A_request_that_cannot_be_made_is_logged_with_its_address_and_told_to_its_failure_callback(string address, LocalCode code, string named)
    {
        // Two of the four rows need an asset that exists but cannot become an effect: a prefab
        // naming an unknown component class, and a material.
        WriteAsset("Effect/Test/Unknown.prefab", """{ "components": [ { "class": "ParticleSystm" } ] }""");
        WriteAsset("Effect/Test/Spark.mat", """{ "shader": "Particles/Additive" }""");
        Ask(address);
        Host.RunUntil(() => _heard.Count > 0, 10, "the request reports");
        Assert.Equal(new[] { code.ToString() }, _heard);
        Assert.Contains(Log.Errors, e => e.EndsWith($"effect load error:{(int)code}", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e.Contains(named));
        Assert.Empty(EffectManager.ActivateEffects);
        Assert.Equal(0u, References(address));
        Assert.Empty(EffectRoot.Instance.transform.Children());
        // Further frames give a repeated callback the chance to appear; the list must still hold
        // one entry.
        Host.RunFrames(5);
        Assert.Single(_heard);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_request_without_an_address_fails_at_once(string? address)
    {
        Ask(address!);
        // No frame is stepped between the request and this check, so the failure has to come
        // inside the call itself.
        Assert.Equal(new[] { nameof(LocalCode.PATH_NOT_FOUND) }, _heard);
        Assert.Contains(Log.Errors, e => e.EndsWith($"effect load error:{(int)LocalCode.PATH_NOT_FOUND}", StringComparison.Ordinal));
        Assert.Empty(EffectManager.LoadEffectCacheQueue);
    }

    [Theory]
    [InlineData(LocalCode.TIMEOUT, false)]
    [InlineData(LocalCode.FAILED, true)]
    public void A_timed_out_load_is_not_logged_and_a_failed_one_is(LocalCode code, bool logged)
    {
        // Reading the instance makes sure there is a root; without one the result would count as
        // cancelled, as in the next test, and the given code would not be heard.
        _ = EffectRoot.Instance;
        LoadEffectCache request = LoadEffectCache.Alloc();
        request.assetPath = Loop;
        request.onFailedCallback = c => _heard.Add(((LocalCode)c).ToString());
        EffectManager.OnEffectLoaded(request, (int)code, null);
        Assert.Equal(new[] { code.ToString() }, _heard);
        Assert.Equal(logged, Log.Errors.Any(e => e.EndsWith($"effect load error:{(int)code}", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_load_that_reports_after_the_effect_root_has_gone_is_cancelled_and_gives_its_reference_back()
    {
        Ask(Loop);
        // One pass takes the request off the queue and starts its load, so the root goes while the
        // load is under way.
        Pass();
        EngineObject.DestroyImmediate(EffectRoot.Instance.gameObject);
        Host.RunUntil(() => _heard.Count > 0, 10, "the request reports");
        Assert.Equal(new[] { nameof(LocalCode.CANCELED) }, _heard);
        Assert.Contains(Log.Errors, e => e.EndsWith("effect load error:65537", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e.Contains(Loop));
        Assert.Equal(0u, References(Loop));
    }

    [Fact]
    public void Freeing_a_cached_effect_whose_object_is_gone_is_logged()
    {
        Effect e = Create(Loop, cache: true);
        EngineObject.Destroy(e.gameObject);
        // Destroy takes effect with this pass, so Free then meets an effect made for caching whose
        // object no longer exists.
        Pass();
        e.Free();
        Assert.Contains(Log.Errors, m => m.Contains("is areadly free!"));
        Assert.Equal(0u, References(Loop));
    }
}

internal static class TransformChildren
{
    /// <summary>
    /// Yields the direct children one at a time, inactive ones included. The count and index are
    /// read anew at each step, so removing children during the loop would skip some.
    /// </summary>
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }
}
