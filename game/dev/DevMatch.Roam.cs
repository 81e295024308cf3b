/*
 * Spawns, steers, feeds and watches the animals of the development match. StartMatch calls Spawn
 * for each animal, which lists a Roamer at once; when creation reports back, Created gives it
 * experience and, for the player, sets up camera, listener and tour. From then on Update runs Play
 * each frame, which moves, grows and feeds every valid roamer and lets Observe record what it did.
 * Summarise turns those records into one log line when the view is destroyed, so it depends on
 * Play having run first.
 */
using Engine;
using Tessara;

namespace Game;

public sealed partial class DevMatch
{
    /// <summary>One entity of the view and where it is heading.</summary>
    private sealed class Roamer
    {
        public Entity Entity = null!;
        /// <summary>
        /// Noted at spawn and handed to IsVaild with the entity before each use.
        /// </summary>
        public int Generation;
        public bool IsPlayer;
        public Vector3 Target;
        public float RestUntil;
        /// <summary>
        /// For the player, the running number of the tour stop; for the others, a count of steering
        /// calls that times their change of target.
        /// </summary>
        public int TourIndex;
        public bool Waded;
        public bool Ran;
    }

    // What the view saw, for its closing line: colours the halos wore, items eaten, the player's first mass.
    private readonly HashSet<Color> _haloColours = new();
    private int _eaten;
    /// <summary>
    /// Negative means not yet measured; Observe fills it the first time it sees the player.
    /// </summary>
    private double _playerStartMass = -1;
    private float _startTime;

    private const float Arrive = 1.5f;
    private const float EatRadius = 1.2f;

    private readonly List<Vector3> _tour = new();

    private Roamer Spawn(ulong id, string name, uint look, Vector3 at, bool isPlayer, tCopy copy)
    {
        tAppearence? row = Table<tAppearence>.FindItemByID(look);
        var r = new Roamer { IsPlayer = isPlayer };
        // The callback uses r.Entity and the roamer's place in _roamers, both set only after this
        // call returns, so it must not run before then. A look without a table row is created as
        // type 0, None.
        r.Entity = EntityExtensions.CreateEntityForBattle(id, name, (eEntityType)(row?.entityType ?? 0), look, at, true, code =>
        {
            if (code == 0) _created++;
            else _failed++;
            if (code != 0) EngineLog.Error($"--match {_options.SceneName}: {name} (look {look}) was made with code {(LocalCode)code}.");
            Created(r, copy);
        });
        r.Generation = r.Entity.Generation;
        r.Target = at;
        _roamers.Add(r);
        return r;
    }

    private void Created(Roamer r, tCopy copy)
    {
        Appearence? model = r.Entity.GetComponent<EntityAppearenceComponent>()?.Appearence;
        if (model is null) return;
        if (r.IsPlayer)
        {
            if (_options.PlayerExp != 0) r.Entity.GetComponent<EntityDataComponent>()?.AddProperty(eEntityProperty.EXP, _options.PlayerExp);
            Follow(model, copy);
            AudioManager.ChangeAudioListener(model.MoveTransform.gameObject);
            BuildTour(model.Position);
        }
        else
        {
            // A spread of masses about the player's, so the halos show all three colours.
            int spread = (_roamers.IndexOf(r) * 7) % 24 - 6;
            // The spread runs from -6 to 17 by list index: index 1 gives 7 - 6 = 1 and so the
            // experience for mass 2, while index 4 gives 28 % 24 - 6 = -2 and adds nothing.
            if (spread > 0) r.Entity.GetComponent<EntityDataComponent>()?.AddProperty(eEntityProperty.EXP, EntityExtensions.GetMassToExp(1 + spread));
        }
        if (_created + _failed == _roamers.Count) EngineLog.Info($"--match {_options.SceneName}: {_created} entities in, {_failed} failed; the camera follows {model.Name}.");
    }

    /// <summary>The camera of a match: the arena row's distance, field of view and direction, following the chest point.</summary>
    private void Follow(Appearence model, tCopy copy)
    {
        Tessara.VirtualCamera? cam = CameraMgr.CurVirtualCamera;
        if (cam is null || model.CameraTrackTarget is null) return;
        cam.FieldOfView = copy.fieldOfView;
        cam.SetCameraFollow(copy.followDistance, copy.followDirection, copy.followDuration / 1000f);
        cam.StartFollow(model.CameraTrackTarget.transform, true);
        // Counted from the player's creation, not from the arena's loading, so the animal is
        // already being followed in the picture.
        if (_options.Capture is { } capture) DevCapture.After(180, capture);
    }

