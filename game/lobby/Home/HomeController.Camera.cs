using Engine;
using Tessara;

namespace Game;

public sealed partial class HomeController
{
    private readonly Action<UIEventAdaptor, PointerEventData> _onOperationAreaBeginDrag;
    private readonly Action<UIEventAdaptor, PointerEventData> _onOperationAreaDrag;
    private readonly Action<UIEventAdaptor, PointerEventData> _onOperationAreaEndDrag;
    private readonly Action<UIEventAdaptor, PointerEventData> _onOperationAreaClik;

    /// <summary>Global rows of the follow object's offsets: added on the overview, on a pen, on an animal.</summary>
    public const uint HomeOffsetRow = 12, ZooPlaneOffsetRow = 13, AnimalOffsetRow = 14;

    /// <summary>Seconds of the follow object's flight to a new depth.</summary>
    public const float FollowFlightSeconds = 0.5f;

    // Camera tuning: see RefreshZooBounds and the drag handlers for how each is used.
    private float _maxBoundZ, _minBoundZ, _maxLimitZ, _minLimitZ;
    private readonly float _observationPointOffsetZ = 20f;
    private readonly float _maxBoundPosOffsetZ = 1f;
    private readonly float minBoundPosOffsetZ = 5f;
    private readonly float _limitPosOffsetZ = 4f;
    private readonly float _c1 = 0.4f;
    private readonly float _c2 = 0.4f;
    private readonly float _c3 = 4f;
    private readonly float _c4 = 2f;
    private readonly float _returnThresholdRatioY = 0.2f;
    private float _returnThresholdY;
    private float _curDragY;

    /// <summary>The range the follow object settles in along z, and the range a drag may reach.</summary>
    public (float MinBound, float MaxBound, float MinLimit, float MaxLimit) ZooBounds => (_minBoundZ, _maxBoundZ, _minLimitZ, _maxLimitZ);

    /// <summary>The follow object's remembered place on the overview.</summary>
    public Vector3 CamFollowLastPos => _camFollowLastPos;

    /// <summary>
    /// Places the follow object for the depth: on the selected animal, on the selected pen, or back on the scene
    /// root at its remembered place on the overview, each with its offset from the global rows. The object flies
    /// there in half a second; when it already hangs on the right parent it stays.
    /// </summary>
    public void RefreshCameraFollow()
    {
        GameObject? follow = _camFollowObj;
        if (!EngineObject.Alive(follow)) return;
        Transform t = follow!.transform;
        Tweens.KillTarget(t);
        Transform? parent;
        Vector3 target;
        switch (_depth)
        {
            case SubViewDepth.AnimalDetail:
                parent = SelectedAnimal()?.MoveTransform;
                target = Offset(AnimalOffsetRow);
                break;
            case SubViewDepth.ZooPlane:
                parent = SelectedPen() is { HasObject: true } pen ? pen.gameObject!.transform : null;
                target = Offset(ZooPlaneOffsetRow);
                break;
            default:
                parent = SceneMgr.CurSceneRoot?.transform;
                target = _camFollowLastPos + Offset(HomeOffsetRow);
                break;
        }
        if (parent is null || ReferenceEquals(t.parent, parent)) return;
        t.Attach(parent);
        t.DOLocalMove(target, FollowFlightSeconds);
    }

    /// <summary>The first three numbers of a global row as a vector; zero when the row has fewer.</summary>
    private static Vector3 Offset(uint row)
    {
        double[]? v = Table<tGlobal>.FindItemByID(row)?.doubleArrValue;
        if (v is { Length: >= 3 }) return v.ConvertToVector3();
        ULogger.Error(0, "global row {0} holds no vector of three numbers; the camera takes no offset there", row);
        return Vector3.zero;
    }

    /// <summary>
    /// The camera's range along the zoo, from the front-most "front" and the back-most "back" of the pens that
    /// stand: the settled range reaches a unit past the front and five short of the back, both pulled back by the
    /// camera's viewing distance; a drag may overshoot it by four units each way. Without any pen standing the
    /// range is the zoo's first tile.
    /// </summary>
    public void RefreshZooBounds()
    {
        float front = float.MinValue, back = float.MaxValue;
        bool any = false;
        if (_allZooPlanes is not null)
        {
            foreach (ZooPanel pen in _allZooPlanes.Values)
            {
                Transform? bounds = pen.BoundsRoot;
                if (!EngineObject.Alive(bounds)) continue;
                if (bounds!.Find("front") is Transform f)
                {
                    front = Math.Max(front, f.position.z);
                    any = true;
                }
                if (bounds.Find("back") is Transform b)
                {
                    back = Math.Min(back, b.position.z);
                    any = true;
                }
            }
        }
        if (!any || front == float.MinValue || back == float.MaxValue)
        {
            // No pen to measure: the first tile, whose centre stands at the scene root and which reaches half the
            // tile spacing each way.
            float half = (_homeModel?.TerrainInterval ?? 0f) / 2f;
            front = half;
            back = -half;
        }
        _maxBoundZ = front + _maxBoundPosOffsetZ - _observationPointOffsetZ;
        _minBoundZ = back - minBoundPosOffsetZ - _observationPointOffsetZ;
        _maxLimitZ = _maxBoundZ + _limitPosOffsetZ;
        _minLimitZ = _minBoundZ - _limitPosOffsetZ;
    }

