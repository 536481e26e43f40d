using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Strandbridge.Engine.Services;

namespace Strandbridge.Game.Content.Levels;

/// <summary>
/// Makes candidate levels for a designer from a difficulty (0 easiest, 1 hardest) and a seed: the number and
/// size of stages, the pick-ups each bridge asks against those a stage shows, bridges against rivals, scissor
/// pace and the rivals' count and pace all rise with the difficulty; the seed varies the rest. The same
/// difficulty and seed give the same text, byte for byte.
/// </summary>
public static partial class LevelGenerator
{
    public const float StartLength = 1.5f;

    /// <summary>Pick-up grid of the generated stages: five by five places, four units apart (three on a narrow stage).</summary>
    public const int GridBoundary = 8;

    public const int GridSpacing = 4;

    public const int NarrowGridBoundary = 6;

    public const int NarrowGridSpacing = 3;

    /// <summary>A stage this narrow gets the tighter grid, so its scissors still lie clear of pick-ups and walls.</summary>
    public const float NarrowWidth = 20f;

    private const float PlayerSpeed = 6f;

    // A stage with one bridge is a straight race for it; kept for the hardest levels.
    private const float OneBridgeFrom = 0.85f;

    // Scissors lie between the grid's outer column and the wall, where they touch neither.
    private const float ScissorInsetFromEdge = 2.25f;

    private static readonly string[] NameFirst =
    {
        "Amber", "Salt", "Cloud", "Coral", "Copper", "Misty", "Silver", "Sunny", "Quiet", "Drifting", "Golden", "Pale",
        "Rolling", "Velvet", "Tidal", "Brisk", "Hollow", "Lofty", "Glass", "Ember",
    };

    private static readonly string[] NameSecond =
    {
        "Steps", "Reach", "Crossing", "Isles", "Ladder", "Shoals", "Span", "Terraces", "Causeway", "Drop", "Heights",
        "Run", "Bay", "Landing", "Stair", "Rise", "Chain", "Gap", "Pass", "Shelf",
    };

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The difficulty of level <paramref name="index"/> of <paramref name="count"/> on a curve from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Difficulty(int index, int count, float from, float to) =>
        count <= 1 ? from : from + (to - from) * index / (count - 1);

    /// <summary>One level file as JSON text, ready to write.</summary>
    public static string Generate(float difficulty, ulong seed) => ToText(Build(difficulty, seed));

    public static JsonObject Build(float difficulty, ulong seed)
    {
        var d = Math.Clamp(difficulty, 0f, 1f);
        var random = new GameRandom(seed);
        var name = NameFirst[random.Range(0, NameFirst.Length)] + " " + NameSecond[random.Range(0, NameSecond.Length)];

        // Three stages at the easy end, up to five at the hard end (the last holds the guillotine, no bridges):
        // more would make a level of over three minutes.
        var stageCount = 3 + (int)MathF.Floor(d * 2.4f + random.Range(-0.4f, 0.4f));
        stageCount = Math.Clamp(stageCount, 3, 5);
        var rivals = d < 0.12f ? 1 : d < 0.3f ? 2 : 3;
        var increase = Round2(random.Range(0.4f, 0.7f) - 0.1f * d);
        // Never fewer than four a colour: a rival whose stage has none left to hand out stands still, whatever its hair.
        var perColor = d < 0.2f ? 5 : 4;

        var widths = new float[stageCount];
        var lengths = new float[stageCount];
        for (var i = 0; i < stageCount; i++)
        {
            // Even sizes keep the scissor and bridge spots on round numbers; now and then a narrow stage.
            widths[i] = random.Value < 0.15f ? NarrowWidth : 2 * random.Range(12, 17);
            lengths[i] = 2 * random.Range(11, 15 + (int)(d * 2));
        }

        var stages = new JsonArray();
        var pickups = 0;
        // The first stage of an easy level keeps a bridge more than there are rivals, so a slow start is not lost
        // at once; further on, the bridges grow fewer than the characters that want them.
        var count = 0;
        for (var i = 0; i < stageCount; i++)
        {
            var last = i == stageCount - 1;
            var stage = new JsonObject
            {
                ["index"] = i,
                ["size"] = Numbers(widths[i], lengths[i]),
                ["collectables"] = widths[i] <= NarrowWidth
                    ? new JsonObject { ["boundary"] = NarrowGridBoundary, ["spacing"] = NarrowGridSpacing, ["perColor"] = perColor }
                    : new JsonObject { ["boundary"] = GridBoundary, ["spacing"] = GridSpacing, ["perColor"] = perColor },
                ["scissorSpots"] = ScissorSpots(widths[i]),
            };

            var bridges = new JsonArray();
            if (!last)
            {
                // Each stage asks a few more pick-ups than the one before, more of them as the curve climbs.
                var asked = 3 + (int)MathF.Round(d * 2.5f + random.Range(-0.5f, 0.5f)) + i / 3;
                pickups += Math.Max(2, asked);
                stage["bridgeLength"] = Round1(10f + 2.5f * i + 4f * d + random.Range(0f, 2f));
                count = i == 0 ? (d < 0.08f ? rivals + 1 : rivals) : Math.Max(d < OneBridgeFrom ? 2 : 1, count - (random.Value < 0.55f * d ? 1 : 0));
                var reach = MathF.Min(widths[i], widths[i + 1]) * 0.5f - 3f;
                for (var b = 0; b < count; b++)
                {
                    var x = count == 1 ? Round1(random.Range(-reach * 0.5f, reach * 0.5f)) : Round1(-reach + 2f * reach * b / (count - 1));
                    // On harder levels some bridges ask one pick-up more than their neighbours.
                    var extra = random.Value < d * 0.6f ? 1 : 0;
                    bridges.Add(new JsonObject { ["x"] = x, ["hairRequired"] = Need(increase, pickups + extra) });
                }
            }

            stage["bridges"] = bridges;
            stages.Add(stage);
        }

        var firstHalfLength = lengths[0] * 0.5f;
        var startZ = -(firstHalfLength - 3f);
        var spots = new JsonArray();
        var spotXs = new[] { -5f, 5f, -9f };
        for (var r = 0; r < rivals; r++) spots.Add(Numbers(spotXs[r], 0f, startZ + (r == 2 ? 1f : 0f)));

        var minDelay = Round1(12f - 10f * d + random.Range(-1f, 1f));
        var maxDelay = Round1(minDelay + 6f - 4f * d);
        return new JsonObject
        {
            ["$schema"] = "level.schema.json",
            ["name"] = name,
            ["player"] = new JsonObject { ["start"] = Numbers(0f, 0f, startZ), ["moveSpeed"] = PlayerSpeed },
            ["hair"] = new JsonObject { ["startLength"] = StartLength, ["ropeCount"] = 5, ["hairIncreaseValue"] = increase },
            ["stages"] = stages,
            ["rivals"] = new JsonObject
            {
                ["count"] = rivals,
                ["spots"] = spots,
                ["moveSpeed"] = Round1(3.6f + 1.8f * d + random.Range(-0.2f, 0.2f)),
            },
            ["scissors"] = new JsonObject { ["minDelay"] = minDelay, ["maxDelay"] = maxDelay },
            ["guillotine"] = new JsonObject { ["inset"] = 3 },
            ["finish"] = new JsonObject { ["tables"] = 38, ["princeThresholds"] = new JsonArray(0, 5, 12, 20, 30) },
        };
    }

