using System.Numerics;

namespace Strandbridge.Engine.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void Warmed_up_steps_with_pairs_forming_and_ending_allocate_nothing()
    {
        var f = new PhysicsFixture { Record = false };
        for (var i = 0; i < 40; i++) f.Pickup("pickup", new Vector3(-6f + (i % 8) * 1.5f, 1f, (i / 8) * 1.5f));
        f.Wall("wall", new Vector3(7f, 1f, 3f), new Vector3(0.5f, 2f, 20f), 10f);
        var a = f.Character("a", new Vector3(-6f, 0f, 0f));
        var b = f.Character("b", new Vector3(-6f, 0f, 3f));
        var journal = a.GetComponent<TriggerJournal>()!;

        void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // Back and forth across the grid and into the wall, so enters and exits keep coming.
                var dir = (i / 60) % 2 == 0 ? 1f : -1f;
                a.Velocity = new Vector3(10f * dir, 0f, 1f * dir);
                b.Velocity = new Vector3(10f * dir, 0f, -1f * dir);
                f.World.Step(PhysicsFixture.Step);
                f.World.DeliverNotifications();
            }
        }

        Run(240);
        var callsBefore = journal.Calls;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(journal.Calls > callsBefore + 20, "the runner crossed too few pick-ups");
        Assert.Equal(0L, allocated);
    }
}
