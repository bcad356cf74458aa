/*
 * Builds the ordered list of steps that ScreenTour plays. Build appends to one Builder, whose
 * methods pack their arguments into TourStep records and return the builder, so that calls chain;
 * the game is not touched until ScreenTour comes to a step. Order matters twice: a step starts
 * from the screen the step before it left, and pictures are numbered by their place in the list. A
 * step that fails drops the rest of its leg, and the next Leg loads a scene and starts afresh.
 */
using Croc.Game;
using Croc.Platform.Input;

namespace Croc.Desktop;

/// <summary>
/// The screen tour's walk: from a first start through every panel of the front end, every level selection,
/// a quest's tutorial, briefing, hint and pause menu, its settings and the care screen, the result panels, the
/// cut scene and the developers' widget gallery. Each <c>Shot</c> names its picture and the panel it waits for.
/// </summary>
internal static class TourPlan
{
    /// <summary>
    /// Prefixes of the object paths given to World.Find. Those that end in a slash are joined to a
    /// widget's name; Video has none because the plan also waits for that object itself.
    /// </summary>
    private const string Menu = "MainMenu/Screens/", Main = Menu + "MainPanel/", InApp = "InApp/Screens/", Dress = InApp + "Dressing/",
        Pop = "PopUpCanvas/", Video = "Ads/AdsCanvas/Video";

