using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>How a level selection lays out its icons.</summary>
public enum LevelLayout
{
    /// <summary>Two rows, odd levels above and even levels below, shifted half an icon: a zigzag path.</summary>
    Zigzag = 0,

    /// <summary>One grid of larger icons, each wearing its level's picture.</summary>
    Pictures = 1,
}

/// <summary>
/// The level icons of every level selection screen and the catalogue that builds them: an icon is a button named
/// with its level number, locked (a padlock over it) until the catalogue opens it, then showing its number and
/// either up to three stars or, on the highest unlocked level, the current-level marker.
/// </summary>
public static class LevelIconLayouts
{
    public static readonly Vector2 IconSize = new(124f, 132f);
    public static readonly Vector2 PictureSize = new(150f, 132f);
    public const float Spacing = 10f;

    /// <summary>The picture grid's gap: room above every icon for the current-level marker's pointer.</summary>
    public const float PictureSpacing = 38f;

    /// <summary>Height of the band along an icon's foot that carries the quest's or stunt's name (two short lines).</summary>
    public const float NameBand = 36f;

    /// <summary>
    /// Puts the level catalogue (<see cref="LevelManger"/>, object "LevelManager") and the containers of its icons
    /// into <paramref name="area"/>: "Top" and "Bottom" rows for a zigzag, or a "Pictures" grid. Returns the catalogue.
    /// </summary>
    /// <param name="only">The level numbers to show (a world's levels), or null for all of them.</param>
    public static LevelManger AddCatalogue(World w, GameObject area, int totalLevels, LevelLayout layout = LevelLayout.Zigzag, IReadOnlyList<int>? only = null)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(area);
        UiBuilder ui = UiKit.For(w);
        var look = new IconLook();
        var catalogue = new LevelManger { TotalLevels = totalLevels, IconPrefab = Template(ui, look, layout) };
        if (only != null) catalogue.onlyLevels.AddRange(only);
        (catalogue.parentFirst, catalogue.parentSecond) = Containers(ui, area, only?.Count ?? totalLevels, layout);
        catalogue.zigzag = layout == LevelLayout.Zigzag;
        catalogue.icons = layout == LevelLayout.Pictures;
        if (catalogue.icons)
            for (int i = 0; i < totalLevels; i++) catalogue.icon.Add(new Sprite(LevelPicture(i)));
        w.Create("LevelManager").AddComponent(catalogue);
        return catalogue;
    }

    /// <summary>
    /// The stunt selection's icons (<see cref="StuntCatalogue"/>, object "StuntCatalogue") in the same containers
    /// and look, each also showing its stunt's best time. Returns the stunts' catalogue.
    /// </summary>
    public static StuntCatalogue AddStunts(World w, GameObject area, int stunts, LevelLayout layout = LevelLayout.Zigzag)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(area);
        UiBuilder ui = UiKit.For(w);
        var catalogue = new StuntCatalogue { TotalStunts = stunts, IconPrefab = Template(ui, new IconLook(), layout, bestTime: true) };
        (catalogue.parentFirst, catalogue.parentSecond) = Containers(ui, area, stunts, layout);
        catalogue.zigzag = layout == LevelLayout.Zigzag;
        catalogue.icons = layout == LevelLayout.Pictures;
        if (catalogue.icons)
            for (int i = 0; i < stunts; i++) catalogue.icon.Add(new Sprite(LevelPicture(i + 11)));
        w.Create("StuntCatalogue").AddComponent(catalogue);
        return catalogue;
    }

    /// <summary>The height a layout's icons take for <paramref name="shown"/> levels (the zigzag's two rows, or the grid's rows).</summary>
    public static float HeightFor(LevelLayout layout, int shown, int columns = PictureColumns) => layout == LevelLayout.Zigzag
        ? 2f * IconSize.Y + 34f
        : Math.Max(1, (shown + columns - 1) / columns) * (PictureSize.Y + PictureSpacing) + Spacing;

    /// <summary>Columns of the picture grid.</summary>
    public const int PictureColumns = 6;

    // The zigzag's "Top" and "Bottom" rows (the bottom one shifted half an icon), or the one "Pictures" grid,
    // which grows to its rows when the area is a layout (a scrolling list's content) and fills it otherwise.
    private static (Transform First, Transform Second) Containers(UiBuilder ui, GameObject area, int shown, LevelLayout layout)
    {
        if (layout == LevelLayout.Zigzag)
        {
            int perRow = (shown + 1) / 2;
            float rowWidth = perRow * IconSize.X + (perRow - 1) * Spacing;
            GameObject top = ui.HorizontalLayout("Top", area, Spacing).Top(-(IconSize.X + Spacing) * 0.25f, 0f).Size(rowWidth, IconSize.Y).Object;
            GameObject bottom = ui.HorizontalLayout("Bottom", area, Spacing).Top((IconSize.X + Spacing) * 0.25f, IconSize.Y + 34f).Size(rowWidth, IconSize.Y).Object;
            top.GetComponent<HorizontalLayout>()!.StretchChildren = false;
            bottom.GetComponent<HorizontalLayout>()!.StretchChildren = false;
            return (top.Transform, bottom.Transform);
        }
        UiNode grid = ui.Grid("Pictures", area, PictureSize, PictureSpacing);
        GridLayout cells = grid.Object.GetComponent<GridLayout>()!;
        if (area.GetComponent<LayoutGroup>() != null)
        {
            grid.Size(0f, 0f);
            cells.FitContent = true;
            cells.Padding = new UiPadding(Spacing, PictureSpacing, Spacing, Spacing);
        }
        else grid.Stretch();
        cells.Columns = PictureColumns;
        cells.ChildAlignment = TextAlign.Top; // rows centred
        return (grid.Object.Transform, grid.Object.Transform);
    }

    /// <summary>The icon template: a button (not interactable until opened) with its number, padlock, marker and three stars.</summary>
    /// <param name="bestTime">The icon also carries a "Best" label for a stunt's best time.</param>
    public static Template Template(UiBuilder ui, IconLook look, LevelLayout layout, bool bestTime = false)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(look);
        Vector2 size = layout == LevelLayout.Pictures ? PictureSize : IconSize;
        return new Template("LevelIcon", root =>
        {
            RectTransform rect = root.AddComponent<RectTransform>();
            rect.SizeDelta = size;
            Image face = root.AddComponent<Image>();
            face.Color = layout == LevelLayout.Pictures ? Color.White : UiKit.ButtonColour;
            Button btn = root.AddComponent<Button>();
            btn.Interactable = false;
            Levels icon = root.AddComponent<Levels>();
            icon.btn = btn;

            // Top to bottom: the "Next up" tag (or a stunt's best time), the number or the padlock with its
            // caption, the stars, and the name along the foot, each in its own band so none covers another.
            icon.LevelNo = ui.Label("Number", root).Centre(0f, -size.Y * 0.5f + 43f).Size(size.X, 40f).FontSize(layout == LevelLayout.Pictures ? 34f : 32f).Bold().Hidden().Label;
            icon.LockIcon = ui.Panel("Lock", root).Centre(0f, -size.Y * 0.5f + 38f).Size(34f, 39f).Sprite(look.Lock).Object;
            // Said in words too, under the padlock (shown and hidden with it).
            UiNode why = ui.Panel("Why", icon.LockIcon).Bottom(0f, 26f).Size(size.X - 8f, 24f).Colour(new Color(0f, 0f, 0f, 0.55f));
            why.Image.RaycastTarget = false;
            ui.Label("Text", why).Stretch().Term("ui.level.locked").FontSize(17f);
            // The marker: a bright frame round the icon and a pointer above it.
            GameObject marker = ui.Group("CurrentLevel", root).Stretch().Hidden().Object;
            ui.Panel("Frame", marker).Stretch(-5f).Sprite(look.Frame).Colour(UiKit.AccentColour);
            ui.Panel("Pointer", marker).Top(0f, -34f).Size(40f, 30f).Sprite(look.Pointer).Colour(UiKit.AccentColour);
            UiNode tag = ui.Panel("Tag", marker).Top(0f, 0f).Size(size.X, 24f).Colour(UiKit.AccentColour);
            tag.Image.RaycastTarget = false;
            ui.Label("Text", tag).Stretch().Term("ui.level.current").FontSize(17f).Bold();
            icon.CurrentLevel = marker;
            for (int i = 0; i < 3; i++)
            {
                GameObject star = ui.Panel("Star" + (i + 1), root).Bottom((i - 1) * 27f, i == 1 ? -NameBand - 6f : -NameBand - 2f).Size(24f, 24f).Sprite(look.Star).Colour(new Color(1f, 0.84f, 0.2f)).Hidden().Object;
                icon.Stars.Add(star);
            }
            UiNode band = ui.Panel("Name", root).Bottom(0f, 0f).Size(size.X, NameBand).Colour(new Color(0.02f, 0.05f, 0.03f, 0.72f));
            band.Image.RaycastTarget = false;
            icon.Title = ui.Label("Text", band).Stretch(2f).FontSize(layout == LevelLayout.Pictures ? 15f : 14f).Label;
            if (bestTime)
            {
                // Along the icon's top edge, where the "Next up" tag sits on the one stunt without a time.
                Label best = ui.Label("Best", root).Top(0f, 4f).Size(size.X, 22f).FontSize(17f).Hidden().Label;
                best.Color = new Color(0.92f, 0.95f, 0.88f);
                icon.BestTime = best;
            }
        });
    }

    /// <summary>The icons' pictures, drawn once per selection screen.</summary>
    public sealed class IconLook
    {
        public Sprite Lock { get; } = new(Padlock());
        public Sprite Star { get; } = new(StarShape());
        public Sprite Frame { get; } = new(FrameShape());
        public Sprite Pointer { get; } = new(PointerShape());
    }

    private static Texture Padlock()
    {
        const int w = 40, h = 46;
        var t = new Texture("Padlock", w, h);
        Color body = new(0.78f, 0.7f, 0.45f), dark = new(0.3f, 0.25f, 0.15f), shackle = new(0.82f, 0.84f, 0.86f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c = Color.Clear;
                float dx = x + 0.5f - w / 2f, dy = y + 0.5f - 18f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (y < 22 && r >= 9f && r <= 14f && (y < 18 || MathF.Abs(dx) >= 9f)) c = shackle;
                if (y >= 20 && x >= 3 && x < w - 3) c = body;
                float kx = x + 0.5f - w / 2f, ky = y + 0.5f - 31f;
                if (y >= 20 && (kx * kx + ky * ky <= 12f || (MathF.Abs(kx) <= 1.5f && ky >= 0f && ky <= 8f))) c = dark;
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>A five-pointed star, one point up: a ten-corner outline, corners alternating between two radii.</summary>
    private static Texture StarShape()
    {
        const int n = 32;
        var t = new Texture("Star", n, n);
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float angle = (-90f + 36f * k) * MathF.PI / 180f;
            float r = k % 2 == 0 ? n * 0.49f : n * 0.2f;
            corners[k] = new Vector2(n / 2f + r * MathF.Cos(angle), n / 2f + 1f + r * MathF.Sin(angle));
        }
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                bool inside = false;
                for (int i = 0, j = 9; i < 10; j = i++)
                {
                    Vector2 a = corners[i], b = corners[j];
                    if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                }
                t.SetPixel(x, y, inside ? Color.White : Color.Clear);
            }
        return t;
    }

    private static Texture FrameShape()
    {
        const int n = 32, border = 2;
        var t = new Texture("Frame", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, x < border || y < border || x >= n - border || y >= n - border ? Color.White : Color.Clear);
        return t;
    }

    private static Texture PointerShape()
    {
        const int w = 32, h = 24;
        var t = new Texture("Pointer", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, MathF.Abs(x + 0.5f - w / 2f) <= (h - y) * (w / 2f) / h ? Color.White : Color.Clear);
        return t;
    }

    /// <summary>A small landscape per level: sky, hills and water in hues that step round the wheel.</summary>
    private static Texture LevelPicture(int index)
    {
        const int w = 48, h = 40;
        var t = new Texture("Level" + (index + 1), w, h);
        float hue = index * 0.137f % 1f;
        Color sky = Hsv(hue, 0.35f, 0.95f), hill = Hsv((hue + 0.3f) % 1f, 0.55f, 0.6f), water = new(0.2f, 0.45f, 0.7f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float ridge = h * 0.55f + MathF.Sin((x + index * 7) * 0.2f) * 4f;
                t.SetPixel(x, y, y > h * 0.82f ? water : y > ridge ? hill : sky);
            }
        return t;
    }

    private static Color Hsv(float h, float s, float v)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color((1f - s + s * r) * v, (1f - s + s * g) * v, (1f - s + s * b) * v);
    }
}
