using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Autopilot;

namespace Strandbridge.Game.Tests.Collectables;

/// <summary>
/// No level hands out hair before the player has moved: a player who taps once to start and then stands where it
/// started has collected nothing, on every shipped level.
/// </summary>
public sealed class StartOnPickupTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ShippedContent.Files.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_player_standing_where_it_starts_gets_no_free_pick_up(int level)
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, Bot = BotSkill.Idle });
        session.RunFrames(240);
        var hair = PlayerMovementController.Instance!.hairControllerBase!;
        Assert.Equal(0, HairMeter.PickupsHeld(hair.HairLength, HudController.StartLength(hair), hair.hairIncreaseValue));
    }
}
