using Croc.Platform.UI;

namespace Croc.Platform.StarterKit;

/// <summary>Something with health that displays can read (the game's combat statistics implement it).</summary>
public interface IHealthSource
{
    float CurrentHealth { get; }

    float MaximumHealth { get; }
}

/// <summary>
/// The head-up panel that names the creature last hit and shows its health. A hit tells it the target's
/// maximum health, object and name (<see cref="Show"/>); it then follows the target's <see cref="IHealthSource"/>
/// each frame and hides its panel <see cref="HideAfter"/> seconds after the last hit, or when the target is gone.
/// </summary>
public sealed class EnemyHealthDisplay : Component, IUpdate
{
    private float _shownFor;

    /// <summary>Shown while there is a target.</summary>
    public GameObject? Panel { get; set; }

    public Label? NameLabel { get; set; }

    public Image? HealthBar { get; set; }

    public Label? HealthLabel { get; set; }

    public float HideAfter { get; set; } = 5f;

    public GameObject? Target { get; private set; }

    public string TargetName { get; private set; } = "";

    public float MaxHealth { get; private set; }

    public float Health { get; private set; }

    /// <summary>Health as a fraction of the maximum, 0 to 1.</summary>
    public float Fraction => MaxHealth > 0f ? Math.Clamp(Health / MaxHealth, 0f, 1f) : 0f;

    public bool IsShowing => Target != null;

    public void Show(float maxHealth, GameObject? target, string? name)
    {
        Target = target;
        TargetName = name ?? "";
        MaxHealth = maxHealth;
        _shownFor = 0f;
        if (NameLabel != null) NameLabel.Text = TargetName;
        Panel?.SetActive(target != null);
        Refresh();
    }

    public void Hide()
    {
        Target = null;
        Panel?.SetActive(false);
    }

    public void Update()
    {
        if (Target == null) return;
        _shownFor += Clock.DeltaTime;
        if (Target.IsDestroyed || _shownFor >= HideAfter)
        {
            Hide();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (Target == null) return;
        IHealthSource? src = Target.GetComponent<IHealthSource>();
        Health = src != null ? src.CurrentHealth : MaxHealth;
        if (src != null && MaxHealth <= 0f) MaxHealth = src.MaximumHealth;
        if (HealthBar != null) HealthBar.FillAmount = Fraction;
    }
}
