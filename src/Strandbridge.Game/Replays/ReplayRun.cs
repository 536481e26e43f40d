using Strandbridge.Engine.Replays;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Replays;

/// <summary>
/// Plays a recorded run headless: the same seed and stored level, settings and analytics in memory, and every
/// frame's input and length as recorded. Each second's world hash is checked against the recording's.
/// </summary>
public static class ReplayRun
{
    public static ReplayResult Play(GameSetup setup, Replay replay, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(replay);
        using var session = new AutoplaySession(setup, new AutoplayOptions
        {
            Level = replay.Header.StoredLevel,
            Seed = replay.Header.Seed,
            Bot = null,
            ScreenWidth = replay.Header.ScreenWidth,
            ScreenHeight = replay.Header.ScreenHeight,
            Log = log,
        });
        var input = new ReplayInput(replay, session.Host.Screen);
        session.Host.InputSource = input;
        var comparison = new ReplayComparison(replay, session.Hashes);
        while (input.HasNextFrame) session.Frame(input.NextDelta);
        return new ReplayResult(session.Result(), comparison.FirstPartedSecond, comparison.ComparedSeconds, session.Host.Scenes.ActiveScene?.Name, session.Host.Time.TotalTime, session.Hashes.SecondHashes.ToArray(), LevelManager.IsLevelInitialized);
    }
}
