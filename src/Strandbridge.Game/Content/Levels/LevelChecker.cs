using System.Text.Json;
using System.Text.Json.Serialization;
using Strandbridge.Engine.Files;

namespace Strandbridge.Game.Content.Levels;

/// <summary>
/// Reads and checks level files. Every problem names the file, the field's path and what was expected; a file
/// with any problem yields no level, so a level is never half-built.
/// </summary>
public static class LevelChecker
{
    public const int MaxRivals = 3;
    public const int MinScoreTables = 38;
    public static readonly string[] HairColorNames = { "Blue", "Orange", "Pink", "Green" };

    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>Checks a level file; a link is followed only to a file inside the folder the file is read from.</summary>
    public static LevelCheckResult CheckFile(string path)
    {
        var name = Path.GetFileName(path);
        if (!TryRead(path, out var json, out var problem)) return new LevelCheckResult(null, new[] { new LevelProblem(name, "$", problem) });
        return CheckJson(name, json);
    }

    /// <summary>Reads a level or list file: a regular file up to the size cap, inside its own folder.</summary>
    public static bool TryRead(string path, out string json, out string problem)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (SafeFile.TryReadText(path, SafeFile.MaxReadBytes, folder, out json, out var why))
        {
            problem = string.Empty;
            return true;
        }

        problem = $"the file cannot be read: {why}";
        return false;
    }

    public static LevelCheckResult CheckJson(string fileName, string json)
    {
        var problems = new List<LevelProblem>();
        var level = Parse<LevelFile>(fileName, json, problems);
        if (level != null) new LevelRules(fileName, problems).Check(level);
        return new LevelCheckResult(level, problems);
    }

    /// <summary>
    /// Reads the level list; each entry must name a plain file in the same folder and a known colour. The list
    /// is returned when it parses; an entry with a problem is reported and skipped (see <see cref="IsUsable"/>),
    /// so the entries after it keep their numbers.
    /// </summary>
    public static (LevelIndexFile? Index, List<LevelProblem> Problems) CheckIndexJson(string fileName, string json)
    {
        var problems = new List<LevelProblem>();
        var index = Parse<LevelIndexFile>(fileName, json, problems);
        if (index == null) return (null, problems);
        if (index.Levels == null || index.Levels.Count == 0)
        {
            problems.Add(new LevelProblem(fileName, "$.levels", "expected a list of at least one level"));
            return (null, problems);
        }

        for (var i = 0; i < index.Levels.Count; i++)
        {
            var entry = index.Levels[i];
            var at = $"$.levels[{i}]";
            if (entry == null)
            {
                problems.Add(new LevelProblem(fileName, at, "expected an object with \"file\" and \"playerHairColor\""));
                continue;
            }

            if (!IsPlainJsonFileName(entry.File))
            {
                problems.Add(new LevelProblem(fileName, at + ".file", $"expected the name of a .json file in the levels folder (no folders), found {Quote(entry.File)}"));
            }

            if (ParseHairColor(entry.PlayerHairColor) == null)
            {
                problems.Add(new LevelProblem(fileName, at + ".playerHairColor", $"expected one of {string.Join(", ", HairColorNames)}, found {Quote(entry.PlayerHairColor)}"));
            }
        }

        return (index, problems);
    }

    /// <summary>Whether a list entry names a plain file and a known colour; the others are skipped.</summary>
    public static bool IsUsable(LevelIndexEntry? entry) => entry != null && IsPlainJsonFileName(entry.File) && ParseHairColor(entry.PlayerHairColor) != null;

    public static Core.HairColors? ParseHairColor(string? name)
    {
        for (var i = 0; i < HairColorNames.Length; i++)
        {
            if (string.Equals(HairColorNames[i], name, StringComparison.OrdinalIgnoreCase)) return (Core.HairColors)(i + 1);
        }

        return null;
    }

    /// <summary>A file name only: no folder parts, no way out of the levels folder.</summary>
    public static bool IsPlainJsonFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
        && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0
        && name != ".json"
        && !name.StartsWith("..", StringComparison.Ordinal)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    internal static string Quote(string? s) => s == null ? "nothing" : $"\"{s}\"";

    private static T? Parse<T>(string fileName, string json, List<LevelProblem> problems) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            if (value == null) problems.Add(new LevelProblem(fileName, "$", "expected a JSON object, found null"));
            return value;
        }
        catch (JsonException e)
        {
            problems.Add(new LevelProblem(fileName, e.Path ?? "$", Describe(e)));
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problems.Add(new LevelProblem(fileName, "$", $"the file is not a valid level: {e.Message}"));
            return null;
        }
    }

    private static string Describe(JsonException e)
    {
        var where = e.LineNumber.HasValue ? $" (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1})" : string.Empty;
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        if (message.Contains("could not be mapped", StringComparison.Ordinal)) message = "unknown field: " + message;
        if (message.Contains("could not be converted to System.Single", StringComparison.Ordinal)) message = "expected a number";
        else if (message.Contains("could not be converted to System.Int32", StringComparison.Ordinal)) message = "expected a whole number";
        else if (message.Contains("could not be converted to System.String", StringComparison.Ordinal)) message = "expected text in quotes";
        else if (message.Contains("could not be converted to System.Single[]", StringComparison.Ordinal)) message = "expected a list of numbers such as [0, 0, 0]";
        else if (message.Contains("could not be converted to System.Collections.Generic.List", StringComparison.Ordinal)) message = "expected a list [ ... ]";
        else if (message.Contains("could not be converted to Strandbridge", StringComparison.Ordinal)) message = "expected an object { ... }";
        return "malformed level: " + message + where;
    }
}
