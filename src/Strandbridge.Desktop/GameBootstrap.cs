using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Desktop;

/// <summary>Builds a host with the real services (settings file, analytics file) and starts the boot scene.</summary>
public static class GameBootstrap
{
    public static GameHost CreateHost(RunOptions options, Engine.Input.IInputSource? input) => CreateHost(options, input, out _);

    /// <summary>A log whose warnings, errors and exceptions go to the terminal.</summary>
    public static GameLog CreateConsoleLog()
    {
        var log = new GameLog();
        log.MessageLogged += (message, _, type) =>
        {
            if (type != LogType.Log) Console.Error.WriteLine($"{type.ToString().ToLowerInvariant()}: {message}");
        };
        return log;
    }

    /// <summary>
    /// As above, also giving the set-up (a run tells from it when there is no level to play; the watcher edits its
    /// level list); <paramref name="haptics"/> stands in for the counting default (the window's camera shake), and
    /// <paramref name="recordingNote"/> is what the error overlay says about the run's recording.
    /// </summary>
    public static GameHost CreateHost(RunOptions options, Engine.Input.IInputSource? input, out GameSetup setup, IHaptics? haptics = null, string? recordingNote = null)
    {
        var log = GameBootstrap.CreateConsoleLog();

        IPreferences preferences = new JsonFilePreferences(options.SettingsPath ?? JsonFilePreferences.DefaultPath(), log);
        if (options.Level.HasValue)
        {
            // A one-off level choice plays from memory so the stored number is never touched.
            var memory = new MemoryPreferences();
            memory.SetInt(LevelManager.PlayerLevelKey, options.Level.Value);
            preferences = memory;
        }

        GameHost? hostRef = null;
        var host = new GameHost(new HostOptions
        {
            Seed = options.Seed,
            Log = log,
            Preferences = preferences,
            Input = input,
            Haptics = haptics,
            Analytics = options.NoAnalytics
                ? post => new MemoryAnalytics(post)
                : post => new FileAnalytics(FileAnalytics.DefaultPath(), log, post, () => hostRef?.Time.TotalTime ?? 0),
        });
        hostRef = host;
        host.DrawEditorMarkers = options.Markers;
        host.Screen.Width = options.Width;
        host.Screen.Height = options.Height;

        LevelManager.ResetStatics();
        setup = GameContentLoader.LoadSetup(options.ContentPath, log);
        setup.RecordingNote = recordingNote;
        GameScenes.Start(host, setup);
        return host;
    }
}
