/*
 * Checks how the HUD bars and the floating bar over a creature follow its status. Each test
 * changes health or mana directly on the status component, advances the clock and reads the fill
 * and label. The HUD health bar glides towards its new value, while the mana bar and the floating
 * bar are right after a single frame.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game.Tests.combat;

public sealed class HealthBarTests : CombatFixture
{
    /// <summary>
    /// Wires all four widgets before the first frame, so the HUD starts with its bars already
    /// matching the creature.
    /// </summary>
    private HealthBarCanvasC Hud(StatusC s)
    {
        HealthBarCanvasC hud = s.GameObject.AddComponent<HealthBarCanvasC>();
        hud.hpBar = W.Create("Hp").AddComponent<Image>();
        hud.mpBar = W.Create("Mp").AddComponent<Image>();
        hud.hpText = W.Create("HpText").AddComponent<Label>();
        hud.mpText = W.Create("MpText").AddComponent<Label>();
        T.Frame();
        return hud;
    }

    [Fact]
    public void TheHealthBar_GlidesInRealTime_AndKeepsMovingWhilePaused()
    {
        StatusC s = Creature("Croc", "Player", hp: 80);
        HealthBarCanvasC hud = Hud(s);
        Assert.Equal(1f, hud.hpBar!.FillAmount);
        W.Clock.TimeScale = 0f;
        s.health = 40;
        // The bar moves at about one full bar per second: from 1 it reaches roughly 1 - 0.24 =
        // 0.76 here, on its way to 40/80 = 0.5. The time scale is 0, so only real time can be
        // moving it.
        T.Seconds(0.24f);
        Assert.InRange(hud.hpBar.FillAmount, 0.74f, 0.78f);
        T.Seconds(0.3f);
        Assert.Equal(0.5f, hud.hpBar.FillAmount);
        Assert.Equal("40/80", hud.hpText!.Text);

        s.health = 60;
        T.Seconds(0.1f);
        // The speed is constant, not the duration: 0.5 + 0.1 = 0.6 on the way up to 60/80 = 0.75.
        Assert.InRange(hud.hpBar.FillAmount, 0.58f, 0.62f);
        T.Seconds(0.5f);
        Assert.Equal(0.75f, hud.hpBar.FillAmount);
    }

    [Fact]
    public void TheManaBar_FollowsAtOnce_AndItsLabelRoundsDown()
    {
        StatusC s = Creature("Croc", "Player", hp: 80, setup: c => { c.maxMana = 40; c.mana = 40f; });
        HealthBarCanvasC hud = Hud(s);
        s.mana = 9.9f;
        T.Frame();
        // The fill uses the exact 9.9, while the label drops the fraction and shows 9.
        Assert.Equal(9.9f / 40f, hud.mpBar!.FillAmount, 5);
        Assert.Equal("9/40", hud.mpText!.Text);
    }

    [Fact]
    public void AnEmptyMaximum_ShowsAnEmptyBar()
    {
        StatusC s = Creature("Croc", "Player", hp: 0);
        HealthBarCanvasC hud = Hud(s);
        // Long enough for a bar to glide from full to empty. A maximum of 0 must give a fill of 0,
        // not the undefined result of 0/0.
        T.Seconds(1.1f);
        Assert.Equal(0f, hud.hpBar!.FillAmount);
        Assert.Equal("0/0", hud.hpText!.Text);
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(25, 0.25f)]
    [InlineData(-10, 0f)] // overkill leaves an empty bar, not a negative one
    public void FloatingHealthBar_FillFollowsTheCreaturesHealth(int health, float fill)
    {
        StatusC wolf = Creature(hp: 100);
        Image bar = W.Create("Fill").AddComponent<Image>();
        wolf.GameObject.AddComponent(new FloatingHealthBar { fill = bar, stats = wolf });
        wolf.health = health;
        T.Frame();
        Assert.Equal(fill, bar.FillAmount, 3);
    }
}
