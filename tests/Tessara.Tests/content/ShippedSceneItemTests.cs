/*
 * Instantiates the scene-item templates and the foot halo through ScenerySources and inspects the
 * resulting objects. The list of templates comes from the layout data, so a template added there
 * is tested without a change here. The constructor opens the loader channels before any test makes
 * an object.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace Tessara.Tests.content;

/// <summary>
/// The shipped scene-item templates and the foot halo, made as the match makes them: an item is known by the object
/// its trigger sits on, so that object must be the instance root; the halo is tinted through its root's renderer.
/// </summary>
public class ShippedSceneItemTests : FrameworkTest
{
    public ShippedSceneItemTests() => OpenLoaderChannels();

    public static TheoryData<string> ItemTemplates()
    {
        var data = new TheoryData<string>();
        foreach (JToken t in ScenerySources.Layouts["sceneItemTemplates"]!["templates"]!) data.Add((string)t["path"]!);
        return data;
    }

    private GameObject Make(string address) => ScenerySources.Make(Host, address);

    [Theory]
    [MemberData(nameof(ItemTemplates))]
    public void An_item_template_has_its_one_trigger_on_the_instance_root_on_the_trigger_layer_and_something_to_see(string address)
    {
        GameObject item = Make(address);
        var colliders = new List<Collider>();
        item.GetComponentsInChildren(true, colliders);
        // Exactly one collider may exist in the whole instance; the next check then ties it to the
        // root, so a collider on a child fails.
        Collider trigger = Assert.Single(colliders);
        Assert.Same(item, trigger.gameObject);
        AssertThat("the trigger is a trigger", trigger.isTrigger);
        Assert.Equal(LayerMask.NameToLayer("Trigger"), item.layer);
        var renderers = new List<MeshRenderer>();
        item.GetComponentsInChildren(true, renderers);
        // Renderers without a material do not count towards the two shapes.
        AssertThat($"{address} shows at least two shapes", renderers.Count(r => r.sharedMaterial is not null) >= 2);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_foot_halo_is_a_flat_ring_whose_renderer_sits_on_its_root()
    {
        GameObject halo = Make("Effect/FootHalo/FootHalo.prefab");
        // Asks the root itself, not its children, so a halo whose renderer sits deeper fails here.
        MeshRenderer renderer = Assert.IsType<MeshRenderer>(halo.GetComponent<Renderer>());
        Assert.NotNull(renderer.sharedMaterial);
        Mesh mesh = halo.GetComponent<MeshFilter>()!.sharedMesh!;
        (Vector3 min, Vector3 max) = mesh.bounds;
        Vector3 size = max - min;
        AssertThat("wide enough to ring an animal", size.x > 1.2f && size.z > 1.2f);
        // The mesh bounds do not include the object's scale, so the height is multiplied by it: a
        // mesh 1 high at scale 0.05 comes to 0.05 and passes.
        AssertThat("flat on the ground once the root's scale is applied", size.y * halo.transform.localScale.y < 0.1f);
        var colliders = new List<Collider>();
        halo.GetComponentsInChildren(true, colliders);
        // The halo must bring no collider at all, unlike the items, which need exactly one.
        Assert.Empty(colliders);
    }
}
