using Strandbridge.Game.Autopilot;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>Whole levels played twice with one seed; a class of its own so it runs beside the other game tests.</summary>
public sealed class SeedRepeatTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task The_same_seed_gives_the_same_game_twice_on_two_hosts_side_by_side(int level)
    {
        AutoplayOptions Options(ulong seed) => new() { Level = level, Seed = seed, MaxSeconds = ShippedContent.LevelSeconds + 20f };
        // Two hosts at once on their own threads: nothing of one may leak into the other.
        var runs = new[]
        {
            Task.Run(() => AutoplayRun.Run(ShippedContent.Setup, Options(11))),
            Task.Run(() => AutoplayRun.Run(ShippedContent.Setup, Options(11))),
            Task.Run(() => AutoplayRun.Run(ShippedContent.Setup, Options(12))),
        };
        var results = await Task.WhenAll(runs);
        var (first, second, otherSeed) = (results[0], results[1], results[2]);

        Assert.True(first.Won, first.ToString());
        // The hash of the world at every second, not only the outcome: a drift that ends the same still shows.
        Assert.Equal(first.DeterminismHash, second.DeterminismHash);
        Assert.True(first.HashedSeconds >= (int)first.SimulatedSeconds, first.ToString());
        Assert.Equal(first, second);
        Assert.NotEqual(first.DeterminismHash, otherSeed.DeterminismHash);
    }
}
