using System.Diagnostics;
using Raylib_cs;
using Strandbridge.Desktop.Audio;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop;

/// <summary>The window: one flat loop of step, then draw.</summary>
public static class WindowRunner
{
    private const int WarmUpFrames = 30;

    // An hour at 60 frames a second; later frames are counted but not kept.
    private const int MaxMeasuredFrames = 216_000;

    public static int Run(RunOptions options)
    {
        if (!DisplayProbe.CanOpenDisplay(out var reason))
        {
            Console.Error.WriteLine($"error: cannot open a window: {reason}");
            return 3;
        }

        // With the bot at the wheel the window only watches: the bot's finger is the input.
        var script = options.Autopilot ? new ScriptedInput() : null;
        var host = GameBootstrap.CreateHost(options, script ?? (IInputSource)new RaylibInput(), out var setup);
        var bot = script != null ? PlayerBot.Create(options.Bot ?? BotSkill.Expert, host, script, options.Seed) : null;

        // Haptic pulses become short camera shakes on the desktop.
        if (host.Haptics is CountingHaptics haptics) haptics.Pulsed += host.Cameras.ShakeForPulse;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Measuring frame times means measuring uncapped: no vsync and no frame cap then.
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (!options.ReportFps) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Strandbridge");
        Raylib.SetExitKey(KeyboardKey.Escape);
        if (!options.ReportFps) Raylib.SetTargetFPS(60);
        var screenshotFailed = false;
        try
        {
            using var view = new GameView(host);
            view.ScreenshotFailed += () => screenshotFailed = true;
            using var sounds = SoundPlayer.OpenFor(options, host);
            var fullscreen = new FullscreenToggle();
            var frameLimit = options.Frames ?? (options.Seconds.HasValue ? (int)MathF.Ceiling(options.Seconds.Value * 60f) : int.MaxValue);
            FrameTimeStats? frameTimes = null, stepTimes = null;
            if (options.ReportFps)
            {
                var capacity = Math.Clamp(frameLimit, 1, MaxMeasuredFrames);
                frameTimes = new FrameTimeStats(capacity, WarmUpFrames);
                stepTimes = new FrameTimeStats(capacity, WarmUpFrames);
            }

            var frameStart = Stopwatch.GetTimestamp();
            for (var frame = 0; frame < frameLimit && !Raylib.WindowShouldClose(); frame++)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) fullscreen.Toggle();
                host.Screen.Width = Raylib.GetScreenWidth();
                host.Screen.Height = Raylib.GetScreenHeight();
                // Fixed frames when a frame count is asked for, so scripted runs look the same each time.
                var dt = options.Frames.HasValue || options.Screenshot != null ? 1f / 60f : Raylib.GetFrameTime();
                var stepStart = Stopwatch.GetTimestamp();
                bot?.Update();
                host.Step(dt);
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
            Raylib.CloseWindow();
        }

        if (host.Log.ExceptionCount > 0 || screenshotFailed) return ExitCodes.ExceptionLogged;
        return setup.GameData.levels.Count == 0 ? ExitCodes.NoLevelToPlay : ExitCodes.Fine;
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
