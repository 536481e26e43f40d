using System.Text.Json;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Replays;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Desktop;

/// <summary>Runs the game without a window for a number of frames and prints a one-line JSON summary.</summary>
public static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>How a recording of this kind of run says it was played.</summary>
    public const string Source = "headless";

    public static int Run(RunOptions options)
    {
        var input = new ScriptedInput();
        var host = GameBootstrap.CreateHost(options, input, out var setup);
        var hashes = new DeterminismLog();
        host.AddFrameObserver(hashes);
        var recorder = options.RecordPath == null ? null : ReplayFiles.StartRecording(host, hashes, ReplayFiles.HeaderFor(host, setup, options.Seed, Source), options.RecordPath);
        var frames = options.Frames ?? (int)MathF.Ceiling((options.Seconds ?? 10f) / FrameDelta);
        var won = false;
        var lost = false;
        var ended = false;
        host.Scenes.SceneLoaded += _ =>
        {
            if (host.Scenes.ActiveScene?.BuildIndex != 1) return;
            EventManager.WinGame.Subscribe(_ => won = true);
            EventManager.LoseGame.Subscribe(() => lost = true);
        };

        var ran = 0;
        for (; ran < frames && !ended; ran++)
        {
            host.Step(FrameDelta);
            host.RunGuiPass();
        }

        recorder?.Finish();

        var summary = Summary(ran, host.Time.TotalTime, host.Scenes.ActiveScene?.Name, LevelManager.currentLevel?.Name, LevelManager.IsLevelInitialized,
            won, lost, host.Log.ExceptionCount, host.Log.ErrorCount, options.Seed, hashes.FoldedHash, hashes.SecondHashes.Count);
        Console.WriteLine(JsonSerializer.Serialize(summary));
        // A recording asked for and not made is a failed run, not a warning that scrolls by.
        if (host.Log.ExceptionCount > 0 || (options.RecordPath != null && (recorder == null || recorder.Failed))) return ExitCodes.ExceptionLogged;
        return setup.GameData.levels.Count == 0 ? ExitCodes.NoLevelToPlay : ExitCodes.Fine;
    }

    /// <summary>The summary of a headless run without the bot; a replay of such a run prints the same.</summary>
    public static Dictionary<string, object?> Summary(int frames, double gameSeconds, string? scene, string? level, bool levelInitialized,
        bool won, bool lost, int exceptions, int errors, ulong seed, ulong hash, int hashedSeconds) => new()
    {
        ["frames"] = frames,
        ["gameSeconds"] = Math.Round(gameSeconds, 3),
        ["scene"] = scene,
        ["level"] = level,
        ["levelInitialized"] = levelInitialized,
        ["won"] = won,
        ["lost"] = lost,
        ["exceptions"] = exceptions,
        ["errors"] = errors,
        ["seed"] = seed,
        ["determinismHash"] = DeterminismLog.Format(hash),
        ["hashedSeconds"] = hashedSeconds,
    };
}
