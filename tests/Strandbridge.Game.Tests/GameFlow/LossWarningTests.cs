/*
 * Plays a level with an idle bot until it is lost and checks what the player is told on the way.
 * While the session runs, the loop compares the warning controller's state and text with the free
 * bridges on each frame and collects the seconds shown and the ticks heard. After the loss it
 * checks those totals, then the lose panel and where the player stands on screen.
 */
using System.Numerics;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Tests.GameFlow;

/// <summary>
/// A player who taps once and waits on a crowded level: the HUD says "Last bridge!" and marks that bridge
/// while one is left, counts the rules' seconds down with a tick while none is, and the lose panel shows the
/// reason with the player in view above it.
/// </summary>
public sealed class LossWarningTests
{
    /// <summary>
    /// The rows cover a tall and a wide screen, because the view above the lose card depends on the
    /// screen's shape.
    /// </summary>
    [Theory]
    [InlineData(2, 540, 960)]
    [InlineData(2, 1280, 720)]
    [InlineData(8, 540, 960)]
    public void A_waiting_player_is_warned_of_the_last_bridge_then_counted_down_and_sees_itself_lose(int level, int width, int height)
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, Bot = BotSkill.Idle, ScreenWidth = width, ScreenHeight = height });
        var sounds = (Engine.Services.CountingSoundCues)session.Host.Sounds;
        LossWarningController? warnings = null;
        var lastBridgeFrames = 0;
        var markedFrames = 0;
        var counted = new List<int>();
        var ticksAtStart = -1;
        // The limit of 7200 frames, two minutes at 60 a second, stops a level that is never lost;
        // the loss count below then fails.
        for (var frame = 0; frame < 60 * 120 && !session.Ended; frame++)
        {
            session.Frame();
            warnings ??= session.Host.Scenes.ActiveScene?.FindComponent<LossWarningController>();
            // Early frames have no warning controller or no player yet, and there is nothing to
            // compare on them.
            if (warnings == null || PlayerMovementController.Instance is not { } player) continue;
            var free = LossWarningController.FreeBridges(player.CurrentStageIndex, player, out var only);
            // The expected state is worked out again from the bridges, so a warning that lags by
            // even one frame fails.
            Assert.Equal(LossWarningController.Evaluate(free), warnings.State);
            if (warnings.State == LossWarning.LastBridge)
            {
                lastBridgeFrames++;
                Assert.Equal(PlayerTexts.LastBridge(Language.English), warnings.warningText!.Text);
                Assert.True(warnings.warningText.SceneObject.ActiveInHierarchy);
                var sign = only!.GetComponentInChildren<BridgeSign>()!;
                if (sign.IsMarkedLast) markedFrames++;
            }
            else if (warnings.State == LossWarning.Countdown)
            {
                // The baseline is taken after the first countdown frame has run, so it may already
                // include the first tick. That is why six numbers need only 5 more ticks below.
                if (ticksAtStart < 0) ticksAtStart = sounds.Count(GameSound.Tick);
                // A number is added only when it changes, so many frames of one second give one
                // entry. A countdown that started over would add 6 again and break the expected
                // list.
                if (counted.Count == 0 || counted[^1] != warnings.SecondsLeft) counted.Add(warnings.SecondsLeft);
                Assert.Equal(PlayerTexts.Countdown(Language.English, warnings.SecondsLeft), warnings.warningText!.Text);
            }
        }

        Assert.Equal(1, session.Losses);
        Assert.True(lastBridgeFrames > 0, "the last bridge was never called out");
        // the sign is marked from the frame after the warning starts
        Assert.True(markedFrames >= lastBridgeFrames - 2, $"the last bridge's sign was marked on {markedFrames} of {lastBridgeFrames} frames");
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1 }, counted);
        Assert.True(sounds.Count(GameSound.Tick) - ticksAtStart >= 5, "the count ran without its tick");

        // the lose panel: the reason, and the player framed above the card
        session.RunFrames(60);
        var canvas = session.Host.Scenes.ActiveScene!.FindComponent<CanvasController>()!;
        Assert.True(canvas.losePanel!.ActiveSelf);
        Assert.Equal(GameText.Get(Language.English, TextKey.LoseReason), canvas.txtLoseReason!.Text);
        Assert.False(warnings!.warningText!.SceneObject.ActiveInHierarchy);
        // The card is taken by position, as the second UiPanel found under the lose panel, so a
        // change in the order of panels there changes what is measured.
        var card = canvas.losePanel.GetComponentsInChildren<UiPanel>()[1].GetScreenRect();
        var feet = PlayerMovementController.Instance!.Transform.Position;
        // The head is taken as 1.8 units above the feet, so two points stand for the whole figure.
        var headSeen = session.Host.Cameras.WorldToScreen(feet + new Vector3(0f, 1.8f, 0f), out var head);
        var footSeen = session.Host.Cameras.WorldToScreen(feet, out var foot);
        Assert.True(headSeen && footSeen, "the player is behind the camera");
        // Screen Y grows downwards: the head must be below the top edge and the feet above the
        // card's top. The width check uses the feet alone.
        Assert.True(head.Y > 0f && foot.Y < card.Y && foot.X > 0f && foot.X < width, $"the player ({head}..{foot}) is not in view above the card ({card})");
    }
}