    /// <summary>
    /// The first leg has no scene: ScreenTour.Begin writes its stored key and skips past it, so the
    /// walk starts in whatever scene the run opens. It expects settings without a player name; if
    /// the name box does not come within 12 seconds, every shot up to the daily briefing is listed
    /// as not reached.
    /// </summary>
    public static IReadOnlyList<TourStep> Build()
    {
        var t = new Builder();

        // ---- a first start: the name, the language, the customisation screen and its dialogs
        t.Leg("played from a first start", null, (AdsKeys.LocalVideoSeconds, 5));
        t.Shot("name-gate", "Name entry (first start)", Menu + "Name/Box/Save");
        t.Click(Menu + "Name/Box/Field").Type("Tour").Click(Menu + "Name/Box/Save");
        t.Shot("language", "Language (first opening of the customisation screen)", InApp + "Language/Box/English");
        t.Click(InApp + "Language/Box/English");
        t.Shot("customisation", "Customisation: skins and hats", Dress + "Wardrobe");
        // The wardrobe is already up for this shot and the next, so waiting for it proves nothing
        // about the change. The time comes from the click's gap, this pause and the settling: 0.35
        // + 0.6 + 0.7, about 1.65 seconds.
        t.Click(Dress + "Wardrobe/Skins/Skin3").Pause(0.6);
        t.Shot("customisation-skin", "Customisation: a skin worn", Dress + "Wardrobe");
        t.Click(Dress + "Wardrobe/Hats/Hat2");
        t.Shot("customisation-hat", "Customisation: a hat worn", Dress + "Wardrobe");
        t.Click(Dress + "Bar/Shop");
        t.Shot("shop", "Customisation: the shop's buy button", Dress + "Bar/PlaySlot/Buy");
        t.Click(Dress + "Bar/PlaySlot/Buy");
        t.Shot("shop-buy", "Coin shop: the buy question", InApp + "BuyPanel/Box/Yes");
        t.Click(InApp + "BuyPanel/Box/Yes");
        t.Shot("shop-video-offer", "Coin shop: too few coins, the video offer", InApp + "WatchVideo/Box/Watch");
        t.Click(InApp + "WatchVideo/Box/Watch");
        t.Shot("rewarded-video", "Rewarded video (the game's own showcase)", Video + "/Close");
        // A click checks that its widget is found and on the screen, not that it is uncovered, and
        // it is not repeated. Without this wait the next tap could land on the closing video.
        t.Click(Video + "/Close").WaitGone(Video);
        t.Click(Dress + "Bar/Modes");
        t.Shot("ways-to-play", "Customisation: ways to play", InApp + "ChooseGame/Box/Back");
        t.Click(InApp + "ChooseGame/Box/Back").Key(KeyCode.Escape);
        t.Shot("customisation-exit", "Customisation: leave the game?", InApp + "Exit/Box/No");
        t.Click(InApp + "Exit/Box/No").Click(Dress + "Bar/Home");

        // ---- the main menu and its panels
        t.Shot("main-menu", "Main menu", Main + "Buttons/Play");
        t.Click(Main + "Buttons/Settings");
        t.Shot("main-settings", "Settings screen (from the main menu)", "MainMenu/SettingsScreen/Back");
        // Looks for the highlight before each press and gives up after 60 presses, 0.1 seconds
        // apart, so a longer settings list may need a higher limit. Return then reaches both the
        // input layer and the interface, which gets it as Enter.
        t.KeyUntil(KeyCode.DownArrow, "MainMenu/SettingsScreen/List/Content/KeyJump/Change", 60).Key(KeyCode.Return);
        t.Shot("main-settings-rebind", "Settings screen: rebinding a key (waiting for the key)", "MainMenu/SettingsScreen/Note");
        // Space answers the rebinding that waits for a key; until then the screen is still
        // listening.
        t.Key(KeyCode.Space).Click("MainMenu/SettingsScreen/Back");
        t.Click(Main + "Buttons/Rate");
        t.Shot("main-rate", "Rating question", Menu + "Rate/Box/RateNow");
        t.Click(Menu + "Rate/Box/RateNow").Pause(0.2);
        t.Shot("main-rate-no-address", "Rating question: no address to open, said on the button", Menu + "Rate/Box/RateNow");
        t.Click(Menu + "Rate/Box/Later").Click(Main + "Buttons/Bonus");
        t.Shot("main-bonus", "Bonus offer", Menu + "Bonus/Box/Yes");
        t.Click(Menu + "Bonus/Box/Close").Click(Main + "Buttons/Collections");
        t.Shot("main-collections", "Collections", Menu + "Collections/Back");
        t.Click(Menu + "Collections/Back").Click(Main + "NameTag/ChangeName");
        t.Shot("main-change-name", "Name entry (changing the name)", Menu + "Name/Box/Save");
        // Key steps do not wait for a screen as clicks do, so the main panel has to be back before
        // Escape is sent.
        t.Click(Menu + "Name/Box/Save").WaitFor(Main + "Buttons/Play").Key(KeyCode.Escape);
        t.Shot("main-exit", "Main menu: leave the game? (with the banner strip)", Menu + "Exit/Box/No");
        t.Click(Menu + "Exit/Box/No");

        // ---- modes, worlds and the level selections
        t.Click(Main + "Buttons/Play");
        t.Shot("main-choose-game", "Mode and world choice", Menu + "ChooseGame/Choices/Campaign");
        t.Click(Menu + "ChooseGame/Choices/FreeMode");
        t.Shot("main-choose-player", "Character choice", Menu + "ChoosePlayer/Back");
        t.Click(Menu + "ChoosePlayer/Back");
        ChooseGame(t).Click(Menu + "ChooseGame/Choices/City");
        t.Shot("main-city-closed", "The city is closed (message)", Menu + "CityClosed/Box/Ok");
        t.Click(Menu + "CityClosed/Box/Collections");
        // Plays the pack's video three times, after which the plan expects the city to open. Close
        // is not pressed: each video runs out by itself, hence a limit of 20 seconds in place of
        // the usual 12. The picture is taken in the first round, since one in each would add files
        // and shift the later numbers.
        for (int i = 0; i < 3; i++)
        {
            t.Click(Menu + "Collections/Packs/CityPass/Watch").WaitFor(Video, 6);
            if (i == 0) t.Shot("collections-video", "Rewarded video for a collection pack", Video + "/Close");
            t.WaitGone(Video, 20).Pause(0.5);
        }
        t.Shot("collections-city-pass", "Collections: the city pass watched", Menu + "Collections/Back");
        t.Click(Menu + "Collections/Back");
        ChooseGame(t).Click(Menu + "ChooseGame/Choices/City");
        t.Shot("city-levels", "City level selection", "CityLevelSelection/Home");
        t.Click("CityLevelSelection/Home").Click(Main + "Buttons/Play").Click(Menu + "ChooseGame/Choices/Jungle");
        t.Shot("jungle-levels", "Jungle level selection", "JungleLevelSelection/Home");
        t.Click("JungleLevelSelection/Home").Click(Main + "Buttons/Play").Click(Menu + "ChooseGame/Choices/Campaign");
        // Stunts is picked in the customisation screen's own mode box, which is why the line above
        // goes through Campaign first.
        t.Click(Dress + "Bar/Modes").Click(InApp + "ChooseGame/Box/Choices/Stunts");
        t.Shot("stunt-levels", "Stunt level selection", "StuntsSelection/Home");
        t.Click("StuntsSelection/Home").WaitFor(Main + "Buttons/Play").Click(Main + "Buttons/Play").Click(Menu + "ChooseGame/Choices/Campaign");
        t.Click(Dress + "Bar/Modes").Click(InApp + "ChooseGame/Box/Choices/Campaign");
        t.Shot("campaign-levels", "Campaign level selection", "LevelSelection/Home");

        // ---- the first quest: loading, the tutorial, briefing, HUD, hint, pause, settings, HUD messages
        t.Click("LevelSelection/Levels/Content/Pictures/1");
        // Waits for the active scene, not a widget. The scene must still be active when the
        // settling ends, or the shot starts waiting again and fails; 0.3 seconds instead of 0.7
        // makes that less likely.
        t.Shot("loading", "Loading", "scene:" + SceneNames.Loading, settle: 0.3);
        // The count must match the tutorial's steps. With fewer, a shot waits 12 seconds for a
        // Next that does not come and the rest of the leg is lost; with more, the briefing stays
        // away.
        for (int i = 1; i <= 7; i++)
        {
            t.Shot($"tutorial-{i}", $"Tutorial step {i} of 7", Pop + "Tutorial/Next");
            t.Click(Pop + "Tutorial/Next");
        }
        t.Shot("briefing", "Quest briefing", Pop + "Briefing/Ok");
        t.Click(Pop + "Briefing/Ok").Pause(1.5);
        t.Shot("hud", "Gameplay HUD", "MainCanvas/PauseBtn");
        // Nothing is pressed to bring the hint: the shot waits up to 12 seconds for it to appear
        // by itself, so the HUD picture has to come first.
        t.Shot("hint", "In-level hint", Pop + "Hint/Close");
        t.Click(Pop + "Hint/Close").Key(KeyCode.C).Pause(0.2);
        t.Shot("hud-care-message", "HUD: the care button says why it does not open here", "MainCanvas/PauseBtn");
        t.Click("MainCanvas/PauseBtn");
        t.Shot("pause", "Pause menu", Pop + "Pause/Resume");
        t.Click(Pop + "Pause/Settings");
        t.Shot("pause-settings", "Settings screen (from the pause menu)", Pop + "SettingsScreen/Back");
        t.Click(Pop + "SettingsScreen/Back").Click(Pop + "Pause/Home");
        t.Shot("main-daily-ready", "Main menu: the daily mission ready (tutorial done)", Main + "Buttons/DailyMission");
        t.Click(Main + "Buttons/DailyMission");
        t.Shot("daily-briefing", "Daily mission briefing", Pop + "Briefing/Ok");

        // ---- the second quest: its cut scene, then a success
        t.Leg("played from the main menu after the first start", SceneNames.MainMenu);
        // This leg names no stored keys. Legs do not reset the settings, so it goes on from the
        // progress the first leg left.
        t.Click(Main + "Buttons/Play").Click(Menu + "ChooseGame/Choices/Campaign").Click(Dress + "Bar/Modes").Click(InApp + "ChooseGame/Box/Choices/Campaign");
        // Either panel may come first. ClickIfShown looks once and moves on, so the wait before it
        // must cover both; otherwise a tutorial that appeared a moment later would stay open.
        t.Click("LevelSelection/Levels/Content/Pictures/2").WaitFor(Pop + "Dialogue/Skip|" + Pop + "Tutorial/Skip").ClickIfShown(Pop + "Tutorial/Skip");
        t.Shot("cut-scene", "Cut scene before a quest", Pop + "Dialogue/Skip");
        t.Click(Pop + "Dialogue/Skip");
        t.Click(Pop + "Briefing/Ok").KeyDown(KeyCode.W).Pause(0.3).Key(KeyCode.R);
        // W stays down throughout. If the hint comes before the result it is closed, and the shot
        // below then waits up to 12 seconds more for the success panel.
        t.WaitFor(Pop + "Success/Next|" + Pop + "Hint/Close", 14).ClickIfShown(Pop + "Hint/Close");
        t.Shot("quest-success", "Quest result: success", Pop + "Success/Next");
        t.KeyUp(KeyCode.W);

        // ---- a care quest: the care screen
        t.Click(Pop + "Success/Next").Click("LevelSelection/Levels/Content/Pictures/6");
        t.Click(Pop + "Briefing/Ok").Pause(0.5).Key(KeyCode.C);
        t.Shot("care", "Care screen with its guide", "CareCanvas/Close");
        t.Click("CareCanvas/Guide/Next");
        t.Shot("care-guide-2", "Care screen: the guide's second step", "CareCanvas/Close");

        // ---- starving: the revive offer, then the failure
        t.Leg("from stored progress (EatStat = 1 and DrinkStat = 1 written before the main menu loads: the crocodile starves at once), then played",
            SceneNames.MainMenu, (SettingsKeys.EatStat, 1), (SettingsKeys.DrinkStat, 1));
        t.Click(Main + "Buttons/Play").Click(Menu + "ChooseGame/Choices/Campaign").Click(Dress + "Bar/Modes").Click(InApp + "ChooseGame/Box/Choices/Campaign");
        t.Click("LevelSelection/Levels/Content/Pictures/1").WaitFor(Pop + "Briefing/Ok|" + Pop + "Tutorial/Skip").ClickIfShown(Pop + "Tutorial/Skip");
        t.Click(Pop + "Briefing/Ok");
        // No input leads here: the stats of 1 stored by this leg run out in play, within the
        // shot's 12 seconds.
        t.Shot("quest-revive", "Quest result: the revive offer", Pop + "Revive/NoThanks");
        t.Click(Pop + "Revive/NoThanks");
        t.Shot("quest-failed", "Quest result: failure", Pop + "Failure/Home");
        // Performs nothing, but takes a number and an index line with this reason. It is picture
        // 52, so the demo stays 53 whether or not this panel is ever shot.
        t.Unreachable("campaign-end", "Campaign end panel",
            "it shows when the campaign's last quest is won, which takes catching five beetles in play; the tour presses buttons, it does not play quests");

        // ---- the developers' scenes: the demo (main menu: Demo) and the widget gallery
        t.Leg("from stored progress (EatStat and DrinkStat written back to 30, their fresh values), then played from the main menu",
            SceneNames.MainMenu, (SettingsKeys.EatStat, 30), (SettingsKeys.DrinkStat, 30));
        // The stats had to be written back because the starving leg's values would otherwise carry
        // over. Waiting for the scene first gives the loading and the panel 12 seconds each.
        t.Click(Main + "Buttons/Demo").WaitFor("scene:" + SceneNames.GamePlay).WaitFor(Pop + "Briefing/Ok|" + Pop + "Tutorial/Skip").ClickIfShown(Pop + "Tutorial/Skip");
        t.Shot("demo", "Demo (main menu: Demo): free play after Loading", Pop + "Briefing/Ok");

        // ---- the quick hunt (free mode): the other character asks for a fire ball, the clan and the pet, and is told why not
        t.Leg("played from the main menu", SceneNames.MainMenu);
        t.Click(Main + "Buttons/Play").Click(Menu + "ChooseGame/Choices/FreeMode").Click(Menu + "ChoosePlayer/Players/QuickHunt");
        t.WaitFor("scene:" + SceneNames.GamePlay).WaitFor(Pop + "Briefing/Ok").Click(Pop + "Briefing/Ok").Pause(0.5);
        // The keys go out 0.35 seconds apart. With the short pause and settling the picture comes
        // about 0.75 seconds after Z and 1.45 after B.
        t.Key(KeyCode.B).Key(KeyCode.V).Key(KeyCode.Z).Pause(0.2);
        t.Shot("quick-hunt", "Quick hunt in play: the other character's B, V and Z say why it has no clan, pet or magic", "MainCanvas/PauseBtn", settle: 0.2);
        t.Leg("the developers' scene (--scene Widgets), loaded directly", SceneNames.Widgets);
        const string Gallery = "WidgetsCanvas/Screens/Main/";
        t.Shot("widgets", "Widget gallery", Gallery + "Controls/Column/Buttons/Ask");
        t.Click(Gallery + "Controls/Column/Buttons/Ask");
        // This object is there before the question opens, so the wait passes at once; the gap and
        // the settling, about a second together, are the question's time to appear.
        t.Shot("widgets-question", "Widget gallery: a modal question", "WidgetsCanvas/Screens");
        t.Key(KeyCode.Escape).Click(Gallery + "Controls/Column/Buttons/Icons");
        t.Shot("widgets-icons", "Widget gallery: the icons page", "WidgetsCanvas/Screens/IconsPage/Back");
        return t.Steps;
    }

