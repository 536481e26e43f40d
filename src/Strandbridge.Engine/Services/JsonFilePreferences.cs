using System.Text.Json;
using System.Text.Json.Nodes;
using Strandbridge.Engine.Files;

namespace Strandbridge.Engine.Services;

/// <summary>
/// Settings in a small JSON object. Every key is kept as it was read, also keys and values this build does not
/// understand, so a save never drops what another version wrote. Writes go to a new temporary file with a
/// name of its own, which then replaces the real file (or the file a link there points at), so a crash
/// mid-write never leaves a half-written file. A file that cannot be read is reported once and read as empty;
/// before the first save replaces it, it is kept beside it as "settings.json.damaged".
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    private const string DamagedSuffix = ".damaged";

    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };
    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = 16 };

    private readonly JsonObject _values = new();
    private readonly HashSet<string> _judged = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly GameLog _log;
    private bool _dirty;
    private bool _keepAside;
    private bool _saveWarned;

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

    public int GetInt(string key, int defaultValue = 0) => TryGetWholeNumber(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => TryGetWholeNumber(key, out _);

    public void SetInt(string key, int value)
    {
        if (TryGetWholeNumber(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void Save()
    {
        if (!_dirty) return;
        string? temp = null;
        try
        {
            // Write where a link named by the user points, so the link itself stays.
            var target = FinalTarget(_path);

            // Only ever a regular file is replaced: a folder, a device or a pipe there is not ours to move.
            if (SafeFile.NotRegularFile(target) is { } kind)
            {
                if (!_saveWarned) _log.Warning($"Settings are not saved: '{_path}' is {kind}, not a regular file, and is left as it is.");
                _saveWarned = true;
                return;
            }

            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            temp = CreateTemporary(folder, Path.GetFileName(target), out var stream);
            using (stream)
            {
                using (var writer = new Utf8JsonWriter(stream))
                {
                    _values.WriteTo(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            if (_keepAside && (File.Exists(target) || Directory.Exists(target))) KeepAside(target);
            File.Move(temp, target, overwrite: true);
            temp = null;
            _dirty = false;
            _keepAside = false;
            _saveWarned = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Said once: a save that keeps failing must not warn at every win.
            if (!_saveWarned) _log.Warning($"Settings could not be saved to '{_path}': {e.Message}");
            _saveWarned = true;
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    private bool TryGetWholeNumber(string key, out int value)
    {
        value = 0;
        if (!_values.TryGetPropertyValue(key, out var node)) return false;
        if (node is JsonValue json && json.GetValueKind() == JsonValueKind.Number)
        {
            if (json.TryGetValue<int>(out value)) return true;
            // 4.0 and 4e0 are whole numbers too.
            if (json.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            {
                value = (int)d;
                return true;
            }
        }

        if (_judged.Add(key))
        {
            _log.Warning($"Settings file '{_path}': '{key}' is not a whole number ({Shorten(node)}) and is ignored; the file is kept as '{_path}{DamagedSuffix}' when settings are next saved.");
            _keepAside = true;
        }

        return false;
    }

    private void Load()
    {
        if (!File.Exists(_path) && !Directory.Exists(_path) && new FileInfo(_path).LinkTarget == null) return;
        if (SafeFile.NotRegularFile(FinalTarget(_path)) is { } kind)
        {
            // Said here once; the save then leaves it alone without a second word.
            _log.Warning($"Settings file '{_path}' is {kind}, not a regular file: default settings are used, and it is left as it is (settings are not saved).");
            _saveWarned = true;
            return;
        }

        if (!SafeFile.TryReadText(_path, SafeFile.MaxReadBytes, insideFolder: null, out var text, out var problem))
        {
            Damaged(problem);
            return;
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: Lenient);
        }
        catch (JsonException e)
        {
            // Where, not what: the parser's own words quote the file's content, which may not be ours to show.
            Damaged($"it is not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}");
            return;
        }

        if (root is not JsonObject read)
        {
            Damaged("it does not hold a JSON object");
            return;
        }

        // A comment or a trailing comma would be lost on the next save: keep the hand-edited file beside it.
        if (!ParsesStrictly(text)) _keepAside = true;
        foreach (var (key, value) in read.ToArray())
        {
            read.Remove(key);
            _values[key] = value;
        }
    }

    private void Damaged(string why)
    {
        _keepAside = true;
        _log.Warning($"Settings file '{_path}' could not be read ({why}); default settings are used, and the file is kept as '{_path}{DamagedSuffix}' when settings are next saved.");
    }

    private static bool ParsesStrictly(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, Strict);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return Path.GetFullPath(path);
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final?.FullName ?? Path.GetFullPath(path);
    }

    /// <summary>A new file under a name nobody else has: an existing file or planted link there makes the create fail, never followed.</summary>
    private static string CreateTemporary(string folder, string name, out FileStream stream)
    {
        for (var attempt = 0; ; attempt++)
        {
            var temp = Path.Combine(folder, $".{name}.{Guid.NewGuid():N}.tmp");
            try
            {
                stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return temp;
            }
            catch (IOException) when (attempt < 3 && File.Exists(temp))
            {
            }
        }
    }

    private static void KeepAside(string target)
    {
        var aside = target + DamagedSuffix;
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget != null; n++) aside = $"{target}{DamagedSuffix}.{n}";
        File.Move(target, aside);
    }

    private static string Shorten(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "null";
        return text.Length <= 40 ? text : text[..40] + "...";
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
