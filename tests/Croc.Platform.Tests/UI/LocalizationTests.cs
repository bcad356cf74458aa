/*
 * Checks how terms become the text on labels. A table maps each language to its terms, and a
 * lookup tries the current language, then English, then shows the key itself with one warning.
 * SetTerm binds a label to a term, and to values if given, so a later change of CurrentLanguage
 * rewrites the label with no further call. The tests load or set texts first, bind labels in a
 * TestWorld, switch to French and read back Label.Text and the log.
 */
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Platform.Tests.UI;

public sealed class LocalizationTests
{
    /// <summary>
    /// French lacks CS_Ins_0 on purpose, to reach the English fallback; a term in neither language,
    /// such as DM 7, falls through to its key.
    /// </summary>
    private const string Table = """
        {
          "English": { "Level 0 Ins": "Eat three hares.", "CS_Ins_0": "The river is rising." },
          "French":  { "Level 0 Ins": "Mange trois lievres." }
        }
        """;

    [Fact]
    public void SetTerm_ShowsCurrentLanguageThenFallbackThenKey()
    {
        using var tw = new TestWorld();
        Localization loc = tw.World.Localization;
        loc.LoadTable(Table);
        Label brief = tw.World.Create("Brief").AddComponent<Label>();
        Label dialogue = tw.World.Create("Dialogue").AddComponent<Label>();
        Label missing = tw.World.Create("Missing").AddComponent<Label>();

        loc.SetTerm(brief, "Level 0 Ins");
        loc.SetTerm(dialogue, "CS_Ins_0");
        loc.SetTerm(missing, "DM 7");
        Assert.Equal("Eat three hares.", brief.Text);
        Assert.Equal("DM 7", missing.Text);

        // The labels are not bound again: setting the language alone must refresh all three.
        loc.CurrentLanguage = "French";
        Assert.Equal("Mange trois lievres.", brief.Text);
        Assert.Equal("The river is rising.", dialogue.Text); // French lacks it: English
        Assert.Equal("DM 7", missing.Text);

        int warnings = tw.LogLines.Count(l => l.Contains("'DM 7'", StringComparison.Ordinal));
        Assert.Equal(1, warnings); // logged once although shown three times
        Assert.Equal("DM 7", missing.Term);
    }

    [Fact]
    public void Get_OfAMissingTerm_ShowsTheKey_WarnsOnce_AndAskedAgainAllocatesNothing()
    {
        using var tw = new TestWorld();
        Localization loc = tw.World.Localization;
        loc.LoadTable(Table);
        Assert.Equal("popup.evaded", loc.Get("popup.evaded"));
        string shown = "";
        for (int i = 0; i < 200; i++) shown = loc.Get("popup.evaded"); // past the runtime's recompiling of hot methods
        // Counts only this thread's allocations, so work on other threads cannot disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) shown = loc.Get("popup.evaded");
        // Exactly zero, so a repeated miss may not build a string, not even for a warning that is
        // then held back.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("popup.evaded", shown);
        loc.CurrentLanguage = "French";
        Assert.Equal("popup.evaded", loc.Get("popup.evaded"));
        // The switch to French does not bring the warning back: a missing key is reported once,
        // not once per language.
        Assert.Equal(1, tw.LogLines.Count(l => l.Contains("'popup.evaded'", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows go wrong at four depths: the top level is a list, a language is a list, a text is a
    /// number, and the JSON itself is broken. Each must end as the same exception type, with the
    /// given name in front.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"English\": [\"x\"] }")]
    [InlineData("{ \"English\": { \"a\": 5 } }")]
    [InlineData("{ not json")]
    public void LoadTable_BadTable_ThrowsWithItsName(string json)
    {
        using var tw = new TestWorld();
        var e = Assert.Throws<Croc.Platform.Storage.DataFileException>(() => tw.World.Localization.LoadTable(json, "texts.json"));
        Assert.StartsWith("texts.json: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SetTerm_WithValues_PutsThemInAndFollowsTheLanguage()
    {
        using var tw = new TestWorld();
        Localization loc = tw.World.Localization;
        loc.SetText("English", "coins", "Coins: {0}");
        loc.SetText("French", "coins", "Pièces : {0}");
        // Asks for a second value, but the binding below gives one, and one value fills only {0}.
        loc.SetText("French", "bad", "Pièces : {1}");
        Label label = tw.World.Create("Coins").AddComponent<Label>();
        loc.SetTerm(label, "coins", 1250);
        Assert.Equal("Coins: 1250", label.Text);
        loc.CurrentLanguage = "French";
        // The value 1250 is kept with the binding and put into the French text when the language
        // changes.
        Assert.Equal("Pièces : 1250", label.Text);
        loc.SetTerm(label, "bad", 3); // a place with no value: the text as it is, and a warning
        Assert.Equal("Pièces : {1}", label.Text);
        Assert.True(tw.LogContains("bad places"));
        loc.SetTerm(label, "coins"); // a plain term again forgets the values
        Assert.Equal("Pièces : {0}", label.Text);
    }
}
