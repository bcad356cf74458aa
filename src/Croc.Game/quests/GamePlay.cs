using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// The player's feeding component: it owns the player's trigger volume, the eat and drink offers and the
/// effects the quest controller shows at checkpoints. For now it holds what the quest controller uses; the
/// meal and drink routines and the growth sequence come with the feeding work, which keeps these members.
/// </summary>
public class GamePlay : Component
{
    public static GamePlay? ins;

    public QuestManager? questManager;

    /// <summary>The eat offer button.</summary>
    public GameObject? EatBtn;

    /// <summary>The drink offer button.</summary>
    public GameObject? DrinkBtn;

    /// <summary>The body or prey offered or being eaten.</summary>
    public GameObject? Eatable;

    /// <summary>Level-up effect on the player.</summary>
    public GameObject? C_Effect;

    /// <summary>The find effect shown at checkpoints.</summary>
    public GameObject? FindParticles;

    /// <summary>Heart effect shown when a mate is found.</summary>
    public GameObject? heartEffect;

    /// <summary>A meal is under way.</summary>
    public bool inAction;

    /// <summary>Pop-up template that shows gained experience over the player.</summary>
    public Template? PopUpsPrefab;

    protected override void OnCreate() => ins = this;

    /// <summary>Begins (false) or finishes (true) a meal of <see cref="Eatable"/>.</summary>
    public virtual void StartEating(bool end) => inAction = !end;

    /// <summary>The drink routine, started on the quest controller by the drink button.</summary>
    public virtual IEnumerator<Wait> StartDrinking()
    {
        yield break;
    }

    /// <summary>The growth sequence after a level-up, started on the player's statistics.</summary>
    public virtual IEnumerator<Wait> UpgradePlayer()
    {
        yield break;
    }

    /// <summary>Shows an effect for <paramref name="sec"/> seconds of game time.</summary>
    public IEnumerator<Wait> ObjectOnOff(GameObject? obj, float sec)
    {
        if (obj == null) yield break;
        obj.SetActive(true);
        yield return Wait.Seconds(sec);
        if (!obj.IsDestroyed) obj.SetActive(false);
    }

    /// <summary>Withdraws the eat and drink offers when they show.</summary>
    public void WithdrawOffers()
    {
        if (EatBtn != null && EatBtn.ActiveSelf) EatBtn.SetActive(false);
        if (DrinkBtn != null && DrinkBtn.ActiveSelf) DrinkBtn.SetActive(false);
    }
}
