using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>
/// The creature rules that need no scene: target choice, flee bands, attack-clip draws, bump exemptions,
/// spawn points and counts. The components call these so tests can check the numbers directly.
/// </summary>
public static class CreatureRules
{
    /// <summary>Extra pick-up radius of a hurt hostile creature on top of its detect range: its lost-sight distance plus this.</summary>
    public const float HurtRadiusExtra = 3f;

    /// <summary>Width of the band between starting and stopping a flight from the player.</summary>
    public const float FleeDeadBand = 5f;

    /// <summary>How far a companion at striking distance lets its master get before it runs back.</summary>
    public const float CompanionPauseLeash = 12f;

    /// <summary>How near to its master a returning companion stops.</summary>
    public const float CompanionReturnDistance = 7f;

    /// <summary>How far an idle companion lets its master get before following.</summary>
    public const float CompanionIdleLeash = 8f;

    /// <summary>Height difference within which an idle creature engages a target.</summary>
    public const float EngageHeight = 4f;

    /// <summary>Radius of a hostile creature's target search: the detect range, grown by lost sight + 3 once hurt.</summary>
    public static float TargetRadius(float detectRange, float lostSight, int health, int maxHealth) =>
        health < maxHealth ? detectRange + lostSight + HurtRadiusExtra : detectRange;

    /// <summary>
    /// Index of the nearest of <paramref name="candidates"/> to <paramref name="from"/> by squared 3D distance, or
    /// -1 for none. A later candidate replaces the best only when strictly nearer, so the first of equals wins.
    /// </summary>
    public static int Closest(Vector3 from, List<Vector3> candidates)
    {
        int best = -1;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            float d = Vector3.DistanceSquared(from, candidates[i]);
            if (d < bestSq)
            {
                bestSq = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>+1: a timid creature starts fleeing (nearer than the flee distance); -1: it calms (beyond it + 5); 0: neither.</summary>
    public static int FleeStep(float playerDistance, float fleeAwayDistance)
    {
        if (playerDistance < fleeAwayDistance) return 1;
        if (playerDistance > fleeAwayDistance + FleeDeadBand) return -1;
        return 0;
    }

    /// <summary>
    /// The attack clip a hostile creature plays: drawn from 0 up to one below (count - 1), so with two or more clips
    /// the last is never drawn; with one clip (or none) it is 0.
    /// </summary>
    public static int AttackClipIndex(int clipCount, GameRandom random) =>
        clipCount <= 1 ? 0 : random.Range(0, clipCount - 1);

    /// <summary>Whether bumping into an object of this name leaves a wandering creature's heading alone.</summary>
    public static bool IsBumpExempt(string name) =>
        name == "Terrain" || name.Contains("Rock", StringComparison.Ordinal) || name.Contains("floor", StringComparison.Ordinal)
        || name.Contains("Stage", StringComparison.Ordinal);

    /// <summary>Whether contact with this object leaves prey's heading alone: ground named "Terrain" on the default layer.</summary>
    public static bool IsPreyGround(string name, int layer) => layer == Layers.Default && name.Contains("Terrain", StringComparison.Ordinal);

    /// <summary>+1: prey starts fleeing (player at or inside the detect range); -1: it calms (beyond lost sight); 0: no change.</summary>
    public static int PreyStep(float playerDistance, float detectRange, float lostSight, bool fleeing)
    {
        if (playerDistance <= detectRange && !fleeing) return 1;
        if (playerDistance > lostSight && fleeing) return -1;
        return 0;
    }

    /// <summary>A point on the ground plane at <paramref name="radius"/> and a whole angle in degrees around <paramref name="centre"/> (height 0).</summary>
    public static Vector3 RingPoint(Vector3 centre, float radius, int angleInDegrees)
    {
        float theta = angleInDegrees * 3.1415927f / 180f;
        return new Vector3(centre.X + MathF.Cos(theta) * radius, 0f, centre.Z + MathF.Sin(theta) * radius);
    }

    /// <summary>How many creatures one spawning pass still adds: up to the cap, and never more than the cap in one pass.</summary>
    public static int SpawnsToCap(int alive, int maxEnemies) => maxEnemies <= 0 || alive >= maxEnemies ? 0 : Math.Min(maxEnemies - alive, maxEnemies);

    /// <summary>How many of a wake zone's entries wake: 1 up to one below the count (1 with a single entry).</summary>
    public static int WakeCount(int entries, GameRandom random) => entries <= 1 ? 1 : random.Range(1, entries);

    /// <summary>Whether a spawner that has made <paramref name="count"/> copies has reached its limit (a limit of 0 is never reached after the first).</summary>
    public static bool ReachedLimit(int count, int spawnLimit) => count == spawnLimit;
}
