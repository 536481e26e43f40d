/*
 * Tests the level generator through its finished text, its JSON tree and the level list it writes.
 * Valid output is whatever LevelChecker accepts, so a stricter checker rule can make these tests
 * fail until the generator follows. Rules that must hold for each level are tested over many seeds
 * or difficulties, while trends are compared on the averages that Measure takes, since single
 * seeds may differ either way.
 */
using Strandbridge.Game.Content.Levels;

namespace Strandbridge.Game.Tests.Levels;

/// <summary>Generated candidate levels: valid, repeatable, and harder as the difficulty rises.</summary>
public class LevelGeneratorTests
{
    /// <summary>
    /// Both ends of the curve are included, because ranges and counts reach their extremes there.
    /// </summary>
    private static readonly float[] Difficulties = { 0f, 0.1f, 0.25f, 0.4f, 0.5f, 0.65f, 0.8f, 0.9f, 1f };

    [Fact]
    public void Every_generated_level_passes_the_check_across_the_curve_and_many_seeds()
    {
        // Nine difficulties with 40 seeds each make 360 levels; the message names the pair, which
        // is enough to generate a failing level again.
        foreach (var d in Difficulties)
        {
            for (ulong seed = 1; seed <= 40; seed++)
            {
                var result = LevelChecker.CheckJson("generated.json", LevelGenerator.Generate(d, seed));
                Assert.True(result.IsValid, $"difficulty {d}, seed {seed}:\n" + string.Join("\n", result.Problems));
            }
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_text_and_another_seed_another_level()
    {
        // Two separate calls must agree to the last character, so the generator may not draw on
        // the clock or on state left by an earlier call.
        Assert.Equal(LevelGenerator.Generate(0.5f, 7), LevelGenerator.Generate(0.5f, 7));
        Assert.NotEqual(LevelGenerator.Generate(0.5f, 7), LevelGenerator.Generate(0.5f, 8));
        Assert.NotEqual(LevelGenerator.Generate(0.2f, 7), LevelGenerator.Generate(0.9f, 7));
    }

    [Fact]
    public void Harder_levels_have_more_stages_and_rivals_fewer_bridges_per_character_more_pick_ups_asked_and_quicker_scissors()
    {
        var easy = Measure(0f);
        var hard = Measure(1f);

        Assert.True(hard.Stages > easy.Stages, $"stages {easy.Stages} -> {hard.Stages}");
        Assert.True(hard.Rivals > easy.Rivals, $"rivals {easy.Rivals} -> {hard.Rivals}");
        Assert.True(hard.BridgesPerCharacter < easy.BridgesPerCharacter, $"bridges per character {easy.BridgesPerCharacter} -> {hard.BridgesPerCharacter}");
        Assert.True(hard.PickupsAskedPerStage > easy.PickupsAskedPerStage, $"pick-ups asked {easy.PickupsAskedPerStage} -> {hard.PickupsAskedPerStage}");
        Assert.True(hard.ScissorDelay < easy.ScissorDelay, $"scissor delay {easy.ScissorDelay} -> {hard.ScissorDelay}");
        Assert.True(hard.RivalSpeed > easy.RivalSpeed, $"rival speed {easy.RivalSpeed} -> {hard.RivalSpeed}");
    }

    [Fact]
    public void An_easy_first_stage_keeps_a_bridge_more_than_there_are_rivals_and_a_harder_one_does_not()
    {
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var easy = LevelGenerator.Build(0f, seed);
            // The characters are the rivals plus the player, so with two rivals an easy first
            // stage has three bridges, one for each. The harder level has at most as many bridges
            // as rivals, which leaves at least one character without a bridge of its own.
            Assert.Equal((int)easy["rivals"]!["count"]! + 1, easy["stages"]![0]!["bridges"]!.AsArray().Count);
            var hard = LevelGenerator.Build(0.6f, seed);
            Assert.True(hard["stages"]![0]!["bridges"]!.AsArray().Count <= (int)hard["rivals"]!["count"]!);
        }
    }

    [Fact]
    public void The_bridges_of_each_stage_ask_more_than_those_of_the_stage_before()
    {
        foreach (var d in Difficulties)
        {
            var stages = LevelGenerator.Build(d, 3)["stages"]!.AsArray();
            // Starting from the initial hair length means that even the cheapest bridge on stage 0
            // cannot be crossed without collecting. After that, the cheapest bridge of each stage
            // is compared with the cheapest of the stage before. The last stage is left out
            // because no bridge leads on from it.
            var before = LevelGenerator.StartLength;
            for (var i = 0; i < stages.Count - 1; i++)
            {
                var needs = stages[i]!["bridges"]!.AsArray().Select(b => (float)b!["hairRequired"]!).ToList();
                Assert.True(needs.Min() > before, $"difficulty {d}, stage {i}: {needs.Min()} after {before}");
                before = needs.Min();
            }
        }
    }

    [Fact]
    public void The_list_names_every_file_in_order_with_the_colours_going_round()
    {
        // Five files for four colours, so the fifth shows the order starting again at Blue.
        var text = LevelGenerator.IndexText(new[] { "a.json", "b.json", "c.json", "d.json", "e.json" });
        var (index, problems) = LevelChecker.CheckIndexJson("index.json", text);

        Assert.Empty(problems);
        Assert.Equal(new[] { "a.json", "b.json", "c.json", "d.json", "e.json" }, index!.Levels!.Select(l => l.File));
        Assert.Equal(new[] { "Blue", "Pink", "Green", "Orange", "Blue" }, index.Levels!.Select(l => l.PlayerHairColor));
    }

    /// <summary>
    /// The third row gives 0.2 + (0.6 - 0.2) x 2 / 4 = 0.4. The last row has a single level, where
    /// count - 1 is zero and there is nothing to divide by; it must get the starting difficulty.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0f, 1f, 0f)]
    [InlineData(4, 5, 0f, 1f, 1f)]
    [InlineData(2, 5, 0.2f, 0.6f, 0.4f)]
    [InlineData(0, 1, 0.3f, 0.9f, 0.3f)]
    public void The_difficulty_runs_evenly_from_the_first_level_to_the_last(int index, int count, float from, float to, float expected) =>
        Assert.Equal(expected, LevelGenerator.Difficulty(index, count, from, to), 4);

    /// <summary>
    /// Averages six measures over seeds 1 to 30, so that the easy and hard ends can be compared
    /// without the chance of a single seed.
    /// </summary>
    private static (double Stages, double Rivals, double BridgesPerCharacter, double PickupsAskedPerStage, double ScissorDelay, double RivalSpeed) Measure(float d)
    {
        double stages = 0, rivals = 0, perCharacter = 0, asked = 0, delay = 0, speed = 0;
        const int seeds = 30;
        for (ulong seed = 1; seed <= seeds; seed++)
        {
            var level = LevelGenerator.Build(d, seed);
            var list = level["stages"]!.AsArray();
            var rivalCount = (int)level["rivals"]!["count"]!;
            var increase = (float)level["hair"]!["hairIncreaseValue"]!;
            stages += list.Count;
            rivals += rivalCount;
            // The last stage has no bridges and would pull the average down, so only the stages
            // before it count.
            var bridged = list.Take(list.Count - 1).ToList();
            perCharacter += bridged.Average(s => s!["bridges"]!.AsArray().Count) / (rivalCount + 1);
            var lastNeed = bridged[^1]!["bridges"]!.AsArray().Min(b => (float)b!["hairRequired"]!);
            // Estimates the pick-ups needed per stage from the cheapest bridge of the last bridged
            // stage. If that asks for 9.5, with a start length of 1.5, 0.5 per pick-up and four
            // bridged stages, the result is 8 / 0.5 / 4 = 4.
            asked += (lastNeed - LevelGenerator.StartLength) / increase / bridged.Count;
            delay += (float)level["scissors"]!["minDelay"]!;
            speed += (float)level["rivals"]!["moveSpeed"]!;
        }

        return (stages / seeds, rivals / seeds, perCharacter / seeds, asked / seeds, delay / seeds, speed / seeds);
    }
}
