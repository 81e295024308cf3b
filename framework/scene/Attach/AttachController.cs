using System.Reflection;
using Engine;

namespace Tessara;

/// <summary>
/// The last step of a world object's assembly: reads the skeleton's attach points from the attach-point table and
/// loads the attachments the load record asks for, one after another. It keeps the attachments hung under points,
/// by point and by logic id, and passes visibility and physics switches on to them.
/// </summary>
/// <remarks>
/// Pooled: take it with <see cref="Alloc"/> and give it back with <see cref="Dispose"/>. It does not dispose the
/// attachments: their instances hang below the skeleton and go with it, or stay parked. Main thread only.
/// </remarks>
public partial class AttachController : IDisposable
{
    private DoubleMap<int, string>? _meta;

    // Bumped by Dispose: attachments of an earlier use that have not started loading never start.
    private int _version;

    // The attachment whose template is loading: an end of the controller ends it too, so its instance is not made.
    private AttachmentBase? _inFlight;

    /// <summary>The owning world object.</summary>
    public Appearence? Appearence;

    /// <summary>The attach-point ids in table order.</summary>
    public List<int>? AttachPointIds;

    /// <summary>The attach-point paths, in the order of <see cref="AttachPointIds"/>.</summary>
    public List<string>? AttachPointPaths;

    /// <summary>The number of attach points.</summary>
    public int AttachPointCount { get; set; }

    /// <summary>The attached attachments in the order they were attached; null when the skeleton has no table entry.</summary>
    public CapList<AttachmentBase>? Attachments { get; set; }

    /// <summary>The attached attachments by point id, then by logic id; null when the skeleton has no table entry.</summary>
    public CapDictionary<int, CapDictionary<ulong, AttachmentBase>>? AttachmentDicts { get; set; }

    /// <summary>A controller from the pool for <paramref name="appearence"/>.</summary>
    public static AttachController Alloc(Appearence appearence)
    {
        AttachController c = ObjectPool<AttachController>.Alloc();
        c.Appearence = appearence;
        return c;
    }

    /// <summary>
    /// The attach step: the owner skeleton's points from the table, then the requested attachments. Reports 0, or the
    /// first failing attachment's code. A skeleton without a table entry loads none of its attachments.
    /// </summary>
    public void SetupAttach(Action<int>? callback)
    {
        AppearenceLoadParams? p = Appearence?.AppearenceLoadParam;
        string? skeletonPath = p?.skeletonPath;
        if (skeletonPath is not null && AppearenceMeta.MetaDatas.TryGetValue(skeletonPath, out AppearenceMeta.AttachMetaData? entry))
        {
            FillPoints(skeletonPath, entry);
            if (p!.Attachments is { Length: > 0 })
            {
                LoadAttachments(callback);
                return;
            }
        }
        callback?.Invoke((int)LocalCode.SUCCESS);
    }

    private void FillPoints(string skeletonPath, AppearenceMeta.AttachMetaData entry)
    {
        _meta = new DoubleMap<int, string>(entry.Id2Skeletons.Count);
        AttachPointIds = new List<int>(entry.Id2Skeletons.Count);
        AttachPointPaths = new List<string>(entry.Id2Skeletons.Count);
        foreach (KeyValuePair<int, string> point in entry.Id2Skeletons)
        {
            if (string.IsNullOrEmpty(point.Value) || _meta.ContainsValue(point.Value))
            {
                ULogger.Warn(0, "attach point {0} of {1} has an empty or repeated path \"{2}\" and is left out", point.Key, skeletonPath, point.Value);
                continue;
            }
            _meta.Add(point.Key, point.Value);
            AttachPointIds.Add(point.Key);
            AttachPointPaths.Add(point.Value);
        }
        AttachPointCount = AttachPointIds.Count;
        Attachments = CapList<AttachmentBase>.Alloc(8);
        AttachmentDicts = CapDictionary<int, CapDictionary<ulong, AttachmentBase>>.Alloc(8);
    }

    /// <summary>Creates the owner's attachments in record order and loads them one after another, a frame apart, stopping at the first failure.</summary>
    public void LoadAttachments(Action<int>? callback)
    {
        AttachmentLoadParam[]? records = Appearence?.AppearenceLoadParam?.Attachments;
        if (records is null || records.Length == 0)
        {
            callback?.Invoke((int)LocalCode.SUCCESS);
            return;
        }
        CapList<Action<Action<int>>?> tasks = CapList<Action<Action<int>>?>.Alloc(records.Length);
        int version = _version;
        for (int i = 0; i < records.Length; i++)
        {
            AttachmentBase? made = Create(Appearence!, records[i]);
            if (made is null) tasks.Add(static cb => cb((int)LocalCode.INVALID_ARG));
            else tasks.Add(cb => LoadOne(made, version, cb));
        }
        AsyncHelper.Waterfall(tasks, callback);
    }

    private void LoadOne(AttachmentBase attachment, int version, Action<int> done)
    {
        if (version != _version)
        {
            done((int)LocalCode.CANCELED);
            return;
        }
        _inFlight = attachment;
        attachment.Load(code =>
        {
            if (ReferenceEquals(_inFlight, attachment)) _inFlight = null;
            done(code);
        });
    }

    /// <summary>An instance of the record's class, or null (logged) when the record names no concrete attachment class with the two-argument constructor.</summary>
    private static AttachmentBase? Create(Appearence owner, AttachmentLoadParam? record)
    {
        Type? type = record?.attachmentType;
        ConstructorInfo? ctor = type is not null && typeof(AttachmentBase).IsAssignableFrom(type) && !type.IsAbstract
            ? type.GetConstructor(new[] { typeof(Appearence), typeof(AttachmentLoadParam) })
            : null;
        if (ctor is null)
        {
            ULogger.Error(0, "attachment of {0} names {1}, which is no concrete AttachmentBase class with a public (Appearence, AttachmentLoadParam) constructor", owner.name, type?.FullName ?? "no class");
            return null;
        }
        return (AttachmentBase)ctor.Invoke(new object[] { owner, record! });
    }

    /// <summary>Forgets the points, gives the lists back to their pools and returns the controller to its pool.</summary>
    public virtual void Dispose()
    {
        _version++;
        AttachmentBase? loading = _inFlight;
        _inFlight = null;
        // Its load then gives its reference back and reports CANCELED instead of making a parked instance.
        loading?.Dispose();
        _meta = null;
        Appearence = null;
        AttachPointIds = null;
        AttachPointPaths = null;
        AttachPointCount = 0;
        Attachments?.Dispose();
        Attachments = null;
        if (AttachmentDicts is not null)
        {
            foreach (KeyValuePair<int, CapDictionary<ulong, AttachmentBase>> point in AttachmentDicts) point.Value.Dispose();
            AttachmentDicts.Dispose();
            AttachmentDicts = null;
        }
        ObjectPool<AttachController>.Free(this);
        GC.SuppressFinalize(this);
    }
}
