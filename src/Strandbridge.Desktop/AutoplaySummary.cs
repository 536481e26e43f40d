using Strandbridge.Engine.Replays;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop;

/// <summary>The one-line JSON summary of a played level, shared by bot runs and replays so the two can be compared.</summary>
public static class AutoplaySummary
{
    public static Dictionary<string, object?> For(AutoplayResult result) => new()
    {
        ["level"] = result.LevelName,
        ["levelNumber"] = result.StoredLevel,
        ["won"] = result.Won,
        ["lost"] = result.Lost,
        ["hairMeter"] = result.Won ? (result.HairMeter - 1) * 5 : 0,
        ["scoreTableCount"] = result.ScoreTableCount,
        ["simulatedSeconds"] = Math.Round(result.SimulatedSeconds, 2),
        ["playSeconds"] = Math.Round(result.PlaySeconds, 2),
        ["frames"] = result.Frames,
        ["exceptions"] = result.ExceptionsLogged,
        ["seed"] = result.Seed,
        ["determinismHash"] = DeterminismLog.Format(result.DeterminismHash),
        ["hashedSeconds"] = result.HashedSeconds,
    };
}
