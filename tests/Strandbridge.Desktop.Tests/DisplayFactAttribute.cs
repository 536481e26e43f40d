namespace Strandbridge.Desktop.Tests;

/// <summary>A test that opens a window: skipped, with the reason, when no X display can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    // Asked once: xunit builds these attributes on several threads, and Xlib calls from parallel threads
    // were seen to fail now and then, which skipped a test that could have run.
    private static readonly Lazy<string?> SkipReason = new(() =>
        DisplayProbe.CanOpenDisplay(out var reason) ? null : "window test skipped: " + reason);

    public DisplayFactAttribute()
    {
        if (SkipReason.Value is { } reason) Skip = reason;
    }
}
