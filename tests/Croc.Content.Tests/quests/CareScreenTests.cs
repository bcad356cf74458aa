using System.Numerics;
using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>The care screen of the gameplay scene, played through the one pointer path and the keys.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class CareScreenTests
{
    private sealed class Screen : IDisposable
    {
        private readonly List<Camera> _cameras = new();

        public Screen(int quest = KidCareSystem.FirstCareQuest, bool guideSeen = true)
        {
            T = new TestWorld(new WorldOptions { Seed = 7, Systems = EngineSystems.Full });
            World w = T.World;
            w.Settings.SetInt(SettingsKeys.Tutorial, 1);
            w.Settings.SetInt(SettingsKeys.CurrentLevel, quest + 1);
            if (guideSeen) w.Settings.SetInt(SettingsKeys.Care, 1);
            GameContent.Register(w);
            w.LoadScene(GamePlayScene.Name);
            T.Frame();
            QM = QuestManager.ins!;
            Click("PopUpCanvas/Briefing/Ok");
            T.Frame();
            Click("MainCanvas/GameButtons/CareBtn");
            T.Frames(2);
            Care = KidCareSystem.ins!;
        }

        public TestWorld T { get; }
        public World W => T.World;
        public QuestManager QM { get; }
        public KidCareSystem Care { get; }
        public PointerRouter Pointer => W.Pointer;

        public DragDropScript Item(string name) => W.Find("KidCare/Items/" + name)!.GetComponent<DragDropScript>()!;

        /// <summary>Screen pixels of a point of the care stage.</summary>
        public Vector2 At(Vector3 stagePoint)
        {
            Camera cam = DragDropScript.View(W, CareScreen.Layer, _cameras)!;
            Vector3 s = cam.WorldToScreenPoint(CareScreen.StageAt + stagePoint);
            return new Vector2(s.X, s.Y);
        }

        public Vector2 AtItem(DragDropScript d) => At(d.Transform.LocalPosition + d.Transform.Parent!.LocalPosition);

        public void Click(string path)
        {
            GameObject? g = W.Find(path);
            Assert.True(g != null, $"no shown object '{path}'");
            g!.GetComponent<Button>()!.Click();
        }

        /// <summary>Presses the mouse on an item, carries it through the stage points given, a few frames each.</summary>
        public void Press(DragDropScript d, params Vector3[] through)
        {
            Pointer.MouseMove(AtItem(d));
            Assert.Equal(PointerTarget.Collider, Pointer.MouseDown(0));
            T.Frames(2);
            foreach (Vector3 p in through)
            {
                Pointer.MouseMove(At(p));
                T.Frames(8);
            }
        }

        public void Let()
        {
            Pointer.MouseUp(0);
            T.Frame();
        }

        public void Dispose() => T.Dispose();
    }

    private static readonly Vector3 Body = CareScreen.KidAt;
    private static readonly Vector3 Below = CareScreen.KidAt + new Vector3(3.2f, -2.5f, 0f);
    private static readonly Vector3 MouthOnly = CareScreen.MouthAt + new Vector3(0.9f, 0f, 0f);

    [Fact]
    public void CareQuest_FromItsBriefingThroughTheGuideAndDragsToSuccess()
    {
        using var s = new Screen(guideSeen: false);
        Assert.True(s.QM.careCanvas!.ActiveSelf);
        Assert.False(s.QM.MainCanvas!.ActiveSelf);
        Assert.False(s.W.Input.CursorLocked);   // the care screen is played with a free pointer
        int target = s.QM.CurrentQuestRecord!.CheckPointsInLevel;
        int each = target / 2;
        Assert.Equal((each, each), (s.Care.ToysCount, s.Care.washCount));
        Assert.Equal("0 : " + each, s.Care.ToysLeft!.Text);

        // The guide: two steps, the second worth a checkpoint.
        Assert.True(s.Care.Tut);
        s.Click("CareCanvas/Guide/Next");
        s.Click("CareCanvas/Guide/Next");
        Assert.False(s.Care.Tut);
        Assert.Equal(1, s.QM.checkPoints);

        // Games and washes in turn, one at a time, until the quest is met.
        int actions = 0;
        while (s.QM.careCanvas.ActiveSelf && actions < 2 * each)
        {
            DragDropScript item = s.Item(actions % 2 == 0 ? "Toy" : "Wash");
            s.Press(item, Body);
            Assert.True(s.Care.inAction, item.Name + " was not used");
            Assert.False(item.GameObject.ActiveSelf);
            s.Let();
            s.T.Seconds(11f);
            Assert.False(s.Care.inAction);
            actions++;
        }
        Assert.Equal(target, s.QM.checkPoints);
        Assert.Equal(1f, s.Care.Mood!.FillAmount);
        Assert.True(s.T.Host.RunUntil(() => s.QM.SuccessPanel!.ActiveSelf, 300), "no success");
        Assert.False(s.QM.careCanvas.ActiveSelf);
        Assert.False(s.QM.CareSystem!.ActiveSelf);
        Assert.Equal(1, s.W.Settings.GetInt(SettingsKeys.Care, 0));
    }

    public enum Spot { Body, MouthOnly, Empty }

    [Theory]
    [InlineData("Toy", Spot.Body, true, false)]
    [InlineData("Wash", Spot.Body, true, false)]
    [InlineData("Toy", Spot.MouthOnly, false, true)]   // a toy in the food zone: nothing, until it glides back across the kid
    [InlineData("Bones", Spot.Body, false, false)]     // food in the toy zone
    [InlineData("Bones", Spot.MouthOnly, false, false)] // no food to give: the hint shows instead
    [InlineData("Cake", Spot.MouthOnly, false, false)]
    [InlineData("Milk", Spot.MouthOnly, false, false)]
    [InlineData("Toy", Spot.Empty, false, false)]
    public void DraggedItems_FollowThePointer_UseTheirZone_AndGlideBack(string name, Spot spot, bool used, bool usedOnTheWayBack)
    {
        using var s = new Screen();
        DragDropScript item = s.Item(name);
        Vector3 home = item.InitialPos;
        Vector3 target = spot switch { Spot.Body => Body, Spot.MouthOnly => MouthOnly, _ => new Vector3(-4f, 1.5f, 0f) };
        // Round the kid from below, so only the zone aimed at is entered.
        s.Press(item, new Vector3(item.InitialPos.X, Below.Y, 0f), new Vector3(target.X, Below.Y, 0f), target);
        Assert.Equal(used, s.Care.inAction);
        if (used)
        {
            Assert.False(item.GameObject.ActiveSelf);
            s.Let();
            s.T.Seconds(3.1f);
            Assert.True(item.GameObject.ActiveSelf);
            Assert.Equal(home, item.Transform.LocalPosition);
            return;
        }
        Assert.True(item.IsHeld);
        Vector3 held = item.Transform.LocalPosition;
        Assert.Equal(DragDropScript.HeldDepth, held.Z);
        Assert.InRange(Vector2.Distance(new Vector2(held.X, held.Y), new Vector2(target.X, target.Y)), 0f, 0.05f);   // under the pointer
        if (name == "Bones") Assert.True(s.Care.BonesLeft!.Transform.GetChild(0).GameObject.ActiveSelf);
        if (name == "Toy") Assert.True(s.Care.ToyDropEffect!.ActiveSelf);
        s.Let();
        Assert.False(s.Care.ToyDropEffect!.ActiveSelf);
        if (usedOnTheWayBack)
        {
            Assert.True(s.T.Host.RunUntil(() => s.Care.inAction, 100), "the toy crossed the kid unused");
            s.T.Seconds(3.1f);
            Assert.Equal(home, item.Transform.LocalPosition);
            return;
        }
        Assert.True(item.IsReturning);
        s.T.Seconds(3f);
        Assert.False(item.IsReturning);
        Assert.InRange(Vector3.Distance(item.Transform.LocalPosition, home), 0f, 0.01f);
    }

    [Fact]
    public void Keys_HighlightAnItem_PressToPickItUp_ArrowsCarryIt_AndTheKidTakesIt()
    {
        using var s = new Screen();
        DragDropScript toy = s.Item("Toy");
        Button standIn = s.W.Find("CareCanvas/Items/Toy")!.GetComponent<Button>()!;
        Assert.True(standIn.KeysOnly);
        Assert.True(s.W.Navigator.Select(standIn));
        Key(s, KeyCode.Return);
        Assert.True(toy.IsHeld);
        Assert.True(s.W.Navigator.Frozen);
        Assert.Equal(PointerTarget.Collider, s.Pointer.MouseTarget);

        // Up, then right: the arrows move the pointer, the highlight stays on the toy.
        s.W.Input.SetKey(KeyCode.UpArrow, true);
        s.T.Seconds(0.35f);
        s.W.Input.SetKey(KeyCode.UpArrow, false);
        Assert.Same(standIn, s.W.Navigator.Selected);
        s.W.Input.SetKey(KeyCode.RightArrow, true);
        Assert.True(s.T.Host.RunUntil(() => s.Care.inAction, 200), "the toy never reached the kid");
        s.W.Input.SetKey(KeyCode.RightArrow, false);
        s.T.Frames(2);
        Assert.False(toy.GameObject.ActiveSelf);
        Assert.False(s.W.Navigator.Frozen);   // the toy was used: the carry is over and the pointer let go
        Assert.Equal(PointerTarget.None, s.Pointer.MouseTarget);

        // A second press lets go of a carried item, which glides back.
        DragDropScript wash = s.Item("Wash");
        Assert.True(s.W.Navigator.Select(s.W.Find("CareCanvas/Items/Wash")!.GetComponent<Button>()));
        Key(s, KeyCode.Return);
        Assert.True(wash.IsHeld);
        float y = wash.Transform.LocalPosition.Y;
        s.W.Input.SetAxis(TouchInput.Vertical, 1f);   // the walking keys and the stick carry it too
        s.T.Seconds(0.2f);
        s.W.Input.SetAxis(TouchInput.Vertical, 0f);
        Assert.True(wash.Transform.LocalPosition.Y > y + 0.8f, "the walking axis did not carry the item");
        Key(s, KeyCode.Return);
        Assert.False(wash.IsHeld);
        Assert.True(wash.IsReturning);
        Assert.False(s.W.Navigator.Frozen);

        // Escape goes back to play, which captures the cursor again.
        Key(s, KeyCode.Escape);
        Assert.False(s.QM.careCanvas!.ActiveSelf);
        Assert.True(s.QM.MainCanvas!.ActiveSelf);
        Assert.True(s.W.Input.CursorLocked);
        Assert.False(s.QM.pausePanel!.ActiveSelf);   // the same Escape does not also pause
    }

    [Fact]
    public void CareButtonKey_OpensTheCareScreenInACareQuestAndSaysWhyNotElsewhere()
    {
        using var t = new TestWorld(new WorldOptions { Seed = 7, Systems = EngineSystems.Full });
        t.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        t.World.Settings.SetInt(SettingsKeys.CurrentLevel, 4);
        GameContent.Register(t.World);
        t.World.LoadScene(GamePlayScene.Name);
        t.Frame();
        QuestManager qm = QuestManager.ins!;
        t.World.Find("PopUpCanvas/Briefing/Ok")!.GetComponent<Button>()!.Click();
        t.Frame();
        // The care key of the binding table (C) presses the care button, which says why not in words.
        t.World.Input.SetDeviceKey(KeyCode.C, true);
        t.Frame();
        t.World.Input.SetDeviceKey(KeyCode.C, false);
        t.Frame();
        Assert.False(qm.CareSystem!.ActiveSelf);
        Assert.True(qm.CareBtn!.MessageSlot!.ActiveSelf);
        Assert.Equal("Only in care quests", qm.CareBtn.MessageSlotLabel!.Text);
    }

    private static void Key(Screen s, KeyCode key)
    {
        s.W.Input.SetKey(key, true);
        s.T.Frame();
        s.W.Input.SetKey(key, false);
        s.T.Frames(2);
    }
}
