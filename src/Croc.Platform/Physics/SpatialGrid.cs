using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>
/// Broad phase for our own queries: colliders bucketed in square columns on the ground plane. Every bucket keeps
/// its own copy of each collider's bounds and shape, so a query scans contiguous memory instead of chasing
/// objects; a collider spanning several columns is reported only from the first column of the query it
/// touches (no duplicates, no stamps). Terrains are kept out (they are answered by height sampling). Very large
/// colliders sit in one list that every query checks.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 1024;
    private const int BucketCount = 16384;

    internal struct Shape
    {
        public Vector3 Min, Max;
        public Vector3 Center;
        public Quaternion InverseRotation;
        public Vector3 HalfExtents;
        public Vector3 Axis;
        public float Radius, HalfLength;
        public ColliderKind Kind;
        public int Layer;
        public bool IsTrigger;
    }

    private struct Item
    {
        public Shape S;
        public int Slot;
        public int X0, Z0;
    }

    private struct Entry
    {
        public Shape S;
        public Collider? Collider;
        public int X0, Z0, X1, Z1;
        public bool Oversize;
        public int Stamp;
    }

    private readonly float _inv;
    private readonly float _cell;
    private readonly Bucket?[] _buckets = new Bucket?[BucketCount];
    private readonly Stack<Item[]>?[] _spare = new Stack<Item[]>?[24];
    private readonly List<int> _oversize = new();
    private Entry[] _entries = new Entry[256];
    private int[] _dense = new int[256];
    private readonly Stack<int> _free = new();
    private int _used;
    private int _stamp;
    private Vector3 _boundsMin = new(float.MaxValue), _boundsMax = new(float.MinValue);

    // A grid of triggers only keeps its slot in a collider's fields of its own, beside the main grid's.
    private readonly bool _ofTriggers;

    public SpatialGrid(float cellSize, bool ofTriggers = false)
    {
        _cell = cellSize;
        _inv = 1f / cellSize;
        _ofTriggers = ofTriggers;
    }

    private ref int SlotOf(Collider c) => ref _ofTriggers ? ref c.TriggerGridSlot : ref c.GridSlot;

    private ref bool InOf(Collider c) => ref _ofTriggers ? ref c.InTriggerGrid : ref c.InGrid;

    public int Count { get; private set; }

    public void Clear()
    {
        // The buckets and their storage stay for the next scene (their items hold no references).
        foreach (Bucket? b in _buckets)
        {
            if (b == null || b.Items.Length == 0) continue;
            GiveArray(b.Items);
            b.Items = Array.Empty<Item>();
            b.Count = 0;
        }
        _oversize.Clear();
        _free.Clear();
        Array.Clear(_entries);
        _used = 0;
        Count = 0;
        _boundsMin = new Vector3(float.MaxValue);
        _boundsMax = new Vector3(float.MinValue);
    }

    /// <summary>The registration index of a slot's collider changed (colliders before it were removed).</summary>
    public void SetDenseIndex(Collider c)
    {
        if (InOf(c)) _dense[SlotOf(c)] = c.DenseIndex;
    }

    public void Insert(Collider c)
    {
        if (InOf(c)) return;
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
        }
        else
        {
            if (_used == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
                Array.Resize(ref _dense, _entries.Length);
            }
            slot = _used++;
        }
        SlotOf(c) = slot;
        InOf(c) = true;
        Count++;
        _dense[slot] = c.DenseIndex;
        ref Entry e = ref _entries[slot];
        e.Collider = c;
        e.Stamp = 0;
        Fill(ref e.S, c);
        Cells(e.S.Min, e.S.Max, out e.X0, out e.Z0, out e.X1, out e.Z1);
        AddToCells(slot, ref e);
    }

    public void Remove(Collider c)
    {
        if (!InOf(c)) return;
        InOf(c) = false;
        Count--;
        int slot = SlotOf(c);
        ref Entry e = ref _entries[slot];
        RemoveFromCells(slot, ref e);
        e.Collider = null;
        _free.Push(slot);
    }

    /// <summary>Copies the collider's current bounds and shape, moving it between cells when needed.</summary>
    public void Update(Collider c)
    {
        if (!InOf(c))
        {
            Insert(c);
            return;
        }
        int slot = SlotOf(c);
        ref Entry e = ref _entries[slot];
        Fill(ref e.S, c);
        Cells(e.S.Min, e.S.Max, out int x0, out int z0, out int x1, out int z1);
        if (x0 == e.X0 && z0 == e.Z0 && x1 == e.X1 && z1 == e.Z1)
        {
            if (e.Oversize) return;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    Span<Item> items = Items(_buckets[Key(x, z)]);
                    for (int k = 0; k < items.Length; k++)
                    {
                        if (items[k].Slot == slot) items[k].S = e.S;
                    }
                }
            }
            return;
        }
        RemoveFromCells(slot, ref e);
        e.X0 = x0;
        e.Z0 = z0;
        e.X1 = x1;
        e.Z1 = z1;
        AddToCells(slot, ref e);
    }

    private static void Fill(ref Shape s, Collider c)
    {
        s.Min = c.AabbMin;
        s.Max = c.AabbMax;
        s.Center = c.WorldCenter;
        s.InverseRotation = Quaternion.Conjugate(c.WorldRotation);
        s.HalfExtents = c.HalfExtents;
        s.Axis = c.Kind == ColliderKind.Capsule ? c.AxisWorld : Vector3.UnitY;
        s.Radius = c.ScaledRadius;
        s.HalfLength = c.HalfLength;
        s.Kind = c.Kind;
        s.Layer = c.GameObject.Layer;
        s.IsTrigger = c.IsTrigger;
    }

    /// <summary>Re-reads every collider's layer (after objects changed layers).</summary>
    public void RefreshLayers()
    {
        for (int i = 0; i < _used; i++)
        {
            ref Entry e = ref _entries[i];
            if (e.Collider == null) continue;
            int layer = e.Collider.GameObject.Layer;
            if (layer == e.S.Layer) continue;
            e.S.Layer = layer;
            Update(e.Collider);
        }
    }

    private void AddToCells(int slot, ref Entry e)
    {
        // Everything ever inserted lies within these bounds (they only grow): rays are clipped to them.
        _boundsMin = Vector3.Min(_boundsMin, e.S.Min);
        _boundsMax = Vector3.Max(_boundsMax, e.S.Max);
        long n = (long)(e.X1 - e.X0 + 1) * (e.Z1 - e.Z0 + 1);
        if (n > MaxCellsPerCollider)
        {
            e.Oversize = true;
            _oversize.Add(slot);
            return;
        }
        e.Oversize = false;
        var item = new Item { S = e.S, Slot = slot, X0 = e.X0, Z0 = e.Z0 };
        for (int z = e.Z0; z <= e.Z1; z++)
        {
            for (int x = e.X0; x <= e.X1; x++)
            {
                Bucket bucket = _buckets[Key(x, z)] ??= new Bucket();
                if (!Holds(bucket, slot)) Add(bucket, item); // two of its columns may share a bucket
            }
        }
    }

    private static bool Holds(Bucket bucket, int slot)
    {
        Span<Item> items = Items(bucket);
        for (int k = 0; k < items.Length; k++)
        {
            if (items[k].Slot == slot) return true;
        }
        return false;
    }

    private void RemoveFromCells(int slot, ref Entry e)
    {
        if (e.Oversize)
        {
            _oversize.Remove(slot);
            return;
        }
        for (int z = e.Z0; z <= e.Z1; z++)
        {
            for (int x = e.X0; x <= e.X1; x++)
            {
                Bucket? bucket = _buckets[Key(x, z)];
                if (bucket == null) continue;
                Span<Item> items = Items(bucket);
                for (int k = 0; k < items.Length; k++)
                {
                    if (items[k].Slot != slot) continue;
                    RemoveAt(bucket, k);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Whether a bucket item is reported from column (x, z) of a query starting at column (qx0, qz0): only from
    /// the first column of the query that the item covers, and only from its own columns (not a bucket it
    /// shares through hashing).
    /// </summary>
    private static bool Owns(in Item it, in Entry e, int x, int z, int qx0, int qz0) =>
        Math.Max(it.X0, qx0) == x && Math.Max(it.Z0, qz0) == z && x <= e.X1 && z <= e.Z1;

    /// <summary>Adds every collider whose bounds overlap the box to <paramref name="results"/> (no duplicates, unordered).</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        Entry[] entries = _entries;
        for (int i = 0; i < _oversize.Count; i++)
        {
            ref Entry e = ref entries[_oversize[i]];
            if (Geometry.AabbOverlap(min, max, e.S.Min, e.S.Max)) results.Add(e.Collider!);
        }
        Cells(min, max, out int x0, out int z0, out int x1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > _used)
        {
            // A box over more columns than there are colliders (a spawner's sphere): every collider once instead.
            for (int i = 0; i < _used; i++)
            {
                ref Entry e = ref entries[i];
                if (e.Collider != null && !e.Oversize && Geometry.AabbOverlap(min, max, e.S.Min, e.S.Max)) results.Add(e.Collider);
            }
            return;
        }
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                Span<Item> items = Items(_buckets[Key(x, z)]);
                for (int k = 0; k < items.Length; k++)
                {
                    ref Item it = ref items[k];
                    if (!Geometry.AabbOverlap(min, max, it.S.Min, it.S.Max)) continue;
                    ref Entry e = ref entries[it.Slot];
                    if (!Owns(it, e, x, z, x0, z0)) continue;
                    results.Add(e.Collider!);
                }
            }
        }
    }

    /// <summary>
    /// Marks, in <paramref name="bits"/> (by the colliders' registration index), every collider of the mask that a
    /// sphere touches: exactly for boxes, spheres and capsules; meshes are marked when their bounds overlap and
    /// the caller tests them. Tracks the lowest and highest marked index.
    /// </summary>
    public void MarkSphere(Vector3 center, float radius, int mask, bool hitTriggers, ulong[] bits, ref int lo, ref int hi)
    {
        Entry[] entries = _entries;
        Vector3 ext = new(radius);
        Vector3 min = center - ext, max = center + ext;
        float r2 = radius * radius;
        for (int i = 0; i < _oversize.Count; i++)
        {
            int slot = _oversize[i];
            if (Touches(entries[slot].S, center, radius, r2, min, max, mask, hitTriggers)) Mark(_dense[slot], bits, ref lo, ref hi);
        }
        Cells(min, max, out int x0, out int z0, out int x1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > _used)
        {
            for (int i = 0; i < _used; i++)
            {
                ref Entry e = ref entries[i];
                if (e.Collider != null && !e.Oversize && Touches(e.S, center, radius, r2, min, max, mask, hitTriggers)) Mark(_dense[i], bits, ref lo, ref hi);
            }
            return;
        }
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                Span<Item> items = Items(_buckets[Key(x, z)]);
                for (int k = 0; k < items.Length; k++)
                {
                    ref Item it = ref items[k];
                    if (Math.Max(it.X0, x0) != x || Math.Max(it.Z0, z0) != z) continue;
                    if (!Touches(it.S, center, radius, r2, min, max, mask, hitTriggers)) continue;
                    if (x > entries[it.Slot].X1 || z > entries[it.Slot].Z1) continue; // met through a shared bucket
                    Mark(_dense[it.Slot], bits, ref lo, ref hi);
                }
            }
        }
    }

    /// <summary>
    /// Whether <see cref="MarkSphere"/> with these arguments would mark this collider (the same stored shape, the
    /// same test), without visiting the columns.
    /// </summary>
    public bool MarksSphere(Collider c, Vector3 center, float radius, int mask, bool hitTriggers)
    {
        if (!InOf(c)) return false;
        ref Entry e = ref _entries[SlotOf(c)];
        Vector3 ext = new(radius);
        Vector3 min = center - ext, max = center + ext;
        return Touches(e.S, center, radius, radius * radius, min, max, mask, hitTriggers);
    }

    private static void Mark(int index, ulong[] bits, ref int lo, ref int hi)
    {
        bits[index >> 6] |= 1UL << (index & 63);
        if (index < lo) lo = index;
        if (index > hi) hi = index;
    }

    private static bool Touches(in Shape s, Vector3 center, float radius, float r2, Vector3 min, Vector3 max, int mask, bool hitTriggers)
    {
        if ((mask & (1 << s.Layer)) == 0 || (s.IsTrigger && !hitTriggers)) return false;
        if (!Geometry.AabbOverlap(min, max, s.Min, s.Max)) return false;
        switch (s.Kind)
        {
            case ColliderKind.Sphere:
            {
                float r = radius + s.Radius;
                return Vector3.DistanceSquared(center, s.Center) <= r * r;
            }
            case ColliderKind.Capsule:
            {
                float t = Math.Clamp(Vector3.Dot(center - s.Center, s.Axis), -s.HalfLength, s.HalfLength);
                float r = radius + s.Radius;
                return Vector3.DistanceSquared(center, s.Center + s.Axis * t) <= r * r;
            }
            case ColliderKind.Box:
            {
                Vector3 local = Vector3.Transform(center - s.Center, s.InverseRotation);
                Vector3 q = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
                return Vector3.DistanceSquared(q, local) <= r2;
            }
            default:
                return true;
        }
    }

    /// <summary>Candidates along a ray segment: visits the columns the segment crosses.</summary>
    public void QueryRay(Vector3 origin, Vector3 dir, float length, List<Collider> results)
    {
        int stamp = ++_stamp;
        Entry[] entries = _entries;
        for (int i = 0; i < _oversize.Count; i++)
        {
            ref Entry e = ref entries[_oversize[i]];
            e.Stamp = stamp;
            results.Add(e.Collider!);
        }
        // Only the part of the ray inside the occupied bounds can meet anything.
        if (!Geometry.RayAabb(origin, dir, _boundsMin, _boundsMax, length, out float enter)) return;
        Geometry.RayAabb(origin + dir * length, -dir, _boundsMin, _boundsMax, length, out float exitBack);
        origin += dir * enter;
        length = MathF.Max(0f, length - enter - exitBack);

        // Walk the columns with a 2D digital differential analyser.
        float ox = origin.X * _inv, oz = origin.Z * _inv;
        float dx = dir.X, dz = dir.Z;
        int cx = FloorToInt(ox), cz = FloorToInt(oz);
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(dx) > 1e-12f ? MathF.Abs(_cell / dx) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(dz) > 1e-12f ? MathF.Abs(_cell / dz) : float.PositiveInfinity;
        float tMaxX = MathF.Abs(dx) > 1e-12f ? ((dx > 0 ? cx + 1 - ox : ox - cx) * _cell) / MathF.Abs(dx) : float.PositiveInfinity;
        float tMaxZ = MathF.Abs(dz) > 1e-12f ? ((dz > 0 ? cz + 1 - oz : oz - cz) * _cell) / MathF.Abs(dz) : float.PositiveInfinity;
        for (int guard = 0; guard < 100_000; guard++)
        {
            Span<Item> items = Items(_buckets[Key(cx, cz)]);
            for (int k = 0; k < items.Length; k++)
            {
                ref Entry e = ref entries[items[k].Slot];
                if (e.Stamp == stamp) continue;
                e.Stamp = stamp;
                results.Add(e.Collider!);
            }
            float next = MathF.Min(tMaxX, tMaxZ);
            if (next > length) break;
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
    }

    private void Cells(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = FloorToInt(min.X * _inv);
        z0 = FloorToInt(min.Z * _inv);
        x1 = FloorToInt(max.X * _inv);
        z1 = FloorToInt(max.Z * _inv);
    }

    private static int FloorToInt(float v)
    {
        if (!float.IsFinite(v)) return v > 0 ? int.MaxValue / 4 : int.MinValue / 4;
        return (int)Math.Clamp(MathF.Floor(v), int.MinValue / 4, int.MaxValue / 4);
    }

    /// <summary>
    /// The items of one bucket. Their storage is shared out of a pool of arrays by size: a bucket that fills
    /// takes a larger array and gives its old one back, and a bucket that empties gives its array back, so a
    /// crowd moving over new ground reuses the storage of the ground it left instead of allocating.
    /// </summary>
    private sealed class Bucket
    {
        public Item[] Items = Array.Empty<Item>();
        public int Count;
    }

    private const int FirstBucketSize = 16;

    private static Span<Item> Items(Bucket? b) => b == null ? default : b.Items.AsSpan(0, b.Count);

    private void Add(Bucket b, in Item item)
    {
        if (b.Count == b.Items.Length)
        {
            Item[] bigger = TakeArray(Math.Max(FirstBucketSize, b.Items.Length * 2));
            Array.Copy(b.Items, bigger, b.Count);
            GiveArray(b.Items);
            b.Items = bigger;
        }
        b.Items[b.Count++] = item;
    }

    private void RemoveAt(Bucket b, int k)
    {
        b.Count--;
        if (k < b.Count) Array.Copy(b.Items, k + 1, b.Items, k, b.Count - k);
        if (b.Count > 0) return;
        GiveArray(b.Items);
        b.Items = Array.Empty<Item>();
    }

    private static int SizeClass(int length) => BitOperations.Log2((uint)length);

    // An array of at least this length (a power of two): a spare one of that size, else a larger spare, else new.
    private Item[] TakeArray(int length)
    {
        for (int c = SizeClass(length); c < _spare.Length; c++)
        {
            if (_spare[c] is { Count: > 0 } stack) return stack.Pop();
        }
        return new Item[length];
    }

    private void GiveArray(Item[] items)
    {
        if (items.Length == 0) return;
        int c = SizeClass(items.Length);
        if (c >= _spare.Length) return;
        (_spare[c] ??= new Stack<Item[]>()).Push(items);
    }

    private static int Key(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (BucketCount - 1));
}
