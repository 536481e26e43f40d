/*
 * Records the cues of one whole autoplayed level through the host's counting sound service, then
 * checks their counts and order against the run's result.
 */
using Strandbridge.Game.Core;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>The sounds a whole shipped level asks for, played headless by the bot from the boot scene on.</summary>
public sealed class SoundCueRunTests
{
    [Fact]
    public void A_won_level_pops_whooshes_once_per_bridge_and_chimes_once_at_the_end()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 1, Seed = 7, MaxSeconds = 200f });
        var sounds = (CountingSoundCues)session.Host.Sounds;
        var heard = new List<GameSound>();
        sounds.Played += cue => heard.Add((GameSound)cue);

        var result = session.Run();
        // Five more seconds are played before the checks, so a cue that came late, after the win,
        // would still upset the counts or the last place of the win sound.
        session.RunFrames(60 * 5);

        Assert.True(result.Won, result.ToString());
        Assert.Equal(1, sounds.Count(GameSound.Win));
        Assert.Equal(0, sounds.Count(GameSound.Lose));
        Assert.Equal(GameSound.Win, heard[^1]);
        Assert.True(sounds.Count(GameSound.Pop) > 0, "no pick-up popped");
        Assert.True(result.BridgesCrossed > 0, result.ToString());
        Assert.Equal(result.BridgesCrossed, sounds.Count(GameSound.Whoosh));
    }
}
