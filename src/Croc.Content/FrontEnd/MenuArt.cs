using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Content.FrontEnd;

/// <summary>
/// The front end's small pictures, painted in code once per world (kept in its content library): a coin, a
/// star, a padlock, a play arrow, a speaker with and without sound, a round badge and a soft gradient.
/// </summary>
public static class MenuArt
{
    private const int Side = 64;

    public static readonly Color Gold = new(0.98f, 0.78f, 0.22f);
    public static readonly Color DarkGold = new(0.7f, 0.48f, 0.08f);
    public static readonly Color Cream = new(0.98f, 0.95f, 0.85f);

    public static Sprite Coin(World w) => Get(w, "MenuCoin", static (x, y) =>
    {
        float d = Dist(x, y);
        if (d > 0.95f) return default;
        if (d > 0.78f) return DarkGold;
        return d < 0.5f && MathF.Abs(x) < 0.12f ? DarkGold : Gold;
    });

    public static Sprite Star(World w) => Get(w, "MenuStar", static (x, y) => InStar(x, y) ? Color.White : default);

    public static Sprite Lock(World w) => Get(w, "MenuLock", static (x, y) =>
    {
        bool body = MathF.Abs(x) < 0.62f && y > -0.05f && y < 0.85f;
        float r = MathF.Sqrt(x * x + (y + 0.05f) * (y + 0.05f));
        bool shackle = y < -0.05f && r > 0.3f && r < 0.48f;
        bool hole = MathF.Abs(x) < 0.09f && y > 0.2f && y < 0.55f;
        return (body && !hole) || shackle ? Color.White : default;
    });

    public static Sprite Play(World w) => Get(w, "MenuPlay", static (x, y) => x > -0.55f && MathF.Abs(y) < (0.65f - x) * 0.62f && x < 0.65f ? Color.White : default);

    /// <summary>The play arrow pointing left.</summary>
    public static Sprite Back(World w) => Get(w, "MenuBack", static (x, y) => -x > -0.55f && MathF.Abs(y) < (0.65f + x) * 0.62f && -x < 0.65f ? Color.White : default);

    public static Sprite SoundOn(World w) => Get(w, "MenuSoundOn", static (x, y) => Speaker(x, y) || Waves(x, y) ? Color.White : default);

    public static Sprite SoundOff(World w) => Get(w, "MenuSoundOff", static (x, y) =>
        Speaker(x, y) || (x > 0.25f && x < 0.9f && (MathF.Abs(y - (x - 0.575f)) < 0.09f || MathF.Abs(y + (x - 0.575f)) < 0.09f)) ? Color.White : default);

    public static Sprite Badge(World w) => Get(w, "MenuBadge", static (x, y) => Dist(x, y) < 0.95f ? Color.White : default);

    /// <summary>
    /// A soft band: white in the middle, clear at all four edges (so a stretched copy never bleeds at its
    /// borders); laid across a screen edge, half of it off screen, it shades that edge.
    /// </summary>
    public static Sprite Band(World w) => Get(w, "MenuBand", static (x, y) =>
    {
        float a = Math.Clamp((1f - MathF.Abs(x)) * 1.6f, 0f, 1f) * Math.Clamp((1f - MathF.Abs(y)) * 1.6f, 0f, 1f);
        return new Color(1f, 1f, 1f, a);
    });

    private static bool Speaker(float x, float y) =>
        (x > -0.8f && x < -0.4f && MathF.Abs(y) < 0.25f) || (x >= -0.4f && x < 0.1f && MathF.Abs(y) < 0.25f + (x + 0.4f) * 1.1f);

    private static bool Waves(float x, float y)
    {
        if (x < 0.2f) return false;
        float r = MathF.Sqrt((x - 0.05f) * (x - 0.05f) + y * y);
        return (r > 0.3f && r < 0.42f) || (r > 0.6f && r < 0.72f && MathF.Abs(y) < 0.55f);
    }

    private static bool InStar(float x, float y)
    {
        // A five-pointed star: inside when the radius is under the star's outline at that angle.
        float a = MathF.Atan2(x, -y);
        float r = MathF.Sqrt(x * x + y * y);
        float sector = MathF.Tau / 5f;
        float t = MathF.Abs(((a % sector) + sector) % sector / sector - 0.5f) * 2f; // 1 at a point, 0 between
        float edge = 0.42f + 0.53f * t * t;
        return r < edge;
    }

    private static float Dist(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static Sprite Get(World w, string name, Func<float, float, Color> paint) => w.Library.Get(name, () =>
    {
        var t = new Texture(name, Side, Side);
        for (int py = 0; py < Side; py++)
        {
            for (int px = 0; px < Side; px++)
            {
                // Four samples a pixel for soft edges.
                Vector4 sum = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                {
                    float fx = ((px + 0.25f + 0.5f * (s & 1)) / Side) * 2f - 1f;
                    float fy = ((py + 0.25f + 0.5f * (s >> 1)) / Side) * 2f - 1f;
                    Color c = paint(fx, fy);
                    sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                }
                sum /= 4f;
                t.SetPixel(px, py, sum.W > 0f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : default);
            }
        }
        return new Sprite(t);
    });
}