    /// <summary>The player's tour when no key steers: through the middle of every water volume, then round a few legal points.</summary>
    private void BuildTour(Vector3 from)
    {
        _tour.Clear();
        int water = LayerDefine.Water;
        GameObject? map = SceneMgr.CurMapRoot;
        if (map is not null)
        {
            var boxes = new List<BoxCollider>();
            map.GetComponentsInChildren(false, boxes);
            foreach (BoxCollider c in boxes)
            {
                if (c.gameObject.layer != water) continue;
                Vector3 centre = c.transform.TransformPoint(c.center);
                centre.y = 0f;
                bool near = false;
                foreach (Vector3 t in _tour) near |= (t - centre).sqrMagnitude < 4f;
                // Centres less than 2 units apart (4 squared) share one stop, so water built of
                // overlapping boxes is not visited repeatedly.
                if (!near) _tour.Add(centre);
            }
        }
        HeightMap? hm = SceneMgr.CurHeightMap;
        if (hm is not null)
        {
            for (int i = 0; i < 4; i++) _tour.Add(hm.RandomLegalPoinr());
        }
        // Orders all stops by distance from the start, which mixes the random points in among the
        // water ones.
        _tour.Sort((a, b) => (a - from).sqrMagnitude.CompareTo((b - from).sqrMagnitude));
    }

    private void Play()
    {
        // Decided once per frame so that all animals grow together; a long frame still gives a
        // single step.
        bool grow = Time.time >= _nextGrowth;
        if (grow) _nextGrowth = Time.time + GrowInterval;
        for (int i = 0; i < _roamers.Count; i++)
        {
            Roamer r = _roamers[i];
            // The lines below use the components and the model without null checks and rely on
            // this test.
            if (!EntityExtensions.IsVaild(r.Entity, r.Generation)) continue;
            EntityAppearenceComponent look = r.Entity.GetComponent<EntityAppearenceComponent>()!;
            EntityDataComponent data = r.Entity.GetComponent<EntityDataComponent>()!;
            Appearence model = look.Appearence!;
            // An entity with a behaviour tree is left to it; the others roam as the view steers them.
            if (r.IsPlayer || r.Entity.GetComponent<EntityAIComponent>() is null) look.Move(r.IsPlayer ? PlayerDirection(r, model) : WanderDirection(r, model, _player));
            if (grow) data.AddProperty(eEntityProperty.EXP, r.IsPlayer ? 6 : 4);
            // An animal with a pick-up component eats what it touches itself.
            if (r.Entity.GetComponent<EntityPickComponent>() is null && EatNear(model, data)) _eaten++;
            Observe(r, look, data, model);
        }
        if (_player is not null && EntityExtensions.IsVaild(_player.Entity, _player.Generation))
        {
            EntityDataComponent me = _player.Entity.GetComponent<EntityDataComponent>()!;
            if (Input.GetKeyDown(KeyCode.G)) me.AddProperty(eEntityProperty.EXP, 40);
            if (Input.GetKeyDown(KeyCode.H)) me.AddProperty(eEntityProperty.EXP, -40);
        }
    }

    private Vector3 PlayerDirection(Roamer r, Appearence model)
    {
        // Opposite keys cancel to zero, which hands the steering back to the tour.
        var keys = new Vector3(Axis(KeyCode.D, KeyCode.RightArrow) - Axis(KeyCode.A, KeyCode.LeftArrow), 0f, Axis(KeyCode.W, KeyCode.UpArrow) - Axis(KeyCode.S, KeyCode.DownArrow));
        if (keys != Vector3.zero) return keys.normalized;
        if (_tour.Count == 0) return Vector3.zero;
        // The index only ever rises; the remainder starts the tour again after its last stop.
        Vector3 target = _tour[r.TourIndex % _tour.Count];
        Vector3 to = target - model.Position;
        to.y = 0f;
        if (to.magnitude < Arrive) r.TourIndex++;
        return to.normalized;
    }

