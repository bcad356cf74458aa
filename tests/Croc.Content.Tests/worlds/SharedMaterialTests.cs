using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// Materials that several renderers share are frozen, so nothing in play (a hit flash, a chosen skin) can change what other objects look like: every such change has to go through a renderer's own overrides.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class SharedMaterialTests
{
    [Theory]
    [InlineData(1)] // the jungle's first quest
    [InlineData(15)] // the city's first quest
    public void AfterPlay_EveryMaterialThatTwoRenderersShare_IsFrozen(int level)
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.CurrentLevel, level);
        w.Settings.SetInt(SettingsKeys.setTexture, 2);
        GameContent.Register(w);
        w.LoadScene(SceneNames.GamePlay);
        t.Frames(10);
        QuestManager.ins.LiveIn(w)?.StartGame();
        // The crocodile, in a skin of its choice, walks into the quest while the creatures wake.
        w.Input.SetAxis("Vertical", 1f);
        t.Seconds(4f);

        var users = new Dictionary<Material, int>(ReferenceEqualityComparer.Instance);
        foreach (MeshRenderer r in w.Rendering.Renderers) users[r.Material] = users.GetValueOrDefault(r.Material) + 1;
        Assert.True(users.Count > 5, $"only {users.Count} materials in view");
        var loose = new List<string>();
        foreach ((Material m, int n) in users)
            if (n > 1 && !m.Frozen) loose.Add($"{m.Name} ({n} renderers)");
        Assert.True(loose.Count == 0, "shared but changeable: " + string.Join(", ", loose));
        foreach (string name in w.Library.Names<Material>()) Assert.True(w.Library.Material(name).Frozen, name);
    }
}
