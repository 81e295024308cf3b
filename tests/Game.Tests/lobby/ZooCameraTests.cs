/*
 * Checks how the zoo's camera is dragged, held within its bounds and sent to pens and animals. The
 * camera follows the object behind Follow, so the tests read that object's position and its
 * parent. Some tests call the drag handlers directly with a made-up delta, while others move and
 * press a simulated pointer. Frames are run after each action because the movements are animated.
 * The view depth goes from Home to ZooPlane to AnimalDetail, and BackToUpperView climbs one level
 * at a time.
 */
using Engine;
using Tessara;

namespace Game.Tests.lobby;

/// <summary>The zoo's camera: dragging along the zoo within the pens' bounds, swiping back, and touching pens and animals.</summary>
public class ZooCameraTests : ZooFixture
{
    public ZooCameraTests() => LogEverything();

    private PlayerBasicData Basics => GamePlayer.CommonModel!.BasicData!;

    private HomeModel HomeModel => GamePlayer.GetModel<HomeModel>()!;

    /// <summary>
    /// Has to be registered before the zoo is run to, since the change happens on the state change
    /// that leaves Login.
    /// </summary>
    private void BeforeTheZoo(Action change) =>
        EventEmitter.Register(typeof(GameStateChangeStartEvent), e =>
        {
            if (e is GameStateChangeStartEvent { oldState: StateCode.Login }) change();
        });

    private void RunUntilAnimalsWalk() =>
        Host.RunUntil(() => Home.AllZooPlanes is { Count: > 0 } pens && pens.Values.All(p => p.HasObject && p.Animals!.Values.All(a => a.Item2.IsLoadDone)), 900, "the pens and their animals are in");

    /// <summary>
    /// Only the vertical movement is filled in, so the handlers are tested on that alone.
    /// </summary>
    private static PointerEventData Drag(float dy) => new(null) { delta = new Vector2(0f, dy) };

    private Transform Follow => Home.CamFollowObj!.transform;

    /// <summary>
    /// Camera offsets are kept as number arrays in the global table: row 12 for the whole zoo, 13
    /// for a pen and 14 for an animal.
    /// </summary>
    private static Vector3 Row(uint id) => Table<tGlobal>.FindItemByID(id)!.doubleArrValue!.ConvertToVector3();

    /// <summary>Moves the "front" and "back" markers of two pens and recomputes the bounds.</summary>
    private void MarkBounds(float front1, float back1, float front2, float back2)
    {
        // Needs at least two pens. Which of them comes first does not matter, because the bounds
        // are built from the extremes of all pens.
        HomeController.ZooPanel[] pens = Home.AllZooPlanes!.Values.ToArray();
        void Set(HomeController.ZooPanel pen, float front, float back)
        {
            Transform f = pen.BoundsRoot!.Find("front")!, b = pen.BoundsRoot.Find("back")!;
            f.position = new Vector3(f.position.x, f.position.y, front);
            b.position = new Vector3(b.position.x, b.position.y, back);
        }
        Set(pens[0], front1, back1);
        Set(pens[1], front2, back2);
        Home.RefreshZooBounds();
    }

