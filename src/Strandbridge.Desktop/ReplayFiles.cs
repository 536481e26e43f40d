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
        if (info.Length > MaxFileBytes) throw new ReplayFormatException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"'{path}' is {info.Length:N0} bytes, larger than a replay can be ({MaxFileBytes / (1024 * 1024)} MiB, {MaxFileBytes:N0} bytes)."));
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
    /// When the file cannot be made (or is not a regular file: a pipe is never waited on) the log says so once and
    /// null comes back: the game plays unrecorded.
    /// </summary>
    public static ReplayRecorder? StartRecording(GameHost host, DeterminismLog hashes, ReplayHeader header, string path)
    {
        FileStream stream;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            stream = SafeFile.CreateForWriting(path, mustBeNew: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            host.Log.Warning($"This run is not recorded: '{path}' cannot be written ({e.Message}).");
            return null;
        }

        return StartRecording(host, hashes, header, stream, path);
    }

    /// <summary>Starts recording to a file already open, as the rolling recordings' is.</summary>
    public static ReplayRecorder? StartRecording(GameHost host, DeterminismLog hashes, ReplayHeader header, FileStream stream, string path)
    {
        ReplayRecorder recorder;
        try
        {
            recorder = new ReplayRecorder(stream, header, hashes, host.Log, $"to '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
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
    /// Makes room for a new last run and opens its file: the oldest kept recording goes, the others move one
    /// number up. A slot holding anything but a regular file (a folder, a link, a pipe) is left alone and skipped,
    /// so the runs before still move along past it. The new file is made new, never opened through a link or a
    /// pipe left in its place; windows started together take turns at this, each with its own file. Null (said
    /// once in the log) when the run cannot be recorded.
    /// </summary>
    public static (string Path, FileStream Stream)? RotateRollingRecordings(string folder, GameLog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            using var turn = Turn.Take(folder);
            if (turn == null)
            {
                log.Warning($"This run is not recorded: another window has kept '{folder}' busy for too long.");
                return null;
            }

            var newest = Path.Combine(folder, LastRunFileName);
            if (Blocked(newest) is { } kind)
            {
                log.Warning($"This run is not recorded: '{newest}' is {kind}, not a regular file, and is left as it is.");
                return null;
            }

            MoveAlong(folder, log);
            return (newest, SafeFile.CreateForWriting(newest, mustBeNew: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"This run is not recorded in '{folder}': {e.Message}");
            return null;
        }
    }

    // Regular recordings move one usable slot older; the oldest usable one is dropped.
    private static void MoveAlong(string folder, GameLog log)
    {
        var usable = new List<string> { Path.Combine(folder, LastRunFileName) };
        for (var n = 1; n < KeptRuns; n++)
        {
            var slot = Older(folder, n);
            if (Blocked(slot) is { } kind)
            {
                log.Warning($"'{slot}' is {kind}, not a recording; it is left as it is and skipped.");
                continue;
            }

            usable.Add(slot);
        }

        File.Delete(usable[^1]);
        for (var i = usable.Count - 2; i >= 0; i--)
        {
            if (File.Exists(usable[i])) File.Move(usable[i], usable[i + 1], overwrite: true);
        }
    }

    // What stands in a slot if it is not a regular file or nothing: a link (followed or not), a folder, a pipe.
    private static string? Blocked(string slot)
    {
        var info = new FileInfo(slot);
        if (info.LinkTarget != null) return "a link";
        return SafeFile.NotRegularFile(slot);
    }

    // One window at a time rotates: a lock named after the folder, held while the files move, waited on for up to 5 s.
    private sealed class Turn : IDisposable
    {
        private readonly Mutex _lock;

        private Turn(Mutex held) => _lock = held;

        public static Turn? Take(string folder)
        {
            var hash = 14695981039346656037UL;
            foreach (var c in Path.GetFullPath(folder)) hash = (hash ^ c) * 1099511628211UL;
            var held = new Mutex(false, $"strandbridge-last-run-{hash:x16}");
            try
            {
                if (held.WaitOne(TimeSpan.FromSeconds(5))) return new Turn(held);
            }
            catch (AbandonedMutexException)
            {
                // A window that died while rotating: the files it left are checked like any others.
                return new Turn(held);
            }

            held.Dispose();
            return null;
        }

        public void Dispose()
        {
            _lock.ReleaseMutex();
            _lock.Dispose();
        }
    }

    /// <summary>The n-th older recording: last-run.1.sbreplay is the run before the last.</summary>
    public static string Older(string folder, int n) => Path.Combine(folder, $"last-run.{n}.sbreplay");
}
