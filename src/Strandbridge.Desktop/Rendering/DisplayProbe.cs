using System.Runtime.InteropServices;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Asks X11 directly whether a display can be opened. raylib cannot be asked: without a display its
/// window set-up crashes the process instead of failing.
/// </summary>
public static partial class DisplayProbe
{
    public static bool CanOpenDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>A one-line reason for the user when <see cref="CanOpenDisplay"/> is false.</summary>
    public static string Explain()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display)
            ? "no X display: DISPLAY is not set; run in a desktop session or under xvfb-run"
            : $"cannot open X display '{display}'; run in a desktop session or under xvfb-run";
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
