using System.Diagnostics;
using System.Text.Json;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop;

/// <summary><c>--headless --autoplay</c> or <c>--bot NAME</c>: a bot plays one level without a window; the result is printed as JSON.</summary>
public static class AutoplayRunner
{
    public static int Run(RunOptions options)
    {
        var log = new GameLog();
        log.MessageLogged += (message, _, type) =>
        {
            if (type != LogType.Log) Console.Error.WriteLine($"{type.ToString().ToLowerInvariant()}: {message}");
        };
        var setup = GameContentLoader.LoadSetup(options.ContentPath, log);
        if (setup.GameData.levels.Count == 0)
        {
            Console.Error.WriteLine("error: there is no level to play.");
            return ExitCodes.NoLevelToPlay;
        }

        var clock = Stopwatch.StartNew();
        var result = AutoplayRun.Run(setup, OptionsFor(options));
        var summary = new Dictionary<string, object?>
        {
            ["bot"] = BotNames.Name(result.Bot),
            ["level"] = result.LevelName,
            ["levelNumber"] = result.StoredLevel,
            ["won"] = result.Won,
            ["lost"] = result.Lost,
            ["hairMeter"] = result.Won ? (result.HairMeter - 1) * 5 : 0,
            ["scoreTableCount"] = result.ScoreTableCount,
            ["simulatedSeconds"] = Math.Round(result.SimulatedSeconds, 2),
            ["playSeconds"] = Math.Round(result.PlaySeconds, 2),
            ["realSeconds"] = Math.Round(clock.Elapsed.TotalSeconds, 2),
            ["frames"] = result.Frames,
            ["bridgesCrossed"] = result.BridgesCrossed,
            ["rivalStalls"] = result.RivalStalls,
            ["rivalsOut"] = result.RivalsOut,
            ["lostOnStage"] = result.LostOnStage,
            ["exceptions"] = result.ExceptionsLogged,
            ["seed"] = result.Seed,
        };
        Console.WriteLine(JsonSerializer.Serialize(summary));
        return result.ExceptionsLogged == 0 ? 0 : 1;
    }

    /// <summary>The run the command line asks for: <c>--frames</c> and <c>--seconds</c> both bound it, whichever comes first.</summary>
    public static AutoplayOptions OptionsFor(RunOptions options) => new()
    {
        Level = options.Level ?? 0,
        Seed = options.Seed,
        MaxSeconds = options.Seconds ?? 300f,
        MaxFrames = options.Frames,
        Bot = options.Bot ?? BotSkill.Expert,
    };
}
