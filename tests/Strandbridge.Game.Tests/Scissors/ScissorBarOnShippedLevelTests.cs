/*
 * Checks where the scissor bar lands on the screen relative to the player's hair, at one portrait
 * and one landscape size. The test starts level 0 without a bot, waits for the player and the
 * level, shows the held scissor, and then projects two world points through the game's cameras:
 * the top of the cap mesh and a point one unit higher. Both are compared with the bar's screen
 * rectangle. Screen y grows downwards, so higher on the screen means a smaller y.
 */
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Scissors;
using Strandbridge.Game.Tests.Autopilot;

namespace Strandbridge.Game.Tests.Scissors;

/// <summary>The scissor bar as the player sees it: just over her head, on the game's own camera and figure.</summary>
public sealed class ScissorBarOnShippedLevelTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_bar_sits_clear_above_the_players_hair_and_within_a_unit_of_it(int width, int height)
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = 5, Bot = null, ScreenWidth = width, ScreenHeight = height });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        session.RunFrames(30);
        var player = PlayerMovementController.Instance!;
        var slider = ScissorSliderController.Instance!;
        var cap = player.GetComponent<CharacterTint>()!.capRenderer as MeshRenderer;
        Assert.NotNull(cap);

        player.HeldScissor!.Show(player.characterAnimatorController!, 6f);
        // The samples fall after 30, 60, 90 and 120 frames, while the messages name them 0, 30, 60
        // and 90.
        for (var frame = 0; frame < 120; frame += 30)
        {
            session.RunFrames(30);
            Assert.True(slider.IsShown);
            var cameras = session.Host.Cameras;
            // The position is taken as the middle of the cap, so half its height in world scale
            // leads to its top.
            var top = cap!.Transform.Position + new Vector3(0f, cap.Size.Y * 0.5f * cap.Transform.LossyScale.Y, 0f);
            Assert.True(cameras.WorldToScreen(top, out var headTop));
            Assert.True(cameras.WorldToScreen(top + Vector3.UnitY, out var unitAbove));
            var bar = slider.SliderImage!.GetScreenRect();
            var barBottom = bar.Y + bar.Height;
            var barMiddle = bar.Y + bar.Height * 0.5f;

            Assert.True(barBottom < headTop.Y, $"{width} x {height}, frame {frame}: the bar's foot at {barBottom} px covers the hair's top at {headTop.Y} px");
            // Together with the check before, this keeps the bar's foot above the hair and its
            // middle below the point one unit up.
            Assert.True(barMiddle > unitAbove.Y, $"{width} x {height}, frame {frame}: the bar at {barMiddle} px floats more than a unit over the head ({unitAbove.Y} px)");
            Assert.InRange(bar.X + bar.Width * 0.5f, headTop.X - 2f, headTop.X + 2f);
        }
    }
}
