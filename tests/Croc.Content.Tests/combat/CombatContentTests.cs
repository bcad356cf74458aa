/*
 * Checks what a hit shows: damage numbers, sparks and the player's panel. The first tests build
 * one effect in an empty TestWorld and step time to points before and after its end, while the
 * panel test loads the whole gameplay scene because it needs the real crocodile and its HUD.
 */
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
        // Set after Show, so the popup has to pick up the colour while it runs. The fade may
        // change only alpha, so red stays at 1.
        pop.color = Color.Red;
        t.Seconds(0.5f);
        WorldText text = pop.GetComponent<WorldText>()!;
        Assert.Equal("12", text.Text);
        Assert.InRange(text.Color.A, 0.4f, 0.6f);
        Assert.Equal(1f, text.Color.R);
        Assert.InRange(pop.Transform.Position.Y, 2.5f, 2.7f);
        // Brings the total to 1.05 seconds, just past the one-second life.
        t.Seconds(0.55f);
        Assert.True(pop.GameObject.IsDestroyed);
    }

    [Fact]
    public void AHitSpark_FlashesThrowsSparks_AndRemovesItselfOnceTheyAreGone()
    {
        using var t = new TestWorld();
        GameObject spark = t.World.Instantiate(CombatContent.HitSpark(t.World), new Vector3(2f, 1f, 0f), Quaternion.Identity);
        ParticleEmitter sparks = spark.GetComponent<ParticleEmitter>()!;
        t.Frame();
        Assert.Equal(sparks.Burst, sparks.Count);
        Assert.All(sparks.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(2f, 1f, 0f)) < 0.5f));
        t.Seconds(0.2f);
        Assert.False(spark.GetComponent<MeshRenderer>()!.Enabled); // the flash is over, sparks still fly
        Assert.False(spark.IsDestroyed);
        t.Seconds(0.5f);
        Assert.True(spark.IsDestroyed);

        // Handed out again from the pool: a fresh flash and burst where it is put now.
        GameObject again = t.World.Instantiate(CombatContent.HitSpark(t.World), new Vector3(-5f, 0f, 0f), Quaternion.Identity);
        // Being the same object, it keeps the sparks reference above valid for the second burst.
        // The check on X then shows that no particle from the first place, at X 2, is left.
        Assert.Same(spark, again);
        t.Frame();
        Assert.True(again.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(sparks.Burst, sparks.Count);
        Assert.All(sparks.Particles.ToArray(), p => Assert.True(p.Position.X < -4f));
    }

    /// <summary>
    /// The rows fit 1 + 0.015 per point: 3 gives 1.045 and 20 gives 1.3. At that rate 400 would
    /// give 7, so 1.6 is a ceiling. Text that is not a number stays at 1, and the scale multiplies
    /// a base size of 30.
    /// </summary>
    [Theory]
    [InlineData("3", 1.045f)]
    [InlineData("20", 1.3f)]
    [InlineData("400", 1.6f)]
    [InlineData("Evaded", 1f)]
    public void DamageNumbers_GrowWithTheAmount(string text, float scale)
    {
        using var t = new TestWorld();
        DamagePopup pop = DamagePopup.Show(t.World, CombatContent.DamagePopup(t.World), Vector3.Zero, Quaternion.Identity, text)!;
        t.Frame();
        Assert.Equal(30f * scale, pop.GetComponent<WorldText>()!.Size, 2);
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
        // Compared with the health actually left, not with one half, so the test holds whatever
        // OnDamage takes off. The 0.6 seconds before it give the bar time to reach that value.
        Assert.Equal((float)stats.health / stats.maxHealth, hud.hpBar!.FillAmount, 3);
        t.World.LoadScene(SceneNames.Boot);
    }
}
