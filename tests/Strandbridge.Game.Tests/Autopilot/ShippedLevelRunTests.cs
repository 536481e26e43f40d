using Strandbridge.Game.Autopilot;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>Each shipped level played whole by the bot; a class of its own so it runs beside the other game tests.</summary>
public sealed class ShippedLevelRunTests
{
    private const ulong Seed = 7;

    [Theory]
    [MemberData(nameof(ShippedContent.LevelIndices), MemberType = typeof(ShippedContent))]
    public void The_autopilot_wins_every_shipped_level_within_its_time_limit(int level)
    {
        var file = ShippedContent.Files[level];
        var result = AutoplayRun.Run(ShippedContent.Setup, new AutoplayOptions { Level = level, Seed = Seed, MaxSeconds = file.TimeLimitSeconds + 20f });

        Assert.True(result.Won, result.ToString());
        Assert.False(result.Lost, result.ToString());
        Assert.Equal(file.Name, result.LevelName);
        Assert.InRange(result.PlaySeconds, 1.0, file.TimeLimitSeconds);
        Assert.Equal(file.Stages!.Count - 1, result.BridgesCrossed);
        Assert.InRange(result.HairMeter, 1, 38);
        Assert.Equal(result.ScoreTableCount, result.HairMeter);
    }
}
