/*
 * Runs the gameplay scene headless and checks what simulated keys, pad buttons and HUD clicks do
 * to stocks, mana, movement, hints and pausing. Play builds a world with the tutorial marked done,
 * loads the bindings and starts the game; Press then sends one action by a chosen path and runs
 * frames so that its effect can be read. Results come from the settings store, from the HUD and
 * from the static QuestManager.ins. Because that state is static, the class belongs to a shared
 * test collection, whose classes xUnit does not run in parallel with each other.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Storage;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// The binding table in play: each action's key, pad button and HUD button reach the same operation with its
/// own rules (the magic buttons' stock, cooldown and level lock; the skill path's mana); rebinding is stored
/// and warns of conflicts; losing the focus pauses.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class ControlsTests
{
    /// <summary>
    /// The order matters: settings first, then content and bindings, then the scene. Passing the
    /// same store to two calls makes the second world start from what the first one saved, as a
    /// restart of the game would.
    /// </summary>
    private static TestWorld Play(SettingsStore? store = null)
    {
        var t = new TestWorld();
        // The store is swapped in before the tutorial flag is written and the bindings are read,
        // otherwise both would use the world's own settings.
        if (store != null) t.World.Settings = store;
        t.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        GameContent.Register(t.World);
        t.World.Input.Bindings.Load(t.World.Settings);
        t.World.LoadScene(GamePlayScene.Name);
        t.Frame();
        // QuestManager.ins is read only after the scene has loaded and run a frame.
        QuestManager.ins!.StartGame();
        t.Frames(2);
        return t;
    }

    /// <summary>
    /// Public because the public theory methods take it as a parameter, and C# rejects a public
    /// method with a less accessible parameter type.
    /// </summary>
    public enum Path { Key, Pad, Hud }

    /// <summary>
    /// Only the argument for the chosen path is read, so a caller may pass PadButton.None or an
    /// empty HUD path for the ones it does not use.
    /// </summary>
    private static void Press(TestWorld t, Path path, KeyCode key, PadButton pad, string hud)
    {
        switch (path)
        {
            case Path.Key:
                t.World.Input.TapDeviceKey(key);
                break;
            case Path.Pad:
                // The pad button has to stay down across a frame to be seen as pressed. Its
                // release is picked up by the frames that run after the switch.
                t.World.Input.SetPadButton(pad, true);
                t.Frame();
                t.World.Input.SetPadButton(pad, false);
                break;
            default:
                // The HUD path must lead to an object with a Button, or the test stops here with a
                // null reference.
                t.World.Find(hud)!.GetComponent<Button>()!.Click();
                break;
        }
        t.Frames(3);
    }

    [Theory]
    [InlineData(Path.Key)]
    [InlineData(Path.Pad)]
    [InlineData(Path.Hud)]
    public void Fireball_EveryPath_UsesOneChargeAndTheButtonsCooldown(Path path)
    {
        using TestWorld t = Play();
        // The fallback of 2 applies while no stock is stored, and the later reads use the same
        // one. With nothing stored, before is 2 and one cast must leave 1.
        int before = t.World.Settings.GetInt(AttackRules.StockKey(0), 2);
        Press(t, path, KeyCode.Z, PadButton.LeftBumper, "MainCanvas/GameButtons/FireBall");
        Assert.Equal(before - 1, t.World.Settings.GetInt(AttackRules.StockKey(0), 2));
        Button fire = t.World.Find("MainCanvas/GameButtons/FireBall")!.GetComponent<Button>()!;
        Assert.False(fire.Interactable);
        // During the cooldown no path fires again.
        Press(t, path, KeyCode.Z, PadButton.LeftBumper, "MainCanvas/GameButtons/FireBall");
        Assert.Equal(before - 1, t.World.Settings.GetInt(AttackRules.StockKey(0), 2));
        // The wait has to outlast the cooldown, since the button must be usable again right after
        // it.
        t.Seconds(4.5f);
        Assert.True(fire.Interactable);
    }

    [Theory]
    [InlineData(Path.Key)]
    [InlineData(Path.Pad)]
    [InlineData(Path.Hud)]
    public void EnergyBall_BelowItsLevel_EveryPathSaysWhyInWords_AndCastsNothing(Path path)
    {
        using TestWorld t = Play();
        // Set once play has begun, so it replaces the value the scene started with. The 3 also
        // turns up in the expected message.
        QuestManager.ins!.UnlockSkill_2_At = 3;   // the designer's lock, above the crocodile's level 1
        Press(t, path, KeyCode.X, PadButton.RightBumper, "MainCanvas/GameButtons/EnergyBall");
        // Reads 2 whether the stock was never stored or is stored untouched; a cast would have
        // left 1.
        Assert.Equal(2, t.World.Settings.GetInt(AttackRules.StockKey(1), 2));
        Button energy = t.World.Find("MainCanvas/GameButtons/EnergyBall")!.GetComponent<Button>()!;
        Assert.True(energy.MessageSlot!.ActiveSelf);
        Assert.Equal("Unlocks at level 3", energy.MessageSlotLabel!.Text);
    }

    /// <summary>
    /// There is no HUD row here, which is why Press gets an empty path below.
    /// </summary>
    [Theory]
    [InlineData(Path.Key)]
    [InlineData(Path.Pad)]
    public void ChosenSkill_CostsManaOnly_NotTheFireballStock(Path path)
    {
        using TestWorld t = Play();
        StatusC stats = QuestManager.ins!.Player[0]!.GetComponent<StatusC>()!;
        float mana = stats.mana;
        int stock = t.World.Settings.GetInt(AttackRules.StockKey(0), 2);
        Press(t, path, KeyCode.Q, PadButton.FaceRight, "");
        // The skill's price is not pinned, only that mana fell, so tuning the cost does not break
        // the test.
        Assert.True(stats.mana < mana, "the skill cost no mana");
        Assert.Equal(stock, t.World.Settings.GetInt(AttackRules.StockKey(0), 2));
    }

    [Theory]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    [InlineData(KeyCode.A, "Horizontal", -1f)]
    [InlineData(KeyCode.D, "Horizontal", 1f)]
    public void MovementKeys_PushTheirAxis_AndTheTurningANeverBites(KeyCode key, string axis, float value)
    {
        using TestWorld t = Play();
        // The key is held rather than tapped, so the axis is still pushed when it is read after
        // the frame.
        t.World.Input.SetDeviceKey(key, true);
        t.Frame();
        Assert.Equal(value, t.World.Input.GetAxis(axis));
        // Matters most for the A row: A must push Horizontal to -1 without also raising the attack
        // key.
        Assert.False(t.World.Input.GetKey(AttackTriggerC.AttackKey));
        t.World.Input.SetDeviceKey(key, false);
        t.Frame();
        Assert.Equal(0f, t.World.Input.GetAxis(axis));
    }

    [Fact]
    public void JumpButton_HeldWithTheCursorFreedByAlt_Jumps_AndNeverBites()
    {
        // Play does not fit here: this test needs its own WorldOptions, with full systems and a
        // fixed seed, and must set the pointer's primary key before the scene loads.
        using var t = new TestWorld(new WorldOptions { Systems = EngineSystems.Full, Seed = 3 });
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        GameContent.Register(w);
        w.Pointer.PrimaryKey = KeyCode.A;
        w.LoadScene(GamePlayScene.Name);
        t.Frame();
        QuestManager.ins!.StartGame();
        t.Frames(3);
        GameObject croc = QuestManager.ins.Player[0]!;
        AttackTriggerC attack = croc.GetComponent<AttackTriggerC>()!;
        float ground = croc.Transform.Position.Y;
        w.Pointer.CursorHeldFree = true;   // Alt held
        // The layout is brought up to date first, because the pointer is aimed at the centre of
        // the button's screen rectangle.
        w.Ui.Layout();
        w.Pointer.MouseMove(w.Find("MainCanvas/GameButtons/JumpBtn")!.GetComponent<RectTransform>()!.ScreenRect.Center);
        w.Pointer.MouseDown(0);
        // The highest point is tracked frame by frame, as the crocodile may already be falling
        // when the loop ends. The attack key is checked in the same loop, so even a one-frame bite
        // fails.
        float top = ground;
        for (int i = 0; i < 30; i++)
        {
            t.Frame();
            top = MathF.Max(top, croc.Transform.Position.Y);
            Assert.False(w.Input.GetKey(AttackTriggerC.AttackKey), "the press on the Jump button bit");
        }
        w.Pointer.MouseUp(0);
        t.Frames(30);
        Assert.True(top > ground + 0.5f, $"no jump (highest {top - ground:0.00} above the ground)");
        Assert.Equal(0, attack.c);
    }

    [Fact]
    public void SuperAttack_ChosenAndStruckWithKeysAlone()
    {
        using TestWorld t = Play();
        HitOnpoint super = QuestManager.ins!.Player[0]!.GetComponent<HitOnpoint>()!;
        int charges = super.AttackLeft;
        // T starts the choice of targets, G picks one and Return strikes. The steps depend on this
        // order, and the whole sequence may spend just one charge.
        Press(t, Path.Key, KeyCode.T, PadButton.LeftTrigger, "");
        Assert.True(super.GetTarget);
        Press(t, Path.Key, KeyCode.G, PadButton.None, "");
        Assert.Equal(1, super.noOfEnemies);
        Press(t, Path.Key, KeyCode.G, PadButton.None, "");
        // The second G may add a target or leave the count as it is; it must not drop the one
        // already chosen.
        Assert.True(super.noOfEnemies >= 1);
        Press(t, Path.Key, KeyCode.Return, PadButton.None, "");
        Assert.Equal(charges - 1, super.AttackLeft);
    }

    [Fact]
    public void PadChord_CallsTheClan_AndTheLoneButtonUnderItDoesNotBite()
    {
        using TestWorld t = Play();
        TouchInput input = t.World.Input;
        // Both buttons go down before the frame runs, so the input sees them together as a chord.
        input.SetPadButton(PadButton.Back, true);
        input.SetPadButton(PadButton.FaceLeft, true);
        t.Frame();
        Assert.True(input.GetButton(PlayerControls.Clan));
        Assert.False(input.GetKey(AttackTriggerC.AttackKey));
        // Only Back is released. FaceLeft is still down, so the next frame must read it as a
        // button on its own.
        input.SetPadButton(PadButton.Back, false);
        t.Frame();
        Assert.True(input.GetKey(AttackTriggerC.AttackKey));   // the lone button bites again
    }

    [Fact]
    public void Rebinding_IsStored_ReadBackByTheNextStart_WarnsOfConflicts_AndResets()
    {
        // Created outside both worlds, so it outlives the first one and carries the bindings into
        // the second.
        SettingsStore store = SettingsStore.InMemory();
        using (TestWorld t = Play(store))
        {
            InputBindings b = t.World.Input.Bindings;
            Assert.Empty(b.BindKey(PlayerControls.Context, 0, KeyCode.H));
            Assert.Equal("H", store.GetString(InputBindings.KeyPrefix + PlayerControls.Context));
            // KeyConflicts only asks who holds F and binds nothing, unlike the two Bind calls
            // around it.
            Assert.Equal(new[] { PlayerControls.Bite }, b.KeyConflicts(PlayerControls.Jump, KeyCode.F));
            // A conflict is reported but does not stop the binding: the second world below finds
            // LeftBumper stored for Pet.
            Assert.Equal(new[] { PlayerControls.Fireball }, b.BindPad(PlayerControls.Pet, new PadChord(PadButton.LeftBumper)));
            // The HUD's key hints follow at once.
            b.BindKey(PlayerControls.Clan, 0, KeyCode.J);
            t.Frame();
            Assert.Equal("J", FindHint(t.World, "ClanBtn").Text);
            // A pad button press turns the hints to the pad's buttons; a key turns them back.
            t.World.Input.SetPadButton(PadButton.FaceDown, true);
            t.Frame();
            t.World.Input.SetPadButton(PadButton.FaceDown, false);
            t.Frame();
            // A chord's hint joins its names with a plus sign, so the last piece is the main
            // button. A hint without a plus sign is a single piece and is compared whole.
            Assert.Equal(InputBindings.PadName(b.PadOf(PlayerControls.Clan).Button), FindHint(t.World, "ClanBtn").Text.Split('+')[^1]);
            t.World.Input.TapDeviceKey(KeyCode.K);
            t.Frame();
            Assert.Equal("J", FindHint(t.World, "ClanBtn").Text);
        }
        using (TestWorld again = Play(store))
        {
            InputBindings b = again.World.Input.Bindings;
            Assert.Equal(new[] { KeyCode.H }, b.KeysOf(PlayerControls.Context));
            Assert.Equal(new PadChord(PadButton.LeftBumper), b.PadOf(PlayerControls.Pet));
            again.World.Input.TapDeviceKey(KeyCode.H);
            again.Frame();
            // GetButtonDown is true only in the frame of the press, so exactly one frame runs
            // between the tap and this check.
            Assert.True(again.World.Input.GetButtonDown(PlayerControls.Context));
            b.ResetToDefaults();
            Assert.Equal(new[] { KeyCode.E }, b.KeysOf(PlayerControls.Context));
            // The reset writes the default into the store as well, so the old H does not return at
            // the next start.
            Assert.Equal("E", store.GetString(InputBindings.KeyPrefix + PlayerControls.Context));
        }
    }

    /// <summary>
    /// An unknown or empty name must give false rather than an exception, so a damaged setting can
    /// be refused quietly.
    /// </summary>
    [Theory]
    [InlineData("E", true)]
    [InlineData("LeftShift", true)]
    [InlineData("Up", true)]
    [InlineData("One", true)]
    [InlineData("Banana", false)]
    [InlineData("", false)]
    public void StoredKeyNames_AreReadOrRefused(string name, bool ok) => Assert.Equal(ok, InputBindings.TryParseKey(name, out _));

    [Fact]
    public void LosingTheFocus_PausesPlay_AndOnlyThePlayerResumes()
    {
        using TestWorld t = Play();
        QuestManager qm = QuestManager.ins!;
        t.World.App.Focused = false;
        t.Frames(2);
        Assert.Equal(0f, t.World.Clock.TimeScale);
        Assert.True(qm.pausePanel!.ActiveSelf);
        // Getting the focus back must not restart the clock; five frames pass to show that nothing
        // resumes by itself.
        t.World.App.Focused = true;
        t.Frames(5);
        Assert.Equal(0f, t.World.Clock.TimeScale);
        // No frame runs after this click, so the button's handler itself has to restore the time
        // scale.
        t.World.Find("PopUpCanvas/Pause/Resume")!.GetComponent<Button>()!.Click();
        Assert.Equal(1f, t.World.Clock.TimeScale);
    }

    /// <summary>
    /// Returns the label of the hint on the object with the given name. First throws when no hint
    /// has that name, so a renamed button fails here and not in a comparison.
    /// </summary>
    private static Label FindHint(World w, string button)
    {
        var hints = new List<KeyHint>();
        w.FindObjectsOfType(hints, true);
        return hints.First(h => h.GameObject.Name == button).label!;
    }
}
