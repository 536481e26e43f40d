/*
 * Checks the seeded random source: equal seeds repeat a sequence, integer ranges leave out the
 * top, and real ranges stay within both bounds. Seeds are fixed, so each run draws the same
 * numbers.
 */
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Services;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var same = true;
        var differs = false;
        for (var i = 0; i < 100; i++)
        {
            var x = a.NextUInt();
            // The compound operators do not short-circuit, so b and c advance on each turn and
            // stay in step with a.
            same &= x == b.NextUInt();
            differs |= x != c.NextUInt();
        }

        Assert.True(same);
        Assert.True(differs);
    }

    [Fact]
    public void Integer_ranges_exclude_the_top_and_reach_every_value()
    {
        var random = new GameRandom(7);
        var seen = new bool[5];
        for (var i = 0; i < 1000; i++)
        {
            var v = random.Range(0, 5);
            Assert.InRange(v, 0, 4);
            seen[v] = true;
        }

        Assert.All(seen, Assert.True);
        // An empty range gives its lower bound instead of failing.
        Assert.Equal(3, random.Range(3, 3));
    }

    [Fact]
    public void Real_ranges_stay_within_both_bounds()
    {
        var random = new GameRandom(9);
        for (var i = 0; i < 1000; i++) Assert.InRange(random.Range(5f, 10f), 5f, 10f);
        Assert.Equal(2f, random.Range(2f, 2f));
    }
}
