using System.Globalization;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The stunt selection's list: builds one <see cref="Levels"/> icon per stunt (named "1" to
/// <see cref="TotalStunts"/>) the way the level catalogue builds its icons, and gives them the stunts' stored
/// state (<see cref="StuntProgress"/>): stunt 1 open, stunt n + 1 open once stunt n was finished, the best stars
/// and time of each, and the "Next up" marker on the first open stunt not yet finished.
/// </summary>
public class StuntCatalogue : Component
{
    public int TotalStunts;

    /// <summary>The two containers that receive icons (odd stunts in the first, even in the second when zigzag).</summary>
    public Transform? parentFirst, parentSecond;

    /// <summary>The icon, carrying a <see cref="Croc.Game.Levels"/> component.</summary>
    public Template? IconPrefab;

    public bool zigzag;
    public bool icons;
    public List<Sprite?> icon = new();

    public bool[] Levels = Array.Empty<bool>();
    public int[] Stars = Array.Empty<int>();
    public int[] BestTenths = Array.Empty<int>();

    /// <summary>1-based number of the stunt to play next (open, not finished); 0 when every stunt was finished.</summary>
    public int currentLevel;

    protected override void OnCreate()
    {
        Refresh();
        if (IconPrefab == null) return;
        for (int i = 1; i <= TotalStunts; i++)
        {
            Transform? parent = zigzag && i % 2 == 0 ? parentSecond : parentFirst;
            GameObject g = World.Instantiate(IconPrefab, parent);
            g.Transform.LocalScale = System.Numerics.Vector3.One;
            g.Name = i.ToString(CultureInfo.InvariantCulture);
            if (g.GetComponent<Croc.Game.Levels>() is { } level) level.stunts = this;
        }
    }

    /// <summary>Reads the stunts' stored state.</summary>
    public void Refresh()
    {
        var s = World.Settings;
        int n = Math.Max(0, TotalStunts);
        Levels = new bool[n];
        Stars = new int[n];
        BestTenths = new int[n];
        currentLevel = 0;
        for (int i = 0; i < n; i++)
        {
            Levels[i] = StuntProgress.IsOpen(s, i + 1);
            Stars[i] = StuntProgress.Stars(s, i + 1);
            BestTenths[i] = StuntProgress.BestTenths(s, i + 1);
            if (currentLevel == 0 && Levels[i] && Stars[i] == 0) currentLevel = i + 1;
        }
    }

    /// <summary>Chooses an open stunt for the next gameplay scene and loads the loading screen; a locked one says why in the log and does nothing.</summary>
    public void Play(int stunt)
    {
        if (stunt < 1 || stunt > TotalStunts || !StuntProgress.IsOpen(World.Settings, stunt))
        {
            World.Log.Warning($"Stunt {stunt} is locked: finish stunt {stunt - 1} first.");
            return;
        }
        StuntProgress.Choose(World.Settings, stunt);
        World.LoadScene(SceneNames.Loading);
    }
}
