using System.Numerics;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

public class TransformVersionTests
{
    /// <summary>
    /// A root, its child and grandchild, each one unit along x from its parent, and a second child one unit above
    /// the root. A script of steps: a lower-case letter moves that transform (root, child, grandchild, second
    /// child) one unit along z, an upper-case one reads its version.
    /// Every version read must change exactly when that transform or a parent above it moved after the read, and
    /// each world position must be right at the end, whichever parts of the chain were out of date when a parent moved.
    /// </summary>
    [Theory]
    [InlineData("Gr")]
    [InlineData("GcrR")]
    [InlineData("GCcCrG")]
    [InlineData("GcCr")]
    [InlineData("RCGgrcR")]
    [InlineData("GrrGrCcG")]
    [InlineData("RCGCR")]
    [InlineData("gGr")]
    [InlineData("cGrG")]
    [InlineData("rSr")]
    [InlineData("SGrsSr")]
    [InlineData("rGSrcSG")]
    public void AVersionReadChangesExactlyWhenItsTransformOrAParentMovedSince(string script)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject root = w.Create("Root", new Vector3(1f, 0f, 0f), Quaternion.Identity);
        GameObject child = w.Create("Child");
        child.Transform.SetParent(root.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        GameObject grand = w.Create("Grand");
        grand.Transform.SetParent(child.Transform, keepWorldPose: false);
        grand.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        GameObject second = w.Create("Second");
        second.Transform.SetParent(root.Transform, keepWorldPose: false);
        second.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Transform[] chain = { root.Transform, child.Transform, grand.Transform, second.Transform };
        // Which transforms each one moves with: itself and the ones above it.
        int[][] above = { [0], [0, 1], [0, 1, 2], [0, 3] };
        var reads = new List<(int Which, int Version, int Step)>();
        var moves = new List<(int Which, int Step)>();

        for (int step = 0; step < script.Length; step++)
        {
            int which = "rcgs".IndexOf(char.ToLowerInvariant(script[step]), StringComparison.Ordinal);
            if (char.IsUpper(script[step]))
            {
                reads.Add((which, chain[which].Version, step));
            }
            else
            {
                chain[which].LocalPosition += new Vector3(0f, 0f, 1f);
                moves.Add((which, step));
            }
        }

        foreach ((int which, int version, int step) in reads)
        {
            bool movedSince = moves.Exists(m => m.Step > step && above[which].Contains(m.Which));
            Assert.True(movedSince == (chain[which].Version != version), $"{"rcgs"[which]} read at step {step}: moved since {movedSince}");
        }
        Vector3[] start = { new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(1f, 1f, 0f) };
        for (int i = 0; i < chain.Length; i++)
        {
            float z = moves.Count(m => above[i].Contains(m.Which));
            Assert.Equal(start[i] + new Vector3(0f, 0f, z), chain[i].Position);
        }
    }
}
