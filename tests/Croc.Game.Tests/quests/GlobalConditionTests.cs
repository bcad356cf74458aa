/*
 * Exercises GlobalConditionC, a component that compares one slot of the static eventVar array with
 * its own conditionValue and, on a match, spawns, enables or deletes its target and can send it a
 * message. Tests build a condition through a template, write the slot and step frames to see when
 * it acts and whether it then removes itself. The slots are static and so outlive a TestWorld,
 * which is why the class belongs to a collection whose tests do not run in parallel.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests.quests;

[Collection(GameStaticsProbe.Collection)]
public sealed class GlobalConditionTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counts the WakeUp messages that reach its object and ignores other messages, so a test can
    /// tell how often a condition fired.
    /// </summary>
    private sealed class Counter : Component, IMessageReceiver
    {
        public int Woken;
        public void OnMessage(string message, MessageArg arg)
        {
            if (message == "WakeUp") Woken++;
        }
    }

    /// <summary>
    /// The setup runs while the template builds its object, so the fields are set before the
    /// component sees its first frame. Setting them on a finished object could come too late for a
    /// check made at the start.
    /// </summary>
    private GlobalConditionC Condition(Action<GlobalConditionC> setup) =>
        _t.World.Instantiate(new Template("Condition", root => setup(root.AddComponent<GlobalConditionC>()))).GetComponent<GlobalConditionC>()!;

    [Fact]
    public void WithDefaultsAndNoWriter_NothingHappens_AndTheComponentStays()
    {
        int spawned = 0;
        // The build callback runs for each copy made, so the counter stays at 0 as long as nothing
        // is spawned.
        var target = new Template("Spawned", _ => spawned++);
        GlobalConditionC c = Condition(g => g.targetObject = target);
        _t.Frames(3);
        Assert.Equal(0, spawned);
        Assert.False(c.GameObject.IsDestroyed);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.False(GlobalConditionC.freezePlayer);
    }

    [Fact]
    public void Spawn_CopiesTheTemplateAtItsPose_SendsTheMessage_AndRemovesItself()
    {
        // The condition below sets neither eventId nor conditionValue, so its defaults have to
        // match slot 1 holding the value 1.
        GlobalConditionC.eventVar[1] = 1;
        var target = new Template("Pack", root => root.AddComponent<Counter>());
        GlobalConditionC c = Condition(g =>
        {
            g.targetObject = target;
            g.sendMsgTo = "WakeUp";
            g.Transform.Position = new System.Numerics.Vector3(3, 0, 4);
        });
        _t.Frame();
        GameObject copy = _t.World.Find("Pack")!;
        Assert.Equal(1, copy.GetComponent<Counter>()!.Woken);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), copy.Transform.Position);
        // The copy is there after the first frame, while the removal of the condition is checked
        // only after a second one.
        _t.Frame();
        Assert.True(c.GameObject.IsDestroyed);
    }

    [Fact]
    public void KeepUpdate_WithoutRemoval_RepeatsEveryFrameWhileTheConditionHolds()
    {
        GameObject target = _t.World.Create("Gate");
        var counter = target.AddComponent<Counter>();
        GlobalConditionC c = Condition(g =>
        {
            g.eventId = 0; // the first of the twenty variables
            g.conditionValue = 2;
            g.eventAction = EvAction.None;
            g.targetObject = target;
            g.sendMsgTo = "WakeUp";
            g.keepUpdate = true;
            g.checkFromStart = false;
            g.destroyWhenPass = false;
        });
        // Slot 0 does not hold 2 yet, so these frames must pass without a message. Once it does,
        // three frames give three messages, and setting it to 1 stops them at three without
        // removing the condition.
        _t.Frames(2);
        Assert.Equal(0, counter.Woken);
        GlobalConditionC.eventVar[0] = 2;
        _t.Frames(3);
        Assert.Equal(3, counter.Woken);
        GlobalConditionC.eventVar[0] = 1;
        _t.Frames(2);
        Assert.Equal(3, counter.Woken);
        Assert.False(c.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(EvAction.Enable)]
    [InlineData(EvAction.Delete)]
    public void EnableAndDelete_ActOnTheTarget(EvAction action)
    {
        // Index 19 is the last of the twenty slots, so this also covers the upper end of the
        // array.
        GlobalConditionC.eventVar[19] = 5;
        GameObject target = _t.World.Create("Door");
        // The target starts in the state opposite to the expected one: inactive for Enable, active
        // for Delete. The check therefore cannot pass unless the condition acted.
        target.SetActive(action == EvAction.Delete);
        Condition(g =>
        {
            g.eventId = 19;
            g.conditionValue = 5;
            g.eventAction = action;
            g.targetObject = target;
        });
        _t.Frame();
        if (action == EvAction.Enable) Assert.True(target.ActiveSelf);
        else Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void MissingTargets_SkipTheirAction_AndASpawnWithoutTemplateIsASetUpError()
    {
        GlobalConditionC.eventVar[1] = 1;
        // Neither of these two has a target, and both must pass quietly: the one error expected
        // below belongs to the spawn without a template.
        Condition(g => g.eventAction = EvAction.Enable);
        Condition(g => g.eventAction = EvAction.Delete);
        _t.ExpectErrors(1);
        GlobalConditionC spawner = Condition(g => g.eventAction = EvAction.Spawn);
        _t.Frames(2);
        Assert.True(_t.LogContains("no template"));
        // A spawn that failed for want of a template leaves its condition in place, unlike one
        // that succeeded.
        Assert.False(spawner.GameObject.IsDestroyed);
    }
}
