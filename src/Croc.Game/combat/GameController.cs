/*
 * Looks up the tagged player and master once at start, then takes four components from the
 * player's own object. A player that appears or is replaced later is not picked up, and the
 * remaining fields are not filled here.
 */
using Croc.Platform;
using Croc.Platform.StarterKit;

namespace Croc.Game;

/// <summary>Holds references to the player's main components and on-screen controls; nothing reads them.</summary>
public class GameController : Component
{
    public GamePlay? gamePlay;
    public PlayerMecanimAnimationC? playerAnim;
    public AttackTriggerC? Attack;
    public Component? AiFriend;
    public GameObject? AllyHealthBar;
    public EnemyHealthDisplay? enemyHealth;
    public GameObject? Master;
    public GameObject? Player;
    public GameObject? Ally;
    public GameObject? RunBtn, WalkBtn, EnemyHealthBar, EatBtn, DrinkBtn, PickBtn, DropBtn, EatBarPnl, MateHealth, EatBar, SpecialAtk, SpecialAtk2;

    protected override void OnStart()
    {
        Player = World.FindWithTag(Tags.Player);
        Master = World.FindWithTag(Tags.Master);
        // Master is already set by now; without a player, the component fields keep their earlier
        // values.
        if (Player == null) return;
        gamePlay = Player.GetComponent<GamePlay>();
        enemyHealth = Player.GetComponent<EnemyHealthDisplay>();
        playerAnim = Player.GetComponent<PlayerMecanimAnimationC>();
        Attack = Player.GetComponent<AttackTriggerC>();
    }

    public void AssignOjects()
    {
    }
}
