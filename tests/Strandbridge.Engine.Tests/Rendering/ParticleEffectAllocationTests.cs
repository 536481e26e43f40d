/*
 * Measures what constructing a ParticleEffect with a small capacity allocates, then runs it in a
 * headless scene to show that the chosen capacity is the one in use.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Tests.Support;

namespace Strandbridge.Engine.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public sealed class ParticleEffectAllocationTests
{
    [Fact]
    public void An_effect_built_with_its_own_capacity_never_makes_the_default_arrays()
    {
        var headless = new HeadlessHost(new HostOptions { Seed = 1 });
        var scene = headless.Host.Scenes.LoadEmpty();
        var obj = scene.CreateObject("Pop");
        // A throwaway instance goes first, so one-time costs of the type's first use fall before
        // the reading.
        new ParticleEffect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var effect = new ParticleEffect { Capacity = 4, BurstCount = 4 };
        var built = GC.GetAllocatedBytesForCurrentThread() - before;

        // The default capacity's eight arrays alone would be several kilobytes.
        Assert.InRange(built, 1, 1024);
        obj.AddComponent(effect);
        headless.Frames(2);
        // The burst of 4 exactly fills the capacity of 4.
        Assert.Equal(4, effect.ParticleCount);
        Assert.Equal(4, effect.Positions.Length);
        Assert.Equal(ParticleEffect.DefaultCapacity, new ParticleEffect().Capacity);
    }
}
