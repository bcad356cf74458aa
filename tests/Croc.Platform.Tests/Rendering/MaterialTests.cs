/*
 * Checks who may change a material and when. Materials can be edited until Freeze is called; after
 * that their setters throw, so one instance can be shared between renderers. What should differ
 * for a single object is set on its MeshRenderer as an override, and ContentLibrary freezes the
 * materials it takes in.
 */
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void AFrozenMaterial_RefusesEveryChange_AndTheDefaultMaterialIsFrozen()
    {
        var m = new Material("Shared", Color.Red);
        m.Texture = new Texture("T", 1, 1, new byte[] { 1, 2, 3, 255 });
        // Freeze returns the same instance, so it can be chained onto a constructor. The texture
        // had to be set before this call.
        Assert.Same(m, m.Freeze());
        // The setters are listed by hand, so a new property on Material needs a line here to be
        // covered.
        Action[] changes =
        {
            () => m.Color = Color.Blue,
            () => m.Texture = null,
            () => m.Transparent = true,
            () => m.Unlit = true,
            () => m.Decal = true,
            () => m.Shading = Shading.Water,
            () => m.DoubleSided = true,
        };
        foreach (Action change in changes) Assert.Throws<InvalidOperationException>(change);
        Assert.Equal(Color.Red, m.Color);

        using var t = new TestWorld();
        MeshRenderer a = t.World.Create("A").AddComponent<MeshRenderer>(), b = t.World.Create("B").AddComponent<MeshRenderer>();
        // New renderers share one default material, so a change made through one would show on the
        // others if it were not frozen.
        Assert.Same(a.Material, b.Material);
        Assert.True(a.Material.Frozen);
        Assert.Throws<InvalidOperationException>(() => a.Material.Color = Color.Green);
    }

    [Fact]
    public void ARenderersOverrides_AreItsOwn()
    {
        using var t = new TestWorld();
        var shared = new Material("Skin", Color.White).Freeze();
        MeshRenderer a = t.World.Create("A").AddComponent<MeshRenderer>(), b = t.World.Create("B").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;
        Assert.False(a.HasOverrides);
        a.Tint = new Color(1f, 0.4f, 0.4f);
        b.TextureOverride = new Texture("Gold", 1, 1, new byte[] { 230, 190, 80, 255 });
        Assert.True(a.HasOverrides && b.HasOverrides);
        var c = t.World.Create("C").AddComponent<MeshRenderer>();
        c.Material = shared;
        c.Emission = new Color(0.8f, 0.8f, 0.8f);
        Assert.True(c.HasOverrides);
        // Setting the emission back to black ends the override: HasOverrides goes by the present
        // value, not by whether a value was ever assigned.
        c.Emission = Color.Black;
        Assert.False(c.HasOverrides);
        Assert.Null(a.TextureOverride);
        Assert.Equal(Color.White, b.Tint);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void TheContentLibrary_FreezesEveryMaterialItTakesIn_HoweverItCameIn()
    {
        var library = new ContentLibrary();
        // Three ways in are tried: a factory run by Get, a finished material handed to Add, and
        // one made by Material. The fourth entry in the loop looks "Bark" up again by name.
        Material made = library.Get("Bark", static () => new Material("Bark", Color.Red));
        var added = new Material("Leaf", Color.Green);
        library.Add("Leaf", added);
        Material named = library.Material("Stone", Color.White, transparent: true);
        foreach (Material m in new[] { made, added, named, library.Material("Bark") })
        {
            Assert.True(m.Frozen, m.Name);
            Assert.Throws<InvalidOperationException>(() => m.Color = Color.Blue);
        }
        Assert.True(named.Transparent);
        // Other kinds are the library's to hold, not to freeze.
        var texture = new Texture("Skin", 1, 1, new byte[] { 1, 2, 3, 255 });
        library.Add("Skin", texture);
        Assert.Same(texture, library.Get<Texture>("Skin"));
    }
}
