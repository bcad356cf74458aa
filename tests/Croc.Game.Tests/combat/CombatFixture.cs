using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Game.Tests.combat;

/// <summary>A test world with helpers that put fighting creatures in it.</summary>
public class CombatFixture : IDisposable
{
    protected readonly TestWorld T = new();

    protected World W => T.World;

    /// <summary>A creature with filled element slots, started (its first frame has run).</summary>
    protected StatusC Creature(string name = "Wolf", string tag = Tags.Untagged, int hp = 100, Action<StatusC>? setup = null)
    {
        GameObject go = W.Create(name);
        go.Tag = tag;
        var s = new StatusC { maxHealth = hp, health = hp, elementEffective = elem.AllNormal() };
        setup?.Invoke(s);
        go.AddComponent(s);
        T.Frame();
        return s;
    }

    /// <summary>Counts the named messages an object receives.</summary>
    protected sealed class MessageCounter : Component, IMessageReceiver
    {
        public readonly List<string> Received = new();

        public void OnMessage(string message, MessageArg arg) => Received.Add(message);
    }

    protected static Template Marker(string name) => new(name, _ => { });

    protected static Vector3 At(float x, float y, float z) => new(x, y, z);

    public virtual void Dispose()
    {
        T.Dispose();
        GC.SuppressFinalize(this);
    }
}
