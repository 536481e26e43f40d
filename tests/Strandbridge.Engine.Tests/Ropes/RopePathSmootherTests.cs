/*
 * Checks the smooth curve laid through a rope's particles, where mu runs from 0 at the root to 1
 * at the tip. Some tests use a moving fixture to show that the curve follows the current
 * particles. The others place particles by hand in a solver without gravity and take no steps, so
 * the expected points can be worked out exactly.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopePathSmootherTests
{
    [Fact]
    public void The_curve_starts_at_the_root_particle_and_ends_at_the_tip_particle()
    {
        var f = new RopeFixture(3f, direction: Vector3.UnitX);
        f.Run(0.7f);
        Assert.Equal(f.Rope.GetParticlePosition(f.Rope.RootParticle), f.Smoother.GetPointAt(0f));
        Assert.Equal(f.Tip, f.Smoother.GetPointAt(1f));
        // A mu outside 0 to 1 gives the nearer end: 1.5 gives the tip and -1 the root.
        Assert.Equal(f.Tip, f.Smoother.GetPointAt(1.5f));
        Assert.Equal(f.Root, f.Smoother.GetPointAt(-1f));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.95f)]
    public void On_a_straight_rope_mu_is_the_share_of_its_length(float mu)
    {
        var solver = new RopeSolver { Gravity = Vector3.Zero };
        var rope = solver.AddRope(Vector3.Zero, Vector3.UnitZ, 4f);
        var smoother = new RopePathSmoother(rope);
        var p = smoother.GetPointAt(mu);
        // The rope lies along Z from the origin, so mu 0.25 on length 4 must give Z = 1.
        Assert.Equal(4f * mu, p.Z, 1e-3f);
        Assert.Equal(0f, p.X, 1e-5f);
        Assert.Equal(Vector3.UnitZ, smoother.GetTangentAt(mu));
    }

    [Fact]
    public void The_curve_follows_the_rope_after_it_moves_and_after_a_length_change()
    {
        var f = new RopeFixture(2f, direction: Vector3.UnitX);
        var before = f.Smoother.GetPointAt(1f);
        f.Run(1f);
        Assert.NotEqual(before, f.Smoother.GetPointAt(1f));
        Assert.Equal(f.Tip, f.Smoother.GetPointAt(1f));
        f.Cursor.ChangeLength(0.1f);
        // No step runs between the length change and this read, so the smoother has to notice the
        // change by itself.
        Assert.Equal(f.Tip, f.Smoother.GetPointAt(1f));
        Assert.True(f.Smoother.Length < 0.2f);
    }

    [Fact]
    public void Points_between_particles_lie_on_a_smooth_bend_not_on_the_chord()
    {
        var solver = new RopeSolver { Gravity = Vector3.Zero };
        var rope = solver.AddRope(Vector3.Zero, Vector3.UnitX, 1f, elementLength: 0.5f);
        // Lifting the middle of three particles makes a symmetric tent, so mu 0.25 falls halfway
        // up its first side, where the chord passes (0.25, 0.25).
        solver.SetParticlePosition(rope.ParticleIndices[1], new Vector3(0.5f, 0.5f, 0f));
        solver.SetParticlePosition(rope.ParticleIndices[2], new Vector3(1f, 0f, 0f));
        var smoother = new RopePathSmoother(rope);
        var quarter = smoother.GetPointAt(0.25f);
        // The chord from (0,0) to (0.5,0.5) has y == x; the curve bulges outward above it.
        Assert.True(quarter.Y > quarter.X + 0.01f, $"{quarter}");
    }

    [Fact]
    public void A_collapsed_rope_still_gives_its_root_at_0_and_its_tip_at_1()
    {
        var solver = new RopeSolver { Gravity = Vector3.Zero };
        var rope = solver.AddRope(new Vector3(1f, 2f, 3f), Vector3.UnitX, 0f);
        // Puts the tip exactly on the root, so that the curve has no length left to divide by.
        solver.SetParticlePosition(rope.TipParticle, new Vector3(1f, 2f, 3f));
        var smoother = new RopePathSmoother(rope);
        Assert.Equal(solver.GetParticlePosition(rope.RootParticle), smoother.GetPointAt(0f));
        Assert.Equal(solver.GetParticlePosition(rope.TipParticle), smoother.GetPointAt(1f));
        Assert.Equal(0f, smoother.Length, 1e-5f);
        // With no direction to normalise, the tangent must be zero rather than NaN.
        Assert.Equal(Vector3.Zero, smoother.GetTangentAt(0.5f));
    }
}
