using Strandbridge.Engine.Services;
using Strandbridge.Engine.Tests.Support;

namespace Strandbridge.Engine.Tests.Services;

[Collection(AllocationCollection.Name)]
public sealed class GameLogAllocationTests
{
    [Fact]
    public void Messages_logged_again_and_again_make_no_garbage()
    {
        // A rival with nothing to collect says so every few frames for as long as it waits.
        var log = new GameLog();
        var count = 0;
        log.MessageLogged += (_, _, _) => count++;
        log.MessageLogged += (_, _, _) => count++;
        log.Info("warm up");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) log.Info("There is no hair collectable");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(202, count);
        Assert.Equal(0L, allocated);
    }
}
