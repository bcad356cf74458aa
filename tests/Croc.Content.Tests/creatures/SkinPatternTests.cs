/*
 * Checks the pattern textures worn by the crocodile and by other creatures. The skin test reads
 * each wardrobe texture through Sample at the crocodile mesh's own UVs, so texture layout and mesh
 * mapping are tested together. The pattern test needs no world: it builds one black-on-white
 * texture per kind and counts its dark pixels. The creature test compares the body materials
 * handed out for named kinds within one world.
 */
using System.Numerics;
using Croc.Content.Creatures;
using Croc.Content.FrontEnd;
using Croc.Content.Player;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Content.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class SkinPatternTests
{
    // Bilinear sampling as the screen does it, so a margin that bleeds into its neighbours shows.
    private static Color Sample(Texture t, Vector2 uv)
    {
        // Pixel centres lie at half steps, hence the 0.5: on a texture 4 wide, u = 0.5 gives x =
        // 1.5, an even blend of pixels 1 and 2.
        float x = uv.X * t.Width - 0.5f, y = uv.Y * t.Height - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(x), 0, t.Width - 1), y0 = Math.Clamp((int)MathF.Floor(y), 0, t.Height - 1);
        int x1 = Math.Min(x0 + 1, t.Width - 1), y1 = Math.Min(y0 + 1, t.Height - 1);
        float fx = x - MathF.Floor(x), fy = y - MathF.Floor(y);
        Color top = Color.Lerp(t.GetPixel(x0, y0), t.GetPixel(x1, y0), fx), bottom = Color.Lerp(t.GetPixel(x0, y1), t.GetPixel(x1, y1), fx);
        return Color.Lerp(top, bottom, fy);
    }

    [Fact]
    public void EverySkin_ColoursTheHideItsOwnWay_AndLeavesEyesTeethAndMouthAsTheyAre()
    {
        using var t = new TestWorld();
        Mesh croc = CrocodileModel.SkinMeshes(t.World).Near;
        List<Texture?> skins = Wardrobe.SkinTextures(t.World);
        Assert.Equal(Wardrobe.Skins.Count, skins.Count);
        // Exact equality picks out the vertices mapped to the one plain spot, so the mesh must
        // carry PlainUv itself, not a value near it.
        var plain = Enumerable.Range(0, croc.VertexCount).Where(v => croc.Uvs[v] == LoftBuilder.PlainUv).ToList();
        // The eyes' yellow and the teeth's white are among the plain vertices, and no hide vertex is plain.
        Assert.Contains(plain, v => croc.Colors![v].B < 0.3f * croc.Colors[v].R);
        Assert.Contains(plain, v => croc.Colors![v].B > 0.85f * croc.Colors[v].R);
        Assert.True(plain.Count < croc.VertexCount / 4);

        // One text per skin, built from every seventh hide vertex. Red and blue are cut to eight
        // steps and packed into one number: red 200 and blue 100 give 6 + 3 * 8 = 30. Skins that
        // differ only in green, or by less than a step, would count as alike.
        var looks = new HashSet<string>();
        foreach (Texture? skin in skins)
        {
            Assert.NotNull(skin);
            foreach (int v in plain) Assert.Equal(Color.White, Sample(skin!, croc.Uvs[v]));
            // What the hide looks like under this skin, coarsely: no two skins alike.
            looks.Add(string.Join(",", Enumerable.Range(0, croc.VertexCount).Where(v => v % 7 == 0 && !plain.Contains(v)).Select(v => Sample(skin!, croc.Uvs[v]).RByte / 32 + Sample(skin!, croc.Uvs[v]).BByte / 32 * 8)));
        }
        Assert.Equal(skins.Count, looks.Count);
        // Each skin's button shows its own pattern: no two swatches alike, none a flat colour.
        var swatches = Enumerable.Range(0, Wardrobe.Skins.Count).Select(i => Wardrobe.SkinSwatch(t.World, i).Texture!).ToList();
        // Hex text lets Distinct compare the pixels by content; arrays would be compared by
        // reference.
        Assert.Equal(swatches.Count, swatches.Select(x => Convert.ToHexString(x.Pixels)).Distinct().Count());
        Assert.All(swatches, x => Assert.True(x.GetPixel(0, 0) != x.GetPixel(0, x.Height - 1), x.Name + " is flat"));
        // The crocodile wears the classic skin until another is chosen.
        GameObject c = t.World.Create("Croc");
        // Same, not Equal: the model must use the very texture instance the wardrobe lists at
        // index 0, so the order of the list matters.
        Assert.Same(skins[0], CrocodileModel.Build(c).Skin.Texture);
    }

    [Theory]
    [InlineData(PatternKind.Plain, 0.0, 0.0)]
    [InlineData(PatternKind.Stripes, 0.15, 0.6)]
    [InlineData(PatternKind.Bands, 0.3, 0.7)]
    [InlineData(PatternKind.Spots, 0.08, 0.6)]
    [InlineData(PatternKind.Rosettes, 0.08, 0.6)]
    [InlineData(PatternKind.Mottled, 0.05, 0.6)]
    public void APattern_MarksPartOfTheHideAboveItsCover_AndNothingBelow(PatternKind kind, double least, double most)
    {
        // White hide with black marks lets the red channel alone tell a marked pixel from a bare
        // one.
        var p = new SkinPattern(Color.White, Color.White, Color.White, kind, Color.Black, 9f, 0.5f);
        Texture tex = SkinPatterns.Texture("test", p);
        int span = (int)(SkinPatterns.Width * LoftBuilder.PatternSpan), marked = 0, above = 0;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                Color c = tex.GetPixel(x, y);
                if (x >= span || y < tex.Height * 0.38f)
                {
                    Assert.True(c.R > 0.97f, $"{kind}: marked at ({x}, {y}), outside the pattern or below its cover");
                    continue;
                }
                // Rows from 0.38 to 0.62 of the height are neither required to be bare nor
                // counted, since marks fade in there.
                if (y < tex.Height * 0.62f) continue; // the soft edge of the cover
                above++;
                if (c.R < 0.5f) marked++;
            }
        double share = marked / (double)above;
        // For Stripes, 1000 counted pixels must hold 150 to 600 marked ones; for Plain both limits
        // are 0, so a single dark pixel fails.
        Assert.InRange(share, least, most);
        // Building again from the same pattern under another name must give equal pixels, so the
        // generator may not depend on the name or on unseeded chance.
        Assert.Equal(tex.Pixels, SkinPatterns.Texture("again", p).Pixels);
    }

    [Fact]
    public void CreatureKinds_WearTheirPatterns_SharedByEveryCopyOfTheKind()
    {
        using var t = new TestWorld();
        Material wasp = CreatureModels.BodyMaterial(t.World, "Wasp"), hyena = CreatureModels.BodyMaterial(t.World, "Hyena");
        Assert.NotNull(wasp.Texture);
        Assert.NotNull(hyena.Texture);
        Assert.NotEqual(wasp.Texture!.Pixels, hyena.Texture!.Pixels);
        // Asking twice must return one shared material. A change to it would show on each wearer,
        // which is why it must also be frozen.
        Assert.Same(wasp, CreatureModels.BodyMaterial(t.World, "Wasp"));
        Assert.True(wasp.Frozen);
        // A kind without marks keeps the plain shared body material.
        Assert.Null(CreatureModels.BodyMaterial(t.World, "Male_Villager").Texture);
    }
}
