using System.Globalization;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The player's head-up display of health, mana, experience and level, beside the player's statistics. The
/// health bar glides towards the current health at one full bar per real second, so it keeps moving while the
/// game is paused; the mana bar follows at once. Labels are rewritten only when their numbers change.
/// </summary>
public class HealthBarCanvasC : Component, IUpdate
{
    public Image? playerIcon;
    public Image? hpBar;
    public Image? mpBar;
    public Image? expBar;
    public Label? hpText;
    public Label? mpText;
    public Label? expText;
    public Label? LevelNo;

    /// <summary>Whose statistics are shown; the own object when empty.</summary>
    public GameObject? player;

    public StatusC? stat;
    public int maxHp;
    public float hp;
    public int maxMp;
    public int Level;
    public float mp;

    private int _shownHp = int.MinValue, _shownMaxHp = int.MinValue, _shownMp = int.MinValue, _shownMaxMp = int.MinValue;

    protected override void OnStart()
    {
        player ??= GameObject;
        stat = player.GetComponent<StatusC>();
        if (playerIcon != null) playerIcon.GameObject.SetActive(true);
        LevelNo?.Transform.Parent?.GameObject.SetActive(true);
        QuestManager? quest = QuestManager.ins.LiveIn(World);
        if (quest != null && quest.C_Player == 0) expBar?.Transform.Parent?.GameObject.SetActive(true);
        PlayerStatus.ins.LiveIn(World)?.setStatus(false);
    }

    public void Update()
    {
        if (player == null || player.IsDestroyed || stat == null) return;
        maxHp = stat.maxHealth;
        hp = stat.health;
        maxMp = stat.maxMana;
        mp = stat.mana;

        if (hpBar != null) hpBar.FillAmount = DamageFormula.MoveFill(hpBar.FillAmount, Ratio(hp, maxHp), Clock.UnscaledDeltaTime);
        if (mpBar != null) mpBar.FillAmount = Ratio(mp, maxMp);

        if (hpText != null && (_shownHp != (int)hp || _shownMaxHp != maxHp))
        {
            _shownHp = (int)hp;
            _shownMaxHp = maxHp;
            hpText.Text = _hpTexts.Get(_shownHp, maxHp);
        }
        int mpDown = (int)MathF.Floor(mp);
        if (mpText != null && (_shownMp != mpDown || _shownMaxMp != maxMp))
        {
            _shownMp = mpDown;
            _shownMaxMp = maxMp;
            mpText.Text = _mpTexts.Get(mpDown, maxMp);
        }
    }

    /// <summary>Level and experience; called on every gain and when the stored statistics are loaded.</summary>
    public void UpdateExp()
    {
        stat ??= (player ?? GameObject).GetComponent<StatusC>();
        if (stat == null) return;
        Level = stat.level;
        if (LevelNo != null) LevelNo.Text = Level.ToString(CultureInfo.InvariantCulture);
        if (expBar != null) expBar.FillAmount = Ratio(stat.exp, stat.maxExp);
        if (expText != null) expText.Text = Pair(stat.exp, stat.maxExp);
    }

    /// <summary>A fill from 0 to 1; an empty maximum shows an empty bar rather than a broken one.</summary>
    private static float Ratio(float value, int max) => max > 0 ? Math.Clamp(value / max, 0f, 1f) : 0f;

    private readonly FractionTexts _hpTexts = new(), _mpTexts = new();

    // The experience texts already made (experience changes only on a gain). Bounded: emptied when full.
    private readonly Dictionary<long, string> _pairs = new();
    private const int MaxPairs = 1024;

    private string Pair(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        if (_pairs.TryGetValue(key, out string? text)) return text;
        if (_pairs.Count >= MaxPairs) _pairs.Clear();
        text = FractionTexts.Format(a, b);
        _pairs[key] = text;
        return text;
    }
}

/// <summary>
/// The "value/maximum" texts of a bar, every value from 0 to the maximum made at once when the maximum changes
/// (a level up, a new scene), so a bar going up and down in a fight builds no string. A value outside that
/// range, or a maximum too large to keep a text per value, is formatted when it shows.
/// </summary>
public sealed class FractionTexts
{
    /// <summary>The largest maximum whose texts are all kept.</summary>
    public const int MaxKept = 4096;

    private string[] _texts = [];
    private int _max = int.MinValue;

    public string Get(int value, int max)
    {
        if (max != _max) Fill(max);
        return (uint)value < (uint)_texts.Length ? _texts[value] : Format(value, max);
    }

    private void Fill(int max)
    {
        _max = max;
        if (max < 0 || max > MaxKept)
        {
            _texts = [];
            return;
        }
        if (_texts.Length != max + 1) _texts = new string[max + 1];
        for (int i = 0; i <= max; i++) _texts[i] = Format(i, max);
    }

    public static string Format(int value, int max) =>
        value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
}
