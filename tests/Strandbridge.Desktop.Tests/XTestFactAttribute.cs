using System.Runtime.InteropServices;

namespace Strandbridge.Desktop.Tests;

/// <summary>A test that sends input through the X test extension: skipped, with the reason, without a display or the library.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> SkipReason = new(() =>
    {
        if (!DisplayProbe.CanOpenDisplay(out var reason)) return "input test skipped: " + reason;
        if (!NativeLibrary.TryLoad("libXtst.so.6", out var handle)) return "input test skipped: the X test library (libXtst.so.6) is not installed.";
        NativeLibrary.Free(handle);
        return null;
    });

    public XTestFactAttribute()
    {
        if (SkipReason.Value is { } reason) Skip = reason;
    }
}
