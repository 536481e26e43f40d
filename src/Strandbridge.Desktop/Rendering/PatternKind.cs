namespace Strandbridge.Desktop.Rendering;

/// <summary>The pattern that goes with each hair colour, so colours can be told apart without hue.</summary>
public enum PatternKind
{
    Stripes,
    Dots,
    Rings,
    Zigzags,
}
