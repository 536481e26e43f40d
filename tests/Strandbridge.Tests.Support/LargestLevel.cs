/*
 * Builds the level as a JSON tree in one pass and returns its text. The constants set how many
 * stages, bridges and spots the loops produce, and positions are spread by fixed steps chosen to
 * fit those counts, so raising a constant can push the last items past the stage's edge.
 */
using System.Text.Json.Nodes;

namespace Strandbridge.Tests.Support;

/// <summary>
/// The biggest level the checker accepts: every count at its cap (stages, bridges, scissor and rival spots,
/// pick-ups per grid), stages at their largest size, the most strands of hair and score tables.
/// </summary>
internal static class LargestLevel
{
    public const int Stages = 12;
    public const int BridgesPerStage = 6;
    public const int ScissorSpotsPerStage = 16;
    public const int RivalSpots = 12;
    public const int PerColor = 20;

    public static string Json()
    {
        var stages = new JsonArray();
        for (var i = 0; i < Stages; i++)
        {
            // The last stage leads nowhere, so its bridge list stays empty and it gets no bridge
            // length.
            var last = i == Stages - 1;
            // Built anew for each stage because a JSON node can have only one parent.
            var bridges = new JsonArray();
            // Six bridges run from x = -60 to 60, needing 2 to 7 hair.
            for (var b = 0; !last && b < BridgesPerStage; b++) bridges.Add(new JsonObject { ["x"] = -60 + b * 24, ["hairRequired"] = 2 + b });
            var spots = new JsonArray();
            // Sixteen spots run diagonally from (-90, -150) to (90, 150), within half the 200 by
            // 400 size.
            for (var s = 0; s < ScissorSpotsPerStage; s++) spots.Add(new JsonArray(-90 + s * 12, 0, -150 + s * 20));
            var stage = new JsonObject
            {
                ["index"] = i,
                ["size"] = new JsonArray(200, 400),
                ["collectables"] = new JsonObject { ["boundary"] = 40, ["spacing"] = 4, ["perColor"] = PerColor },
                ["scissorSpots"] = spots,
                ["bridges"] = bridges,
            };
            if (!last) stage["bridgeLength"] = 200;
            stages.Add(stage);
        }

        var rivalSpots = new JsonArray();
        // Twelve spots span x = -88 to 88.
        for (var r = 0; r < RivalSpots; r++) rivalSpots.Add(new JsonArray(-88 + r * 16, 0, -190));
        return new JsonObject
        {
            ["name"] = "Largest",
            ["timeLimitSeconds"] = 3600,
            ["player"] = new JsonObject { ["start"] = new JsonArray(0, 0, -195) },
            ["hair"] = new JsonObject { ["startLength"] = 40, ["ropeCount"] = 15, ["hairIncreaseValue"] = 10 },
            ["stages"] = stages,
            ["rivals"] = new JsonObject { ["count"] = 3, ["spots"] = rivalSpots },
            ["scissors"] = new JsonObject { ["minDelay"] = 0, ["maxDelay"] = 0 },
            ["guillotine"] = new JsonObject { ["inset"] = 3 },
            ["finish"] = new JsonObject { ["tables"] = 200, ["princeThresholds"] = new JsonArray(0, 5, 10, 20, 38) },
        }.ToJsonString();
    }
}
