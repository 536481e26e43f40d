using Strandbridge.Engine.Hosting;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Content.Levels;

/// <summary>
/// Watches the file of the level being played. When it changes and passes the check, the level is rebuilt
/// from it and the game scene restarts on it; when it fails, the checker's messages go to the log as errors
/// (the debug overlay shows them) and the last good version keeps running. Polled by the window, a couple of
/// times a second; a file's change is its write time or its length.
/// </summary>
public sealed class LevelFileWatcher
{
    private readonly GameHost _host;
    private readonly GameSetup _setup;
    private LevelData? _watched;
    private (DateTime Written, long Length)? _stamp;

    public LevelFileWatcher(GameHost host, GameSetup setup)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _setup = setup ?? throw new ArgumentNullException(nameof(setup));
    }

    public int Reloads { get; private set; }

    public int Refusals { get; private set; }

    public LevelWatchOutcome Poll()
    {
        // The level being played is kept per host; this host's, whoever polls.
        _host.MakeCurrent();
        var level = LevelManager.currentLevel;
        var path = level?.SourceFile;
        if (level == null || path == null) return LevelWatchOutcome.Unchanged;
        var stamp = Stamp(path);
        if (!ReferenceEquals(level, _watched))
        {
            // A new level started (or the one just reloaded): its file as it is now is the baseline.
            _watched = level;
            _stamp = stamp;
            return LevelWatchOutcome.Unchanged;
        }

        // A missing file is an editor in the middle of a save; the next look sees the new one.
        if (stamp == null || stamp == _stamp) return LevelWatchOutcome.Unchanged;
        _stamp = stamp;

        var name = Path.GetFileName(path);
        var result = LevelChecker.CheckFile(path);
        if (!result.IsValid)
        {
            Refusals++;
            _host.Log.Error($"Level file '{name}' was changed but does not pass the check; the last good version keeps running.");
            for (var i = 0; i < result.Problems.Count; i++) _host.Log.Error(result.Problems[i].ToString());
            return LevelWatchOutcome.Refused;
        }

        var index = IndexOf(_setup.GameData.levels, level);
        if (index < 0) return LevelWatchOutcome.Unchanged;
        var rebuilt = LevelBuilder.CreateLevelData(result.Level!, level.playerHairColor, _setup.Palette, path);
        _setup.GameData.Replace(index, rebuilt);
        _watched = rebuilt;
        Reloads++;
        _host.Log.Info($"Level file '{name}' changed: the level restarts with it.");
        _host.Scenes.LoadScene(GameScenes.GameScene);
        return LevelWatchOutcome.Reloaded;
    }

    private static (DateTime, long)? Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int IndexOf(IReadOnlyList<LevelData> levels, LevelData level)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            if (ReferenceEquals(levels[i], level)) return i;
        }

        return -1;
    }
}
