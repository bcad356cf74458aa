using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Game;

/// <summary>
/// The floating text of a damage pop-up: a number, "Evaded", "Invulnerable", "Guard" (shown as localisation
/// terms, <see cref="TermOf"/>) or a green heal. It drifts
/// up, fades over <see cref="lifetime"/> seconds and removes its object. Callers set the text (and colour) right
/// after spawning the template; a <see cref="WorldText"/> on the template draws them.
/// </summary>
public sealed class DamagePopup : Component, IUpdate, IReusable
{
    public string text = "";

    /// <summary>Colour of the text; callers may set it (green for heals and experience).</summary>
    public Color color = Color.White;

    /// <summary>Seconds from spawn to removal.</summary>
    public float lifetime = 1f;

    /// <summary>Upward drift in units per second.</summary>
    public float riseSpeed = 1.2f;

    /// <summary>Opacity of the text, from 1 at spawn to 0 at the end of its life.</summary>
    public float alpha = 1f;

    private float _age;
    private float _baseSize;
    private WorldText? _label;
    private string? _source;
    private string _shown = "";

    /// <summary>The localisation term of a word the damage formula gives instead of a number, or null.</summary>
    public static string? TermOf(string text) => text switch
    {
        DamageFormula.Evaded => "popup.evaded",
        DamageFormula.Invulnerable => "popup.invulnerable",
        DamageFormula.Guard => "popup.guard",
        DamageFormula.Miss => "popup.miss",
        _ => null,
    };

    // Numbers show as they are; the formula's words in the player's language.
    private string Localised(string value) => TermOf(value) is { } term ? World.Localization.Get(term) : value;

    public float Age => _age;

    private Color _builtColor = Color.White;

    protected override void OnCreate() => _builtColor = color;

    /// <summary>Handed out again (pop-ups are pooled): a fresh life with the colour it was built with and no text.</summary>
    public void Reuse()
    {
        _age = 0f;
        alpha = 1f;
        text = "";
        color = _builtColor;
    }

    protected override void OnStart()
    {
        _label = GetComponentInChildren<WorldText>();
        if (_label != null && _baseSize <= 0f) _baseSize = _label.Size;
        _source = null;
        Show();
    }

    /// <summary>
    /// Text size for a pop-up showing <paramref name="text"/>: numbers grow with the amount, from the base size
    /// at 0 to 1.6 times it at 40 and above; words keep the base size.
    /// </summary>
    public static float SizeFor(string text, float baseSize)
    {
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) return baseSize;
        return baseSize * (1f + 0.6f * Math.Clamp(n / 40f, 0f, 1f));
    }

    public void Update()
    {
        float dt = Clock.DeltaTime;
        _age += dt;
        Transform.Position += new Vector3(0f, riseSpeed * dt, 0f);
        alpha = lifetime > 0f ? MathF.Max(0f, 1f - _age / lifetime) : 0f;
        Show();
        if (_age >= lifetime) Destroy(GameObject);
    }

    /// <summary>Hands text and colour to the world text that draws them, when the template carries one.</summary>
    private void Show()
    {
        if (_label == null) return;
        if (!ReferenceEquals(text, _source))
        {
            _source = text;
            _shown = Localised(text);
            if (_baseSize > 0f) _label.Size = SizeFor(text, _baseSize);
        }
        _label.Text = _shown;
        _label.Color = color.WithAlpha(color.A * alpha);
    }

    /// <summary>Spawns <paramref name="template"/> and sets the text of its pop-up, if it carries one.</summary>
    public static DamagePopup? Show(World world, Template template, Vector3 position, Quaternion rotation, string text)
    {
        GameObject go = world.Instantiate(template, position, rotation);
        DamagePopup? p = go.GetComponentInChildren<DamagePopup>();
        if (p != null) p.text = text;
        return p;
    }
}
