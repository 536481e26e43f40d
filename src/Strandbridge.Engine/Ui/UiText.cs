using Strandbridge.Engine.Rendering;

namespace Strandbridge.Engine.Ui;

/// <summary>
/// A line (or lines, split at '\n') of bold interface text in its rectangle. The window draws it in the
/// game's rounded bold font at <see cref="FontSize"/> reference pixels, shrinking it only if it would not fit
/// the rectangle's width.
/// </summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Reference pixels of line height.</summary>
    public float FontSize { get; set; } = 40f;

    public Color Color { get; set; } = Color.White;

    public UiTextAlignment Alignment { get; set; } = UiTextAlignment.Center;

    /// <summary>Draw a soft outline round the letters.</summary>
    public bool Outline { get; set; } = true;

    public Color OutlineColor { get; set; } = new(0.12f, 0.14f, 0.25f, 0.85f);

    /// <summary>Reference pixels.</summary>
    public float OutlineWidth { get; set; } = 3f;
}
