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

    /// <summary>A small burst where a hit lands.</summary>
    public static Template HitSpark(World w) => Library(w).Get("HitSpark", static () => new Template("HitSpark", static root =>
        Burst(root, root.World.Library.Material("HitSpark", new Color(1f, 0.85f, 0.4f)), 0.25f, 3f)) { Pooled = true });

    /// <summary>A glow where a skill is cast.</summary>
    public static Template CastGlow(World w) => Library(w).Get("CastGlow", static () => new Template("CastGlow", static root =>
        Burst(root, root.World.Library.Material("CastGlow", new Color(0.5f, 0.75f, 1f)), 0.4f, 2f)) { Pooled = true });

    private static ContentLibrary Library(World w) => (w ?? throw new ArgumentNullException(nameof(w))).Library;

    private static void Burst(GameObject root, Material material, float life, float growth)
    {
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.Mesh = root.World.Library.Get("Spark", static () => Meshes.Sphere(0.25f, 8, 4, "Spark"));
        r.Material = material;
        root.AddComponent(new BurstEffect { life = life, growth = growth });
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
