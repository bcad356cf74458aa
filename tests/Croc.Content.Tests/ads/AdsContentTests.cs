/*
 * Checks the advertising object in a TestWorld: that installing it again and loading scenes keep
 * the same instance, and that a video takes over the screen and hands it back. Both tests register
 * GameContent before they load a scene. They share a collection with the other tests of the game's
 * statics, since xUnit does not run the tests of one collection in parallel with each other.
 */
using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>The advertising object as the game builds it: made once, kept across scenes, and its video over the whole screen.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class AdsContentTests
{
    [Fact]
    public void TheAdsObject_IsMadeOnceAndOutlivesSceneLoads()
    {
        using var t = new TestWorld();
        GameContent.Register(t.World);
        AdsSequence first = AdsSequence.instance!;
        Assert.Same(first, AdsContent.Install(t.World));
        t.World.LoadScene(SceneNames.MainMenu);
        t.Frames(3);
        t.World.LoadScene(SceneNames.LevelSelection);
        t.Frames(3);
        Assert.Same(first, AdsSequence.Live(t.World));
        Assert.Equal("bundled", first.GetComponent<Reader>()!.document);
        Assert.NotNull(Promo_Image.ins.LiveIn(t.World));
    }

    [Fact]
    public void AVideo_ShootsTheJungleSetOverTheWholeScreen_AndGivesTheScreenBack()
    {
        using var t = new TestWorld();
        t.World.Settings.SetInt(AdsKeys.LocalVideoSeconds, 5);
        GameContent.Register(t.World);
        t.World.LoadScene(SceneNames.MainMenu);
        t.Seconds(2f);
        Canvas menu = t.World.Find("MainMenu")!.GetComponent<Canvas>()!;
        t.World.Find("MainMenu/Screens/MainPanel/CoinVideo")!.GetComponent<Button>()!.Click();
        t.Seconds(1f);

        Camera cam = t.World.Find("Ads/ShowcaseStage/ShowcaseCamera")!.GetComponent<Camera>()!;
        Assert.True(cam.IsActiveAndEnabled);
        // The mask has one bit per layer, so the camera draws the showcase layer and nothing else.
        Assert.Equal(1 << ShowcaseStage.Layer, cam.CullingMask);
        Assert.False(menu.Enabled);
        Assert.True(t.World.Find("Ads/AdsCanvas/Video")!.ActiveInHierarchy);

        // Together with the second above this makes 5.5 s since the click, past the 5 s set for
        // the video.
        t.Seconds(4.5f);
        Assert.False(cam.GameObject.ActiveInHierarchy);
        Assert.True(menu.Enabled);
        Assert.Equal(1200, new CoinWallet(t.World.Settings).get());
    }
}
