using System.Numerics;
using Raylib_cs;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Draws the screen-space interface of the active scene over the 3D view, in the engine's draw order:
/// panels, images (partly filled bars, textured or plain), texts (split into lines, shrunk to fit their
/// width), buttons (pushed in while pressed) and the floating joystick where the finger went down, each
/// faded by its alpha down the hierarchy. Call after <see cref="SceneRenderer.Draw"/>, before <c>EndDrawing</c>.
/// </summary>
public sealed class InterfaceRenderer
{
    private readonly UiRenderer _ui;
    private readonly TextureCache _textures;
    private readonly List<UiElement> _elements = new(128);
    private readonly Dictionary<UiText, SplitText> _lines = new();
    private bool _largeText;

    public InterfaceRenderer(UiRenderer ui, TextureCache textures)
    {
        _ui = ui;
        _textures = textures;
    }

    /// <summary>Elements drawn in the last frame.</summary>
    public int ElementCount { get; private set; }

    public void Draw(GameHost host)
    {
        var scene = host.Scenes.ActiveScene;
        if (scene == null)
        {
            ElementCount = 0;
            return;
        }
        _largeText = host.Screen.LargeText;
        UiDrawOrder.Collect(scene, _elements);
        for (var i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            var alpha = e.EffectiveAlpha;
            if (alpha <= 0.003f) continue;
            switch (e)
            {
                case UiPanel panel:
                    DrawPanel(panel, alpha);
                    break;
                case UiImage image:
                    DrawImage(image, alpha);
                    break;
                case UiText text:
                    DrawText(text, alpha);
                    break;
                case UiButton button:
                    DrawButton(button, alpha);
                    break;
                case UiSlider slider:
                    DrawSlider(slider, alpha);
                    break;
                case FloatingJoystick stick:
                    DrawStick(stick, alpha);
                    break;
            }
        }
        ElementCount = _elements.Count;
        if (_lines.Count > 256) _lines.Clear(); // texts of scenes gone by
    }

    private static void DrawPanel(UiPanel panel, float alpha)
    {
        var r = ToRect(panel.GetScreenRect());
        UiRenderer.DrawPanel(r, ColorConvert.ToRaylib(panel.BackgroundColor, alpha), panel.CornerRadius * panel.Scale, panel.Shadow, alpha);
    }

