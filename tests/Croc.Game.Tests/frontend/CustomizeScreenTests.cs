/*
 * Checks the customisation screen: choosing skins and hats, buying them with coins or a video, and
 * leaving for a level, a world or free mode. Open stores the start flag, calls gotoInApp and runs
 * a frame, so each test that uses it begins on that screen. A skin choice has two stages: the
 * setting changes at once, while the body's texture and textureNo follow about 0.4 seconds later,
 * so tests move the clock before they look at the body or step again. Hats change without that
 * wait. The second class tests the turning display model in a bare world, without a menu.
 */
using Croc.Game;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class CustomizeScreenTests
{
    /// <summary>
    /// Settings written by prepare are stored before the scene is built, so opening the screen can
    /// still overwrite them, as it does with a stored skin and hat.
    /// </summary>
    private static MenuScene Open(Action<Platform.Storage.SettingsStore>? prepare = null)
    {
        var m = new MenuScene(s =>
        {
            s.SetInt(SettingsKeys.Started, 1);
            prepare?.Invoke(s);
        });
        m.Start.gotoInApp();
        m.T.Frame();
        return m;
    }

    [Fact]
    public void Opening_ReturnsTheChoiceToSkinAndHatZero_AndOwnsThem()
    {
        using MenuScene m = Open(s =>
        {
            s.SetInt(SettingsKeys.setTexture, 3);
            s.SetInt(SettingsKeys.setHat, 2);
        });
        // The default of -1 tells a written 0 from a missing key, so this proves that opening the
        // screen stores the choice.
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.setTexture, -1));
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.setHat, -1));
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.setP, -1));
        Assert.Same(m.Skins[0], m.Body.TextureOverride);
        Assert.Equal(1, m.World.Settings.GetInt("Skin0", 0));
        Assert.Equal(1, m.World.Settings.GetInt("Hat0", 0));
        Assert.True(m.Custom.playbtn!.ActiveSelf);
        Assert.False(m.Custom.buyy!.ActiveSelf);
        Assert.Same(m.Custom, customizeScreen.ins);
    }

    [Fact]
    public void ChooseTexture_StoresAtOnce_TheBodyChanges04SecondsLater()
    {
        using MenuScene m = Open();
        m.Custom.ChooseTexture(3);
        Assert.Equal(3, m.World.Settings.GetInt(SettingsKeys.setTexture, -1));
        Assert.Equal(1, m.World.Settings.GetInt("Skin3", 0));
        Assert.Equal("400", m.Custom.Playerprice!.Text);
        // 0.36 seconds is still inside the delay; the 0.06 added below makes 0.42 and passes it.
        // The two checks pin the change between those times.
        m.T.Seconds(0.36f);
        Assert.Same(m.Skins[0], m.Body.TextureOverride);
        Assert.Equal(0, m.Custom.textureNo);
        m.T.Seconds(0.06f);
        Assert.Same(m.Skins[3], m.Body.TextureOverride);
        Assert.Equal(3, m.Custom.textureNo);
    }

    [Theory]
    [InlineData(3, true, 0)]    // Next on the last skin comes round to the first
    [InlineData(0, false, 3)]   // Previous on the first goes to the last
    [InlineData(1, true, 2)]
    [InlineData(2, false, 1)]
    public void NextAndPrevious_WrapRound(int from, bool next, int to)
    {
        using MenuScene m = Open();
        m.Custom.ChooseTexture(from);
        // Waits out the delay so that textureNo has reached the starting skin; Next and Previous
        // count from textureNo and not from the stored setting.
        m.T.Seconds(0.5f);
        if (next) m.Custom.Next();
        else m.Custom.Previous();
        Assert.Equal(to, m.World.Settings.GetInt(SettingsKeys.setTexture, -1));
        m.T.Seconds(0.5f);
        Assert.Same(m.Skins[to], m.Body.TextureOverride);
    }

    [Fact]
    public void NextTwiceInside04Seconds_ChoosesTheSameSkinTwice()
    {
        using MenuScene m = Open();
        m.Custom.Next();
        m.T.Seconds(0.2f);
        m.Custom.Next();
        // Both calls start from textureNo 0, which has not moved after 0.2 seconds, so each one
        // stores 1. Once the delay is over textureNo is 1, and the next call stores 2.
        Assert.Equal(1, m.World.Settings.GetInt(SettingsKeys.setTexture, -1));
        m.T.Seconds(0.5f);
        Assert.Equal(1, m.Custom.textureNo);
        m.Custom.Next();
        Assert.Equal(2, m.World.Settings.GetInt(SettingsKeys.setTexture, -1));
    }

    [Fact]
    public void ChooseHat_SwapsHatsAtOnceAndStoresIt()
    {
        using MenuScene m = Open();
        m.Custom.ChooseHat(2);
        Assert.True(m.Hats[2]!.ActiveSelf);
        Assert.False(m.Hats[0]!.ActiveSelf);
        Assert.Equal(2, m.World.Settings.GetInt(SettingsKeys.setHat, -1));
        Assert.Equal(1, m.World.Settings.GetInt("Hat2", 0));
        Assert.Equal("120", m.Custom.Playerprice!.Text);
        m.Custom.ChooseHat(1);
        // Choosing another hat must switch off the one worn before, or two would show together.
        Assert.False(m.Hats[2]!.ActiveSelf);
        Assert.True(m.Hats[1]!.ActiveSelf);
    }

    [Theory]
    [InlineData(400, true)]    // exactly the price buys
    [InlineData(399, false)]   // one short offers the video and takes nothing
    public void Buy_AtExactlyThePrice(int coins, bool bought)
    {
        using MenuScene m = Open(s => s.SetInt(SettingsKeys.Coins, coins));
        // Skin 3 costs 400, so the two rows sit on either side of the price: 400 coins leave 0,
        // and 399 stay as they are.
        m.Custom.ChooseTexture(3);
        m.T.Seconds(0.5f);
        m.Custom.close();
        // Closing the chooser with an unpaid skin selected puts the buy button in place of the
        // play button.
        Assert.True(m.Custom.buyy!.ActiveSelf);
        Assert.False(m.Custom.playbtn!.ActiveSelf);
        m.Custom.openBuyPnl();
        m.Custom.openbuyy();
        Assert.Equal(bought ? 0 : coins, m.Coins);
        Assert.Equal(!bought, m.Custom.watchVideoPanel!.ActiveInHierarchy);
        // The buy panel closes in both cases; only what follows differs, the play button after a
        // purchase or the video offer when coins are short.
        Assert.False(m.Custom.BuyPnl!.ActiveInHierarchy);
        Assert.Equal(bought, m.Custom.playbtn.ActiveSelf);
    }

    [Fact]
    public void BuyAHat_ChargesTheHatsPrice()
    {
        using MenuScene m = Open();
        m.Custom.ChooseHat(1);
        m.Custom.openbuyy();
        // Hat 1 costs 50, so the starting 200 coins fall to 150. The skin is still number 0, so a
        // charge taken from the skin's price would show here.
        Assert.Equal(150, m.Coins);
        Assert.Equal(1, m.World.Settings.GetInt(SettingsKeys.setHat, -1));
    }

    [Fact]
    public void VideoCompletion_Pays1000AndShowsTheBuyButton()
    {
        using MenuScene m = Open();
        m.Custom.ChooseHat(2);
        m.Custom.getCoins();
        AdsSequence.onRewardedVideoAdCompleted();
        // 200 coins plus one payment of 1000. A second subscriber paying for the same video would
        // make it 2200.
        Assert.Equal(1200, m.Coins);
        Assert.True(m.Custom.buyy!.ActiveSelf);
        Assert.False(m.Custom.playbtn!.ActiveSelf);
        Assert.False(m.Custom.watchVideoPanel!.ActiveInHierarchy);
        // The coin text is checked only after a frame has run, while the stored coins are right at
        // once.
        m.T.Frame();
        Assert.Equal("1200", m.Custom.scoretxt!.Text);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void Play_EndsAnUnfinishedDailyMission_KeepsACompletedOne(int before, int after)
    {
        using MenuScene m = Open(s => s.SetInt(SettingsKeys.DM_Progress, before));
        m.Custom.play();
        // Progress 1 is a mission under way and drops to 0; progress 2 is a completed one and must
        // survive, because the daily button's state depends on it.
        Assert.Equal(after, m.World.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(SceneNames.LevelSelection, m.FrameScene());
    }

    [Theory]
    [InlineData(0, SceneNames.LevelSelection)]
    [InlineData(1, SceneNames.StuntsSelection)]
    [InlineData(5, SceneNames.MainMenu)]
    public void ChooseWorld_StoresTheKeys_OtherIndexesStay(int world, string scene)
    {
        using MenuScene m = Open(s => s.SetInt(SettingsKeys.FreeMode, 1));
        m.Custom.chooseWorld(world);
        // The world key is written even for index 5, which loads no scene, and free mode is
        // cleared in each case.
        Assert.Equal(world, m.World.Settings.GetInt(SettingsKeys.World, -1));
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.FreeMode, -1));
        Assert.Equal(scene, m.FrameScene());
    }

    [Fact]
    public void FreeMode_StoresAndLoads()
    {
        using MenuScene m = Open();
        m.Custom.GoToFreeMode(true);
        Assert.Equal(1, m.World.Settings.GetInt(SettingsKeys.FreeMode, -1));
        Assert.Equal(SceneNames.Loading, m.FrameScene());
    }

    [Fact]
    public void Escape_OpensAndClosesTheExitQuestion()
    {
        using MenuScene m = Open();
        // The first press opens the question and the second closes it. The key is released for a
        // frame in between so that the second pass counts as a new press.
        for (int i = 0; i < 2; i++)
        {
            m.World.Input.SetKey(Platform.Input.KeyCode.Escape, true);
            m.T.Frame();
            m.World.Input.SetKey(Platform.Input.KeyCode.Escape, false);
            m.T.Frame();
            Assert.Equal(i == 0, m.Custom.ExitPnl!.ActiveInHierarchy);
        }
    }
}

/// <summary>
/// Needs no menu scene or settings: one object with the component in a test world is enough to
/// measure its rotation.
/// </summary>
public sealed class RotateObjectWithSwipeTests
{
    [Fact]
    public void Display_SpinsSlowlyAlone_AndFollowsTheAxesWhileTheRightButtonIsHeld()
    {
        using var t = new TestKit.TestWorld();
        Platform.GameObject model = t.World.Create("Model");
        model.AddComponent<RotateObjectWithSwipe>();
        t.Seconds(1f);   // 50 physics steps of 0.25 degrees
        // 50 steps of 0.25 degrees make 12.5; the range leaves room for one step more or less.
        Assert.InRange(model.Transform.EulerAngles.Y, 12f, 13f);

        // The axis is negative because the turn is taken with the opposite sign, so a drag of -2
        // must raise the Y angle.
        t.World.Input.SetAxis(Platform.Input.TouchInput.MouseX, -2f);
        t.World.Input.SetMouseButton(1, true);
        float before = model.Transform.EulerAngles.Y;
        t.Frames(5);
        float turned = model.Transform.EulerAngles.Y - before;
        Assert.True(turned > 5f, $"turned {turned}");   // -horizontalSpeed x Mouse X each step
    }
}
