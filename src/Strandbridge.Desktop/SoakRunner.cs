using Strandbridge.Engine.Input;
using Strandbridge.Game.Soak;

namespace Strandbridge.Desktop;

/// <summary>
/// The soak mode: a monkey plays level after level headless and the last line of output is the summary.
/// The run keeps its settings in memory (starting at --level, or 0) and writes no analytics, so a soak never
/// touches the player's own files; --settings points it at a real file instead.
/// </summary>
public static class SoakRunner
{
    public static int Run(RunOptions options, int runs)
    {
        if (options.SettingsPath == null) options.Level ??= 0;
        options.NoAnalytics = true;

        var input = new ScriptedInput();
        var host = GameBootstrap.CreateHost(options, input, out var setup);
        if (setup.GameData.levels.Count == 0)
        {
            Console.Error.WriteLine("error: there is no level to play, so the monkey cannot play.");
            return ExitCodes.NoLevelToPlay;
        }

        var session = new SoakSession(host, input, options.Seed);
        var summary = session.Run(runs);
        Console.WriteLine(summary.ToJson());
        return summary.IsClean ? 0 : 1;
    }
}
