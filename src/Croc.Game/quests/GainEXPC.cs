using Croc.Platform;

namespace Croc.Game;

/// <summary>The experience pick-up: it finds the player when it starts and grants nothing (its gain is not applied).</summary>
public class GainEXPC : Component
{
    public int expGain = 20;
    public GameObject? player;

    protected override void OnStart() => player = World.FindWithTag(Tags.Player);
}
