/*
 * Checks how bending stiffness varies along a rope, how a follicle direction fixes the particle
 * next to the root, and what happens when the root outruns the speed cap. The compliance tests
 * query the rope without stepping it. The others set the pin or the solver first, let the rope
 * settle, and then compare shapes or hit counters after further steps. AssertFollicle holds the
 * shared check on the root's neighbour.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

/// <summary>Stiffness falling off from the root, the pinned follicle, and how the speed cap is hit and avoided.</summary>
public class RopeHairShapeTests
{
    private const float Step = RopeSolver.FixedStepLength;

    /// <summary>
    /// The falloff length is 0.6, so the value runs from 1e-4 at the root to 1e-2 at 0.6. An arc of
    /// 5 lies beyond that and keeps the tip value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1e-4f)]
    [InlineData(0.3f, 1e-3f)] // half way in log space: the geometric mean
    [InlineData(0.6f, 1e-2f)]
    [InlineData(5f, 1e-2f)]
    public void Bending_compliance_goes_from_root_to_tip_value_by_arc_length_in_log_space(float arc, float expected)
    {
        var f = new RopeFixture(2f);
        f.Rope.RootBendCompliance = 1e-4f;
        f.Rope.BendCompliance = 1e-2f;
        f.Rope.BendFalloffLength = 0.6f;
        // The tolerance is a fraction of the expected value, since one fixed tolerance would be
        // too loose for 1e-4 or too tight for 1e-2.
        Assert.Equal(expected, f.Rope.GetBendComplianceAt(arc), expected * 1e-3f);
    }

    [Fact]
    public void Without_a_root_compliance_bending_is_the_same_along_the_rope()
    {
        var f = new RopeFixture(2f);
        // NaN marks the root compliance as not set. It needs IsNaN, because comparing NaN with ==
        // is false even against itself.
        Assert.True(float.IsNaN(f.Rope.RootBendCompliance));
        Assert.Equal(f.Rope.BendCompliance, f.Rope.GetBendComplianceAt(0f));
        Assert.Equal(f.Rope.BendCompliance, f.Rope.GetBendComplianceAt(1.7f));
    }

    [Fact]
    public void A_stiff_root_holds_a_strand_out_along_its_follicle_where_a_soft_one_droops()
    {
        float Droop(bool stiffRoot)
        {
            var f = new RopeFixture(1.5f, direction: Vector3.UnitX);
            // Both runs get the same follicle, so the neighbour is held level in each and the
            // droop beyond it depends on the root compliance.
            f.RootPin.FollicleDirection = Vector3.UnitX;
            f.Rope.BendCompliance = 0.1f;
            if (stiffRoot)
            {
                f.Rope.RootBendCompliance = 1e-6f;
                f.Rope.BendFalloffLength = 0.75f;
            }

            f.Run(4f);
            // The particle half a unit out from the root.
            var i = f.Rope.ParticleIndices[2];
            // Positive when the particle has sunk below the root.
            return f.Root.Y - f.Solver.GetParticlePosition(i).Y;
        }

        var stiff = Droop(true);
        var soft = Droop(false);
        Assert.True(stiff < 0.5f * soft, $"stiff root drooped {stiff}, soft {soft}");
    }

    [Fact]
    public void The_follicle_particle_follows_the_target_frame_and_is_the_roots_neighbour_after_growth()
    {
        var f = new RopeFixture(2f, direction: -Vector3.UnitY);
        // The vector is 2 long on purpose: its direction counts and its length does not, as the
        // check expects the neighbour one rest length away.
        f.RootPin.FollicleDirection = new Vector3(2f, 0f, 0f);
        f.Run(0.5f);
        AssertFollicle(f, Vector3.UnitX);

        // A quarter turn about z turns local x onto world y.
        f.RootPin.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        f.Run(0.5f);
        AssertFollicle(f, Vector3.UnitY);

        // Growing to 3.1 can change which particle is next to the root. The hold has to move to
        // the new neighbour and keep its direction.
        f.Cursor.ChangeLength(3.1f);
        f.Run(0.5f);
        AssertFollicle(f, Vector3.UnitY);

        // A zero vector switches the follicle off, which must also give the neighbour its mass
        // back so that it can fall.
        f.RootPin.FollicleDirection = Vector3.Zero;
        f.Run(2f);
        var second = f.Solver.GetParticlePosition(f.Rope.ParticleIndices[1]);
        Assert.True(second.Y < f.Root.Y, "with no follicle the root's neighbour hangs down again");
    }

    private static void AssertFollicle(RopeFixture f, Vector3 worldDirection)
    {
        var root = f.Solver.GetParticlePosition(f.Rope.RootParticle);
        var second = f.Solver.GetParticlePosition(f.Rope.ParticleIndices[1]);
        // Uses the first element's current rest length, so the check still holds after the cursor
        // has changed it.
        var expected = root + worldDirection * f.Rope.Elements[0].RestLength;
        Assert.True(Vector3.Distance(expected, second) < 1e-4f, $"follicle at {second}, expected {expected}");
        // An inverse mass of zero keeps constraints and gravity from moving the particle, so its
        // place comes from the pin alone.
        Assert.Equal(0f, f.Solver.InverseMasses[f.Rope.ParticleIndices[1]]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_root_jump_beyond_what_the_speed_cap_allows_is_dragged_and_counted_or_carried_whole(bool teleportAboveCap)
    {
        var f = new RopeFixture(2f, direction: -Vector3.UnitY);
        f.Solver.TeleportAboveMaxSpeed = teleportAboveCap;
        f.Run(3f);
        // Settling must not touch the cap, so that hits counted later can be put down to the jump.
        Assert.Equal(0, f.Solver.SpeedCapHits);
        var shape = f.Tip - f.Root;

        // 1.5 units in one step: more than 40 u/s for 0.02 s allows, less than the teleport distance.
        f.MoveRoot(f.Root + new Vector3(1.5f, 0f, 0f));
        f.Solver.Step(Step);

        if (teleportAboveCap)
        {
            Assert.Equal(0, f.Solver.LastStepSpeedCapHits);
            // The tip keeps its offset from the root, so the jump was applied to the whole rope
            // and not pulled through it.
            Assert.True(Vector3.Distance(shape, f.Tip - f.Root) < 0.01f, "the rope moves as a whole");
        }
        else
        {
            Assert.True(f.Solver.LastStepSpeedCapHits > 0);
            // The recorded speed is the one before clamping; a clamped value could not exceed
            // MaxSpeed.
            Assert.True(f.Solver.LastStepFastestSpeed > f.Solver.MaxSpeed, $"fastest {f.Solver.LastStepFastestSpeed}");
            var hits = f.Solver.SpeedCapHits;
            // The total was zero before the jump, so it equals this step's hits. The next step
            // must add to it rather than replace it.
            Assert.Equal(f.Solver.LastStepSpeedCapHits, hits);
            f.Solver.Step(Step);
            Assert.Equal(hits + f.Solver.LastStepSpeedCapHits, f.Solver.SpeedCapHits);
            // FastestSpeed is a maximum over the steps so far, so a slower step cannot lower it.
            Assert.True(f.Solver.FastestSpeed >= f.Solver.LastStepFastestSpeed);
        }
    }
}
