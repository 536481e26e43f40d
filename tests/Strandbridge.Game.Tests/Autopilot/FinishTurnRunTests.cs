/*
 * Plays a shipped level until the score table counts, then samples the z of the strands' end
 * connectors on both sides of the end of the pause and expects a push of 4 units.
 */
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>The first level played to its end; a class of its own so it runs beside the other game tests.</summary>
public sealed class FinishTurnRunTests
{
    private const ulong Seed = 7;

    [Fact]
    public void As_the_winner_turns_at_the_finish_its_hair_is_pushed_on_past_the_score_table()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = Seed });
        Assert.True(session.RunUntil(() => session.ScoreTableCount > 0, ShippedContent.LevelSeconds), session.Result().ToString());
        var strands = PlayerMovementController.Instance!.hairControllerBase!.HairPartControllers;
        var pause = CharacterMovementControllerBase.EndPauseSeconds;

        // The first sample falls about 0.2 s before the pause ends; the 24 frames that follow, 0.4
        // s at 60 a second, reach about 0.2 s past it.
        session.RunFrames((int)((pause - 0.2f) * 60f));
        var before = new float[strands.Length];
        for (var i = 0; i < strands.Length; i++) before[i] = strands[i].EndAttachmentConnector!.Position.Z;
        session.RunFrames(24);

        for (var i = 0; i < strands.Length; i++) Assert.Equal(before[i] + 4f, strands[i].EndAttachmentConnector!.Position.Z, 2);
    }
}
