/*
 * Checks how a scene's lights are collected for drawing, in what order the render passes run, what
 * a scene change clears, and how the shadow map is placed. LightingTests sets up lights in a
 * TestWorld and lets Rendering.GatherLights fill a reusable LightList for a given viewpoint.
 * ShadowViewTests needs no world: it builds ShadowView values directly from a focus, a sun
 * direction, a radius and a map size, and reads the result through Clip or Holds.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Platform.Tests.Rendering;

public sealed class LightingTests
{
    /// <summary>
    /// The defaults give a lamp that counts. A test sets range or intensity to 0 to get one that
    /// GatherLights must skip.
    /// </summary>
    private static PointLight Lamp(World w, string name, Vector3 at, float range = 8f, float intensity = 1f)
    {
        PointLight l = w.Create(name, at, Quaternion.Identity).AddComponent<PointLight>();
        l.Range = range;
        l.Intensity = intensity;
        return l;
    }

    [Fact]
    public void GatherLights_TakesTheSunAmbientAndFog_AndTheNearestPointLightsInOrder()
    {
        using var t = new TestWorld();
        World w = t.World;
        DirectionalLight sun = w.Create("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.Euler(90f, 0f, 0f); // pointing straight down
        sun.Color = new Color(1f, 0.5f, 0.25f);
        sun.Intensity = 2f;
        w.Rendering.AmbientColor = new Color(0.1f, 0.2f, 0.3f);
        // Six lamps along x, given out of order; a dark one and one of no range count for nothing.
        foreach (float x in new[] { 50f, 10f, 40f, 0f, 30f, 20f }) Lamp(w, "Lamp" + x, new Vector3(x, 0f, 0f), range: 5f);
        Lamp(w, "Dark", new Vector3(1f, 0f, 0f), intensity: 0f);
        Lamp(w, "NoReach", new Vector3(2f, 0f, 0f), range: 0f);
        PointLight off = Lamp(w, "Off", new Vector3(3f, 0f, 0f));
        off.Enabled = false;

        var list = new LightList();
        w.Rendering.GatherLights(Vector3.Zero, list);

        Assert.True(list.HasSun);
        Assert.True(Vector3.Distance(-Vector3.UnitY, list.SunDirection) < 1e-4f, list.SunDirection.ToString());
        // The gathered colour already includes the intensity: (1, 0.5, 0.25) times 2.
        Assert.Equal(new Vector3(2f, 1f, 0.5f), list.SunColour);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), list.Ambient);
        // The list holds the world's own Fog object, not a copy of it.
        Assert.Same(w.Rendering.Fog, list.Fog);
        // Five lamps besides the one at 0 compete for the places left. The nearest four fill the
        // list, and those at 40 and 50 are dropped.
        Assert.Equal(LightList.MaxPoints, list.PointCount);
        float[] xs = new float[list.PointCount];
        for (int i = 0; i < xs.Length; i++) xs[i] = list.Points[i].Position.X;
        Assert.Equal(new[] { 0f, 10f, 20f, 30f }, xs);

        // Refilled from elsewhere, with a reach that the far lamps' light does not come into.
        w.Rendering.GatherLights(new Vector3(52f, 0f, 0f), list, reach: 12f);
        xs = new float[list.PointCount];
        for (int i = 0; i < xs.Length; i++) xs[i] = list.Points[i].Position.X;
        Assert.Equal(new[] { 50f, 40f }, xs);
    }

    [Fact]
    public void GatherLights_WithoutASunOrLamps_LightsByAmbientAlone()
    {
        using var t = new TestWorld();
        var list = new LightList();
        // A lamp is added and then destroyed, so the empty PointLights at the end shows that
        // destroying the object takes its light off the renderer's list.
        t.World.Destroy(Lamp(t.World, "Lamp", Vector3.Zero).GameObject);
        t.Frame();
        t.World.Rendering.GatherLights(Vector3.Zero, list);
        Assert.False(list.HasSun);
        Assert.Equal(Vector3.Zero, list.SunColour);
        Assert.Equal(0, list.PointCount);
        Assert.Empty(t.World.Rendering.PointLights);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4f, 0.25f)]
    [InlineData(8f, 0f)]
    [InlineData(20f, 0f)]
    public void PointLight_FadesToNothingAtItsRange(float distance, float expected)
    {
        using var t = new TestWorld();
        PointLight l = Lamp(t.World, "Lamp", Vector3.Zero, range: 8f);
        // The fade matches the square of (1 - distance / range): 4 of 8 leaves 0.5 squared, 0.25.
        // Beyond the range it has to be held at 0, because the bare square would grow again, to
        // 2.25 at a distance of 20.
        Assert.Equal(expected, l.Falloff(distance), 5);
    }

    [Fact]
    public void Passes_RunInTheirFixedOrder_AndEachMaterialFindsItsPass()
    {
        Assert.Equal(
            new[] { RenderPass.Opaque, RenderPass.Decals, RenderPass.Sky, RenderPass.Transparent, RenderPass.Effects, RenderPass.Ui },
            RenderPasses.Order.ToArray());
        // A material's pass follows from its flags. Decal is decided before Transparent, so the
        // material with both set still goes to the decal pass.
        Assert.Equal(RenderPass.Opaque, new Material("Rock", Color.White).Pass);
        Assert.Equal(RenderPass.Transparent, new Material("Glass", Color.White) { Transparent = true }.Pass);
        Assert.Equal(RenderPass.Decals, new Material("Mark", Color.Black) { Decal = true }.Pass);
        Assert.Equal(RenderPass.Decals, new Material("Mark", Color.Black) { Decal = true, Transparent = true }.Pass);
    }

    [Fact]
    public void SceneUnload_ForgetsTheGroundAndTheShadowFocus()
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Scenes.Add("Hills", static s =>
        {
            GameObject terrain = s.Create("Terrain");
            // Five samples a side make four cells, so chunks of two cells give four renderers.
            // Nothing else in this scene sets Rendering.Ground, so it comes from BuildTerrain.
            Meshes.BuildTerrain(terrain, new HeightField(5, 5, 1f, Vector3.Zero), new Material("Grass", Color.White), chunkCells: 2);
            s.Rendering.ShadowFocus = s.Create("Player").Transform;
        });
        w.Scenes.Add("Empty", static _ => { });
        w.LoadScene("Hills");
        t.Frame();
        Assert.NotNull(w.Rendering.Ground);
        Assert.NotNull(w.Rendering.ShadowFocus);
        // Terrain shadows are baked: its chunks stay out of the shadow map.
        foreach (MeshRenderer r in w.Rendering.Renderers) Assert.False(r.CastShadows);
        // The second scene sets up nothing, so both references can only become null because the
        // change of scene clears them. Otherwise they would keep pointing at objects of the old
        // scene.
        w.LoadScene("Empty");
        t.Frame();
        Assert.Null(w.Rendering.Ground);
        Assert.Null(w.Rendering.ShadowFocus);
    }
}

public sealed class ShadowViewTests
{
    /// <summary>
    /// Takes a world point to the map's clip space, where the map spans -1 to 1 in X and Y.
    /// Dividing by W gives the true position whatever W the projection leaves.
    /// </summary>
    private static Vector3 Clip(ShadowView v, Vector3 p)
    {
        Vector4 c = Vector4.Transform(new Vector4(p, 1f), v.ViewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Theory]
    [InlineData(0.3f, -1f, 0.2f)] // a slanting sun
    [InlineData(0f, -1f, 0f)] // straight overhead: no up of its own
    [InlineData(1f, -0.05f, 0f)] // low in the evening
    public void TheMap_CentresOnTheFocus_AndHoldsItsRadiusAndWhatStandsAboveIt(float dx, float dy, float dz)
    {
        var focus = new Vector3(37.3f, 2f, -12.8f);
        var sun = new Vector3(dx, dy, dz);
        var view = new ShadowView(focus, sun, radius: 16f, mapSize: 1024);
        Vector3 c = Clip(view, focus);
        // The centre may be off by the snapping to texels, and one texel is 2 / 1024, about 0.002,
        // so 0.01 leaves room for it. Depth only has to fall inside the range.
        Assert.True(MathF.Abs(c.X) < 0.01f && MathF.Abs(c.Y) < 0.01f && MathF.Abs(c.Z) < 1f, c.ToString());
        Assert.True(view.Holds(new Bounds(focus + new Vector3(12f, 0f, 0f), focus + new Vector3(13f, 1f, 1f))));
        // A tree crown between the focus and the sun casts onto it.
        Vector3 up = -Vector3.Normalize(sun) * 10f;
        Assert.True(view.Holds(new Bounds(focus + up - Vector3.One, focus + up + Vector3.One)));
        // The box is 40 away in both X and Z because a low sun shines along X: there the X offset
        // is mostly depth, and only Z takes the box out sideways.
        Assert.False(view.Holds(new Bounds(focus + new Vector3(40f, 0f, 40f), focus + new Vector3(41f, 1f, 41f))));
        // With the sun straight down, a view built on the world's Y as its up would cross two
        // parallel vectors and fill the matrix with NaN.
        Assert.False(float.IsNaN(view.View.M11));
    }

    [Fact]
    public void TheMap_MovesInWholeTexels_SoShadowsDoNotCrawl()
    {
        var sun = new Vector3(0.4f, -1f, 0.3f);
        var a = new ShadowView(new Vector3(5f, 0f, 5f), sun, 16f, 1024);
        var b = new ShadowView(new Vector3(5.004f, 0f, 5.002f), sun, 16f, 1024);
        var c = new ShadowView(new Vector3(6f, 0f, 5f), sun, 16f, 1024);
        // The map is twice the radius wide, so a texel is 0.03125 units. The step from a to b is
        // under 0.005, well inside one texel, while c is a whole unit from a.
        float texel = 32f / 1024f;
        // The offset of the map between two foci, in texels of its grid.
        float Shift(ShadowView p, ShadowView q) => (Clip(q, Vector3.Zero) - Clip(p, Vector3.Zero)).X * 0.5f * 1024f;
        // The fixed world origin is projected through both maps, so its shift is the movement of
        // the map itself. Both shifts must be whole numbers, and the large one at least 1, which
        // shows that the map still follows its focus.
        float small = Shift(a, b), big = Shift(a, c);
        Assert.True(MathF.Abs(small - MathF.Round(small)) < 1e-2f, small.ToString());
        Assert.True(MathF.Abs(big - MathF.Round(big)) < 1e-2f && MathF.Abs(big) >= 1f, big.ToString());
        Assert.True(texel > 0f);
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a plain test for
    /// "zero or less" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1024)]
    [InlineData(float.NaN, 1024)]
    [InlineData(16f, 4)]
    public void BadSizes_AreRefused(float radius, int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ShadowView(Vector3.Zero, -Vector3.UnitY, radius, size));
}
