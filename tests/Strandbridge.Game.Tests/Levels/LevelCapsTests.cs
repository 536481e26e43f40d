/*
 * Tests the level limits from both sides, starting from the largest level the checker accepts: one
 * change past a limit must give exactly one problem, and the unchanged level must pass, build and
 * start. The text in a theory row selects the change in the switch, so the two must agree. The
 * other tests cover StrandResolution, which makes strand elements longer when there are many
 * strands, so that a character's particles stay within one budget. Events and level statics
 * outlive a test, so the test that starts a game clears them itself.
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
    [InlineData("too many shown per colour", "$.stages[4].collectables.perColor", "from 0 to 20")]
    [InlineData("the player far off the first stage", "$.player.start", "on stage 0")]
    [InlineData("the player floating above it", "$.player.start", "on stage 0")]
    [InlineData("a rival off the first stage", "$.rivals.spots[5]", "on stage 0")]
    [InlineData("a scissor spot off its stage", "$.stages[7].scissorSpots[2]", "on stage 7")]
    public void A_level_past_a_cap_or_with_a_spot_off_its_stage_is_refused_with_the_field(string change, string path, string expected)
    {
        var level = JsonNode.Parse(LargestLevel.Json())!;
        var stages = level["stages"]!.AsArray();
        switch (change)
        {
            case "one stage too many":
                // The old last stage becomes a middle stage here, so it is given a bridge and a
                // bridge length; without them the checker would report more than the stage count,
                // and the single-problem assertion would fail. The copy is a deep clone because a
                // JsonNode can have only one parent, and its index is the old count, so the
                // numbering stays unbroken.
                var extra = stages[^1]!.DeepClone();
                extra["index"] = stages.Count;
                stages[^1]!["bridgeLength"] = 10;
                stages[^1]!["bridges"] = new JsonArray(new JsonObject { ["x"] = 0, ["hairRequired"] = 1 });
                stages.Add(extra);
                break;
            case "one bridge too many": stages[0]!["bridges"]!.AsArray().Add(new JsonObject { ["x"] = 90, ["hairRequired"] = 1 }); break;
            case "one scissor spot too many": stages[3]!["scissorSpots"]!.AsArray().Add(new JsonArray(0, 0, 0)); break;
            case "one rival spot too many": level["rivals"]!["spots"]!.AsArray().Add(new JsonArray(0, 0, 0)); break;
            // The level already fills its grid with 21 x 21 = 441 places, so a tighter spacing
            // alone takes it past the cap.
            case "a grid too dense": stages[2]!["collectables"]!["spacing"] = 3; break;
            case "too many shown per colour": stages[4]!["collectables"]!["perColor"] = 21; break;
            case "the player far off the first stage": level["player"]!["start"] = new JsonArray(0, 0, 5000); break;
            case "the player floating above it": level["player"]!["start"] = new JsonArray(0, 40, 0); break;
            case "a rival off the first stage": level["rivals"]!["spots"]![5] = new JsonArray(101, 0, 0); break;
            // The default branch serves the row "a scissor spot off its stage"; a new row needs a
            // case of its own above it.
            default: stages[7]!["scissorSpots"]![2] = new JsonArray(0, 0, -201); break;
        }

        var result = LevelChecker.CheckJson("capped.json", level.ToJsonString());

        Assert.False(result.IsValid);
        // Requiring a single problem shows that the change breaks one rule only, and that the
        // checker adds no follow-on reports for the same mistake.
        var problem = Assert.Single(result.Problems);
        Assert.Equal(path, problem.Path);
        Assert.Contains(expected, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_largest_accepted_level_passes_the_check_and_starts()
    {
        var result = LevelChecker.CheckJson("largest.json", LargestLevel.Json());
        Assert.True(result.IsValid, string.Join("\n", result.Problems));

        // Listeners and level state left by an earlier test would otherwise take part in this
        // game, so they are cleared before the host exists.
        EventManager.ClearAll();
        LevelManager.ResetStatics();
        var headless = new HeadlessHost(new HostOptions { Seed = 3 });
        var errors = new List<string>();
        // The collector is attached before the game starts, so errors logged while the scene is
        // being built are caught too.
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

            // The hair's cost is its particles: the most strands at the longest length still hold each character
            // to five full-resolution strands' worth.
            var hairs = new List<Game.Hair.CharacterHairControllerBase>();
            headless.Host.Scenes.ActiveScene!.FindComponents(hairs, includeInactive: true);
            Assert.Equal(4, hairs.Count);
            foreach (var hair in hairs)
            {
                Assert.Equal(15, hair.HairPartControllers.Length);
                var particles = 0;
                foreach (var strand in hair.HairPartControllers) particles += strand.GetRope!.Rope.Capacity;
                // Particles come in whole numbers per strand, so the lower bound leaves room for
                // 15 strands that each lose up to one particle to rounding.
                Assert.InRange(particles, StrandResolution.MaxParticlesPerCharacter - 15, StrandResolution.MaxParticlesPerCharacter);
                // Coarser strands must still reach the full length: the saving has to come from
                // longer elements and not from a shorter rope. The small tolerance absorbs float
                // rounding.
                Assert.True(hair.HairPartControllers[0].GetRope!.Rope.MaxRestLength >= Content.Hair.HairStrandTemplates.MaxLength - 1e-3f);
            }
        }
        finally
        {
            // This also runs after a failed assertion, so neither the loaded scene nor its event
            // listeners reach the next test.
            headless.Host.Scenes.LoadEmpty("Done");
            EventManager.ClearAll();
        }
    }

    [Fact]
    public void Strands_keep_full_resolution_up_to_five_and_more_of_them_share_five_strands_worth_of_particles()
    {
        // The threshold is compared with what StrandCount returns and not with the count asked
        // for, since it is the resulting strands that use up the budget. Up to the threshold the
        // element length must be exactly the template's; above it, it must be longer.
        for (var ropeCount = 1; ropeCount <= 15; ropeCount++)
        {
            var strands = StrandResolution.StrandCount(ropeCount);
            var element = StrandResolution.ElementLength(ropeCount);
            if (strands <= StrandResolution.FullResolutionStrands) Assert.Equal(Content.Hair.HairStrandTemplates.ElementLength, element);
            else Assert.True(element > Content.Hair.HairStrandTemplates.ElementLength, $"{ropeCount} strands: {element}");

            Assert.True(strands * StrandResolution.ParticlesPerStrand(ropeCount) <= StrandResolution.MaxParticlesPerCharacter, $"{ropeCount} strands");
        }

        // Five strands at full resolution are the budget itself; the most strands come close to it.
        Assert.Equal(StrandResolution.MaxParticlesPerCharacter, 5 * StrandResolution.ParticlesPerStrand(5));
        // All strands get the same whole number of particles, so a total above the budget minus 15
        // means that one more particle per strand would exceed the budget.
        Assert.True(15 * StrandResolution.ParticlesPerStrand(15) > StrandResolution.MaxParticlesPerCharacter - 15);
    }

    [Fact]
    public void Every_shipped_level_keeps_full_resolution_hair()
    {
        // The pattern takes names such as level01.json and leaves out index.json and the schema
        // files in the same folder. The check for an empty result keeps the loop from passing
        // without having tested a level.
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "level??.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var result = LevelChecker.CheckFile(file);
            Assert.True(result.IsValid, file);
            Assert.Equal(Content.Hair.HairStrandTemplates.ElementLength, StrandResolution.ElementLength(result.Level!.Hair!.RopeCount));
        }
    }

    private static int CountPickups(GameHost host)
    {
        // Inactive objects are searched too, so a spawner counts even if its stage is not switched
        // on yet.
        var spawners = new List<Game.Collectables.CollectableSpawner>();
        host.Scenes.ActiveScene!.FindComponents(spawners, includeInactive: true);
        var count = 0;
        foreach (var spawner in spawners) count += spawner.SpawnedCollectables.Count;
        // The first stage shows four batches per colour at the start; they left the hidden list.
        return count + 4 * LargestLevel.PerColor;
    }
}
