/*
 * Starts a player in a game fixture, simulates it, and then measures the strands of its hair:
 * where the root and tip are, how high the particles lie and how far the rope is stretched. One
 * test lets the hair settle at two time scales; the other drags it over a solid floor.
 * Measurements are taken after the last simulated frame, and both tests end by asking HairRig
 * about exceptions.
 */
using System.Numerics;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Hair;

/// <summary>The strands as the game shows them: hanging, trailing on the ground, and stable under slow motion.</summary>
public sealed class HairStrandBehaviourTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void Hair_hangs_from_the_head_when_standing(float timeScale)
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        f.Host.Time.TimeScale = timeScale;
        // Dividing by the time scale keeps the scaled time at 4 seconds: at 0.3 the run lasts
        // about 13.3 seconds, so slow motion gets as much time to settle.
        f.RunSeconds(4f / timeScale);

        var head = player.hairStartTarget!.Position;
        foreach (var strand in player.HairPartControllers)
        {
            Assert.True(HairRig.AllFinite(strand));
            var rope = strand.GetRope!;
            Assert.True(Vector3.Distance(rope.GetParticlePosition(rope.Rope.RootParticle), strand.StartAttachmentConnector!.Position) < 1e-3f);
            var tip = strand.GetPathSmoother!.GetPointAt(1f);
            Assert.True(tip.Y < head.Y - 4f, $"tip at {tip}");
            Assert.InRange(rope.Rope.GetCurrentLength() / rope.RestLength, 0.95f, 1.08f);
        }

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Hair_trails_on_the_ground_behind_a_running_character()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f, startLength: 8f);
        var floor = HairRig.Plane(f, "Floor");
        // The strands need a solid collider to rest on; the second that follows lets them settle
        // before the run starts.
        floor.IsTrigger = false;
        f.RunSeconds(1f);

        var speed = 6f;
        for (var frame = 0; frame < 180; frame++)
        {
            // This moves 6 / 60 = 0.1 units a frame, 18 units towards +Z over 180 frames, so hair
            // that trails has a smaller Z than the head.
            player.Transform.Position += new Vector3(0f, 0f, speed / 60f);
            f.Frames(1);
        }

        var head = player.hairStartTarget!.Position;
        foreach (var strand in player.HairPartControllers)
        {
            Assert.True(HairRig.AllFinite(strand));
            var rope = strand.GetRope!;
            var particles = rope.ParticleIndices;
            var onGround = 0;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = rope.GetParticlePosition(particles[i]);
                Assert.True(p.Y > -0.05f, $"particle below the floor at {p}");
                if (p.Y < 0.15f) onGround++;
            }

            Assert.True(onGround > particles.Count / 3, $"{onGround} of {particles.Count} on the ground");
            var tip = strand.GetPathSmoother!.GetPointAt(1f);
            Assert.True(tip.Z < head.Z - 5f, $"tip at {tip}, head at {head}");
            // The band is wider than the one for standing hair because the rope has just been
            // dragged when it is measured.
            Assert.InRange(rope.Rope.GetCurrentLength() / rope.RestLength, 0.9f, 1.15f);
        }

        HairRig.AssertNoExceptions(f);
    }
}
