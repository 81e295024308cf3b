/*
 * Checks the static area queries of Appearence: nearest, round, rect, fan and line. The
 * constructor lays out one small scene around _origin, and the theories run named cases against
 * it, so the expected handles depend on both the positions and the order of creation there. Tests
 * that need more add their own objects or colliders on top. The last test repeats the queries over
 * a crowd and demands that they allocate nothing.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.scene.WorldObjects;

public class AreaQueryTests : WorldObjectTest
{
    /// <summary>
    /// The centre of the queries. Its own handle 1 appears in no expected result, so a query must
    /// leave out the object it starts from.
    /// </summary>
    private readonly Appearence _origin;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts from this layout.
    /// Reordering the calls changes the expected results, since ties, the fuzzy shortcut and the
    /// order of the lists follow the hierarchy.
    /// </summary>
    public AreaQueryTests()
    {
        // In hierarchy order: B (squared distance 16), A (9), C (9, a tie with A), D (3D 25, on the ground 0),
        // one with handler 0 and one inactive, both close by.
        _origin = Make("O", 1, Vector3.zero);
        Make("B", 3, new Vector3(0, 0, 4));
        Make("A", 2, new Vector3(3, 0, 0));
        Make("C", 4, new Vector3(-3, 0, 0));
        Make("D", 5, new Vector3(0, 5, 0));
        // At squared distance 1 this would win the nearest query and fall inside round 3, so the
        // expected results hold only if handle 0 is skipped.
        Make("Z", 0, new Vector3(1, 0, 0));
        // At squared distance 0.25 it would beat the others, so handle 6 would turn up if inactive
        // objects were searched.
        Make("E", 6, new Vector3(0.5f, 0, 0)).gameObject.SetActive(false);
    }

    /// <summary>
    /// Places an object without running a load; the queries need only its position, handle and
    /// active state. A null parent puts it under the world-object root, where a query with a null
    /// root looks.
    /// </summary>
    private static Appearence Make(string name, ulong handler, Vector3 at, GameObject? parent = null) =>
        Appearence.Create(name, at, Vector3.forward, parent, LayerDefine.Appearence, handler);

    /// <summary>
    /// Distances here are squared and in 3D: D counts as 25, not as its ground distance 0, or it
    /// would win the first case. With a fuzzy distance of 20, B (16) is met first and returned
    /// although A (9) is nearer. The result 0 means nothing was found.
    /// </summary>
    public static TheoryData<string, float, float, ulong[]?, ulong[]?, ulong> NearestCases => new()
    {
        // case, maxSqrDis, fuzzySqr, include, exclude, expected
        { "nearest, the tie to the earlier in hierarchy order", 100f, 0f, null, null, 2ul },
        { "a candidate exactly at the limit counts", 9f, 0f, null, null, 2ul },
        { "just inside the limit finds none", 8.99f, 0f, null, null, 0ul },
        { "only the included handles", 100f, 0f, new ulong[] { 3, 5 }, null, 3ul },
        { "excluded handles are passed over", 100f, 0f, null, new ulong[] { 2 }, 4ul },
        { "the first within the fuzzy distance wins at once", 100f, 20f, null, null, 3ul },
        { "a fuzzy distance nobody is inside changes nothing", 100f, 9f, null, null, 2ul },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void The_nearest_query_follows_distance_limits_filters_and_the_fuzzy_shortcut(string name, float max, float fuzzy, ulong[]? include, ulong[]? exclude, ulong expected)
    {
        ulong found = Appearence.GetNearestAppearenceByLogicHandler(_origin, max, fuzzy, include, exclude, null);
        Assert.True(expected == found, $"{name}: expected {expected}, found {found}");
    }

    /// <summary>
    /// Round distance is measured on the ground, so D at height 5 is inside even a radius of 0, and
    /// a distance equal to the radius counts (A and C at 3).
    /// </summary>
    public static TheoryData<string, ulong[]> RangeCases => new()
    {
        { "round 3", new ulong[] { 2, 4, 5 } },
        { "round 0: only what stands on the centre", new ulong[] { 5 } },
        { "rect ahead along +x", new ulong[] { 2 } },
        { "rect ahead along +z, wide", new ulong[] { 3 } },
        { "fan of 45° along +x: the 3D angle leaves out what stands above", new ulong[] { 2 } },
        { "fan of 180° covers the circle", new ulong[] { 3, 2, 4, 5 } },
    };

    /// <summary>
    /// The case name selects the call in the switch below, so a renamed row must be renamed there
    /// too; an unmatched name falls through to the 180° fan.
    /// </summary>
    [Theory]
    [MemberData(nameof(RangeCases))]
    public void The_range_queries_list_the_handles_inside_in_hierarchy_order(string name, ulong[] expected)
    {
        List<ulong> found = name switch
        {
            "round 3" => Appearence.GetLogicHandlersInRound(_origin, 3f, null),
            "round 0: only what stands on the centre" => Appearence.GetLogicHandlersInRound(_origin, 0f, null),
            "rect ahead along +x" => Appearence.GetLogicHandlersInRect(_origin, Vector3.right, 2f, 3f, null),
            "rect ahead along +z, wide" => Appearence.GetLogicHandlersInRect(_origin, Vector3.forward, 10f, 4f, null),
            "fan of 45° along +x: the 3D angle leaves out what stands above" => Appearence.GetLogicHandlersInFan(_origin, Vector3.right, 5f, 45f, null),
            _ => Appearence.GetLogicHandlersInFan(_origin, Vector3.right, 5f, 180f, null),
        };
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Queries_below_another_root_see_only_its_objects_and_an_empty_root_finds_nothing()
    {
        var pen = new GameObject("Pen");
        // P is 20 away, so its squared distance of 400 is within 1000 and its ground distance
        // within 25. The objects around the origin are nearer still, and only the root keeps them
        // out.
        Make("P", 9, new Vector3(20, 0, 0), pen);
        Assert.Equal(9ul, Appearence.GetNearestAppearenceByLogicHandler(_origin, 1000f, 0f, null, null, pen));
        Assert.Equal(new ulong[] { 9 }, Appearence.GetLogicHandlersInRound(_origin, 25f, pen));
        var empty = new GameObject("Empty");
        Assert.Equal(0ul, Appearence.GetNearestAppearenceByLogicHandler(_origin, 1000f, 0f, null, null, empty));
        Assert.Empty(Appearence.GetLogicHandlersInRound(_origin, 1000f, empty));
        AssertThat("a destroyed root means the world-object root", Appearence.GetLogicHandlersInRound(_origin, 3f, null).Count == 3);
    }

    /// <summary>
    /// Far is created before Near, so the expected order 8, 7 can come only from the distance along
    /// the ray.
    /// </summary>
    [Fact]
    public void The_line_query_lists_each_object_whose_own_collider_the_ray_meets_once_nearest_first()
    {
        AddBody(_origin, 1);
        Appearence far = Make("Far", 7, new Vector3(6, 0, 0));
        AddBody(far, 1);
        Appearence near = Make("Near", 8, new Vector3(3, 0, 0.2f));
        AddBody(near, 1);
        // A second collider that the ray also crosses; handle 8 must still be listed once.
        AddBody(near, 0.5f);
        Appearence unnamed = Make("Unnamed", 0, new Vector3(4.5f, 0, 0));
        AddBody(unnamed, 1);
        // The wall stands in front of both targets on another layer, and must neither be listed
        // nor block the ray.
        var wall = new GameObject("Wall") { layer = LayerDefine.Obstacle };
        wall.transform.position = new Vector3(2, 0, 0);
        wall.AddComponent<BoxCollider>();

        Assert.Equal(new ulong[] { 8, 7 }, Appearence.GetLogicHandlersInLine(_origin, Vector3.right, 10f));
        // Far's box begins at 5.5, beyond the length of 4, while Near's begins at 2.5.
        Assert.Equal(new ulong[] { 8 }, Appearence.GetLogicHandlersInLine(_origin, Vector3.right, 4f));
    }

    private static void AddBody(Appearence ap, float size)
    {
        BoxCollider c = ap.gameObject.AddComponent<BoxCollider>();
        c.size = new Vector3(size, size, size);
        c.isTrigger = true;
    }

    [Fact]
    public void Area_queries_over_two_hundred_objects_allocate_nothing()
    {
        // Fills a grid of 20 columns by 10 rows; the integer division i / 20 gives the row. The
        // handles run from 100 to 299, so the two included ones exist.
        for (int i = 0; i < 200; i++) Make("N" + i, (ulong)(100 + i), new Vector3(i % 20, 0, i / 20));
        var include = new HashSet<ulong> { 150, 160 };
        void All()
        {
            Appearence.GetNearestAppearenceByLogicHandler(_origin, 1000f, 0f, include, null, null);
            Appearence.GetLogicHandlersInRound(_origin, 6f, null);
            Appearence.GetLogicHandlersInRect(_origin, Vector3.forward, 4f, 10f, null);
            Appearence.GetLogicHandlersInFan(_origin, Vector3.forward, 8f, 30f, null);
            Appearence.GetLogicHandlersInLine(_origin, Vector3.forward, 10f);
        }
        // A first unmeasured round lets one-time work and buffer growth happen before counting.
        // After that a new result list per call would already fail the test.
        All();
        Assert.Equal(0, Allocations.Of(() => { for (int k = 0; k < 50; k++) All(); }));
    }
}
