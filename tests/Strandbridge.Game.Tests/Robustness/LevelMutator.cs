/*
 * Turns a valid level text into a damaged one, paired with a short description of the damage for
 * use in a failure message. Mutate either edits the raw text, which may stop it being JSON, or
 * parses it and damages one to three nodes of the tree, which is then written out again. Collect
 * lists the nodes that can be hit, MutateNode picks the damage, and Remove and Replace carry it
 * out through the node's parent. All choices draw from one seeded random source, so a result
 * depends on the seed and on the calls made before it.
 */
using System.Text.Json.Nodes;
using Strandbridge.Engine.Services;

namespace Strandbridge.Game.Tests.Robustness;

/// <summary>
/// Damages a level file the ways hands and tools do: fields removed, values of the wrong type, numbers made
/// huge, tiny, negative or not numbers at all, lists emptied or swollen, nesting broken, text cut off.
/// </summary>
internal sealed class LevelMutator
{
    /// <summary>
    /// These go in as quoted JSON strings, so "NaN" or "1e999" here tests text where a number may
    /// be expected. JSON has no number literal for NaN or infinity.
    /// </summary>
    private static readonly string[] OddTexts = { "", "NaN", "Infinity", "-Infinity", "1e999", "-0", "null", "Blue", "\u0000", new string('x', 5000) };
    /// <summary>
    /// Kept as text and parsed into the tree, so the literal's own digits reach the output. The
    /// 30-digit integer would lose digits if it passed through a double first.
    /// </summary>
    private static readonly string[] OddNumbers = { "1e39", "-1e39", "3.4028235e38", "1e-45", "-0.0", "0", "-1", "-1000000", "2147483648", "-2147483649", "0.5", "1e308", "123456789012345678901234567890" };

    // Every field a level file may hold, so damage can also reach fields the shipped files leave out.
    private static readonly string[] FieldNames =
    {
        "name", "timeLimitSeconds", "player", "start", "moveSpeed", "rotateSpeed", "hair", "startLength", "ropeCount",
        "distanceBetweenHairs", "hairIncreaseValue", "stages", "index", "size", "bridgeLength", "collectables", "boundary",
        "spacing", "perColor", "scissorSpots", "bridges", "x", "hairRequired", "totalHairCollectableColorPerCharacter",
        "rivals", "count", "spots", "scissors", "minDelay", "maxDelay", "guillotine", "inset", "finish", "tables",
        "princeThresholds", "cameras", "gameOffset", "gameFieldOfView", "bridgeFieldOfView",
    };

    private readonly GameRandom _random;

    public LevelMutator(ulong seed) => _random = new GameRandom(seed);

    /// <summary>One to three damages to a copy of <paramref name="json"/>; the text form, ready to check.</summary>
    public (string Json, string What) Mutate(string json)
    {
        // About one call in eight damages the raw text and returns without parsing it.
        if (_random.Value < 0.12f) return MutateText(json);
        var root = JsonNode.Parse(json)!;
        var roll = _random.Value;
        // Sixty percent of rolls give one damage, 25 percent two and 15 percent three: a roll of
        // 0.7 gives two.
        var count = roll < 0.6f ? 1 : roll < 0.85f ? 2 : 3;
        var what = new List<string>();
        for (var i = 0; i < count; i++)
        {
            // The list is built again for each damage, because the one before may have detached
            // nodes or replaced the root.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = nodes[_random.Range(0, nodes.Count)];
            what.Add(MutateNode(ref root, target));
        }

        return (root.ToJsonString(), string.Join("; ", what));
    }

    private (string, string) MutateText(string json)
    {
        switch (_random.Range(0, 4))
        {
            case 0:
                // The cut is below the length, so at least one character is lost.
                var cut = _random.Range(0, json.Length);
                return (json[..cut], $"cut off at {cut}");
            case 1:
                var at = _random.Range(0, json.Length);
                var c = "{}[],:\"0-.e"[_random.Range(0, 11)];
                return (json.Insert(at, c.ToString()), $"'{c}' inserted at {at}");
            case 2:
                var del = _random.Range(0, json.Length);
                return (json.Remove(del, 1), $"character {del} removed");
            default:
                // The depth runs from 20 to 199. System.Text.Json stops at 64 levels by default,
                // so both acceptable and too deep nesting turn up.
                var depth = _random.Range(20, 200);
                var deep = new string('[', depth) + new string(']', depth);
                return (json.Replace("\"bridges\": [", "\"bridges\": [" + deep + ",", StringComparison.Ordinal), $"bridges nested {depth} deep");
        }
    }

