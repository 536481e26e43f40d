/*
 * Plays a level to its end and adds up what the bot's own update allocates. The session stops
 * driving the bot after a warm-up, and the test calls Update by hand before each frame, so the
 * counter spans the bot's work and not the game's.
 */
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>What the bot costs per frame on the first shipped level.</summary>
[Collection(AllocationCollection.Name)]
public sealed class AutopilotAllocationTests
{
    private const int FirstLevel = 0;

    [Fact]
    public void Steady_frames_of_the_bot_allocate_nothing()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel });
        var bot = session.Bot!;
        Assert.True(session.RunUntil(() => bot.Presses == 1, 5f));
        session.RunFrames(30);

        session.BotEnabled = false;
        long allocated = 0;
        var frames = 0;
        // The limit of 7,200 frames turns a level that never ends into a failed win check instead
        // of an endless loop.
        while (!session.Ended && frames < 60 * 120)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            bot.Update();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            session.Frame();
            frames++;
        }

        Assert.True(session.Wins == 1, session.Result().ToString());
        Assert.Equal(0, allocated);
    }
}
