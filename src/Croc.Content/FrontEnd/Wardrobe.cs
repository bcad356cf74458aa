/*
 * Lists the crocodile's skins and hats with their prices, and turns the entries into textures,
 * button pictures and hat objects. A position in Skins or Hats identifies an item: SkinTextures,
 * BuildHats and the price lists filled by MenuLook.DisplayCrocodile run in list order, so one
 * index means the same item in each. Textures, swatches and materials come from the world's
 * library under string keys, while BuildHats creates new hat objects on each call. It passes each
 * hat's name to Dress, which picks the shape by that string and assembles it through Part and Mat.
 */
using System.Numerics;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Content.FrontEnd;

/// <summary>
/// The crocodile's skins and hats as the designer set them: names (their ownership keys), captions, prices,
/// the skins' colour patterns (each a small texture on the body's material: belly, sides and back in their
/// colours with stripes, spots or bands; eyes and teeth keep theirs) and the hats' shapes, built on the head.
/// Skin 0 is the crocodile's own colour and hat 0 is no hat, so the stored choice 0 dresses it plainly.
/// </summary>
public static class Wardrobe
{
    /// <param name="Tint">The skin's main colour, as the customisation screen's swatch shows it.</param>
    public sealed record SkinEntry(string Name, string Term, int Price, Color Tint, SkinPattern Pattern);

    /// <summary>
    /// A hat carries no shape of its own: Name is also the case label in Dress, so an entry renamed
    /// here alone would be built as an object without meshes.
    /// </summary>
    public sealed record HatEntry(string Name, string Term, int Price);

    /// <summary>
    /// Must stay above Skins. Static initialisers run in textual order, so further down it would
    /// still be a default colour when the classic skin reads it.
    /// </summary>
    private static readonly Color ClassicSide = Color.Lerp(CrocodileModel.SkinColour, new Color(0.45f, 0.56f, 0.28f), 0.35f);

    /// <summary>
    /// Order matters, since callers pick a skin by its position: index 2 is SkinMidnight at 300. An
    /// entry inserted in the middle moves each later skin to another index. Name is also the
    /// library key of the skin's texture, so it has to be unique.
    /// </summary>
    public static IReadOnlyList<SkinEntry> Skins { get; } = new[]
    {
        Skin("SkinClassic", "skin.classic", 0, new SkinPattern(CrocodileModel.BellyColour, ClassicSide, Color.Lerp(ClassicSide, Color.Black, 0.25f), PatternKind.Bands, Color.Lerp(ClassicSide, Color.Black, 0.3f), 9f, 0.62f)),
        Skin("SkinGold", "skin.gold", 150, new SkinPattern(new Color(0.98f, 0.9f, 0.6f), new Color(0.95f, 0.72f, 0.2f), new Color(0.8f, 0.55f, 0.12f), PatternKind.Spots, new Color(0.55f, 0.33f, 0.08f), 12f, 0.45f)),
        Skin("SkinMidnight", "skin.midnight", 300, new SkinPattern(new Color(0.55f, 0.62f, 0.85f), new Color(0.16f, 0.2f, 0.45f), new Color(0.08f, 0.1f, 0.25f), PatternKind.Stripes, new Color(0.45f, 0.7f, 1f), 10f, 0.4f)),
        Skin("SkinCrimson", "skin.crimson", 500, new SkinPattern(new Color(0.95f, 0.75f, 0.6f), new Color(0.72f, 0.13f, 0.1f), new Color(0.45f, 0.06f, 0.06f), PatternKind.Bands, new Color(0.12f, 0.05f, 0.05f), 7f, 0.3f)),
        Skin("SkinJade", "skin.jade", 800, new SkinPattern(new Color(0.85f, 0.95f, 0.85f), new Color(0.2f, 0.65f, 0.5f), new Color(0.1f, 0.42f, 0.33f), PatternKind.Rosettes, new Color(0.04f, 0.2f, 0.15f), 11f, 0.4f)),
        Skin("SkinEmber", "skin.ember", 1200, new SkinPattern(new Color(1f, 0.85f, 0.55f), new Color(0.95f, 0.45f, 0.08f), new Color(0.7f, 0.25f, 0.05f), PatternKind.Stripes, new Color(0.1f, 0.05f, 0.03f), 13f, 0.3f)),
        Skin("SkinAsh", "skin.ash", 2000, new SkinPattern(new Color(0.8f, 0.78f, 0.8f), new Color(0.45f, 0.43f, 0.48f), new Color(0.28f, 0.27f, 0.32f), PatternKind.Mottled, new Color(0.16f, 0.15f, 0.19f), 7f, 0.25f)),
    };

