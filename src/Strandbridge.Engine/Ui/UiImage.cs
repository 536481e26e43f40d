using Strandbridge.Engine.Rendering;

namespace Strandbridge.Engine.Ui;

/// <summary>
/// A coloured (optionally textured) rounded rectangle that may be only partly filled: the window draws the
/// part <see cref="GetFilledRect"/> gives (for bars that empty, such as a timer).
/// </summary>
public sealed class UiImage : UiElement
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>0 (empty) to 1 (full); clamped, NaN reads as 0. Tweens may write it.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public UiFillDirection FillDirection { get; set; } = UiFillDirection.LeftToRight;

    /// <summary>Reference pixels; half the height gives a pill.</summary>
    public float CornerRadius { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>The filled part of the screen rectangle, in window pixels.</summary>
    public UiRect GetFilledRect()
    {
        var r = GetScreenRect();
        var f = _fillAmount;
        return FillDirection switch
        {
            UiFillDirection.RightToLeft => new UiRect(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height),
            UiFillDirection.BottomToTop => new UiRect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f),
            UiFillDirection.TopToBottom => new UiRect(r.X, r.Y, r.Width, r.Height * f),
            _ => new UiRect(r.X, r.Y, r.Width * f, r.Height),
        };
    }
}
