using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// The combat side of the world's content: the damage pop-up, hit effects, and the player's head-up display of
/// health, mana, experience and level.
/// </summary>
public static class CombatContent
{


    public static readonly Color HealthColour = new(0.8f, 0.16f, 0.14f);
    public static readonly Color ManaColour = new(0.2f, 0.45f, 0.9f);
    public static readonly Color ExperienceColour = new(0.95f, 0.78f, 0.2f);

    /// <summary>A floating text that drifts up and fades over about a second; callers set its text and colour.</summary>
    public static Template DamagePopup(World w) => Library(w).Get("DamagePopup", static () => new Template("DamagePopup", static root =>
    {
        WorldText text = root.AddComponent<WorldText>();
        text.Size = 30f;
        text.Offset = new Vector3(0f, 1.6f, 0f);
        root.AddComponent(new DamagePopup { lifetime = 1f, riseSpeed = 1.2f });
    }) { Pooled = true });

    /// <summary>A small flash and a spray of sparks where a hit lands.</summary>
    public static Template HitSpark(World w) => Library(w).Get("HitSpark", static () => new Template("HitSpark", static root =>
    {
        Burst(root, root.World.Library.Material("HitSpark", new Color(1f, 0.85f, 0.4f), unlit: true), 0.12f, 2f);
        Sparks(root, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.35f, 0.05f), 18);
    }) { Pooled = true });

    /// <summary>A glow and rising motes where a skill is cast.</summary>
    public static Template CastGlow(World w) => Library(w).Get("CastGlow", static () => new Template("CastGlow", static root =>
    {
        Burst(root, root.World.Library.Material("CastGlow", new Color(0.5f, 0.75f, 1f), unlit: true), 0.4f, 2f);
        Motes(root, new Color(0.6f, 0.85f, 1f), 16, 1.5f, 0.6f);
    }) { Pooled = true });

    /// <summary>The fireball's end: a flash, flames thrown out and sparks.</summary>
    public static Template FireImpact(World w) => Library(w).Get("FireImpact", static () => new Template("FireImpact", static root =>
    {
        Burst(root, root.World.Library.Material("FireImpact", new Color(1f, 0.55f, 0.15f), unlit: true), 0.15f, 3f);
        ParticleEmitter flames = Sparks(root, new Color(1f, 0.8f, 0.3f), new Color(0.8f, 0.15f, 0f), 26);
        flames.StartSize = 0.55f;
        flames.EndSize = 0.15f;
        flames.Gravity = -1.5f;
        flames.Drag = 3f;
        flames.Speed = 6f;
    }) { Pooled = true });

    /// <summary>The energy ball's end: a flash and crackling blue sparks.</summary>
    public static Template EnergyImpact(World w) => Library(w).Get("EnergyImpact", static () => new Template("EnergyImpact", static root =>
    {
        Burst(root, root.World.Library.Material("EnergyImpact", new Color(0.55f, 0.85f, 1f), unlit: true), 0.15f, 3f);
        ParticleEmitter sparks = Sparks(root, new Color(0.9f, 0.97f, 1f), new Color(0.2f, 0.5f, 1f), 24);
        sparks.Speed = 7f;
        sparks.Drag = 2f;
    }) { Pooled = true });

    /// <summary>A creature struck down by the super attack: a tall column of red light and embers.</summary>
    public static Template SuperStrike(World w) => Library(w).Get("SuperStrike", static () => new Template("SuperStrike", static root =>
    {
        Burst(root, root.World.Library.Material("SuperStrike", new Color(1f, 0.3f, 0.25f), unlit: true), 0.3f, 4f);
        ParticleEmitter embers = Motes(root, new Color(1f, 0.5f, 0.3f), 40, 5f, 1.1f);
        embers.ConeAngle = 20f;
        embers.SpawnRadius = 0.8f;
        embers.StartSize = 0.45f;
    }) { Pooled = true });

    /// <summary>A fiery or glowing trail behind a thrown ball (left in the world as it flies).</summary>
    public static ParticleEmitter Trail(GameObject ball, Color head, Color tail) =>
        Emitter(ball, e =>
        {
            e.Capacity = 40;
            e.Rate = 70f;
            e.Lifetime = 0.35f;
            e.Speed = 0.5f;
            e.ConeAngle = 180f;
            e.Gravity = -1f;
            e.StartSize = 0.6f;
            e.EndSize = 0.1f;
            e.StartColor = head;
            e.EndColor = tail.WithAlpha(0f);
            e.Additive = true;
        });

    /// <summary>Water thrown up where the crocodile goes in, each time <paramref name="effect"/> shows.</summary>
    public static ParticleEmitter Splash(GameObject effect) =>
        Emitter(effect, e =>
        {
            e.Capacity = 40;
            e.Burst = 36;
            e.Lifetime = 0.8f;
            e.Speed = 4.5f;
            e.ConeAngle = 40f;
            e.SpawnRadius = 0.8f;
            e.Gravity = 12f;
            e.StartSize = 0.5f;
            e.EndSize = 0.25f;
            e.StartColor = new Color(0.95f, 0.98f, 1f, 1f);
            e.EndColor = new Color(0.7f, 0.85f, 0.95f, 0f);
        });

    /// <summary>Rings spreading on the water while <paramref name="effect"/> shows (the crocodile swims).</summary>
    public static ParticleEmitter Ripples(GameObject effect) =>
        Emitter(effect, e =>
        {
            e.Capacity = 8;
            e.Rate = 3.5f;
            e.Lifetime = 1.6f;
            e.LifetimeVariance = 0.1f;
            e.Speed = 0f;
            e.StartSize = 1f;
            e.EndSize = 4.5f;
            e.StartColor = new Color(0.92f, 0.97f, 1f, 0.55f);
            e.EndColor = new Color(0.92f, 0.97f, 1f, 0f);
            e.Facing = ParticleFacing.Flat;
            e.Shape = ParticleShape.Ring;
        });

    /// <summary>Dust kicked up at the feet (the run's steady puffs; a landing throws a burst by hand).</summary>
    public static ParticleEmitter Dust(GameObject feet) =>
        Emitter(feet, e =>
        {
            e.Capacity = 40;
            e.Rate = 0f;
            e.Lifetime = 0.7f;
            e.Speed = 1.2f;
            e.ConeAngle = 70f;
            e.SpawnRadius = 0.5f;
            e.Gravity = -0.3f;
            e.Drag = 2.5f;
            e.StartSize = 0.45f;
            e.EndSize = 1.1f;
            e.StartColor = new Color(0.66f, 0.58f, 0.44f, 0.6f);
            e.EndColor = new Color(0.62f, 0.55f, 0.42f, 0f);
        });

    /// <summary>Golden light rising round the crocodile as it grows a level.</summary>
    public static ParticleEmitter LevelUpLight(GameObject effect)
    {
        ParticleEmitter e = Motes(effect, new Color(1f, 0.85f, 0.3f), 50, 4f, 1.4f);
        e.Capacity = 110;
        e.Rate = 30f;
        e.Duration = 1.5f;
        e.ConeAngle = 15f;
        e.SpawnRadius = 1.2f;
        e.StartSize = 0.35f;
        return e;
    }

    /// <summary>Red embers swirling up round the crocodile while the super attack runs.</summary>
    public static ParticleEmitter SuperAura(GameObject effect)
    {
        ParticleEmitter e = Motes(effect, new Color(1f, 0.35f, 0.3f), 30, 2.5f, 1f);
        e.Capacity = 90;
        e.Rate = 60f;
        e.SpawnRadius = 2.5f;
        e.ConeAngle = 25f;
        return e;
    }

    private static ContentLibrary Library(World w) => (w ?? throw new ArgumentNullException(nameof(w))).Library;

    private static void Burst(GameObject root, Material material, float life, float growth)
    {
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.Mesh = root.World.Library.Get("Spark", static () => Meshes.Sphere(0.25f, 8, 4, "Spark"));
        r.Material = material;
        root.AddComponent(new BurstEffect { life = life, growth = growth });
    }

    // Bright sparks thrown every way, falling as they fade.
    private static ParticleEmitter Sparks(GameObject on, Color hot, Color cool, int count) =>
        Emitter(on, e =>
        {
            e.Capacity = count;
            e.Burst = count;
            e.Lifetime = 0.4f;
            e.Speed = 4.5f;
            e.ConeAngle = 180f;
            e.Gravity = 9f;
            e.Drag = 1f;
            e.StartSize = 0.4f;
            e.EndSize = 0.08f;
            e.StartColor = hot;
            e.EndColor = cool.WithAlpha(0f);
            e.Additive = true;
        });

    // Glowing motes floating upwards.
    private static ParticleEmitter Motes(GameObject on, Color colour, int count, float speed, float life) =>
        Emitter(on, e =>
        {
            e.Capacity = count;
            e.Burst = count;
            e.Lifetime = life;
            e.Speed = speed;
            e.ConeAngle = 60f;
            e.Gravity = -0.5f;
            e.Drag = 1f;
            e.StartSize = 0.25f;
            e.EndSize = 0.05f;
            e.StartColor = colour;
            e.EndColor = colour.WithAlpha(0f);
            e.Additive = true;
        });

    // Seeded from the object's name (not the game's random numbers, which must stay as they are for the rules).
    private static ParticleEmitter Emitter(GameObject on, Action<ParticleEmitter> setup)
    {
        ArgumentNullException.ThrowIfNull(on);
        var e = new ParticleEmitter();
        setup(e);
        uint h = 2166136261u;
        foreach (char c in on.Name) h = (h ^ c) * 16777619u;
        e.Seed = h;
        return on.AddComponent(e);
    }

    /// <summary>Fills a fighter's five element slots at 100 % and sets its health.</summary>
    public static StatusC Fighter(StatusC stats, int maxHealth)
    {
        ArgumentNullException.ThrowIfNull(stats);
        stats.elementEffective = elem.AllNormal();
        stats.maxHealth = maxHealth;
        stats.health = maxHealth;
        stats.Popup ??= DamagePopup(stats.GameObject.World);
        return stats;
    }

    /// <summary>
    /// The player's panel on <paramref name="canvas"/>: portrait, level, and the health, mana and experience bars
    /// with their labels, driven by a <see cref="HealthBarCanvasC"/> on the player. The level and experience
    /// groups start hidden; the display shows them when it starts (experience only for the first crocodile).
    /// </summary>
    public static HealthBarCanvasC BuildPlayerHud(World w, GameObject player, GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(canvas);
        UiBuilder ui = UiKit.For(w);
        GameObject panel = ui.DarkPanel("PlayerHud", canvas).TopLeft(20f, 20f).Size(330f, 132f);
        var hud = player.AddComponent<HealthBarCanvasC>();

        hud.playerIcon = ui.Panel("Portrait", panel).TopLeft(10f, 10f).Size(64f, 64f).Colour(new Color(0.28f, 0.45f, 0.2f)).Hidden().Image;
        GameObject levelBox = ui.Panel("LevelBox", panel).TopLeft(10f, 80f).Size(64f, 42f).Colour(UiKit.SlotColour).Hidden();
        hud.LevelNo = ui.Label("LevelNo", levelBox).Stretch().Text("1").FontSize(26f).Label;

        (hud.hpBar, hud.hpText, _) = Bar(ui, panel, "Health", 12f, HealthColour, shown: true);
        (hud.mpBar, hud.mpText, _) = Bar(ui, panel, "Mana", 50f, ManaColour, shown: true);
        (hud.expBar, hud.expText, _) = Bar(ui, panel, "Experience", 88f, ExperienceColour, shown: false);
        return hud;
    }

    /// <summary>A bar: a dark track whose child is the fill, and a label over it. The fill's parent is the track.</summary>
    private static (Image Fill, Label Text, GameObject Track) Bar(UiBuilder ui, GameObject panel, string name, float y, Color colour, bool shown)
    {
        UiNode track = ui.Panel(name + "Track", panel).TopLeft(84f, y).Size(236f, 30f).Colour(UiKit.SlotColour);
        Image fill = ui.Bar(name, track, colour);
        Label text = ui.Label(name + "Text", track).Stretch().FontSize(18f).Label;
        if (!shown) track.Hidden();
        return (fill, text, track);
    }
}
