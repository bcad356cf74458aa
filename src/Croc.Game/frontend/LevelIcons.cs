using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>One level icon of a selection: its button and the parts that show the catalogue's state.</summary>
public sealed class LevelIconView
{
    /// <summary>0-based index of the level in the catalogue.</summary>
    public int Index;
    public Button? Btn;
    public GameObject? LockMark;
    public GameObject? CurrentMark;
    public Label? KindText;

    /// <summary>The quest's kind as a term ("ui.level.hunt"), shown while the level is open.</summary>
    public string KindTerm = "";
    public List<Image> Stars = new();
}

/// <summary>
/// Shows what the level catalogue (<see cref="LevelManger"/>) offers on a selection's icons before the first
/// frame: a locked level greys out with its padlock and cannot be pressed, an open one shows its stars, and
/// the furthest open level carries the current marker.
/// </summary>
public class LevelIcons : Component
{
    public List<LevelIconView> Icons = new();
    public Color OpenColour = new(0.16f, 0.36f, 0.2f, 0.95f);
    public Color CurrentColour = new(0.85f, 0.62f, 0.18f);
    public Color LockedColour = new(0.2f, 0.24f, 0.22f, 0.95f);
    public Color StarColour = new(0.99f, 0.83f, 0.3f);
    public Color NoStarColour = new(0f, 0f, 0f, 0.35f);

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        LevelManger? catalogue = LevelManger.ins.LiveIn(World);
        bool[] open = catalogue?.Levels ?? Array.Empty<bool>();
        int[] stars = catalogue?.Stars ?? Array.Empty<int>();
        int current = -1;
        for (int i = 0; i < open.Length; i++) if (open[i]) current = i;
        foreach (LevelIconView icon in Icons)
        {
            bool isOpen = icon.Index < open.Length && open[icon.Index];
            int n = icon.Index < stars.Length ? stars[icon.Index] : 0;
            bool isCurrent = isOpen && icon.Index == current;
            if (icon.Btn != null)
            {
                icon.Btn.Interactable = isOpen;
                if (icon.Btn.GetComponent<Image>() is { } img) img.Color = isCurrent ? CurrentColour : isOpen ? OpenColour : LockedColour;
            }
            icon.LockMark?.SetActive(!isOpen);
            icon.CurrentMark?.SetActive(isCurrent);
            if (icon.KindText != null) World.Localization.SetTerm(icon.KindText, isOpen ? icon.KindTerm : "ui.level.locked");
            for (int s = 0; s < icon.Stars.Count; s++) icon.Stars[s].Color = s < n ? StarColour : NoStarColour;
        }
    }
}
