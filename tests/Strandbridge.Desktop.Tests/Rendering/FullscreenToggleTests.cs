/*
 * Presses the fullscreen toggle twice in a real raylib window and compares the window with the
 * monitor and with its starting state. DrawFrames runs between a toggle and its checks, because a
 * size change reaches raylib through window events that are polled at the end of a frame. The
 * window is closed in the finally block, so a failed assert leaves no window open for the next
 * test.
 */
using Raylib_cs;

namespace Strandbridge.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class FullscreenToggleTests
{
    [DisplayFact]
    public void F11_fills_the_monitor_and_the_second_press_brings_back_the_resizable_window_at_its_size()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(300, 420, "fullscreen test");
        try
        {
            var toggle = new FullscreenToggle();
            DrawFrames(2);
            // The monitor size is read before the toggle, so the expected values don't depend on
            // the fullscreen state.
            var monitor = Raylib.GetCurrentMonitor();
            int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);

            toggle.Toggle();
            DrawFrames(3);
            Assert.True(toggle.IsFullscreen);
            Assert.Equal((monitorWidth, monitorHeight), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

            toggle.Toggle();
            DrawFrames(3);
            Assert.False(toggle.IsFullscreen);
            Assert.Equal((300, 420), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.True(Raylib.IsWindowState(ConfigFlags.ResizableWindow), "the window is no longer resizable");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void DrawFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
    }
}
