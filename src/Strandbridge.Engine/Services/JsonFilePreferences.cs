using System.Text.Json;

namespace Strandbridge.Engine.Services;

/// <summary>
/// Settings in a small JSON object of integers. Writes go to a temporary file that then replaces the real one,
/// so a crash mid-write never leaves a half-written file. A damaged or unreadable file is reported once and
/// read as empty; it is left in place (not overwritten) until a setting is actually changed.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly GameLog _log;
    private bool _dirty;

    public JsonFilePreferences(string path, GameLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public static string DefaultPath()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(folder)) folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(folder, "strandbridge", "settings.json");
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void Save()
    {
        if (!_dirty) return;
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, _values);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"Settings could not be saved to '{_path}': {e.Message}");
            TryDelete(temp);
        }
    }

    private void Load()
    {
        if (Directory.Exists(_path))
        {
            // File.Exists is false for a folder, which would otherwise pass for a first start without a word.
            _log.Warning($"Settings file '{_path}' could not be read (a folder is in its place); default settings are used.");
            return;
        }

        if (!File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Warning($"Settings file '{_path}' does not hold a JSON object; default settings are used.");
                return;
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var v)) _values[property.Name] = v;
                else _log.Warning($"Settings file '{_path}': '{property.Name}' is not a whole number and is ignored.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings file '{_path}' could not be read ({e.Message}); default settings are used.");
            _values.Clear();
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
