/*
 * Measures the managed bytes that rope steps and smoother queries allocate, and requires zero.
 * Each test builds its scene, does its warm-up, reads the thread's allocation counter, runs the
 * measured work and reads the counter again. Final checks wait until after the second reading,
 * because building their messages may itself allocate. Each test also asserts that the scene did
 * real work, such as making contacts or growing a rope, since an idle solver would pass without
 * proving anything.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Tests.Support;

namespace Strandbridge.Engine.Tests.Ropes;

/// <summary>
/// Tests in one xUnit collection run one after another, so the measurements in it do not overlap.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RopeAllocationTests
{
    [Fact]
    public void Warmed_up_steps_with_contacts_attachments_and_smoother_queries_allocate_nothing()
    {
        var registry = new RopeColliderRegistry();
        // A plane, a sphere, a box and a capsule, with the sphere as a trigger, so that the
        // measured steps meet different shapes.
        registry.Register(new RopeColliderProxy(RopeColliderShape.Plane));
        registry.Register(new RopeColliderProxy(RopeColliderShape.Sphere) { Position = new Vector3(0f, 0.3f, -1f), Radius = 0.3f, IsTrigger = true });
        registry.Register(new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(1f, 0.5f, -2f), HalfExtents = new Vector3(0.4f) });
        registry.Register(new RopeColliderProxy(RopeColliderShape.Capsule) { Position = new Vector3(-1f, 0.5f, -1f), Radius = 0.2f });
        var f = new RopeFixture(4f, root: new Vector3(0f, 1.5f, 0f), direction: -Vector3.UnitZ, registry: registry);
        var second = f.Solver.AddRope(new Vector3(0.1f, 1.5f, 0f), -Vector3.UnitZ, 3f);
        var secondPin = f.Solver.AddAttachment(new ParticleGroup(second.RootParticle), ParticleAttachmentMode.Pin);
        var tip = f.Solver.AddAttachment(new ParticleGroup(second.TipParticle), ParticleAttachmentMode.Pull);
        var contacts = 0;
        // Subscribed before the warm-up, so creating the delegate is not counted; the handler only
        // adds to a captured integer.
        f.Solver.OnCollision += (_, report) => contacts += report.Count;

        void Steps(int count)
        {
            // The counter s restarts on each call, so the measured run begins by moving the root
            // back to where the warm-up started.
            for (var s = 0; s < count; s++)
            {
                var t = s * RopeSolver.FixedStepLength;
                f.MoveRoot(new Vector3(MathF.Sin(t), 1.5f, 0.5f * MathF.Cos(t)));
                // Both targets follow f.Root, so they are set after MoveRoot and before the step
                // that uses them.
                secondPin.TargetPosition = f.Root + new Vector3(0.1f, 0f, 0f);
                tip.TargetPosition = f.Root + new Vector3(0f, -1f, -2f);
                f.Solver.Step(RopeSolver.FixedStepLength);
                _ = f.Smoother.GetPointAt(0.95f);
            }
        }

        Steps(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(contacts > 0, "the fixture must produce contacts to be a fair check");
        Assert.Equal(0, allocated);
    }

    // A strand lying over a walkway of blocks while its tip is pulled towards a target that runs away from it
    // (a held tip out of reach): the broad phase must not widen with the gap and so grow its pair store.
    [Fact]
    public void Tip_pulled_towards_a_receding_target_over_many_blocks_allocates_nothing_and_keeps_few_pairs()
    {
        var registry = new RopeColliderRegistry();
        // 25 by 31 blocks, 775 in all, with their tops at 0.1 just under the strand's root at
        // 0.13. Were the search to widen with the pull, the pair count would run far past the ten
        // per particle allowed below.
        for (var gx = -12; gx <= 12; gx++)
        for (var gz = -24; gz <= 6; gz++)
            registry.Register(new RopeColliderProxy(RopeColliderShape.Box)
                { Position = new Vector3(gx, 0f, gz), HalfExtents = new Vector3(0.45f, 0.1f, 0.45f) });
        var f = new RopeFixture(3f, root: new Vector3(0f, 0.13f, 0f), direction: -Vector3.UnitZ, registry: registry);
        var tip = f.Solver.AddAttachment(new ParticleGroup(f.Rope.TipParticle), ParticleAttachmentMode.Pull);
        // Kept outside Steps so that the target goes on receding across both calls: it is 4 units
        // ahead at the first measured step and 18.9 at the last, for a rope 3 long.
        var step = 0;

        void Steps(int count)
        {
            for (var s = 0; s < count; s++, step++)
            {
                tip.TargetPosition = f.Root + new Vector3(0f, -1f, -3f - 0.1f * step);
                f.Solver.Step(RopeSolver.FixedStepLength);
            }
        }

        Steps(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(150);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var particles = f.Rope.ParticleIndices.Count;
        Assert.True(f.Solver.LastReport.Count > 0, "the strand must lie on the blocks to be a fair check");
        Assert.Equal(0, allocated);
        // Blocks a unit apart: a particle's step can reach a few of them, not the whole walkway.
        Assert.InRange(f.Solver.CandidatePairCount, 1, 10 * particles);
    }

    // Hair grows during a race: reeling a strand out to many times its first length, while it is stepped and its
    // smoothed path queried every step, must not regrow any store on the way.
    [Fact]
    public void Growing_a_rope_to_far_beyond_its_first_length_allocates_nothing()
    {
        var f = new RopeFixture(1f, root: new Vector3(0f, 1.5f, 0f), direction: -Vector3.UnitY,
            registry: new RopeColliderRegistry());
        f.Solver.Colliders.Register(new RopeColliderProxy(RopeColliderShape.Plane));
        // One step and one query at the first length are the whole warm-up, so any store not sized
        // for growth by then would have to grow inside the measurement.
        f.Solver.Step(RopeSolver.FixedStepLength);
        _ = f.Smoother.GetPointAt(0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 1; s <= 300; s++)
        {
            // The length is set from s and not added up, so rounding does not build up: 1.1 at the
            // first step and 1 + 0.1 * 300 = 31 at the last.
            f.Cursor.ChangeLength(1f + 0.1f * s);
            f.Solver.Step(RopeSolver.FixedStepLength);
            _ = f.Smoother.GetPointAt(0.5f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(31f, f.Rope.RestLength, 3);
        Assert.True(f.Rope.ParticleIndices.Count > 100, "the rope must really have grown");
        Assert.Equal(0, allocated);
    }

    // Short hair at the start of a race grows until every strand lies on the floor at its longest: the lanes and
    // their contact slots must have been sized for that when the ropes were first stepped.
    [Fact]
    public void Lane_steps_of_hair_growing_to_its_longest_on_a_floor_allocate_nothing()
    {
        var registry = new RopeColliderRegistry();
        registry.Register(new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(0f, -0.5f, 0f), HalfExtents = new Vector3(20f, 0.5f, 20f) });
        var solver = new RopeSolver(registry);
        var cursors = new List<RopeCursor>();
        // Twice the lane width, all strands built alike apart from their place along X.
        for (var i = 0; i < 2 * RopeLaneBatch.Width; i++)
        {
            var root = new Vector3(-4f + 0.3f * i, 0.3f, 0f);
            // The 8 passed here is the longest length, and the growth in Steps is clamped to the
            // same figure. Change both together, or the strands outgrow what was reserved.
            var rope = solver.AddRope(root, Vector3.UnitZ, 0.5f, 0.25f, 8f, 0.04f);
            solver.AddAttachment(new ParticleGroup(rope.RootParticle), ParticleAttachmentMode.Pin).TargetPosition = root;
            cursors.Add(new RopeCursor(rope));
        }

        var solvers = new List<RopeSolver> { solver };
        var batch = new RopeLaneBatch();
        var pairs = 0;

        void Steps(int count, bool grow)
        {
            for (var s = 0; s < count; s++)
            {
                if (grow)
                    for (var k = 0; k < cursors.Count; k++) cursors[k].ChangeLength(MathF.Min(cursors[k].Rope.RestLength + 0.1f, 8f));
                // The batch is stepped directly here, so the test has to prepare the shared
                // registry itself before each step.
                registry.Prepare();
                // This check runs inside the measured span, so it must remain one that allocates
                // nothing when it passes.
                Assert.Null(batch.Step(solvers, 0, solvers.Count, RopeSolver.FixedStepLength));
                // Keeps the highest count seen, so the check below does not depend on how the
                // strands lie at the last step.
                pairs = Math.Max(pairs, solver.PairCount);
            }
        }

        // The warm-up does not grow the strands, which leaves all the growth to the measured run.
        Steps(20, grow: false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(150, grow: true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(8f, cursors[0].Rope.RestLength, 3);
        Assert.True(pairs > cursors.Count * 20, $"the strands must lie on the floor along their length ({pairs} pairs)");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_smoother_first_queried_after_its_rope_grew_allocates_nothing()
    {
        var f = new RopeFixture(0.5f, root: new Vector3(0f, 1.5f, 0f), direction: -Vector3.UnitY);
        f.Cursor.ChangeLength(30f);
        // Settles the solver at the new length without touching the smoother, whose first query
        // must fall inside the measurement.
        f.Solver.Step(RopeSolver.FixedStepLength);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var point = f.Smoother.GetPointAt(0.5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Read after the counter, so that asking for the sample count cannot do the smoother's
        // work ahead of the measured query.
        Assert.True(f.Smoother.SampleCount > 100, "the rope must really have grown");
        Assert.True(float.IsFinite(point.X));
        Assert.Equal(0, allocated);
    }
}
