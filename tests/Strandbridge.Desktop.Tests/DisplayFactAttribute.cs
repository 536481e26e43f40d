using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests;

/// <summary>A test that opens a window: skipped, with the reason, when no X display can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayProbe.CanOpenDisplay()) Skip = DisplayProbe.Explain() + " (the window tests need one)";
    }
}