    /// <summary>
    /// Takes Tint from the pattern's side colour, so the two cannot drift apart: SkinGold's tint is
    /// (0.95, 0.72, 0.2) because that is its flank.
    /// </summary>
    private static SkinEntry Skin(string name, string term, int price, SkinPattern pattern) => new(name, term, price, pattern.Side, pattern);

    /// <summary>
    /// HatNone keeps index 0 filled, so hat objects and prices line up without an offset. Names
    /// must match the cases in Dress.
    /// </summary>
    public static IReadOnlyList<HatEntry> Hats { get; } = new[]
    {
        new HatEntry("HatNone", "hat.none", 0),
        new HatEntry("HatStraw", "hat.straw", 100),
        new HatEntry("HatTop", "hat.top", 250),
        new HatEntry("HatCrown", "hat.crown", 400),
        new HatEntry("HatParty", "hat.party", 600),
        new HatEntry("HatCap", "hat.cap", 900),
        new HatEntry("HatFlower", "hat.flower", 1500),
    };

    /// <summary>The skins as textures (one per world, from its content library), in display order.</summary>
    public static List<Texture?> SkinTextures(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        var list = new List<Texture?>(Skins.Count);
        // Fills by index so that element i is the texture of Skins[i]. The list is new on each
        // call, but its textures are the library's shared ones.
        for (int i = 0; i < Skins.Count; i++) list.Add(SkinTexture(w, i));
        return list;
    }

    /// <summary>Skin <paramref name="index"/>'s pattern as a texture of the world's library (made the first time).</summary>
    public static Texture SkinTexture(World w, int index)
    {
        ArgumentNullException.ThrowIfNull(w);
        // An index outside the list throws here, before the library is asked for anything.
        SkinEntry s = Skins[index];
        // The key is the name alone. The pattern is read only when the texture is made, so a
        // second entry with the same name would get the first one's picture.
        return w.Library.Get(s.Name, () => SkinPatterns.Texture(s.Name, s.Pattern));
    }

    /// <summary>A small picture of skin <paramref name="index"/>'s pattern as the flank shows it (back at the top), for its button.</summary>
    public static Sprite SkinSwatch(World w, int index)
    {
        ArgumentNullException.ThrowIfNull(w);
        SkinEntry s = Skins[index];
        // The prefix keeps the sprite's key apart from the body texture, which is stored under the
        // bare skin name in the same library.
        return w.Library.Get("Swatch:" + s.Name, () => new Sprite(SkinPatterns.Swatch("Swatch:" + s.Name, s.Pattern)));
    }

