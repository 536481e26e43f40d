/*
 * Checks air drag, the two kinds of damping and the carried share of root motion by switching on
 * one term and comparing the strand with a calculated value or a second run. The solver settings
 * are changed right after the rope is built, before the motion being measured. The root is then
 * held still or moved a little before each step, so its speed is the distance per step divided by
 * Step. Results are read from the tip's offset to the root or from particle velocities.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

/// <summary>The terms that make a strand hang and trail like hair: drag, root-relative damping, carried root motion.</summary>
public class RopeHairMotionTests
{
    private const float Step = RopeSolver.FixedStepLength;

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 4f)]
    public void A_strand_in_the_wind_streams_at_the_angle_air_drag_gives(float drag, float wind)
    {
        // Still air past a moving root acts the same; a still root keeps the positions (and their rounding) small.
        var f = new RopeFixture(2f, root: new Vector3(0f, 3f, 0f), direction: -Vector3.UnitY);
        // Damping would also slow the strand and change the angle, so drag is left as the sole
        // resistance.
        f.Solver.Damping = 0f;
        f.Solver.AirDrag = drag;
        f.Solver.AirVelocity = new Vector3(wind, 0f, 0f);
        f.Run(14f);

        // Drag k·v against gravity g on every particle: a straight strand at atan(k·v / g) from the vertical.
        var offset = f.Tip - f.Root;
        // Measures from straight down, positive in the direction of the wind, to match the formula
        // on the next line. Drag 1 in wind 3 gives atan(3 / 9.81), about 0.30 rad.
        var angle = MathF.Atan2(offset.X, -offset.Y);
        var expected = MathF.Atan(drag * wind / 9.81f);
        Assert.Equal(expected, angle, 0.02f);
    }

    [Fact]
    public void Air_drag_pulls_a_free_strand_towards_the_air_velocity_not_to_rest()
    {
        // Without gravity or a pin, drag is the one influence left on the rope as a whole. A drag
        // that slowed it towards rest would leave the velocity at 0 instead of 2.
        var solver = new RopeSolver { Gravity = Vector3.Zero, Damping = 0f, AirDrag = 10f, AirVelocity = new Vector3(0f, 0f, 2f) };
        var rope = solver.AddRope(Vector3.Zero, Vector3.UnitX, 1f);
        for (var s = 0; s < 100; s++) solver.Step(Step);

        foreach (var i in rope.ParticleIndices) Assert.Equal(2f, solver.GetParticleVelocity(i).Z, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Damping_relative_to_the_root_lets_a_strand_hang_straight_under_a_moving_root_where_world_damping_trails(bool relative)
    {
        var f = new RopeFixture(2f, direction: -Vector3.UnitY);
        // Both cases use the strength 4 and differ only in what the damping is measured against,
        // the world or the root.
        f.Solver.Damping = relative ? 0f : 4f;
        f.Solver.RootRelativeDamping = relative ? 4f : 0f;
        var velocity = new Vector3(3f, 0f, 0f);
        for (var s = 0; s < 500; s++)
        {
            // Moves the root at a steady 3 units/s for 500 steps, long enough for the swing from
            // the sudden start to die down.
            f.MoveRoot(f.Root + velocity * Step);
            f.Solver.Step(Step);
        }

        var lag = f.Root.X - f.Tip.X;
        if (relative)
        {
            // Relative damping has nothing left to act on once the strand moves with the root, so
            // the tip must end up directly below it.
            Assert.True(MathF.Abs(lag) < 0.02f, $"tip {lag} behind the root");
            foreach (var i in f.Rope.ParticleIndices) Assert.Equal(3f, f.Solver.GetParticleVelocity(i).X, 0.05f);
        }
        else
        {
            Assert.True(lag > 0.5f, $"world damping should trail the tip, lag {lag}");
        }
    }

    [Fact]
    public void A_carried_share_of_the_root_motion_moves_the_strand_along_without_running_away()
    {
        // The two strands are alike except for RootMotionCarry and receive the same root path, so
        // any difference comes from that setting.
        var carried = new RopeFixture(2f, direction: -Vector3.UnitY);
        var plain = new RopeFixture(2f, direction: -Vector3.UnitY);
        carried.Solver.RootMotionCarry = 0.7f;
        carried.Run(2f);
        plain.Run(2f);
        var worstCarried = 0f;
        var worstPlain = 0f;
        // A head swaying from side to side: the carried strand follows it more closely and moves slower.
        for (var s = 0; s < 400; s++)
        {
            // The sway reaches 1.5 units to each side at 4 rad/s, so the root peaks at 6 units/s.
            // The 400 steps cover about five full swings.
            var sway = new Vector3(1.5f * MathF.Sin(s * Step * 4f), 0f, 0f);
            carried.MoveRoot(new Vector3(0f, 10f, 0f) + sway);
            plain.MoveRoot(new Vector3(0f, 10f, 0f) + sway);
            carried.Solver.Step(Step);
            plain.Solver.Step(Step);
            worstCarried = MathF.Max(worstCarried, MathF.Abs(carried.Tip.X - carried.Root.X));
            worstPlain = MathF.Max(worstPlain, MathF.Abs(plain.Tip.X - plain.Root.X));
        }

        // Carried motion that built up from step to step would show here as capped speeds, even if
        // the tip still looked right.
        Assert.Equal(0, carried.Solver.SpeedCapHits);
        Assert.True(carried.Solver.FastestSpeed < 15f, $"fastest {carried.Solver.FastestSpeed}");
        // The carried tip must stay at least a quarter closer to its root than the plain one.
        Assert.True(worstCarried < 0.75f * worstPlain, $"carried tip swung {worstCarried}, plain {worstPlain}");
        Assert.True(carried.AllFinite());
    }

    [Fact]
    public void Strand_lying_on_the_floor_stays_where_it_lies_when_the_root_motion_is_carried()
    {
        var registry = new RopeColliderRegistry();
        registry.Register(new RopeColliderProxy(RopeColliderShape.Plane));
        // Laid out at 45 degrees, the rope would end about 2.5 below the plane, so the 3 s run
        // first has to settle it on the floor.
        var f = new RopeFixture(5f, root: new Vector3(0f, 1f, 0f), direction: Vector3.Normalize(new Vector3(0f, -1f, 1f)), registry: registry);
        f.Solver.RootMotionCarry = 1f;
        f.Run(3f);
        var tipBefore = f.Tip;
        Assert.Equal(0f, tipBefore.Y, 0.1f);

        // The root steps towards the lying tip: the slack must not slide the strand over the floor.
        for (var s = 0; s < 15; s++)
        {
            // Moves the root 0.04 per step, 0.6 in total. With the carry at 1, a strand that
            // ignored its floor contact would slide by about as much, well over the 0.1 allowed.
            f.MoveRoot(f.Root + new Vector3(0f, 0f, 2f * Step));
            f.Solver.Step(Step);
        }

        Assert.True(Vector3.Distance(tipBefore, f.Tip) < 0.1f, $"tip slid from {tipBefore} to {f.Tip}");
    }
}
