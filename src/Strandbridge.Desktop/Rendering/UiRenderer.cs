using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// The look of the interface: big rounded bold text with a soft dark outline, rounded panels with a slight
/// shadow, bars, the joystick and buttons. Draws in screen pixels, after <c>EndMode3D</c>. Loads DejaVu
/// Sans Bold, the copy shipped beside the program or else the system's, and falls back to raylib's built-in
/// font when neither is there.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    public const string SystemFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>The font the game ships in its content folder, so every system draws the same letters.</summary>
    public static string ShippedFontPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");

    public static string DefaultFontPath => File.Exists(ShippedFontPath) ? ShippedFontPath : SystemFontPath;

    /// <summary>
    /// Clear pixels round each glyph in the font texture. Text is drawn at a quarter of the font's size and less,
    /// from the smaller mipmaps, where raylib's usual 4 pixels let the neighbouring glyphs bleed in: each glyph's
    /// quad then showed as a faint rectangle, nine times over in an outline.
    /// </summary>
    public const int GlyphPadding = 16;

    // Eight directions for the outline: enough to read as a solid rim at the sizes the game uses.
    private static readonly Vector2[] OutlineOffsets =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private Font _font;
    private readonly bool _ownsFont;
    private readonly OutlinedTextCache _cache = new();
    private readonly Func<string, float, Vector2> _measure;
    private readonly Action<string, Vector2, float, Color, Color, float> _drawDirect;

    public UiRenderer(string? fontPath = null, int baseSize = 96)
    {
        fontPath ??= DefaultFontPath;
        _measure = Measure;
        _drawDirect = DrawTextOutlinedDirect;
        if (File.Exists(fontPath))
        {
            _font = LoadPaddedFont(fontPath, baseSize, Codepoints(), GlyphPadding, upload: true);
            _ownsFont = Raylib.IsFontValid(_font);
        }
        if (_ownsFont)
        {
            Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            _font = Raylib.GetFontDefault();
        }
    }

    /// <summary>True when the TrueType font loaded; false means the built-in fallback is in use.</summary>
    public bool HasTrueTypeFont => _ownsFont;

    public Font Font => _font;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(_font, text, size, Spacing(size));

    /// <summary>
    /// The interface font's letters without a texture, for measuring text where no window is open: the same
    /// glyphs and sizes the window draws with. Free it with <see cref="UnloadGlyphs"/>.
    /// </summary>
    public static Font LoadGlyphs(string? fontPath = null, int baseSize = 96) =>
        LoadPaddedFont(fontPath ?? DefaultFontPath, baseSize, Codepoints(), GlyphPadding, upload: false);

    public static unsafe void UnloadGlyphs(Font font)
    {
        if (font.Glyphs != null) Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        if (font.Recs != null) Raylib.MemFree(font.Recs);
    }

    /// <summary>The width and height <paramref name="text"/> takes at <paramref name="size"/> pixels in <paramref name="font"/>, as drawn.</summary>
    public static Vector2 Measure(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(size));

    /// <summary>Whether the interface font has a letter for <paramref name="c"/>.</summary>
    public static bool HasLetter(char c) => Array.IndexOf(Codepoints(), (int)c) >= 0;

    public void DrawText(string text, Vector2 position, float size, Color color)
        => Raylib.DrawTextEx(_font, text, position, size, Spacing(size), color);

    /// <summary>Outlined texts drawn once into a texture and reused; on by default.</summary>
    public bool CacheOutlinedText { get; set; } = true;

    /// <summary>Call once per frame: lets the text cache tell recent texts from old ones.</summary>
    public void NextFrame() => _cache.NextFrame();

    /// <summary>Text with an outline of <paramref name="thickness"/> pixels (about size / 14 reads well).</summary>
    public void DrawTextOutlined(string text, Vector2 position, float size, Color fill, Color outline, float thickness)
    {
        if (text.Length == 0 || size <= 0f) return;
        if (CacheOutlinedText) _cache.Draw(text, position, size, fill, outline, thickness, _measure, _drawDirect);
        else DrawTextOutlinedDirect(text, position, size, fill, outline, thickness);
    }

    /// <summary>
    /// Outlined texts drawn between this and <see cref="EndOutlinedGroup"/> go out in one batch (cached text
    /// only: plain text and shapes must wait until the group ends).
    /// </summary>
    public void BeginOutlinedGroup()
    {
        if (CacheOutlinedText) _cache.BeginGroup();
    }

    public void EndOutlinedGroup() => _cache.EndGroup();

    private void DrawTextOutlinedDirect(string text, Vector2 position, float size, Color fill, Color outline, float thickness)
    {
        var spacing = Spacing(size);
        // a soft drop first, then the rim, then the fill
        Raylib.DrawTextEx(_font, text, position + new Vector2(0, thickness * 1.6f), size, spacing,
            Palette.WithAlpha(outline, outline.A / 255f * 0.45f));
        for (var i = 0; i < OutlineOffsets.Length; i++)
        {
            Raylib.DrawTextEx(_font, text, position + OutlineOffsets[i] * thickness, size, spacing, outline);
        }
        Raylib.DrawTextEx(_font, text, position, size, spacing, fill);
    }

    /// <summary>White outlined text centred on a point.</summary>
    public void DrawTextCentered(string text, Vector2 centre, float size, Color fill)
        => DrawTextCentered(text, centre, size, fill, Palette.TextOutline);

    public void DrawTextCentered(string text, Vector2 centre, float size, Color fill, Color outline)
        => DrawTextCentered(text, centre, size, fill, outline, MathF.Max(1.5f, size / 14f));

    public void DrawTextCentered(string text, Vector2 centre, float size, Color fill, Color outline, float thickness)
    {
        var s = Measure(text, size);
        if (thickness > 0f && outline.A > 0) DrawTextOutlined(text, centre - s * 0.5f, size, fill, outline, thickness);
        else DrawText(text, centre - s * 0.5f, size, fill);
    }

    /// <summary>A rounded panel with a soft shadow under it; <paramref name="radius"/> in pixels.</summary>
    public static void DrawPanel(Rectangle rect, Color fill, float radius) => DrawPanel(rect, fill, radius, true, 1f);

    public static void DrawPanel(Rectangle rect, Color fill, float radius, bool shadow, float alpha)
    {
        if (shadow) DrawShadow(rect, radius, 6f, alpha);
        Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), 12, fill);
    }

    /// <summary>A rounded bar that fills from the left, <paramref name="fill"/> 0..1, over a darker track.</summary>
    public static void DrawBar(Rectangle rect, float fill, Color fillColor, Color trackColor)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        var roundness = Roundness(rect, rect.Height * 0.5f);
        Raylib.DrawRectangleRounded(Inflate(rect, 2f), roundness, 10, Palette.WithAlpha(Palette.TextOutline, 0.55f));
        Raylib.DrawRectangleRounded(rect, roundness, 10, trackColor);
        if (fill <= 0f) return;
        // the filled part keeps its rounded end by being at least as wide as it is tall
        var w = MathF.Max(rect.Height, rect.Width * fill);
        var filled = new Rectangle(rect.X, rect.Y, w, rect.Height);
        var shown = fill * rect.Width < rect.Height ? Palette.WithAlpha(fillColor, fill * rect.Width / rect.Height) : fillColor;
        Raylib.DrawRectangleRounded(filled, Roundness(filled, rect.Height * 0.5f), 10, shown);
        // a light stripe along the top makes the bar read as rounded
        var gloss = new Rectangle(rect.X + rect.Height * 0.3f, rect.Y + rect.Height * 0.18f,
            MathF.Max(0f, w - rect.Height * 0.6f), rect.Height * 0.22f);
        if (gloss.Width > 0) Raylib.DrawRectangleRounded(gloss, 1f, 6, Palette.WithAlpha(Color.White, 0.35f * shown.A / 255f));
    }

    /// <summary>The joystick: a translucent ring where the finger went down and a solid knob at its offset.</summary>
    public static void DrawJoystick(Vector2 centre, float radius, Vector2 knobOffset)
        => DrawJoystick(centre, radius, centre + knobOffset, radius * 0.42f, Palette.WithAlpha(Color.White, 0.35f), Color.White);

    /// <summary>The joystick with its own colours; the knob is kept inside the ring.</summary>
    public static void DrawJoystick(Vector2 centre, float radius, Vector2 knob, float knobRadius, Color ring, Color knobColor)
    {
        var offset = knob - centre;
        var len = offset.Length();
        if (len > radius) knob = centre + offset * (radius / len);
        var ringAlpha = ring.A / 255f;
        Raylib.DrawCircleV(centre, radius, Palette.WithAlpha(ring, ringAlpha * 0.5f));
        Raylib.DrawRing(centre, radius - MathF.Max(3f, radius * 0.04f), radius, 0f, 360f, 48, Palette.WithAlpha(Color.White, MathF.Min(1f, ringAlpha * 2f)));
        var knobAlpha = knobColor.A / 255f;
        Raylib.DrawCircleV(knob + new Vector2(0, knobRadius * 0.1f), knobRadius, Palette.WithAlpha(Palette.TextOutline, 0.3f * knobAlpha));
        Raylib.DrawCircleV(knob, knobRadius, knobColor);
        Raylib.DrawCircleV(knob - new Vector2(knobRadius * 0.25f, knobRadius * 0.3f), knobRadius * 0.45f,
            Palette.WithAlpha(Palette.Lerp(knobColor, Color.White, 0.6f), 0.6f * knobAlpha));
    }

    /// <summary>A big rounded button with a darker lip under it; it sinks onto the lip while pressed.</summary>
    public void DrawButton(Rectangle rect, string label, Color color, bool pressed)
        => DrawButton(rect, label, color, pressed, rect.Height * 0.35f, rect.Height * 0.48f, Color.White, 1f);

    public void DrawButton(Rectangle rect, string label, Color color, bool pressed, float radius, float labelSize, Color labelColor, float alpha)
    {
        var lip = rect.Height * 0.1f;
        DrawShadow(rect with { Y = rect.Y + lip }, radius, 5f, alpha);
        var face = pressed ? rect with { Y = rect.Y + lip * 0.7f } : rect;
        Raylib.DrawRectangleRounded(rect with { Y = rect.Y + lip }, Roundness(rect, radius), 12, Palette.Scale(color, 0.72f));
        Raylib.DrawRectangleRounded(face, Roundness(face, radius), 12, color);
        var shine = new Rectangle(face.X + radius * 0.6f, face.Y + face.Height * 0.1f, MathF.Max(0f, face.Width - radius * 1.2f), face.Height * 0.28f);
        if (shine.Width > 0f) Raylib.DrawRectangleRounded(shine, 1f, 8, Palette.WithAlpha(Color.White, 0.22f * alpha));
        if (label.Length == 0) return;
        Vector2 centre = new(face.X + face.Width * 0.5f, face.Y + face.Height * 0.5f);
        var size = FitSize(label, labelSize, face.Width * 0.9f);
        DrawTextCentered(label, centre, size, labelColor, Palette.WithAlpha(Palette.Scale(color, 0.45f), 0.9f * alpha));
    }

    /// <summary>The size at which text fits <paramref name="maxWidth"/>: <paramref name="size"/> unless it is too wide.</summary>
    public float FitSize(string text, float size, float maxWidth)
    {
        if (maxWidth <= 0f || size <= 0f) return size;
        var width = Measure(text, size).X;
        return width > maxWidth ? size * maxWidth / width : size;
    }

    /// <summary>A thick arrow with a rounded shaft, for the "hold and drag" hint.</summary>
    public static void DrawArrow(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-3f) return;
        Vector2 dir = d / len, side = new(-dir.Y, dir.X);
        var head = thickness * 2.2f;
        var baseOfHead = to - dir * head;
        Raylib.DrawLineEx(from, baseOfHead, thickness, color);
        Raylib.DrawCircleV(from, thickness * 0.5f, color);
        // raylib culls triangles that are not counter-clockwise as seen on the y-down screen
        Raylib.DrawTriangle(to, baseOfHead - side * head * 0.75f, baseOfHead + side * head * 0.75f, color);
    }

    public static bool Contains(Rectangle rect, Vector2 point)
        => point.X >= rect.X && point.X <= rect.X + rect.Width && point.Y >= rect.Y && point.Y <= rect.Y + rect.Height;

    public void Dispose()
    {
        _cache.Dispose();
        if (_ownsFont) Raylib.UnloadFont(_font);
        _font = default;
    }

    private static void DrawShadow(Rectangle rect, float radius, float drop, float alpha = 1f)
    {
        // three widening layers of low alpha read as one soft shadow
        for (var i = 3; i >= 1; i--)
        {
            var r = Inflate(rect with { Y = rect.Y + drop }, i * 2.5f);
            Raylib.DrawRectangleRounded(r, Roundness(r, radius + i * 2.5f), 12, Palette.WithAlpha(Palette.PanelShadow, (0.1f + 0.08f * (3 - i)) * alpha));
        }
    }

    private static Rectangle Inflate(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2f, r.Height + by * 2f);

    /// <summary>raylib's roundness is a share of the shorter side; this takes a radius in pixels.</summary>
    private static float Roundness(Rectangle r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static float Spacing(float size) => size * 0.02f;

    private static unsafe Font LoadPaddedFont(string path, int baseSize, int[] codepoints, int padding, bool upload)
    {
        var file = File.ReadAllBytes(path);
        Font font = default;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, baseSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null) return font;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, padding, 0);
            font.BaseSize = baseSize;
            font.GlyphCount = codepoints.Length;
            font.GlyphPadding = padding;
            font.Glyphs = glyphs;
            font.Recs = recs;
            if (upload) font.Texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
        }
        return font;
    }

    private static int[] Codepoints()
    {
        // ASCII, the Latin-1 letters (the languages' accents, ¡ and ¿) and the symbols the interface uses.
        const string extra = "•→←↑↓€…★";
        var list = new List<int>(95 + 96 + extra.Length);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var ch in extra) list.Add(ch);
        return list.ToArray();
    }
}
