/*
 * Plays one bot session from start to finish and turns its outcome into a process exit code. Run
 * loads the content, maps the command line through OptionsFor, plays the session and prints the
 * summary as one JSON line. Any recorder has to start before the session runs and finish before
 * the session is disposed, so both calls sit inside the using block.
 */
using System.Diagnostics;
using System.Text.Json;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop;

/// <summary><c>--headless --autoplay</c> or <c>--bot NAME</c>: a bot plays one level without a window; the result is printed as JSON.</summary>
public static class AutoplayRunner
{
    public static int Run(RunOptions options)
    {
        var log = GameBootstrap.CreateConsoleLog();
        var setup = GameContentLoader.LoadSetup(options.ContentPath, log);
        if (setup.GameData.levels.Count == 0)
        {
            Console.Error.WriteLine("error: there is no level to play.");
            return ExitCodes.NoLevelToPlay;
        }

        var clock = Stopwatch.StartNew();
        AutoplayResult result;
        bool recordingFailed;
        var run = OptionsFor(options);
        run.Log = log;
        using (var session = new AutoplaySession(setup, run))
        {
            var source = $"bot {BotNames.Name(run.Bot)}";
            // Null means either that no recording was asked for or that StartRecording gave none;
            // only the second counts as a failed recording below.
            var recorder = options.RecordPath == null ? null : ReplayFiles.StartRecording(session.Host, session.Hashes, ReplayFiles.HeaderFor(session.Host, setup, options.Seed, source), options.RecordPath);
            result = session.Run();
            recorder?.Finish();
            recordingFailed = options.RecordPath != null && (recorder == null || recorder.Failed);
        }

        var summary = AutoplaySummary.For(result);
        summary["realSeconds"] = Math.Round(clock.Elapsed.TotalSeconds, 2);
        Console.WriteLine(JsonSerializer.Serialize(summary));
        // A lost level still exits with Fine; a failed recording shares the exit code of a logged
        // exception, after the summary has been printed.
        return result.ExceptionsLogged == 0 && !recordingFailed ? ExitCodes.Fine : ExitCodes.ExceptionLogged;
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
