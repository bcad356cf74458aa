using System.Numerics;
using Croc.Platform;
using Croc.Platform.Services;
using Croc.TestKit;

namespace Croc.Platform.Tests.Services;

public sealed class PathAndMapTests
{
    private sealed class Racer : Component, IPathEndListener
    {
        public EventLog? Log2;

        public void OnPathEnd(PathMover mover) => Log2!.Add($"racer sees moving={mover.IsMoving}");
    }

    private sealed class StartLine : Component, IPathEndListener
    {
        public void OnPathEnd(PathMover mover)
        {
            mover.StopMoving();
            Transform.Position = new Vector3(-5f, 0f, 0f);
        }
    }

    [Fact]
    public void PathMover_ReportsTheEndToTheRacerBeforeItsOwnHandling()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        var log = new EventLog();
        GameObject rival = tw.World.Create("Rival");
        rival.AddComponent<Racer>().Log2 = log;
        PathMover mover = rival.AddComponent<PathMover>();
        mover.Points.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, 3), new Vector3(4, 0, 3) });
        mover.Speed = 10f;
        mover.EndReached += m => log.Add($"end moving={m.IsMoving}");
        mover.StartMoving();

        tw.Frame();
        Assert.Equal(new Vector3(0, 0, 1), rival.Transform.Position);
        Assert.Equal(0f, MathX.Angle(rival.Transform.Forward, Vector3.UnitZ), 1);
        tw.Frames(4); // 5 units walked: round the corner
        Assert.Equal(new Vector3(2, 0, 3), rival.Transform.Position);
        Assert.Empty(log.Events);
        tw.Frames(5);
        Assert.Equal(new Vector3(4, 0, 3), rival.Transform.Position);
        Assert.Equal("racer sees moving=True, end moving=False", log.ToString());
        Assert.False(mover.IsMoving);
        Assert.Equal(1, mover.Laps);
    }

    [Fact]
    public void PathMover_KeepsTheObjectWhereAnEndListenerPutIt()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        GameObject rival = tw.World.Create("Rival");
        rival.AddComponent<StartLine>();
        PathMover mover = rival.AddComponent<PathMover>();
        mover.Points.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, 1) });
        mover.Speed = 5f;
        mover.StartMoving();
        tw.Frames(3);
        Assert.False(mover.IsMoving);
        Assert.Equal(new Vector3(-5f, 0f, 0f), rival.Transform.Position);
    }

    [Fact]
    public void PathMover_LoopsAndPingPongs()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        PathMover mover = tw.World.Create("Boat").AddComponent<PathMover>();
        mover.Points.AddRange(new[] { Vector3.Zero, new Vector3(2, 0, 0) });
        mover.Speed = 30f;
        mover.EndAction = PathEndAction.PingPong;
        mover.StartMoving();
        tw.Frame(); // 2 units out, then 1 back
        Assert.Equal(new Vector3(1, 0, 0), mover.Transform.Position);
        Assert.True(mover.IsMoving);
        Assert.Equal(0, mover.NextPoint);

        mover.EndAction = PathEndAction.Loop;
        mover.Speed = 25f;
        tw.Frame(); // 1 back to the start, an end in this direction, so it sets off from point 0 again
        Assert.Equal(2, mover.Laps);
        Assert.Equal(new Vector3(1.5f, 0, 0), mover.Transform.Position);
        Assert.True(mover.IsMoving);
    }

    [Fact]
    public void Minimap_FollowsItsTargetAndLeavesHiddenMarkersOut()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject player = w.Create("Player", new Vector3(10, 0, 10), MathX.Euler(0, 90, 0)); // facing +x
        GameObject gate = w.Create("CheckPoint", new Vector3(40, 0, 10), Quaternion.Identity);
        MinimapMarker gateMark = gate.AddComponent<MinimapMarker>();
        GameObject far = w.Create("Far", new Vector3(500, 0, 10), Quaternion.Identity);
        far.AddComponent<MinimapMarker>().ClampToEdge = true;
        w.Create("Behind", new Vector3(-500, 0, 10), Quaternion.Identity).AddComponent<MinimapMarker>();
        w.Minimap.Range = 60f;
        w.Minimap.Follow(player);
        tw.Frame();

        var blips = new List<MinimapBlip>();
        w.Minimap.GetBlips(blips);
        Assert.Equal(2, blips.Count);
        Assert.True(Vector2.Distance(new Vector2(0, 0.5f), blips[0].Position) < 1e-4f); // ahead of the player
        Assert.True(blips[1].OnEdge);

        gateMark.Hide();
        w.Minimap.GetBlips(blips);
        Assert.Single(blips);
        w.Minimap.Follow((GameObject?)null);
        w.Minimap.GetBlips(blips);
        Assert.Empty(blips);
    }
}
