/*
 * Checks that the mute flag is read from the command line, alone or among other options, and that
 * a muted or screenshot run gets no sound player.
 */
using Strandbridge.Desktop.Audio;
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Desktop.Tests.Audio;

public sealed class MuteOptionTests
{
    [Theory]
    [InlineData(new[] { "--mute" }, true)]
    [InlineData(new[] { "--autoplay", "--mute", "--frames", "10" }, true)]
    [InlineData(new[] { "--autoplay" }, false)]
    public void The_command_line_reads_mute(string[] args, bool muted)
    {
        var parsed = CommandLineApp.Build().Parse(args);

        Assert.Empty(parsed.Errors);
        Assert.Equal(muted, parsed.GetValue<bool>("--mute"));
    }

    /// <summary>
    /// Either setting is enough by itself: one row mutes without a screenshot, the other takes a
    /// screenshot without muting.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "shot.png")]
    public void Muted_or_screenshot_runs_never_open_the_sound_device(bool mute, string? screenshot)
    {
        var host = new GameHost();

        // Returns before any raylib call, so this holds on a machine without sound or a window.
        Assert.Null(SoundPlayer.OpenFor(new RunOptions { Mute = mute, Screenshot = screenshot }, host));
    }
}
