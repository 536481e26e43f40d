namespace Strandbridge.Desktop.Tests;

/// <summary>A test that opens a window: skipped, with the reason, when no X display can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayProbe.CanOpenDisplay(out string reason)) Skip = "window test skipped: " + reason;
    }
}
