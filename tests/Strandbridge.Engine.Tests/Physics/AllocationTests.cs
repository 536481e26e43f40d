/*
 * Measures the managed bytes that physics steps allocate on the test thread and expects zero once
 * a warm-up has run. The tests build a world with journals that only count, exercise one workload
 * unmeasured, then read the thread's allocation counter around a like workload. The measured part
 * calls `Step` and then `DeliverNotifications` directly, which keeps the rest of the host's frame
 * out of the figure.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tests.Support;

namespace Strandbridge.Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public class AllocationTests
{
    [Fact]
    public void Warmed_up_steps_with_pairs_forming_and_ending_allocate_nothing()
    {
        var f = new PhysicsFixture { Record = false };
        // A grid of 8 by 5, with x from -6 to 4.5 and z from 0 to 6, so the two runners cross it
        // on slanting paths.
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
                // A leg is 60 steps × 0.02 s × 10 = 12 units. 240 steps make two round trips, and
                // since `i` restarts at 0 both runs follow the same pattern.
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

        // Guards against an empty result: zero bytes would prove nothing if hardly any trigger
        // calls had been made.
        Assert.True(journal.Calls > callsBefore + 20, "the runner crossed too few pick-ups");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Still_triggers_growing_into_neighbouring_cells_allocate_nothing()
    {
        var f = new PhysicsFixture { Record = false };

        // Tiny pick-ups alone in their cells, just short of a cell border; grown, each reaches into the next cell.
        List<SphereCollider> Row(float z)
        {
            var row = new List<SphereCollider>();
            // With radius 0.05 the sphere ends 0.05 short of the border. At scale 15 the radius is
            // 0.75, so it reaches 0.65 past it.
            for (var i = 0; i < 30; i++) row.Add(f.Pickup("pickup", new Vector3(PhysicsWorld.CellSize * (10 * i + 1) - 0.1f, 1f, z), 0.05f));
            return row;
        }

        void GrowAndShrink(List<SphereCollider> row)
        {
            for (var step = 0; step < 20; step++)
            {
                // Ten steps large, then ten small, so entering the neighbouring cells and leaving
                // them are both covered.
                var scale = step < 10 ? 15f : 1f;
                for (var i = 0; i < row.Count; i++) row[i].Transform.LocalScale = new Vector3(scale);
                f.World.Step(PhysicsFixture.Step);
                f.World.DeliverNotifications();
            }
        }

        var warmUp = Row(1f);
        // At z -200 the measured row uses cells the warm-up never touched, so reusing the
        // warm-up's cells can't hide an allocation.
        var measured = Row(-200f);
        f.Steps(2);
        GrowAndShrink(warmUp);

        var before = GC.GetAllocatedBytesForCurrentThread();
        GrowAndShrink(measured);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_stage_switched_on_in_play_allocates_nothing_once_the_level_reserved_its_colliders()
    {
        var f = new PhysicsFixture { Record = false };

        // Stages far apart, each a floor of blocks and a row of pick-ups in cells nothing else uses, switched off
        // until shown, as a level holds the stages ahead.
        SceneObject Stage(float x)
        {
            var root = f.Scene.CreateObject("stage", new Vector3(x, 0f, 0f));
            for (var i = 0; i < 24; i++)
            {
                f.Wall("block", new Vector3(x + (i % 6) * 3f, -0.5f, (i / 6) * 3f), new Vector3(3f, 1f, 3f)).Transform.SetParent(root.Transform, true);
                f.Pickup("pickup", new Vector3(x + i * 1.5f, 1f, 6f)).Transform.SetParent(root.Transform, true);
            }

            root.SetActive(false);
            return root;
        }

        var warmUp = Stage(0f);
        var measured = Stage(400f);
        // Both stages exist by now but are inactive. The reservation has to count them before the
        // first is switched on, or the measured step would have to grow storage.
        f.World.ReserveColliders();
        warmUp.SetActive(true);
        f.Steps(2);

        // Switching on is the scene's business; the step after it is the physics world's.
        measured.SetActive(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.World.Step(PhysicsFixture.Step);
        f.World.DeliverNotifications();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two stages of 24 blocks and 24 pick-ups give 96, which proves that the measured step
        // really took the second stage in.
        Assert.Equal(96, f.World.ColliderCount);
        Assert.Equal(0L, allocated);
    }
}
