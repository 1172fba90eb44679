using System.Numerics;
using Jitter2.Dynamics;

namespace Doubleroll.Engine.Physics;

// Contacts and overlaps per pair of colliders, and their callbacks.
public sealed partial class PhysicsSystem
{
    // Sized for a busy level up front, so that steps do not grow them.
    private readonly Dictionary<long, ContactPair> _collisionByKey = new(256, MixedKeyComparer.Instance);
    private readonly Dictionary<long, ContactPair> _triggerByKey = new(256, MixedKeyComparer.Instance);
    private readonly List<ContactPair> _collisions = new(256); // sorted by key
    private readonly List<ContactPair> _triggers = new(256);   // sorted by key
    private readonly List<ContactPair> _fresh = new(64);
    private readonly Stack<ContactPair> _pool = new(256);
    private readonly List<Component> _receivers = new(16);

    /// <summary>Called from inside the step for each overlapping shape pair with a trigger.</summary>
    internal void ReportTriggerOverlap(Collider a, Collider b)
    {
        long key = ContactPair.MakeKey(a, b);
        if (!_triggerByKey.TryGetValue(key, out var pair))
        {
            pair = Rent(key, a, b, trigger: true);
            _triggerByKey.Add(key, pair);
            _fresh.Add(pair);
        }
        pair.LastSeenStep = _step;
    }

    /// <summary>See <see cref="Physics.ContactResponseFilter"/>.</summary>
    internal Func<Collider, Collider, bool>? ContactResponseFilter { get; set; }

    /// <summary>Whether the pair had a collision contact in the step before this one.</summary>
    internal bool TouchedLastStep(Collider a, Collider b) =>
        _collisionByKey.TryGetValue(ContactPair.MakeKey(a, b), out var pair) && pair.LastSeenStep >= _step - 1;

    /// <summary>
    /// A contact of this step that the solver's contacts after the step may not show: one that
    /// gives no response (the solver never sees it), one the solver pushed apart within the step
    /// (<paramref name="fromFilter"/>: found before the step; the solver's own points replace it
    /// when the pair still touches after the step), or one a fast body went through. The pair
    /// touches in this step and its callbacks run as for any contact. Points in the engine's
    /// convention: on the first and second collider, normal from the first toward the second.
    /// </summary>
    internal void ReportContact(Collider first, Collider second, Vector3 onFirst, Vector3 onSecond, Vector3 normal, bool fromFilter = false)
    {
        var pair = CollisionPairThisStep(first, second);
        if (fromFilter) pair.FilterPointsStep = _step;
        float separation = -Vector3.Dot(onFirst - onSecond, normal);
        pair.AddPoint(new ContactPoint((onFirst + onSecond) * 0.5f, first == pair.A ? -normal : normal, separation));
    }

    private ContactPair Rent(long key, Collider a, Collider b, bool trigger)
    {
        var pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        pair.Key = key;
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        pair.A = a;
        pair.B = b;
        pair.IsTrigger = trigger;
        pair.Phase = ContactPhase.Enter;
        pair.PointCount = 0;
        pair.LastSeenStep = _step;
        return pair;
    }

    /// <summary>After the step: which pairs touch, with their points, and which began or ended.</summary>
    private void GatherContacts()
    {
        var raw = World.RawData;
        Collect(raw.ActiveContacts);
        Collect(raw.InactiveContacts);
        CheckSweepCandidates();

        for (int i = 0; i < _fresh.Count; i++)
        {
            var p = _fresh[i];
            var list = p.IsTrigger ? _triggers : _collisions;
            int at = FindSlot(list, p.Key);
            list.Insert(at, p);
        }
        _fresh.Clear();
        Refresh(_collisions);
        Refresh(_triggers);
    }

