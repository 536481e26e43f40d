/*
 * Takes each level and seed row's result from the class fixture, which plays the runs for the
 * whole class, and checks the outcome against the level's own file.
 */
namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>Each shipped level played whole by the expert with two seeds, the runs side by side.</summary>
public sealed class ShippedLevelRunTests(ShippedLevelRuns runs) : IClassFixture<ShippedLevelRuns>
{
    [Theory]
    [MemberData(nameof(ShippedContent.LevelIndicesAndSeeds), MemberType = typeof(ShippedContent))]
    public async Task The_expert_wins_every_shipped_level_with_every_seed_and_no_rival_stalls(int level, ulong seed)
    {
        var file = ShippedContent.Files[level];
        var result = await runs.Of((level, seed));

        Assert.True(result.Won, result.ToString());
        Assert.False(result.Lost, result.ToString());
        Assert.Equal(0, result.RivalStalls);
        Assert.Equal(file.Name, result.LevelName);
        Assert.InRange(result.PlaySeconds, 1.0, ShippedContent.LevelSeconds);
        // Bridges join neighbouring stages, so a level of four stages must end with three crossed.
        Assert.Equal(file.Stages!.Count - 1, result.BridgesCrossed);
        Assert.InRange(result.HairMeter, 1, 38);
        // The score table must count exactly what the meter shows.
        Assert.Equal(result.ScoreTableCount, result.HairMeter);
    }
}
