/*
 * Measures managed allocations over 120 frames of waiting rivals and expects exactly zero. The
 * level first runs for three seconds, so that one-time costs of starting up and changing state
 * fall outside the measurement.
 */
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Rivals;

/// <summary>Rivals that wait (no bridge left, or nothing to collect) run every frame without making garbage.</summary>
[Collection(AllocationCollection.Name)]
public class RivalSteadyStateTests
{
    [Fact]
    public void Stopped_rivals_allocate_nothing_frame_after_frame()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { RivalCount = 3, BridgeCount = 2 });
        world.Occupy(world.Bridges[0]);
        world.Occupy(world.Bridges[1]);
        world.StartGame();
        f.RunSeconds(3f);
        // Confirms the rivals have really stopped; otherwise the measurement would cover some
        // other state.
        Assert.True(world.Rivals.TrueForAll(r => r.enemyMovementCurrentMovementState is EnemyMovementStopState));

        // The counter covers the current thread, on which the frames are stepped.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Rivals_waiting_for_a_pick_up_allocate_nothing_frame_after_frame()
    {
        using var f = new GameFixture();
        // Without pick-ups the rivals keep asking in vain, so the repeated request and its log
        // message are measured too.
        var world = RivalWorld.Start(f, new RivalWorld.Options { RivalCount = 3, BridgeCount = 3, PickupsPerColour = 0 });
        world.StartGame();
        f.RunSeconds(3f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
