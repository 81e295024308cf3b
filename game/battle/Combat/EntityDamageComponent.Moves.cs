using Engine;
using Tessara;

namespace Game;

public sealed partial class EntityDamageComponent
{
    private static readonly Vector3 CrumbSize = new(0.5f, 0.5f, 0.5f);

    /// <summary>The seconds an animal lies turned over (<c>tGlobal</c> row 17).</summary>
    public static float TurnoverSeconds => (float)(Table<tGlobal>.FindItemByID(TurnoverSecondsRow)?.doubleValue ?? 0.0);

    /// <summary>
    /// Slides the entity back along its attacker's facing by the push distance with <paramref name="coefficient"/>
    /// in <see cref="ReboundSeconds"/>, its physics off meanwhile; the hit finishes when it arrives (at once when
    /// there is no distance to go).
    /// </summary>
    private void HandleRebound(HitRun hit, float coefficient)
    {
        Appearence? ap = _appearenceCom?.Appearence;
        float d = EntityExtensions.SetMoveDistance(Self!, hit.Attacker, coefficient);
        if (d <= 0f || !EngineObject.Alive(ap))
        {
            OnDamageFinish(hit);
            return;
        }
        Vector3 target = LegalPoint(ap!.Position + d * EntityExtensions.GetMoveDirection(Self!, hit.Attacker));
        ap.PhysicsCtl?.SetPhysicsEnable(false);
        ap.MoveTransform.DOMove(target, ReboundSeconds).OnComplete(() =>
        {
            if (Valid && EngineObject.Alive(ap)) ap.PhysicsCtl?.SetPhysicsEnable(true);
            OnDamageFinish(hit);
        });
    }

