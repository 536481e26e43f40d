/*
 * Decides whether a window can be opened, by connecting to the X server once and closing that
 * connection again. Outside Linux the answer is yes without a probe, and the reason is empty
 * whenever the answer is yes.
 */
using System.Runtime.InteropServices;

namespace Strandbridge.Desktop;

/// <summary>raylib crashes inside window creation when no display can be opened, so ask X first.</summary>
internal static partial class DisplayProbe
{
    public static bool CanOpenDisplay(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = string.Empty;
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display is set (DISPLAY is empty). Start the game from a desktop session, or run it under xvfb-run, or use --headless.";
            return false;
        }

        try
        {
            // A null name makes Xlib read DISPLAY itself, so the probe tries the same display that
            // the message below names.
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                reason = $"the display '{display}' cannot be opened. Start the game from a desktop session, or run it under xvfb-run, or use --headless.";
                return false;
            }

            XCloseDisplay(handle);
            reason = string.Empty;
            return true;
        }
        catch (DllNotFoundException)
        {
            // The library is bound at the first native call, so its absence surfaces here and
            // becomes a reason instead of a crash.
            reason = "the X11 library (libX11.so.6) is not installed.";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
