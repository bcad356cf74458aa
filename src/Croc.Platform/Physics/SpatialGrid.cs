using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>
/// Broad phase for our own queries: colliders bucketed in square columns on the ground plane. Each collider's
/// bounds and shape are copied into one compact entry array, so a query walks contiguous memory rather than
/// chasing objects. Terrains are kept out of it (they are answered by height sampling). Very large colliders
/// sit in one list that every query checks.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 256;

    private struct Entry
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
        public int Stamp;
        public int X0, Z0, X1, Z1;
        public bool Oversize;
        public Collider? Collider;
    }

    private readonly float _inv;
    private readonly float _cell;
    // Columns hash into a fixed table of buckets; two columns sharing a bucket only cost extra bounds tests.
    private const int BucketCount = 4096;
    private readonly List<int>?[] _buckets = new List<int>?[BucketCount];
    private readonly List<int> _oversize = new();
    private Entry[] _entries = new Entry[256];
    private readonly Stack<int> _free = new();
    private int _used;
    private int _stamp;

    public SpatialGrid(float cellSize)
    {
        _cell = cellSize;
        _inv = 1f / cellSize;
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(_buckets);
        _oversize.Clear();
        _free.Clear();
        Array.Clear(_entries);
        _used = 0;
        Count = 0;
    }

    public void Insert(Collider c)
    {
        if (c.InGrid) return;
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
        }
        else
        {
            if (_used == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            slot = _used++;
        }
        c.GridSlot = slot;
        c.InGrid = true;
        Count++;
        ref Entry e = ref _entries[slot];
        e.Collider = c;
        e.Stamp = 0;
        Fill(ref e, c);
        Cells(e.Min, e.Max, out e.X0, out e.Z0, out e.X1, out e.Z1);
        AddToCells(slot, ref e);
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        Count--;
        int slot = c.GridSlot;
        ref Entry e = ref _entries[slot];
        RemoveFromCells(slot, ref e);
        e.Collider = null;
        _free.Push(slot);
    }

    /// <summary>Copies the collider's current bounds and shape, moving it between cells when needed.</summary>
    public void Update(Collider c)
    {
        if (!c.InGrid)
        {
            Insert(c);
            return;
        }
        int slot = c.GridSlot;
        ref Entry e = ref _entries[slot];
        Fill(ref e, c);
        Cells(e.Min, e.Max, out int x0, out int z0, out int x1, out int z1);
        if (x0 == e.X0 && z0 == e.Z0 && x1 == e.X1 && z1 == e.Z1) return;
        RemoveFromCells(slot, ref e);
        e.X0 = x0;
        e.Z0 = z0;
        e.X1 = x1;
        e.Z1 = z1;
        AddToCells(slot, ref e);
    }

    private static void Fill(ref Entry e, Collider c)
    {
        e.Min = c.AabbMin;
        e.Max = c.AabbMax;
        e.Center = c.WorldCenter;
        e.InverseRotation = Quaternion.Conjugate(c.WorldRotation);
        e.HalfExtents = c.HalfExtents;
        e.Axis = c.Kind == ColliderKind.Capsule ? c.AxisWorld : Vector3.UnitY;
        e.Radius = c.ScaledRadius;
        e.HalfLength = c.HalfLength;
        e.Kind = c.Kind;
        e.Layer = c.GameObject.Layer;
        e.IsTrigger = c.IsTrigger;
    }

    /// <summary>Re-reads every collider's layer (after objects changed layers).</summary>
    public void RefreshLayers()
    {
        for (int i = 0; i < _used; i++)
        {
            ref Entry e = ref _entries[i];
            if (e.Collider != null) e.Layer = e.Collider.GameObject.Layer;
        }
    }

    private void AddToCells(int slot, ref Entry e)
    {
        long n = (long)(e.X1 - e.X0 + 1) * (e.Z1 - e.Z0 + 1);
        if (n > MaxCellsPerCollider)
        {
            e.Oversize = true;
            _oversize.Add(slot);
            return;
        }
        e.Oversize = false;
        for (int z = e.Z0; z <= e.Z1; z++)
        {
            for (int x = e.X0; x <= e.X1; x++)
            {
                int key = Key(x, z);
                List<int> list = _buckets[key] ??= new List<int>(8);
                list.Add(slot);
            }
        }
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
                _buckets[Key(x, z)]?.Remove(slot);
            }
        }
    }

    /// <summary>Adds every collider whose bounds overlap the box to <paramref name="results"/> (no duplicates, unordered).</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        int stamp = ++_stamp;
        Entry[] entries = _entries;
        for (int i = 0; i < _oversize.Count; i++)
        {
            ref Entry e = ref entries[_oversize[i]];
            if (Geometry.AabbOverlap(min, max, e.Min, e.Max))
            {
                e.Stamp = stamp;
                results.Add(e.Collider!);
            }
        }
        Cells(min, max, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 1_000_000) return;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                List<int>? list = _buckets[Key(x, z)];
                if (list == null) continue;
                for (int k = 0; k < list.Count; k++)
                {
                    ref Entry e = ref entries[list[k]];
                    if (e.Stamp == stamp) continue;
                    e.Stamp = stamp;
                    if (Geometry.AabbOverlap(min, max, e.Min, e.Max)) results.Add(e.Collider!);
                }
            }
        }
    }

    /// <summary>
    /// Marks, in <paramref name="bits"/> (by the colliders' registration index), every convex collider that a
    /// sphere touches; meshes are tested exactly by the caller (they are only marked when their bounds overlap).
    /// Returns the lowest and highest marked index.
    /// </summary>
    public void MarkSphere(Vector3 center, float radius, int mask, bool hitTriggers, ulong[] bits, ref int lo, ref int hi)
    {
        int stamp = ++_stamp;
        Entry[] entries = _entries;
        Vector3 ext = new(radius);
        Vector3 min = center - ext, max = center + ext;
        float r2 = radius * radius;
        for (int i = 0; i < _oversize.Count; i++) MarkOne(ref entries[_oversize[i]], stamp, center, radius, r2, min, max, mask, hitTriggers, bits, ref lo, ref hi);
        Cells(min, max, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 1_000_000) return;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                List<int>? list = _buckets[Key(x, z)];
                if (list == null) continue;
                for (int k = 0; k < list.Count; k++) MarkOne(ref entries[list[k]], stamp, center, radius, r2, min, max, mask, hitTriggers, bits, ref lo, ref hi);
            }
        }
    }

    private static void MarkOne(ref Entry e, int stamp, Vector3 center, float radius, float r2, Vector3 min, Vector3 max, int mask, bool hitTriggers,
        ulong[] bits, ref int lo, ref int hi)
    {
        if (e.Stamp == stamp) return;
        e.Stamp = stamp;
        if ((mask & (1 << e.Layer)) == 0 || (e.IsTrigger && !hitTriggers)) return;
        if (!Geometry.AabbOverlap(min, max, e.Min, e.Max)) return;
        switch (e.Kind)
        {
            case ColliderKind.Sphere:
            {
                float r = radius + e.Radius;
                if (Vector3.DistanceSquared(center, e.Center) > r * r) return;
                break;
            }
            case ColliderKind.Capsule:
            {
                float t = Math.Clamp(Vector3.Dot(center - e.Center, e.Axis), -e.HalfLength, e.HalfLength);
                float r = radius + e.Radius;
                if (Vector3.DistanceSquared(center, e.Center + e.Axis * t) > r * r) return;
                break;
            }
            case ColliderKind.Box:
            {
                Vector3 local = Vector3.Transform(center - e.Center, e.InverseRotation);
                Vector3 q = Vector3.Clamp(local, -e.HalfExtents, e.HalfExtents);
                if (Vector3.DistanceSquared(q, local) > r2) return;
                break;
            }
        }
        int index = e.Collider!.DenseIndex;
        bits[index >> 6] |= 1UL << (index & 63);
        if (index < lo) lo = index;
        if (index > hi) hi = index;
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
            List<int>? list = _buckets[Key(cx, cz)];
            if (list != null)
            {
                for (int k = 0; k < list.Count; k++)
                {
                    ref Entry e = ref entries[list[k]];
                    if (e.Stamp == stamp) continue;
                    e.Stamp = stamp;
                    results.Add(e.Collider!);
                }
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

    private static int Key(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (BucketCount - 1));
}