    internal void OnOperationAreaBeginDrag(UIEventAdaptor adaptor, PointerEventData data)
    {
        if (_depth == SubViewDepth.Home) return;
        _curDragY = 0f;
        _returnThresholdY = _returnThresholdRatioY * Screen.height;
    }

    /// <summary>On the overview a vertical drag moves the camera along the zoo; deeper, it measures a swipe.</summary>
    internal void OnOperationAreaDrag(UIEventAdaptor adaptor, PointerEventData data)
    {
        if (_depth != SubViewDepth.Home)
        {
            _curDragY += data.delta.y;
            return;
        }
        if (!EngineObject.Alive(_camFollowObj)) return;
        Transform t = _camFollowObj!.transform;
        Vector3 at = t.position;
        float z = Math.Max(Math.Min(at.z - data.delta.y / _c3, _maxLimitZ), _minLimitZ);
        Tweens.KillTarget(t);
        t.DOMove(new Vector3(at.x, at.y, z), _c1).SetEase(Ease.OutFlash);
    }

    /// <summary>
    /// On the overview the camera glides on after a release, or springs back into the settled range when the drag
    /// overshot it; deeper, a swipe over a fifth of the screen's height goes back one depth.
    /// </summary>
    internal void OnOperationAreaEndDrag(UIEventAdaptor adaptor, PointerEventData data)
    {
        if (_depth != SubViewDepth.Home)
        {
            if (Math.Abs(_curDragY) > _returnThresholdY)
            {
                _curDragY = 0f;
                BackToUpperView();
            }
            return;
        }
        if (!EngineObject.Alive(_camFollowObj)) return;
        Transform t = _camFollowObj!.transform;
        Vector3 at = t.position;
        float target, seconds;
        if (at.z > _maxBoundZ)
        {
            target = _maxBoundZ;
            seconds = _c2;
        }
        else if (at.z < _minBoundZ)
        {
            target = _minBoundZ;
            seconds = _c2;
        }
        else
        {
            target = Math.Max(Math.Min(at.z - data.delta.y / _c4, _maxBoundZ), _minBoundZ);
            seconds = _c1;
        }
        var end = new Vector3(at.x, at.y, target);
        Tweens.KillTarget(t);
        t.DOMove(end, seconds).SetEase(Ease.OutFlash);
        _camFollowLastPos = end;
    }

    /// <summary>
    /// A touch on the zoo: at a pen, one of the selected pen's animals opens that animal; otherwise a pen under
    /// the touch is selected, with one of its animals picked at random (none when the pen has no animal yet).
    /// </summary>
    internal void OnOperationAreaClik(UIEventAdaptor adaptor, PointerEventData data)
    {
        if (_depth == SubViewDepth.AnimalDetail || _homeModel is null) return;
        Camera? camera = CameraMgr.MainCamera;
        if (camera is null) return;
        Ray ray = camera.ScreenPointToRay(new Vector3(data.position.x, data.position.y, 0f));
        if (_depth == SubViewDepth.ZooPlane && _homeModel.CurSelAnimalEntityType != eEntityType.None && SelectedPen() is { } selected
            && Physics.Raycast(ray, out RaycastHit animalHit, float.PositiveInfinity, 1 << LayerDefine.Appearence)
            && animalHit.collider?.GetComponentInParent<Appearence>() is Appearence model
            && selected.AnimalRoot is not null && ReferenceEquals(model.MoveTransform.parent, selected.AnimalRoot))
        {
            _homeModel.CurSelAnimalSkinId = (uint)model.LogicHandler;
            _depth = SubViewDepth.AnimalDetail;
            RefreshCameraFollow();
            RefreshBottomPanelDisplay();
            OpenAnimalDetalPanel();
            return;
        }
        if (!Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, 1 << LayerDefine.VirtualTerrain)) return;
        string? penName = hit.collider?.transform.parent?.parent?.name;
        if (penName is null || penName.Length <= ZooPanel.NamePrefix.Length
            || !Enum.TryParse(penName.AsSpan(ZooPanel.NamePrefix.Length), false, out eEntityType kind) || !Enum.IsDefined(kind))
        {
            ULogger.Warn(0, "the zoo's touch hit \"{0}\", which is no pen (its grandparent \"{1}\" names no animal kind); nothing is selected", hit.collider?.name, penName);
            return;
        }
        _homeModel.CurSelAnimalEntityType = kind;
        _homeModel.CurSelAnimalSkinId = RandomAnimal(kind);
        _depth = SubViewDepth.ZooPlane;
        RefreshCameraFollow();
        RefreshBottomPanelDisplay();
        OpenZooPlaneDetailPanel();
    }

    /// <summary>The look of one of a pen's animals at random; 0 when the pen shows none.</summary>
    private uint RandomAnimal(eEntityType kind)
    {
        if (_allZooPlanes is null || !_allZooPlanes.TryGetValue(kind, out ZooPanel? pen) || pen.Animals is not { Count: > 0 } animals) return 0;
        int r = SRandom.Range(0, animals.Count);
        foreach (KeyValuePair<uint, (AnimalData, Appearence)> animal in animals)
        {
            if (r-- == 0) return animal.Key;
        }
        return 0;
    }

    /// <summary>The model of the selected animal in the selected pen, if it stands.</summary>
    private Appearence? SelectedAnimal()
    {
        uint look = _homeModel?.CurSelAnimalSkinId ?? 0;
        return SelectedPen()?.Animals is { } animals && animals.TryGetValue(look, out (AnimalData, Appearence) entry) && EngineObject.Alive(entry.Item2) ? entry.Item2 : null;
    }
}
