using System.Globalization;
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Game.Tests.creatures;

/// <summary>
/// The hostile creature's target search visits only the tagged objects; it must pick exactly what the plain rule
/// picks: every collider overlapping the sphere over all layers, the nearest "Player" or "Ally" by squared
/// distance, the first of equals in the query's order.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class TargetSearchTests : CreatureFixture
{
    private readonly List<Collider> _hits = new();

    /// <summary>The plain rule, over the full sphere query.</summary>
    private GameObject? PlainTarget(AIsetC ai)
    {
        float radius = CreatureRules.TargetRadius(ai.detectRange, ai.lostSight, ai.stat!.health, ai.stat.maxHealth);
        Vector3 here = ai.Transform.Position;
        W.Physics.OverlapSphere(here, radius, _hits, Layers.AllLayers, TriggerQuery.Ignore);
        GameObject? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (Collider c in _hits)
        {
            GameObject g = c.GameObject;
            if (g.Tag != Tags.Player && g.Tag != Tags.Ally) continue;
            float d = Vector3.DistanceSquared(here, g.Transform.Position);
            if (d < bestSq)
            {
                bestSq = d;
                best = g;
            }
        }
        return best;
    }

    private GameObject? Search(AIsetC ai)
    {
        ai.followTarget = null;
        ai.FindClosestEnemy();
        return ai.followTarget;
    }

    /// <summary>
    /// Layout: entries "name:tag@x,z/flags" separated by ';', the flags optional: 't' a trigger
    /// collider, 'b' a large box (its surface reaches far beyond its centre), 'c' the collider on an untagged child,
    /// 'l' layer 5, '2' a second collider. Tags: P Player, A Ally, E Enemy, U Untagged. Entries tagged in reverse
    /// order of creation when <paramref name="reverseTagging"/> (the tag index's order then differs from the colliders').
    /// </summary>
    [Theory]
    [InlineData("near:A@5,0;far:P@10,0", 100, false, "near")]
    [InlineData("first:P@5,0;second:A@-5,0", 100, false, "first")]
    [InlineData("first:A@5,0;second:P@-5,0", 100, false, "first")]
    [InlineData("first:A@0,5;second:A@5,0;third:P@-5,0", 100, true, "first")]
    [InlineData("out:P@16,0;outAlly:A@0,-15.6", 100, false, null)]
    [InlineData("edge:P@15.4,0", 100, false, "edge")]
    [InlineData("hurt:P@117.5,0", 99, false, "hurt")]
    [InlineData("tooFar:P@118.6,0", 99, false, null)]
    [InlineData("suspended:U@3,0;ally:A@10,0", 100, false, "ally")]
    [InlineData("suspended:U@3,0", 100, false, null)]
    [InlineData("ghost:A@3,0/t;real:P@8,0", 100, false, "real")]
    [InlineData("wall:A@20,0/b;near:P@12,0", 100, false, "near")]
    [InlineData("wall:A@20,0/b", 100, false, "wall")]
    [InlineData("parent:A@3,0/c;player:P@9,0", 100, false, "player")]
    [InlineData("other:A@4,0/l;enemy:E@1,0;player:P@-6,0", 100, false, "other")]
    [InlineData("twice:P@7,0/2;once:A@0,7", 100, true, "twice")]
    [InlineData("twice:P@7,0/2;once:A@0,7", 100, false, "twice")]
    public void TheTaggedSearch_PicksThePlainRulesTarget(string layout, int health, bool reverseTagging, string? expected)
    {
        var placed = new List<(GameObject Go, string Tag)>();
        foreach (string entry in layout.Split(';'))
        {
            string[] parts = entry.Split(':', '@', '/');
            string name = parts[0];
            char tag = parts[1][0];
            string[] xz = parts[2].Split(',');
            float x = float.Parse(xz[0], CultureInfo.InvariantCulture);
            float z = float.Parse(xz[1], CultureInfo.InvariantCulture);
            string flags = parts.Length > 3 ? parts[3] : "";
            GameObject go = W.Create(name, new Vector3(x, 0, z), Quaternion.Identity);
            Collider c = flags.Contains('b') ? new BoxCollider { Size = new Vector3(24f, 2f, 2f) } : new SphereCollider { Radius = 0.5f };
            c.IsTrigger = flags.Contains('t');
            if (flags.Contains('c'))
            {
                GameObject child = W.Create(name + "Child", go.Transform.Position, Quaternion.Identity);
                child.Transform.SetParent(go.Transform);
                child.AddComponent(c);
            }
            else
            {
                go.AddComponent(c);
            }
            if (flags.Contains('2')) go.AddComponent(new SphereCollider { Radius = 0.3f });
            if (flags.Contains('l')) go.Layer = 5;
            string t = tag switch { 'P' => Tags.Player, 'A' => Tags.Ally, 'E' => Tags.Enemy, _ => GameObject.Untagged };
            placed.Add((go, t));
        }
        if (reverseTagging) placed.Reverse();
        foreach ((GameObject go, string t) in placed) go.Tag = t;

        AIsetC ai = Hostile("Hyena", Vector3.Zero, hp: 100);
        T.Frame();
        ai.Transform.Position = Vector3.Zero;
        ai.stat!.health = health;
        T.Frame(); // the physics step brings every collider's place up to date
        ai.Transform.Position = Vector3.Zero;

        GameObject? plain = PlainTarget(ai);
        GameObject? found = Search(ai);
        Assert.Same(plain, found);
        Assert.Equal(expected, found?.Name);
    }

    /// <summary>Crowds of creatures, allies and a player scattered at random, some hurt: the same pick for every hunter.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void InRandomCrowds_EveryHunterPicksThePlainRulesTarget(int seed)
    {
        var rng = new Random(seed);
        Vector3 Anywhere() => new((float)(rng.NextDouble() * 60 - 30), (float)(rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 60 - 30));
        var hunters = new List<AIsetC>();
        for (int i = 0; i < 40; i++)
        {
            AIsetC ai = Hostile("Hunter" + i, Anywhere(), hp: 100);
            ai.GameObject.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1.5f });
            hunters.Add(ai);
        }
        for (int i = 0; i < 6; i++) Target("Ally" + i, Anywhere(), Tags.Ally);
        GameObject player = Target("Croc", Anywhere());
        // Two candidates at one distance from the first hunter, on either side of it.
        Target("TwinA", hunters[0].Transform.Position + new Vector3(4, 0, 0), Tags.Ally);
        Target("TwinB", hunters[0].Transform.Position - new Vector3(4, 0, 0), Tags.Player);
        for (int i = 0; i < 12; i++) W.Create("Rock" + i, Anywhere(), Quaternion.Identity).AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2) });
        T.Frame();
        foreach (AIsetC ai in hunters) ai.Enabled = false;
        for (int i = 0; i < hunters.Count; i += 3) hunters[i].stat!.health = 50;
        player.Tag = rng.Next(2) == 0 ? Tags.Player : GameObject.Untagged;
        T.Frame();

        int found = 0;
        foreach (AIsetC ai in hunters)
        {
            GameObject? plain = PlainTarget(ai);
            Assert.Same(plain, Search(ai));
            if (plain != null) found++;
        }
        Assert.InRange(found, 1, hunters.Count);
    }
}
