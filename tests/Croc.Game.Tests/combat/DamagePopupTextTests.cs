/*
 * Checks that a damage pop-up puts the formula's code words on its label in the current language,
 * lets a plain number through unchanged, and leaves its own text field as it was given.
 */
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Game.Tests.combat;

public sealed class DamagePopupTextTests
{
    [Theory]
    [InlineData(DamageFormula.Guard, "Parade")]
    [InlineData(DamageFormula.Evaded, "Esquivé")]
    [InlineData("37", "37")]
    public void ThePopUpShowsTheFormulasWordsInThePlayersLanguage(string given, string shown)
    {
        using var t = new TestWorld();
        t.World.Localization.SetText("French", "popup.guard", "Parade");
        t.World.Localization.SetText("French", "popup.evaded", "Esquivé");
        t.World.Localization.CurrentLanguage = "French";
        GameObject go = t.World.Create("PopUp");
        WorldText label = go.AddComponent<WorldText>();
        DamagePopup popup = go.AddComponent<DamagePopup>();
        // Set before the first frame, so the one frame below is all the pop-up needs to fill its
        // label.
        popup.text = given;
        t.Frame();
        Assert.Equal(shown, label.Text);
        Assert.Equal(given, popup.text); // the code word stays for whoever reads it
    }
}
