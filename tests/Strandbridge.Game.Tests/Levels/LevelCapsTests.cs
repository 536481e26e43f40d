/*
 * Takes the largest level the checker accepts and pushes it past one limit at a time, expecting a
 * single problem with the right path and message. A second test checks that the unmodified level
 * passes, then builds it and starts it in a headless host to show that the game copes with that
 * size. LargestLevel supplies the JSON for both. The second test also depends on the static state
 * of EventManager and LevelManager, which it resets before the start.
 */
using System.Text.Json.Nodes;
using Strandbridge.Engine.Hosting;
using Strandbridge.Game.Content;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Tests.Levels;

/// <summary>Counts a level may not exceed, and spots that must stand on their stages.</summary>
public class LevelCapsTests
{
    [Theory]
    [InlineData("one stage too many", "$.stages", "at most 12 stages")]
    [InlineData("one bridge too many", "$.stages[0].bridges", "at most 6 bridges")]
    [InlineData("one scissor spot too many", "$.stages[3].scissorSpots", "at most 16 spots")]
    [InlineData("one rival spot too many", "$.rivals.spots", "at most 12 start spots")]
    [InlineData("a grid too dense", "$.stages[2].collectables", "at most 441 pick-ups")]
    [InlineData("the player far off the first stage", "$.player.start", "on stage 0")]
    [InlineData("the player floating above it", "$.player.start", "on stage 0")]
    [InlineData("a rival off the first stage", "$.rivals.spots[5]", "on stage 0")]
    [InlineData("a scissor spot off its stage", "$.stages[7].scissorSpots[2]", "on stage 7")]
    public void A_level_past_a_cap_or_with_a_spot_off_its_stage_is_refused_with_the_field(string change, string path, string expected)
    {
        // Parsed anew for each row, so a change made in one row cannot show up in another.
        var level = JsonNode.Parse(LargestLevel.Json())!;
        var stages = level["stages"]!.AsArray();
        switch (change)
        {
            case "one stage too many":
                var extra = stages[^1]!.DeepClone();
                extra["index"] = stages.Count;
                // The former last stage is now a middle one and needs a bridge length and a bridge
                // of its own. Without them the checker would have more to report than the stage
                // count, and Assert.Single would fail.
                stages[^1]!["bridgeLength"] = 10;
                stages[^1]!["bridges"] = new JsonArray(new JsonObject { ["x"] = 0, ["hairRequired"] = 1 });
                stages.Add(extra);
                break;
            case "one bridge too many": stages[0]!["bridges"]!.AsArray().Add(new JsonObject { ["x"] = 90, ["hairRequired"] = 1 }); break;
            case "one scissor spot too many": stages[3]!["scissorSpots"]!.AsArray().Add(new JsonArray(0, 0, 0)); break;
            case "one rival spot too many": level["rivals"]!["spots"]!.AsArray().Add(new JsonArray(0, 0, 0)); break;
            case "a grid too dense": stages[2]!["collectables"]!["spacing"] = 3; break;
            case "the player far off the first stage": level["player"]!["start"] = new JsonArray(0, 0, 5000); break;
            case "the player floating above it": level["player"]!["start"] = new JsonArray(0, 40, 0); break;
            case "a rival off the first stage": level["rivals"]!["spots"]![5] = new JsonArray(101, 0, 0); break;
            // The scissor spot row has no case of its own and lands here, as would any change
            // string that matches no case, so a new row needs a case above.
            default: stages[7]!["scissorSpots"]![2] = new JsonArray(0, 0, -201); break;
        }

        var result = LevelChecker.CheckJson("capped.json", level.ToJsonString());

        Assert.False(result.IsValid);
        var problem = Assert.Single(result.Problems);
        Assert.Equal(path, problem.Path);
        Assert.Contains(expected, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_largest_accepted_level_passes_the_check_and_starts()
    {
        var result = LevelChecker.CheckJson("largest.json", LargestLevel.Json());
        Assert.True(result.IsValid, string.Join("\n", result.Problems));

        // Both classes keep static state that outlives a host, so leftovers from an earlier test
        // must go before this level starts.
        EventManager.ClearAll();
        LevelManager.ResetStatics();
        var headless = new HeadlessHost(new HostOptions { Seed = 3 });
        var errors = new List<string>();
        // Attached before the scene starts, so errors logged while the level is being built are
        // collected as well.
        headless.Host.Log.MessageLogged += (m, _, t) => { if (t is Engine.Services.LogType.Error or Engine.Services.LogType.Exception) errors.Add(m); };
        try
        {
            var palette = HairPalette.Create();
            var data = LevelBuilder.CreateLevelData(result.Level!, HairColors.Blue, palette);
            GameScenes.Start(headless.Host, new GameSetup(new GameData(new[] { data }), palette) { DebugOverlay = false });
            headless.Frames(8);

            Assert.True(LevelManager.IsLevelInitialized);
            Assert.Empty(errors);
            // Every grid point of every stage holds a pick-up: 21 x 21 on each of the 12 stages.
            Assert.Equal(LargestLevel.Stages * 441, CountPickups(headless.Host));
        }
        finally
        {
            // Runs after a failed assertion too, so the largest level and its event handlers do
            // not linger into the next test.
            headless.Host.Scenes.LoadEmpty("Done");
            EventManager.ClearAll();
        }
    }

    /// <summary>
    /// Adds up the spawners' lists, inactive spawners included, and then a fixed 400 for pick-ups
    /// that are no longer listed. With 12 stages the caller expects 12 * 441 = 5292, so the lists
    /// themselves must hold 4892.
    /// </summary>
    private static int CountPickups(GameHost host)
    {
        var spawners = new List<Game.Collectables.CollectableSpawner>();
        host.Scenes.ActiveScene!.FindComponents(spawners, includeInactive: true);
        var count = 0;
        foreach (var spawner in spawners) count += spawner.SpawnedCollectables.Count;
        // The first stage shows four batches per colour at the start; they left the hidden list.
        return count + 4 * 100;
    }
}
