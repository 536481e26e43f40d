namespace Strandbridge.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    public bool Headless { get; set; }

    public int? Frames { get; set; }

    public float? Seconds { get; set; }

    public ulong Seed { get; set; } = 1;

    public int? Level { get; set; }

    public bool Markers { get; set; }

    /// <summary>The bot that steers the player, or null for a person (<c>--autoplay</c> is the expert).</summary>
    public Strandbridge.Game.Autopilot.BotSkill? Bot { get; set; }

    /// <summary>A bot steers the player.</summary>
    public bool Autopilot => Bot != null;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>--width or --height was given: the window takes that size, not the one remembered.</summary>
    public bool SizeGiven { get; set; }

    public string? Screenshot { get; set; }

    /// <summary>With <see cref="Screenshot"/>: also save every this many frames, the frame number in the name.</summary>
    public int? ScreenshotEvery { get; set; }

    public string? SettingsPath { get; set; }

    public bool NoAnalytics { get; set; }

    public string? ContentPath { get; set; }

    /// <summary>No sound effects in the window.</summary>
    public bool Mute { get; set; }

    /// <summary>Open the pause panel at this frame (for screenshots of it).</summary>
    public int? PauseAtFrame { get; set; }

    /// <summary>Opens the settings panel (over the pause panel) at this frame, for a screenshot of it.</summary>
    public int? SettingsAtFrame { get; set; }

    /// <summary>Draw uncapped and print frame time figures at exit.</summary>
    public bool ReportFps { get; set; }

    /// <summary>Draw as fast as the machine goes, without vsync or the frame cap (tests that open a window).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Record the run's input to this file.</summary>
    public string? RecordPath { get; set; }

    /// <summary>Play this recorded run instead of taking input.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Reload the level being played when its file changes.</summary>
    public bool Watch { get; set; }
}
