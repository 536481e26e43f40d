/*
 * Checks the HUD's rules as plain functions, with no level or host running. The tables cover the
 * meter's fill, colour and count, the state and colour of a sign, the stars for a win, and the
 * level and card texts by language. Most rows sit on a boundary or hold odd input, so they show
 * where one answer changes to the next.
 */
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Tests.GameFlow;

public sealed class HudRulesTests
{
    /// <summary>
    /// The bar can look almost full and still be red: 2.99 of 3 fills 0.9967 and is not enough.
    /// Fill is kept within 0 and 1, so 7 of 3 gives 1 and -1 gives 0. NaN hair counts as empty, and
    /// a requirement of 0 is full without a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f, false)]
    [InlineData(1.5f, 3f, 0.5f, false)]
    [InlineData(2.99f, 3f, 0.9967f, false)]
    [InlineData(3f, 3f, 1f, true)]
    [InlineData(7f, 3f, 1f, true)]
    [InlineData(-1f, 3f, 0f, false)]
    [InlineData(float.NaN, 3f, 0f, false)]
    [InlineData(2f, 0f, 1f, true)]
    public void The_meter_fills_with_hair_over_requirement_and_turns_green_exactly_when_the_bridge_would_let_you_across(
        float hair, float required, float fill, bool enough)
    {
        Assert.Equal(fill, HairMeter.Fill(hair, required), 3);
        Assert.Equal(enough, HairMeter.IsEnough(hair, required));
        Assert.Equal(enough ? HairMeter.EnoughColor : HairMeter.ShortColor, HairMeter.ColorFor(hair, required));
    }

    /// <summary>
    /// Held hair rounds down and the requirement rounds up: 2.3 is 1.6 steps above 1.5 and reads 1,
    /// while a 3 bridge in steps of 0.6 is 2.5 steps up and reads 3. With a step of 0 there is
    /// nothing to divide by, so the lengths themselves are shown, as in 4 / 10.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3f, 1.5f, 0.5f, "0 / 3")]
    [InlineData(2.5f, 3f, 1.5f, 0.5f, "2 / 3")]
    // Steps that do not add up exactly in floating point still count whole pick-ups.
    [InlineData(1.5f + 0.4f + 0.4f + 0.4f, 2.7f, 1.5f, 0.4f, "3 / 3")]
    [InlineData(1.5f + 0.6f + 0.6f, 3f, 1.5f, 0.6f, "2 / 3")]
    // A cut that leaves hair between two steps reads as the step below, and never below zero.
    [InlineData(2.3f, 3f, 1.5f, 0.5f, "1 / 3")]
    [InlineData(0.7f, 3f, 1.5f, 0.5f, "0 / 3")]
    [InlineData(4f, 10f, 0f, 0f, "4 / 10")]
    public void The_meter_counts_pick_ups_above_the_start_so_each_pick_up_is_plus_one(float hair, float required, float start, float step, string text) =>
        Assert.Equal(text, HairMeter.Format(hair, required, start, step));

    /// <summary>
    /// Forty additions in a row let float error build up. A plain round-down could then lose a
    /// pick-up when the sum lands just under a whole step.
    /// </summary>
    [Fact]
    public void Every_pick_up_adds_exactly_one_to_the_count_on_every_shipped_growth_step()
    {
        foreach (var step in new[] { 0.35f, 0.4f, 0.45f, 0.5f, 0.6f, 0.7f, 1f })
        {
            var length = 1.5f;
            for (var k = 0; k < 40; k++)
            {
                Assert.Equal(k, HairMeter.PickupsHeld(length, 1.5f, step));
                length += step;
            }
        }
    }

    /// <summary>
    /// The holder is checked before the hair, so 9 against 3 still reads Taken. Equal lengths count
    /// as enough, as they do for the meter.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, false, BridgeSignState.TooShort)]
    [InlineData(3f, 3f, false, BridgeSignState.Enough)]
    [InlineData(9f, 3f, true, BridgeSignState.Taken)]
    [InlineData(0f, 3f, true, BridgeSignState.Taken)]
    public void A_sign_is_green_with_enough_hair_red_without_and_taken_wins_over_both(float hair, float required, bool taken, BridgeSignState state) =>
        Assert.Equal(state, BridgeSign.Evaluate(hair, required, taken));

    /// <summary>
    /// The enough colour must also equal the meter's, so that sign and bar turn the same green.
    /// </summary>
    [Fact]
    public void Sign_colours_tell_the_three_states_apart()
    {
        var colours = new[] { BridgeSign.ColorFor(BridgeSignState.Enough), BridgeSign.ColorFor(BridgeSignState.TooShort), BridgeSign.ColorFor(BridgeSignState.Taken) };
        Assert.Equal(3, colours.Distinct().Count());
        Assert.Equal(HairMeter.EnoughColor, colours[0]);
    }

    /// <summary>
    /// The columns are the table reached, the thresholds and the stars. The rows with null pin the
    /// default steps: 7 gives one star, 8 gives two and 16 gives three. A threshold counts once it
    /// is reached, so table 4 with 1, 4, 8 gives two.
    /// </summary>
    public static TheoryData<int, int[]?, int> StarCases() => new()
    {
        { 1, null, 1 },
        { 7, null, 1 },
        { 8, null, 2 },
        { 15, null, 2 },
        { 16, null, 3 },
        { 38, null, 3 },
        { 4, new[] { 1, 4, 8 }, 2 },
        { 8, new[] { 1, 4, 8 }, 3 },
        // A table below the first threshold is still a win: one star.
        { 2, new[] { 5, 10, 15 }, 1 },
        // A malformed list falls back to the defaults rather than giving no stars.
        { 20, new[] { 30 }, 3 },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void The_win_gives_one_to_three_stars_from_the_table_reached(int table, int[]? thresholds, int stars) =>
        Assert.Equal(stars, WinRank.Stars(table, thresholds));

    /// <summary>
    /// The stored level starts at 0, so 11 shows as 12. The largest int stays as it is, because
    /// adding one would overflow to a negative level. An empty name drops the separator too.
    /// </summary>
    [Theory]
    [InlineData(Language.English, 0, "First Bridge", "Level 1 • First Bridge")]
    [InlineData(Language.English, 11, "", "Level 12")]
    [InlineData(Language.English, int.MaxValue, "X", "Level 2147483647 • X")]
    [InlineData(Language.Spanish, 0, "First Bridge", "Nivel 1 • First Bridge")]
    [InlineData(Language.German, 11, "", "Level 12")]
    public void The_level_label_counts_from_one(Language language, int stored, string name, string text) =>
        Assert.Equal(text, HudController.LevelTextFor(language, stored, name));

    /// <summary>
    /// Each language has its own sentence and its own spelling of the colour, such as lower-case
    /// naranja and capital Grün.
    /// </summary>
    [Theory]
    [InlineData(Language.English, HairColors.Pink, "You are Pink")]
    [InlineData(Language.English, HairColors.Blue, "You are Blue")]
    [InlineData(Language.Spanish, HairColors.Orange, "Tu color: naranja")]
    [InlineData(Language.German, HairColors.Green, "Du bist Grün")]
    public void The_card_names_the_colour(Language language, HairColors color, string text) => Assert.Equal(text, HudController.CardTextFor(language, color));
}
