/*
 * Draws the player's status bars in immediate mode, so every OnGui call lays out the whole display
 * again from the current StatusC values. OnCreate settles the player and the label width, OnGui
 * finds the stats and draws, and BarWidth turns each value into pixels. Three CachedText instances
 * keep the last numbers and their text between draws.
 */
using System.Globalization;
using System.Numerics;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The player's health, mana and experience bars drawn straight onto the screen (pixels from the top-left
/// corner). Labels are rebuilt only when the numbers change, so drawing allocates nothing in play.
/// </summary>
public class HealthBarC : Component, IGuiDrawer
{
    public Sprite? maxHpBar;
    public Sprite? hpBar, mpBar, expBar;
    public Vector2 maxHpBarPosition = new(20f, 20f);
    public Vector2 hpBarPosition = new(152f, 48f);
    public Vector2 mpBarPosition = new(152f, 71f);
    public Vector2 expBarPosition = new(152f, 94f);
    public Vector2 levelPosition = new(24f, 86f);
    public int maxHpBarWidth = 310;
    public int maxHpBarHeigh = 115;
    public int barHeight = 19;
    public int expBarHeight = 8;
    public TextStyle textStyle = new() { FontSize = 28f, Bold = true };
    public TextStyle hpTextStyle = new() { FontSize = 14f, Alignment = TextAlign.Center };
    public float barMultiply = 1.6f;
    public GameObject? player;
    public float hptext = 100f;

    private StatusC? _stats;
    private readonly CachedText _level = new(), _hp = new(), _mp = new();

    protected override void OnCreate()
    {
        player ??= World.FindWithTag(Tags.Player);
        // Equals the width of a full bar, so centred numbers sit in the middle of it. It is worked
        // out once, so changing barMultiply later resizes the bars but not the label area.
        hptext = barMultiply * 100f;
    }

    /// <summary>Width of a bar for a value out of a maximum; an empty maximum draws nothing.</summary>
    public static float BarWidth(float value, float max, float barMultiply) => max > 0f ? barMultiply * (value * 100f / max) : 0f;

    public void OnGui(ImmediateGui gui)
    {
        if (player == null || player.IsDestroyed) return;
        // The lookup is kept between draws and repeated when the player field points to another
        // object, or while no StatusC has been found.
        if (_stats == null || _stats.GameObject != player) _stats = player.GetComponent<StatusC>();
        if (_stats == null) return;
        StatusC s = _stats;
        // Drawn first so that the bars and labels land on top of it.
        gui.DrawTexture(new RectF(maxHpBarPosition.X, maxHpBarPosition.Y, maxHpBarWidth, maxHpBarHeigh), maxHpBar);
        gui.DrawTexture(new RectF(hpBarPosition.X, hpBarPosition.Y, BarWidth(s.health, s.maxHealth, barMultiply), barHeight), hpBar);
        gui.DrawTexture(new RectF(mpBarPosition.X, mpBarPosition.Y, BarWidth(s.mana, s.maxMana, barMultiply), barHeight), mpBar);
        gui.DrawTexture(new RectF(expBarPosition.X, expBarPosition.Y, BarWidth(s.exp, s.maxExp, barMultiply), expBarHeight), expBar);
        gui.Label(new RectF(levelPosition.X, levelPosition.Y, 50f, 50f), _level.Of(s.level), textStyle);
        gui.Label(new RectF(hpBarPosition.X, hpBarPosition.Y, hptext, barHeight), _hp.Of(s.health, s.maxHealth), hpTextStyle);
        gui.Label(new RectF(mpBarPosition.X, mpBarPosition.Y, hptext, barHeight), _mp.Of(s.mana, s.maxMana), hpTextStyle);
    }

    /// <summary>A label text remade only when its numbers change.</summary>
    private sealed class CachedText
    {
        /// <summary>
        /// NaN equals nothing, itself included, so the first call always builds the text, even for
        /// 0.
        /// </summary>
        private float _a = float.NaN, _b = float.NaN;
        private string _text = "";

        public string Of(int a)
        {
            if (_a == a) return _text;
            _a = a;
            return _text = a.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Both numbers must match for the text to be reused. The first shows at most two decimals,
        /// so 37.5 and 100 give "37.5/100".
        /// </summary>
        public string Of(float a, float b)
        {
            if (_a == a && _b == b) return _text;
            _a = a;
            _b = b;
            return _text = a.ToString("0.##", CultureInfo.InvariantCulture) + "/" + b.ToString(CultureInfo.InvariantCulture);
        }
    }
}
