namespace Strandbridge.Engine.Ui;

/// <summary>The size of the window in pixels; headless runs use the default phone shape.</summary>
public sealed class ScreenInfo
{
    /// <summary>The interface is laid out for this many pixels across...</summary>
    public const float ReferenceWidth = 540f;

    /// <summary>...and this many down, then scaled to fit the window.</summary>
    public const float ReferenceHeight = 960f;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>The player asked for large text; interface text is drawn at <see cref="UiTextSize.Of"/> its size.</summary>
    public bool LargeText { get; set; }

    /// <summary>Window pixels per reference pixel: the reference screen fitted inside the window.</summary>
    public float UiScale
    {
        get
        {
            var w = Width > 0 ? Width : 1;
            var h = Height > 0 ? Height : 1;
            return MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        }
    }
}