    /// <summary>
    /// Builds every hat on the head joint, hidden, in display order (hat 0 is an empty object): the list the
    /// customisation screen and the quest controller switch.
    /// </summary>
    public static List<GameObject?> BuildHats(World w, Transform head)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(head);
        var hats = new List<GameObject?>(Hats.Count);
        foreach (HatEntry h in Hats)
        {
            GameObject hat = w.Create(h.Name, head);
            // Puts the hat's origin above and forward of the head joint. Part heights in Dress
            // count from here: a brim at 0.02 ends up 0.26 above the joint.
            hat.Transform.LocalPosition = new Vector3(0f, 0.24f, 0.16f);
            Dress(w, hat.Transform, h.Name);
            // Hidden only after it is dressed, and HatNone too, so the crocodile starts bareheaded
            // until a caller activates one entry.
            hat.SetActive(false);
            hats.Add(hat);
        }
        return hats;
    }

    private static void Dress(World w, Transform hat, string name)
    {
        // There is no default case: HatNone matches nothing and stays an empty object, which is
        // how "no hat" can be switched like the others.
        switch (name)
        {
            case "HatStraw":
                Part(w, hat, "Brim", Meshes.Cylinder(0.5f, 0.03f, 16), Mat(w, "HatStraw", new Color(0.92f, 0.8f, 0.45f)), new Vector3(0f, 0.02f, 0f));
                Part(w, hat, "Crown", Meshes.Cone(0.26f, 0.32f, 12), Mat(w, "HatStraw", new Color(0.92f, 0.8f, 0.45f)), new Vector3(0f, 0.2f, 0f));
                Part(w, hat, "Band", Meshes.Cylinder(0.25f, 0.05f, 12), Mat(w, "HatBandRed", new Color(0.75f, 0.15f, 0.12f)), new Vector3(0f, 0.07f, 0f));
                break;
            case "HatTop":
                Part(w, hat, "Brim", Meshes.Cylinder(0.34f, 0.03f, 16), Mat(w, "HatBlack", new Color(0.08f, 0.08f, 0.1f)), new Vector3(0f, 0.02f, 0f));
                Part(w, hat, "Crown", Meshes.Cylinder(0.2f, 0.42f, 14), Mat(w, "HatBlack", new Color(0.08f, 0.08f, 0.1f)), new Vector3(0f, 0.23f, 0f));
                // The band's radius is 0.005 more than the crown's 0.2, so it shows around the
                // crown instead of sharing its surface.
                Part(w, hat, "Band", Meshes.Cylinder(0.205f, 0.06f, 14), Mat(w, "HatSilk", new Color(0.55f, 0.1f, 0.5f)), new Vector3(0f, 0.07f, 0f));
                break;
            case "HatCrown":
                Material gold = Mat(w, "HatGold", new Color(1f, 0.8f, 0.2f));
                Part(w, hat, "Ring", Meshes.Cylinder(0.24f, 0.12f, 16), gold, new Vector3(0f, 0.07f, 0f));
                for (int i = 0; i < 6; i++)
                {
                    // Spaces the six points 60 degrees apart. For i = 1 the sine is 0.866 and the
                    // cosine 0.5, which puts the point at x 0.173, z 0.1.
                    float a = i * MathF.Tau / 6f;
                    Part(w, hat, "Point" + i, Meshes.Cone(0.06f, 0.16f, 6), gold, new Vector3(MathF.Sin(a) * 0.2f, 0.21f, MathF.Cos(a) * 0.2f));
                    // Gems sit at 0.245, just past the ring's radius of 0.24, so about half of
                    // each stands out of the gold.
                    Part(w, hat, "Gem" + i, Meshes.Sphere(0.035f, 6, 3), Mat(w, "HatRuby", new Color(0.85f, 0.1f, 0.2f)), new Vector3(MathF.Sin(a) * 0.245f, 0.08f, MathF.Cos(a) * 0.245f));
                }
                break;
            case "HatParty":
                Part(w, hat, "Cone", Meshes.Cone(0.2f, 0.5f, 14), Mat(w, "HatPink", new Color(1f, 0.35f, 0.7f)), new Vector3(0f, 0.27f, 0f));
                Part(w, hat, "Bobble", Meshes.Sphere(0.07f, 8, 4), Mat(w, "HatWhite", new Color(0.98f, 0.98f, 0.95f)), new Vector3(0f, 0.54f, 0f));
                Part(w, hat, "Stripe", Meshes.Cylinder(0.15f, 0.05f, 14), Mat(w, "HatYellow", new Color(1f, 0.9f, 0.2f)), new Vector3(0f, 0.14f, 0f));
                break;
            case "HatCap":
                Material blue = Mat(w, "HatBlue", new Color(0.15f, 0.35f, 0.85f));
                // Flattening the 0.26 sphere to 0.6 leaves a dome 0.156 high, which is why the
                // button below sits at 0.16. Change the two together.
                Part(w, hat, "Dome", Meshes.Sphere(0.26f, 12, 6), blue, new Vector3(0f, 0f, 0f), new Vector3(1f, 0.6f, 1f));
                Part(w, hat, "Visor", Meshes.Box(new Vector3(0.34f, 0.03f, 0.28f)), blue, new Vector3(0f, 0.02f, 0.3f));
                Part(w, hat, "Button", Meshes.Sphere(0.04f, 6, 3), Mat(w, "HatWhite", new Color(0.98f, 0.98f, 0.95f)), new Vector3(0f, 0.16f, 0f));
                break;
            case "HatFlower":
                // The flower is worn off centre, 0.12 along x. The petals repeat that offset, so
                // moving the heart means moving them as well.
                Part(w, hat, "Heart", Meshes.Sphere(0.08f, 8, 4), Mat(w, "HatYellow", new Color(1f, 0.9f, 0.2f)), new Vector3(0.12f, 0.08f, 0f));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    // Petals lie flat in a ring of 0.13 around the heart: petal 0 is at x 0.25 and
                    // petal 3 at x -0.01, both at z 0.
                    Part(w, hat, "Petal" + i, Meshes.Sphere(0.08f, 8, 4), Mat(w, "HatPetal", new Color(0.95f, 0.45f, 0.85f)),
                        new Vector3(0.12f + MathF.Cos(a) * 0.13f, 0.08f, MathF.Sin(a) * 0.13f), new Vector3(1f, 0.5f, 1f));
                }
                break;
        }
    }

    /// <summary>
    /// The name is the material's library key, and several hats reuse one: HatWhite serves the
    /// party hat and the cap. Give the same colour wherever a name is repeated.
    /// </summary>
    private static Material Mat(World w, string name, Color c) => w.Library.Material(name, c);

    private static void Part(World w, Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3? scale = null)
    {
        GameObject g = w.Create(name, parent);
        g.Transform.LocalPosition = at;
        // Without a scale the new object keeps the one it was created with. Position and scale are
        // both local to the hat.
        if (scale is { } s) g.Transform.LocalScale = s;
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
