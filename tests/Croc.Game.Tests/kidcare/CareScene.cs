/*
 * Sets up a running quest with an open care screen for tests. The constructor starts a QuestScene
 * with the chosen quest and requirements, builds the care objects under one inactive root, hands
 * that root to the quest manager and asks it to open the screen. Tests then act through Care,
 * Items or Use, and move time on with Seconds. Q must be created first, because World and QM read
 * through it, and Root must exist before the Hidden and Counter helpers run.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.Platform.UI;

namespace Croc.Game.Tests;

/// <summary>
/// A quest scene with a care screen of its own: the controller, the kid with a state machine of the three
/// flags, the effects and props, the counters with their hints, the bars, a guide of two steps and the five
/// items. The quest being played has the given index and requirements.
/// </summary>
public sealed class CareScene : IDisposable
{
    public CareScene(int quest = KidCareSystem.FirstCareQuest, int checkPoints = 4, int meals = 0, bool guide = false, bool careSeen = false)
    {
        Q = new QuestScene(
            store =>
            {
                // The quest index counts from 0 but the stored level counts from 1, so quest 3 is
                // stored as level 4.
                store.SetInt(SettingsKeys.CurrentLevel, quest + 1);
                if (careSeen) store.SetInt(SettingsKeys.Care, 1);
            },
            qm =>
            {
                for (int i = 0; i < qm.Quest.Count; i++)
                {
                    // The played quest needs no kills, leaving its checkpoints and meals as the
                    // requirements set here; the other quests keep one kill each.
                    qm.Quest[i].EnemyKillInLevel = i == quest ? 0 : 1;
                    if (i != quest) continue;
                    qm.Quest[i].TargetName = "Kid";
                    qm.Quest[i].CheckPointsInLevel = checkPoints;
                    qm.Quest[i].EatsInLevel = meals;
                }
            },
            quests: 16);
        World w = Q.World;
        Root = w.Create("KidCare");
        // The root stays inactive while the fields below are filled; the quest manager is asked to
        // open it only once they are all set.
        Root.SetActive(false);
        Care = Root.AddComponent<KidCareSystem>();
        GameObject kid = w.Create("Kid", Root.Transform);
        Kid = kid.AddComponent<Animator>();
        var c = new AnimatorController("Kid");
        foreach (string flag in new[] { "Eat", "Happy", "Drink" }) c.AddParameter(flag, AnimatorParameterType.Bool);
        // There is one state without a clip and no transitions, so what an action does to the kid
        // is read from the three flags, not from a state change.
        c.AddLayer("Base").AddState("Idle", null);
        Kid.Controller = c;
        Care.Kid = kid;

        Care.eatEffect = Hidden("EatEffect");
        Care.washEffect = Hidden("WashEffect");
        Care.joyEffect = Hidden("JoyEffect");
        Care.FoodDropEffect = Hidden("FoodDropEffect");
        Care.ToyDropEffect = Hidden("ToyDropEffect");
        Care.BoneBeingEaten = Hidden("BoneBeingEaten");
        Care.ToyBeingPlayedWith = Hidden("ToyBeingPlayedWith");
        Care.BonesLeft = Counter("BonesLeft");
        Care.ToysLeft = Counter("ToysLeft");
        Care.WashLeft = Counter("WashLeft");
        Care.Hunger = w.Create("Hunger", Root.Transform).AddComponent<Image>();
        Care.Mood = w.Create("Mood", Root.Transform).AddComponent<Image>();
        Care.Hunger.FillAmount = 0f;
        Care.Mood.FillAmount = 0f;

        Care.GuidePnl = w.Create("Guide", Root.Transform);
        w.Create("Text", Care.GuidePnl.Transform).AddComponent<Label>();
        // An active panel with only the first hand showing represents a guide at its first step.
        Care.GuidePnl.SetActive(guide);
        for (int i = 0; i < 2; i++)
        {
            GameObject hand = w.Create("Hand" + i, Root.Transform);
            hand.SetActive(guide && i == 0);
            Care.HandIcons.Add(hand);
            Care.instructions.Add("care.guide." + i);
        }

        foreach ((string name, Item_Type type, float x) in new[] { ("Toy", Item_Type.Toy, -5f), ("Wash", Item_Type.Wash, -3f), ("Bones", Item_Type.Bones, 3f), ("Cake", Item_Type.Cake, 4f), ("Milk", Item_Type.Milk, 5f) })
        {
            GameObject g = w.Create(name, Root.Transform);
            // The position is set before the script is added, because the script keeps an initial
            // position that the item returns to.
            g.Transform.LocalPosition = new Vector3(x, -3f, 0f);
            DragDropScript d = g.AddComponent<DragDropScript>();
            d.item = type;
            Items[type] = d;
        }

        QM.CareSystem = Root;
        // CareSystem has to be assigned before this call. For quests outside the care ones the
        // root can remain inactive afterwards, so a test must check it.
        QM.OpenCloseCare(true);
        Q.Frames(1);
    }

    public QuestScene Q { get; }
    public World World => Q.World;
    public QuestManager QM => Q.QM;
    public GameObject Root { get; }
    public KidCareSystem Care { get; }
    public Animator Kid { get; }
    public Dictionary<Item_Type, DragDropScript> Items { get; } = new();

    public float Mood => Care.Mood!.FillAmount;

    /// <summary>
    /// Depends on Counter making the hint the label's first child; another child placed before it
    /// would be returned instead.
    /// </summary>
    public static GameObject HintOf(Label counter) => counter.Transform.GetChild(0).GameObject;

    public void Seconds(float s) => Q.Seconds(s);

    /// <summary>Drops an item on the kid and lets its action run to the end.</summary>
    public void Use(Item_Type type)
    {
        Care.PerformAction(type, Items[type]);
        // The waits exceed the times by which the tests see each action finished: 8.1 seconds for
        // a toy and 11 for a wash. Shorter waits could leave inAction set, and the next drop would
        // be ignored.
        Q.Seconds(type == Item_Type.Wash ? 12f : 10f);
    }

    public void Dispose() => Q.Dispose();

    private GameObject Hidden(string name)
    {
        GameObject g = World.Create(name, Root.Transform);
        g.SetActive(false);
        return g;
    }

    private Label Counter(string name)
    {
        Label l = World.Create(name, Root.Transform).AddComponent<Label>();
        // Hidden places the hint under Root, so it is moved to the label here, where HintOf looks
        // for it.
        Hidden("Hint").Transform.SetParent(l.Transform, false);
        return l;
    }
}