    /// <summary>
    /// Sends the entity rolling along its attacker's facing by the push distance with <paramref name="coefficient"/>,
    /// a quarter second a unit, spinning about its middle; then it gets up, or, landing upside down, lies turned
    /// over for <see cref="TurnoverSeconds"/> first. New hits are taken again from the moment the roll ends.
    /// </summary>
    private void HandleRotate(HitRun hit, float coefficient)
    {
        Appearence? ap = _appearenceCom?.Appearence;
        if (!EngineObject.Alive(ap) || _eDataCom is null)
        {
            OnDamageFinish(hit);
            return;
        }
        float d = EntityExtensions.SetMoveDistance(Self!, hit.Attacker, coefficient);
        Vector3 dir = EntityExtensions.GetMoveDirection(Self!, hit.Attacker);
        Vector3 target = LegalPoint(ap!.Position + d * dir);
        EntityAppearenceComponent look = _appearenceCom!;
        look.EnableFooHalo = false;
        ap.PhysicsCtl?.SetPhysicsEnable(false);

        Transform? skeleton = EngineObject.Alive(ap.SkeletonRoot) ? ap.SkeletonRoot!.transform : null;
        Tween? spin = null;
        if (skeleton is not null)
        {
            double massMax = _eDataCom.GetProperty(eEntityProperty.MASS_MAX);
            float turn = 0.25f + 0.7f * (float)(massMax > 0 ? _eDataCom.GetProperty(eEntityProperty.MASS) / massMax : 0.0);
            var full = new Vector3(dir.x * 360f, 0f, dir.z * 360f);
            spin = Tweens.Value(0f, 1f, turn, t => skeleton.localRotation = Quaternion.Euler(full * t))
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(skeleton);
            skeleton.localPosition = new Vector3(0f, ap.Overall.y * 0.5f, 0f);
        }
        PlayFromStart(eEntityAnimation.Roll);
        ap.MoveTransform.DOMove(target, d * 0.25f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (!Valid || !EngineObject.Alive(ap))
            {
                OnDamageFinish(hit);
                return;
            }
            spin?.Kill();
            float angle = 0f;
            if (skeleton is not null && EngineObject.Alive(skeleton))
            {
                angle = Vector3.Angle(skeleton.up, Vector3.up);
                skeleton.localPosition = Vector3.zero;
                skeleton.localRotation = Quaternion.identity;
            }
            look.EnableFooHalo = true;
            ap.PhysicsCtl?.SetPhysicsEnable(true);
            ForgetAttacker(hit);
            if (angle < 90f)
            {
                FlipUp(hit);
                return;
            }
            PlayFromStart(eEntityAnimation.Turnover);
            StartTurnoverTick(TurnoverSeconds, hit, getUp: true);
        });
    }

    /// <summary>Plays the get-up for its length, then the hit finishes.</summary>
    private void FlipUp(HitRun hit)
    {
        float length = _appearenceCom?.Appearence?.AnimCtl?.GetStateLength(eEntityAnimation.FlipUp) ?? 0f;
        PlayFromStart(eEntityAnimation.FlipUp);
        StartTurnoverTick(length, hit, getUp: false);
    }

    /// <summary>
    /// A one-shot timer of the turnover (<paramref name="getUp"/>: it ends in the get-up, unless a new hit is being
    /// played or the model has gone) or of the get-up; either way the hit finishes in the end. A new hit cancels it
    /// with its end still run, so the interrupted hit finishes on the timer service's next pass.
    /// </summary>
    private void StartTurnoverTick(float seconds, HitRun hit, bool getUp)
    {
        TimeTickInfo tick = TimerMgr.StartTimeTick(Math.Max(0f, seconds), getUp ? hit.OnTurnoverEnd : hit.OnGetUpEnd);
        _turnoverTickIds?.Add(tick.TickId);
    }

    private void TurnoverTickEnded(HitRun hit, bool getUp, long id)
    {
        _turnoverTickIds?.Remove(id);
        if (!Valid || hit.Done)
        {
            OnDamageFinish(hit);
            return;
        }
        if (getUp && _attacker is null && EngineObject.Alive(_appearenceCom?.Appearence)) FlipUp(hit);
        else OnDamageFinish(hit);
    }

    /// <summary>The height map's legal point for <paramref name="p"/> (the point itself without a height map).</summary>
    private static Vector3 LegalPoint(Vector3 p)
    {
        HeightMap? map = SceneMgr.CurHeightMap;
        return map is null ? p : map.GetLegalXzPosition(p);
    }

    /// <summary>
    /// After every hit that does not kill: the experience the entity loses (<see cref="EntityExtensions.GetDropExp"/>
    /// of its experience) goes, floats over the player's animal, and falls around it as crumbs, the largest first,
    /// each at a free spot within 3 units (at least 0.3 from the others), on legal ground. A remainder smaller than
    /// every crumb is lost; a crumb row that gives no experience is passed over.
    /// </summary>
    private void HandLoseWeight()
    {
        EntityDataComponent? data = _eDataCom;
        Appearence? ap = _appearenceCom?.Appearence;
        if (data is null || !EngineObject.Alive(ap)) return;
        Vector3 p = ap!.Position;
        int b = EntityExtensions.GetDropExp((int)data.GetProperty(eEntityProperty.EXP));
        data.AddProperty(eEntityProperty.EXP, -b);
        if (ReferenceEquals(Self, GamePlayer.SelfEntity)) CombatHooks.FloatExp(Self, -b);
        if (b <= 0) return;

        uint[] range = GamePlayer.GetModel<BattleModel>()?.ExpCfgRange ?? BattleModel.DefaultExpCfgRange;
        if (range.Length < 2) return;
        using CapList<Vector3> used = CapList<Vector3>.Alloc(8);
        used.Add(p);
        for (uint id = range[1]; id >= range[0] && id > 0; id--)
        {
            uint[][]? rows = Table<tSceneItem>.FindItemByID(id)?.propertys;
            if (rows is null) continue;
            for (int r = 0; r < rows.Length; r++)
            {
                uint[]? row = rows[r];
                if (row is not { Length: >= 2 } || row[0] != (uint)eEntityProperty.EXP) continue;
                int g = (int)row[1];
                if (g <= 0) continue;
                while (b >= g)
                {
                    DropCrumb(id, p, used);
                    b -= g;
                }
                if (b == 0) return;
            }
        }
    }

    private static void DropCrumb(uint id, Vector3 p, CapList<Vector3> used)
    {
        var trans = new tTransform
        {
            eul = new Vector3(0f, EngineRandom.Range(-180f, 180f), 0f),
            scale = Vector3.one,
        };
        Vector3 point = default;
        bool found = false;
        for (int tries = 0; tries < 100 && !found; tries++)
        {
            point = new Vector3(p.x + EngineRandom.Range(-3f, 3f), p.y, p.z + EngineRandom.Range(-3f, 3f));
            found = true;
            for (int i = 0; i < used.Count; i++)
            {
                if ((used[i] - point).sqrMagnitude < 0.3f * 0.3f)
                {
                    found = false;
                    break;
                }
            }
        }
        if (found) used.Add(point);
        else point = new Vector3(p.x + EngineRandom.Range(-3f, 3f), p.y, p.z + EngineRandom.Range(-3f, 3f));
        HeightMap? map = SceneMgr.CurHeightMap;
        if (map is not null)
        {
            if (!map.IsLegalArea(point)) point = map.GetLegalXzPosition(point);
            point = map.SnapIntoSceneMap(point, CrumbSize);
        }
        trans.pos = point;
        SceneItemMgr.DropItem(id, trans, false);
    }
}
