/*
 * Checks how the game's static state lives and dies: GameStatics.Reset must restore it, a scene
 * load must leave it alone, and LiveIn must hide an instance that is destroyed or belongs to
 * another world. The reset test finds the fields through GameStaticsProbe and uses Dirty to give
 * each a changed value first. The class belongs to the serial collection because these fields are
 * shared by the whole process.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Croc.Game;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class GameStaticsTests
{
    [Fact]
    public void Reset_PutsEveryMutableStaticOfTheGameLayerBackToItsStartValue()
    {
        var notDirtied = new List<string>();
        foreach (FieldInfo f in GameStaticsProbe.Fields)
        {
            // Dirty returns null for a type it does not know, and the field's name is then
            // collected, so one failure lists all such fields together.
            if (Dirty(f.FieldType) is { } value) f.SetValue(null, value);
            else notDirtied.Add(f.DeclaringType!.Name + "." + f.Name);
        }
        Assert.Empty(notDirtied); // a static of a new kind: teach Dirty about it
        // Before the reset, each field must count as changed. If a dirty value equalled the start
        // value, the check after the reset would prove nothing for that field.
        Assert.Equal(GameStaticsProbe.Fields.Count, GameStaticsProbe.OffStart().Count);

        GameStatics.Reset();

        Assert.Empty(GameStaticsProbe.OffStart());
        // Dirty put a three-element array here, so the right length shows that the array itself
        // was restored.
        Assert.Equal(GlobalConditionC.EventVarCount, GlobalConditionC.eventVar.Length);
    }

    private static object? Dirty(Type t)
    {
        if (t == typeof(bool)) return true;
        if (t == typeof(int)) return 7;
        if (t == typeof(float)) return 1.5f;
        if (t == typeof(int[])) return new[] { 1, 2, 3 };
        if (t == typeof(Action)) return (Action)(static () => { });
        if (t == typeof(string)) return "Loaded";
        if (t == typeof(System.Xml.Linq.XElement)) return new System.Xml.Linq.XElement("IDs");
        // Creates the component without running its constructor, so no world or game object is
        // needed. Abstract types cannot be made this way and fall through to null.
        if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) return RuntimeHelpers.GetUninitializedObject(t);
        return null;
    }

    [Fact]
    public void ASceneLoad_LeavesTheStaticsAsTheyWere()
    {
        using var t = new TestWorld();
        t.World.Scenes.Add("First", static w =>
        {
            w.Create("Ads").AddComponent<AdsSequence>();
            w.Create("Levels").AddComponent<LevelManger>();
        });
        t.World.Scenes.Add("Second", static w => w.Create("Nothing"));
        t.World.LoadScene("First");
        t.Frame();
        AdsSequence ads = AdsSequence.instance!;
        LevelManger levels = LevelManger.ins!;
        GlobalConditionC.eventVar[4] = 2;
        GlobalConditionC.freezeAll = true;
        int paid = 0;
        void Pay() => paid++;
        AdsSequence.onRewardedVideoAdCompletedEvent += Pay;

        t.World.LoadScene("Second");
        t.Frames(2);

        Assert.Same(ads, AdsSequence.instance.LiveIn(t.World));
        Assert.Same(levels, LevelManger.ins.LiveIn(t.World));
        Assert.Equal(2, GlobalConditionC.eventVar[4]);
        Assert.True(GlobalConditionC.freezeAll);
        // The handler was added before the second scene was loaded, and one payment shows that it
        // was neither dropped nor doubled.
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void TheRewardedVideoEvent_TakesHandlersWhileNoSequencerExists_AndResetDropsThem()
    {
        Assert.Null(AdsSequence.instance);
        int paid = 0;
        void Pay() => paid++;
        AdsSequence.onRewardedVideoAdCompletedEvent += Pay;
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(1, paid);

        GameStatics.Reset();
        // The event can still be raised with no handlers left; the count staying at 1 shows that
        // Reset removed Pay.
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void LiveIn_GivesTheInstanceOnlyWhileItLivesInTheAskingWorld()
    {
        using var mine = new TestWorld();
        using var other = new TestWorld();
        SoundManager? none = null;
        SoundManager here = mine.World.Create("Sound").AddComponent<SoundManager>();
        SoundManager there = other.World.Create("Sound").AddComponent<SoundManager>();
        SoundManager gone = mine.World.Create("Old").AddComponent<SoundManager>();
        mine.World.Destroy(gone.GameObject);
        // The frame lets the destruction take effect before LiveIn is asked.
        mine.Frame();

        // LiveIn can be called on a null reference and gives null back, so callers need no check
        // of their own first.
        Assert.Null(none.LiveIn(mine.World));
        Assert.Same(here, here.LiveIn(mine.World));
        Assert.Null(there.LiveIn(mine.World));
        Assert.Null(gone.LiveIn(mine.World));
    }
}
