using System.Text.Json;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Desktop;

/// <summary>Runs the game without a window for a number of frames and prints a one-line JSON summary.</summary>
public static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    public static int Run(RunOptions options)
    {
        var input = new ScriptedInput();
        var host = GameBootstrap.CreateHost(options, input, out var setup);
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

        var summary = new Dictionary<string, object?>
        {
            ["frames"] = ran,
            ["gameSeconds"] = Math.Round(host.Time.TotalTime, 3),
            ["scene"] = host.Scenes.ActiveScene?.Name,
            ["level"] = LevelManager.currentLevel?.Name,
            ["levelInitialized"] = LevelManager.IsLevelInitialized,
            ["won"] = won,
            ["lost"] = lost,
            ["exceptions"] = host.Log.ExceptionCount,
            ["errors"] = host.Log.ErrorCount,
            ["seed"] = options.Seed,
        };
        Console.WriteLine(JsonSerializer.Serialize(summary));
        if (host.Log.ExceptionCount > 0) return ExitCodes.ExceptionLogged;
        return setup.GameData.levels.Count == 0 ? ExitCodes.NoLevelToPlay : ExitCodes.Fine;
    }
}
