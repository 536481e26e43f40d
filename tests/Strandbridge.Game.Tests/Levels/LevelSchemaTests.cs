/*
 * Compares the level format as stated by the JSON schemas, the data classes and LevelChecker, so
 * that they cannot drift apart. Field names are gathered by walking the schema and, through
 * reflection, the classes, both written as paths such as $.stages[].index. Bounds and requirements
 * are tested by experiment: a field found in the schema is changed or removed in a small valid
 * level, and the checker's problems at that path are compared with the schema. Mismatches are
 * collected first and asserted once, so one run shows all that a test found.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Strandbridge.Game.Content.Levels;

namespace Strandbridge.Game.Tests.Levels;

/// <summary>
/// The editor's schema (content/levels/level.schema.json), the level data classes and the checker's rules
/// describe one format: a field, a bound or a requirement added to one of them and not the others fails here.
/// </summary>
public sealed partial class LevelSchemaTests
{
    // Required only in some files: the schema says when in the field's description.
    private static readonly HashSet<string> ConditionallyRequired = new()
    {
        "$.stages[].bridgeLength", // on every stage but the last
        "$.rivals.spots", // one per rival
        "$.rivals.moveSpeed", // when there are rivals
    };

    // A small level that passes the checker, with every field there is.
    private const string Fixture = """
        {
          "$schema": "level.schema.json",
          "name": "Fixture",
          "timeLimitSeconds": 120,
          "player": { "start": [0, 0, -8], "moveSpeed": 6, "rotateSpeed": 10 },
          "hair": { "startLength": 1.5, "ropeCount": 5, "distanceBetweenHairs": 0.1, "hairIncreaseValue": 0.5 },
          "totalHairCollectableColorPerCharacter": 2,
          "stages": [
            {
              "index": 0, "size": [24, 24], "collectables": { "boundary": 8, "spacing": 4, "perColor": 4 },
              "scissorSpots": [[-9.75, 0, -4]], "bridgeLength": 10, "bridges": [{ "x": -9, "hairRequired": 3 }]
            },
            { "index": 1, "size": [24, 24], "scissorSpots": [], "bridges": [] }
          ],
          "rivals": { "count": 1, "spots": [[-5, 0, -8]], "moveSpeed": 4.5 },
          "scissors": { "minDelay": 6, "maxDelay": 12 },
          "guillotine": { "inset": 3 },
          "finish": { "tables": 38, "princeThresholds": [0, 5, 12, 20, 30], "stars": [1, 8, 16] },
          "cameras": { "gameOffset": [0, 9, -9], "gameFieldOfView": 45, "bridgeFieldOfView": 40 }
        }
        """;

    /// <summary>
    /// Parsed once and shared; the tests only read it, and their edits go to new parses of the
    /// fixture.
    /// </summary>
    private static readonly JsonObject Schema = ReadSchema("level.schema.json");

    [Theory]
    [InlineData("level.schema.json", typeof(LevelFile))]
    [InlineData("level-index.schema.json", typeof(LevelIndexFile))]
    public void The_schema_names_every_field_of_the_data_and_no_other(string schema, Type data)
    {
        var inSchema = new SortedSet<string>(StringComparer.Ordinal);
        SchemaFields(ReadSchema(schema), "$", inSchema);
        var inData = new SortedSet<string>(StringComparer.Ordinal);
        DataFields(data, "$", inData);

        // The unchanged fixture has to pass. The other tests blame a problem on the one field they
        // altered, which holds only if there was none before.
        Assert.True(Problems(Fixture).Count == 0, string.Join(Environment.NewLine, Problems(Fixture)));
        // The two directions are checked separately, so a failure shows whether the schema or the
        // data classes lack the name.
        Assert.Empty(inData.Except(inSchema));
        Assert.Empty(inSchema.Except(inData));
    }

    [Fact]
    public void Every_bound_in_the_schema_is_the_range_the_checker_keeps_and_the_checker_keeps_no_other()
    {
        var mismatches = new List<string>();
        foreach (var (path, node) in NumberLeaves(Schema, "$"))
        {
            // A path for list items is aimed at the first item, so $.stages[].index becomes
            // $.stages[0].index. The fixture therefore needs at least one item in such a list.
            var at = path.Replace("[]", "[0]", StringComparison.Ordinal);
            var integer = (string?)node["type"] == "integer";
            double? min = node["minimum"]?.GetValue<double>(), max = node["maximum"]?.GetValue<double>();
            if (min is { } low && max is { } high)
            {
                // The step beyond a bound is 1 for whole numbers; otherwise it is a thousandth of
                // the range, but at least 0.01. A range from 0 to 400 is probed at -0.4 and 400.4.
                var step = integer ? 1 : Math.Max(0.01, (high - low) * 1e-3);
                foreach (var outside in new[] { low - step, high + step })
                {
                    var (refused, range) = Probe(at, outside, integer);
                    // A refusal in the checker's plain range words must name exactly the schema's
                    // bounds. A refusal in other words carries no range, so it only counts as
                    // refused.
                    if (!refused) mismatches.Add($"{at} = {outside}: the checker accepts it, the schema allows {low} to {high}");
                    else if (range is { } kept && kept != (low, high)) mismatches.Add($"{at}: the checker keeps {kept.Min} to {kept.Max}, the schema {low} to {high}");
                }

                foreach (var inside in new[] { low, high })
                {
                    // Only a range message counts at the bounds themselves. Setting one field to
                    // its limit may break a rule that ties it to another field, and that does not
                    // contradict the schema.
                    if (Probe(at, inside, integer).Range != null) mismatches.Add($"{at} = {inside}: the checker refuses a value the schema allows");
                }
            }
            else
            {
                // Without both bounds in the schema, a value a million either way is tried; if the
                // checker answers with a range, the schema leaves out a limit that is enforced.
                foreach (var far in new[] { -1e6, 1e6 })
                {
                    if (Probe(at, far, integer).Range is { } range) mismatches.Add($"{at}: the checker keeps {range.Min} to {range.Max}, the schema gives {(min == null ? "no minimum" : "no maximum")}");
                }
            }
        }

        Assert.True(mismatches.Count == 0, string.Join(Environment.NewLine, mismatches));
    }

    [Fact]
    public void A_field_the_schema_requires_is_missed_by_the_checker_and_one_it_does_not_is_not()
    {
        var mismatches = new List<string>();
        foreach (var (path, required) in ObjectFields(Schema, "$"))
        {
            if (ConditionallyRequired.Contains(path)) continue;
            var at = path.Replace("[]", "[0]", StringComparison.Ordinal);
            var level = JsonNode.Parse(Fixture)!;
            var (parent, name) = Locate(level, at);
            // A field that the fixture lacks cannot be taken out, so it is passed over. A new
            // field has to be added to the fixture before this test covers it.
            if (parent is not JsonObject owner || !owner.ContainsKey(name)) continue;
            owner.Remove(name);
            // Only a problem at the removed field's own path counts as missing it, since its
            // absence may also cause complaints elsewhere.
            var missed = Problems(level.ToJsonString()).Any(p => p.Path == at);
            if (required && !missed) mismatches.Add($"{at}: required by the schema, but a file without it passes");
            if (!required && missed) mismatches.Add($"{at}: optional in the schema, but a file without it is refused");
        }

        Assert.True(mismatches.Count == 0, string.Join(Environment.NewLine, mismatches));
    }

    /// <summary>
    /// Whether the checker refuses <paramref name="value"/> at the field, and the range it names when it says so
    /// in its plain range words (a field with a message of its own names none).
    /// </summary>
    private static (bool Refused, (double Min, double Max)? Range) Probe(string at, double value, bool integer)
    {
        // Each probe starts from a new copy of the fixture, so earlier values cannot influence the
        // answer.
        var level = JsonNode.Parse(Fixture)!;
        // Whole-number fields are given a long, so that a refusal concerns the size of the value
        // and not its type.
        Set(level, at, integer ? JsonValue.Create((long)Math.Round(value)) : JsonValue.Create(value));
        var refused = false;
        foreach (var problem in Problems(level.ToJsonString()))
        {
            // Problems at other paths are ignored: the new value may upset a related field without
            // being refused itself.
            if (problem.Path != at) continue;
            refused = true;
            var match = RangeMessage().Match(problem.Message);
            if (match.Success) return (true, (Number(match.Groups["min"].Value), Number(match.Groups["max"].Value)));
        }

        // Reached when no message at the field stated a range: either the value passed there or it
        // was refused in other words.
        return (refused, null);
    }

    /// <summary>
    /// The invariant culture reads the point as the decimal sign whatever the machine's language;
    /// otherwise 0.5 could be misread on some systems.
    /// </summary>
    private static double Number(string text) => double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    // The checker's ways of stating a range: "from 1 to 40", "of 0 or more (up to 40)", "between -5 and 5".
    [GeneratedRegex(@"^expected a (whole )?number (from (?<min>-?[\d.]+) to (?<max>-?[\d.]+)|of (?<min>-?[\d.]+) or more \(up to (?<max>-?[\d.]+)\)|between (?<min>-?[\d.]+) and (?<max>-?[\d.]+))")]
    private static partial Regex RangeMessage();

    private static IReadOnlyList<LevelProblem> Problems(string json) => LevelChecker.CheckJson("fixture.json", json).Problems;

    private static JsonObject ReadSchema(string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", file)))!.AsObject();

    /// <summary>
    /// Collects field paths from the schema, going into nested objects and, with "[]" added, into
    /// list items. The name is recorded before the child is examined, so a property whose schema is
    /// not an object still counts as a field.
    /// </summary>
    private static void SchemaFields(JsonObject node, string path, ISet<string> fields)
    {
        if (node["properties"] is not JsonObject properties) return;
        foreach (var (name, child) in properties)
        {
            var at = $"{path}.{name}";
            fields.Add(at);
            if (child is not JsonObject field) continue;
            SchemaFields(field, at, fields);
            if (field["items"] is JsonObject items) SchemaFields(items, at + "[]", fields);
        }
    }

    private static void DataFields(Type type, string path, ISet<string> fields)
    {
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // A property without a setter or marked JsonIgnore is not filled from the file, so it
            // is no field of the format.
            if (property.SetMethod == null || property.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            // An explicit JSON name wins; otherwise the property name is put in camel case, so
            // StartLength becomes startLength. This has to match how the files are read, or the
            // two sets of names differ.
            var name = property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? JsonNamingPolicy.CamelCase.ConvertName(property.Name);
            var at = $"{path}.{name}";
            fields.Add(at);
            var element = ElementType(property.PropertyType);
            if (IsLevelData(property.PropertyType)) DataFields(property.PropertyType, at, fields);
            else if (element != null && IsLevelData(element)) DataFields(element, at + "[]", fields);
        }
    }

    /// <summary>
    /// Decides which types are walked further. Strings, numbers and collections live in other
    /// namespaces and end the walk; so would a data class moved out of LevelFile's namespace, and
    /// its fields would then go missing from the comparison. The walk also relies on no data class
    /// containing itself.
    /// </summary>
    private static bool IsLevelData(Type type) => type.IsClass && type.Namespace == typeof(LevelFile).Namespace;

    /// <summary>
    /// For a List&lt;float&gt; this gives float. A string is enumerable but not generic, and a
    /// nullable number is generic but not enumerable, so both give null and are treated as single
    /// values.
    /// </summary>
    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType() : type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type) ? type.GetGenericArguments()[0] : null;

    /// <summary>Every number field and every list of numbers ("[]" for their items), with its schema node.</summary>
    private static IEnumerable<(string Path, JsonObject Node)> NumberLeaves(JsonObject node, string path)
    {
        // The cast expects a single type name; a schema node that listed several types would make
        // it throw.
        var type = (string?)node["type"];
        if (type is "number" or "integer") yield return (path, node);
        if (node["properties"] is JsonObject properties)
        {
            foreach (var (name, child) in properties)
            {
                foreach (var leaf in NumberLeaves(child!.AsObject(), $"{path}.{name}")) yield return leaf;
            }
        }

        if (node["items"] is JsonObject items)
        {
            foreach (var leaf in NumberLeaves(items, path + "[]")) yield return leaf;
        }

        // A list whose places differ ([width, length]) states each place.
        if (node["prefixItems"] is JsonArray places)
        {
            // Each place has its own bounds, so the path carries a real index, such as
            // $.stages[].size[1], and the caller's replacement of "[]" leaves that part alone.
            for (var i = 0; i < places.Count; i++)
            {
                foreach (var leaf in NumberLeaves(places[i]!.AsObject(), $"{path}[{i}]")) yield return leaf;
            }
        }
    }

    /// <summary>Every field of every object in the schema, and whether its object requires it.</summary>
    private static IEnumerable<(string Path, bool Required)> ObjectFields(JsonObject node, string path)
    {
        if (node["properties"] is JsonObject properties)
        {
            // An object without a "required" list requires nothing, so its fields are all reported
            // as optional.
            var required = node["required"]?.AsArray().Select(r => (string?)r).ToHashSet() ?? new HashSet<string?>();
            foreach (var (name, child) in properties)
            {
                if (name == "$schema") continue;
                yield return ($"{path}.{name}", required.Contains(name));
                foreach (var field in ObjectFields(child!.AsObject(), $"{path}.{name}")) yield return field;
            }
        }

        if (node["items"] is JsonObject items)
        {
            foreach (var field in ObjectFields(items, path + "[]")) yield return field;
        }
    }

    /// <summary>Sets the value at a path like <c>$.stages[0].size[1]</c> of the fixture, which has every field.</summary>
    private static void Set(JsonNode root, string at, JsonNode value)
    {
        // Assigning through the parent replaces the value inside the tree; a list needs its index
        // as a number, while an object takes the name.
        var (parent, name) = Locate(root, at);
        if (parent is JsonArray list) list[(int)Number(name)] = value;
        else parent!.AsObject()[name] = value;
    }

    /// <summary>
    /// Finds the container of a path's last part and returns that part without its dot or brackets.
    /// For $.stages[0].size[1] the parts are .stages, [0], .size and [1]; the walk stops before the
    /// last, giving the size array and "1".
    /// </summary>
    private static (JsonNode? Parent, string Name) Locate(JsonNode root, string at)
    {
        var parts = PathPart().Matches(at[1..]).Select(m => m.Value).ToList();
        var node = (JsonNode?)root;
        // The walk ends at the first missing step and returns a null parent, which the requirement
        // test relies on to pass over fields the fixture does not have.
        for (var i = 0; i < parts.Count - 1 && node != null; i++)
        {
            node = parts[i].StartsWith('[') ? node.AsArray()[(int)Number(parts[i][1..^1])] : node.AsObject()[parts[i][1..]];
        }

        var last = parts[^1];
        return (node, last.StartsWith('[') ? last[1..^1] : last[1..]);
    }

    /// <summary>
    /// A part is either a dot with a name or a number in brackets. Empty brackets match neither and
    /// would be dropped without a sign, so callers must put in an index first.
    /// </summary>
    [GeneratedRegex(@"\.[^.\[]+|\[\d+\]")]
    private static partial Regex PathPart();
}