    /// <summary>
    /// Either key gives 1 and both together still 1, so doubling up adds no weight to a direction.
    /// </summary>
    private static float Axis(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;

    /// <summary>Towards a random point near the player (so the crowd stays in view), a new one on arrival or every 10 s, with rests now and then.</summary>
    private static Vector3 WanderDirection(Roamer r, Appearence model, Roamer? player)
    {
        if (Time.time < r.RestUntil) return Vector3.zero;
        Vector3 to = r.Target - model.Position;
        to.y = 0f;
        // Arrival short-circuits the count; otherwise every 600th moving call picks a new target,
        // which is 10 s only at 60 frames a second. This frees an animal that cannot reach its
        // target.
        if (to.magnitude < Arrive || r.TourIndex++ % 600 == 599)
        {
            HeightMap? map = SceneMgr.CurHeightMap;
            Appearence? centre = player?.Entity.GetComponent<EntityAppearenceComponent>()?.Appearence;
            if (map is not null) r.Target = map.SampleRandPosition(centre is not null ? centre.Position : model.Position, 12f);
            // Now and then a rest, so standing shows too.
            if (EngineRandom.value < 0.3f) r.RestUntil = Time.time + EngineRandom.Range(1f, 3f);
            return Vector3.zero;
        }
        return to.normalized;
    }

    private void Observe(Roamer r, EntityAppearenceComponent look, EntityDataComponent data, Appearence model)
    {
        // Taken at the first valid frame after that frame's growth and eating, so the starting
        // experience is already included.
        if (r.IsPlayer && _playerStartMass < 0)
        {
            _playerStartMass = data.GetProperty(eEntityProperty.MASS);
            _startTime = Time.time;
        }
        // Once true the flag stays true, and an entity without a motion component counts as dry.
        r.Waded |= r.Entity.GetComponent<EntityMotionComponent>()?.InWater == true;
        int state = model.AnimCtl?.CurAnimInfo.fullPathHash ?? 0;
        r.Ran |= state == eEntityAnimation.RunMoreThanThin || state == eEntityAnimation.RunThin || state == eEntityAnimation.RunFat || state == eEntityAnimation.RunMoreThanFat
            || state == eEntityAnimation.Walk;
        // The set compares exact colours, so a halo caught between two shades would count as
        // another one.
        if (look.FootHalo?.GetComponent<Renderer>()?.material is { } halo) _haloColours.Add(halo.color);
    }

    /// <summary>What the view saw, logged when it ends (the program quits).</summary>
    private void Summarise()
    {
        // A view that failed or never finished loading has nothing to report.
        if (_stage != Stage.Playing || _player is null) return;
        int waded = 0, ran = 0;
        foreach (Roamer r in _roamers)
        {
            if (r.Waded) waded++;
            if (r.Ran) ran++;
        }
        // A player no longer valid at the end is reported with mass 0.
        double mass = EntityExtensions.IsVaild(_player.Entity, _player.Generation) ? _player.Entity.GetComponent<EntityDataComponent>()!.GetProperty(eEntityProperty.MASS) : 0;
        // The two counts never overlap, since Play calls EatNear only for entities without a
        // pick-up component.
        EngineLog.Info(System.FormattableString.Invariant(
            $"--match {_options.SceneName}: over {Time.time - _startTime:0.0} s, of {_roamers.Count} animals {ran} ran or walked and {waded} waded; the halos wore {_haloColours.Count} colours; {_eaten + EntityPickComponent.PickedCount} items were eaten and {SceneItemMgr.ShownCount} lie about; the player grew from mass {_playerStartMass} to {mass}."));
    }

    /// <summary>The stand-in for the pick-up: an item within reach is eaten, its experience gained.</summary>
    private static bool EatNear(Appearence model, EntityDataComponent data)
    {
        // The radius is passed squared, 1.44; Acceleration items are sought only when no Fattening
        // one is near, and Common ones never.
        GameObject? item = SceneItemMgr.FindNearestSceneItem(model.gameObject, eSceneItemType.Fattening, EatRadius * EatRadius, 0f)
            ?? SceneItemMgr.FindNearestSceneItem(model.gameObject, eSceneItemType.Acceleration, EatRadius * EatRadius, 0f);
        if (item is null) return false;
        // The row is looked up before the item is freed, while the object still identifies it.
        tSceneItem? cfg = Table<tSceneItem>.FindItemByID(SceneItemMgr.GetSceneItemCfg(item));
        SceneItemMgr.FreeSceneItem(item);
        // An item without property rows is used up and counted all the same.
        if (cfg?.propertys is null) return true;
        foreach (uint[] p in cfg.propertys)
        {
            // Only experience is applied: a row [10, 5] adds 5, while a row for any other key is
            // passed over.
            if (p.Length >= 2 && (eEntityProperty)p[0] == eEntityProperty.EXP) data.AddProperty(eEntityProperty.EXP, p[1]);
        }
        return true;
    }
}
