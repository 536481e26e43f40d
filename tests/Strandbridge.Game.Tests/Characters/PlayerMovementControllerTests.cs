/*
 * Drives the player through scripted fingers and keys and checks movement, the narrowed steering
 * inside a bridge entry, the countdown that loses the level when no bridge is free, and the pulse
 * on winning. Each test starts its own small level through CharacterLevel.Start, which supplies
 * the player, a rival that only stands, the stage-zero bridges and an optional joystick. Input
 * changes take effect only when the fixture advances, so each script step is followed by frames or
 * seconds before anything is asserted. The win and loss tests also go through the shared
 * EventManager events, where a raise uses up the subscribers.
 */
using System.Numerics;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Characters;

public class PlayerMovementControllerTests
{
    private static readonly Vector2 Finger = new(270f, 600f);

    /// <summary>
    /// The offsets are fractions of the stick's radius, from 0.12 up to a full 1. All rows expect
    /// the same speed, so the length of the drag must not matter beyond the resting zone.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0f)]
    [InlineData(true, 0.15f, -0.15f)]
    [InlineData(true, -0.3f, -0.9f)]
    [InlineData(true, 0f, 0.12f)]
    [InlineData(false, 1f, 0f)]
    [InlineData(false, 0.15f, -0.15f)]
    [InlineData(false, -0.3f, 0.6f)]
    public void Any_deflection_of_the_stick_walks_at_full_speed(bool withJoystick, float dragX, float dragY)
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, withJoystick);
        var player = level.Player;
        // Radius times scale turns the joystick's own size into screen units; without a joystick
        // the controller measures the drag against its own constant.
        var radius = withJoystick ? level.Joystick!.Radius * level.Joystick.Scale : PlayerMovementController.DirectDragRadius;

        f.Headless.Script.Press(Finger);
        f.Frames(1);
        // Touching down is enough to enter the move state; no drag has happened yet.
        Assert.IsType<CharacterMovementMoveState>(player.currentState);
        f.Headless.Script.DragTo(Finger + new Vector2(dragX, dragY) * radius);
        f.Frames(1);

        // Screen y grows downward, the world's forward is +z.
        var expected = Vector3.Normalize(new Vector3(dragX, 0f, -dragY));
        Assert.Equal(1f, player.GetMovementMagnitude(), 4);
        Assert.True(Vector3.Distance(expected, player.GetMoveDirection()) < 1e-3f);
        var speed = player.characterRb!.Velocity.Length();
        Assert.Equal(CharacterLevel.PlayerSpeed, speed, 3);

        var start = player.Transform.Position;
        f.RunSeconds(0.5f);
        // Precision 0 compares both distances rounded to whole units, which leaves room for the
        // difference of a frame's step.
        Assert.Equal(CharacterLevel.PlayerSpeed * 0.5f, Vector3.Distance(start, player.Transform.Position), 0);
    }

    [Fact]
    public void A_finger_down_with_the_stick_at_rest_walks_nowhere_and_does_not_turn()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, withJoystick: true);
        var player = level.Player;

        f.Headless.Script.Press(Finger);
        f.RunSeconds(0.5f);

        Assert.IsType<CharacterMovementMoveState>(player.currentState);
        // The state is moving but the direction must stay exactly zero. Normalizing a zero stick
        // would give NaN, which would spread to velocity, position and rotation.
        Assert.Equal(Vector3.Zero, player.GetMoveDirection());
        Assert.Equal(Vector3.Zero, player.characterRb!.Velocity);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
    }

    [Fact]
    public void Lifting_the_finger_stops_the_walk_at_once()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, withJoystick: true);
        var player = level.Player;
        f.Headless.Script.Press(Finger);
        f.Frames(1);
        f.Headless.Script.DragTo(Finger + new Vector2(0f, -200f));
        f.RunSeconds(0.5f);
        // Proves the player really walked; without this the checks for standing still would pass
        // for a character that never moved.
        Assert.True(player.Transform.Position.Z > 2f);

        f.Headless.Script.Release();
        f.Frames(1);
        var stopped = player.Transform.Position;
        f.RunSeconds(0.5f);

        Assert.IsType<CharacterMovementIdleState>(player.currentState);
        Assert.Equal(Vector3.Zero, player.characterRb!.Velocity);
        Assert.Equal(stopped, player.Transform.Position);
    }

    /// <summary>
    /// The stick is normalized first and then loses its sideways part, without being stretched back
    /// to full length. The row -0.5, 1 has length 1.118, so forward is -1 / 1.118 = -0.8944 and the
    /// walk slows to match.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(1f, -1f, 0.7071f)]
    [InlineData(0f, -1f, 1f)]
    [InlineData(-0.5f, 1f, -0.8944f)]
    public void Inside_a_bridge_entry_only_the_forward_part_of_the_stick_remains(float dragX, float dragY, float forward)
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, withJoystick: true);
        var player = level.Player;
        // The player is placed inside the entry rather than walked there, and the frames that
        // follow let the trigger be noted before the stick is touched.
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.EntryZ + 1f);
        f.Frames(2);
        Assert.Same(level.Entry, player.lastEnteredTrigger);

        f.Headless.Script.Press(Finger);
        f.Frames(1);
        f.Headless.Script.DragTo(Finger + new Vector2(dragX, dragY) * 200f);
        f.Frames(1);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, forward), player.GetMoveDirection()) < 1e-4f);
        Assert.Equal(CharacterLevel.PlayerSpeed * MathF.Abs(forward), player.characterRb!.Velocity.Length(), 2);
        Assert.Equal(0f, player.Transform.Position.X, 4);
    }

    [Fact]
    public void Sideways_steering_returns_once_the_noted_entry_is_destroyed()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, withJoystick: true);
        var player = level.Player;
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.EntryZ + 1f);
        f.Frames(2);
        f.Headless.Script.Press(Finger);
        f.Frames(1);
        f.Headless.Script.DragTo(Finger + new Vector2(200f, 0f));
        f.Frames(1);
        // Baseline for the test: with the entry in force, a purely sideways stick gives no
        // movement.
        Assert.Equal(Vector3.Zero, player.GetMoveDirection());

        f.Scene.Destroy(level.StageZeroBridges[0].SceneObject);
        f.Frames(2);

        // The player still holds the reference after the destruction, so a plain null check on it
        // would not bring the steering back.
        Assert.NotNull(player.lastEnteredTrigger);
        Assert.Equal(Vector3.UnitX, player.GetMoveDirection());
    }

    [Fact]
    public void The_arrow_keys_or_wasd_put_the_finger_down_and_releasing_all_keys_lifts_it()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, withJoystick: true);
        var player = level.Player;
        var script = f.Headless.Script;

        script.HoldKey(Key.W);
        // The first frame with a key acts as the finger going down; the direction is asserted only
        // after a second one.
        f.Frames(1);
        Assert.IsType<CharacterMovementMoveState>(player.currentState);
        f.Frames(1);
        Assert.Equal(Vector3.UnitZ, player.GetMoveDirection());

        script.HoldKey(Key.Right);
        f.Frames(2);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1f, 0f, 1f)), player.GetMoveDirection()) < 1e-3f);
        // Keys go through the joystick itself, so it reports being held as it would under a
        // finger.
        Assert.True(level.Joystick!.IsHeld);

        // One of two keys is still down, so the virtual finger stays and only the direction
        // changes.
        script.ReleaseKey(Key.W);
        f.Frames(1);
        Assert.IsType<CharacterMovementMoveState>(player.currentState);
        Assert.Equal(Vector3.UnitX, player.GetMoveDirection());

        script.ReleaseKey(Key.Right);
        f.Frames(1);
        Assert.IsType<CharacterMovementIdleState>(player.currentState);
        Assert.Equal(Vector3.Zero, player.characterRb!.Velocity);
        Assert.False(level.Joystick.IsHeld);
    }

    [Fact]
    public void Keys_and_the_finger_together_stop_only_when_both_are_lifted()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, withJoystick: true);
        var player = level.Player;
        var script = f.Headless.Script;

        script.Press(Finger);
        script.HoldKey(Key.Up);
        f.Frames(1);
        Assert.IsType<CharacterMovementMoveState>(player.currentState);

        // The key is still held, so lifting the finger alone must not end the move state.
        script.Release();
        f.Frames(1);
        Assert.IsType<CharacterMovementMoveState>(player.currentState);

        script.ReleaseKey(Key.Up);
        f.Frames(1);
        Assert.IsType<CharacterMovementIdleState>(player.currentState);
    }

    /// <summary>
    /// The names give the seconds the bridges are taken and free. Taken time adds up across the
    /// free gap: 4 + 2 reaches the limit of 6, while 4 + 1 does not.
    /// </summary>
    public enum BridgeScript
    {
        AlwaysFree,
        TakenSixSeconds,
        TakenFourFreeThreeTakenTwo,
        TakenFourFreeThreeTakenOne,
    }

    [Theory]
    [InlineData(BridgeScript.AlwaysFree, false)]
    [InlineData(BridgeScript.TakenSixSeconds, true)]
    [InlineData(BridgeScript.TakenFourFreeThreeTakenTwo, true)]
    [InlineData(BridgeScript.TakenFourFreeThreeTakenOne, false)]
    public void The_level_is_lost_after_six_seconds_in_all_without_a_free_bridge(BridgeScript script, bool lost)
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, stageZeroBridges: 2);
        // Negative means not lost, since a recorded game time is never below zero.
        var lostAt = -1.0;
        var time = f.Host.Time;
        EventManager.LoseGame.Subscribe(() => lostAt = time.TotalTime);
        var start = time.TotalTime;

        void Take(bool taken)
        {
            // Each bridge has to be handed over, because a single free one stops the countdown.
            // Passing null frees them again.
            foreach (var bridge in level.StageZeroBridges) bridge.SetCharacter(taken ? level.Rival : null);
        }

        switch (script)
        {
            case BridgeScript.AlwaysFree:
                f.RunSeconds(8f);
                break;
            case BridgeScript.TakenSixSeconds:
                Take(true);
                // Stopping at 5.9 and then adding 0.2 brackets the limit, so a loss that comes too
                // early fails as well as one that never comes.
                f.RunSeconds(5.9f);
                Assert.True(lostAt < 0);
                f.RunSeconds(0.2f);
                break;
            default:
                Take(true);
                f.RunSeconds(4f);
                Take(false);
                f.RunSeconds(3f);
                // After three free seconds the timer still reads about 4: a free bridge pauses it
                // and does not reset it.
                Assert.InRange(level.Player.EmptyBridgeTimer, 3.9f, 4.1f);
                Take(true);
                // The longer script reaches 4 + 1.9 = 5.9 taken seconds here and 6.1 after the
                // next step; the shorter one ends at 5.2 and never loses.
                f.RunSeconds(script == BridgeScript.TakenFourFreeThreeTakenTwo ? 1.9f : 1f);
                Assert.True(lostAt < 0);
                f.RunSeconds(0.2f);
                break;
        }

        Assert.Equal(lost, lostAt >= 0);
        if (script == BridgeScript.TakenSixSeconds) Assert.InRange(lostAt - start, 6.0, 6.1);
        // Measured in elapsed time, the three free seconds count too: 4 + 3 + 2 = 9.
        if (script == BridgeScript.TakenFourFreeThreeTakenTwo) Assert.InRange(lostAt - start, 9.0, 9.1);
    }

    [Fact]
    public void The_countdown_starts_again_from_zero_after_the_loss()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var losses = 0;
        EventManager.LoseGame.Subscribe(() => losses++);
        level.StageZeroBridges[0].SetCharacter(level.Rival);

        // Just past the limit of 6, so the timer has restarted and should read about 0.05.
        f.RunSeconds(6.05f);
        Assert.Equal(1, losses);
        Assert.InRange(level.Player.EmptyBridgeTimer, 0f, 0.1f);
        f.RunSeconds(3f);
        Assert.InRange(level.Player.EmptyBridgeTimer, 2.9f, 3.1f);

        // The first loss emptied the event, so the second expiry tells nobody.
        f.RunSeconds(3.1f);
        Assert.Equal(1, losses);
        Assert.InRange(level.Player.EmptyBridgeTimer, 0f, 0.2f);
    }

    [Fact]
    public void A_bridge_held_by_the_player_itself_counts_as_free()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        level.StageZeroBridges[0].SetCharacter(level.Player);
        // Seven seconds is longer than the limit, so a player's own bridge wrongly counted as
        // taken would show up in the timer.
        f.RunSeconds(7f);
        Assert.Equal(0f, level.Player.EmptyBridgeTimer);
    }

    [Fact]
    public void A_stage_the_bridge_registry_does_not_know_never_counts_down()
    {
        using var f = new GameFixture();
        // With no entry for the stage there is no list of bridges to judge, and that must not be
        // treated as having none free.
        var level = CharacterLevel.Start(f, registerStageZero: false);
        var lost = false;
        EventManager.LoseGame.Subscribe(() => lost = true);
        f.RunSeconds(7f);
        Assert.False(lost);
        Assert.Equal(0f, level.Player.EmptyBridgeTimer);
    }

    [Fact]
    public void Winning_plays_one_success_pulse()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        EventManager.WinGame.Raise(12);
        // The second raise must not add a pulse, so the count below stays at one.
        EventManager.WinGame.Raise(12);
        var haptics = Assert.IsType<CountingHaptics>(f.Host.Haptics);
        Assert.Equal(1, haptics.SuccessCount);
        Assert.Same(level.Player, PlayerMovementController.Instance);
        Assert.Equal(level.Player.CurrentStageIndex, level.Player.GetPlayerStageIndex());
    }
}
