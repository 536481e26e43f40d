/*
 * Checks the bot's decisions inside real sessions of a level: steering, pressing again after a
 * restart, giving up a blocked pick-up, dropping a taken bridge and keeping away from an armed
 * rival. Tests first run the session until the bot reaches the phase they need, then change the
 * scene and watch its direction or target. Where a test needs the decision behind one frame, it
 * calls the bot's Update itself. The player is reached through a static instance, which is read
 * once the game scene is up.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Rivals;
using Bot = Strandbridge.Game.Autopilot.BotFinger;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>The bot on the first shipped level: how it steers and what it drops.</summary>
public sealed class AutopilotTests
{
    private const int FirstLevel = 0;

    /// <summary>
    /// Two window sizes, so that a drag length that left out the UI scale would fail on one of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_drag_from_the_press_point_walks_the_player_the_way_the_bot_wants(int width, int height)
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel, ScreenWidth = width, ScreenHeight = height });
        var bot = session.Bot!;
        Assert.True(session.RunUntil(() => bot.Presses == 1, 5f));
        var scale = session.Host.Screen.UiScale;
        var compared = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            bot.Update();
            var wanted = bot.Direction;
            var drag = session.Input.PointerPosition - bot.PressPoint;
            // Screen x is world x, screen y is world -z, full deflection at the stick's radius.
            Assert.Equal(wanted.X * Bot.DragReferencePixels * scale, drag.X, 0.01f);
            Assert.Equal(-wanted.Y * Bot.DragReferencePixels * scale, drag.Y, 0.01f);

            // The bot has already decided for this frame. Switching it off keeps the session from
            // updating it again, so the movement read afterwards belongs to the direction stored
            // in wanted.
            session.BotEnabled = false;
            session.Frame();
            session.BotEnabled = true;
            var player = PlayerMovementController.Instance!;
            // Frames without a wanted direction, or with the player in a trigger, are left out of
            // the comparison.
            if (wanted == Vector2.Zero || player.lastEnteredTrigger.Exists()) continue;
            var moved = player.moveDirection;
            Assert.Equal(wanted.X, moved.X, 0.001f);
            // The bot's direction is flat, so its Y is the world's z.
            Assert.Equal(wanted.Y, moved.Z, 0.001f);
            compared++;
        }

        Assert.True(session.Input.PointerHeld);
        // At least 60 of the 240 frames must have been compared; otherwise the skips above could
        // leave the test with nothing to check.
        Assert.InRange(compared, 60, 240);
    }

    [Fact]
    public void After_a_restart_with_the_finger_down_the_bot_lifts_it_and_presses_again()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel });
        var bot = session.Bot!;
        Assert.True(session.RunUntil(() => bot.Phase == AutopilotPhase.Collecting, 5f));
        session.RunFrames(30);
        Assert.True(session.Input.PointerHeld);

        // Restarts while the pointer is still held, so the new scene begins with a finger down
        // that it never saw pressed.
        session.Host.Scenes.ActiveScene!.FindComponent<LevelManager>()!.RestartScene();
        var started = 0;
        session.RunFrames(1);
        // Subscribed one frame after the restart, so the count covers the new race and not the
        // first one.
        EventManager.GameStartedEvent.Subscribe(() => started++);
        Assert.True(session.RunUntil(() => bot.Presses == 2, 5f), "the bot never pressed again");
        Assert.True(session.RunUntil(() => bot.Phase == AutopilotPhase.Collecting, 5f));
        // Read after the restart, so that it is the player of the newly loaded scene.
        var player = PlayerMovementController.Instance!;
        var from = player.Transform.Position;
        session.RunFrames(30);

        Assert.Equal(2, session.GameSceneLoads);
        Assert.Equal(2, bot.Presses);
        Assert.Equal(1, started);
        Assert.True(Vector3.Distance(from, player.Transform.Position) > 1f, "the player did not walk after the restart");
    }

    [Fact]
    public void A_pick_up_walled_in_is_given_up_and_the_level_is_still_won()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel });
        var bot = session.Bot!;
        Assert.True(session.RunUntil(() => bot.TargetPickup != null && bot.Phase == AutopilotPhase.Collecting, 5f));
        var walledIn = bot.TargetPickup!;

        // A solid block around the pick-up the bot is heading for.
        var scene = session.Host.Scenes.ActiveScene!;
        var block = scene.CreateObject("Block");
        block.Transform.Position = walledIn.Transform.Position;
        // Centred on the pick-up, the block reaches 1.5 units to each side in x and z, which keeps
        // the player from touching it.
        block.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 3f);

        Assert.True(session.RunUntil(() => bot.StuckCount > 0, 10f), "the bot never noticed it was stuck");
        session.RunFrames(2);
        Assert.NotSame(walledIn, bot.TargetPickup);
        // Its colliders are still active, so the target changed because the bot gave up and not
        // because the pick-up was collected.
        Assert.True(walledIn.IsCollidersActive());

        var result = session.Run();
        Assert.True(result.Won, result.ToString());
    }

    [Fact]
    public void A_bridge_a_rival_takes_on_the_way_is_dropped_at_once()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel });
        var bot = session.Bot!;
        Assert.True(session.RunUntil(() => bot.Phase == AutopilotPhase.ToBridge, 60f), "the bot never headed for a bridge");
        var bridge = bot.TargetBridge!;
        var rival = session.Host.Scenes.ActiveScene!.FindComponent<EnemyMovementController>()!;

        // Gives the bridge to a rival directly, without waiting for one to walk there. A single
        // frame must then be enough for the bot to let it go.
        bridge.SetCharacter(rival);
        session.Frame();

        Assert.NotSame(bridge, bot.TargetBridge);
        // Having no new target yet is fine, but one that is chosen must be open to the player.
        if (bot.TargetBridge != null) Assert.True(bot.TargetBridge.CheckIsAvailable(PlayerMovementController.Instance));
    }

    [Fact]
    public void The_bot_bends_away_from_a_rival_beside_its_way_only_while_the_rivals_scissor_is_armed()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel });
        var bot = session.Bot!;
        // A direction of zero would make the side vector zero too, and the checks on it would then
        // mean nothing.
        Assert.True(session.RunUntil(() => bot.Phase == AutopilotPhase.Collecting && bot.Direction != Vector2.Zero, 10f));
        var player = PlayerMovementController.Instance!;
        var rival = session.Host.Scenes.ActiveScene!.FindComponent<EnemyMovementController>()!;
        Assert.Equal(player.CurrentStageIndex, rival.CurrentStageIndex);

        bot.Update();
        var way = bot.Direction;
        // The way turned by a quarter: (1, 0) becomes (0, 1). The rival is put on this side, so a
        // positive dot product means steering towards it.
        var side = new Vector2(-way.Y, way.X);
        var p = player.Transform.Position;
        // One unit ahead and 1.5 to the side: with the player at (0, 0) and the way (1, 0), the
        // rival stands at x 1, z 1.5.
        rival.Transform.Position = new Vector3(p.X + side.X * 1.5f + way.X, p.Y, p.Z + side.Y * 1.5f + way.Y);

        bot.Update();
        Assert.Equal(0f, Vector2.Dot(bot.Direction, side), 0.05f);

        // No session frame runs between the updates, so showing the scissor is the one thing that
        // differs from the check before, where the bot kept straight on.
        rival.HeldScissor!.Show(rival.characterAnimatorController!, 6f);
        bot.Update();
        Assert.True(Vector2.Dot(bot.Direction, side) < -0.2f, $"direction {bot.Direction} still runs past the armed rival");
    }
}
