namespace Strandbridge.Game.Autopilot;

/// <summary>
/// How a headless run ended. <see cref="HairMeter"/> is the count that <c>WinGame</c> carried (0 without a
/// win); <see cref="ScoreTableCount"/> the count of the score table reached (0 when none was). Seconds are
/// simulated: <see cref="SimulatedSeconds"/> counts frames of real time from the start of the run,
/// <see cref="PlaySeconds"/> from the first press to the end of the level (or of the run).
/// <see cref="RivalStalls"/> counts rivals that stood still for <see cref="RivalStallWatch.StallSeconds"/> while the
/// race was on and they could still go on; <see cref="RivalsOut"/> those stopped for want of a free bridge.
/// <see cref="LostOnStage"/> is the stage the player stood on when the level was lost (-1 without a loss).
/// <see cref="DeterminismHash"/> folds the world's hash of each of the <see cref="HashedSeconds"/> seconds, so
/// two results are equal only when the runs were the same bit for bit.
/// </summary>
public sealed record AutoplayResult(
    bool Won,
    bool Lost,
    int HairMeter,
    int ScoreTableCount,
    double SimulatedSeconds,
    double PlaySeconds,
    int Frames,
    int ExceptionsLogged,
    int ErrorsLogged,
    string? LevelName,
    int StoredLevel,
    ulong Seed,
    int BridgesCrossed,
    int StuckCount,
    BotSkill? Bot = null,
    int RivalStalls = 0,
    int RivalsOut = 0,
    int LostOnStage = -1,
    ulong DeterminismHash = 0,
    int HashedSeconds = 0)
{
    /// <summary>Neither won nor lost when the run stopped.</summary>
    public bool TimedOut => !Won && !Lost;
}
