/*
 * Checks that scheduled calls can repeat and be cancelled without allocating. One runner keeps
 * rescheduling itself while a second schedules a call and cancels it at once, so entries are freed
 * and needed again in each round. Thirty rounds check the timing and warm things up, then ten more
 * are measured on this thread's allocation counter.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Tests.Support;

namespace Strandbridge.Engine.Tests.Timing;

[Collection(AllocationCollection.Name)]
public sealed class ScheduledCallAllocationTests
{
    private readonly HeadlessHost _headless = new(frameDelta: 0.1f);
    private readonly RoutineTests.Runner _runner;

    public ScheduledCallAllocationTests() => _runner = _headless.Host.Scenes.LoadEmpty().CreateObject("r").AddComponent<RoutineTests.Runner>();

    [Fact]
    public void Calls_that_schedule_themselves_again_keep_their_timing_leave_cancelled_ones_behind_and_allocate_nothing()
    {
        var other = _runner.Scene.CreateObject("other").AddComponent<RoutineTests.Runner>();
        _runner.Schedule(nameof(RoutineTests.Runner.Again), 0.2f);
        for (var round = 0; round < 30; round++)
        {
            // Cancelled and run entries come back for the next calls; none may carry its old owner or state.
            other.Schedule(nameof(RoutineTests.Runner.Ping), 0.1f);
            other.CancelScheduled(nameof(RoutineTests.Runner.Ping));
            // Two frames make 0.2 s, enough for one Again. The cancelled Ping, due after 0.1 s,
            // would have run here too.
            _headless.Frames(2);
            Assert.Equal(round + 1, _runner.Agains);
            Assert.True(_runner.IsScheduled(nameof(RoutineTests.Runner.Again)));
            Assert.False(other.IsScheduled(nameof(RoutineTests.Runner.Ping)));
        }

        Assert.Equal(0, other.Pings);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 10; round++)
        {
            other.Schedule(nameof(RoutineTests.Runner.Ping), 0.1f);
            other.CancelScheduled(nameof(RoutineTests.Runner.Ping));
            _headless.Frames(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 30 warm-up rounds plus 10 measured ones, so the timing held during the measurement as
        // well.
        Assert.Equal(40, _runner.Agains);
        Assert.Equal(0, other.Pings);
    }
}