    // The mode and world choice, from the main panel or already there (a Back may land on either).
    private static Builder ChooseGame(Builder t) =>
        t.WaitFor(Main + "Buttons/Play|" + Menu + "ChooseGame/Choices/City").ClickIfShown(Main + "Buttons/Play").WaitFor(Menu + "ChooseGame/Choices/City");

    /// <summary>
    /// Collects steps in call order. The methods share TourStep's few fields, so what Path and
    /// Seconds mean depends on the operation; a change here must match how ScreenTour.Tick reads
    /// them.
    /// </summary>
    private sealed class Builder
    {
        public List<TourStep> Steps { get; } = new();

        public Builder Leg(string route, string? scene, params (string Key, int Value)[] stored)
        {
            // A null scene becomes an empty name, which works for the list's first leg alone:
            // ScreenTour loads the scene of any later one.
            Steps.Add(new TourStep(TourOp.Leg, scene ?? "", Title: route, Stored: stored));
            return this;
        }

        public Builder Shot(string name, string title, string waitsFor, double settle = 0)
        {
            // A settle of 0 stands for ScreenTour's own 0.7 seconds, so a shot cannot ask for no
            // settling.
            Steps.Add(new TourStep(TourOp.Shot, waitsFor, Seconds: settle, Name: name, Title: title));
            return this;
        }

