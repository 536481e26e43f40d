using System.Reflection;
using Strandbridge.Engine.Files;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Replays;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Desktop;

/// <summary>
/// Replay files on disk: reading one given on the command line (a regular file of sensible size only), starting
/// a recording, and the window's rolling recordings of the last runs beside the settings file.
/// </summary>
public static class ReplayFiles
{
    /// <summary>Far more than hours of play take; a bigger file is not a replay this program wrote.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    public const string LastRunFileName = "last-run.sbreplay";

    /// <summary>The window keeps this many recordings: the last run, then older ones numbered 1 to 4.</summary>
    public const int KeptRuns = 5;

    public static string ProgramVersion =>
        typeof(ReplayFiles).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Reads a replay; a file that is missing, not a regular file, too big or not readable as a replay is refused with why.</summary>
    public static Replay Load(string path)
    {
        // A pipe or a device would keep the read waiting for ever.
        if (SafeFile.NotRegularFile(path) is { } kind) throw new ReplayFormatException($"'{path}' is {kind}, not a replay file.");
        var info = new FileInfo(path);
        if (!info.Exists) throw new ReplayFormatException($"there is no replay file '{path}'.");
        if (info.Length == 0) throw new ReplayFormatException($"'{path}' is empty or not a regular file.");
        if (info.Length > MaxFileBytes) throw new ReplayFormatException($"'{path}' is larger than a replay can be ({MaxFileBytes / (1024 * 1024)} MiB).");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return ReplayReader.Read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"'{path}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The header for a run about to start on <paramref name="host"/>, built from <paramref name="setup"/>.</summary>
    public static ReplayHeader HeaderFor(GameHost host, GameSetup setup, ulong seed, string source)
    {
        var stored = host.Preferences.GetInt(LevelManager.PlayerLevelKey, 0);
        return new ReplayHeader(ProgramVersion, seed, stored, LevelNameFor(setup, stored), source, host.Screen.Width, host.Screen.Height, ReplayPlatform.Current);
    }

    /// <summary>The name of the level a stored number picks in this content (empty without levels).</summary>
    public static string LevelNameFor(GameSetup setup, int storedLevel)
    {
        var levels = setup.GameData.levels;
        return levels.Count > 0 ? levels[setup.GameData.LevelIndexFor(storedLevel)].Name : string.Empty;
    }

    /// <summary>
    /// Starts recording <paramref name="host"/> to <paramref name="path"/>, with its hashes from <paramref name="hashes"/>.
    /// When the file cannot be made the log says so once and null comes back: the game plays unrecorded.
    /// </summary>
    public static ReplayRecorder? StartRecording(GameHost host, DeterminismLog hashes, ReplayHeader header, string path)
    {
        FileStream? stream = null;
        ReplayRecorder recorder;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            recorder = new ReplayRecorder(stream, header, hashes, host.Log, $"to '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            CloseQuietly(stream);
            host.Log.Warning($"This run is not recorded: '{path}' cannot be written ({e.Message}).");
            return null;
        }

        host.AddFrameObserver(recorder);
        return recorder;
    }

    private static void CloseQuietly(Stream? stream)
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Already reported as the reason the run is not recorded.
        }
    }

    /// <summary>The folder of the settings file, where the window keeps its recordings.</summary>
    public static string RollingFolder(string? settingsPath) =>
        Path.GetDirectoryName(Path.GetFullPath(settingsPath ?? JsonFilePreferences.DefaultPath()))!;

    /// <summary>
    /// Makes room for a new last run: the oldest kept recording goes, the others move one number up. Returns the
    /// path for the new one. A file that cannot be moved is left; the new recording still gets its place.
    /// </summary>
    public static string RotateRollingRecordings(string folder, GameLog log)
    {
        var newest = Path.Combine(folder, LastRunFileName);
        try
        {
            Directory.CreateDirectory(folder);
            File.Delete(Older(folder, KeptRuns - 1));
            for (var n = KeptRuns - 2; n >= 1; n--)
            {
                if (File.Exists(Older(folder, n))) File.Move(Older(folder, n), Older(folder, n + 1), overwrite: true);
            }

            if (File.Exists(newest)) File.Move(newest, Older(folder, 1), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Older recordings in '{folder}' could not be moved along: {e.Message}");
        }

        return newest;
    }

    /// <summary>The n-th older recording: last-run.1.sbreplay is the run before the last.</summary>
    public static string Older(string folder, int n) => Path.Combine(folder, $"last-run.{n}.sbreplay");
}
