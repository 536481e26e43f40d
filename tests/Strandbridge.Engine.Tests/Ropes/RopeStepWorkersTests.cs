using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeStepWorkersTests
{
    private const float Step = RopeSolver.FixedStepLength;

    [Fact]
    public void Steps_back_to_back_and_a_frame_apart_with_any_cut_land_exactly_where_one_batch_does()
    {
        // Pauses send the workers to sleep, so owners wake late and the caller takes their chunks; back-to-back runs
        // keep them awake and on their own chunks; some steps wake them ahead, some wakes ahead have no step after
        // them; the cut changes under all of it. Any chunk stepped twice, skipped or taken for the wrong step shows
        // as a position off the one-batch step.
        var serial = new LaneSceneFixture(6, 5, hairTerms: true);
        var pooled = new LaneSceneFixture(6, 5, hairTerms: true);
        var batch = new RopeLaneBatch();
        var workers = new RopeStepWorkers(4);
        int[] cuts = [workers.MaxChunks, 2, workers.MaxChunks, 1, 4, 3];
        for (var s = 0; s < 360; s++)
        {
            var cut = cuts[s / 20 % cuts.Length];
            if (s % 3 == 0) workers.WakeAhead(cut);
            serial.Advance(growth: true);
            pooled.Advance(growth: true);
            serial.Registry.Prepare();
            pooled.Registry.Prepare();
            Assert.Null(batch.Step(serial.Solvers, 0, serial.Solvers.Count, Step));
            Assert.Null(workers.Simulate(pooled.Solvers, Step, cut));
            for (var k = 0; k < serial.Solvers.Count; k++)
                Assert.True(serial.Solvers[k].Positions.SequenceEqual(pooled.Solvers[k].Positions), $"step {s}, solver {k}");
            if (s % 60 < 40) continue;
            if (s % 7 == 0) workers.WakeAhead(workers.MaxChunks);
            Thread.Sleep(2);
        }
    }
}
