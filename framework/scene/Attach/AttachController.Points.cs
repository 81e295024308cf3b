using Engine;

namespace Tessara;

public partial class AttachController
{
    /// <summary>The owner skeleton's points, id to path and path to id; null (logged) when the skeleton has no table entry.</summary>
    public DoubleMap<int, string>? SkeletonMeta
    {
        get
        {
            if (_meta is null) ULogger.Error(0, "Propty Access Exception: {0} AttachMetaData Is Null", Appearence?.AppearenceLoadParam?.skeletonPath ?? string.Empty);
            return _meta;
        }
    }

    /// <summary>The scene object of an attach point below the owner's skeleton, or null (logged when the id has no path).</summary>
    public GameObject? FindSkeletonObj(int skeletonId)
    {
        DoubleMap<int, string>? meta = SkeletonMeta;
        if (meta is null) return null;
        if (!meta.TryGetValue(skeletonId, out string? path))
        {
            ULogger.Error(0, "can`t find skeleton for id {0} in appearence :{1}", skeletonId, Appearence?.name ?? string.Empty);
            return null;
        }
        GameObject? skeleton = Appearence?.SkeletonRoot;
        return EngineObject.Alive(skeleton) ? skeleton!.FindByPath(path) : null;
    }

    /// <summary>
    /// Hangs the attachment's instance under the point (keeping its local values) and registers it by point and logic
    /// id. A point that cannot be found (logged) parks the instance instead, unregistered.
    /// </summary>
    public void Attach(AttachmentBase attachment, int attachPointId)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        GameObject? point = FindSkeletonObj(attachPointId);
        Transform? instance = attachment.transform;
        if (point is null || AttachmentDicts is null || Attachments is null)
        {
            if (point is null && _meta is not null && _meta.ContainsKey(attachPointId))
            {
                ULogger.Error(0, "attach point {0} ({1}) is missing below the skeleton of {2}", attachPointId, _meta[attachPointId], Appearence?.name ?? string.Empty);
            }
            attachment.ResetParent();
            return;
        }
        if (instance is not null) instance.Attach(point.transform, false);
        if (!AttachmentDicts.TryGetValue(attachPointId, out CapDictionary<ulong, AttachmentBase>? atPoint))
        {
            atPoint = CapDictionary<ulong, AttachmentBase>.Alloc(8);
            AttachmentDicts[attachPointId] = atPoint;
        }
        if (atPoint.TryGetValue(attachment.LogicId, out AttachmentBase? already) && ReferenceEquals(already, attachment)) return;
        atPoint[attachment.LogicId] = attachment;
        Attachments.Add(attachment);
    }

    /// <summary>Unregisters the attachment with logic id <paramref name="uuid"/> at the point; its instance stays where it is.</summary>
    public void Detach(ulong uuid, int attachPointId)
    {
        if (AttachmentDicts is null || !AttachmentDicts.TryGetValue(attachPointId, out CapDictionary<ulong, AttachmentBase>? atPoint)) return;
        if (!atPoint.Remove(uuid, out AttachmentBase? removed)) return;
        Attachments?.Remove(removed);
    }

    /// <summary>The attachment registered at the point under the logic id, or null.</summary>
    public AttachmentBase? FindAttachment(int skeletonId, ulong uuid)
    {
        if (AttachmentDicts is null || !AttachmentDicts.TryGetValue(skeletonId, out CapDictionary<ulong, AttachmentBase>? atPoint)) return null;
        return atPoint.TryGetValue(uuid, out AttachmentBase? found) ? found : null;
    }

    /// <summary>Shows or hides every attached attachment.</summary>
    public void SetVisable(bool isVisable)
    {
        if (Attachments is null) return;
        for (int i = 0; i < Attachments.Count; i++) Attachments[i].Visible = isVisable;
    }

    /// <summary>Shows or hides one attached attachment; nothing when it is not found.</summary>
    public void SetVisable(int skeletonId, ulong uuid, bool bshow)
    {
        AttachmentBase? found = FindAttachment(skeletonId, uuid);
        if (found is not null) found.Visible = bshow;
    }

    /// <summary>Switches the physics of every attached attachment.</summary>
    public void SetPhysicsEnable(bool enable)
    {
        if (Attachments is null) return;
        for (int i = 0; i < Attachments.Count; i++) Attachments[i].SetPhysicsEnable(enable);
    }

    /// <summary>Switches the physics of one attached attachment; nothing when it is not found.</summary>
    public void SetPhysicsEnable(int skeletonId, ulong uuid, bool enbale) => FindAttachment(skeletonId, uuid)?.SetPhysicsEnable(enbale);

    /// <summary>
    /// The id of the attach point nearest to the world position (3D distance; on a tie the point listed first). Points
    /// whose transform the skeleton lacks are passed over; 0, which names no point, when none is left.
    /// </summary>
    public int FindClosestAttachPoint(Vector3 wordPos)
    {
        GameObject? skeleton = Appearence?.SkeletonRoot;
        if (AttachPointIds is null || AttachPointPaths is null || !EngineObject.Alive(skeleton)) return 0;
        int best = 0;
        float bestSqr = float.PositiveInfinity;
        for (int i = 0; i < AttachPointPaths.Count; i++)
        {
            Transform? t = skeleton!.transform.Find(AttachPointPaths[i]);
            if (t is null) continue;
            float d = (t.position - wordPos).sqrMagnitude;
            if (d < bestSqr)
            {
                bestSqr = d;
                best = AttachPointIds[i];
            }
        }
        return best;
    }
}
