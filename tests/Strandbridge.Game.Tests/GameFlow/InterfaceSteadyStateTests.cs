/*
 * Checks that a running level with its interface allocates no managed memory per frame, both while
 * waiting and while paused. The level first runs long enough to settle, then the thread's
 * allocation counter is compared across 120 frames, and the same is done again after pausing.
 */
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.GameFlow;

/// <summary>The HUD, the bridge signs, the lessons and the pause panel make no garbage frame after frame.</summary>
[Collection(AllocationCollection.Name)]
public sealed class InterfaceSteadyStateTests
{
    [Fact]
    public void A_waiting_level_with_its_interface_allocates_nothing_frame_after_frame_nor_while_paused()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = 5, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        // Start-up work and first-time text may allocate, so 240 frames pass before the first
        // reading.
        session.RunFrames(240);
        var scene = session.Host.Scenes.ActiveScene!;
        Assert.True(scene.FindComponent<HudController>()!.IsMeterShown);

        var before = GC.GetAllocatedBytesForCurrentThread();
        session.RunFrames(120);
        // The counter covers this thread alone and must not move at all; even one small string in
        // 120 frames fails.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        scene.FindComponent<PauseController>(includeInactive: true)!.Pause();
        // Opening the panel may allocate, so it gets 30 frames to settle and the baseline is read
        // again after them.
        session.RunFrames(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        session.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
