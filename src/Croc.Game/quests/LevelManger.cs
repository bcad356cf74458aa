using System.Globalization;
using System.Text.Json;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The level catalogue: which levels are unlocked and how many stars each earned, kept in the level data file
/// (<see cref="LevelDataFile"/>) in the data folder. The first one made (in the first level selection) survives
/// scene loads; one made by a later selection builds that selection's icons, loads the file and is removed at
/// the end of its frame.
/// <para>
/// A record whose arrays are absent, shorter or longer than <see cref="TotalLevels"/> (a file from a build with
/// fewer or more levels) keeps the levels both share; the others start locked with no stars. Level 1 is always
/// open, so the highest unlocked level is never 0.
/// </para>
/// </summary>
public class LevelManger : Component
{
    /// <summary>Name of the catalogue's part of the state report.</summary>
    public const string ReportName = "levels";

    public static LevelManger? ins;

    /// <summary>The record last loaded or created.</summary>
    public LevelData? data;

    public int TotalLevels;

    /// <summary>The two containers that receive icons (odd levels in the first, even in the second when zigzag).</summary>
    public Transform? parentFirst, parentSecond;

    /// <summary>The icon, carrying a <see cref="Croc.Game.Levels"/> component.</summary>
    public Template? IconPrefab;

    public int[] Stars = Array.Empty<int>();
    public int highScore;
    public bool[] Levels = Array.Empty<bool>();
    public bool IsGameStartedFirstTime;

    /// <summary>1-based number of the highest unlocked level.</summary>
    public int currentLevel;

    /// <summary>Not consulted.</summary>
    public int currentHighScore, _levelComplete;

    /// <summary>Icons alternate between the two containers.</summary>
    public bool zigzag;

    /// <summary>Icons go into the first container and wear the pictures of <see cref="icon"/>.</summary>
    public bool icons;

    /// <summary>Per-level pictures, index 0 = level 1.</summary>
    public List<Sprite?> icon = new();

    /// <summary>
    /// The level numbers this selection shows, in order (a world's selection shows the campaign levels played in
    /// that world); empty shows 1 to <see cref="TotalLevels"/>. The zigzag alternates by position in this list.
    /// </summary>
    public List<int> onlyLevels = new();

    /// <summary>Base name of the data file: the data folder's <c>FileName.dat</c>.</summary>
    public string FileName = "LevelData";

    /// <summary>The creation found a record in the file (false: a first start, a refused file, or no data folder).</summary>
    public bool loaded;

    private ReportContributor? _report;
    private readonly List<Croc.Game.Levels> _icons = new();

    /// <summary>The file's path, or null when the world has no data folder (the catalogue then keeps nothing on disk).</summary>
    public string? FilePath => World.DataFolderPath is { } folder ? Path.Combine(folder, FileName + ".dat") : null;

    protected override void OnCreate()
    {
        if (ins.LiveIn(World) != null && !ReferenceEquals(ins, this))
        {
            // Removed at the end of the frame; this selection still gets its icons from this object.
            World.Destroy(GameObject);
        }
        else
        {
            ins = this;
            World.KeepAlive(GameObject);
            _report ??= WriteReport;
            World.Reports.Set(ReportName, _report);
        }

        if (IconPrefab != null && (zigzag || icons))
        {
            int count = onlyLevels.Count > 0 ? onlyLevels.Count : TotalLevels;
            for (int i = 1; i <= count; i++)
            {
                int number = onlyLevels.Count > 0 ? onlyLevels[i - 1] : i;
                if (number < 1 || number > TotalLevels) continue;
                Transform? parent = zigzag && i % 2 == 0 ? parentSecond : parentFirst;
                GameObject g = World.Instantiate(IconPrefab, parent);
                g.Transform.LocalScale = System.Numerics.Vector3.One;
                g.Name = number.ToString(CultureInfo.InvariantCulture);
                if (g.GetComponent<Croc.Game.Levels>() is { } level)
                {
                    level.catalogue = this;
                    _icons.Add(level);
                }
            }
        }

        Load();
        bool found = loaded;
        if (data != null)
        {
            TakeRecord(data);
        }
        else
        {
            Stars = new int[TotalLevels];
            highScore = 0;
            Levels = FirstOnly(TotalLevels);
            IsGameStartedFirstTime = false;
            data = new LevelData(Stars, highScore, Levels, IsGameStartedFirstTime);
            Save();
            Load();
            TakeRecord(data);
        }
        loaded = found;
        currentLevel = LastUnlocked(Levels);
    }

    /// <summary>Unlocks every level, one at a time, saving after each (unless the stored "GameEnd" is 1).</summary>
    protected override void OnStart()
    {
        if (World.Settings.GetInt(SettingsKeys.GameEnd, 0) == 1) return;
        bool opened = false;
        while (currentLevel < TotalLevels)
        {
            Levels[currentLevel] = true;
            Stars[currentLevel - 1] = 0;
            Save();
            currentLevel++;
            opened = true;
        }
        // Icons that started before this catalogue did show what it has opened.
        if (!opened) return;
        foreach (Croc.Game.Levels icon in _icons)
            if (!icon.IsDestroyed) icon.Show();
    }

