using System.Text.Json;
using Strandbridge.Engine.Replays;
using Strandbridge.Game.Content;
using Strandbridge.Game.Replays;

namespace Strandbridge.Desktop;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded run, headless or in the window, with the recording's seed, level and
/// input, checks the world's hash at each second against the recorded one, and ends with the JSON summary.
/// </summary>
public static class ReplayRunner
{
    /// <summary>The exit code of a replay that parted from its recording.</summary>
    public const int PartedExitCode = ExitCodes.ReplayParted;

    public static int Run(RunOptions options)
    {
        Replay replay;
        try
        {
            replay = ReplayFiles.Load(options.ReplayPath!);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"error: --replay: {e.Message}");
            return ExitCodes.BadCommandLine;
        }

        foreach (var note in Notes(replay, ReplayFiles.ProgramVersion)) Console.Error.WriteLine($"note: {note}");
        if (!options.Headless) return WindowRunner.Run(options, replay);

        var log = GameBootstrap.CreateConsoleLog();
        var setup = GameContentLoader.LoadSetup(options.ContentPath, log);
        if (setup.GameData.levels.Count == 0)
        {
            // Nothing to play is not a parted replay: the loader has said why each level was skipped.
            Console.Error.WriteLine("error: there is no level to play the replay on.");
            return ExitCodes.NoLevelToPlay;
        }

        NoteOtherLevel(setup, replay);
        var result = ReplayRun.Play(setup, replay, log);
        var run = result.Run;
        // The summary has the shape of the recorded run's own: a bot's level, or a plain headless run.
        var summary = replay.Header.Source == HeadlessRunner.Source
            ? HeadlessRunner.Summary(run.Frames, result.GameSeconds, result.SceneName, run.LevelName, result.LevelInitialized, run.Won, run.Lost,
                run.ExceptionsLogged, run.ErrorsLogged, run.Seed, run.DeterminismHash, run.HashedSeconds)
            : AutoplaySummary.For(run);
        return Report(replay, result.FirstPartedSecond, result.ComparedSeconds, result.Run.DeterminismHash, summary, result.Run.ExceptionsLogged);
    }

    /// <summary>The run starts as the recorded one did: its seed, its stored level (in memory), its screen size, no analytics.</summary>
    public static void StartAsRecorded(RunOptions options, Replay replay)
    {
        options.Seed = replay.Header.Seed;
        options.Level = replay.Header.StoredLevel;
        options.NoAnalytics = true;
        options.Bot = null;
        options.Width = Math.Max(64, replay.Header.ScreenWidth);
        options.Height = Math.Max(64, replay.Header.ScreenHeight);
    }

    /// <summary>Where the recording was made and where it plays, for a replay that parted.</summary>
    public static string Where(ReplayHeader recorded)
    {
        var at = recorded.Platform.Length > 0 ? recorded.Platform : "a machine the recording does not name (format 1)";
        return $"It was recorded by version {recorded.ProgramVersion} on {at}, and plays on version {ReplayFiles.ProgramVersion} on {ReplayPlatform.Current}.";
    }

    /// <summary>What to tell before playing: another program version, a recording cut off.</summary>
    public static List<string> Notes(Replay replay, string programVersion)
    {
        var notes = new List<string>();
        if (replay.Header.ProgramVersion != programVersion)
        {
            notes.Add($"this replay was recorded by version {replay.Header.ProgramVersion}, and this is {programVersion}; it plays anyway, and may part from its recording.");
        }

        if (!replay.Complete)
        {
            notes.Add($"the recording stops short of its end (the run was cut off); its {replay.Frames.Count} frames and {replay.SecondHashes.Count} seconds play.");
        }

        return notes;
    }

    /// <summary>Says so when the recorded stored number picks another level in this content than it did when recorded.</summary>
    public static void NoteOtherLevel(GameSetup setup, Replay replay)
    {
        var picked = ReplayFiles.LevelNameFor(setup, replay.Header.StoredLevel);
        if (picked == replay.Header.LevelName) return;
        Console.Error.WriteLine($"note: the recording was made on level '{replay.Header.LevelName}', and this content has '{picked}' in its place; give the same --content as the recording had.");
    }

    /// <summary>The window's replay: prints the summary and gives the exit code.</summary>
    internal static int Report(Replay replay, ReplayComparison comparison, DeterminismLog hashes, Dictionary<string, object?> summary) =>
        Report(replay, comparison.FirstPartedSecond, comparison.ComparedSeconds, hashes.FoldedHash, summary, summary["exceptions"] is int n ? n : 0);

    private static int Report(Replay replay, int? partedAt, int compared, ulong hash, Dictionary<string, object?> summary, int exceptions)
    {
        summary["determinismHash"] = DeterminismLog.Format(hash);
        summary["recordedHash"] = DeterminismLog.Format(replay.FoldedHash);
        summary["comparedSeconds"] = compared;
        summary["partedAtSecond"] = partedAt;
        if (partedAt.HasValue)
        {
            Console.Error.WriteLine($"error: the replay parted from its recording at second {partedAt.Value} (of {compared} compared). {Where(replay.Header)}");
        }

        // A replay that stopped before its recorded seconds ran out has not shown that it holds.
        var notCompared = !partedAt.HasValue && compared < replay.SecondHashes.Count;
        if (notCompared)
        {
            Console.Error.WriteLine($"error: the replay compared {compared} of its {replay.SecondHashes.Count} recorded seconds; its frames end before its hashes do.");
        }

        Console.WriteLine(JsonSerializer.Serialize(summary));
        if (partedAt.HasValue || notCompared) return PartedExitCode;
        return exceptions == 0 ? 0 : 1;
    }
}
