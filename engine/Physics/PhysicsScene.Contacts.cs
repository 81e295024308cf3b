namespace Engine;

internal sealed partial class PhysicsScene
{
    // The broad phase: sort and sweep over the bounds along the axis on which the colliders spread most. The list
    // stays nearly sorted from step to step, so an insertion sort keeps it in order in close to linear time.
    private readonly List<Collider> _sorted = new(256);
    private int _axis;

    private readonly Dictionary<long, ContactPair> _pairs = new(512);
    private readonly List<ContactPair> _active = new(512);
    private readonly Stack<ContactPair> _freePairs = new(64);

    // Contacts that ended outside a step (a collider disabled or destroyed); their Exit goes out in the next step.
    private readonly List<ContactPair> _pendingExits = new(64);

    // The events of one step, worked out before any is delivered: exits, then enters, then stays.
    private readonly List<ContactPair> _exits = new(128);
    private readonly List<ContactPair> _enters = new(128);
    private readonly List<ContactPair> _stays = new(512);

    /// <summary>The contacts that are currently in touch.</summary>
    public int ContactCount => _active.Count;

    private void FindContacts()
    {
        for (int i = 0; i < _pendingExits.Count; i++)
        {
            ContactPair p = _pendingExits[i];
            if (p.EnterDelivered) _exits.Add(p);
            else Release(p);
        }
        _pendingExits.Clear();

        int stamp = StepCount;
        ChooseAxis();
        SortAlongAxis();
        int axis = _axis;
        int n = _sorted.Count;
        for (int i = 0; i < n; i++)
        {
            Collider a = _sorted[i];
            float hi = a.Shape.Bounds.Hi(axis);
            for (int j = i + 1; j < n; j++)
            {
                Collider b = _sorted[j];
                if (b.Shape.Bounds.Lo(axis) > hi) break;
                // Two colliders without a body never report anything to each other.
                if (a.Body is null && b.Body is null) continue;
                if (!a.Shape.Bounds.Overlaps(b.Shape.Bounds)) continue;
                Consider(a, b, stamp);
            }
        }

        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            ContactPair p = _active[r];
            if (p.Stamp == stamp)
            {
                _active[w++] = p;
                if (p.BornStamp != stamp) _stays.Add(p);
                continue;
            }
            // A pair that switched between trigger and collision has already been replaced under its key.
            if (_pairs.TryGetValue(p.Key, out ContactPair? listed) && ReferenceEquals(listed, p)) _pairs.Remove(p.Key);
            p.State = ContactState.Ending;
            if (p.EnterDelivered) _exits.Add(p);
            else _pendingExits.Add(p);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>
    /// Whether two colliders touch this step: never two colliders of one body, nor layers the matrix keeps apart; a
    /// trigger contact needs a body on either side and a collision a body the step moves; then the shapes themselves.
    /// </summary>
    private void Consider(Collider a, Collider b, int stamp)
    {
        // The older collider is side A, so the order of delivery does not depend on the sweep's order.
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        Rigidbody? ba = a.Body, bb = b.Body;
        // Colliders of one body are one compound shape: they never meet each other.
        if (ba is not null && ReferenceEquals(ba, bb)) return;
        if ((_ignoredLayers[a.gameObject.layer] & (1u << b.gameObject.layer)) != 0) return;
        bool trigger = a.isTrigger || b.isTrigger;
        // A trigger contact needs a body on either side (kinematic will do); a collision needs a body the step moves.
        if (!trigger && ba is not { isKinematic: false } && bb is not { isKinematic: false }) return;
        if (!ShapeOverlap.Test(a.Shape, b.Shape)) return;

        long key = Key(a, b);
        if (_pairs.TryGetValue(key, out ContactPair? p) && p.IsTrigger == trigger)
        {
            p.Stamp = stamp;
            if (!trigger) SetVelocities(p);
            return;
        }
        // New, or switched between trigger and collision: the old pair goes unstamped and ends below.
        ContactPair made = _freePairs.Count > 0 ? _freePairs.Pop() : new ContactPair();
        made.A = a;
        made.B = b;
        made.Key = key;
        made.IsTrigger = trigger;
        made.State = ContactState.Active;
        made.Stamp = stamp;
        made.BornStamp = stamp;
        made.EnterDelivered = false;
        if (!trigger)
        {
            made.ForA = Refill(made.ForA, b);
            made.ForB = Refill(made.ForB, a);
            SetVelocities(made);
        }
        _pairs[key] = made;
        _active.Add(made);
        _enters.Add(made);
    }

    private static Collision Refill(Collision? kept, Collider other)
    {
        if (kept is null) return new Collision(other, default, 1);
        kept.collider = other;
        kept.relativeVelocity = default;
        kept.contactCount = 1;
        return kept;
    }

    private static void SetVelocities(ContactPair p)
    {
        Vector3 va = p.A.Body?.ContactVelocity ?? Vector3.zero;
        Vector3 vb = p.B.Body?.ContactVelocity ?? Vector3.zero;
        p.ForA!.relativeVelocity = vb - va;
        p.ForB!.relativeVelocity = va - vb;
    }

    private static long Key(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>
    /// Delivers the step's events, exits first, then enters, then stays, each to side A's object (the older
    /// collider's) and then side B's. A callback that disables, destroys or moves things changes the next step,
    /// not this pass, except that a contact it ends gets no more enter or stay events in this pass.
    /// </summary>
    private void DeliverContacts()
    {
        try
        {
            for (int i = 0; i < _exits.Count; i++) Deliver(_exits[i], enter: false, stay: false);
            for (int i = 0; i < _enters.Count; i++)
            {
                ContactPair p = _enters[i];
                if (p.State != ContactState.Active) continue;
                // Set first: if a callback ends this contact, its Exit is owed.
                p.EnterDelivered = true;
                Deliver(p, enter: true, stay: false);
            }
            for (int i = 0; i < _stays.Count; i++)
            {
                ContactPair p = _stays[i];
                if (p.State == ContactState.Active && p.EnterDelivered) Deliver(p, enter: false, stay: true);
            }
            for (int i = 0; i < _exits.Count; i++) Release(_exits[i]);
        }
        finally
        {
            _exits.Clear();
            _enters.Clear();
            _stays.Clear();
        }
    }

    private static void Deliver(ContactPair p, bool enter, bool stay)
    {
        GameObject ga = p.A.gameObject, gb = p.B.gameObject;
        if (p.IsTrigger)
        {
            GameObject.Contact kind = enter ? GameObject.Contact.TriggerEnter : stay ? GameObject.Contact.TriggerStay : GameObject.Contact.TriggerExit;
            ga.DispatchTrigger(kind, p.B);
            gb.DispatchTrigger(kind, p.A);
        }
        else
        {
            GameObject.Contact kind = enter ? GameObject.Contact.CollisionEnter : stay ? GameObject.Contact.CollisionStay : GameObject.Contact.CollisionExit;
            ga.DispatchCollision(kind, p.ForA!);
            gb.DispatchCollision(kind, p.ForB!);
        }
    }

    private void Release(ContactPair p)
    {
        p.A = null!;
        p.B = null!;
        // The records stay with the pair for its next use, holding no collider meanwhile.
        if (p.ForA is not null) p.ForA.collider = null!;
        if (p.ForB is not null) p.ForB.collider = null!;
        p.State = ContactState.Free;
        _freePairs.Push(p);
    }

    /// <summary>A collider left the scene: its contacts end now, and their Exits go out in the next step.</summary>
    private void EndContactsOf(Collider c)
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            ContactPair p = _active[r];
            if (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c))
            {
                _active[w++] = p;
                continue;
            }
            if (_pairs.TryGetValue(p.Key, out ContactPair? listed) && ReferenceEquals(listed, p)) _pairs.Remove(p.Key);
            p.State = ContactState.Ending;
            _pendingExits.Add(p);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private void ChooseAxis()
    {
        int n = _colliders.Count;
        if (n < 2) return;
        Vector3 sum = Vector3.zero, sq = Vector3.zero;
        for (int i = 0; i < n; i++)
        {
            Vector3 c = _colliders[i].Shape.Bounds.Centre;
            sum += c;
            sq += Vector3.Scale(c, c);
        }
        Vector3 mean = sum / n;
        Vector3 spread = sq / n - Vector3.Scale(mean, mean);
        int best = spread.x >= spread.y ? (spread.x >= spread.z ? 0 : 2) : (spread.y >= spread.z ? 1 : 2);
        // Change axis only for a clear gain: a change costs one full re-sort.
        if (best != _axis && spread[best] > 1.5f * spread[_axis]) _axis = best;
    }

    private void SortAlongAxis()
    {
        int axis = _axis;
        for (int i = 1; i < _sorted.Count; i++)
        {
            Collider c = _sorted[i];
            float key = c.Shape.Bounds.Lo(axis);
            int j = i - 1;
            while (j >= 0 && _sorted[j].Shape.Bounds.Lo(axis) > key)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
    }
}