    private void DrawImage(UiImage image, float alpha)
    {
        var full = image.GetScreenRect();
        var filled = image.GetFilledRect();
        if (filled.Width <= 0.5f || filled.Height <= 0.5f) return;
        var color = ColorConvert.ToRaylib(image.Color, alpha);
        if (image.Texture != null)
        {
            var tex = _textures.Get(image.Texture);
            // the visible part of the texture matches the visible part of the image
            float u0 = (filled.X - full.X) / full.Width, v0 = (filled.Y - full.Y) / full.Height;
            var source = new Rectangle(u0 * tex.Width, v0 * tex.Height, filled.Width / full.Width * tex.Width, filled.Height / full.Height * tex.Height);
            Raylib.DrawTexturePro(tex, source, ToRect(filled), Vector2.Zero, 0f, color);
            return;
        }
        var radius = image.CornerRadius * image.Scale;
        var rect = ToRect(filled);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(rect, color);
        else Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), 12, color);
    }

    private void DrawText(UiText text, float alpha)
    {
        var value = text.Text;
        if (value.Length == 0) return;
        var r = text.GetScreenRect();
        var size = UiTextSize.Of(text.FontSize, _largeText) * text.Scale;
        // a single line needs no split, so a text that changes every frame costs nothing extra
        var single = !value.Contains('\n');
        var lines = single ? null : Lines(text);
        var count = single ? 1 : lines!.Length;
        for (var i = 0; i < count; i++) size = _ui.FitSize(single ? value : lines![i], size, r.Width);
        if (size < 2f) return;
        var lineHeight = size * 1.1f;
        var top = r.Y + r.Height * 0.5f - lineHeight * count * 0.5f;
        var fill = ColorConvert.ToRaylib(text.Color, alpha);
        var outline = ColorConvert.ToRaylib(text.OutlineColor, alpha);
        // the outline shrinks with the text when it had to shrink to fit
        var thickness = text.Outline ? MathF.Max(1f, text.OutlineWidth * size / MathF.Max(text.FontSize, 1f)) : 0f;
        for (var i = 0; i < count; i++)
        {
            var line = single ? value : lines![i];
            if (line.Length == 0) continue;
            var extent = _ui.Measure(line, size);
            var x = text.Alignment switch
            {
                UiTextAlignment.Left => r.X,
                UiTextAlignment.Right => r.X + r.Width - extent.X,
                _ => r.X + (r.Width - extent.X) * 0.5f,
            };
            var at = new Vector2(x, top + i * lineHeight + (lineHeight - extent.Y) * 0.5f);
            if (thickness > 0f && outline.A > 0) _ui.DrawTextOutlined(line, at, size, fill, outline, thickness);
            else _ui.DrawText(line, at, size, fill);
        }
    }

    private void DrawButton(UiButton button, float alpha)
    {
        var r = ToRect(button.GetScreenRect());
        var scale = button.Scale;
        var color = ColorConvert.ToRaylib(button.Color, alpha);
        if (!button.Interactable) color = Palette.Lerp(color, new Color(200, 200, 200, (int)color.A), 0.5f);
        if (button.Focused)
        {
            // the pad's choice: a bold ring just outside the button and its lip
            var grow = 7f * scale;
            var ring = new Rectangle(r.X - grow, r.Y - grow, r.Width + grow * 2f, r.Height * 1.1f + grow * 2f);
            Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, button.CornerRadius * scale + grow), 12, 4f * scale, FocusColor(alpha));
        }
        _ui.DrawButton(r, button.Label, color, button.IsPressed, button.CornerRadius * scale, UiTextSize.Of(button.LabelFontSize, _largeText) * scale,
            ColorConvert.ToRaylib(button.LabelColor, alpha), alpha);
    }

    private static void DrawSlider(UiSlider slider, float alpha)
    {
        var r = ToRect(slider.GetScreenRect());
        var scale = slider.Scale;
        if (slider.Focused) DrawFocusRing(r, slider.CornerRadius * scale, scale, alpha);
        UiRenderer.DrawBar(r, slider.Value, ColorConvert.ToRaylib(slider.FillColor, alpha), ColorConvert.ToRaylib(slider.TrackColor, alpha));
        // the knob at the end of the fill says "drag me"
        var radius = r.Height * 0.36f;
        var x = r.X + radius + (r.Width - radius * 2f) * slider.Value;
        var centre = new Vector2(x, r.Y + r.Height * 0.5f);
        Raylib.DrawCircleV(centre + new Vector2(0f, radius * 0.12f), radius + 2f * scale, Palette.WithAlpha(Palette.TextOutline, 0.35f * alpha));
        Raylib.DrawCircleV(centre, radius, ColorConvert.ToRaylib(Engine.Rendering.Color.White, alpha * 0.92f));
    }

    private static void DrawFocusRing(Rectangle r, float radius, float scale, float alpha)
    {
        var grow = 7f * scale;
        var ring = new Rectangle(r.X - grow, r.Y - grow, r.Width + grow * 2f, r.Height + grow * 2f);
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, radius + grow), 12, 4f * scale, FocusColor(alpha));
    }

    // The panels' ink: the buttons sit on white cards, where a white ring would not show.
    private static Color FocusColor(float alpha) => ColorConvert.ToRaylib(new Engine.Rendering.Color(0.2f, 0.23f, 0.38f), alpha);

    private static void DrawStick(FloatingJoystick stick, float alpha)
    {
        var scale = stick.Scale;
        UiRenderer.DrawJoystick(stick.Origin, stick.Radius * scale, stick.KnobPosition, stick.KnobRadius * scale,
            ColorConvert.ToRaylib(stick.RingColor, alpha), ColorConvert.ToRaylib(stick.KnobColor, alpha));
    }

    /// <summary>The text's lines, split once per text string rather than every frame.</summary>
    private string[] Lines(UiText text)
    {
        var current = text.Text;
        if (_lines.TryGetValue(text, out var cached) && ReferenceEquals(cached.Source, current)) return cached.Lines;
        var lines = current.Split('\n');
        _lines[text] = new SplitText(current, lines);
        return lines;
    }

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static float Roundness(Rectangle r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private readonly record struct SplitText(string Source, string[] Lines);
}
