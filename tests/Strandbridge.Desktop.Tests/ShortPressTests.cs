using System.Runtime.InteropServices;

namespace Strandbridge.Desktop.Tests;

// The fake clicks go to the whole display: not while a window test plays on it.
[Collection(WindowCollection.Name)]
public sealed partial class ShortPressTests
{
    // Per frame: the button as read, presses reported since the last frame, the pointer over the window, and
    // what the game must read.
    public static TheoryData<string, (bool Held, int Presses, bool Inside, bool Expected)[]> Frames() => new()
    {
        { "a tap inside one frame is one held frame", new[] { (false, 0, true, false), (false, 1, true, true), (false, 0, true, false) } },
        { "a long press seen by both is one press", new[] { (true, 1, true, true), (true, 0, true, true), (false, 0, true, false) } },
        { "the report a frame before the read joins the press", new[] { (false, 1, true, true), (true, 0, true, true), (false, 0, true, false) } },
        { "the report a frame after the read adds no second press", new[] { (true, 0, true, true), (false, 1, true, false), (false, 0, true, false) } },
        { "a tap outside the window is nothing", new[] { (false, 1, false, false), (false, 0, true, false) } },
        { "two taps a frame apart are two presses", new[] { (false, 1, true, true), (false, 0, true, false), (false, 1, true, true) } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_press_the_frames_read_missed_is_held_for_one_frame(string story, (bool Held, int Presses, bool Inside, bool Expected)[] frames)
    {
        var latch = new ShortPressLatch();
        for (var i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            Assert.True(f.Expected == latch.Sample(f.Held, f.Presses, f.Inside), $"{story}: frame {i}");
        }
    }

    [XTestFact]
    public void The_server_reports_a_press_and_release_sent_back_to_back_as_one_press()
    {
        using var watch = X11ClickWatch.TryOpen();
        Assert.NotNull(watch);
        watch!.TakePresses();
        var display = XOpenDisplay(IntPtr.Zero);
        try
        {
            // Into the screen's far corner first, clear of any window a test opened at the origin.
            XTestFakeMotionEvent(display, -1, XDisplayWidth(display, 0) - 1, XDisplayHeight(display, 0) - 1, 0);
            // As a touchpad's tap-to-click arrives: down and up with nothing in between, then the other buttons.
            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XTestFakeButtonEvent(display, 3, 1, 0);
            XTestFakeButtonEvent(display, 3, 0, 0);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }

        var presses = 0;
        for (var i = 0; i < 50 && presses == 0; i++)
        {
            Thread.Sleep(10);
            presses += watch.TakePresses();
        }

        Assert.Equal(1, presses);
        Thread.Sleep(50);
        Assert.Equal(0, watch.TakePresses());
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
