/*
 * Starts a small rival world for a number of seeds and checks which hair colours the rivals are
 * given. ColoursGiven builds a fresh fixture per seed and lists the colours in rival order, so the
 * tests can compare both the set and the order. The last test builds its world directly, because
 * it also needs the host's warning count.
 */
using Strandbridge.Game.Core;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Rivals;

public class EnemiesColorManagerTests
{
    private static readonly HairColors[] Colours = { HairColors.Blue, HairColors.Orange, HairColors.Pink, HairColors.Green };

    [Theory]
    [InlineData(HairColors.Blue, 3)]
    [InlineData(HairColors.Orange, 3)]
    [InlineData(HairColors.Pink, 3)]
    [InlineData(HairColors.Green, 3)]
    [InlineData(HairColors.Blue, 2)]
    [InlineData(HairColors.Green, 1)]
    public void Rivals_get_distinct_colours_other_than_the_players_in_a_random_order(HairColors player, int rivals)
    {
        var orders = new HashSet<string>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            var given = ColoursGiven(seed, player, rivals);
            Assert.Equal(rivals, given.Count);
            Assert.Equal(rivals, new HashSet<HairColors>(given).Count);
            Assert.DoesNotContain(player, given);
            Assert.DoesNotContain(HairColors.None, given);
            // Only three rivals use up all the colours the player leaves, so only then is the
            // exact set known.
            if (rivals == 3) Assert.Equal(new HashSet<HairColors>(Array.FindAll(Colours, c => c != player)), new HashSet<HairColors>(given));
            orders.Add(string.Join(",", given));
        }

        // Compares the joined lists, so a different order of the same colours counts as a
        // different result. One seed that differs is enough.
        Assert.True(orders.Count > 1, "every seed gave the rivals the same colours in the same order");
    }

    [Fact]
    public void With_the_players_colour_none_the_first_colour_left_blue_is_never_given()
    {
        for (ulong seed = 1; seed <= 8; seed++)
        {
            var given = ColoursGiven(seed, HairColors.None, 3);
            // Without a player colour to exclude, four colours remain for three rivals, yet Blue
            // must be the one missing for every seed.
            Assert.Equal(new HashSet<HairColors> { HairColors.Orange, HairColors.Pink, HairColors.Green }, new HashSet<HairColors>(given));
        }
    }

    [Fact]
    public void A_fourth_rival_finds_no_colour_left_keeps_none_and_the_level_goes_on()
    {
        using var f = new GameFixture(3);
        var world = RivalWorld.Start(f, new RivalWorld.Options { RivalCount = 4, PlayerColor = HairColors.Blue });

        Assert.Equal(HairColors.None, world.Rivals[3].HairControllerBase.hairColorType);
        // Exactly one warning: the three rivals that do get a colour must not cause any.
        Assert.Equal(1, f.Host.Log.WarningCount);
        for (var i = 0; i < 3; i++) Assert.NotEqual(HairColors.None, world.Rivals[i].HairControllerBase.hairColorType);
    }

    private static List<HairColors> ColoursGiven(ulong seed, HairColors player, int rivals)
    {
        using var f = new GameFixture(seed);
        var world = RivalWorld.Start(f, new RivalWorld.Options { RivalCount = rivals, PlayerColor = player });
        var given = new List<HairColors>();
        for (var i = 0; i < world.Rivals.Count; i++) given.Add(world.Rivals[i].HairControllerBase.hairColorType);
        return given;
    }
}
