/*
 * Checks promotions from the arrival of store links and picture addresses to the pop-up and the
 * opened link. Serving builds a world with prepared PNG answers, and Receive passes in the lists
 * and runs frames until the downloads are finished; only then are saved names, settings and files
 * settled enough to check. What is remembered per position lives in the settings under keys ending
 * in its index, such as "Imageclick_0", and the tests write those keys directly to set up opened
 * promotions.
 */
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>Promotion pictures (download, check, save), the pick among unopened promotions, store links and banner holders.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class PromotionTests
{
    /// <summary>
    /// Two by two pixels of four bytes make the 16 bytes. The width of 2 is what a later test looks
    /// for in the sprite.
    /// </summary>
    private static byte[] Png(byte shade) => PngCodec.Encode(new Texture("p", 2, 2, Enumerable.Repeat(shade, 16).ToArray()));

    /// <summary>A world whose network serves a PNG at each address given.</summary>
    private static AdsWorld Serving(params string[] pictures)
    {
        var web = new FakeWeb();
        byte shade = 10;
        // Raised before use, so the pictures get 50, 90, 130 and so on, and no two of the first
        // few are alike.
        foreach (string p in pictures) web.Answer(p, Png(shade += 40));
        var a = new AdsWorld(web: web, reader: false);
        // One frame lets the components start before a test hands them lists.
        a.Frame();
        return a;
    }

    private static void Receive(AdsWorld a, string[] stores, string[] images)
    {
        a.Promo.PromoLinks(stores, images);
        // Downloads finish on worker threads and are taken up during frames, so checking right
        // after PromoLinks would be too early.
        a.Until(() => !a.Promo.Downloading);
    }

    private static readonly string[] Stores = ["https://store.test/0", "https://store.test/1", "https://store.test/2"];
    private static readonly string[] Images = ["https://img.test/zero.png", "https://img.test/one.png", "https://img.test/two.png"];

    [Fact]
    public void Pictures_AreSavedAsPngInTheDataFolder_AndTheListsStored()
    {
        using AdsWorld a = Serving(Images);
        Receive(a, Stores, Images);
        Assert.Equal(["zero.png", "one.png", "two.png"], a.Promo.saved);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Stores[i], a.World.Settings.GetString("storeLink" + i));
            Assert.Equal(Images[i], a.World.Settings.GetString("imgLink" + i));
            // The file name is read back from the settings, which proves that the stored name
            // leads to the saved file.
            string file = Path.Combine(a.DataFolder, Promo_Image.FolderName, a.World.Settings.GetString("ImageName_" + i));
            Assert.True(PngCodec.LooksLikePng(File.ReadAllBytes(file)));
        }
    }

    [Fact]
    public void WithTwoOfThreeOpened_EveryShowPicksTheThird()
    {
        using AdsWorld a = Serving(Images);
        Receive(a, Stores, Images);
        // Positions 0 and 2 are marked as opened, leaving 1 as the only one that may be shown.
        a.World.Settings.SetInt("Imageclick_0", 1);
        a.World.Settings.SetInt("Imageclick_2", 1);
        GameObject popUp = a.Promo.promoImage!.GameObject;
        for (int i = 0; i < 5; i++)
        {
            // Closes the pop-up of the previous round, so that an active one below was shown by
            // this round's call.
            a.Promo.destroyPopUp();
            a.Promo.showPopUp();
            if (!popUp.ActiveSelf)
            {
                // The random picks hit opened promotions three times in all: the controller gave up, and
                // from now on makes one pick only.
                Assert.True(a.Promo.clicked >= 3);
                // Giving up is a valid outcome, as the picks are random; the round then has no
                // picture to check.
                continue;
            }
            Assert.Equal(1, a.Promo.random_No);
            Assert.Equal(2, a.Promo.promoImage.Sprite!.Width);
        }
    }

    [Fact]
    public void TheGiveUpCount_IsCumulativeAndNeverReset()
    {
        using AdsWorld a = Serving(Images);
        Receive(a, Stores, Images);
        // With all three opened, every pick misses, so the first call picks until the count
        // reaches 3 and shows nothing.
        for (int i = 0; i < 3; i++) a.World.Settings.SetInt("Imageclick_" + i, 1);
        a.Promo.showPopUp();
        Assert.Equal(3, a.Promo.clicked);
        Assert.False(a.Promo.promoImage!.GameObject.ActiveSelf);
        a.World.Settings.SetInt("Imageclick_1", 0);
        a.Promo.showPopUp(); // one pick only now
        // The single pick has two valid outcomes. If it is 1, the picture shows and the count
        // stays at 3; if it is 0 or 2, the miss makes it 4 and nothing shows. Checking against
        // random_No keeps the test independent of the seed.
        Assert.Equal(a.Promo.random_No == 1 ? 3 : 4, a.Promo.clicked);
        Assert.Equal(a.Promo.random_No == 1, a.Promo.promoImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void TouchingThePicture_OpensTheStoreLinkAndNeverOffersItAgain()
    {
        using AdsWorld a = Serving(Images[0]);
        Receive(a, [Stores[0]], [Images[0]]);
        a.Promo.showPopUp();
        Assert.True(a.Promo.promoImage!.GameObject.ActiveSelf);
        // The argument has no influence: the link opened is the one stored with the picture on
        // show.
        a.Promo.playLink("ignored");
        Assert.Equal([new Uri(Stores[0])], a.Opener.Opened);
        Assert.Equal(1, a.World.Settings.GetInt("Imageclick_0"));
        Assert.False(a.Promo.promoImage.GameObject.ActiveSelf);
        // The only promotion is now marked as opened, so a new call finds nothing to offer.
        a.Promo.showPopUp();
        Assert.False(a.Promo.promoImage.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("")]
    public void AStoreLinkThatIsNotHttpOrHttps_IsNotOpened(string link)
    {
        using AdsWorld a = Serving(Images[0]);
        // The picture itself is valid and arrives, so the link alone decides that nothing is
        // opened.
        Receive(a, [link], [Images[0]]);
        a.Promo.showPopUp();
        a.Promo.playLink("");
        Assert.Empty(a.Opener.Opened);
    }

    [Fact]
    public void AChangedPictureAddress_KeepsThePictureFirstSavedForThatPosition()
    {
        using AdsWorld a = Serving("https://img.test/first.png", "https://img.test/second.png");
        Receive(a, [Stores[0]], ["https://img.test/first.png"]);
        Receive(a, [Stores[0]], ["https://img.test/second.png"]);
        // The first name stays with position 0. The second address is still requested, which makes
        // two requests, but its picture is neither written nor shown.
        Assert.Equal("first.png", a.World.Settings.GetString("ImageName_0"));
        Assert.False(File.Exists(Path.Combine(a.DataFolder, Promo_Image.FolderName, "second.png")));
        a.Promo.showPopUp();
        Assert.Equal("first.png", a.Promo.promoImage!.Sprite!.Texture!.Name);
        Assert.Equal(2, a.Web!.Asked.Count); // every launch downloads again
    }

    /// <summary>
    /// The names are escaped in the address: %2F is a slash, %5C a backslash and %20 a space, so
    /// the check must work on the decoded name. "a%5C..%5Cgame.log" has to be reported for its
    /// parent reference although it also holds backslashes, which alone give the "character other
    /// than" message.
    /// </summary>
    [Theory]
    [InlineData("https://img.test/pics/", "ends in '/'")]
    [InlineData("https://img.test/a/..%2F..%2Fsettings.json", "parent reference")]
    [InlineData("https://img.test/a%5C..%5Cgame.log", "parent reference")]
    [InlineData("https://img.test/a%5Cgame.log", "character other than")]
    [InlineData("https://img.test/C:evil.png", "drive")]
    [InlineData("https://img.test/CON.png", "reserved")]
    [InlineData("https://img.test/lpt1", "reserved")]
    [InlineData("https://img.test/.hidden.png", "hidden")]
    [InlineData("https://img.test/sp%20ace.png", "character other than")]
    public void HostilePictureNames_AreRefusedAndLogged(string address, string why)
    {
        using AdsWorld a = Serving();
        // Every address yields a real PNG, so a refusal can only be due to the name.
        a.Web!.Any = Png(99);
        Receive(a, [Stores[0]], [address]);
        // The picture was requested once, so the refusal shows in what is saved and not in what is
        // asked.
        Assert.Single(a.Web.Asked);
        Assert.Empty(a.Promo.saved);
        Assert.Equal("", a.World.Settings.GetString("ImageName_0"));
        Assert.True(a.T.LogContains(why), string.Join("\n", a.T.LogLines));
        // Searches subfolders as well, so a file written anywhere below the data folder would be
        // found.
        Assert.Empty(Directory.GetFiles(a.DataFolder, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// CheckName returns null for an acceptable name. Single dots, digits, '-' and '_' pass, while
    /// "a..b" fails although it holds no separator, and "nul.txt" fails in spite of its extension.
    /// </summary>
    [Theory]
    [InlineData("name.png", true)]
    [InlineData("game-2_final.v3.png", true)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("nul.txt", false)]
    [InlineData("", false)]
    public void FileNameCheck(string name, bool ok) => Assert.Equal(ok, Promo_Image.CheckName(name) == null);

    [Fact]
    public void APictureThatIsNotAPng_IsNotSaved()
    {
        var web = new FakeWeb();
        // The name ends in .png and would pass, but the bytes start with "<svg", so the content
        // has to be what is refused.
        web.Answer("https://img.test/fake.png", "<svg onload=alert(1)>"u8.ToArray());
        using var a = new AdsWorld(web: web, reader: false);
        a.Frame();
        Receive(a, [Stores[0]], ["https://img.test/fake.png"]);
        Assert.Empty(a.Promo.saved);
        Assert.True(a.T.LogContains("Not a PNG"));
    }

    [Fact]
    public void UnequalLists_ArePairedUpToTheShorter_AndAFailedDownloadIsSkipped()
    {
        using AdsWorld a = Serving(Images[1]);
        // Three links and two pictures give pairs 0 and 1; the third link is dropped and never
        // stored. Only one.png has an answer, so zero.png gets a 404, yet its pair stays in both
        // lists.
        Receive(a, Stores, [Images[0], Images[1]]);
        Assert.Equal(2, a.Promo.store_Ids.Count);
        Assert.Equal(2, a.Promo.img_Links.Count);
        Assert.False(a.World.Settings.HasKey("storeLink2"));
        Assert.True(a.T.LogContains("3 store links and 2 pictures"));
        Assert.Equal(["one.png"], a.Promo.saved); // zero.png answered 404
    }

    [Fact]
    public void NothingShows_WithEmptyListsOrBeforeTheListsArrive()
    {
        using AdsWorld a = Serving();
        a.Promo.showPopUp();
        Assert.False(a.Promo.promoImage!.GameObject.ActiveSelf);
        // Lists with one empty entry differ from no lists at all: they have a length of 1 but no
        // picture to show.
        Receive(a, [""], [""]);
        a.Promo.showPopUp();
        Assert.False(a.Promo.promoImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void ABannerHolder_ShowsABannerBeforeTheDocument_AndAPromotionOnceThePicturesAreIn()
    {
        using AdsWorld a = Serving(Images[0]);
        GameObject panel = a.World.Create("Success");
        panel.AddComponent<ShowNativeBanner>().BanerArgue = 1;
        // No frame has run since the holder was added, so the banner must be requested at once.
        Assert.Single(a.Net["A"].Banners);
        Assert.False(a.Promo.promoImage!.GameObject.ActiveSelf);

        // Switching the panel off must hide its banner; switching it on again later asks for a
        // second one, and both remain in the fake's list.
        panel.SetActive(false);
        Assert.False(a.Net["A"].Banners[0].Visible);
        Receive(a, [Stores[0]], [Images[0]]);
        panel.SetActive(true);
        Assert.True(a.Promo.promoImage.GameObject.ActiveSelf);
        Assert.Equal(2, a.Net["A"].Banners.Count);

        // The pop-up's close button takes the pop-up and the banners away.
        GameObject close = a.World.Create("Close", a.Promo.promoImage.Transform);
        Button button = close.AddComponent<Button>();
        close.AddComponent<DestroyNativeBanner>();
        button.Click();
        Assert.False(a.Promo.promoImage.GameObject.ActiveSelf);
        // Covers the first banner, hidden with the panel, as well as the second, which the click
        // has to hide.
        Assert.All(a.Net["A"].Banners, b => Assert.False(b.Visible));
    }

    [Fact]
    public void TheOffersSetting_HidesPromotionsAndBanners()
    {
        using AdsWorld a = Serving(Images[0]);
        Receive(a, [Stores[0]], [Images[0]]);
        // Set after the picture has arrived, so there is something to show and only the setting
        // can hold it back.
        a.World.Settings.SetInt(AdsKeys.Offers, 0);
        a.World.Create("Panel").AddComponent<ShowNativeBanner>();
        Assert.False(a.Promo.promoImage!.GameObject.ActiveSelf);
        Assert.Empty(a.Net["A"].Banners);
    }
}
