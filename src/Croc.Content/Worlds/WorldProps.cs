/*
 * Builds scenery objects for a world out of a few shared unit meshes and named materials. Template
 * maps a kind name to one of the private builders and asks the world's library for the template
 * under a key made from that name. A builder receives the root object, hangs the visible pieces
 * under it as children, and puts colliders and behaviour on the root or on a helper child. Meshes
 * and materials come from the same library by name, so builders that use the same name share them.
 * SizeBuilding works afterwards, on an object that the building builder has already filled.
 */
using System.Numerics;
using Croc.Content.Creatures;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.Services;

namespace Croc.Content.Worlds;

/// <summary>
/// The dressing of the two worlds as low-poly templates of the world's library: jungle vegetation, rocks and
/// huts, the city's buildings, cars, street lights and benches, and a few props that move on their own (a
/// windmill that spins, a boat that drifts along its waypoints, a grazing animal, a trap). Every copy of a kind
/// shares its meshes and materials, so the renderer draws many of them in one instanced call.
/// </summary>
public static class WorldProps
{
    /// <summary>
    /// The string values are the kind names, not the constants' own names: "Car_Vehicle" is a kind
    /// and "Car" is not. A new kind needs a constant, an entry in Kinds and an arm in the switch of
    /// Template.
    /// </summary>
    public const string Building = "Building", Rock = "Rock", Bush = "Bush", Palm = "Palm", Hut = "Hut", Tent = "Tent";
    public const string Car = "Car_Vehicle", StreetLight = "StreetLight", Bench = "Bench", Windmill = "Windmill", Boat = "Boat";
    public const string Grazer = "GrazingKangaroo", Trap = "Trap", Fire = "CampFire", Drum = "WarDrum", Rex = "RexStatue", Range = "TargetPractice";

    /// <summary>
    /// Keep this list in step with the switch in Template: a name listed here without an arm there
    /// passes IsKind and then makes Template throw.
    /// </summary>
    public static IReadOnlyList<string> Kinds { get; } = new[] { Building, Rock, Bush, Palm, Hut, Tent, Car, StreetLight, Bench, Windmill, Boat, Grazer, Trap, Fire, Drum, Rex, Range };

    /// <summary>
    /// Compares exactly, with case, so "rock" is not a kind; null matches no entry and gives false.
    /// Use it to test a name before Template, which throws on an unknown one.
    /// </summary>
    public static bool IsKind(string name)
    {
        foreach (string k in Kinds)
            if (k == name) return true;
        return false;
    }

    /// <summary>
    /// Picks the builder before touching the library, so an unknown or null kind throws
    /// KeyNotFoundException and leaves no entry behind.
    /// </summary>
    public static Template Template(World w, string kind)
    {
        ArgumentNullException.ThrowIfNull(w);
        Action<GameObject> build = kind switch
        {
            Building => BuildingBuild,
            Rock => RockBuild,
            Bush => BushBuild,
            Palm => PalmBuild,
            Hut => HutBuild,
            Tent => TentBuild,
            Car => CarBuild,
            StreetLight => LightBuild,
            Bench => BenchBuild,
            Windmill => WindmillBuild,
            Boat => BoatBuild,
            Grazer => GrazerBuild,
            Trap => TrapBuild,
            Fire => FireBuild,
            Drum => DrumBuild,
            Rex => RexBuild,
            Range => RangeBuild,
            _ => throw new KeyNotFoundException($"There is no world prop '{kind}'."),
        };
        // The prefix keeps template keys apart from the plain names, such as "Post", under which
        // the meshes are stored.
        return w.Library.Get("Prop:" + kind, () => new Template(kind, build));
    }

