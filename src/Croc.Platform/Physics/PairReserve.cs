using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Croc.Platform.Physics;

/// <summary>
/// Keeps the engine's table of overlapping pairs at the size a scene once needed. The engine grows that table (a
/// large array) when a load brings many overlaps and shrinks it again when fewer than an eighth of its slots are
/// used, so every load used to allocate a new one on the large-object heap and let one go. A cluster of inert
/// boxes far below every world, all overlapping one another, holds enough pairs that it never shrinks; the tree's
/// filter takes their pairs only while the boxes go in (<see cref="Filling"/>) and passes them by in every step, so
/// they cost no collision test; no query reports them, and the cluster grows with the table.
/// </summary>
internal sealed class PairReserve
{
    /// <summary>Where the boxes sit: out of reach of any ray or sweep of a world.</summary>
    private static readonly JVector At = new(0f, -1_000_000f, 0f);

    /// <summary>Pairs kept above the engine's shrink threshold.</summary>
    private const int Margin = 256;

    /// <summary>The engine shrinks the table when its pairs fill less than one slot in this many.</summary>
    private const int TrimFactor = 8;

    private readonly List<Box> _boxes = new();

    public int Boxes => _boxes.Count;

    /// <summary>While boxes go into a tree: the only time the tree may take their pairs.</summary>
    public bool Filling { get; private set; }

    /// <summary>Pairs the boxes make among themselves.</summary>
    public int Pairs => _boxes.Count * (_boxes.Count - 1) / 2;

    /// <summary>Whether a proxy is one of the reserve's boxes.</summary>
    public static bool Holds(IDynamicTreeProxy proxy) => proxy is Box;

    /// <summary>Adds boxes until their pairs keep a table of its present size from shrinking.</summary>
    public void Fit(DynamicTree tree)
    {
        (int slots, _) = tree.HashSetInfo;
        if (Pairs >= slots / TrimFactor + Margin) return;
        Filling = true;
        while (Pairs < slots / TrimFactor + Margin)
        {
            var box = new Box();
            _boxes.Add(box);
            tree.AddProxy(box, true);
        }
        Filling = false;
    }

    /// <summary>Puts every box back into a tree that was emptied.</summary>
    public void Restore(DynamicTree tree)
    {
        Filling = true;
        foreach (Box b in _boxes) tree.AddProxy(b, true);
        Filling = false;
    }

    private sealed class Box : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox { get; } = new(At - JVector.One, At + JVector.One);
    }
}
