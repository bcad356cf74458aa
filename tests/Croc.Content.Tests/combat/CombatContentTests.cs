using System.Numerics;
using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Content.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class CombatContentTests
{
    [Fact]
    public void TheDamagePopup_DriftsUpAndFadesOverASecond_InItsCallersColour()
    {
        using var t = new TestWorld();
        DamagePopup pop = DamagePopup.Show(t.World, CombatContent.DamagePopup(t.World), new Vector3(1f, 2f, 3f), Quaternion.Identity, "12")!;
        pop.color = Color.Red;
        t.Seconds(0.5f);
        WorldText text = pop.GetComponent<WorldText>()!;
        Assert.Equal("12", text.Text);
        Assert.InRange(text.Color.A, 0.4f, 0.6f);
        Assert.Equal(1f, text.Color.R);
        Assert.InRange(pop.Transform.Position.Y, 2.5f, 2.7f);
        t.Seconds(0.55f);
        Assert.True(pop.GameObject.IsDestroyed);
    }

    [Fact]
    public void AHitSpark_RemovesItselfQuickly()
    {
        using var t = new TestWorld();
        GameObject spark = t.World.Instantiate(CombatContent.HitSpark(t.World), Vector3.Zero, Quaternion.Identity);
        t.Seconds(0.3f);
        Assert.True(spark.IsDestroyed);
    }

    [Fact]
    public void ThePlayersPanel_ShowsHealthManaExperienceAndLevel_AndTheBarFollowsAHit()
    {
        using var t = new TestWorld();
        t.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        t.World.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        GameContent.Register(t.World);
        t.World.LoadScene(GamePlayScene.Name);
        t.Frames(2);

        GameObject croc = QuestManager.ins!.Player[0]!;
        HealthBarCanvasC hud = croc.GetComponent<HealthBarCanvasC>()!;
        StatusC stats = croc.GetComponent<StatusC>()!;
        Assert.True(hud.playerIcon!.GameObject.ActiveSelf);
        Assert.True(hud.LevelNo!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(hud.expBar!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(stats.health + "/" + stats.maxHealth, hud.hpText!.Text);

        stats.OnDamage(stats.maxHealth / 2, 0);
        t.Seconds(0.6f);
        Assert.Equal((float)stats.health / stats.maxHealth, hud.hpBar!.FillAmount, 3);
        t.World.LoadScene(SceneNames.Boot);
    }
}
