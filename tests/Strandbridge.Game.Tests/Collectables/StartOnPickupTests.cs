using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Collectables;

/// <summary>
/// No level hands out hair before the player has moved: a player who taps once to start and then stands where it
/// started has collected nothing, on every shipped level (the levels side by side).
/// </summary>
public sealed class StartOnPickupTests(StartOnPickupTests.Runs runs) : IClassFixture<StartOnPickupTests.Runs>
{
    [Theory]
    [MemberData(nameof(ShippedContent.LevelIndices), MemberType = typeof(ShippedContent))]
    public async Task A_player_standing_where_it_starts_gets_no_free_pick_up(int level) =>
        Assert.Equal(0, await runs.Of(level));

    /// <summary>The pick-ups each level's waiting player holds after four seconds.</summary>
    public sealed class Runs() : ParallelRows<int, int>(Enumerable.Range(0, ShippedContent.Files.Count), Held);

    private static int Held(int level)
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, Bot = BotSkill.Idle });
        session.RunFrames(240);
        var hair = PlayerMovementController.Instance!.hairControllerBase!;
        return HairMeter.PickupsHeld(hair.HairLength, HudController.StartLength(hair), hair.hairIncreaseValue);
    }
}
