namespace Croc.Game;

/// <summary>The drifting mover's way through its points.</summary>
public static class MovePath
{
    public const float Blend = 0.01f;

    /// <summary>
    /// The point to head for after arriving: the next one, or the first when the last was reached, in which
    /// case the index stays where it is (so the mover ends up resting on the first point).
    /// </summary>
    public static int Advance(ref int index, int count)
    {
        if (count <= 0) return -1;
        int next = index + 1;
        if (next >= count) return 0;
        index = next;
        return next;
    }
}
