/*
 * Checks that a new MaterialPropertyBlock takes its first colors and texture without allocating on
 * the calling thread, and that writing a key again replaces its value.
 */
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Tests.Support;

namespace Strandbridge.Engine.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public sealed class MaterialPropertyBlockTests
{
    // Walkway blocks and pick-ups make their blocks at load and set the first value mid-race, from a trigger.
    [Fact]
    public void First_values_set_on_a_new_block_allocate_nothing_and_later_ones_replace_them()
    {
        // Block and texture are made before the first reading, so their own allocations are not
        // counted.
        var block = new MaterialPropertyBlock();
        var texture = new Texture("t", 1, 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        block.SetColor(Material.MainColor, Color.Red);
        block.SetColor(Material.BaseColor, Color.Green);
        block.SetTexture(Material.BaseMap, texture);
        block.SetColor(Material.MainColor, Color.White);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Asserted only after the second reading, which keeps the assertions' allocations out of
        // the difference.
        Assert.Equal(0L, allocated);
        Assert.Equal(Color.White, block.GetColor(Material.MainColor));
        Assert.Equal(Color.Green, block.GetColor(Material.BaseColor));
        Assert.Same(texture, block.GetTexture(Material.BaseMap));
    }
}
