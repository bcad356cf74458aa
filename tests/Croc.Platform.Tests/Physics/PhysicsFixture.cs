/*
 * Gives the physics tests a short way to put colliders into a world and to hear what happens to
 * them. The Build helpers create a game object, configure its collider and attach it last, so the
 * collider joins the object with its shape already set. Record then hangs a Recorder on the same
 * object, which writes its calls as lines of text. Tests compare those lines, so the wording and
 * order are part of what they check.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Physics;

/// <summary>Records trigger, contact and character calls of its object into a shared log.</summary>
internal sealed class Recorder : Component, ITriggerListener, IContactListener, ICharacterHitListener
{
    public EventLog Events { get; set; } = new();

    public List<CharacterHit> Hits { get; } = new();

    public List<Contact> Contacts { get; } = new();

    public void OnTriggerEnter(Collider other) => Events.Add($"{Name} enter {other.Name}");

    public void OnTriggerStay(Collider other) => Events.Add($"{Name} stay {other.Name}");

    public void OnTriggerExit(Collider other) => Events.Add($"{Name} exit {other.Name}");

    public void OnContactEnter(in Contact contact)
    {
        Contacts.Add(contact);
        Events.Add($"{Name} contact {contact.Other.Name}");
    }

    public void OnContactExit(in Contact contact) => Events.Add($"{Name} contact-exit {contact.Other.Name}");

    public void OnCharacterHit(in CharacterHit hit) => Hits.Add(hit);
}

internal static class Build
{
    public static T Collider<T>(World world, string name, Vector3 position, Action<T>? setup = null, bool trigger = false)
        where T : Collider, new()
    {
        GameObject go = world.Create(name, position, Quaternion.Identity);
        var c = new T();
        setup?.Invoke(c);
        // Set after the setup callback, so the trigger argument wins over an IsTrigger value
        // chosen there.
        c.IsTrigger = trigger;
        go.AddComponent(c);
        return c;
    }

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false) =>
        Collider<BoxCollider>(world, name, position, b => b.Size = size, trigger);

    public static SphereCollider Sphere(World world, string name, Vector3 position, float radius, bool trigger = false) =>
        Collider<SphereCollider>(world, name, position, s => s.Radius = radius, trigger);

    /// <summary>A flat or gently rolling terrain of <paramref name="count"/>² samples one unit apart.</summary>
    public static TerrainCollider Terrain(World world, Vector3 origin, int count, Func<int, int, float> height, float cellSize = 1f)
    {
        var field = new HeightField(count, count, cellSize, origin);
        for (int z = 0; z < count; z++)
        {
            for (int x = 0; x < count; x++) field[x, z] = height(x, z);
        }
        // The object gets no position: the field's origin alone places the ground.
        GameObject go = world.Create("Terrain");
        var t = new TerrainCollider { Data = field };
        go.AddComponent(t);
        return t;
    }

    public static Recorder Record(Component c, EventLog log)
    {
        var r = c.GameObject.AddComponent<Recorder>();
        // Replaces the recorder's own log, so recorders given the same log interleave their lines
        // in call order.
        r.Events = log;
        return r;
    }
}