    protected override void OnDestroy()
    {
        if (_report != null) World.Reports.Remove(ReportName, _report);
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>
    /// A level was completed (Level is the quest index + 1): the level last picked in the selection (stored
    /// "Complete") gets <paramref name="star"/> stars and the one after it opens. Nothing happens for the last
    /// level, nor when the stored number lies outside 1 to <see cref="TotalLevels"/> − 1 (a warning when it lies outside
    /// 1 to <see cref="TotalLevels"/>: the last level picked and then a daily mission won is no fault).
    /// </summary>
    public void LevelCompleted(int star, int Level)
    {
        if (Level >= TotalLevels) return;
        int n = World.Settings.GetInt(SettingsKeys.Complete, 0);
        // The last level picked, then a quest of another kind won (a daily mission): the last level opens nothing.
        if (n == TotalLevels) return;
        if (n < 1 || n > TotalLevels)
        {
            World.Log.Warning($"Level catalogue: the last picked level {n} is outside 1 to {TotalLevels}; nothing is marked.");
            return;
        }
        Levels[n] = true;
        Stars[n - 1] = star;
        currentLevel = LastUnlocked(Levels);
        Save();
    }

    /// <summary>Marks the highest unlocked level done with <paramref name="star"/> stars and reloads the scene.</summary>
    public void Completed(int star)
    {
        if (currentLevel >= 1 && currentLevel < TotalLevels)
        {
            Levels[currentLevel] = true;
            Stars[currentLevel - 1] = star;
            currentLevel = LastUnlocked(Levels);
            Save();
        }
        World.LoadScene(World.ActiveSceneName);
    }

    /// <summary>Starts over: no stars, only level 1 open; saved, and the scene reloads.</summary>
    public void Reset()
    {
        Stars = new int[TotalLevels];
        highScore = 0;
        IsGameStartedFirstTime = true;
        Levels = FirstOnly(TotalLevels);
        data = new LevelData(Stars, highScore, Levels, IsGameStartedFirstTime);
        currentLevel = LastUnlocked(Levels);
        Save();
        World.LoadScene(World.ActiveSceneName);
    }

    public void MainMenu() => World.LoadScene(SceneNames.MainMenu);

    /// <summary>Writes the record (refreshed from the working copies); a failure is logged and otherwise ignored.</summary>
    public void Save()
    {
        if (data == null) return;
        data.Stars = Stars;
        data.highScore = highScore;
        data.Levels = Levels;
        data.IsGameStartedFirstTime = IsGameStartedFirstTime;
        string? path = FilePath;
        if (path == null) return;
        try
        {
            LevelDataFile.Save(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            World.Log.Warning($"The level data file could not be saved: {e.Message}");
        }
    }

    /// <summary>Reads the record into <see cref="data"/>; anything but a LevelData record leaves it as it was.</summary>
    public void Load()
    {
        loaded = false;
        string? path = FilePath;
        if (path == null) return;
        LevelData? read = LevelDataFile.Load(path, out string reason);
        if (read == null)
        {
            if (File.Exists(path)) World.Log.Warning($"The level data file is not used: {reason}.");
            return;
        }
        data = read;
        loaded = true;
    }

    private void TakeRecord(LevelData record)
    {
        Stars = LevelDataFile.Resized(record.Stars, TotalLevels);
        highScore = record.highScore;
        Levels = LevelDataFile.Resized(record.Levels, TotalLevels);
        if (Levels.Length > 0) Levels[0] = true;
        IsGameStartedFirstTime = record.IsGameStartedFirstTime;
    }

    private static bool[] FirstOnly(int count)
    {
        var flags = new bool[Math.Max(0, count)];
        if (flags.Length > 0) flags[0] = true;
        return flags;
    }

    /// <summary>The number (index + 1) of the last set flag, 0 when none is set.</summary>
    public static int LastUnlocked(bool[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        for (int i = levels.Length - 1; i >= 0; i--)
            if (levels[i]) return i + 1;
        return 0;
    }

    /// <summary>The catalogue's part of the state report.</summary>
    public void WriteReport(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteNumber("TotalLevels", TotalLevels);
        w.WriteNumber("currentLevel", currentLevel);
        w.WriteStartArray("Stars");
        foreach (int s in Stars) w.WriteNumberValue(s);
        w.WriteEndArray();
        w.WriteStartArray("Levels");
        foreach (bool b in Levels) w.WriteBooleanValue(b);
        w.WriteEndArray();
        w.WriteBoolean("loaded", loaded);
        w.WriteEndObject();
    }
}

/// <summary>
/// A level icon: its name is its level number. It shows the lock, or the number with the current-level marker
/// (on the highest unlocked level, never with stars) or its stars; pressing it starts the level. The same icon
/// serves the stunt selection, where it reads the stunts' stored state (<see cref="stunts"/>) and also shows
/// the stunt's best time.
/// </summary>
public class Levels : Component
{
    public bool Unlock;
    public Button? btn;
    public Label? LevelNo;
    public List<GameObject?> Stars = new();
    public GameObject? CurrentLevel;
    public GameObject? LockIcon;

    /// <summary>The catalogue that made this icon (its layout flags apply); the surviving one when none.</summary>
    public LevelManger? catalogue;

    /// <summary>The stunt selection that made this icon; when set, the icon is a stunt's and the catalogue is not read.</summary>
    public StuntCatalogue? stunts;

    /// <summary>The best time (stunt icons only; hidden until the stunt was finished).</summary>
    public Label? BestTime;

    /// <summary>The quest's or stunt's name along the icon's foot (a localised term, <see cref="NameTerm"/>).</summary>
    public Label? Title;

    /// <summary>The text term of a campaign level's name ("Level 0 Name" for level 1) or a stunt's ("Stunt 0 Name").</summary>
    public static string NameTerm(int number, bool stunt) =>
        (stunt ? "Stunt " : "Level ") + (number - 1).ToString(CultureInfo.InvariantCulture) + " Name";

    private Action? _play;

    private bool _started;

    protected override void OnStart()
    {
        _play ??= Play;
        btn?.AddClickHandler(_play);
        Clock.TimeScale = 1f;
        _started = true;
        Show();
    }

    /// <summary>The icon's start display: initialised as its catalogue's layout says (again when it has pictures).</summary>
    public void Show()
    {
        if (!_started) return;
        StuntCatalogue? stuntSource = stunts.LiveIn(World);
        LevelManger? layout = stuntSource == null ? catalogue.LiveIn(World) ?? LevelManger.ins.LiveIn(World) : null;
        if (layout == null && stuntSource == null) return;
        bool zigzag = stuntSource?.zigzag ?? layout!.zigzag;
        bool pictures = stuntSource?.icons ?? layout!.icons;
        List<Sprite?> art = stuntSource?.icon ?? layout!.icon;
        if (zigzag) Initialise();
        if (pictures)
        {
            Initialise();
            int n = Number;
            if (btn != null && n >= 1 && n <= art.Count && btn.GetComponent<Image>() is { } picture) picture.Sprite = art[n - 1];
        }
    }

    /// <summary>The level number, parsed from the icon's name (0 when the name is not a number).</summary>
    public int Number => int.TryParse(GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Shows the lock state, the number and the marker or the stars from the surviving catalogue (or the stunts).</summary>
    public void Initialise()
    {
        if (LevelNo != null) LevelNo.Text = GameObject.Name;
        if (Title != null && Number > 0) World.Localization.SetTerm(Title, NameTerm(Number, stunts.LiveIn(World) != null));
        bool[] open;
        int[] starCounts;
        int currentNumber;
        int best = 0;
        int n = Number;
        int index = n - 1;
        if (stunts.LiveIn(World) is { } s)
        {
            open = s.Levels;
            starCounts = s.Stars;
            currentNumber = s.currentLevel;
            best = (uint)index < (uint)s.BestTenths.Length ? s.BestTenths[index] : 0;
        }
        else
        {
            LevelManger? source = LevelManger.ins.LiveIn(World) ?? catalogue.LiveIn(World);
            if (source == null) return;
            open = source.Levels;
            starCounts = source.Stars;
            currentNumber = source.currentLevel;
        }
        Unlock = (uint)index < (uint)open.Length && open[index];
        int stars = (uint)index < (uint)starCounts.Length ? starCounts[index] : 0;
        // Every part is set both ways, so showing again after the catalogue opened levels leaves no stale marker.
        LockIcon?.SetActive(!Unlock);
        if (btn != null) btn.Interactable = Unlock;
        LevelNo?.GameObject.SetActive(Unlock);
        bool current = n == currentNumber;
        CurrentLevel?.SetActive(current);
        int shown = current ? 0 : Math.Max(0, stars);
        for (int i = 0; i < Stars.Count; i++) Stars[i]?.SetActive(i < shown);
        if (BestTime != null)
        {
            BestTime.GameObject.SetActive(best > 0);
            if (best > 0) BestTime.Text = StuntProgress.TimeText(best);
        }
    }

    /// <summary>
    /// Starts the level: a campaign level stores its number as "CurrentLevel" and "Complete" (see
    /// <see cref="LevelChoice"/>), a stunt is chosen in its own stored state; then the loading screen.
    /// </summary>
    public void Play()
    {
        if (stunts.LiveIn(World) is { } s) s.Play(Number);
        else LevelChoice.Play(World, Number);
    }
}
