/*
 * Checks how ropes move under gravity, pinned roots, pulls and changing step lengths. Most tests
 * build a RopeFixture, which holds a solver with one rope and a pinned root; Run steps it for a
 * length of time, and MoveRoot sets where the root must be at the next step. Pulls are added as
 * attachments on a ParticleGroup and draw their particles towards TargetPosition over several
 * steps. The limits are tolerances around the expected rest shape or reach, not recorded values.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeDynamicsTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(2f)]
    [InlineData(10f)]
    public void A_rope_released_sideways_from_a_pinned_root_comes_to_rest_hanging_its_length_below(float length)
    {
        var f = new RopeFixture(length, direction: Vector3.UnitX);
        f.Run(12f);

        // The pinned root is compared exactly, while the tip gets a tolerance that grows with the
        // rope: 0.3 in height for a length of 10.
        Assert.Equal(f.Root, f.Rope.GetParticlePosition(f.Rope.RootParticle));
        Assert.Equal(f.Root.Y - length, f.Tip.Y, length * 0.03f);
        Assert.Equal(f.Root.X, f.Tip.X, length * 0.05f);
        // The limit is 0.05 for ropes up to a length of 1 and grows with longer ones, to 0.5 at
        // 10, since a long rope swings longer.
        Assert.True(f.MaxSpeed() < 0.05f * MathF.Max(1f, length), $"still moving at {f.MaxSpeed()}");
    }

    [Fact]
    public void A_swinging_rope_keeps_its_segments_near_their_rest_length()
    {
        var f = new RopeFixture(10f, direction: Vector3.UnitX);
        var worst = 0f;
        for (var s = 0; s < 200; s++)
        {
            f.Solver.Step(RopeSolver.FixedStepLength);
            foreach (var e in f.Rope.Elements)
            {
                var d = Vector3.Distance(f.Solver.GetParticlePosition(e.Particle1), f.Solver.GetParticlePosition(e.Particle2));
                // The stretch is taken as a share of the rest length and in both directions, so a
                // segment squeezed short counts like one drawn long.
                worst = MathF.Max(worst, MathF.Abs(d - e.RestLength) / e.RestLength);
            }
        }

        Assert.True(worst < 0.15f, $"worst stretch {worst:P1}");
    }

    [Fact]
    public void Hair_trails_on_the_ground_behind_a_root_moving_forward()
    {
        var registry = new RopeColliderRegistry();
        registry.Register(new RopeColliderProxy(RopeColliderShape.Plane));
        var f = new RopeFixture(4f, root: new Vector3(0f, 1f, 0f), direction: -Vector3.UnitY, registry: registry);
        for (var s = 0; s < 200; s++)
        {
            // The target moves first and the step follows, which carries the root forward at 5
            // units per second of step time.
            f.MoveRoot(f.Root + new Vector3(0f, 0f, 5f * RopeSolver.FixedStepLength));
            f.Solver.Step(RopeSolver.FixedStepLength);
        }

        // With the root at height 1 and 4 of rope, the tip can trail at most about 3.9 behind; 2
        // is enough to show that it drags and doesn't hang.
        Assert.True(f.Tip.Z < f.Root.Z - 2f, $"tip at {f.Tip}, root at {f.Root}");
        foreach (var i in f.Rope.ParticleIndices) Assert.True(f.Solver.GetParticlePosition(i).Y > -0.01f);
        Assert.Equal(0f, f.Tip.Y, 0.1f);
    }

    [Fact]
    public void Stepping_under_slow_motion_moves_the_rope_less_per_frame_but_to_the_same_rest()
    {
        var normal = new RopeFixture(2f);
        var slow = new RopeFixture(2f);
        normal.Run(0.4f);
        // Twenty quarter-length steps add up to the time of five full ones.
        for (var s = 0; s < 20; s++) slow.Solver.Step(RopeSolver.FixedStepLength * 0.25f);
        Assert.True(slow.Tip.Y > normal.Tip.Y + 0.1f, "quarter-length steps must cover less motion");
        slow.Run(12f);
        normal.Run(12f);
        Assert.Equal(normal.Tip.Y, slow.Tip.Y, 0.05f);
    }

    [Fact]
    public void Pull_attachment_draws_the_tip_to_its_target_over_several_steps()
    {
        var f = new RopeFixture(3f, direction: -Vector3.UnitY);
        f.Run(1f);
        // The target is about 2.55 from the root, within reach of a rope of 3, so the pull can
        // succeed without stretching it.
        var target = f.Root + new Vector3(2.5f, -0.5f, 0f);
        var pull = f.Solver.AddAttachment(new ParticleGroup(f.Rope.TipParticle), ParticleAttachmentMode.Pull);
        pull.TargetPosition = target;
        var start = Vector3.Distance(f.Tip, target);

        f.Solver.Step(RopeSolver.FixedStepLength);
        var afterOne = Vector3.Distance(f.Tip, target);
        f.Run(1f);
        var afterMany = Vector3.Distance(f.Tip, target);

        // At least 30 percent of the way must be left after one step; a tip placed straight on its
        // target would fail here.
        Assert.True(afterOne > 0.3f * start, $"jumped from {start} to {afterOne} in one step");
        Assert.True(afterMany < 0.1f, $"still {afterMany} away");
        Assert.True(f.AllFinite());
    }

    [Theory]
    [InlineData(4f, 12f)] // a tip hooked to a bridge far across
    [InlineData(40f, 8f)] // a hard, fast pull
    public void A_tip_pulled_to_a_far_target_travels_under_the_speed_cap_and_drags_nothing_to_it(float rate, float distance)
    {
        var f = new RopeFixture(24f, direction: Vector3.UnitZ);
        f.Solver.MaxSpeed = 100f;
        f.Run(0.5f);
        var pull = f.Solver.AddAttachment(new ParticleGroup(f.Rope.TipParticle), ParticleAttachmentMode.Pull);
        pull.PullRate = rate;
        // The target lies aside and back towards the root, about 13.4 away for a distance of 12
        // and 8.9 for 8, well within what a rope of 24 can reach.
        pull.TargetPosition = f.Tip + new Vector3(distance, 0f, -distance * 0.5f);
        var fastest = 0f;
        for (var s = 0; s < 100; s++)
        {
            f.Solver.Step(RopeSolver.FixedStepLength);
            // The solver's value covers its last step alone, so the maximum has to be gathered
            // step by step.
            fastest = MathF.Max(fastest, f.Solver.LastStepFastestSpeed);
        }

        Assert.True(Vector3.Distance(f.Tip, pull.TargetPosition) < 0.5f, $"the tip is still {Vector3.Distance(f.Tip, pull.TargetPosition)} from its target");
        Assert.True(fastest < f.Solver.MaxSpeed, $"a particle reached {fastest} against a cap of {f.Solver.MaxSpeed}");
        Assert.Equal(0, f.Solver.SpeedCapHits);
    }

    [Fact]
    public void A_pull_to_a_target_where_the_tip_already_is_holds_it_there()
    {
        var f = new RopeFixture(3f, direction: Vector3.UnitX);
        f.Run(0.3f);
        // Taken in mid-swing, so the pull has to stop a moving tip and then carry it against
        // gravity.
        var held = f.Tip;
        var pull = f.Solver.AddAttachment(new ParticleGroup(f.Rope.TipParticle), ParticleAttachmentMode.Pull);
        pull.TargetPosition = held;
        f.Run(3f);
        Assert.True(Vector3.Distance(held, f.Tip) < 0.1f, $"tip drifted to {f.Tip} from {held}");
    }

    [Fact]
    public void Disabling_an_attachment_lets_its_particles_fall_and_a_replaced_group_holds_the_new_particle()
    {
        var f = new RopeFixture(3f, direction: Vector3.UnitX);
        var pull = f.Solver.AddAttachment(new ParticleGroup(f.Rope.TipParticle), ParticleAttachmentMode.Pull);
        pull.TargetPosition = f.Tip;
        f.Run(1f);
        var middle = f.Rope.ParticleIndices[f.Rope.ParticleCount / 2];
        pull.Group = new ParticleGroup(middle);
        // The middle particle has about 1.5 of rope to the root, so a target 1 above the root is
        // within its reach.
        pull.TargetPosition = f.Root + new Vector3(0f, 1f, 0f);
        f.Run(2f);
        Assert.True(Vector3.Distance(f.Solver.GetParticlePosition(middle), pull.TargetPosition) < 0.1f);

        pull.Enabled = false;
        f.Run(8f);
        // With the pull disabled nothing but the root holds the rope, and it must hang its full 3
        // below.
        Assert.Equal(f.Root.Y - 3f, f.Tip.Y, 0.1f);
    }

    [Fact]
    public void A_pinned_root_follows_its_target_and_a_far_jump_carries_the_rope_along()
    {
        var f = new RopeFixture(2f, direction: -Vector3.UnitY);
        f.Run(1f);
        var jump = new Vector3(100f, 0f, 50f);
        f.MoveRoot(f.Root + jump);
        f.Solver.Step(RopeSolver.FixedStepLength);
        Assert.Equal(f.Root, f.Rope.GetParticlePosition(f.Rope.RootParticle));
        Assert.True(Vector3.Distance(f.Tip, f.Root - new Vector3(0f, 2f, 0f)) < 0.1f, $"tip at {f.Tip}");
        // The jump covers about 112 units in one step. Taken as motion it would leave a huge
        // speed, so a low speed shows that the rope was moved without gaining any.
        Assert.True(f.MaxSpeed() < 1f);
    }

    [Fact]
    public void A_tip_pulled_beyond_reach_stretches_a_tethered_strand_only_slightly()
    {
        // Returns the distance from root to tip after the tip has been pulled for a while towards
        // a point 6 away, twice the rope's length.
        float Reach(bool tethered)
        {
            var f = new RopeFixture(3f, direction: -Vector3.UnitY);
            f.Rope.Tethered = tethered;
            var pull = f.Solver.AddAttachment(new ParticleGroup(f.Rope.TipParticle), ParticleAttachmentMode.Pull);
            pull.TargetPosition = f.Root + new Vector3(6f, 0f, 0f);
            f.Run(2f);
            return Vector3.Distance(f.Root, f.Tip);
        }

        // This confirms that the pull is strong enough to overstretch the rope by a tenth; without
        // it, the tethered result would prove little.
        Assert.True(Reach(tethered: false) > 3.3f, "the fixture must stretch an untethered strand");
        Assert.InRange(Reach(tethered: true), 2.8f, 3.05f);
    }

    [Fact]
    public void A_strand_caught_under_a_wide_block_comes_free_when_pulled_up()
    {
        var registry = new RopeColliderRegistry();
        registry.Register(new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(0f, 0.5f, 0f), HalfExtents = new Vector3(5f, 0.5f, 5f) });
        var f = new RopeFixture(2f, root: new Vector3(0f, 1.5f, 0f), registry: registry);
        f.Solver.Step(RopeSolver.FixedStepLength);
        // Put the rope under the block, with only the root above it.
        for (var k = 1; k < f.Rope.ParticleCount; k++)
            f.Solver.SetParticlePosition(f.Rope.ParticleIndices[k], new Vector3(k * 0.25f - 1f, -0.2f, 0f));

        for (var s = 0; s < 100; s++)
        {
            // A hundred lifts of 0.03 raise the root from 1.5 to 4.5, so a rope of 2 that hangs
            // free ends at about 2.5, well over the block's top at 1.
            f.MoveRoot(f.Root + new Vector3(0f, 0.03f, 0f));
            f.Solver.Step(RopeSolver.FixedStepLength);
        }

        f.Run(1f);
        foreach (var i in f.Rope.ParticleIndices)
            Assert.True(f.Solver.GetParticlePosition(i).Y > 1f, $"particle {i} still at {f.Solver.GetParticlePosition(i)}");
    }
}
