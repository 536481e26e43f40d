using Strandbridge.Game.Content;

namespace Strandbridge.Game.Autopilot;

/// <summary>Plays one level headless from boot to its end and tells how it went.</summary>
public static class AutoplayRun
{
    public static AutoplayResult Run(GameSetup setup, AutoplayOptions options)
    {
        using var session = new AutoplaySession(setup, options);
        return session.Run();
    }

    public static AutoplayResult Run(GameSetup setup, int level, ulong seed, float maxSeconds = 300f) =>
        Run(setup, new AutoplayOptions { Level = level, Seed = seed, MaxSeconds = maxSeconds });
}
