using Strandbridge.Game.Autopilot;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>Whole levels played twice with one seed; a class of its own so it runs beside the other game tests.</summary>
public sealed class SeedRepeatTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_same_seed_gives_the_same_game_twice(int level)
    {
        var options = new AutoplayOptions { Level = level, Seed = 11, MaxSeconds = ShippedContent.LevelSeconds + 20f };
        var first = AutoplayRun.Run(ShippedContent.Setup, options);
        var second = AutoplayRun.Run(ShippedContent.Setup, options);

        Assert.True(first.Won, first.ToString());
        Assert.Equal(first, second);
    }
}
