using System.Numerics;
using Raylib_cs;
using Strandbridge.Engine.Services;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Desktop;

/// <summary>
/// The window's size, position and full screen, kept in the settings between runs. At the start the stored
/// place is checked against the monitors there are now: a window that would sit on none is moved to the middle
/// of the first, and one bigger than its monitor is shrunk to fit.
/// </summary>
internal static class WindowPlacement
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";

    /// <summary>The stored size, or the given one when none is stored.</summary>
    public static (int Width, int Height) StoredSize(IPreferences preferences, int width, int height)
    {
        if (!preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey)) return (width, height);
        return (Math.Clamp(preferences.GetInt(WidthKey, width), CommandLineApp.MinWindowSize, CommandLineApp.MaxWindowSize),
            Math.Clamp(preferences.GetInt(HeightKey, height), CommandLineApp.MinWindowSize, CommandLineApp.MaxWindowSize));
    }

    /// <summary>After the window opened: the stored position, kept on a monitor, and full screen if it was.</summary>
    public static void Restore(IPreferences preferences, FullscreenToggle fullscreen)
    {
        var monitors = Monitors();
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var stored = preferences.HasKey(XKey) && preferences.HasKey(YKey) ? new Vector2(preferences.GetInt(XKey, 0), preferences.GetInt(YKey, 0)) : (Vector2?)null;
        var place = Clamp(stored, size, monitors);
        if (place.Size != size) Raylib.SetWindowSize((int)place.Size.X, (int)place.Size.Y);
        if (place.Position is { } at) Raylib.SetWindowPosition((int)at.X, (int)at.Y);
        if (GameSettings.IsChosen(preferences, GameSettings.FullScreenKey) && !fullscreen.IsFullscreen) fullscreen.Toggle();
    }

    /// <summary>Before the window closes: its windowed size and position, and whether it was full screen.</summary>
    public static void Remember(IPreferences preferences, FullscreenToggle fullscreen)
    {
        var full = fullscreen.IsFullscreen;
        GameSettings.Choose(preferences, GameSettings.FullScreenKey, full);
        var (width, height) = full ? fullscreen.WindowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (width > 0 && height > 0)
        {
            preferences.SetInt(WidthKey, width);
            preferences.SetInt(HeightKey, height);
        }

        if (!full)
        {
            var at = Raylib.GetWindowPosition();
            preferences.SetInt(XKey, (int)at.X);
            preferences.SetInt(YKey, (int)at.Y);
        }

        preferences.Save();
    }

    /// <summary>
    /// Where a window of <paramref name="size"/> goes: at <paramref name="stored"/> when its middle lies on one of
    /// <paramref name="monitors"/> (kept inside that monitor), else in the middle of the first monitor; never
    /// bigger than the monitor it lands on. A null position with no stored one leaves the window where it opened.
    /// </summary>
    public static (Vector2? Position, Vector2 Size) Clamp(Vector2? stored, Vector2 size, IReadOnlyList<(Vector2 Min, Vector2 Size)> monitors)
    {
        if (monitors.Count == 0) return (null, size);
        var monitor = monitors[0];
        var onOne = false;
        if (stored is { } s)
        {
            var middle = s + size * 0.5f;
            for (var i = 0; i < monitors.Count; i++)
            {
                var m = monitors[i];
                if (middle.X < m.Min.X || middle.Y < m.Min.Y || middle.X >= m.Min.X + m.Size.X || middle.Y >= m.Min.Y + m.Size.Y) continue;
                monitor = m;
                onOne = true;
                break;
            }
        }

        var fitted = Vector2.Min(size, monitor.Size);
        if (stored == null) return (null, fitted);
        var position = onOne ? Vector2.Clamp(stored.Value, monitor.Min, monitor.Min + monitor.Size - fitted) : monitor.Min + (monitor.Size - fitted) * 0.5f;
        return (position, fitted);
    }

    private static List<(Vector2 Min, Vector2 Size)> Monitors()
    {
        var list = new List<(Vector2, Vector2)>();
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add((Raylib.GetMonitorPosition(i), new Vector2(w, h)));
        }

        return list;
    }
}
