using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Croc.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
    }

    private enum ContactEventKind
    {
        Enter = 0,
        Exit = 1,
    }

    private struct ContactEvent
    {
        public ContactEventKind Kind;
        public Collider A;
        public Collider B;
        public Arbiter? Arbiter;
        public RigidBody? BodyA;
    }

    private struct ContactPair
    {
        public Collider A;
        public Collider B;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
        public bool Fresh;
    }

    private static readonly PairOrder s_pairOrder = new();
    private struct LivePair
    {
        public TriggerPair Pair;
        public int Seen; // the last step that found it overlapping
    }

    // Keyed by the pair's two collider ids through a comparer of our own: the tuple's own hashing boxes its
    // items in unoptimised code, which shows as garbage until the method is compiled again.
    private readonly Dictionary<PairKey, int> _pairSlots = new(PairKeyComparer.Instance);

    private readonly record struct PairKey(long A, long B);

    private sealed class PairKeyComparer : IEqualityComparer<PairKey>
    {
        public static readonly PairKeyComparer Instance = new();

        public bool Equals(PairKey x, PairKey y) => x.A == y.A && x.B == y.B;

        public int GetHashCode(PairKey k) => unchecked((int)k.A * 397 ^ (int)(k.A >> 32) * 31 ^ (int)k.B ^ (int)(k.B >> 32) * 7919);
    }
    private readonly List<int> _pairOrder = new();
    private readonly Stack<int> _freePairs = new();
    private LivePair[] _pairs = new LivePair[64];
    private int _pairCount;
    private int _pairStamp;
    private readonly List<TriggerPair> _newPairs = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<TriggerPair> _enterList = new();
    private readonly List<TriggerPair> _stayList = new();
    private readonly List<TriggerPair> _exitList = new();
    private readonly List<ContactPair> _contacts = new();
    private readonly List<ContactEvent> _contactEvents = new();
    private readonly List<ContactPair> _contactExits = new();
    private readonly object _eventLock = new();

    /// <summary>Number of trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => _pairOrder.Count;

    /// <summary>
    /// Empties the working lists of steps and queries (the live pair lists stay), so that no collider removed
    /// since is reachable from them: at the end of every frame and at every scene change.
    /// </summary>
    private void ReleaseScratch()
    {
        _candidates.Clear();
        _queryCandidates.Clear();
        _triangleHits.Clear();
        _newPairs.Clear();
        _enterList.Clear();
        _stayList.Clear();
        _exitList.Clear();
        _contactExits.Clear();
        Array.Clear(_pairItems);
    }

    // Colliders whose pose, shape or pairing changed since the last pass over the trigger pairs: the ones marked
    // with the next pass's stamp (a trigger among them is tested from the trigger list).
    private readonly List<Collider> _pairMovers = new();
    private bool _pairsAll = true;
    private int _pairLayerEpoch = -1;

    /// <summary>
    /// Marks a collider changed for the next pass over the trigger pairs: it moved or was resized, registered or
    /// removed, or one of its ignore pairs changed. Pairs between two unchanged colliders keep what they were.
    /// </summary>
    internal void PairChanged(Collider c)
    {
        int next = _pairStamp + 1;
        if (c.PairStamp == next) return;
        c.PairStamp = next;
        _pairMovers.Add(c);
    }

    /// <summary>
    /// Works out which trigger pairs overlap now, and which started or ended since the last step. Only pairs with a
    /// changed side are tested again: a changed trigger against everything its bounds reach, a changed collider
    /// against the unchanged triggers its bounds reach, and a live pair of two unchanged colliders stays as it is
    /// (the same shapes in the same places give the same answer), so a spawner's big sphere that does not move
    /// costs each step only the creatures that moved, not a walk over everything inside it. A layer change tests
    /// everything. The live pairs keep a stable order (the order they began in; pairs that begin in the same step
    /// by their colliders' ids), so a step looks each overlap up instead of sorting them all.
    /// </summary>
    private void UpdateTriggerPairs()
    {
        _newPairs.Clear();
        _enterList.Clear();
        _stayList.Clear();
        _exitList.Clear();
        int stamp = ++_pairStamp;
        if (_pairLayerEpoch != _world.LayerEpoch)
        {
            _pairLayerEpoch = _world.LayerEpoch;
            _pairsAll = true;
        }
        bool all = _pairsAll;
        _pairsAll = false;
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider t = _triggers[i];
            if (!all && t.PairStamp != stamp) continue;
            _candidates.Clear();
            _grid.Query(t.AabbMin, t.AabbMax, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                Collider c = _candidates[k];
                if (c == t || c.Kind is ColliderKind.Mesh or ColliderKind.Terrain) continue;
                // Two changed triggers: found from the side of the one with the lower id.
                if (c.IsTrigger && c.Id < t.Id && (all || c.PairStamp == stamp)) continue;
                TestPair(t, c, stamp);
            }
        }
        if (!all)
        {
            for (int i = 0; i < _pairMovers.Count; i++)
            {
                Collider c = _pairMovers[i];
                if (!c.Registered || c.IsTrigger || c.PairStamp != stamp || c.Kind is ColliderKind.Mesh or ColliderKind.Terrain) continue;
                _candidates.Clear();
                _triggerGrid.Query(c.AabbMin, c.AabbMax, _candidates);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    Collider t = _candidates[k];
                    if (t.PairStamp != stamp) TestPair(t, c, stamp);
                }
            }
        }
        _pairMovers.Clear();

        int w = 0;
        for (int i = 0; i < _pairOrder.Count; i++)
        {
            int slot = _pairOrder[i];
            ref LivePair live = ref _pairs[slot];
            if (live.Seen == stamp || (!all && live.Pair.A.PairStamp != stamp && live.Pair.B.PairStamp != stamp
                    && live.Pair.A.Registered && live.Pair.B.Registered))
            {
                live.Seen = stamp;
                _stayList.Add(live.Pair);
                _pairOrder[w++] = slot;
                continue;
            }
            _exitList.Add(live.Pair);
            _pairSlots.Remove(new PairKey(live.Pair.A.Id, live.Pair.B.Id));
            live = default;
            _freePairs.Push(slot);
        }
        _pairOrder.RemoveRange(w, _pairOrder.Count - w);

        SortPairs(_newPairs);
        for (int i = 0; i < _newPairs.Count; i++)
        {
            TriggerPair p = _newPairs[i];
            int slot;
            if (_freePairs.Count > 0)
            {
                slot = _freePairs.Pop();
            }
            else
            {
                if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
                slot = _pairCount++;
            }
            _pairs[slot] = new LivePair { Pair = p, Seen = stamp };
            _pairSlots.Add(new PairKey(p.A.Id, p.B.Id), slot);
            _pairOrder.Add(slot);
            _enterList.Add(p);
        }
        _newPairs.Clear();
    }

    /// <summary>
    /// Whether trigger <paramref name="t"/> and collider <paramref name="c"/> (a trigger too, or not) overlap now, as
    /// a live pair (marked seen) or a new one. Two triggers are tested with the lower id first, whichever side found them.
    /// </summary>
    private void TestPair(Collider t, Collider c, int stamp)
    {
        if (c == t || c.GameObject == t.GameObject) return;
        if (!PairAllowed(t, c)) return;
        bool overlap = c.IsTrigger && c.Id < t.Id ? Overlaps(c, t) : Overlaps(t, c);
        if (!overlap) return;
        TriggerPair p = t.Id < c.Id ? new TriggerPair { A = t, B = c } : new TriggerPair { A = c, B = t };
        if (_pairSlots.TryGetValue(new PairKey(p.A.Id, p.B.Id), out int slot)) _pairs[slot].Seen = stamp;
        else _newPairs.Add(p);
    }

    /// <summary>Forgets every live trigger pair (a scene change) without delivering exits.</summary>
    private void ClearTriggerPairs()
    {
        _pairMovers.Clear();
        _pairsAll = true;
        _pairSlots.Clear();
        _pairOrder.Clear();
        _freePairs.Clear();
        Array.Clear(_pairs, 0, _pairCount);
        _pairCount = 0;
        _newPairs.Clear();
    }

    private long[] _pairKeys = new long[64];
    private TriggerPair[] _pairItems = new TriggerPair[64];

    /// <summary>Sorts pairs by their colliders' ids on packed primitive keys (no comparer delegate, no garbage).</summary>
    private void SortPairs(List<TriggerPair> pairs)
    {
        int n = pairs.Count;
        if (n < 2) return;
        if (_pairKeys.Length < n)
        {
            _pairKeys = new long[n * 2];
            _pairItems = new TriggerPair[n * 2];
        }
        bool packable = true;
        for (int i = 0; i < n; i++)
        {
            TriggerPair p = pairs[i];
            if (p.A.Id > int.MaxValue || p.B.Id > int.MaxValue) packable = false;
            _pairKeys[i] = (p.A.Id << 31) | p.B.Id;
            _pairItems[i] = p;
        }
        if (packable)
        {
            Array.Sort(_pairKeys, _pairItems, 0, n);
            for (int i = 0; i < n; i++) pairs[i] = _pairItems[i];
        }
        else
        {
            for (int i = 1; i < n; i++)
            {
                TriggerPair p = pairs[i];
                int j = i - 1;
                while (j >= 0 && s_pairOrder.Compare(pairs[j], p) > 0)
                {
                    pairs[j + 1] = pairs[j];
                    j--;
                }
                pairs[j + 1] = p;
            }
        }
        Array.Clear(_pairItems, 0, n);
    }

    private void DeliverTriggers()
    {
        for (int i = 0; i < _exitList.Count; i++)
        {
            TriggerPair p = _exitList[i];
            SendTrigger(p.A, p.B, 2);
            SendTrigger(p.B, p.A, 2);
        }
        for (int i = 0; i < _enterList.Count; i++)
        {
            TriggerPair p = _enterList[i];
            SendTrigger(p.A, p.B, 0);
            SendTrigger(p.B, p.A, 0);
        }
        for (int i = 0; i < _stayList.Count; i++)
        {
            TriggerPair p = _stayList[i];
            SendTrigger(p.A, p.B, 1);
            SendTrigger(p.B, p.A, 1);
        }
        _enterList.Clear();
        _stayList.Clear();
        _exitList.Clear();
    }

    private void SendTrigger(Collider self, Collider other, int kind)
    {
        GameObject go = self.GameObject;
        if (go.TriggerListeners == 0 || go.IsDestroyed || !go.ActiveInHierarchy) return;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component comp = go.GetComponentAt(i);
            if (comp is not ITriggerListener l || !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0:
                        l.OnTriggerEnter(other);
                        break;
                    case 1:
                        l.OnTriggerStay(other);
                        break;
                    default:
                        l.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                _world.Log.Error($"{comp.GetType().Name} on '{go.Name}' failed in a trigger call: {e}");
            }
        }
    }

    /// <summary>Exact overlap of two convex colliders.</summary>
    internal static bool Overlaps(Collider a, Collider b)
    {
        if (a.Kind == ColliderKind.Sphere) return Geometry.SphereOverlaps(b, a.WorldCenter, a.ScaledRadius);
        if (b.Kind == ColliderKind.Sphere) return Geometry.SphereOverlaps(a, b.WorldCenter, b.ScaledRadius);
        if (a.Convex == null || b.Convex == null) return false;
        JQuaternion qa = JConv.J(a.WorldRotation), qb = JConv.J(b.WorldRotation);
        JVector pa = JConv.J(a.WorldCenter), pb = JConv.J(b.WorldCenter);
        return NarrowPhase.Overlap(a.Convex, b.Convex, qa, qb, pa, pb);
    }

    private sealed class PairOrder : IComparer<TriggerPair>
    {
        public int Compare(TriggerPair x, TriggerPair y)
        {
            int c = x.A.Id.CompareTo(y.A.Id);
            return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
        }
    }

    // ---------------------------------------------------------------- solid contacts

    private void OnBeginCollide(Arbiter arbiter) => QueueContact(arbiter, ContactEventKind.Enter);

    private void OnEndCollide(Arbiter arbiter) => QueueContact(arbiter, ContactEventKind.Exit);

    private void QueueContact(Arbiter arbiter, ContactEventKind kind)
    {
        if (arbiter.Body1.Tag is not Collider a || arbiter.Body2.Tag is not Collider b) return;
        lock (_eventLock)
        {
            _contactEvents.Add(new ContactEvent { Kind = kind, A = a, B = b, Arbiter = arbiter, BodyA = arbiter.Body1 });
        }
    }

    private void EndContactsOf(Collider c)
    {
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            ContactPair p = _contacts[i];
            if (p.A != c && p.B != c) continue;
            _contacts.RemoveAt(i);
            _contactExits.Add(p);
        }
    }

    private void EndContactsOf(RigidBody body)
    {
        if (body.Tag is Collider c) EndContactsOf(c);
    }

    private int FindContact(Collider a, Collider b)
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            ContactPair p = _contacts[i];
            if ((p.A == a && p.B == b) || (p.A == b && p.B == a)) return i;
        }
        return -1;
    }

    private void DeliverContacts()
    {
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            ContactEvent e = _contactEvents[i];
            int index = FindContact(e.A, e.B);
            if (e.Kind == ContactEventKind.Enter)
            {
                if (index >= 0 || !e.A.Registered || !e.B.Registered) continue;
                var pair = new ContactPair { A = e.A, B = e.B, Fresh = true };
                ReadContact(e, ref pair);
                _contacts.Add(pair);
            }
            else if (index >= 0)
            {
                _contactExits.Add(_contacts[index]);
                _contacts.RemoveAt(index);
            }
        }
        _contactEvents.Clear();

        for (int i = 0; i < _contactExits.Count; i++)
        {
            ContactPair p = _contactExits[i];
            SendContact(p.A, p.B, Vector3.Zero, Vector3.Zero, Vector3.Zero, 2);
            SendContact(p.B, p.A, Vector3.Zero, Vector3.Zero, Vector3.Zero, 2);
        }
        _contactExits.Clear();

        int count = _contacts.Count;
        for (int i = 0; i < count && i < _contacts.Count; i++)
        {
            ContactPair p = _contacts[i];
            int kind = p.Fresh ? 0 : 1;
            if (p.Fresh)
            {
                p.Fresh = false;
                _contacts[i] = p;
            }
            SendContact(p.A, p.B, p.Point, p.Normal, p.RelativeVelocity, kind);
            SendContact(p.B, p.A, p.Point, -p.Normal, -p.RelativeVelocity, kind);
        }
    }

    private static void ReadContact(in ContactEvent e, ref ContactPair pair)
    {
        Arbiter? arb = e.Arbiter;
        if (arb == null || arb.Body1 != e.BodyA) return;
        ref ContactData data = ref arb.Handle.Data;
        if ((data.UsageMask & ContactData.MaskContact0) == 0) return;
        RigidBody b1 = arb.Body1, b2 = arb.Body2;
        pair.Point = JConv.V(b1.Position + data.Contact0.RelativePosition1);
        // The engine's normal pushes body 2 along it: seen from body 1 the other pushes back against it.
        pair.Normal = -JConv.V(data.Contact0.Normal);
        pair.RelativeVelocity = JConv.V(b1.Velocity - b2.Velocity);
    }

    private void SendContact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relVel, int kind)
    {
        GameObject go = self.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var contact = new Contact(self, other, point, normal, relVel);
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component comp = go.GetComponentAt(i);
            if (comp is not IContactListener l || !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0:
                        l.OnContactEnter(contact);
                        break;
                    case 1:
                        l.OnContactStay(contact);
                        break;
                    default:
                        l.OnContactExit(contact);
                        break;
                }
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{comp.GetType().Name} on '{go.Name}' failed in a contact call: {ex}");
            }
        }
    }
}
