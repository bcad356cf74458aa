using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>
/// How terrain chunks are coloured per vertex: sand or mud at the water's edge, grass on the flats turning
/// drier higher up, rock on steep slopes, all multiplied by an ambient occlusion baked from the neighbouring
/// heights (hollows and the foot of slopes darker, ridges lighter). Draw the chunks with a white material.
/// </summary>
public sealed record TerrainPalette
{
    public Color Shore { get; init; } = new(0.72f, 0.66f, 0.46f);

    public Color Grass { get; init; } = new(0.36f, 0.6f, 0.24f);

    public Color HighGrass { get; init; } = new(0.55f, 0.62f, 0.3f);

    public Color Rock { get; init; } = new(0.5f, 0.47f, 0.42f);

    /// <summary>Height of the water surface: the shore colour reaches about a metre above it.</summary>
    public float WaterLevel { get; init; }

    /// <summary>Height from which the grass is fully the high (dry) colour.</summary>
    public float HighLevel { get; init; } = 8f;

    /// <summary>How much the baked occlusion darkens (0 to 1).</summary>
    public float Occlusion { get; init; } = 0.5f;

    /// <summary>The colour of one sample of <paramref name="field"/>.</summary>
    public Color Colour(HeightField field, int x, int z)
    {
        ArgumentNullException.ThrowIfNull(field);
        float h = field[x, z];
        Vector3 n = field.SampleNormal(x, z);
        float steep = Smooth(0.82f, 0.62f, n.Y);
        float shore = Smooth(WaterLevel + 1.2f, WaterLevel + 0.2f, h);
        float high = Smooth(WaterLevel + 1.5f, HighLevel, h);
        Color c = Color.Lerp(Grass, HighGrass, high);
        c = Color.Lerp(c, Shore, shore);
        c = Color.Lerp(c, Rock, steep);
        // Small variation so wide flats are not one flat colour.
        float wobble = 1f + 0.06f * Noise.Perlin(x * 0.37f + 5.1f, z * 0.37f + 1.7f);
        float ao = 1f - Occlusion * Hollow(field, x, z);
        float k = ao * wobble;
        return new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f));
    }

    // How far a sample sits below the average of the samples around it (within three cells), 0 to 1.
    private static float Hollow(HeightField field, int x, int z)
    {
        float sum = 0f;
        int count = 0;
        for (int dz = -3; dz <= 3; dz++)
            for (int dx = -3; dx <= 3; dx++)
            {
                int sx = Math.Clamp(x + dx, 0, field.SamplesX - 1), sz = Math.Clamp(z + dz, 0, field.SamplesZ - 1);
                sum += field[sx, sz];
                count++;
            }
        float below = sum / count - field[x, z];
        return Math.Clamp(below / (field.CellSize * 1.2f), 0f, 1f);
    }

    private static float Smooth(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
