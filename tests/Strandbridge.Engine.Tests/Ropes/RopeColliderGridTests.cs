/*
 * Checks that RopeColliderRegistry.QueryCandidates finds the right colliders when a grid narrows
 * the search. One test runs two equal scenes side by side, one with the grid and one without, and
 * demands the same pair counts and positions after each step. The others drive a bare registry by
 * hand: each Prepare counts as a step, a collider that stays put for long enough joins the grid,
 * and one that moves goes back among the loose ones. Loose colliders are returned wherever the
 * query box lies, so the expected lists name them too.
 */
using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

public class RopeColliderGridTests
{
    private const float Step = RopeSolver.FixedStepLength;

    [Fact]
    public void The_grid_keeps_exactly_the_pairs_and_results_of_testing_every_collider_while_colliders_move_switch_and_go()
    {
        var gridded = new LaneSceneFixture(3, 5, hairTerms: false);
        var plain = new LaneSceneFixture(3, 5, hairTerms: false);
        plain.Registry.UseGrid = false;
        // Both scenes get their extra colliders in the same order, so an index means the same
        // collider in either registry.
        var movers = new[] { AddMover(gridded.Registry), AddMover(plain.Registry) };
        var blocks = new[] { AddBlock(gridded.Registry), AddBlock(plain.Registry) };
        for (var s = 0; s < 400; s++)
        {
            gridded.Advance(growth: true);
            plain.Advance(growth: true);
            for (var k = 0; k < 2; k++)
            {
                var registry = k == 0 ? gridded.Registry : plain.Registry;
                // A block that slides now and then, a sphere that keeps moving, a wall switched off and on, one unregistered.
                if (s % 50 == 0) blocks[k].Position += new Vector3(0f, 0f, 3f);
                // The z travel wraps at 18, so the sphere glides for a while and then jumps back
                // to the start of its stretch.
                movers[k].Position = new Vector3(MathF.Sin(s * 0.05f) * 2f, 0.4f, 4f * s * Step % 18f);
                // Enabled for steps 0 to 89, disabled for 90 to 119, then over again, so this
                // collider has to drop out and come back several times in 400 steps.
                registry[1]!.Enabled = s % 120 < 90;
                if (s == 300) registry.Unregister(blocks[k]);
            }

            gridded.Registry.Prepare();
            plain.Registry.Prepare();
            for (var k = 0; k < gridded.Solvers.Count; k++)
            {
                gridded.Solvers[k].Simulate(Step);
                plain.Solvers[k].Simulate(Step);
                // The pair count catches a missed or repeated pair even where the positions would
                // come out the same.
                Assert.Equal(plain.Solvers[k].CandidatePairCount, gridded.Solvers[k].CandidatePairCount);
                Assert.True(plain.Solvers[k].Positions.SequenceEqual(gridded.Solvers[k].Positions), $"step {s}, solver {k}");
            }
        }

        // With next to nothing in the grid, the run would compare the plain search with itself.
        Assert.True(gridded.Registry.Grid.GriddedCount > 10, $"{gridded.Registry.Grid.GriddedCount} colliders in the grid");
    }

    [Fact]
    public void Still_colliders_join_the_grid_and_a_query_far_from_them_finds_only_the_moving_ones()
    {
        var registry = new RopeColliderRegistry();
        for (var i = 0; i < 20; i++)
            registry.Register(new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(0f, 0f, i * 10f), HalfExtents = new Vector3(1f) });
        // Registered after the twenty boxes, so its index is 20.
        var mover = AddMover(registry);
        var output = new int[32];
        var seen = new int[32];
        for (var s = 0; s < RopeColliderGrid.StillStepsToJoin + 1; s++)
        {
            mover.Position = new Vector3(0f, 0f, s * 0.5f);
            registry.Prepare();
        }

        Assert.Equal(20, registry.Grid.GriddedCount);
        // Box 5 is centred at z 50 and spans 49 to 51. The mover is listed with it because it
        // never stood still long enough to be gridded. Each query passes a number not used before
        // with the same seen array.
        var near = registry.QueryCandidates(new Vector3(-1f, -1f, 49f), new Vector3(1f, 1f, 51f), output, seen, 1);
        Assert.Equal([5, 20], output[..near]);
        var far = registry.QueryCandidates(new Vector3(50f, 0f, 50f), new Vector3(51f, 1f, 51f), output, seen, 2);
        Assert.Equal([20], output[..far]);

        // Moved, a box leaves the grid at once and is found wherever it is.
        registry[3]!.Position = new Vector3(50f, 0f, 50f);
        registry.Prepare();
        far = registry.QueryCandidates(new Vector3(50f, 0f, 50f), new Vector3(51f, 1f, 51f), output, seen, 3);
        Assert.Equal([3, 20], output[..far]);
    }

    [Fact]
    public void A_collider_that_joins_later_is_found_once_while_it_waits_for_the_rebuild_and_after_it()
    {
        var registry = new RopeColliderRegistry();
        for (var i = 0; i < 40; i++)
            registry.Register(new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(0f, 0f, i * 10f), HalfExtents = new Vector3(1f) });
        for (var s = 0; s < RopeColliderGrid.StillStepsToJoin + 1; s++) registry.Prepare();
        Assert.Equal(40, registry.Grid.GriddedCount);

        // A box moves onto its neighbour's cell and stops: its old cells still name it until a rebuild.
        registry[5]!.Position = new Vector3(0f, 0f, 60f);
        var output = new int[64];
        var seen = new int[64];
        var stamp = 0;
        var rebuiltAt = -1;
        for (var s = 0; s < RopeColliderGrid.StillStepsToJoin + RopeColliderGrid.StepsToRebuild + 2; s++)
        {
            registry.Prepare();
            // The query covers the old place at z 50 and the new one at z 60, so box 5 could turn
            // up both through its old cells and as a loose collider; it must be listed once.
            var count = registry.QueryCandidates(new Vector3(-1f, -1f, 49f), new Vector3(1f, 1f, 61f), output, seen, ++stamp);
            Assert.Equal([5, 6], output[..count]);
            // Contains is enough here, since box 5 may be listed as well while it is loose.
            count = registry.QueryCandidates(new Vector3(-1f, -1f, 200f), new Vector3(1f, 1f, 201f), output, seen, ++stamp);
            Assert.Contains(20, output[..count]);
            // Keeps the first step at which nothing is loose; if that never comes, the -1 fails
            // the range check below.
            if (rebuiltAt < 0 && registry.Grid.LooseCount == 0) rebuiltAt = s;
        }

        // One joiner among forty waits for the rebuild that half a second brings at the latest.
        Assert.InRange(rebuiltAt, RopeColliderGrid.StillStepsToJoin, RopeColliderGrid.StillStepsToJoin + RopeColliderGrid.StepsToRebuild);
    }

    private static RopeColliderProxy AddMover(RopeColliderRegistry registry)
    {
        var proxy = new RopeColliderProxy(RopeColliderShape.Sphere) { Radius = 0.3f };
        registry.Register(proxy);
        return proxy;
    }

    private static RopeColliderProxy AddBlock(RopeColliderRegistry registry)
    {
        var proxy = new RopeColliderProxy(RopeColliderShape.Box) { Position = new Vector3(0.5f, 0.3f, 2f), HalfExtents = new Vector3(0.4f, 0.3f, 0.4f) };
        registry.Register(proxy);
        return proxy;
    }
}
