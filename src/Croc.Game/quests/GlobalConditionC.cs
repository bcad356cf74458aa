/*
 * Turns a shared integer reaching a threshold into one scene action. Start and each update can
 * both lead to CheckCondition, depending on two flags; with both off, it runs only when called
 * directly. A check that passes acts on the target or template, may send it a message, and by
 * default then destroys this object. The variables are static, so every instance tests the same
 * array.
 */
using Croc.Platform;

namespace Croc.Game;

public enum EvAction
{
    Spawn = 0,
    Enable = 1,
    Delete = 2,
    None = 3,
}

/// <summary>
/// The scene-wide switchboard. The static part holds the event variables and the freeze flags that creature
/// and player components read every frame; the component performs its action on a target when an event
/// variable reaches a value. The static part starts as <see cref="GameStatics.Reset"/> leaves it.
/// </summary>
public sealed class GlobalConditionC : Component, IUpdate
{
    public const int EventVarCount = 20;

    public static int[] eventVar = new int[EventVarCount];
    public static bool freezeAll;
    public static bool freezePlayer;
    public static bool interacting;
    public static int playerId;

    public int eventId = 1;
    public int conditionValue = 1;
    public ObjectRef targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgTo = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool destroyWhenPass = true;

    protected override void OnStart()
    {
        if (checkFromStart) CheckCondition();
    }

    public void Update()
    {
        if (keepUpdate) CheckCondition();
    }

    public void CheckCondition()
    {
        // The cast lets one comparison reject both ends: -1 becomes 4294967295, and 20 equals the
        // default length.
        if ((uint)eventId >= (uint)eventVar.Length)
        {
            Log.Once("gc-index:" + Name, LogLevel.Error, $"GlobalConditionC on '{Name}': eventId {eventId} is outside 0 to {EventVarCount - 1}.");
            return;
        }
        // The value is a minimum: with conditionValue 1, 0 waits while 1 and 3 both pass.
        if (eventVar[eventId] < conditionValue) return;

        // A destroyed target counts as none, so Enable, Delete and None then do nothing but still
        // reach the self-destruction below.
        GameObject? target = targetObject.Object != null && !targetObject.Object.IsDestroyed ? targetObject.Object : null;
        switch (eventAction)
        {
            case EvAction.Spawn:
                if (targetObject.Template != null)
                {
                    GameObject copy = World.Instantiate(targetObject.Template, Transform.Position, Transform.Rotation);
                    if (sendMsgTo.Length > 0) copy.SendMessage(sendMsgTo);
                }
                else
                {
                    Log.Once("gc-spawn:" + Name, LogLevel.Error, $"GlobalConditionC on '{Name}' spawns but has no template to copy.");
                    // Returning here skips the self-destruction, so a later check can try again.
                    return;
                }
                break;
            case EvAction.Enable:
                if (target != null)
                {
                    target.SetActive(true);
                    if (sendMsgTo.Length > 0) target.SendMessage(sendMsgTo);
                }
                break;
            case EvAction.Delete:
                if (target != null) World.Destroy(target);
                break;
            case EvAction.None:
                if (target != null && sendMsgTo.Length > 0) target.SendMessage(sendMsgTo);
                break;
        }
        // Removes the whole GameObject. With this off and keepUpdate on, the action repeats every
        // update while the condition holds, so Spawn adds a copy each time.
        if (destroyWhenPass) World.Destroy(GameObject);
    }
}