    private void Refresh(List<ContactPair> pairs)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.LastSeenStep != _step)
            {
                p.Phase = ContactPhase.Exit;
                p.PointCount = 0;
                continue;
            }
            if (p.Phase == ContactPhase.Enter && p.SeenBefore) p.Phase = ContactPhase.Stay;
            p.SeenBefore = true;
            // Who the callbacks go to, as of this step (kept for the exit, when a side may be gone).
            p.BodyA = p.A.Owner;
            p.BodyB = p.B.Owner;
            p.ObjectA = p.BodyA?.SceneObject ?? p.A.SceneObject;
            p.ObjectB = p.BodyB?.SceneObject ?? p.B.SceneObject;
            p.RelativeVelocity = (p.BodyB?.PreStepVelocity ?? Vector3.Zero) - (p.BodyA?.PreStepVelocity ?? Vector3.Zero);
        }
    }

    private static int FindSlot(List<ContactPair> list, long key)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Key < key) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Collect(Span<ContactData> contacts)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            var first = _owners.Find(cd.Key.Key1);
            var second = _owners.Find(cd.Key.Key2);
            if (first is null || second is null || first.IsTrigger || second.IsTrigger) continue;

            var pair = CollisionPairThisStep(first, second);
            if (pair.FilterPointsStep == _step)
            {
                // The points of before the step give way to the solver's.
                pair.FilterPointsStep = -1;
                pair.PointCount = 0;
            }

            // The engine's normal points from its first body to its second; ours, as A sees it, from B to A.
            bool firstIsA = first == pair.A;
            Vector3 p1 = cd.Body1.Data.Position;
            Vector3 p2 = cd.Body2.Data.Position;
            // These contacts lie in the order the broad phase met their shapes (a hash seeded per
            // process): a pair's points are put in the order of the shapes' ids instead.
            ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
            if ((mask & ContactData.MaskContact0) != 0) AddPoint(pair, cd.Contact0, p1, p2, firstIsA, k1, k2);
            if ((mask & ContactData.MaskContact1) != 0) AddPoint(pair, cd.Contact1, p1, p2, firstIsA, k1, k2);
            if ((mask & ContactData.MaskContact2) != 0) AddPoint(pair, cd.Contact2, p1, p2, firstIsA, k1, k2);
            if ((mask & ContactData.MaskContact3) != 0) AddPoint(pair, cd.Contact3, p1, p2, firstIsA, k1, k2);
        }
    }

    private static void AddPoint(ContactPair pair, in ContactData.Contact c, Vector3 body1, Vector3 body2, bool firstIsA, ulong shape1, ulong shape2)
    {
        Vector3 n = c.Normal;
        var onFirst = body1 + (Vector3)c.RelativePosition1;
        var onSecond = body2 + (Vector3)c.RelativePosition2;
        float separation = -Vector3.Dot(onFirst - onSecond, n);
        pair.AddPoint(new ContactPoint((onFirst + onSecond) * 0.5f, firstIsA ? -n : n, separation), shape1, shape2);
    }

    /// <summary>Calls the callbacks of the last step: collisions, then triggers, each in pair order.</summary>
    internal void DeliverCallbacks()
    {
        Deliver(_collisions, _collisionByKey);
        Deliver(_triggers, _triggerByKey);
    }

    private void Deliver(List<ContactPair> pairs, Dictionary<long, ContactPair> byKey)
    {
        int n = pairs.Count;
        for (int i = 0; i < n && i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Delivered == _step) continue;
            p.Delivered = _step;
            if (p.IsTrigger)
            {
                Send(p.ObjectA, p.Phase, null, p.B);
                Send(p.ObjectB, p.Phase, null, p.A);
            }
            else
            {
                Send(p.ObjectA, p.Phase, p.ForA, null);
                Send(p.ObjectB, p.Phase, p.ForB, null);
            }
        }
        int w = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Phase == ContactPhase.Exit)
            {
                byKey.Remove(p.Key);
                p.A = null!;
                p.B = null!;
                p.ObjectA = null;
                p.ObjectB = null;
                p.BodyA = null;
                p.BodyB = null;
                p.SeenBefore = false;
                _pool.Push(p);
                continue;
            }
            pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    private void Send(SceneObject? target, ContactPhase phase, Collision? collision, Collider? other)
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        // A callback may add or remove components: walk a copy.
        _receivers.Clear();
        _receivers.AddRange(target.ComponentList);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            if (collision is not null) c.InvokeCollision(phase, collision);
            else c.InvokeTrigger(phase, other!);
        }
        _receivers.Clear();
    }

    /// <summary>The collision pair of two colliders for this step: a new one, or the known one with its points of earlier steps cleared.</summary>
    private ContactPair CollisionPairThisStep(Collider first, Collider second)
    {
        long key = ContactPair.MakeKey(first, second);
        if (!_collisionByKey.TryGetValue(key, out var pair))
        {
            pair = Rent(key, first, second, trigger: false);
            _collisionByKey.Add(key, pair);
            _fresh.Add(pair);
        }
        else if (pair.LastSeenStep != _step)
        {
            pair.LastSeenStep = _step;
            pair.PointCount = 0;
        }
        return pair;
    }
}
