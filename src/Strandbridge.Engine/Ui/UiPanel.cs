using Strandbridge.Engine.Rendering;

namespace Strandbridge.Engine.Ui;

/// <summary>A rounded background for a group of elements (the win and lose panels); children lay out inside it.</summary>
public sealed class UiPanel : UiElement
{
    public Color BackgroundColor { get; set; } = new(1f, 1f, 1f, 0.92f);

    /// <summary>Reference pixels.</summary>
    public float CornerRadius { get; set; } = 28f;

    /// <summary>A soft drop shadow under the panel.</summary>
    public bool Shadow { get; set; } = true;
}
