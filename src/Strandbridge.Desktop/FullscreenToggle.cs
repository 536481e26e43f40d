using Raylib_cs;

namespace Strandbridge.Desktop;

/// <summary>
/// F11: a borderless window covering the monitor, and back. Borderless rather than a real video-mode switch, so
/// a portrait window never asks the monitor for a mode it lacks; the windowed size is put back on return.
/// </summary>
internal sealed class FullscreenToggle
{
    private int _windowedWidth;
    private int _windowedHeight;

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's size before it went full screen (0 x 0 before the first time).</summary>
    public (int Width, int Height) WindowedSize => (_windowedWidth, _windowedHeight);

    public void Toggle()
    {
        if (!IsFullscreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
            return;
        }

        Raylib.ToggleBorderlessWindowed();
        // raylib restores the size itself on most window managers; this covers the ones that drop it.
        if (_windowedWidth > 0 && (Raylib.GetScreenWidth() != _windowedWidth || Raylib.GetScreenHeight() != _windowedHeight))
        {
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }

        Raylib.SetWindowState(ConfigFlags.ResizableWindow);
    }
}