    /// <summary>A building of <paramref name="size"/> (width, height, depth) in a material of the palette.</summary>
    public static void SizeBuilding(GameObject building, Vector3 size, Material? material)
    {
        ArgumentNullException.ThrowIfNull(building);
        // The building must still have the children "Body" and "Roof" and a BoxCollider on its
        // root, as BuildingBuild makes them; if one is missing, this method fails with a null
        // reference.
        GameObject body = building.Transform.Find("Body")!.GameObject;
        // The body is a unit box, so its scale is its size, and lifting it by half the height puts
        // its base at the root. For (10, 20, 8) the body's centre is at y 10, and the roof is 10.4
        // by 0.4 by 8.4 at y 20.2, resting exactly on the top at 20.
        body.Transform.LocalScale = size;
        body.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        // Null keeps the material the body already has.
        if (material != null) body.GetComponent<MeshRenderer>()!.Material = material;
        GameObject roof = building.Transform.Find("Roof")!.GameObject;
        roof.Transform.LocalScale = new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f);
        roof.Transform.LocalPosition = new Vector3(0f, size.Y + 0.2f, 0f);
        // The collider sits on the root, which is not scaled, so it does not follow the body and
        // has to be resized with it.
        BoxCollider box = building.GetComponent<BoxCollider>()!;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
    }

    /// <summary>
    /// One unit along each edge, so the scale given to Part is the piece's size in the root's
    /// units.
    /// </summary>
    private static Mesh Box(World w) => w.Library.Get("UnitBox", static () => Meshes.Box(Vector3.One, "UnitBox"));

    private static Mesh Ball(World w) => w.Library.Get("LowBall", static () => Meshes.Sphere(1f, 7, 4, "LowBall"));

    /// <summary>
    /// Scale X and Z act as the radius and Y as the height, around the middle: the street light's
    /// pole, scaled (0.12, 5, 0.12) at y 2.5, reaches from 0 to 5.
    /// </summary>
    private static Mesh Post(World w) => w.Library.Get("Post", static () => Meshes.Cylinder(1f, 1f, 6, "Post"));

    private static Mesh Cone(World w) => w.Library.Get("LowCone", static () => Meshes.Cone(1f, 1f, 6, "LowCone"));

    /// <summary>
    /// The name identifies the shared material. Builders that reuse one, such as "Wood", "Metal" or
    /// "Canvas", repeat the same colour, so change those calls together.
    /// </summary>
    private static Material M(World w, string name, float r, float g, float b) => w.Library.Material(name, new Color(r, g, b));

    /// <summary>
    /// Makes a drawn child in the root's world, placed relative to the root, and returns it so that
    /// the caller can add more to it. It adds no collider.
    /// </summary>
    private static GameObject Part(GameObject root, string name, Mesh mesh, Material m, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        GameObject p = root.World.Create(name, root.Transform);
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = scale;
        if (euler.HasValue) p.Transform.LocalEulerAngles = euler.Value;
        MeshRenderer r = p.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
        return p;
    }

    /// <summary>
    /// Puts the tag and one box on the root itself, so the size is not affected by the scales of
    /// the parts and must be given in full.
    /// </summary>
    private static void Solid(GameObject root, Vector3 size, Vector3 centre, string tag)
    {
        root.Tag = tag;
        root.AddComponent(new BoxCollider { Size = size, Center = centre });
    }

    private static void BuildingBuild(GameObject b)
    {
        World w = b.World;
        // These are the numbers SizeBuilding would give for (10, 10, 10); it finds both parts by
        // name, so the names must stay.
        Part(b, "Body", Box(w), M(w, "Concrete", 0.7f, 0.68f, 0.64f), new Vector3(0f, 5f, 0f), new Vector3(10f, 10f, 10f));
        Part(b, "Roof", Box(w), M(w, "RoofTar", 0.25f, 0.24f, 0.24f), new Vector3(0f, 10.2f, 0f), new Vector3(10.4f, 0.4f, 10.4f));
        Solid(b, new Vector3(10f, 10f, 10f), new Vector3(0f, 5f, 0f), Tags.Building);
    }

    private static void RockBuild(GameObject r)
    {
        World w = r.World;
        // The look is a child so that its scale and its turn of 25 degrees leave the root's
        // collider alone.
        GameObject stone = w.Create("Stone", r.Transform);
        stone.Transform.LocalScale = new Vector3(2.8f, 2.6f, 2.7f);
        stone.Transform.LocalEulerAngles = new Vector3(0f, 25f, 0f);
        // An infinite draw distance keeps the rock from being dropped by distance; the bush and
        // the palm keep whatever Dress gives them.
        Vegetation.Dress(stone, PlantKind.Boulder, 0).DrawDistance = float.PositiveInfinity;
        Solid(r, new Vector3(3f, 2f, 2.6f), new Vector3(0f, 0.8f, 0f), Tags.Wall);
    }

    private static void BushBuild(GameObject b)
    {
        World w = b.World;
        GameObject leaves = w.Create("Leaves", b.Transform);
        leaves.Transform.LocalScale = new Vector3(1.3f);
        Vegetation.Dress(leaves, PlantKind.Bush, 1);
    }

    private static void PalmBuild(GameObject p)
    {
        World w = p.World;
        GameObject look = w.Create("Palm", p.Transform);
        look.Transform.LocalScale = new Vector3(1.05f);
        Vegetation.Dress(look, PlantKind.Palm, 0);
        // A capsule follows the trunk better than the box of Solid, so the tag is set by hand
        // here. The centre at half the height stands its foot on the root.
        p.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 7f, Center = new Vector3(0f, 3.5f, 0f) });
        p.Tag = Tags.Wall;
    }

    private static void HutBuild(GameObject h)
    {
        World w = h.World;
        Part(h, "Walls", Post(w), M(w, "Mud", 0.6f, 0.45f, 0.3f), new Vector3(0f, 1.2f, 0f), new Vector3(2.5f, 2.4f, 2.5f));
        // The cone is 2 high around y 3.4, so it starts at 2.4, exactly where the walls end;
        // change one height and the other has to follow.
        Part(h, "Thatch", Cone(w), M(w, "Thatch", 0.75f, 0.62f, 0.32f), new Vector3(0f, 3.4f, 0f), new Vector3(3.2f, 2f, 3.2f));
        Solid(h, new Vector3(4.6f, 3f, 4.6f), new Vector3(0f, 1.5f, 0f), Tags.Building);
    }

    private static void TentBuild(GameObject t)
    {
        World w = t.World;
        Part(t, "Canvas", Cone(w), M(w, "Canvas", 0.55f, 0.5f, 0.3f), new Vector3(0f, 1.3f, 0f), new Vector3(2.2f, 2.6f, 2.2f));
        Solid(t, new Vector3(3.6f, 2.4f, 3.6f), new Vector3(0f, 1.2f, 0f), Tags.Building);
    }

    /// <summary>A car a charge throws (its object is at the ground; the body rides 0.8 above it).</summary>
    private static void CarBuild(GameObject car)
    {
        World w = car.World;
        car.Tag = Tags.Vehicle;
        Part(car, "Body", Box(w), M(w, "CarPaint", 0.2f, 0.35f, 0.7f), new Vector3(0f, 0.8f, 0f), new Vector3(1.8f, 0.9f, 4f));
        Part(car, "Cabin", Box(w), M(w, "CarGlass", 0.3f, 0.35f, 0.4f), new Vector3(0f, 1.5f, -0.2f), new Vector3(1.6f, 0.6f, 2f));
        // The post stands along Y, so 90 degrees about Z lays it along X as an axle. Its 0.25 is
        // then the tyre's width, and the radius of 0.4 at y 0.4 makes the wheel touch the ground.
        foreach ((float x, float z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
            Part(car, "Wheel", Post(w), M(w, "Tyre", 0.1f, 0.1f, 0.1f), new Vector3(x, 0.4f, z), new Vector3(0.4f, 0.25f, 0.4f), new Vector3(0f, 0f, 90f));
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.6f, 4f), Center = new Vector3(0f, 0.9f, 0f) });
        car.AddComponent(new Rigidbody { IsKinematic = true, Mass = 600f });
        // The smash effect is built with the car but switched off, and is handed to the hit zone
        // below as its HitEffect.
        GameObject smash = w.Create("Smash", car.Transform);
        ArenaProps.Part(w, smash, ArenaProps.Disc(w), ArenaProps.Smoke(w), new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 2f, 1.5f));
        smash.SetActive(false);
        GameObject zone = w.Create("HitZone", car.Transform);
        // The trigger reaches 0.5 beyond the solid box on each side and at both ends (2.8 against
        // 1.8, 5 against 4), so the player enters it before being stopped by the body. It is only
        // a child, hence MainModel names the car.
        zone.AddComponent(new BoxCollider { Size = new Vector3(2.8f, 2.2f, 5f), Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
        zone.AddComponent(new CollideAndKill { MainModel = car, TargetTag = Tags.Player, DestroyMe = true, HitEffect = smash });
    }

    private static void LightBuild(GameObject l)
    {
        World w = l.World;
        Part(l, "Pole", Post(w), M(w, "Metal", 0.35f, 0.36f, 0.38f), new Vector3(0f, 2.5f, 0f), new Vector3(0.12f, 5f, 0.12f));
        // Unlit, so the lamp shows its full colour whatever the lighting; no light source is added
        // here.
        Part(l, "Lamp", Ball(w), w.Library.Material("Lamp", new Color(1f, 0.95f, 0.7f), unlit: true), new Vector3(0f, 5.1f, 0f), new Vector3(0.35f, 0.25f, 0.35f));
        Solid(l, new Vector3(0.4f, 5f, 0.4f), new Vector3(0f, 2.5f, 0f), Tags.Props);
    }

    private static void BenchBuild(GameObject b)
    {
        World w = b.World;
        Part(b, "Seat", Box(w), M(w, "Wood", 0.5f, 0.34f, 0.2f), new Vector3(0f, 0.5f, 0f), new Vector3(2f, 0.12f, 0.6f));
        // The back stands at negative Z, so a bench faces along its positive Z; turn the root
        // accordingly when placing it.
        Part(b, "Back", Box(w), M(w, "Wood", 0.5f, 0.34f, 0.2f), new Vector3(0f, 0.85f, -0.28f), new Vector3(2f, 0.5f, 0.08f));
        Solid(b, new Vector3(2f, 1f, 0.7f), new Vector3(0f, 0.5f, 0f), Tags.Props);
    }

    /// <summary>A windmill whose sails spin on their own.</summary>
    private static void WindmillBuild(GameObject m)
    {
        World w = m.World;
        Part(m, "Tower", Post(w), M(w, "Whitewash", 0.85f, 0.83f, 0.78f), new Vector3(0f, 4f, 0f), new Vector3(1.2f, 8f, 1.2f));
        GameObject hub = w.Create("Hub", m.Transform);
        // The tower's radius is 1.2, so at z 1.3 the thin sails turn just clear of it.
        hub.Transform.LocalPosition = new Vector3(0f, 7.5f, 1.3f);
        // Each box runs 3 units to both sides of the hub, so four of them at 0, 45, 90 and 135
        // degrees look like eight arms.
        for (int i = 0; i < 4; i++)
            Part(hub, "Sail", Box(w), M(w, "Canvas", 0.55f, 0.5f, 0.3f), Vector3.Zero, new Vector3(0.5f, 6f, 0.05f), new Vector3(0f, 0f, i * 45f));
        // The spin is on the hub, so the tower and the collider on the root stay still.
        hub.AddComponent(new RotateObjectC { rotateY = 0f, rotateZ = 40f });
        Solid(m, new Vector3(2.4f, 8f, 2.4f), new Vector3(0f, 4f, 0f), Tags.Building);
    }

    /// <summary>A boat that drifts along its waypoints (set by the builder from where it is placed).</summary>
    private static void BoatBuild(GameObject b)
    {
        World w = b.World;
        Part(b, "Hull", Box(w), M(w, "Wood", 0.5f, 0.34f, 0.2f), new Vector3(0f, 0.3f, 0f), new Vector3(1.6f, 0.6f, 4.5f));
        b.AddComponent(new Move { accuracy = 1f });
    }

    /// <summary>A scenery animal that stands grazing and plays its idle when the crocodile walks up to it.</summary>
    private static void GrazerBuild(GameObject g)
    {
        World w = g.World;
        // The with expression makes a changed copy and leaves the deer's roster entry as it is.
        // Body is kept, so the idle clip fetched by it below fits the model built here.
        CreatureEntry kind = CreatureContent.Roster["Animal_Deer"] with { Name = "Kangaroo", Colour = new Color(0.62f, 0.42f, 0.28f) };
        CreatureModels.Build(g, kind);
        ClipAnimation clips = g.AddComponent<ClipAnimation>();
        AnimationClip idle = CreatureModels.Clip(w, kind.Body, CreatureModels.Idle);
        // Offers the same idle motion under another clip name, with its length, wrap mode and
        // channels unchanged.
        clips.AddClip(w.Library.Get("Kang|IdleB", () => new AnimationClip("Kang|IdleB", idle.Length, idle.WrapMode, idle.Channels.ToArray())));
        g.AddComponent(new SphereCollider { IsTrigger = true, Radius = 4f });
        g.AddComponent(new FoodScript());
    }

    /// <summary>A hunters' snare: it hurts the crocodile each time it steps in.</summary>
    private static void TrapBuild(GameObject t)
    {
        World w = t.World;
        Part(t, "Jaws", Post(w), M(w, "Metal", 0.35f, 0.36f, 0.38f), new Vector3(0f, 0.08f, 0f), new Vector3(0.9f, 0.16f, 0.9f));
        // A trigger does not block, so the crocodile can step in. Its radius of 1.2 goes 0.3 past
        // the visible jaws.
        t.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.2f });
        t.AddComponent(new DamageAreaC { damage = 25 });
    }

    /// <summary>A camp fire: flames that hurt on contact and set hay alight.</summary>
    private static void FireBuild(GameObject f)
    {
        World w = f.World;
        Part(f, "Logs", Post(w), M(w, "Wood", 0.5f, 0.34f, 0.2f), new Vector3(0f, 0.15f, 0f), new Vector3(1f, 0.3f, 1f));
        Part(f, "Flame", Cone(w), w.Library.Material("Flame", new Color(1f, 0.5f, 0.1f, 0.85f), transparent: true, unlit: true), new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 1.4f, 0.7f));
        // One trigger on the root serves both the damage and the burning, since both components
        // sit on this object.
        f.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.5f });
        f.AddComponent(new DamageAreaC { damage = 35 });
        f.AddComponent(new burnObjects { firePrefab = CreatureContent.Fire(w) });
    }

    /// <summary>A war drum: touching it raises event variable 1, which wakes what a condition holds back.</summary>
    private static void DrumBuild(GameObject d)
    {
        World w = d.World;
        Part(d, "Drum", Post(w), M(w, "DrumSkin", 0.7f, 0.55f, 0.35f), new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.2f, 0.8f));
        // The root gets only this trigger and no solid box; its centre is raised to the middle of
        // the drum.
        d.AddComponent(new SphereCollider { IsTrigger = true, Radius = 2f, Center = new Vector3(0f, 0.6f, 0f) });
        d.Tag = Tags.Props;
        // The boom of a beaten drum: shown, then switched off again after two seconds; the drum shakes.
        GameObject boom = w.Create("Boom", d.Transform);
        ArenaProps.Part(w, boom, ArenaProps.Disc(w), ArenaProps.Smoke(w), new Vector3(0f, 1.4f, 0f), new Vector3(1.6f, 1f, 1.6f));
        boom.AddComponent(new DeactivateAfterTime { DeactiveTime = 2f });
        boom.SetActive(false);
        d.AddComponent(new ShakeObject { shake_intensity = 0.6f, ShakeDuration = 1.5f, shake_decay = 0.005f });
        d.AddComponent(new EventDrum { eventId = 1, hitEffect = boom });
        GameObject marker = w.Create("Marker", d.Transform);
        MinimapMarker mm = marker.AddComponent<MinimapMarker>();
        mm.Color = Color.Yellow;
        mm.ClampToEdge = true;
    }

    /// <summary>The zoo's animated dinosaur: its state machine is asked every frame to play its standing sway.</summary>
    private static void RexBuild(GameObject r)
    {
        World w = r.World;
        Material green = M(w, "RexSkin", 0.35f, 0.45f, 0.25f);
        Part(r, "Legs", Box(w), green, new Vector3(0f, 1.5f, 0f), new Vector3(1.6f, 3f, 1.2f));
        // An empty pivot at the top of the legs. Body, head and tail hang from it, so turning it
        // sways them together while the legs stand still; their positions count from y 3.
        GameObject top = w.Create("Top", r.Transform);
        top.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        Part(top, "Body", Box(w), green, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 3.5f), new Vector3(-20f, 0f, 0f));
        Part(top, "Head", Box(w), green, new Vector3(0f, 2.6f, 1.8f), new Vector3(1.2f, 1.2f, 2f));
        Part(top, "Tail", Post(w), green, new Vector3(0f, 0.6f, -2.6f), new Vector3(0.5f, 3f, 0.5f), new Vector3(70f, 0f, 0f));
        // The channel finds its target by the child's name "Top", so rename both together. The
        // turn goes from -0.12 to 0.12 radians (about 7 degrees) and back in 3 seconds, and the
        // equal first and last keys let the loop close without a jump.
        var sway = new AnimationClip("Rex|Stand1B1", 3f, WrapMode.Loop,
            JointChannel.Keys("Top", new[] { 0f, 1.5f, 3f }, new[] { Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.12f) }));
        var controller = new AnimatorController("Rex");
        controller.AddLayer("Base").AddState("Rex|Stand1B1", sway);
        r.AddComponent<Animator>().Controller = controller;
        r.AddComponent<playAnimation>();
        Solid(r, new Vector3(2.2f, 6f, 4f), new Vector3(0f, 3f, 0f), Tags.Props);
    }

    /// <summary>The hunters' target practice: a dart flies at a crate named "Cube" and takes it away with it.</summary>
    private static void RangeBuild(GameObject g)
    {
        World w = g.World;
        GameObject crate = Part(g, "Cube", Box(w), M(w, "Wood", 0.5f, 0.34f, 0.2f), new Vector3(0f, 0.5f, 12f), Vector3.One);
        crate.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true });
        GameObject dart = Part(g, "Dart", Post(w), M(w, "Metal", 0.35f, 0.36f, 0.38f), new Vector3(0f, 0.5f, 0f), new Vector3(0.05f, 0.6f, 0.05f), new Vector3(90f, 0f, 0f));
        dart.Transform.LocalEulerAngles = Vector3.Zero;
        dart.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.3f });
        // Kinematic and without gravity, so the physics does not pull the dart down on its way to
        // the crate 12 units ahead.
        dart.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        dart.AddComponent(new Bullet { shoot = true });
    }
}
