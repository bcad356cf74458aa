using System.Numerics;
using Croc.Platform;
using Croc.Platform.Services;
using Croc.Platform.UI;
using Raylib_cs;

namespace Croc.Desktop.Window;

/// <summary>
/// Draws the minimap panel: a dark square at the minimap's screen rectangle (canvas units, kept to the same
/// corner of the window), its markers as dots or their icons, and the followed object as an arrow.
/// </summary>
internal sealed class MinimapRenderer(GpuCache gpu)
{
    private readonly List<MinimapBlip> _blips = new();

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        Minimap map = world.Minimap;
        if (!map.Visible || map.Target == null || map.Target.GameObject.IsDestroyed) return;
        var reference = new Vector2(1280f, 720f);
        float scale = Canvas.ScaleFor(reference, new Vector2(screenWidth, screenHeight));
        RectF r = map.ScreenRect;
        // Keep the rectangle on its side of the window when the window is wider or taller than 16:9.
        float x = r.X + r.Width * 0.5f > reference.X * 0.5f ? screenWidth - (reference.X - r.X) * scale : r.X * scale;
        float y = r.Y + r.Height * 0.5f > reference.Y * 0.5f ? screenHeight - (reference.Y - r.Y) * scale : r.Y * scale;
        float w = r.Width * scale, h = r.Height * scale;
        if (map.PanelRect is { Width: > 0f } panel)
        {
            // The panel's own place on screen: the HUD's layout decides, the interface scale included.
            scale = panel.Width / MathF.Max(1f, r.Width);
            (x, y, w, h) = (panel.X, panel.Y, panel.Width, panel.Height);
        }
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), new Raylib_cs.Color(12, 20, 24, 170));
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), 2f * scale, new Raylib_cs.Color(230, 230, 210, 200));
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        float half = MathF.Min(w, h) * 0.5f - 4f * scale;

        map.GetBlips(_blips);
        foreach (MinimapBlip b in _blips)
        {
            Vector2 p = centre + new Vector2(b.Position.X, -b.Position.Y) * half;
            float size = b.Marker.Size * scale;
            Raylib_cs.Color tint = GpuCache.ToRaylib(b.Marker.Color);
            if (b.Marker.Icon?.Texture is { } icon)
            {
                Texture2D tex = gpu.Texture(icon);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(p.X, p.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), 0f, tint);
            }
            else
            {
                Raylib.DrawCircleV(p, size * 0.5f, tint);
            }
        }

        // The followed object: an arrow pointing its way (up when the map turns with it).
        float heading = 0f;
        if (!map.RotateWithTarget)
        {
            Vector3 f = map.Target.Forward;
            heading = MathF.Atan2(f.X, f.Z);
        }
        float s = 9f * scale;
        Vector2 tip = centre + Rotate(new Vector2(0f, -s), heading);
        Vector2 left = centre + Rotate(new Vector2(-s * 0.7f, s * 0.7f), heading);
        Vector2 right = centre + Rotate(new Vector2(s * 0.7f, s * 0.7f), heading);
        // Counter-clockwise on a y-down screen, as the library wants its triangles.
        Raylib.DrawTriangle(tip, left, right, new Raylib_cs.Color(255, 240, 120, 255));
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
