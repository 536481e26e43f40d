/*
 * Measures managed memory with the calling thread's allocation counter and demands a growth of
 * exactly zero once a scene is warm. Each test builds its characters and floor, runs frames so
 * that first-use costs fall outside the measurement, reads the counter, repeats the work and
 * compares. Warm-up must therefore cover every kind of work the measured loop does.
 */
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Hair;

/// <summary>What the strands cost once warm: growing and lying on the ground allocate nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class HairAllocationTests
{
    [Fact]
    public void Growing_every_strand_after_the_first_growth_allocates_nothing()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var floor = HairRig.Plane(f, "Floor");
        floor.IsTrigger = false;
        f.Frames(30);
        // The first growth pays its one-time costs here, before the counter is read.
        player.AddPointToHair();
        f.Frames(5);
        var lengthBefore = player.HairLength;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++)
        {
            player.AddPointToHair();
            f.Frames(5);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the loop really grew the hair, since calls that did nothing would allocate
        // nothing too.
        Assert.Equal(lengthBefore + 4 * player.hairIncreaseValue, player.HairLength, 3);
    }

    [Fact]
    public void Cutting_hair_again_and_again_allocates_nothing_once_the_level_runs()
    {
        using var f = new GameFixture();
        var spawner = f.Scene.Instantiate(HairCutPieceTemplates.Spawner()).GetComponent<HairCutParticleSpawner>()!;
        HairRig.StartPlayer(f);
        HairRig.AddRival(f, Strandbridge.Game.Core.HairColors.Blue, new Vector3(3f, 0f, 0f));
        var floor = HairRig.Plane(f, "Floor");
        floor.IsTrigger = false;
        f.Host.Ropes.ReserveColliders(); // as a level does once its pick-ups are out
        Span<Vector3> cutOff = stackalloc Vector3[] { new(0f, 2f, 0f), new(0f, 1f, -2f), new(1f, 0.5f, -4f) };
        f.RunSeconds(1f);

        var most = 0;
        var allocated = 0L;
        // a set every half second over four lives of a piece: as many alive at once as can be
        for (var i = 0; i < 20; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            spawner.SpawnParticle(cutOff, Color.White);
            // The extra hundredth carries the clock past the interval, so the next request is
            // accepted.
            f.RunSeconds(HairCutParticleSpawner.SpawnInterval + 0.01f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Counting comes after the reading above, so whatever the count itself allocates is
            // left out.
            most = Math.Max(most, f.Count<HairCutParticleRopeController>());
        }

        Assert.Equal(0L, allocated);
        // Twelve is four sets of three pieces, so the zero above was measured with sets
        // overlapping.
        Assert.InRange(most, 12, HairCutParticleSpawner.KeptPieces);
        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Frames_with_hair_on_the_ground_allocate_nothing()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        HairRig.AddRival(f, Strandbridge.Game.Core.HairColors.Blue, new Vector3(3f, 0f, 0f));
        var floor = HairRig.Plane(f, "Floor");
        floor.IsTrigger = false;
        for (var i = 0; i < 180; i++)
        {
            // At 0.05 a frame the warm-up covers 9 units and the measured stretch 6 more.
            player.Transform.Position += new Vector3(0f, 0f, 0.05f);
            f.Frames(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            player.Transform.Position += new Vector3(0f, 0f, 0.05f);
            f.Frames(1);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        HairRig.AssertNoExceptions(f);
    }
}
