using System.Text.Json;
using Strandbridge.Engine.Files;

namespace Strandbridge.Engine.Services;

/// <summary>
/// Appends one JSON line per event to a regular file (a pipe or device there is refused, never waited on) in the user's data folder. A failed write is a warning; after
/// one, writing stops for the session (analytics off) rather than warning every event.
/// </summary>
public sealed class FileAnalytics : AnalyticsBase
{
    private readonly string _path;
    private readonly GameLog _log;
    private readonly Func<double> _clock;
    private bool _disabled;

    public FileAnalytics(string path, GameLog log, Action<Action> postToMainThread, Func<double> clock)
        : base(postToMainThread)
    {
        _path = path;
        _log = log;
        _clock = clock;
    }

    public string FilePath => _path;

    public bool IsDisabled => _disabled;

    public static string DefaultPath()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(folder)) folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(folder, "strandbridge", "analytics.jsonl");
    }

    protected override void Write(AnalyticsEvent e)
    {
        if (_disabled) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var line = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["event"] = e.Kind, ["level"] = e.LevelNumber, ["gameTime"] = Math.Round(_clock(), 3) });
            var whole = new byte[line.Length + 1];
            line.CopyTo(whole, 0);
            whole[^1] = (byte)'\n';
            // One write of the whole line; a failed one is cut back, so a full disk leaves no half line.
            SafeFile.Append(_path, whole);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _disabled = true;
            _log.Warning($"Analytics could not be written to '{_path}' ({ex.Message}); analytics are off for this session.");
        }
    }
}
