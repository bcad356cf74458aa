using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>Rebinding a key on the settings screen with the keyboard, as a player without a mouse does.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class SettingsRebindTests
{
    [Fact]
    public void TheEnterThatPressesChange_IsNotTakenForTheNewKey()
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        GameContent.Register(w);
        w.LoadScene(GamePlayScene.Name);
        t.Frame();
        QuestManager.ins!.StartGame();
        t.Frames(2);
        QuestManager.ins.Pause();
        t.Frames(2);
        w.Find("PopUpCanvas/Pause/Settings")!.GetComponent<Button>()!.Click();
        t.Frame();
        SettingsScreen settings = w.Find("PopUpCanvas/SettingsScreen")!.GetComponent<SettingsScreen>()!;
        Assert.True(w.Navigator.Select(w.Find("PopUpCanvas/SettingsScreen/List/Content/KeyJump/Change")!.GetComponent<Button>()));

        // Enter reaches the interface (which presses Change) and the input layer in the same frame, as the keyboard's does.
        w.Input.TapDeviceKey(KeyCode.Return);
        w.Ui.PressKey(UiKey.Enter);
        t.Frame();
        Assert.Equal(PlayerControls.Jump, settings.WaitingFor);
        t.Frame();
        Assert.Equal(PlayerControls.Jump, settings.WaitingFor);

        w.Input.TapDeviceKey(KeyCode.K);
        t.Frame();
        Assert.Null(settings.WaitingFor);
        Assert.Equal(KeyCode.K, w.Input.Bindings.KeysOf(PlayerControls.Jump)[0]);
    }
}