    /// <summary>
    /// Damages one node and says what was done. The root is passed by reference because a node
    /// without a parent can only be replaced by changing the caller's variable.
    /// </summary>
    private string MutateNode(ref JsonNode root, JsonNode target)
    {
        // The path is read before any change, since a detached node no longer knows where it was.
        var path = target.GetPath();
        var parent = target.Parent;
        // Half of the hits on a number end here with a mild change: 10 may become 15 (times 1.5)
        // or 7 (minus 3). The rest go on to the harsher damages below.
        if (target is JsonValue plain && plain.TryGetValue<double>(out var value) && _random.Value < 0.5f)
        {
            // Plausible edits pass the check more often, so the level builder sees many odd but legal levels.
            var nudged = _random.Value < 0.5f ? Math.Round(value * _random.Range(0f, 3f), 2) : value + _random.Range(-3, 4);
            Replace(ref root, target, JsonValue.Create(nudged));
            return $"{path} = {nudged}";
        }

        var op = _random.Range(0, 10);
        // The root has no parent to be removed from, so an object gets an odd field, a list is
        // emptied and a plain value is wrapped.
        if (parent == null) op = 8;
        switch (op)
        {
            case 0:
                Remove(target);
                return $"removed {path}";
            case 1:
                Replace(ref root, target, null);
                return $"{path} = null";
            case 2:
                var text = OddTexts[_random.Range(0, OddTexts.Length)];
                Replace(ref root, target, JsonValue.Create(text));
                return $"{path} = \"{(text.Length > 12 ? text[..12] + "..." : text)}\"";
            case 3:
                var number = OddNumbers[_random.Range(0, OddNumbers.Length)];
                Replace(ref root, target, JsonNode.Parse(number));
                return $"{path} = {number}";
            case 4:
                if (target is JsonValue v && v.TryGetValue<double>(out var d))
                {
                    // Half the time only the sign flips, so 2.5 becomes -2.5. Otherwise the factor
                    // lies between -1000 and 1000.
                    var scaled = d * (_random.Value < 0.5f ? -1 : _random.Range(-1000f, 1000f));
                    Replace(ref root, target, JsonValue.Create(scaled));
                    return $"{path} = {scaled}";
                }

                Replace(ref root, target, JsonValue.Create(true));
                return $"{path} = true";
            case 5:
                Replace(ref root, target, new JsonArray());
                return $"{path} = []";
            case 6:
                Replace(ref root, target, new JsonObject());
                return $"{path} = {{}}";
            case 7:
                if (target is JsonArray array && array.Count > 0)
                {
                    var copies = _random.Range(1, 12);
                    // Each copy is drawn from the list as it grows, so copies may be copied again.
                    // The clone is needed because a node can have only one parent.
                    for (var i = 0; i < copies; i++) array.Add(array[_random.Range(0, array.Count)]!.DeepClone());
                    return $"{path} grew by {copies}";
                }

                if (target is JsonObject obj)
                {
                    obj["unknownField" + _random.Range(0, 100)] = 1;
                    return $"{path} got an unknown field";
                }

                // Reached by plain values and by lists that are already empty.
                Replace(ref root, target, new JsonArray(JsonValue.Create(1), JsonValue.Create(2)));
                return $"{path} = [1, 2]";
            case 8:
                if (target is JsonObject holder)
                {
                    var field = FieldNames[_random.Range(0, FieldNames.Length)];
                    var odd = _random.Range(0, 4) switch
                    {
                        0 => null,
                        1 => new JsonArray(),
                        2 => new JsonObject(),
                        _ => JsonNode.Parse(OddNumbers[_random.Range(0, OddNumbers.Length)]),
                    };
                    // Setting by name adds the field or overwrites the one already there, so this
                    // can also spoil a field the object had. A null is stored as a JSON null.
                    holder[field] = odd;
                    return $"{path}.{field} = {odd?.ToJsonString() ?? "null"}";
                }

                goto default;
            default:
                if (target is JsonArray list)
                {
                    list.Clear();
                    return $"{path} emptied";
                }

                // The clone leaves the target attached to its parent, through which Replace then
                // finds its place. A 5 becomes [5].
                Replace(ref root, target, new JsonArray(target.DeepClone()));
                return $"{path} wrapped in a list";
        }
    }

    /// <summary>
    /// Lists the node and everything below it, containers as well as values. JSON nulls are C#
    /// nulls here and are skipped, so {"a":[1,null]} gives three nodes: the object, the list and
    /// the 1.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> nodes)
    {
        if (node == null) return;
        nodes.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var pair in obj) Collect(pair.Value, nodes);
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array) Collect(item, nodes);
        }
    }

    private static void Remove(JsonNode target)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj.Remove(target.GetPropertyName());
                break;
            case JsonArray array:
                array.RemoveAt(target.GetElementIndex());
                break;
        }
    }

    /// <summary>
    /// Puts the value in the target's own slot, by name or by index, so its neighbours keep their
    /// places.
    /// </summary>
    private static void Replace(ref JsonNode root, JsonNode target, JsonNode? value)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = value;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = value;
                break;
            default:
                // The root variable may not be null, so a null becomes the JSON string "null"
                // instead.
                root = value ?? JsonValue.Create("null");
                break;
        }
    }
}
