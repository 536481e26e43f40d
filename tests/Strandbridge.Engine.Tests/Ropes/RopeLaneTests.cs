/*
 * Checks that the faster ways of stepping ropes give the same results as the plain ones and don't
 * allocate once warmed up. RopeLaneBatch steps a range of solvers together, and RopeStepWorkers
 * splits a list of them into chunks for a pool. Comparing tests build two equal LaneSceneFixture
 * scenes and treat them alike in each step: Advance, then one Prepare of the registry the scene's
 * solvers share, then the stepping itself. Positions are compared without tolerance, so a single
 * different rounding fails.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeLaneTests
{
    private const float Step = RopeSolver.FixedStepLength;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Ropes_stepped_in_lanes_match_ropes_stepped_one_by_one_bit_for_bit(bool growth, bool hairTerms)
    {
        var scalar = new LaneSceneFixture(4, 5, hairTerms);
        var lanes = new LaneSceneFixture(4, 5, hairTerms);
        var batch = new RopeLaneBatch();
        // A new batch must use lanes by itself wherever the machine has them, or the comparison
        // below would run on the scalar path unnoticed.
        Assert.Equal(RopeLaneBatch.LanesAvailable, batch.UseLanes);
        var contacts = 0;
        var sphereTriggerContacts = 0;
        var boxTriggerContacts = 0;
        var laneRopes = 0;
        for (var s = 0; s < 500; s++)
        {
            scalar.Advance(growth);
            lanes.Advance(growth);
            scalar.Registry.Prepare();
            // Simulate doesn't stand alone here: the registry is shared by the scene's solvers and
            // is prepared once before the first of them.
            foreach (var solver in scalar.Solvers) solver.Simulate(Step);
            lanes.Registry.Prepare();
            Assert.Null(batch.Step(lanes.Solvers, 0, lanes.Solvers.Count, Step));
            laneRopes += batch.LastLaneRopeCount;

            Assert.Equal(scalar.Solvers.Count, lanes.Solvers.Count);
            for (var k = 0; k < scalar.Solvers.Count; k++)
            {
                var a = scalar.Solvers[k];
                var b = lanes.Solvers[k];
                Assert.Equal(a.Simplices.Count, b.Simplices.Count);
                Assert.True(a.Positions.SequenceEqual(b.Positions), $"step {s}, solver {k}: positions differ");
                Assert.True(a.Velocities.SequenceEqual(b.Velocities), $"step {s}, solver {k}: velocities differ");
                Assert.Equal(a.LastReport.Count, b.LastReport.Count);
                // Contacts are compared in order, so the lanes must also report them in the same
                // sequence.
                for (var c = 0; c < a.LastReport.Count; c++) Assert.Equal(a.LastReport[c], b.LastReport[c]);
                Assert.Equal(a.SpeedCapHits, b.SpeedCapHits);
                Assert.Equal(a.LastStepFastestSpeed, b.LastStepFastestSpeed);
                contacts += a.LastReport.Count;
                for (var c = 0; c < a.LastReport.Count; c++)
                {
                    // Counting the scalar side is enough, since the reports of both sides have
                    // just been found equal.
                    var collider = scalar.Registry[a.LastReport[c].ColliderIndex]!;
                    if (!collider.IsTrigger) continue;
                    if (collider.Shape == RopeColliderShape.Sphere) sphereTriggerContacts++;
                    else boxTriggerContacts++;
                }
            }
        }

        // The lanes must really have stepped the ropes (all but the finer solver's), or this compares the scalar
        // path with itself; and the scene must really touch the colliders, or it shows nothing about contacts.
        if (RopeLaneBatch.LanesAvailable) Assert.True(laneRopes >= 500 * 15, $"{laneRopes} rope steps in lanes");
        // Strands side by side share one collider query (the rope-by-rope side asks the grid for each), and must
        // keep exactly the pairs their own queries would give.
        if (RopeLaneBatch.LanesAvailable) Assert.True(batch.SharedQueryAnswers >= 500 * 10, $"{batch.SharedQueryAnswers} shared collider queries");
        // Both scenes agreeing on no contacts would also pass, so the totals over 500 steps must
        // show that solid and trigger colliders were really met.
        Assert.True(contacts > 1000, $"{contacts} contacts");
        Assert.True(sphereTriggerContacts > 50 && boxTriggerContacts > 50, $"{sphereTriggerContacts} sphere, {boxTriggerContacts} box trigger contacts");
    }

    [Fact]
    public void The_interleaved_sweeps_give_exactly_what_the_three_sweeps_one_after_another_give()
    {
        var interleaved = new LaneSceneFixture(2, 6, hairTerms: true);
        var plain = new LaneSceneFixture(2, 6, hairTerms: true);
        // One flag on each solver selects the separate sweeps; everything else in the two scenes
        // is alike.
        foreach (var solver in plain.Solvers) solver.PlainSweeps = true;
        for (var s = 0; s < 300; s++)
        {
            interleaved.Advance(growth: true);
            plain.Advance(growth: true);
            interleaved.Registry.Prepare();
            plain.Registry.Prepare();
            for (var k = 0; k < interleaved.Solvers.Count; k++)
            {
                interleaved.Solvers[k].Simulate(Step);
                plain.Solvers[k].Simulate(Step);
                Assert.True(interleaved.Solvers[k].Positions.SequenceEqual(plain.Solvers[k].Positions), $"step {s}, solver {k}");
            }
        }
    }

    [Fact]
    public void Chunks_stepped_on_the_worker_pool_give_exactly_what_one_batch_gives()
    {
        var serial = new LaneSceneFixture(8, 5, hairTerms: true);
        var pooled = new LaneSceneFixture(8, 5, hairTerms: true);
        var batch = new RopeLaneBatch();
        var workers = new RopeStepWorkers(3);
        for (var s = 0; s < 300; s++)
        {
            serial.Advance(growth: true);
            pooled.Advance(growth: true);
            serial.Registry.Prepare();
            pooled.Registry.Prepare();
            Assert.Null(batch.Step(serial.Solvers, 0, serial.Solvers.Count, Step));
            // The number of chunks goes round from 1 to MaxChunks, so the solvers are split
            // differently from step to step and a result that depends on the split would show.
            Assert.Null(workers.Simulate(pooled.Solvers, Step, 1 + s % workers.MaxChunks));
            for (var k = 0; k < serial.Solvers.Count; k++)
                Assert.True(serial.Solvers[k].Positions.SequenceEqual(pooled.Solvers[k].Positions), $"step {s}, solver {k}");
        }
    }

    [Fact]
    public void Warmed_up_lane_steps_with_growth_contacts_and_a_grid_allocate_nothing()
    {
        var scene = new LaneSceneFixture(4, 5, hairTerms: true);
        var batch = new RopeLaneBatch();

        void Steps(int count)
        {
            for (var s = 0; s < count; s++)
            {
                scene.Advance(growth: true);
                scene.Registry.Prepare();
                batch.Step(scene.Solvers, 0, scene.Solvers.Count, Step);
            }
        }

        // The first 600 steps let buffers reach their working size and aren't measured; the 300
        // after them must then get by with what is there, although growth goes on.
        Steps(600);
        // The counter covers the calling thread, which is where the batch does its stepping in
        // this test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_batch_reserved_for_a_load_steps_any_share_of_it_and_a_cut_piece_without_allocating()
    {
        // A pool's chunk takes a different share of the solvers as hair grows, and pieces are cut off in play.
        var scene = new LaneSceneFixture(4, 5, hairTerms: true);
        // The piece is a solver of its own on the same registry. It comes last in the list and is
        // left out of the counts below, so the batches are reserved without knowing of it.
        var piece = new RopeSolver(scene.Registry);
        piece.AddRope(new Vector3(0f, 1f, 4f), Vector3.UnitZ, 2f, 0.25f, 2f, 0.04f);
        var all = new List<RopeSolver>(scene.Solvers) { piece };
        var ropes = 0;
        var longest = 0;
        foreach (var solver in scene.Solvers)
        foreach (var rope in solver.Ropes)
        {
            ropes++;
            longest = Math.Max(longest, rope.Capacity);
        }

        // The solvers' own step state is made in their first steps, by another batch, reserved as the pool's are
        // (unreserved, its slots could still grow while the other share is measured).
        var warm = new RopeLaneBatch();
        warm.Reserve(ropes, longest);
        for (var s = 0; s < 50; s++)
        {
            scene.Advance(growth: false);
            scene.Registry.Prepare();
            Assert.Null(warm.Step(all, 0, all.Count, Step));
        }

        var batch = new RopeLaneBatch();
        // This batch has never stepped when measuring starts, so Reserve alone must have made all
        // the room it needs.
        batch.Reserve(ropes, longest);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 0; s < 100; s++)
        {
            scene.Advance(growth: false);
            scene.Registry.Prepare();
            // The share grows by one solver every 20 steps, from 1 in steps 0 to 19 up to 5 in
            // steps 80 to 99, or to the whole list if that is shorter.
            var count = Math.Min(1 + s / 20, all.Count);
            Assert.Null(batch.Step(all, 0, count, Step));
            // The other batch takes the rest, so each solver is stepped exactly once per round
            // whatever the share.
            Assert.Null(warm.Step(all, count, all.Count - count, Step));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_batch_that_lets_go_of_its_lanes_steps_on_exactly_as_one_that_kept_them()
    {
        var kept = new LaneSceneFixture(3, 4, hairTerms: true);
        var released = new LaneSceneFixture(3, 4, hairTerms: true);
        var keptBatch = new RopeLaneBatch();
        var releasedBatch = new RopeLaneBatch();
        for (var s = 0; s < 200; s++)
        {
            kept.Advance(growth: true);
            released.Advance(growth: true);
            kept.Registry.Prepare();
            released.Registry.Prepare();
            // Releases before steps 25, 75, 125 and 175, in the middle of a run, so the step right
            // after has to set its lanes up again from the solvers' own state.
            if (s % 50 == 25) releasedBatch.Release();
            Assert.Null(keptBatch.Step(kept.Solvers, 0, kept.Solvers.Count, Step));
            Assert.Null(releasedBatch.Step(released.Solvers, 0, released.Solvers.Count, Step));
            for (var k = 0; k < kept.Solvers.Count; k++)
                Assert.True(kept.Solvers[k].Positions.SequenceEqual(released.Solvers[k].Positions), $"step {s}, solver {k}");
        }
    }
}