        public Builder Unreachable(string name, string title, string reason)
        {
            // The reason travels in Path, which is not looked up as an object for this operation.
            Steps.Add(new TourStep(TourOp.Unreachable, reason, Name: name, Title: title));
            return this;
        }

        public Builder Click(string path) => Add(new TourStep(TourOp.Click, path));

        public Builder ClickIfShown(string path) => Add(new TourStep(TourOp.ClickIfShown, path));

        public Builder Key(KeyCode key) => Add(new TourStep(TourOp.Key, Key: key));

        public Builder KeyDown(KeyCode key) => Add(new TourStep(TourOp.KeyDown, Key: key));

        public Builder KeyUp(KeyCode key) => Add(new TourStep(TourOp.KeyUp, Key: key));

        /// <summary>
        /// The limit on presses travels in Seconds and is cast back to a whole number when read.
        /// </summary>
        public Builder KeyUntil(KeyCode key, string path, int presses) => Add(new TourStep(TourOp.KeyUntilHighlighted, path, key, presses));

        public Builder Type(string text) => Add(new TourStep(TourOp.Type, text));

        public Builder Pause(double seconds) => Add(new TourStep(TourOp.Pause, Seconds: seconds));

        /// <summary>
        /// Zero seconds means the usual limit of 12. The path may hold alternatives split by '|',
        /// which Click does not understand.
        /// </summary>
        public Builder WaitFor(string path, double seconds = 0) => Add(new TourStep(TourOp.WaitFor, path, Seconds: seconds));

        public Builder WaitGone(string path, double seconds = 0) => Add(new TourStep(TourOp.WaitGone, path, Seconds: seconds));

        private Builder Add(TourStep s)
        {
            Steps.Add(s);
            return this;
        }
    }
}
