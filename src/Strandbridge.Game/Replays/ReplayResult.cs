using Strandbridge.Game.Autopilot;

namespace Strandbridge.Game.Replays;

/// <summary>
/// How a replay went: the run's result as a headless run reports it, and the first second whose world hash
/// differed from the recording's (null when every compared second matched).
/// </summary>
public sealed record ReplayResult(AutoplayResult Run, int? FirstPartedSecond, int ComparedSeconds, string? SceneName, double GameSeconds, IReadOnlyList<ulong> SecondHashes, bool LevelInitialized)
{
    public bool Parted => FirstPartedSecond.HasValue;
}
