using Strandbridge.Engine.Replays;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop;

/// <summary>The one-line JSON summary of a played level, shared by bot runs and replays so the two can be compared.</summary>
public static class AutoplaySummary
{
    public static Dictionary<string, object?> For(AutoplayResult result)
    {
        var summary = new Dictionary<string, object?>();
        // A replay has no bot of its own: the bot's name and counters belong to the run that was recorded.
        if (result.Bot != null) summary["bot"] = BotNames.Name(result.Bot);
        summary["level"] = result.LevelName;
        summary["levelNumber"] = result.StoredLevel;
        summary["won"] = result.Won;
        summary["lost"] = result.Lost;
        summary["hairMeter"] = result.Won ? (result.HairMeter - 1) * 5 : 0;
        summary["scoreTableCount"] = result.ScoreTableCount;
        summary["simulatedSeconds"] = Math.Round(result.SimulatedSeconds, 2);
        summary["playSeconds"] = Math.Round(result.PlaySeconds, 2);
        summary["frames"] = result.Frames;
        if (result.Bot != null) summary["bridgesCrossed"] = result.BridgesCrossed;
        summary["rivalStalls"] = result.RivalStalls;
        summary["rivalsOut"] = result.RivalsOut;
        summary["lostOnStage"] = result.LostOnStage;
        summary["exceptions"] = result.ExceptionsLogged;
        summary["seed"] = result.Seed;
        summary["determinismHash"] = DeterminismLog.Format(result.DeterminismHash);
        summary["hashedSeconds"] = result.HashedSeconds;
        return summary;
    }
}
