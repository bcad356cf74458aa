using System.Numerics;

namespace Croc.Platform;

/// <summary>
/// A regular grid of ground heights: <see cref="SamplesX"/> by <see cref="SamplesZ"/> samples, <see cref="CellSize"/>
/// apart, the first at <see cref="Origin"/> (x and z; heights add to Origin.Y). Renderers build chunked meshes
/// from it and physics samples the ground from it.
/// </summary>
public sealed class HeightField
{
    /// <summary>Largest side in samples; bigger grids are refused.</summary>
    public const int MaxSamples = 4097;

    private readonly float[] _heights;

    public HeightField(int samplesX, int samplesZ, float cellSize, Vector3 origin, float[]? heights = null)
    {
        if (samplesX < 2 || samplesZ < 2 || samplesX > MaxSamples || samplesZ > MaxSamples)
            throw new ArgumentOutOfRangeException(nameof(samplesX), $"A height field needs 2 to {MaxSamples} samples a side, got {samplesX}x{samplesZ}.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        heights ??= new float[samplesX * samplesZ];
        if (heights.Length != samplesX * samplesZ) throw new ArgumentException($"Expected {samplesX * samplesZ} heights, got {heights.Length}.", nameof(heights));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        _heights = heights;
    }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    public float CellSize { get; }

    public Vector3 Origin { get; }

    public float SizeX => (SamplesX - 1) * CellSize;

    public float SizeZ => (SamplesZ - 1) * CellSize;

    /// <summary>Height of a grid sample above Origin.Y.</summary>
    public float this[int x, int z]
    {
        get => _heights[z * SamplesX + x];
        set
        {
            ThrowIfFrozen();
            _heights[z * SamplesX + x] = value;
        }
    }

    /// <summary>Changes count up so a renderer or collider knows to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the heights are fixed for good (<see cref="Freeze"/>), so several scenes may share the field.</summary>
    public bool Frozen { get; private set; }

    public void MarkChanged()
    {
        ThrowIfFrozen();
        Version++;
    }

    /// <summary>Fixes the heights for good: every later change throws.</summary>
    public HeightField Freeze()
    {
        Frozen = true;
        return this;
    }

    private void ThrowIfFrozen()
    {
        if (Frozen) throw new InvalidOperationException("This height field is frozen and shared; it cannot change.");
    }

    /// <summary>World position of a grid sample.</summary>
    public Vector3 SamplePosition(int x, int z) => new(Origin.X + x * CellSize, Origin.Y + this[x, z], Origin.Z + z * CellSize);

    public bool Covers(float worldX, float worldZ)
    {
        float u = (worldX - Origin.X) / CellSize, v = (worldZ - Origin.Z) / CellSize;
        return u >= 0f && v >= 0f && u <= SamplesX - 1 && v <= SamplesZ - 1;
    }

    /// <summary>
    /// Ground height in world units at a world x, z, on the same two triangles per cell that the mesh draws
    /// (split along the cell's diagonal from (x+1, z) to (x, z+1)); outside the grid the edge is held.
    /// </summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        float u = Math.Clamp((worldX - Origin.X) / CellSize, 0f, SamplesX - 1);
        float v = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, SamplesZ - 1);
        int x = Math.Min((int)u, SamplesX - 2);
        int z = Math.Min((int)v, SamplesZ - 2);
        float fx = u - x, fz = v - z;
        float h00 = this[x, z], h10 = this[x + 1, z], h01 = this[x, z + 1], h11 = this[x + 1, z + 1];
        float h = fx + fz <= 1f
            ? h00 + (h10 - h00) * fx + (h01 - h00) * fz
            : h11 + (h01 - h11) * (1f - fx) + (h10 - h11) * (1f - fz);
        return Origin.Y + h;
    }

    /// <summary>Smoothed ground normal from the neighbouring samples.</summary>
    public Vector3 SampleNormal(int x, int z)
    {
        float l = this[Math.Max(x - 1, 0), z], r = this[Math.Min(x + 1, SamplesX - 1), z];
        float d = this[x, Math.Max(z - 1, 0)], u = this[x, Math.Min(z + 1, SamplesZ - 1)];
        float dx = (Math.Min(x + 1, SamplesX - 1) - Math.Max(x - 1, 0)) * CellSize;
        float dz = (Math.Min(z + 1, SamplesZ - 1) - Math.Max(z - 1, 0)) * CellSize;
        return Vector3.Normalize(new Vector3(-(r - l) / dx, 1f, -(u - d) / dz));
    }

    /// <summary>Fills the grid from a height function of world x and z (relative to Origin.Y).</summary>
    public void Fill(Func<float, float, float> height)
    {
        ArgumentNullException.ThrowIfNull(height);
        ThrowIfFrozen();
        for (int z = 0; z < SamplesZ; z++)
            for (int x = 0; x < SamplesX; x++)
                this[x, z] = height(Origin.X + x * CellSize, Origin.Z + z * CellSize);
        MarkChanged();
    }
}
