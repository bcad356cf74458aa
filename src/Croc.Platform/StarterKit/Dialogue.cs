using Croc.Platform.UI;

namespace Croc.Platform.StarterKit;

/// <summary>
/// A conversation panel: lines shown one after another in a text widget. While it is open the world should
/// stand still: <see cref="FreezeWorld"/> is called with true on opening and false on closing (the game wires it
/// to its freeze flag). Closing also happens when the component is switched off or removed.
/// </summary>
public sealed class Dialogue : Component
{
    private int _line = -1;

    public List<string> Lines { get; } = new();

    public GameObject? Panel { get; set; }

    public Label? TextLabel { get; set; }

    /// <summary>Terms instead of texts: each line is looked up in the localisation tables.</summary>
    public bool LinesAreTerms { get; set; }

    /// <summary>Called with true when the dialogue opens and false when it closes.</summary>
    public Action<bool>? FreezeWorld { get; set; }

    public event Action<Dialogue>? Closed;

    public bool IsOpen => _line >= 0;

    public int CurrentLine => _line;

    public void Open()
    {
        if (Lines.Count == 0 || IsOpen) return;
        _line = 0;
        Panel?.SetActive(true);
        FreezeWorld?.Invoke(true);
        ShowLine();
    }

    /// <summary>Shows the next line, or closes after the last one.</summary>
    public void Next()
    {
        if (!IsOpen) return;
        _line++;
        if (_line >= Lines.Count) Close();
        else ShowLine();
    }

    public void Close()
    {
        if (!IsOpen) return;
        _line = -1;
        Panel?.SetActive(false);
        FreezeWorld?.Invoke(false);
        Closed?.Invoke(this);
    }

    private void ShowLine()
    {
        if (TextLabel == null) return;
        string line = Lines[_line];
        if (LinesAreTerms) World.Localization.SetTerm(TextLabel, line);
        else TextLabel.Text = line;
    }

    protected override void OnDisable() => Close();
}
