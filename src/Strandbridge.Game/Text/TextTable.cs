using System.Text.Json;

namespace Strandbridge.Game.Text;

/// <summary>One language's texts, read from its table: a name in its own language and a string for each <see cref="TextKey"/>.</summary>
public sealed class TextTable
{
    private readonly string?[] _strings;

    private TextTable(Language language, string name, string?[] strings, IReadOnlyList<string> problems)
    {
        Language = language;
        Name = name;
        _strings = strings;
        Problems = problems;
    }

    public Language Language { get; }

    /// <summary>The language's own name, as the settings panel offers it: "Deutsch", not "German".</summary>
    public string Name { get; }

    /// <summary>Keys the table lacks, keys it has that the game does not know, and anything else wrong with it.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The text, or null when the table lacks it.</summary>
    public string? Find(TextKey key) => (uint)key < (uint)_strings.Length ? _strings[(int)key] : null;

    /// <summary>Reads a table: <c>{"language": "Deutsch", "strings": {"Resume": "Weiter", ...}}</c>.</summary>
    public static TextTable Parse(Language language, string json)
    {
        var problems = new List<string>();
        var strings = new string?[Enum.GetValues<TextKey>().Length];
        var name = language.ToString();
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.TryGetProperty("language", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString()!;
            else problems.Add("'language' is missing or not a string");
            if (root.TryGetProperty("strings", out var list) && list.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in list.EnumerateObject())
                {
                    if (!Enum.TryParse<TextKey>(entry.Name, ignoreCase: false, out var key) || !Enum.IsDefined(key)) problems.Add($"'{entry.Name}' is not a text of the game");
                    else if (entry.Value.ValueKind != JsonValueKind.String || entry.Value.GetString()!.Length == 0) problems.Add($"'{entry.Name}' is not a text");
                    else strings[(int)key] = entry.Value.GetString();
                }
            }
            else
            {
                problems.Add("'strings' is missing or not an object");
            }
        }
        catch (JsonException e)
        {
            problems.Add("not JSON: " + e.Message);
        }

        for (var i = 0; i < strings.Length; i++)
        {
            if (strings[i] == null) problems.Add($"'{(TextKey)i}' is missing");
        }

        return new TextTable(language, name, strings, problems);
    }
}
