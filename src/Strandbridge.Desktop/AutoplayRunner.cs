using System.Diagnostics;
using System.Text.Json;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop;

/// <summary><c>--headless --autoplay</c>: the bot plays one level without a window; the result is printed as JSON.</summary>
public static class AutoplayRunner
{
    public static int Run(RunOptions options)
    {
        var log = GameBootstrap.CreateConsoleLog();
        var setup = GameContentLoader.LoadSetup(options.ContentPath, log);
        var clock = Stopwatch.StartNew();
        AutoplayResult result;
        using (var session = new AutoplaySession(setup, new AutoplayOptions
        {
            Level = options.Level ?? 0,
            Seed = options.Seed,
            MaxSeconds = options.Seconds ?? 300f,
            Log = log,
        }))
        {
            var recorder = options.RecordPath == null ? null : ReplayFiles.StartRecording(session.Host, session.Hashes, ReplayFiles.HeaderFor(session.Host, setup, options.Seed, "autoplay"), options.RecordPath);
            result = session.Run();
            recorder?.Finish();
        }

        var summary = AutoplaySummary.For(result);
        summary["realSeconds"] = Math.Round(clock.Elapsed.TotalSeconds, 2);
        summary["bridgesCrossed"] = result.BridgesCrossed;
        Console.WriteLine(JsonSerializer.Serialize(summary));
        return result.ExceptionsLogged == 0 ? 0 : 1;
    }
}
