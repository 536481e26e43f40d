/*
 * Puts two characters on the same strip of floor and checks that they end at least
 * CharacterCrowd.SeparationDistance apart, whether they ran into each other, started too close, or
 * one of them is the player. Gaps are measured on the floor plane with 0.05 of slack. Each run
 * builds a fresh GameFixture and world, places the characters by hand and then steps frames, so
 * the end positions come from the simulation alone.
 */
using System.Numerics;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Tests.Rivals;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Characters;

/// <summary>Characters do not walk through each other: close by, they step apart until their figures no longer touch.</summary>
public sealed class CharacterCrowdTests
{
    [Fact]
    public void Two_characters_running_into_each_other_end_apart()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { RivalCount = 2 });
        var a = world.Rivals[0];
        var b = world.Rivals[1];
        a.Transform.Position = new Vector3(-3f, 0f, -4f);
        b.Transform.Position = new Vector3(3f, 0f, -4f);
        world.StartGame();

        // Head on, each for the other's start, then both stand where they got to.
        for (var frame = 0; frame < 90; frame++)
        {
            // Each heads for where the other began, 6 units away along one line, so neither can
            // arrive without meeting the other. The targets are set again before each frame to
            // keep both on that course.
            a.SetTargetMovePos(new Vector3(3f, 0f, -4f));
            b.SetTargetMovePos(new Vector3(-3f, 0f, -4f));
            f.Frames(1);
        }

        // Proves that they really came too close; without it, two rivals that never met would pass
        // the check below.
        Assert.True(Apart(a, b) < CharacterCrowd.SeparationDistance, $"they never met: {Apart(a, b)} apart");
        for (var frame = 0; frame < 120; frame++)
        {
            Hold(a);
            Hold(b);
            f.Frames(1);
        }

        Assert.True(Apart(a, b) >= CharacterCrowd.SeparationDistance - 0.05f, $"they stand {Apart(a, b)} apart, at {a.Transform.Position} and {b.Transform.Position}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    public void Two_characters_standing_close_step_apart_the_same_way_every_run(float offset)
    {
        var ends = new List<(Vector3, Vector3)>();
        for (var run = 0; run < 2; run++)
        {
            using var f = new GameFixture();
            var world = RivalWorld.Start(f, new RivalWorld.Options { RivalCount = 2 });
            var a = world.Rivals[0];
            var b = world.Rivals[1];
            // The race is not on: both stand, and only the push moves them.
            a.Transform.Position = new Vector3(0f, 0f, -4f);
            // At offset 0 both share one point, so their difference gives no direction to part in,
            // yet the push must choose the same one in each run.
            b.Transform.Position = new Vector3(offset, 0f, -4f);
            f.RunSeconds(2f);

            Assert.True(Apart(a, b) >= CharacterCrowd.SeparationDistance - 0.05f, $"they stand {Apart(a, b)} apart");
            // The z of both must stay at -4, so the parting runs along x only.
            Assert.Equal(-4f, a.Transform.Position.Z, 3);
            Assert.Equal(-4f, b.Transform.Position.Z, 3);
            ends.Add((a.Transform.Position, b.Transform.Position));
        }

        Assert.Equal(ends[0], ends[1]);
    }

    [Fact]
    public void A_rival_steps_aside_from_the_player_who_is_never_pushed()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { WithPlayer = true });
        var player = world.Player!;
        var rival = world.Rival;
        player.Transform.Position = new Vector3(0f, 0f, -4f);
        rival.Transform.Position = new Vector3(0.2f, 0f, -4f);
        f.Frames(1);
        // Taken after one frame, so that whatever the first frame does to the freshly placed
        // player is not counted as a push.
        var standing = player.Transform.Position;
        f.RunSeconds(2f);

        var d = rival.Transform.Position - player.Transform.Position;
        Assert.True(new Vector2(d.X, d.Z).Length() >= CharacterCrowd.SeparationDistance - 0.05f, $"they stand {d} apart");
        Assert.True(Vector3.Distance(standing, player.Transform.Position) < 0.35f, $"the player was pushed from {standing} to {player.Transform.Position}");
    }

    private static float Apart(EnemyMovementController a, EnemyMovementController b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>
    /// Aims the rival at its own spot, so its own walking adds nothing and only the push moves it.
    /// </summary>
    private static void Hold(EnemyMovementController rival) => rival.SetTargetMovePos(rival.Transform.Position);
}
