using Strandbridge.Engine.Services;

namespace Strandbridge.Game.Autopilot;

/// <summary>What a headless run plays and for how long.</summary>
public sealed class AutoplayOptions
{
    /// <summary>The stored level number the run starts with (the "PlayerLevel" setting).</summary>
    public int Level { get; set; }

    public ulong Seed { get; set; } = 1;

    /// <summary>The run stops after this much simulated time even when the level has not ended.</summary>
    public float MaxSeconds { get; set; } = 300f;

    /// <summary>When set, the run also stops after this many frames (whichever limit comes first).</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Who plays; null: nobody touches the screen (a test can use the finger itself).</summary>
    public BotSkill? Bot { get; set; } = BotSkill.Expert;

    /// <summary>Seconds the run goes on after the level has ended (to see what follows the end).</summary>
    public float SecondsAfterEnd { get; set; }

    public float FrameDelta { get; set; } = 1f / 60f;

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>
    /// Hair on the background rope threads (the results are the same either way). Off where many runs already
    /// share the cores, one process each: their threads would only wait on one another.
    /// </summary>
    public bool RopesOnSeveralCores { get; set; } = true;

    /// <summary>The host's log; a fresh one when null.</summary>
    public GameLog? Log { get; set; }
}
