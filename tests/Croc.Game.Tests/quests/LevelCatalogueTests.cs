/*
 * Drives LevelManger, the level catalogue, and the Levels icons it builds, through a small
 * selection scene in a TestWorld, then checks the icons, the settings and LevelData.dat. A test
 * registers the scene, mostly with AddSelection, and Enter loads it and runs two frames. Icons
 * then reads the icons back from the two rows, and OnDisk decodes the file. A saved record or the
 * GameEnd setting has to be in place before the scene loads, because the catalogue acts on both
 * while it starts. LevelManger.ins is static, so the class joins the shared collection, whose test
 * classes do not run in parallel.
 */
using System.Text.Json;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests.quests;

/// <summary>The level catalogue and its icons in a level selection scene, with the data file in a temporary folder.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class LevelCatalogueTests : IDisposable
{
    private const string Selection = SceneNames.LevelSelection;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives every case
    /// its own folder and no record passes from one case to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-catalogue-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld _t = new();

    /// <summary>
    /// The folder has to exist and be set as the data folder before a scene loads, because the
    /// catalogue writes its file as soon as it is created.
    /// </summary>
    public LevelCatalogueTests()
    {
        Directory.CreateDirectory(_dir);
        World.DataFolderPath = _dir;
    }

    private World World => _t.World;

    /// <summary>
    /// The catalogue reads and writes this name inside DataFolderPath, so a test can place a record
    /// here before Enter and inspect it afterwards.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "LevelData.dat");

    public void Dispose()
    {
        // The world goes first, so the folder is removed only after the world that uses it has
        // been shut down.
        _t.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The selection scene: a catalogue of <paramref name="levels"/> laid out zigzag (or as pictures) and its two rows.</summary>
    private void AddSelection(int levels, bool pictures = false)
    {
        // The callback runs on each load of the scene, so a second Enter makes new rows and a
        // second catalogue beside the one that survived.
        World.Scenes.Add(Selection, w =>
        {
            GameObject first = w.Create("First"), second = w.Create("Second");
            GameObject g = w.Create("LevelManager");
            // The fields are filled before AddComponent, because the catalogue already writes a
            // record of TotalLevels entries during creation, before the first frame.
            var c = new LevelManger
            {
                TotalLevels = levels,
                parentFirst = first.Transform,
                parentSecond = second.Transform,
                IconPrefab = IconTemplate,
                zigzag = !pictures,
                icons = pictures,
            };
            // Entry i is the picture of level i + 1, the order that the picture layout test
            // expects on the icons.
            for (int i = 0; i < levels; i++) c.icon.Add(new Sprite("Level" + (i + 1), 4, 4));
            g.AddComponent(c);
        });
        // These two scenes hold next to nothing; they are the places that an icon's play and
        // MainMenu() load.
        World.Scenes.Add(SceneNames.Loading, static w => w.Create("Loading"));
        World.Scenes.Add(SceneNames.MainMenu, static w => w.Create("Menu"));
    }

    /// <summary>An icon as the selection's designer made it: locked, number and marker hidden, three hidden stars.</summary>
    private static readonly Template IconTemplate = new("LevelIcon", root =>
    {
        World w = root.World;
        Button btn = root.AddComponent<Button>();
        root.AddComponent<Image>();
        // The template starts locked, so an icon found interactable later shows that the catalogue
        // opened it.
        btn.Interactable = false;
        Levels icon = root.AddComponent<Levels>();
        icon.btn = btn;
        GameObject number = w.Create("Number", root.Transform);
        icon.LevelNo = number.AddComponent<Label>();
        number.SetActive(false);
        icon.LockIcon = w.Create("Lock", root.Transform);
        icon.CurrentLevel = w.Create("Current", root.Transform);
        icon.CurrentLevel.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            GameObject star = w.Create("Star" + i, root.Transform);
            star.SetActive(false);
            icon.Stars.Add(star);
        }
    });

    /// <summary>
    /// LoadScene creates the objects and the two frames let their start code run. Only after them
    /// are the icons built and, unless GameEnd is 1, the levels all opened.
    /// </summary>
    private void Enter()
    {
        World.LoadScene(Selection);
        _t.Frames(2);
    }

    /// <summary>
    /// Walks the first row and then the second, which for a zigzag of five levels gives 1, 3, 5, 2,
    /// 4, and sorts by number. With a full catalogue index i is therefore level i + 1; with
    /// onlyLevels it is just the position among the shown levels.
    /// </summary>
    private List<Levels> Icons()
    {
        var list = new List<Levels>();
        foreach (string parent in new[] { "First", "Second" })
        {
            GameObject? p = World.Find(parent);
            if (p == null) continue;
            // The pattern passes over children without a Levels component and icons that are
            // destroyed but still attached to the row.
            for (int i = 0; i < p.Transform.ChildCount; i++)
                if (p.Transform.GetChild(i).GameObject.GetComponent<Levels>() is { IsDestroyed: false } l) list.Add(l);
        }
        list.Sort((a, b) => a.Number.CompareTo(b.Number));
        return list;
    }

    private static int StarsShown(Levels icon) => icon.Stars.Count(s => s!.ActiveSelf);

    private LevelData OnDisk()
    {
        // Load answers null with a reason instead of a record, and the reason becomes the failure
        // message. After the assertion the compiler treats d as not null.
        LevelData? d = LevelDataFile.Load(FilePath, out string reason);
        Assert.True(d != null, reason);
        return d;
    }

    /// <summary>
    /// Looks at the file twice: once straight after creation, with level 1 open, and once after two
    /// frames, when the start has opened all 20 and the highest, 20, is the current level.
    /// </summary>
    [Fact]
    public void AFirstStartWithTwentyLevels_WritesLevelOneOpen_ThenTheStartOpensEveryLevel()
    {
        AddSelection(20);
        // Enter would run the frames too, and the record with only level 1 open would already be
        // overwritten.
        World.LoadScene(Selection);
        // Just after creation (the first frame has not run): only level 1 open, 20 zero stars.
        LevelManger c = LevelManger.ins!;
        LevelData first = OnDisk();
        Assert.Equal(new int[20], first.Stars);
        Assert.Equal([true, .. new bool[19]], first.Levels!);
        Assert.False(c.loaded); // what it read back is what it just wrote, but the file held no record when it came
        _t.Frames(2);

        LevelData all = OnDisk();
        Assert.All(all.Levels!, Assert.True);
        Assert.Equal(new int[20], all.Stars);
        Assert.False(all.IsGameStartedFirstTime);
        Assert.Equal(20, c.currentLevel);
        List<Levels> icons = Icons();
        Assert.Equal(20, icons.Count);
        Assert.All(icons, i => Assert.True(i.btn!.Interactable && i.Unlock && !i.LockIcon!.ActiveSelf && i.LevelNo!.GameObject.ActiveSelf));
        Assert.Equal("7", icons[6].LevelNo!.Text);
        // Odd levels in the first row, even in the second.
        Assert.Equal("First", icons[0].Transform.Parent!.GameObject.Name);
        Assert.Equal("Second", icons[1].Transform.Parent!.GameObject.Name);
        // The current marker only on the last, highest unlocked level.
        Assert.Equal([20], icons.Where(i => i.CurrentLevel!.ActiveSelf).Select(i => i.Number));
    }

    /// <summary>
    /// Level numbers start at 1 and the arrays at 0: level 4 gets its stars at Stars[3], and the
    /// level it opens, 5, is Levels[4]. Levels[5] stays locked, so just one level opens.
    /// </summary>
    [Fact]
    public void CompletingTheLevelPickedAsFour_GivesIndexThreeThreeStars_AndOpensIndexFour()
    {
        LevelDataFile.Save(FilePath, new LevelData(new int[20], 0, [true, true, true, true, .. new bool[16]], false));
        World.Settings.SetInt(SettingsKeys.GameEnd, 1); // keeps the start from opening every level
        AddSelection(20);
        Enter();
        Assert.True(LevelManger.ins!.loaded);
        // Stands for the pick that clicking an icon stores, as
        // AnIconsPlay_StoresItsNumber_AndLoadsTheLoadingScreen shows.
        World.Settings.SetInt(SettingsKeys.Complete, 4);
        LevelManger.ins.LevelCompleted(3, 4);
        LevelData d = OnDisk();
        Assert.Equal(3, d.Stars![3]);
        Assert.True(d.Levels![4]);
        Assert.False(d.Levels[5]);

        // Back in the selection (a second catalogue builds the icons): 3 stars on level 4, the marker on 5.
        Enter();
        List<Levels> icons = Icons();
        Assert.Equal(3, StarsShown(icons[3]));
        Assert.True(icons[4].CurrentLevel!.ActiveSelf);
        Assert.True(icons[4].btn!.Interactable);
        Assert.False(icons[5].btn!.Interactable);
        Assert.True(icons[5].LockIcon!.ActiveSelf);
    }

    [Theory]
    [InlineData(20, 0, false)] // the last level: nothing
    [InlineData(3, 0, true)] // the stored pick outside the list: nothing, and one warning
    [InlineData(3, 21, true)]
    [InlineData(3, 20, false)] // the last level picked, then a daily mission won: nothing, and no warning
    public void LevelCompleted_OutsideTheList_MarksNothing(int level, int complete, bool warns)
    {
        World.Settings.SetInt(SettingsKeys.GameEnd, 1);
        AddSelection(20);
        Enter();
        // The whole file is compared byte for byte, so a change to any star, flag or length would
        // show.
        byte[] before = File.ReadAllBytes(FilePath);
        // The first row has level 20 and complete 0, which becomes a stored pick of 5. That pick
        // is valid, so only the level argument can stop the marking. The row with level 3 keeps
        // its 0, which is outside the list.
        World.Settings.SetInt(SettingsKeys.Complete, complete == 0 && level == 20 ? 5 : complete);
        // Warnings are counted as a difference, so those logged while the scene was loading do not
        // matter.
        int warnings = World.Log.WarningCount;
        LevelManger.ins!.LevelCompleted(3, level);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(warns ? 1 : 0, World.Log.WarningCount - warnings);
    }

    /// <summary>
    /// Level 3 is the highest open level and has three stars saved, yet its icon shows none: the
    /// expected counts are 3, 2, 0 although the file holds 3, 2, 3.
    /// </summary>
    [Fact]
    public void TheCurrentLevelsIcon_ShowsItsMarker_NeverItsStars()
    {
        LevelDataFile.Save(FilePath, new LevelData([3, 2, 3], 0, [true, true, true], false));
        AddSelection(3);
        Enter();
        List<Levels> icons = Icons();
        Assert.Equal([3, 2, 0], icons.Select(StarsShown));
        Assert.True(icons[2].CurrentLevel!.ActiveSelf);
        Assert.False(icons[0].CurrentLevel!.ActiveSelf);
    }

    /// <summary>
    /// The catalogue has five levels whatever the record holds. In the row with seven, entries 6
    /// and 7 are cut off, and with them the open level 7, so level 3 becomes the current one. A
    /// record with no open level gets level 1 opened and keeps its stars.
    /// </summary>
    [Theory]
    [InlineData("absent arrays", null, null, new[] { 0, 0, 0, 0, 0 }, new[] { true, false, false, false, false })]
    [InlineData("fewer levels", new[] { 3, 1 }, new[] { true, true }, new[] { 3, 1, 0, 0, 0 }, new[] { true, true, false, false, false })]
    [InlineData("more levels", new[] { 3, 1, 2, 3, 1, 2, 2 }, new[] { true, true, true, false, false, false, true }, new[] { 3, 1, 2, 3, 1 }, new[] { true, true, true, false, false })]
    [InlineData("no level open", new[] { 2, 2, 0, 0, 0 }, new[] { false, false, false, false, false }, new[] { 2, 2, 0, 0, 0 }, new[] { true, false, false, false, false })]
    public void ARecordOfAnotherSize_KeepsTheSharedLevels_NewOnesLockedWithoutStars(string name, int[]? stars, bool[]? levels, int[] expectStars, bool[] expectLevels)
    {
        LevelDataFile.Save(FilePath, new LevelData(stars, 0, levels, false));
        // Without this the start would open all five levels and hide how the flags were carried
        // over.
        World.Settings.SetInt(SettingsKeys.GameEnd, 1);
        AddSelection(5);
        Enter();
        LevelManger c = LevelManger.ins!;
        Assert.True(c.loaded, name);
        Assert.Equal(expectStars, c.Stars);
        Assert.Equal(expectLevels, c.Levels);
        Assert.Equal(LevelManger.LastUnlocked(expectLevels), c.currentLevel);

        c.Save(); // the next save writes the catalogue's own size
        Assert.Equal(5, OnDisk().Stars!.Length);
    }

    /// <summary>
    /// Built from the hand-laid record of LevelDataFileTests. The last case claims 1 &lt;&lt; 28,
    /// that is 268,435,456 stars, while only three follow.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged() => new()
    {
        { "zero length", [] },
        { "truncated", LevelDataFileTests.Fixture()[..60] },
        { "another class", LevelDataFileTests.Fixture(className: "Other") },
        { "a negative length", LevelDataFileTests.Fixture(starsLength: -5) },
        { "a length beyond the bytes", LevelDataFileTests.Fixture(starsLength: 1 << 28) },
    };

    /// <summary>
    /// A file that cannot be decoded must not stop the scene: loaded stays false and a new record
    /// takes the file's place. GameEnd is 1, so that record still shows level 1 alone open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFile_IsAFirstStart_ReplacedByAFreshRecord(string name, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);
        World.Settings.SetInt(SettingsKeys.GameEnd, 1);
        AddSelection(4);
        Enter();
        Assert.False(LevelManger.ins!.loaded, name);
        LevelData d = OnDisk();
        Assert.Equal([true, false, false, false], d.Levels!);
        Assert.Equal(new int[4], d.Stars);
        // Without a file the levels would look just the same, so the log line shows that the file
        // was read and turned down.
        Assert.True(_t.LogContains("The level data file is not used"));
    }

    [Fact]
    public void AWorldsSelection_ShowsOnlyItsLevels_ByTheirCampaignNumbers()
    {
        // Registers its own scene because AddSelection has no way to set onlyLevels.
        World.Scenes.Add(Selection, w =>
        {
            GameObject first = w.Create("First"), second = w.Create("Second");
            var c = new LevelManger { TotalLevels = 8, parentFirst = first.Transform, parentSecond = second.Transform, IconPrefab = IconTemplate, zigzag = true };
            // 99 lies beyond TotalLevels and must give no icon, which leaves three icons for four
            // entries.
            c.onlyLevels.AddRange([3, 4, 7, 99]);
            w.Create("LevelManager").AddComponent(c);
        });
        Enter();
        List<Levels> icons = Icons();
        Assert.Equal([3, 4, 7], icons.Select(i => i.Number));
        Assert.Equal(["First", "Second", "First"], icons.Select(i => i.Transform.Parent!.GameObject.Name));
        // Index 2 is the third icon shown, which is level 7.
        Assert.True(icons[2].btn!.Interactable);
    }

    /// <summary>
    /// The second Enter creates another catalogue in the new scene. The static must still point at
    /// the first and the search must find it alone, while the six icons in the new rows show that
    /// the newcomer's scene was still filled.
    /// </summary>
    [Fact]
    public void TheFirstCatalogue_SurvivesSceneLoads_ASecondBuildsItsIconsAndGoes()
    {
        AddSelection(6);
        Enter();
        LevelManger first = LevelManger.ins!;
        World.LoadScene(SceneNames.MainMenu);
        _t.Frames(2);
        Assert.False(first.IsDestroyed);
        Enter();
        Assert.Same(first, LevelManger.ins);
        var catalogues = new List<LevelManger>();
        World.FindObjectsOfType(catalogues);
        Assert.Equal([first], catalogues);
        Assert.Equal(6, Icons().Count);
    }

    /// <summary>
    /// Index 2 is level 3. Both settings receive that number; QuestManager later turns CurrentLevel
    /// into a quest index by taking off one.
    /// </summary>
    [Fact]
    public void AnIconsPlay_StoresItsNumber_AndLoadsTheLoadingScreen()
    {
        AddSelection(5);
        Enter();
        Icons()[2].btn!.Click();
        _t.Frames(1);
        Assert.Equal(3, World.Settings.GetInt(SettingsKeys.CurrentLevel, 0));
        Assert.Equal(3, World.Settings.GetInt(SettingsKeys.Complete, 0));
        Assert.Equal(SceneNames.Loading, World.ActiveSceneName);
    }

    [Fact]
    public void PictureLayout_PutsEveryIconInTheFirstRow_WearingItsPicture()
    {
        AddSelection(4, pictures: true);
        Enter();
        List<Levels> icons = Icons();
        Assert.All(icons, i => Assert.Equal("First", i.Transform.Parent!.GameObject.Name));
        Assert.Equal(["Level1", "Level2", "Level3", "Level4"], icons.Select(i => i.GetComponent<Image>()!.Sprite!.Name));
    }

    /// <summary>
    /// The same catalogue object is used all the way through, which works because it survives the
    /// reloads it causes. With only level 1 open, Completed(2) puts two stars at index 0 and opens
    /// index 1, and Reset undoes both.
    /// </summary>
    [Fact]
    public void ResetAndCompleted_RewriteTheRecord_AndReloadTheSelection()
    {
        World.Settings.SetInt(SettingsKeys.GameEnd, 1);
        AddSelection(4);
        Enter();
        LevelManger c = LevelManger.ins!;
        c.Completed(2);
        // The reload needs frames to finish before the next step acts on the scene.
        _t.Frames(2);
        Assert.Equal([true, true, false, false], OnDisk().Levels!);
        Assert.Equal(2, OnDisk().Stars![0]);

        c.Reset();
        _t.Frames(2);
        LevelData d = OnDisk();
        Assert.Equal([true, false, false, false], d.Levels!);
        Assert.Equal(new int[4], d.Stars);
        Assert.True(d.IsGameStartedFirstTime);
        Assert.Equal(Selection, World.ActiveSceneName);
        c.MainMenu();
        _t.Frames(1);
        Assert.Equal(SceneNames.MainMenu, World.ActiveSceneName);
    }

    /// <summary>
    /// No file existed, so loaded is false, and the start has opened all three levels, so
    /// currentLevel is 3.
    /// </summary>
    [Fact]
    public void TheReport_ShowsTheWorkingCopies()
    {
        AddSelection(3);
        Enter();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer is disposed at the end of this statement, which flushes it; parsing the
        // buffer earlier could see incomplete JSON.
        using (var w = new Utf8JsonWriter(buffer)) LevelManger.ins!.WriteReport(w);
        using JsonDocument doc = JsonDocument.Parse(buffer.WrittenMemory);
        JsonElement r = doc.RootElement;
        Assert.Equal(3, r.GetProperty("TotalLevels").GetInt32());
        Assert.Equal(3, r.GetProperty("currentLevel").GetInt32());
        Assert.Equal(3, r.GetProperty("Levels").GetArrayLength());
        Assert.Equal(3, r.GetProperty("Stars").GetArrayLength());
        Assert.False(r.GetProperty("loaded").GetBoolean());
        Assert.Contains(LevelManger.ReportName, World.Reports.Names);
    }
}
