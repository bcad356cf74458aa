using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>
/// Starts the race of the rival it sits beside when the quest's content is switched on, that is when the
/// briefing is confirmed: the rival sets off the moment the crocodile may.
/// </summary>
public class StartRaceOnShow : Component
{
    public RaceController? racer;

    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        RaceController? r = racer ?? GetComponent<RaceController>();
        if (r == null) return;
        _started = true;
        r.StartRacing();
    }
}

/// <summary>
/// A war drum: when the crocodile (tag "Player") touches its trigger volume, event variable
/// <see cref="eventId"/> of <see cref="GlobalConditionC"/> grows by one, once; conditions waiting on it act.
/// </summary>
public class EventDrum : Component, ITriggerListener
{
    public int eventId = 1;
    public GameObject? hitEffect;

    private bool _beaten;

    public void OnTriggerEnter(Collider other)
    {
        if (_beaten || other.GameObject.Tag != Tags.Player) return;
        if ((uint)eventId >= (uint)GlobalConditionC.eventVar.Length) return;
        _beaten = true;
        GlobalConditionC.eventVar[eventId]++;
        hitEffect?.SetActive(true);
        GetComponent<ShakeObject>()?.Shake();
    }
}

/// <summary>
/// Someone to listen to: when the crocodile (tag "Player") first walks into the trigger volume, the
/// <see cref="dialogue"/> opens, and while it is open the whole world stands still (<see cref="GlobalConditionC.freezeAll"/>)
/// until its last line is read.
/// </summary>
public class DialogueZone : Component, ITriggerListener
{
    public Croc.Platform.StarterKit.Dialogue? dialogue;

    private bool _told;

    protected override void OnStart()
    {
        dialogue ??= GetComponent<Croc.Platform.StarterKit.Dialogue>();
        if (dialogue != null) dialogue.FreezeWorld ??= static frozen => GlobalConditionC.freezeAll = frozen;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_told || dialogue == null || other.GameObject.Tag != Tags.Player) return;
        _told = true;
        dialogue.Open();
    }
}
