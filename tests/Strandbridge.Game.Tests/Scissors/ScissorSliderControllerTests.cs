/*
 * Covers when the scissor bar is shown, drawn and emptied, on a small scene with one slider and,
 * where needed, one player. Showing the player's held scissor for a number of seconds starts the
 * bar, and the tests then step whole frames of a sixtieth of a second and read the bar's state.
 * IsShown tells that the bar is running, while IsDrawn also depends on the pause and on the level
 * still being played.
 */
using System.Numerics;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Scissors;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Scissors;

public class ScissorSliderControllerTests
{
    [Fact]
    public void The_bar_steps_aside_while_the_game_is_paused_and_after_the_level_ends()
    {
        using var f = new GameFixture();
        PlayerMovementController player = null!;
        ScissorSliderController slider = null!;
        f.Build(scene =>
        {
            slider = ScissorTestCharacters.Slider(scene);
            player = ScissorTestCharacters.Player(scene, new Vector3(0f, 0f, 4f));
        });
        f.Frames(1);
        player.HeldScissor!.Show(player.characterAnimatorController!, 6f);
        f.Frames(1);
        Assert.True(slider.IsDrawn);

        // the pause panel is drawn under it otherwise: the bar lives outside the interface's tree
        f.Host.Time.Paused = true;
        // The bar reacts in a frame, not at the moment the flag changes, so one frame is run after
        // each change of state.
        f.Frames(1);
        Assert.True(slider.IsShown);
        Assert.False(slider.IsDrawn);
        f.Host.Time.Paused = false;
        f.Frames(1);
        Assert.True(slider.IsDrawn);

        // Only a few frames of the six seconds have passed, so it is the end of the level that
        // hides the bar here, not its running out.
        Strandbridge.Game.GameFlow.EventManager.LoseGame.Raise();
        f.Frames(1);
        Assert.False(slider.IsDrawn);
    }

    [Fact]
    public void The_bar_empties_linearly_over_six_seconds_above_the_players_head_and_goes_with_the_held_scissor()
    {
        using var f = new GameFixture();
        PlayerMovementController player = null!;
        ScissorSliderController slider = null!;
        f.Build(scene =>
        {
            slider = ScissorTestCharacters.Slider(scene);
            player = ScissorTestCharacters.Player(scene, new Vector3(0f, 0f, 4f));
        });
        f.Frames(1);
        Assert.False(slider.IsShown);
        // A count rather than a flag, so that a second completion would be noticed as well.
        var completed = 0;
        slider.OnSliderCompleted += () => completed++;

        var held = player.HeldScissor!;
        held.Show(player.characterAnimatorController!, 6f);
        var image = slider.SliderImage!;
        Assert.True(slider.IsShown);
        Assert.Equal(1f, image.FillAmount);

        var elapsed = 0f;
        for (var checkpoint = 1; checkpoint <= 5; checkpoint++)
        {
            // The small tolerance absorbs the rounding in the summed sixtieths; without it a sum
            // just under the checkpoint would cost one more frame.
            while (elapsed < checkpoint - 1e-4f)
            {
                f.Frames(1);
                elapsed += 1f / 60f;
            }

            // At checkpoint 2, for example, the fill must be 1 - 2/6 = 0.667, give or take 0.01.
            Assert.InRange(image.FillAmount, 1f - checkpoint / 6f - 0.01f, 1f - checkpoint / 6f + 0.01f);
        }

        // The bar follows the character on the screen.
        player.Transform.Position += new Vector3(2f, 0f, 1f);
        f.Frames(1);
        elapsed += 1f / 60f;
        // The expected point is worked out after the frame has run, from the new position, so a
        // bar still at the old place would fail.
        f.Host.Cameras.WorldToScreen(player.Transform.Position + slider.followOffset, out var expected);
        var rect = image.GetScreenRect();
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Assert.True(Vector2.Distance(expected, centre) < 0.5f, $"bar at {centre}, head point at {expected}");

        // Minus one means not gone yet. The loop ends once both are gone, or after two seconds if
        // one of them stays.
        var barGone = -1;
        var scissorGone = -1;
        for (var frame = 0; frame < 120 && (barGone < 0 || scissorGone < 0); frame++)
        {
            f.Frames(1);
            if (barGone < 0 && !slider.IsShown) barGone = frame;
            if (scissorGone < 0 && !held.IsActive()) scissorGone = frame;
        }

        Assert.Equal(scissorGone, barGone);
        // barGone counts from zero, hence the added one. About 301 frames (5.017 s) have run
        // before the loop, so going at index 58 adds 59 frames and gives 6.0 s.
        Assert.InRange(elapsed + (barGone + 1) / 60f, 5.99f, 6.04f);
        Assert.Equal(0f, image.FillAmount);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_bar_is_hidden_from_the_start()
    {
        using var f = new GameFixture();
        ScissorSliderController slider = null!;
        f.Build(scene => slider = ScissorTestCharacters.Slider(scene));
        f.Frames(2);

        // The instance must be reachable while the bar is hidden, since showing a scissor later
        // has to find it.
        Assert.Same(slider, ScissorSliderController.Instance);
        Assert.False(slider.IsShown);
        Assert.False(slider.SliderImage!.IsVisible);
    }
}
