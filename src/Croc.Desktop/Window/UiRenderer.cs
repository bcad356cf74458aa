/*
 * Paints the 2D layer of a frame through Raylib in one pass of Draw: world texts first, then the
 * UI commands in list order, so later commands cover earlier ones. Quads go straight to
 * rectangles, textures or a radial triangle fan, while text goes through Lines, which decides the
 * breaks, and Utf8, which makes the bytes Raylib reads. Those bytes and breaks live in three
 * dictionaries shared by measuring and drawing. The constructor loads fonts and Dispose unloads
 * them, so both must run while the Raylib window is open.
 */
using System.Numerics;
using System.Text;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using Raylib_cs;
using PColor = Croc.Platform.Color;

namespace Croc.Desktop.Window;

/// <summary>
/// Draws the frame's UI draw list (canvases, then immediate-mode panels) and the floating world texts, with a
/// TrueType font from the system when there is one. Text is turned into UTF-8 once and kept, so steady
/// frames make no garbage. Commands that carry a clip rectangle (widgets in a scroll view) draw inside a scissor
/// rectangle.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Pixel height at which glyphs are rasterised into the font texture; other sizes are scaled
    /// from it at draw time.
    /// </summary>
    private const int FontBaseSize = 40;
    /// <summary>
    /// Limit for each of the three text dictionaries. A full one is emptied whole before the next
    /// insert, so texts still in use are simply rebuilt when next drawn.
    /// </summary>
    private const int MaxCachedTexts = 4096;

    /// <summary>
    /// Tried in order, so the first usable file wins.
    /// </summary>
    private static readonly string[] RegularFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    };

    private static readonly string[] BoldFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    };

    private readonly GpuCache _gpu;
    /// <summary>
    /// Values end in a zero byte and are shared by reference with the line tables, so they must not
    /// be modified.
    /// </summary>
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    /// <summary>
    /// Broken lines per layout; the key holds what decides the breaks.
    /// </summary>
    private readonly Dictionary<WrapKey, byte[][]> _lines = new();
    private readonly Dictionary<string, byte[][]> _oneLine = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch points for DrawRadial, overwritten by each radial quad so that no array is allocated
    /// while drawing.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[UiFill.MaxFanPoints];
    private Font _regular;
    private Font _bold;
    /// <summary>
    /// True only when the font was loaded here, and so must be unloaded here.
    /// </summary>
    private readonly bool _ownRegular;
    /// <summary>
    /// Also tells DrawText whether bold has a face of its own or must be imitated.
    /// </summary>
    private readonly bool _ownBold;

    public UiRenderer(GpuCache gpu, Log log)
    {
        _gpu = gpu;
        int[] codepoints = Codepoints();
        _ownRegular = TryLoad(RegularFonts, codepoints, out _regular);
        if (!_ownRegular)
        {
            log.Warning("No TrueType font found (install fonts-dejavu-core); using the built-in font.");
            _regular = Raylib.GetFontDefault();
        }
        _ownBold = TryLoad(BoldFonts, codepoints, out _bold);
        // Bold then shares the regular font's handle; _ownBold stays false, so Dispose does not
        // unload that handle twice.
        if (!_ownBold) _bold = _regular;
        FontName = _ownRegular ? "truetype" : "built-in";
    }

    public string FontName { get; }

    public int Commands { get; private set; }

    /// <summary>Latin, Latin-1, Latin Extended, Greek, Cyrillic and the usual punctuation and symbols.</summary>
    private static int[] Codepoints()
    {
        // The upper bounds of the loops are exclusive. A character outside this list gets no glyph
        // in a loaded font, so new languages or symbols must be added here.
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x250; c++) list.Add(c);
        for (int c = 0x370; c < 0x400; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        for (int c = 0x2010; c < 0x2028; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715 });
        return list.ToArray();
    }

    private static bool TryLoad(string[] candidates, int[] codepoints, out Font font)
    {
        foreach (string path in candidates)
        {
            if (!File.Exists(path)) continue;
            font = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            // The range 32 to 126 alone is 95 characters, so a font must yield more than that to
            // be accepted; otherwise the next path is tried.
            if (Raylib.IsFontValid(font) && font.GlyphCount > 95)
            {
                // Smooths the glyphs when text is drawn larger or smaller than the base size.
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return true;
            }
        }
        font = default;
        return false;
    }

    public void Draw(World world)
    {
        DrawWorldTexts(world);
        ReadOnlySpan<UiDrawCommand> commands = world.Ui.DrawList.Commands;
        // Counts UI commands only; world texts are not included.
        Commands = commands.Length;
        // These two mirror Raylib's scissor state, so it changes only when the clip does. Each
        // change makes Raylib flush its batch, and neighbours in one viewport share a single
        // scissor.
        bool scissor = false;
        RectF current = default;
        foreach (ref readonly UiDrawCommand c in commands)
        {
            // Widgets in a scroll view draw only inside its viewport: a scissor rectangle while the clip holds.
            if (c.Clipped != scissor || (c.Clipped && c.Clip != current))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = c.Clipped;
                current = c.Clip;
                if (scissor)
                {
                    // Edges round outwards so that partly covered pixels are kept: X 10.4 and
                    // Right 50.2 give x 10 and width 51 - 10 = 41. Math.Max turns an inverted clip
                    // into an empty one.
                    int x = (int)MathF.Floor(current.X), y = (int)MathF.Floor(current.Y);
                    Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(current.Right) - x), Math.Max(0, (int)MathF.Ceiling(current.Bottom) - y));
                }
            }
            if (c.Kind == UiDrawKind.Quad) DrawQuad(c);
            else if (c.Kind == UiDrawKind.Caret) DrawCaret(c);
            else DrawText(c.Text, c.Rect, c.FontSize, c.Alignment, c.Bold, c.Color);
        }
        // The last command may have been clipped; left on, the scissor would also cut whatever is
        // drawn next.
        if (scissor) Raylib.EndScissorMode();
    }

    private void DrawQuad(in UiDrawCommand c)
    {
        // Besides skipping invisible quads, this keeps the divisions by width and height in Vertex
        // away from zero.
        if (c.Color.A <= 0f || c.Rect.Width <= 0f || c.Rect.Height <= 0f) return;
        Raylib_cs.Color tint = GpuCache.ToRaylib(c.Color);
        Texture? picture = c.Sprite?.Texture;
        if (c.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(c, tint, picture);
            return;
        }
        // A quad without a fill method counts as full, whatever its FillAmount says.
        UiFill.Linear(c.Rect, c.FillMethod, c.FillMethod == FillMethod.None ? 1f : c.FillAmount, c.FillFromEnd, out RectF visible, out RectF uv);
        if (visible.Width <= 0f || visible.Height <= 0f) return;
        if (picture == null)
        {
            Raylib.DrawRectangleRec(new Rectangle(visible.X, visible.Y, visible.Width, visible.Height), tint);
            return;
        }
        Texture2D tex = _gpu.Texture(picture);
        // The uv rectangle is in fractions and Raylib wants texels: a uv width of 0.5 on a
        // 128-texel texture becomes 64.
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(visible.X, visible.Y, visible.Width, visible.Height), Vector2.Zero, 0f, tint);
    }

    private void DrawRadial(in UiDrawCommand c, Raylib_cs.Color tint, Texture? picture)
    {
        int n = UiFill.RadialFan(c.Rect, c.FillAmount, c.FillClockwise, _fan);
        // Fewer than three points make no triangle, as with an empty fill.
        if (n < 3) return;
        // Without a picture the default white texture is bound, so the tint comes out as a plain
        // colour.
        Rlgl.SetTexture(picture != null ? _gpu.Texture(picture).Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Point 0 is the hub, and n points give n - 2 triangles: five give (0,1,2), (0,2,3) and
        // (0,3,4).
        for (int i = 1; i + 1 < n; i++)
        {
            // The cross product below gives the turn. For a (0,0), b (1,0), d (0,1) it is 1, so b
            // and d are swapped; fills of either direction thus end up wound alike.
            Vector2 a = _fan[0], b = _fan[i], d = _fan[i + 1];
            // The library's 2D triangles face the viewer when wound this way round on a y-down screen.
            if ((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X) > 0f) (b, d) = (d, b);
            Vertex(a, c.Rect);
            Vertex(b, c.Rect);
            Vertex(d, c.Rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, RectF r)
    {
        // The texture coordinate follows from the point's place in the whole rectangle, so the
        // picture stays still while the fill sweeps over it. It must be set before the vertex that
        // takes it.
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawWorldTexts(World world)
    {
        Camera? cam = world.Rendering.MainCamera;
        IReadOnlyList<WorldText> texts = world.Rendering.Texts;
        if (cam == null || texts.Count == 0) return;
        // World text sizes are meant for a screen 720 pixels high; at 1080 a size of 20 becomes
        // 30.
        float scale = world.Rendering.ScreenSize.Y / 720f;
        for (int i = 0; i < texts.Count; i++)
        {
            WorldText t = texts[i];
            if (string.IsNullOrEmpty(t.Text)) continue;
            Vector3 p = cam.WorldToScreenPoint(t.WorldPosition);
            // Z is the depth from the camera: points behind it or nearer than the near plane are
            // dropped, as are those beyond the text's own range.
            if (p.Z <= cam.NearClip || p.Z > t.MaxDistance) continue;
            float size = t.Size * scale;
            // A box centred on the projected point. Its height of two sizes just meets the
            // wrapping threshold in Lines, so a text wider than 600 pixels breaks at spaces.
            var rect = new RectF(p.X - 300f, p.Y - size, 600f, size * 2f);
            // A dark outline all round (four copies a little off each way) keeps numbers readable on sky and grass alike.
            var outline = new PColor(0f, 0f, 0f, t.Color.A * 0.85f);
            float o = MathF.Max(1.5f, size / 14f);
            for (int k = 0; k < 4; k++)
            {
                // k runs left, right, up, down.
                float ox = k < 2 ? (k == 0 ? -o : o) : 0f, oy = k >= 2 ? (k == 2 ? -o : o) : 0f;
                DrawText(t.Text, new RectF(rect.X + ox, rect.Y + oy, rect.Width, rect.Height), size, TextAlign.Center, true, outline);
            }
            DrawText(t.Text, rect, size, TextAlign.Center, true, t.Color);
        }
    }

    private void DrawText(string? text, RectF rect, float size, TextAlign align, bool bold, PColor color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f || size <= 0f) return;
        Font font = bold ? _bold : _regular;
        // Measuring, wrapping and drawing must use the same spacing, or alignment drifts;
        // DrawCaret repeats this ratio.
        float spacing = size / 20f;
        byte[][] lines = Lines(text, font, size, spacing, rect, bold);
        float lineHeight = size * 1.15f;
        // The last line adds only its own size: three lines at size 20 take 23 * 2 + 20 = 66.
        float height = lines.Length == 1 ? size : lineHeight * (lines.Length - 1) + size;
        // The alignment value is read as a cell of a three by three grid, row by row: 5 gives
        // column 2, row 1, which is right and middle.
        int col = (int)align % 3, row = (int)align / 3;
        float y = row == 0 ? rect.Y : row == 1 ? rect.Y + (rect.Height - height) * 0.5f : rect.Bottom - height;
        Raylib_cs.Color tint = GpuCache.ToRaylib(color);
        foreach (byte[] line in lines)
        {
            fixed (byte* p = line)
            {
                float width = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
                float x = col == 0 ? rect.X : col == 1 ? rect.X + (rect.Width - width) * 0.5f : rect.Right - width;
                // Whole pixels keep the glyphs from blurring.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, tint);
                // Imitates bold by drawing the text again one pixel to the right.
                if (bold && !_ownBold) Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(1f, 0f), size, spacing, tint);
            }
            y += lineHeight;
        }
    }

    // A text field's caret: a bar as tall as the line, a little after the text drawn left-aligned in the rectangle.
    private void DrawCaret(in UiDrawCommand c)
    {
        float size = c.FontSize;
        if (size <= 0f || c.Color.A <= 0f) return;
        float spacing = size / 20f;
        // Measured with the regular font, so the caret lines up only with text that is not bold.
        float width = string.IsNullOrEmpty(c.Text) ? 0f : Width(c.Text, _regular, size, spacing);
        float x = MathF.Round(c.Rect.X + width + (width > 0f ? spacing * 2f : 0f));
        float top = MathF.Round(c.Rect.Y + (c.Rect.Height - size) * 0.5f);
        float thick = MathF.Max(1f, MathF.Round(size / 14f));
        Raylib.DrawRectangleRec(new Rectangle(x, top, thick, MathF.Round(size)), GpuCache.ToRaylib(c.Color));
    }

    /// <summary>
    /// The text as lines of UTF-8: broken at its own line breaks, and at spaces where it is wider than its
    /// rectangle and the rectangle has room for more than one line. Kept per text, width and size.
    /// </summary>
    private byte[][] Lines(string text, Font font, float size, float spacing, RectF rect, bool bold)
    {
        // Size is kept in quarter steps, so 16.1 and 16.2 both give 64 and share their breaks,
        // while a growing text does not add a key for each tiny change. Wrapping needs room for
        // two sizes in height.
        var key = new WrapKey(text, (int)rect.Width, (int)(size * 4f), bold, rect.Height >= size * 2f);
        if (_lines.TryGetValue(key, out byte[][]? cached)) return cached;
        if (_lines.Count >= MaxCachedTexts) _lines.Clear();
        // A text of one line that fits is the same one line at every size: a number growing as it pops up
        // finds it without building anything (the table keeps its room when it is emptied).
        if (!text.Contains('\n') && (!key.MayWrap || Width(text, font, size, spacing) <= rect.Width + 0.5f))
        {
            byte[][] one = OneLine(text);
            _lines[key] = one;
            return one;
        }
        var result = new List<byte[]>();
        foreach (string paragraph in text.Split('\n'))
        {
            if (!key.MayWrap || Width(paragraph, font, size, spacing) <= rect.Width + 0.5f)
            {
                // An empty paragraph also lands here, so blank lines keep their height.
                result.Add(Utf8(paragraph));
                continue;
            }
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                // Greedy fill: a word that would overflow starts the next line. The length test
                // lets a single word wider than the rectangle stand alone and stick out, instead
                // of emitting an empty line before it.
                if (line.Length > 0 && Width(candidate, font, size, spacing) > rect.Width)
                {
                    result.Add(Utf8(line));
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            // The loop emits a line only when the next word overflows it, so the last one is still
            // pending.
            result.Add(Utf8(line));
        }
        byte[][] lines = result.ToArray();
        _lines[key] = lines;
        return lines;
    }

    private byte[][] OneLine(string text)
    {
        if (_oneLine.TryGetValue(text, out byte[][]? line)) return line;
        if (_oneLine.Count >= MaxCachedTexts) _oneLine.Clear();
        line = [Utf8(text)];
        _oneLine[text] = line;
        return line;
    }

    /// <summary>
    /// Goes through Utf8, so the candidates measured while wrapping take up cache entries too.
    /// </summary>
    private float Width(string text, Font font, float size, float spacing)
    {
        byte[] bytes = Utf8(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    private readonly record struct WrapKey(string Text, int Width, int Size, bool Bold, bool MayWrap);

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out byte[]? bytes)) return bytes;
        if (_utf8.Count >= MaxCachedTexts) _utf8.Clear();
        // The extra byte stays zero and ends the string for Raylib: "é" takes 2 + 1 bytes. It also
        // means an empty text still has an address to pin.
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    public void Dispose()
    {
        // The built-in font belongs to Raylib and is left alone.
        if (_ownRegular) Raylib.UnloadFont(_regular);
        if (_ownBold) Raylib.UnloadFont(_bold);
    }
}