    [Fact]
    public void The_bounds_come_from_the_front_most_and_back_most_pen_edges_and_a_drag_overshoots_them_and_springs_back()
    {
        // A level entry for the wolves, even at level 0, gives the zoo its second pen.
        BeforeTheZoo(() => Basics.ObtainZooPanelWithLevel[(uint)eEntityType.Wolf] = 0);
        RunToZoo();
        RunUntilAnimalsWalk();
        MarkBounds(30, 5, 12, -10);
        // The front-most edge is 30 and the back-most is -10. The resting bounds are -10 - 25 =
        // -35 and 30 - 19 = 11, and the overshoot bounds are -10 - 29 = -39 and 30 - 15 = 15, so a
        // drag can go 4 units past either end.
        Assert.Equal((-35f, 11f, -39f, 15f), Home.ZooBounds);

        Follow.position = new Vector3(Follow.position.x, Follow.position.y, 0f);
        // A negative delta moves the camera toward higher z, and this one is large enough to be
        // stopped at the overshoot limit of 15.
        Home.OnOperationAreaDrag(null!, Drag(-100f));
        Host.RunFrames(30);
        Assert.Equal(15f, Follow.position.z, 3);

        // Letting go pulls the camera back to 11 even though the last delta pushes further out.
        // After 12 frames it is still on its way, and after 26 it has arrived.
        Home.OnOperationAreaEndDrag(null!, Drag(-400f));
        Host.RunFrames(12);
        AssertThat("still springing back", Follow.position.z is > 11f and < 15f);
        Host.RunFrames(14);
        Assert.Equal(11f, Follow.position.z, 3);
        Assert.Equal(11f, Home.CamFollowLastPos.z, 3);

        Follow.position = new Vector3(Follow.position.x, Follow.position.y, 0f);
        Home.OnOperationAreaEndDrag(null!, Drag(10f));
        Host.RunFrames(26);
        // A delta of 10 moves the camera by half as much in the opposite direction, from 0 to -5,
        // well inside the bounds.
        Assert.Equal(-5f, Follow.position.z, 3);
        Home.OnOperationAreaDrag(null!, Drag(1000f));
        Host.RunFrames(26);
        // Without an end of drag there is no spring back, so the camera stays at the overshoot
        // limit.
        Assert.Equal(-39f, Follow.position.z, 3);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_player_drags_the_zoo_with_the_pointer_and_it_glides_within_its_bounds()
    {
        // Three more pens lengthen the zoo, so the drag has room to move before it meets a bound.
        BeforeTheZoo(() =>
        {
            foreach (eEntityType kind in new[] { eEntityType.Wolf, eEntityType.Lion, eEntityType.Bear }) Basics.ObtainZooPanelWithLevel[(uint)kind] = 0;
        });
        RunToZooAndTouch();
        RunUntilAnimalsWalk();
        (float min, float max, _, _) = Home.ZooBounds;
        float start = Follow.position.z;
        AssertThat("the camera starts within the bounds", start >= min && start <= max);
        float x = Screen.width / 2f, y = Screen.height * 0.45f;

        PointerTo(x, y);
        PointerHeld(true);
        // Thirty steps of 12 pixels make a drag of 360 pixels, sent piece by piece as a finger
        // would move.
        for (int i = 1; i <= 30; i++) PointerTo(x, y - i * 12f);
        PointerHeld(false);
        Host.RunFrames(30);

        AssertThat($"dragging down the screen moves the camera up the zoo ({start} -> {Follow.position.z})", Follow.position.z > start + 5f);
        AssertThat("it settles within the bounds", Follow.position.z <= max + 1e-3f);
        // The release at the end of a drag must not be taken for a tap that opens a pen.
        Assert.Equal(HomeController.SubViewDepth.Home, Home.ViewDepth);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Without_pens_the_bounds_are_the_first_tile()
    {
        RunToZoo();
        RunUntilAnimalsWalk();
        HomeController.ZooPanel pen = Home.AllZooPlanes![eEntityType.Leopard];
        // With no markers on the only pen, the bounds fall back to one terrain tile centred on
        // zero, using the same margins of 25, 19, 29 and 15.
        pen.BoundsRoot = null;
        Home.RefreshZooBounds();
        float half = HomeModel.TerrainInterval / 2f;
        Assert.Equal((-half - 25f, half - 19f, -half - 29f, half - 15f), Home.ZooBounds);
    }

    [Theory]
    [InlineData(0.25f, HomeController.SubViewDepth.Home)]
    [InlineData(-0.25f, HomeController.SubViewDepth.Home)]
    [InlineData(0.15f, HomeController.SubViewDepth.ZooPlane)]
    public void At_a_pen_a_long_vertical_swipe_goes_back_to_the_zoo_and_a_short_one_does_nothing(float share, HomeController.SubViewDepth after)
    {
        RunToZoo();
        RunUntilAnimalsWalk();
        // The pen is entered by setting the model and the view depth by hand, so no tap or camera
        // flight takes part.
        HomeModel.CurSelAnimalEntityType = eEntityType.Leopard;
        HomeModel.CurSelAnimalSkinId = 1;
        Home.ViewDepth = HomeController.SubViewDepth.ZooPlane;
        Vector3 at = Follow.position;

        Home.OnOperationAreaBeginDrag(null!, Drag(0f));
        // The swipe is the sum of five drags, such as five times 5% of the screen height for 0.25.
        // The closing event carries no movement, so the decision rests on the accumulated
        // distance. A quarter of the height is enough in either direction, and 15% is not.
        for (int i = 0; i < 5; i++) Home.OnOperationAreaDrag(null!, Drag(share * Screen.height / 5f));
        Host.RunFrames(2);
        Home.OnOperationAreaEndDrag(null!, Drag(0f));

        Assert.Equal(after, Home.ViewDepth);
        // Going back also clears the selected kind, while a short swipe keeps it.
        Assert.Equal(after == HomeController.SubViewDepth.Home ? eEntityType.None : eEntityType.Leopard, HomeModel.CurSelAnimalEntityType);
    }

    /// <summary>Taps the screen where a world point is drawn.</summary>
    private void TapWorld(Vector3 world)
    {
        // The point is projected through the camera as it stands now, so a tap aimed during a
        // flight would use a passing position.
        Vector3 screen = CameraMgr.MainCamera!.WorldToScreenPoint(world);
        PointerTo(screen.x, screen.y);
        Tap();
    }

    /// <summary>A point on a pen's floor away from its animals: near its front edge.</summary>
    private static Vector3 PenFloor(HomeController.ZooPanel pen) => pen.gameObject!.transform.TransformPoint(new Vector3(-4f, 0.3f, 5f));

    [Fact]
    public void Tapping_a_pen_flies_the_camera_to_it_with_an_animal_picked_and_tapping_that_animal_follows_it()
    {
        RunToZoo();
        RunUntilAnimalsWalk();
        Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes");
        HomeController.ZooPanel pen = Home.AllZooPlanes![eEntityType.Leopard];

        Step("tap the leopards' pen", () => TapWorld(PenFloor(pen)));
        Assert.Equal(HomeController.SubViewDepth.ZooPlane, Home.ViewDepth);
        Assert.Equal(eEntityType.Leopard, HomeModel.CurSelAnimalEntityType);
        // The test does not fix which animal is picked, only that it lives in this pen.
        Assert.Contains(HomeModel.CurSelAnimalSkinId, pen.Animals!.Keys);
        AssertThat("the pen's panel is open", Home.HomeView!.ZooPanelDetailPanel!.activeSelf);
        // The follow object becomes a child of the pen, so once the flight ends its local position
        // is exactly the pen offset of row 13.
        Assert.Same(pen.gameObject!.transform, Follow.parent);
        Host.RunFrames(32);
        Assert.Equal(Row(13), Follow.localPosition);

        Appearence model = pen.Animals![1].Item2;
        // The leopard is stopped so that it is still under the pointer when the tap is handled.
        model.MoveTransform.GetComponent<TweenPath>()!.DoPause();
        Host.RunFrame();
        Step("tap the leopard", () => TapWorld(model.Center));
        Assert.Equal(HomeController.SubViewDepth.AnimalDetail, Home.ViewDepth);
        Assert.Equal(1u, HomeModel.CurSelAnimalSkinId);
        AssertThat("the animal's panel replaces the pen's", Home.HomeView.AnimalDetailPanel!.activeSelf && !Home.HomeView.ZooPanelDetailPanel.activeSelf);
        Assert.Equal(Table<tSkinAuxiliary>.FindItemByID(1)!.nameLangId, Home.HomeView.AnimalDetailAnimName!.lang);
        // Hanging the follow object on the moving transform lets the camera travel with the
        // animal.
        Assert.Same(model.MoveTransform, Follow.parent);
        Host.RunFrames(32);
        Assert.Equal(Row(14), Follow.localPosition);

        Step("a tap while an animal is followed is ignored", () => TapWorld(PenFloor(pen)));
        Assert.Equal(HomeController.SubViewDepth.AnimalDetail, Home.ViewDepth);

        // The first step returns from the animal to the pen and the second from the pen to the
        // zoo, with no frame between them to finish a flight.
        Step("back twice", () =>
        {
            Home.BackToUpperView();
            Home.BackToUpperView();
        });
        Assert.Same(SceneMgr.CurSceneRoot!.transform, Follow.parent);
        Host.RunFrames(32);
        // The camera returns to where it was along the zoo before the pen was tapped, plus the zoo
        // offset of row 12.
        Assert.Equal(Home.CamFollowLastPos + Row(12), Follow.localPosition);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_pen_without_animals_is_selected_with_none_and_a_touch_area_under_no_pen_is_ignored_with_a_warning()
    {
        BeforeTheZoo(() => Basics.ObtainZooPanelWithLevel[(uint)eEntityType.Wolf] = 0);
        RunToZoo();
        RunUntilAnimalsWalk();
        Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes");
        HomeController.ZooPanel wolves = Home.AllZooPlanes![eEntityType.Wolf];
        // A pen with no owned look has an empty collection, not a null one, and tapping it selects
        // skin id 0.
        Assert.Empty(wolves.Animals!);

        Step("tap the empty pen", () => TapWorld(PenFloor(wolves)));
        Assert.Equal(HomeController.SubViewDepth.ZooPlane, Home.ViewDepth);
        Assert.Equal(eEntityType.Wolf, HomeModel.CurSelAnimalEntityType);
        Assert.Equal(0u, HomeModel.CurSelAnimalSkinId);
        AssertThat("its panel is open", Home.HomeView!.ZooPanelDetailPanel!.activeSelf);

        // Pens are tapped from the zoo view, so the camera has to leave the wolves and finish its
        // flight first.
        Home.BackToUpperView();
        Host.RunFrames(32);
        HomeController.ZooPanel leopards = Home.AllZooPlanes[eEntityType.Leopard];
        // The kind of a touched pen is read from its object's name. Unicorn is no known kind, so
        // the tap must change nothing and leave a warning that quotes the name.
        leopards.gameObject!.name = "ZooPlane - Unicorn";
        Step("tap the pen that names no kind", () => TapWorld(PenFloor(leopards)));
        Assert.Equal(HomeController.SubViewDepth.Home, Home.ViewDepth);
        Assert.Equal(eEntityType.None, HomeModel.CurSelAnimalEntityType);
        Assert.Contains(Log.Warnings, w => w.Contains("ZooPlane - Unicorn", StringComparison.Ordinal));
        Assert.Empty(Log.Errors);
    }
}