    /// <summary>The level list for files written in order, the player's colour going round the four.</summary>
    public static string IndexText(IReadOnlyList<string> files)
    {
        var levels = new JsonArray();
        for (var i = 0; i < files.Count; i++)
        {
            levels.Add(new JsonObject { ["file"] = files[i], ["playerHairColor"] = PlayerColor(i) });
        }

        return ToText(new JsonObject { ["$schema"] = "level-index.schema.json", ["levels"] = levels });
    }

    /// <summary>Blue, Pink, Green, Orange, as the hand-made list goes round them.</summary>
    public static string PlayerColor(int index) => (index % 4) switch
    {
        0 => "Blue",
        1 => "Pink",
        2 => "Green",
        _ => "Orange",
    };

    /// <summary>Indented JSON with number lists and bridges on one line each, as the hand-made files are written.</summary>
    public static string ToText(JsonNode node)
    {
        var text = node.ToJsonString(Indented).Replace("\r\n", "\n", StringComparison.Ordinal);
        text = NumberList().Replace(text, m => "[" + Whitespace().Replace(m.Groups[1].Value, " ").Trim() + "]");
        text = BridgeObject().Replace(text, m => "{ \"x\": " + m.Groups[1].Value + ", \"hairRequired\": " + m.Groups[2].Value + " }");
        var builder = new StringBuilder(text.Length + 1);
        builder.Append(text).Append('\n');
        return builder.ToString();
    }

    // Just under the exact length, so the hair of that many pick-ups always reaches it.
    private static float Need(float increase, int pickups) => MathF.Round((StartLength + increase * pickups) * 100f - 1f) / 100f;

    private static JsonArray ScissorSpots(float width)
    {
        var x = width * 0.5f - ScissorInsetFromEdge;
        return new JsonArray(Numbers(-x, 0f, -4f), Numbers(x, 0f, 0f), Numbers(-x, 0f, 4f), Numbers(x, 0f, 7f));
    }

    private static JsonArray Numbers(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add(JsonValue.Create(v == 0f ? 0f : v));
        return array;
    }

    private static float Round1(float v) => MathF.Round(v * 10f) / 10f;

    private static float Round2(float v) => MathF.Round(v * 100f) / 100f;

    [GeneratedRegex(@"\[((?:\s*-?[0-9][0-9.eE+-]*\s*,)*\s*-?[0-9][0-9.eE+-]*\s*)\]")]
    private static partial Regex NumberList();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();

    [GeneratedRegex(@"\{\s*""x"": (-?[0-9][0-9.eE+-]*),\s*""hairRequired"": (-?[0-9][0-9.eE+-]*)\s*\}")]
    private static partial Regex BridgeObject();
}
