using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>
/// Broad phase for our own queries: colliders bucketed in square columns on the ground plane. Terrains are kept
/// out of it (they are answered by height sampling). Very large colliders sit in one list that every query checks.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 256;
    private readonly float _cell;
    private readonly float _inv;
    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _oversize = new();
    private int _stamp;

    public SpatialGrid(float cellSize)
    {
        _cell = cellSize;
        _inv = 1f / cellSize;
    }

    public int Count { get; private set; }

    public void Clear()
    {
        _cells.Clear();
        _oversize.Clear();
        Count = 0;
    }

    public void Insert(Collider c)
    {
        if (c.InGrid) return;
        Cells(c.AabbMin, c.AabbMax, out int x0, out int z0, out int x1, out int z1);
        c.GridX0 = x0;
        c.GridZ0 = z0;
        c.GridX1 = x1;
        c.GridZ1 = z1;
        c.InGrid = true;
        Count++;
        long n = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (n > MaxCellsPerCollider)
        {
            c.Oversize = true;
            _oversize.Add(c);
            return;
        }
        c.Oversize = false;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out List<Collider>? list))
                {
                    list = new List<Collider>(8);
                    _cells[key] = list;
                }
                list.Add(c);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        Count--;
        if (c.Oversize)
        {
            _oversize.Remove(c);
            return;
        }
        for (int z = c.GridZ0; z <= c.GridZ1; z++)
        {
            for (int x = c.GridX0; x <= c.GridX1; x++)
            {
                if (_cells.TryGetValue(Key(x, z), out List<Collider>? list)) list.Remove(c);
            }
        }
    }

    /// <summary>Moves a collider to the cells its current bounds cover (cheap when they did not change).</summary>
    public void Update(Collider c)
    {
        if (!c.InGrid)
        {
            Insert(c);
            return;
        }
        Cells(c.AabbMin, c.AabbMax, out int x0, out int z0, out int x1, out int z1);
        if (x0 == c.GridX0 && z0 == c.GridZ0 && x1 == c.GridX1 && z1 == c.GridZ1) return;
        Remove(c);
        Insert(c);
    }

    /// <summary>Adds every collider whose bounds overlap the box to <paramref name="results"/> (no duplicates, unordered).</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        int stamp = ++_stamp;
        for (int i = 0; i < _oversize.Count; i++)
        {
            Collider c = _oversize[i];
            if (Geometry.AabbOverlap(min, max, c.AabbMin, c.AabbMax))
            {
                c.QueryStamp = stamp;
                results.Add(c);
            }
        }
        Cells(min, max, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 1_000_000) return;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out List<Collider>? list)) continue;
                for (int k = 0; k < list.Count; k++)
                {
                    Collider c = list[k];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    if (Geometry.AabbOverlap(min, max, c.AabbMin, c.AabbMax)) results.Add(c);
                }
            }
        }
    }

    /// <summary>Candidates along a ray segment: visits the columns the segment crosses.</summary>
    public void QueryRay(Vector3 origin, Vector3 dir, float length, List<Collider> results)
    {
        int stamp = ++_stamp;
        for (int i = 0; i < _oversize.Count; i++)
        {
            Collider c = _oversize[i];
            c.QueryStamp = stamp;
            results.Add(c);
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
            if (_cells.TryGetValue(Key(cx, cz), out List<Collider>? list))
            {
                for (int k = 0; k < list.Count; k++)
                {
                    Collider c = list[k];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    results.Add(c);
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

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}
