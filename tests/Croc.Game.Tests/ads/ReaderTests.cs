/*
 * Runs the reader of the ad configuration document inside an AdsWorld and checks the lists,
 * settings and networks that result. A test prepares a FakeWeb answer or a shipped file, builds
 * the world, lets it run until Reader.document leaves "none", then inspects the outcome. That word
 * separates the paths: "fetched" and "bundled" set up from the document, "failed" uses the
 * fallback lists, and "malformed" sets up nothing. Reader.xmlObj and
 * AdsSequence.Internet_Available are static and outlive a world, so it matters that xUnit runs the
 * tests of one collection one after another.
 */
using System.Net;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>The configuration document: fetched, shipped, failed, malformed or refused, and its two independent groups.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class ReaderTests
{
    private const string Url = "https://ads.test/AdsXML/marsh.jaws.xml";

    /// <summary>
    /// Ten identifiers, fewer than the fifteen ID_ settings the reader keeps, so the tests can also
    /// see what happens to the slots a document leaves out.
    /// </summary>
    private const string AllIds =
        "AdmobInterstitialAdUnitID=\"a-int\" AdmobRewardedVideoAdUnitID=\"a-rw\" AdmobBannerAdUnitID=\"a-ban\" AdmobNativeAdUnitID=\"a-nat\" " +
        "ApplovinID=\"b-key\" VextaadsAppID=\"c-app\" FacebookInterstitialUnitId=\"e-int\" FacebookRewardedUnitId=\"e-rw\" FacebookNativeId=\"e-nat\" FacebookBannerId=\"e-ban\"";

    /// <summary>
    /// The four interstitial attributes fill rows 0, 1, 2 and 4. Row 3 belongs to onReward and
    /// onNative, which the tests add themselves.
    /// </summary>
    private const string Rows = "MainMenu=\"ADMOBINTERSTITIAL\" OnSuccess=\"VEXTAADS\" OnFailure=\"CHARTBOOST\" LoadingScene1=\"APPLOVININTERSTITIAL\"";

    /// <summary>
    /// Surrounds the IDs element with a decoy: another element that also has MainMenu, and loose
    /// text. If the reader took attributes from any element, row 0 would become 5
    /// (VUNGLEINTERSTITIAL) instead of 2.
    /// </summary>
    private static string Doc(string ids) => $"<?xml version=\"1.0\"?><Config><Other MainMenu=\"VUNGLEINTERSTITIAL\"/>text{ids}</Config>";

    /// <summary>
    /// Returns a world whose document has already been dealt with, whatever the outcome. The answer
    /// is registered and the address stored before the first frame, because the reader looks for
    /// both once the world runs. The caller owns the world and must dispose of it.
    /// </summary>
    private static AdsWorld Fetching(string body, HttpStatusCode status = HttpStatusCode.OK, Action<Croc.Platform.Storage.SettingsStore>? prepare = null)
    {
        // The answer must exist before the world asks for it.
        var web = new FakeWeb();
        web.Answer(Url, body, status);
        var a = new AdsWorld(s =>
        {
            s.SetString(AdsKeys.DocumentUrl, Url);
            prepare?.Invoke(s);
        }, web);
        // The outcome arrives some frames later; asserting straight after construction would still
        // find "none".
        a.Until(() => a.Reader!.document != "none");
        return a;
    }

    /// <summary>
    /// Names become numbers: ADMOBINTERSTITIAL gives 2, VEXTAADS 1, CHARTBOOST 4 and
    /// APPLOVININTERSTITIAL 3. Row 3 has no interstitial list and stays null.
    /// </summary>
    [Fact]
    public void AFullDocument_StoresEveryIdentifier_AndMakesNetworkATheOnlyRewardedNetwork()
    {
        using AdsWorld a = Fetching(Doc($"<IDs {Rows} onReward=\"ADMOBREWARDEDVIDEO\" onNative=\"AdmobNative\" {AllIds}/>"));
        Assert.Equal("fetched", a.Reader!.document);
        Assert.True(AdsSequence.Internet_Available);
        Assert.Equal([1], a.Rewarded(3));
        Assert.Equal([1], a.Native(3));
        Assert.Equal([2], a.Interstitial(0));
        Assert.Equal([1], a.Interstitial(1));
        Assert.Equal([4], a.Interstitial(2));
        Assert.Equal([3], a.Interstitial(4));
        Assert.Null(a.Interstitial(3));
        // Position is the number in the ID_ key, so ID_5 holds "c-app". Slots the document does
        // not name are stored as empty text; reading with the default "unset" proves they were
        // written and not merely absent.
        string[] expected = ["a-int", "a-rw", "a-ban", "a-nat", "b-key", "c-app", "", "e-int", "e-rw", "e-nat", "e-ban", "", "", "", ""];
        for (int i = 0; i < 15; i++) Assert.Equal(expected[i], a.World.Settings.GetString("ID_" + i, "unset"));
        Assert.Equal(["A interstitial", "A rewarded", "C", "B", "E"], a.Ads.networksStarted.ConvertAll(n => n.Network));
        Assert.Equal("Config", Reader.xmlObj!.Name.LocalName);
    }

    /// <summary>
    /// Identifiers are stored only once the whole ad group has been read. The missing onNative
    /// stops the group, yet the rows read before it remain, and without stored identifiers no
    /// network starts.
    /// </summary>
    [Fact]
    public void WithoutOnNative_TheListsStandButNoIdentifierIsStoredAndNoNetworkStarts()
    {
        using AdsWorld a = Fetching(Doc($"<IDs {Rows} onReward=\"VEXTAADSREWARDEDVIDEO\" {AllIds}/>"));
        Assert.Equal([0], a.Rewarded(3));
        Assert.Equal([2], a.Interstitial(0));
        Assert.Null(a.Native(3));
        Assert.False(a.World.Settings.HasKey("ID_0"));
        Assert.Empty(a.Calls);
    }

    /// <summary>
    /// The second element replaces the first completely instead of adding to it: row 3 is [1, 2]
    /// with no 0 left from the first, and row 0 changes from 2 to 5. It also shows that a
    /// comma-separated value gives a list in the written order.
    /// </summary>
    [Fact]
    public void TwoIdsElements_LeaveTheSecondsListsAndIdentifiersInForce()
    {
        using AdsWorld a = Fetching(Doc(
            $"<IDs {Rows} onReward=\"VEXTAADSREWARDEDVIDEO\" onNative=\"FacebookNative\" {AllIds}/>" +
            $"<IDs {Rows.Replace("ADMOBINTERSTITIAL", "VUNGLEINTERSTITIAL", StringComparison.Ordinal)} onReward=\"ADMOBREWARDEDVIDEO,FACEBOOKREWARDED\" onNative=\"AdmobNative\" {AllIds.Replace("a-rw", "a-rw-2", StringComparison.Ordinal)}/>"));
        Assert.Equal([1, 2], a.Rewarded(3));
        Assert.Equal([1], a.Native(3));
        Assert.Equal([5], a.Interstitial(0));
        Assert.Equal("a-rw-2", a.World.Settings.GetString("ID_1"));
        Assert.Equal("a-rw-2", a.Ads.AdIdList.AdmobRewardedVideoAdUnitID);
    }

    /// <summary>
    /// The ad group stops at the absent OnSuccess, leaving only row 0, but the promotion links are
    /// read independently of that. Links are split at commas and numbered from zero, so imgLink1 is
    /// the second image.
    /// </summary>
    [Fact]
    public void Promotions_AreSetUpEvenWhenTheAdGroupFailed()
    {
        using AdsWorld a = Fetching(Doc("<IDs MainMenu=\"ADMOBINTERSTITIAL\" storeLink=\"https://store.test/a,https://store.test/b\" imgLinks=\"https://img.test/a.png,https://img.test/b.png\"/>"));
        Assert.Equal([2], a.Interstitial(0));
        Assert.Null(a.Interstitial(1));
        Assert.False(a.World.Settings.HasKey("ID_0"));
        Assert.Equal(["https://store.test/a", "https://store.test/b"], a.Promo.store_Ids);
        Assert.Equal("https://img.test/b.png", a.World.Settings.GetString("imgLink1"));
    }

    /// <summary>
    /// The status alone decides: the body is well-formed XML and is still not used. The fallback
    /// puts all three rewarded networks in row 3, and the identifier remembered in ID_5 from an
    /// earlier run is enough to start C.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError)]
    [InlineData(HttpStatusCode.NotFound)]
    public void AFailedRequest_LogsErrorAndRunsTheFallbacks(HttpStatusCode status)
    {
        using AdsWorld a = Fetching("<IDs/>", status, s => s.SetString("ID_5", "cached-c"));
        Assert.Equal("failed", a.Reader!.document);
        Assert.True(a.T.LogContains("Info: Error"));
        Assert.Equal([0, 1, 2], a.Rewarded(3));
        Assert.Equal(["C.Start cached-c"], a.Calls);
    }

    /// <summary>
    /// The scheme is checked before any request, which the empty web.Asked proves. The result is
    /// the ordinary failure path with its fallback list, not the "malformed" one.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://ads.test/config.xml")]
    [InlineData("javascript:alert(1)")]
    public void AnAddressThatIsNotHttpOrHttps_IsNeverFetched_AndCountsAsAFailedRequest(string url)
    {
        var web = new FakeWeb();
        using var a = new AdsWorld(s => s.SetString(AdsKeys.DocumentUrl, url), web);
        a.Until(() => a.Reader!.document != "none");
        Assert.Equal("failed", a.Reader!.document);
        Assert.Empty(web.Asked);
        Assert.Equal([0, 1, 2], a.Rewarded(3));
    }

    /// <summary>
    /// Unlike a failed request, a refused document brings no fallback: the rows stay null and no
    /// network starts. The list of requested addresses must hold just the document's own, so an
    /// external entity or DTD is not followed.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE IDs [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><IDs MainMenu=\"&x;\"/>")]
    [InlineData("<!DOCTYPE c [<!ENTITY e \"ADMOBREWARDEDVIDEO\">]><c><IDs onReward=\"&e;\"/></c>")]
    [InlineData("<!DOCTYPE c SYSTEM \"https://evil.test/dtd\"><c/>")]
    [InlineData("<c><IDs MainMenu=\"ADMOBINTERSTITIAL\"></c>")]
    [InlineData("not xml at all")]
    [InlineData("deep")]
    public void ADocumentWithADtdOrEntityOrMalformed_SetsNothingUp_AndReadsNothingElse(string body)
    {
        // Attribute arguments must be constants, so "deep" is expanded here. The result is 200
        // properly closed levels around a valid element, which leaves the nesting depth as the
        // reason for its refusal.
        if (body == "deep") body = string.Concat(Enumerable.Repeat("<c>", 200)) + "<IDs onReward=\"ADMOBREWARDEDVIDEO\"/>" + string.Concat(Enumerable.Repeat("</c>", 200));
        var web = new FakeWeb();
        web.Answer(Url, body);
        using var a = new AdsWorld(s => s.SetString(AdsKeys.DocumentUrl, Url), web);
        a.Until(() => a.Reader!.document != "none");
        // One more frame gives any set-up that trails the outcome a chance to show itself.
        a.Frame();
        Assert.Equal("malformed", a.Reader!.document);
        Assert.Equal([Url], web.Asked);
        for (int row = 0; row < 5; row++)
        {
            Assert.Null(a.Interstitial(row));
            Assert.Null(a.Rewarded(row));
        }
        Assert.Empty(a.Calls);
        Assert.Null(Reader.xmlObj);
    }

    /// <summary>
    /// Being offline is not a failure: document stays "none", so the fallback lists are not used
    /// either. The fifteen identifier slots exist all the same.
    /// </summary>
    [Fact]
    public void NoNetworkAtLaunch_FetchesNothingAndSetsNothingUpForTheRun()
    {
        var web = new FakeWeb();
        using var a = new AdsWorld(s => s.SetString(AdsKeys.DocumentUrl, Url), web, reachable: false);
        // Until cannot be used here, because the outcome it waits for does not come.
        a.T.Seconds(11f);
        Assert.Equal("none", a.Reader!.document);
        Assert.False(AdsSequence.Internet_Available);
        Assert.True(a.T.LogContains("Internet Not Available..."));
        Assert.Empty(web.Asked);
        Assert.Null(a.Rewarded(3));
        Assert.Empty(a.Calls); // the retry timer never retries
        Assert.Equal(15, a.Reader.Adids.Count);
    }

    /// <summary>
    /// With no address stored, the reader takes the file at bundledPath and does not consult the
    /// network state. Internet_Available still becomes true, so that flag means a document was
    /// obtained and not that a connection exists.
    /// </summary>
    [Fact]
    public void WithoutAnAddress_TheShippedDocumentIsTheAnswer_EvenOffline()
    {
        var web = new FakeWeb();
        using var a = new AdsWorld(null, web, reachable: false);
        // The file is written after the world is built but before a frame runs, which is early
        // enough for the reader to find it.
        File.WriteAllText(a.Reader!.bundledPath, Doc($"<IDs {Rows} onReward=\"ADMOBREWARDEDVIDEO\" onNative=\"AdmobNative\" {AllIds}/>"));
        a.Until(() => a.Reader.document != "none");
        Assert.Equal("bundled", a.Reader.document);
        Assert.True(AdsSequence.Internet_Available);
        Assert.Empty(web.Asked);
        Assert.Equal([1], a.Rewarded(3));
        Assert.Equal("a-rw", a.World.Settings.GetString("ID_1"));
    }

    /// <summary>
    /// Checks the real Data/ads-config.xml from the test's output folder. Changing the rewarded
    /// order or the identifiers in that document changes what this test must expect.
    /// </summary>
    [Fact]
    public void TheShippedDocument_StartsTheLocalNetworksAndHasNoPromotions()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Data", "ads-config.xml");
        using var a = new AdsWorld(reachable: false);
        a.Reader!.bundledPath = shipped;
        a.Until(() => a.Reader.document != "none");
        Assert.Equal("bundled", a.Reader.document);
        Assert.Equal([1, 0], a.Rewarded(3));
        Assert.Contains("A rewarded", a.Ads.networksStarted.ConvertAll(n => n.Network));
        Assert.Contains("C", a.Ads.networksStarted.ConvertAll(n => n.Network));
        Assert.Empty(a.Promo.img_Links);
    }

    /// <summary>
    /// The spaces alone reach the limit and the two tags add 7 bytes, so the answer is just too
    /// large. It is well-formed, yet ends as "failed" and not "malformed".
    /// </summary>
    [Fact]
    public void AnAnswerOverTheSizeCap_IsAFailedRequest()
    {
        using AdsWorld a = Fetching("<c>" + new string(' ', Reader.MaxDocumentBytes) + "</c>");
        Assert.Equal("failed", a.Reader!.document);
    }
}
