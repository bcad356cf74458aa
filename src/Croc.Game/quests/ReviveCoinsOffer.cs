using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The revive panel's coin button: offered only when the balance covers <see cref="QuestManager.ReviveCost"/>.
/// Below it the button is greyed and a line under it says how many coins the player has and how many it takes.
/// Checked each time the panel opens, so a video watched for coins elsewhere shows on the next failure.
/// </summary>
public sealed class ReviveCoinsOffer : Component
{
    public Button? CoinsButton;
    public Label? Note;

    /// <summary>Whether the coin revive was offered when the panel last opened.</summary>
    public bool Offered { get; private set; }

    protected override void OnEnable()
    {
        int balance = new CoinWallet(World.Settings).get();
        Offered = balance >= QuestManager.ReviveCost;
        if (CoinsButton != null) CoinsButton.Interactable = Offered;
        if (Note == null) return;
        if (Offered) World.Localization.SetTerm(Note, "ui.revive.ready");
        else World.Localization.SetTerm(Note, "ui.revive.short", balance, QuestManager.ReviveCost);
    }
}
