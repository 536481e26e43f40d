using Raylib_cs;
using Strandbridge.Desktop.Audio;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop;

/// <summary>The window: one flat loop of step, then draw.</summary>
public static class WindowRunner
{
    public static int Run(RunOptions options)
    {
        if (!DisplayProbe.CanOpenDisplay(out var reason))
        {
            Console.Error.WriteLine($"error: cannot open a window: {reason}");
            return 3;
        }

        // With the bot at the wheel the window only watches: the bot's finger is the input.
        var script = options.Autopilot ? new ScriptedInput() : null;
        var host = GameBootstrap.CreateHost(options, script ?? (IInputSource)new RaylibInput());
        var bot = script != null ? new Autopilot(host, script) : null;

        // Haptic pulses become short camera shakes on the desktop.
        if (host.Haptics is CountingHaptics haptics) haptics.Pulsed += host.Cameras.ShakeForPulse;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Strandbridge");
        Raylib.SetExitKey(KeyboardKey.Escape);
        Raylib.SetTargetFPS(60);
        try
        {
            using var view = new GameView(host);
            using var sounds = SoundPlayer.OpenFor(options, host);
            var frameLimit = options.Frames ?? (options.Seconds.HasValue ? (int)MathF.Ceiling(options.Seconds.Value * 60f) : int.MaxValue);
            for (var frame = 0; frame < frameLimit && !Raylib.WindowShouldClose(); frame++)
            {
                host.Screen.Width = Raylib.GetScreenWidth();
                host.Screen.Height = Raylib.GetScreenHeight();
                // Fixed frames when a frame count is asked for, so scripted runs look the same each time.
                var dt = options.Frames.HasValue || options.Screenshot != null ? 1f / 60f : Raylib.GetFrameTime();
                bot?.Update();
                host.Step(dt);
                var last = frame == frameLimit - 1;
                view.Draw(last ? options.Screenshot : null);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return host.Log.ExceptionCount == 0 ? 0 : 1;
    }
}
