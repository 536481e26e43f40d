/*
 * Compares whole games played by the idle, novice and expert bots on shipped levels. Most checks
 * go through AutoplayRun.Run, which plays a game from its options and returns a result to compare;
 * the idle test steps an AutoplaySession itself because it needs the player and the start event
 * while the game is running.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Rivals;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>The three bots on shipped levels: what each does, and that a seed repeats a run.</summary>
public sealed class BotSkillTests
{
    [Theory]
    [InlineData(BotSkill.Idle, 2)]
    [InlineData(BotSkill.Novice, 0)]
    [InlineData(BotSkill.Expert, 1)]
    public void The_same_seed_plays_the_same_game_for_every_bot(BotSkill bot, int level)
    {
        var options = new AutoplayOptions { Level = level, Seed = 5, Bot = bot, MaxSeconds = 120f };
        var first = AutoplayRun.Run(ShippedContent.Setup, options);
        var second = AutoplayRun.Run(ShippedContent.Setup, options);

        // The whole results are compared, so a difference in any value that takes part in their
        // equality shows that something other than the seed and options affected the game.
        Assert.Equal(first, second);
        Assert.Equal(bot, first.Bot);
    }

    [Fact]
    public void The_novice_plays_differently_with_another_seed()
    {
        var first = AutoplayRun.Run(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = 1, Bot = BotSkill.Novice });
        // One differing frame count among three seeds is enough, so a single seed that happens to
        // finish on the same frame as the first does not fail the test.
        var others = new[] { 2UL, 3UL, 4UL };
        var differs = false;
        foreach (var seed in others)
        {
            var other = AutoplayRun.Run(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = seed, Bot = BotSkill.Novice });
            differs |= other.Frames != first.Frames;
        }

        Assert.True(first.Won, first.ToString());
        Assert.True(differs, "every seed gave the novice the same run");
    }

    [Fact]
    public void The_idle_bot_taps_once_to_start_the_race_and_never_moves_the_player()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Bot = BotSkill.Idle });
        var started = 0;
        // The level must be ready and the player present before the start position is read, and
        // the subscription has to be in place before the bot taps.
        Assert.True(session.RunUntil(() => LevelManager.IsLevelInitialized && PlayerMovementController.Instance.Exists(), 5f));
        EventManager.GameStartedEvent.Subscribe(() => started++);
        var player = PlayerMovementController.Instance!;
        var start = player.Transform.Position;

        session.RunFrames(60 * 20);

        Assert.Equal(1, started);
        Assert.Equal(1, session.Bot!.Presses);
        Assert.False(session.Input.PointerHeld);
        // A small drift of up to 0.5 units is accepted, since only steering is ruled out.
        Assert.InRange(Vector3.Distance(start, player.Transform.Position), 0f, 0.5f);
        var rival = session.Host.Scenes.ActiveScene!.FindComponent<EnemyMovementController>()!;
        // The rival being free to move shows that the single tap really started the race.
        Assert.True(rival.CanMove);
    }

    /// <summary>
    /// The frame limit is exact, and a game cut off by it is reported as timed out.
    /// </summary>
    [Fact]
    public void A_run_stops_after_the_frames_asked_for()
    {
        var result = AutoplayRun.Run(ShippedContent.Setup, new AutoplayOptions { Level = 0, MaxFrames = 90 });

        Assert.Equal(90, result.Frames);
        Assert.True(result.TimedOut);
    }
}
