using System.Globalization;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// A creature's floating health bar. It gives the creature a random level from 1 up to one below
/// <see cref="MaxLevel"/>, which adds 10 health a level and sets its attack to the level.
/// </summary>
public class HealthBar1 : Component, IUpdate
{
    public Label? LevelText;
    public Image? _healthSlider;
    public int _currentHealth;
    public float _maxHealth;
    public int MaxLevel = 1;
    public int level;
    public StatusC? Stats;

    protected override void OnStart()
    {
        level = MaxLevel <= 1 ? 1 : World.Random.Range(1, MaxLevel);
        Stats = GetComponent<StatusC>();
        if (LevelText != null) LevelText.Text = level.ToString(CultureInfo.InvariantCulture);
        if (Stats == null) return;
        Stats.level = level;
        Stats.maxHealth += 10 * level;
        Stats.health = Stats.maxHealth;
        Stats.atk = level;
        _currentHealth = Stats.health;
        _maxHealth = Stats.maxHealth;
    }

    public void Update()
    {
        if (Stats == null || Stats.health >= Stats.maxHealth) return;
        _currentHealth = Stats.health;
        if (_healthSlider == null || !(_maxHealth > 0f)) return;
        float fill = _healthSlider.FillAmount;
        _healthSlider.FillAmount = fill + (_currentHealth / _maxHealth - fill) * (2.5f * Clock.FixedDeltaTime);
    }
}
