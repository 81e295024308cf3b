using Engine;

namespace Tessara.Tests.content;

/// <summary>
/// The zoo's shipped scene and templates hold what the home screen looks up: the ground object it moves for each
/// tile, and in every pen the level decorations, the camera bounds, the animals' parent and the click area whose
/// grandparent is the pen.
/// </summary>
public class ShippedZooTests : FrameworkTest
{
    public static readonly TheoryData<string> Kinds = new()
    {
        "Leopard", "Eagle", "Crocodile", "Wolf", "Dinosaur", "Lion", "Bear", "Giraffe", "Hippo", "Pig", "Cow", "Zebra", "Snake",
    };

    public ShippedZooTests() => OpenLoaderChannels();

    private GameObject Make(string address) => ScenerySources.Make(Host, address);

    private static List<T> Below<T>(GameObject go) where T : Component
    {
        var list = new List<T>();
        go.GetComponentsInChildren(true, list);
        return list;
    }

    /// <summary>Shows a pen at a level as the home screen does: child i active up to the level, its Change only at it.</summary>
    private static void ShowLevel(Transform display, int level)
    {
        for (int i = 0; i < display.childCount; i++)
        {
            Transform child = display.GetChild(i);
            child.gameObject.SetActive(i <= level);
            child.Find("Change")!.gameObject.SetActive(i == level);
            child.Find("Add")!.gameObject.SetActive(i <= level);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pen_template_has_five_levels_bounds_an_animal_root_and_a_click_area_two_levels_below_it(string kind)
    {
        GameObject pen = Make($"Scenes/Zoo/Pens/Pen_{kind}.prefab");
        pen.name = "ZooPlane - " + kind;
        Transform display = pen.transform.Find("#DisplayRoot")!;
        Assert.NotNull(display);
        Assert.Equal(5, display.childCount);
        Transform front = pen.transform.Find("#BoundRoots/front")!, back = pen.transform.Find("#BoundRoots/back")!;
        AssertThat("front lies beyond back along z", front.position.z > back.position.z + 10f);
        Assert.NotNull(pen.transform.Find("#AnimalRoot"));

        int virtualTerrain = LayerMask.NameToLayer("VirtualTerrain");
        List<Collider> colliders = Below<Collider>(pen);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c =>
        {
            Assert.Equal(virtualTerrain, c.gameObject.layer);
            Assert.Same(pen.transform, c.transform.parent!.parent);
            Assert.Equal(kind, c.transform.parent.parent.name["ZooPlane - ".Length..]);
        });

        // Every level shows more than the one before it.
        int last = 0;
        for (int level = 0; level < 5; level++)
        {
            ShowLevel(display, level);
            int shown = Below<MeshRenderer>(pen).Count(r => r.gameObject.activeInHierarchy);
            AssertThat($"{kind} level {level} shows more than level {level - 1} ({shown} against {last})", shown > last);
            last = shown;
        }
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("Scenes/Zoo/Prefabs/ZooTile.prefab")]
    [InlineData("Scenes/Zoo/Prefabs/EmptyPlot.prefab")]
    public void The_tile_and_the_empty_plot_are_scenery_without_colliders(string address)
    {
        GameObject made = Make(address);
        Assert.Empty(Below<Collider>(made));
        AssertThat($"{address} shows something", Below<MeshRenderer>(made).Count > 10);
    }

    [Fact]
    public void The_zoo_scene_holds_the_ground_object_the_home_screen_moves_and_it_carries_no_collider()
    {
        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Zoo");
        Host.RunUntil(() => h.IsDone, maxFrames: 10, because: "the zoo loads");
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        GameObject map = GameObject.FindWithTag("MapRoot")!;
        Transform? ground = map.transform.Find("SubRoot0/Static/Ground/S03_2_dimian_03");
        Assert.NotNull(ground);
        Assert.Empty(Below<Collider>(ground!.gameObject));
        AssertThat("it starts at the near edge of the first tile", MathF.Abs(ground.position.z + 11f) < 0.01f);
        AssertThat("it shows the back of the zoo", Below<MeshRenderer>(ground.gameObject).Count > 50);
    }
}
