/*
 * Feeds ropes with long hitches, broken numbers and far-flung particles, then checks that
 * positions stay finite and the rope is usable again. Each test does its damage through the
 * solver, pin, cursor or collider properties and lets the solver step before judging the result.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeRobustnessTests
{
    [Fact]
    public void A_five_second_hitch_leaves_every_rope_finite_and_calm()
    {
        var registry = new RopeColliderRegistry();
        registry.Register(new RopeColliderProxy(RopeColliderShape.Plane));
        var f = new RopeFixture(6f, root: new Vector3(0f, 1f, 0f), registry: registry);
        f.Solver.Step(5f);
        // The same hitch delivered as a burst of fixed steps while the root races away.
        for (var s = 0; s < 250; s++)
        {
            // Over 250 steps the root travels 475 units, far more than the rope's length of 6.
            f.MoveRoot(f.Root + new Vector3(0f, 0f, 1.9f));
            f.Solver.Step(RopeSolver.FixedStepLength);
        }

        Assert.True(f.AllFinite());
        Assert.True(f.MaxSpeed() <= f.Solver.MaxSpeed + 1e-3f);
        f.Run(4f);
        // Once the root has rested, the tip must be back within the rope's length plus ten
        // percent, here 6.6.
        Assert.True(Vector3.Distance(f.Root, f.Tip) <= 6f * 1.1f);
    }

    [Fact]
    public void Extreme_inputs_never_produce_nan()
    {
        var registry = new RopeColliderRegistry();
        var nanProxy = new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(float.NaN), HalfExtents = new Vector3(1f) };
        var zeroBox = new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(0f, 9f, 0f), HalfExtents = Vector3.Zero };
        // A default Quaternion is all zeros, not the identity, so it describes no rotation and
        // cannot be normalised.
        var badRotation = new RopeColliderProxy(RopeColliderShape.Capsule) { Position = new Vector3(0f, 9f, 0f), Rotation = default };
        var centred = new RopeColliderProxy(RopeColliderShape.Sphere) { Position = new Vector3(0f, 10f, 0f), Radius = 0.1f };
        registry.Register(nanProxy);
        registry.Register(zeroBox);
        registry.Register(badRotation);
        registry.Register(centred);
        var f = new RopeFixture(3f, registry: registry);

        f.RootPin.TargetPosition = new Vector3(float.NaN, 0f, 0f);
        f.RootPin.TargetRotation = new Quaternion(float.PositiveInfinity, 0f, 0f, 1f);
        f.Solver.Step(float.NaN);
        f.Solver.Step(-1f);
        f.Solver.Step(float.PositiveInfinity);
        f.Cursor.ChangeLength(float.PositiveInfinity);
        f.Cursor.ChangeLength(float.NegativeInfinity);
        // This value is finite, but its square overflows a float to infinity, so a check of the
        // input for NaN alone does not cover it.
        f.Solver.Gravity = new Vector3(0f, -1e30f, 0f);
        f.Run(0.2f);
        f.Solver.Gravity = new Vector3(float.NaN);
        f.Solver.Damping = float.NaN;
        f.Solver.MaxSpeed = float.NaN;
        f.Rope.BendCompliance = float.NaN;
        f.Run(0.2f);
        // Only gravity gets a valid value again. Damping, MaxSpeed and BendCompliance were last
        // assigned NaN, and the rope must cope with that to the end.
        f.Solver.Gravity = new Vector3(0f, -9.81f, 0f);
        f.Cursor.ChangeLength(10f);
        f.MoveRoot(new Vector3(1e5f, 1e5f, -1e5f));
        f.Run(0.2f);

        Assert.True(f.AllFinite());
        Assert.Equal(f.Root, f.Rope.GetParticlePosition(f.Rope.RootParticle));
        var smoothed = f.Smoother.GetPointAt(float.NaN) + f.Smoother.GetPointAt(0.5f) + f.Smoother.GetTangentAt(2f);
        // NaN or infinity in any component survives the additions, so one test of the sum covers
        // all three results.
        Assert.True(float.IsFinite(smoothed.X + smoothed.Y + smoothed.Z));
    }

    [Fact]
    public void A_rope_corrupted_from_outside_is_laid_out_again_from_its_root()
    {
        var f = new RopeFixture(2f);
        // Tethers would reel a far particle back on their own; without them only the reset can.
        f.Rope.Tethered = false;
        f.Run(0.5f);
        // The public setter refuses NaN, so break the rope the way a bad feed would: a particle thrown very far.
        f.Solver.SetParticlePosition(f.Rope.ParticleIndices[3], new Vector3(1e9f, 0f, 0f));
        f.Solver.Step(RopeSolver.FixedStepLength);
        Assert.True(f.AllFinite());
        // Exactly one reset: the thrown particle must trigger it, and the earlier ordinary run
        // must not.
        Assert.Equal(1, f.Solver.ResetCount);
        // Laid out afresh, the rope of length 2 can reach no further than that, plus a little for
        // rounding.
        Assert.True(Vector3.Distance(f.Root, f.Tip) <= 2.01f);
    }
}
