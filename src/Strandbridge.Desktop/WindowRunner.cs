using System.Diagnostics;
using Raylib_cs;
using Strandbridge.Desktop.Audio;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Replays;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Desktop;

/// <summary>The window: one flat loop of step, then draw.</summary>
public static class WindowRunner
{
    private const int WarmUpFrames = 30;

    // An hour at 60 frames a second; later frames are counted but not kept.
    private const int MaxMeasuredFrames = 216_000;

    /// <summary>Looks for a change of the played level's file this often, with --watch.</summary>
    private const int WatchEveryFrames = 30;

    /// <summary>Plays in the window; with <paramref name="replay"/> the recorded run is played back instead of taking input.</summary>
    public static int Run(RunOptions options, Replay? replay = null)
    {
        if (!DisplayProbe.CanOpenDisplay(out var reason))
        {
            Console.Error.WriteLine($"error: cannot open a window: {reason}");
            return 3;
        }

        // A replay is played as it was recorded, and is not itself recorded: the last run stays as it was.
        if (replay != null) ReplayRunner.StartAsRecorded(options, replay);
        string? recordPath = null;
        FileStream? rolling = null;
        string? note = null;
        if (replay == null)
        {
            var early = new GameLog();
            early.MessageLogged += (message, _, _) => Console.Error.WriteLine($"warning: {message}");
            recordPath = options.RecordPath;
            if (recordPath == null && ReplayFiles.RotateRollingRecordings(ReplayFiles.RollingFolder(options.SettingsPath), early) is { } slot)
            {
                (recordPath, rolling) = slot;
            }

            if (recordPath != null) note = $"This run is recorded for a bug report in:\n{recordPath}";
        }

        // With the bot at the wheel the window only watches: the bot's finger is the input.
        var script = options.Autopilot && replay == null ? new ScriptedInput() : null;
        var haptics = new CameraShakeHaptics();
        var host = GameBootstrap.CreateHost(options, script ?? (IInputSource)new RaylibInput(), out var setup, haptics, note);
        var prefs = host.Preferences;
        // Reduced motion: the pulse is felt nowhere rather than as a shake.
        haptics.Shake = strength =>
        {
            if (!GameSettings.IsChosen(prefs, GameSettings.ReducedMotionKey)) host.Cameras.ShakeForPulse(strength);
        };
        // A run for a picture or a count of frames keeps the window it was given; a player's run remembers its own.
        var remembers = replay == null && options.Frames == null && options.Seconds == null && options.Screenshot == null;
        if (remembers) SystemLocale.ChooseAtFirstStart(prefs);
        var (width, height) = remembers && !options.SizeGiven ? WindowPlacement.StoredSize(prefs, options.Width, options.Height) : (options.Width, options.Height);
        var bot = script != null ? PlayerBot.Create(options.Bot ?? BotSkill.Expert, host, script, options.Seed) : null;
        var hashes = new DeterminismLog();
        host.AddFrameObserver(hashes);
        ReplayInput? replayInput = null;
        ReplayComparison? comparison = null;
        if (replay != null)
        {
            ReplayRunner.NoteOtherLevel(setup, replay);
            replayInput = new ReplayInput(replay, host.Screen);
            host.InputSource = replayInput;
            comparison = new ReplayComparison(replay, hashes);
        }

        var header = ReplayFiles.HeaderFor(host, setup, options.Seed, options.Autopilot ? $"window, bot {BotNames.Name(options.Bot)}" : "window");
        var recorder = recordPath == null ? null
            : rolling != null ? ReplayFiles.StartRecording(host, hashes, header, rolling, recordPath)
            : ReplayFiles.StartRecording(host, hashes, header, recordPath);
        var recordingFailed = options.RecordPath != null && recorder == null;
        var watcher = options.Watch ? new LevelFileWatcher(host, setup) : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Measuring frame times means measuring uncapped: no vsync and no frame cap then.
        var capped = !options.ReportFps && !options.Uncapped;
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (capped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Strandbridge");
        SetIcon();
        var fullscreen = new FullscreenToggle();
        if (remembers) WindowPlacement.Restore(prefs, fullscreen);
        // Escape pauses; the pause panel's Quit, or closing the window, ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (capped) Raylib.SetTargetFPS(60);
        var screenshotFailed = false;
        try
        {
            using var view = new GameView(host);
            view.ScreenshotFailed += () => screenshotFailed = true;
            using var sounds = SoundPlayer.OpenFor(options, host);
            var frameLimit = replay?.Frames.Count ?? options.Frames ?? (options.Seconds.HasValue ? (int)MathF.Ceiling(options.Seconds.Value * 60f) : int.MaxValue);
            FrameTimeStats? frameTimes = null, stepTimes = null;
            if (options.ReportFps)
            {
                var capacity = Math.Clamp(frameLimit, 1, MaxMeasuredFrames);
                frameTimes = new FrameTimeStats(capacity, WarmUpFrames);
                stepTimes = new FrameTimeStats(capacity, WarmUpFrames);
            }

            var frameStart = Stopwatch.GetTimestamp();
            for (var frame = 0; frame < frameLimit && !Raylib.WindowShouldClose() && !host.QuitRequested; frame++)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) GameSettings.Choose(prefs, GameSettings.FullScreenKey, !fullscreen.IsFullscreen);
                // Full screen follows the setting, which F11 and the settings panel both change.
                if (GameSettings.IsChosen(prefs, GameSettings.FullScreenKey) != fullscreen.IsFullscreen) fullscreen.Toggle();
                host.Screen.Width = Raylib.GetScreenWidth();
                host.Screen.Height = Raylib.GetScreenHeight();
                // Fixed frames when a frame count is asked for, so scripted runs look the same each time.
                var dt = replayInput != null ? replayInput.NextDelta
                    : options.Frames.HasValue || options.Screenshot != null ? 1f / 60f : ReplayFormat.RoundFrameTime(Raylib.GetFrameTime());
                if (watcher != null && frame % WatchEveryFrames == 0) watcher.Poll();
                var stepStart = Stopwatch.GetTimestamp();
                bot?.Update();
                if (frame == options.PauseAtFrame || frame == options.SettingsAtFrame) host.Scenes.ActiveScene?.FindComponent<PauseController>(includeInactive: true)?.Pause();
                if (frame == options.SettingsAtFrame) host.Scenes.ActiveScene?.FindComponent<PauseController>(includeInactive: true)?.settings?.Open();
                host.Step(dt);
                sounds?.Update();
                stepTimes?.Add(Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds);
                var last = frame == frameLimit - 1;
                view.Draw(last ? options.Screenshot : StripShot(options, frame));
                if (frameTimes != null)
                {
                    var now = Stopwatch.GetTimestamp();
                    frameTimes.Add(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
                    frameStart = now;
                }
            }

            if (frameTimes != null && stepTimes != null)
            {
                Console.WriteLine($"frame time {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: {frameTimes.Summary()}");
                Console.WriteLine($"of which game step: {stepTimes.Summary(withFps: false)}");
            }
        }
        finally
        {
            recorder?.Finish();
            if (remembers) WindowPlacement.Remember(prefs, fullscreen);
            Raylib.CloseWindow();
        }

        if (replay != null && setup.GameData.levels.Count == 0) return ExitCodes.NoLevelToPlay;
        if (replay != null && comparison != null) return ReplayRunner.Report(replay, comparison, hashes, new Dictionary<string, object?> { ["frames"] = replayInput!.FrameIndex, ["exceptions"] = host.Log.ExceptionCount });
        if (host.Log.ExceptionCount > 0 || screenshotFailed || recordingFailed || (options.RecordPath != null && recorder!.Failed)) return ExitCodes.ExceptionLogged;
        return setup.GameData.levels.Count == 0 ? ExitCodes.NoLevelToPlay : ExitCodes.Fine;
    }

    private static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "strandbridge.png");
        if (!File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(icon)) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The file for a strip of screenshots along a run: "shot.png" becomes "shot-000600.png" at frame 600.</summary>
    private static string? StripShot(RunOptions options, int frame)
    {
        if (options.Screenshot == null || options.ScreenshotEvery is not { } every || frame == 0 || frame % every != 0) return null;
        var path = options.Screenshot;
        var extension = Path.GetExtension(path);
        return $"{path[..^extension.Length]}-{frame:D6}{extension}";
    }
}
