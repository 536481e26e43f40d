namespace Strandbridge.Engine.Ui;

/// <summary>The size of the window in pixels; headless runs use the default phone shape.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;
}
