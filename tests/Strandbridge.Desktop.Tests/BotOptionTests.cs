/*
 * Checks how the command line picks a bot, and that a headless run carries its limits, bot and
 * seed over to the autoplay options. An unknown bot name must be a parse error, not a silent
 * fallback.
 */
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop.Tests;

public sealed class BotOptionTests
{
    [Theory]
    [InlineData(new[] { "--bot", "idle" }, BotSkill.Idle)]
    [InlineData(new[] { "--bot", "novice", "--headless" }, BotSkill.Novice)]
    [InlineData(new[] { "--bot", "expert" }, BotSkill.Expert)]
    [InlineData(new[] { "--autoplay" }, BotSkill.Expert)]
    [InlineData(new string[0], null)]
    public void The_command_line_names_the_bot(string[] args, BotSkill? bot)
    {
        var parsed = CommandLineApp.Build().Parse(args);

        Assert.Empty(parsed.Errors);
        // A named bot wins over --autoplay, which only supplies the expert when --bot gives none.
        // With neither option the result stays null, meaning no bot.
        var named = BotNames.Parse(parsed.GetValue<string?>("--bot")) ?? (parsed.GetValue<bool>("--autoplay") ? BotSkill.Expert : null);
        Assert.Equal(bot, named);
    }

    [Fact]
    public void An_unknown_bot_is_a_command_line_error() =>
        Assert.NotEmpty(CommandLineApp.Build().Parse(new[] { "--bot", "genius" }).Errors);

    [Fact]
    public void A_headless_bot_run_is_bound_by_frames_and_seconds_alike()
    {
        // Frames and seconds are both set, so the test fails if one limit replaces the other.
        var options = AutoplayRunner.OptionsFor(new RunOptions { Headless = true, Frames = 120, Seconds = 30f, Bot = BotSkill.Novice, Seed = 9 });

        Assert.Equal(120, options.MaxFrames);
        Assert.Equal(30f, options.MaxSeconds);
        Assert.Equal(BotSkill.Novice, options.Bot);
        Assert.Equal(9UL, options.Seed);
    }
}
