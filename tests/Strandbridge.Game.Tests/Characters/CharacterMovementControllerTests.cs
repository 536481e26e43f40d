/*
 * Drives a player through a small test level and checks its movement states, position, animation
 * and events. A test places the player's transform, scripts a touch or calls a method directly,
 * then steps frames so that triggers, timers and states can react before anything is asserted.
 * Timed behaviour is bracketed: one check just before the moment it is due and one just after. The
 * bridge tests depend on order, since the entry must note the player before a verdict or the gate
 * can act on that bridge.
 */
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Scissors;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Characters;

public class CharacterMovementControllerTests
{
    private static readonly Vector2 ScreenCentre = new(270f, 600f);

    [Fact]
    public void Before_the_level_is_initialised_a_press_and_a_drag_move_nobody()
    {
        using var f = new GameFixture();
        PlayerMovementController player = null!;
        f.Build(scene => player = CharacterLevel.BuildPlayer(scene, null, new Vector3(1f, 0f, 2f), out _));
        f.Frames(1);

        // The press gets a frame of its own before the drag, so both the first touch and the moved
        // finger are tried against a level that is not initialised.
        f.Headless.Script.Press(ScreenCentre);
        f.Frames(1);
        f.Headless.Script.DragTo(ScreenCentre + new Vector2(60f, -100f));
        f.RunSeconds(1f);

        Assert.False(LevelManager.IsLevelInitialized);
        Assert.IsType<CharacterMovementIdleState>(player.currentState);
        Assert.Equal(new Vector3(1f, 0f, 2f), player.Transform.Position);
        Assert.Equal(Vector3.Zero, player.characterRb!.Velocity);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
    }

    /// <summary>
    /// The rows pin both ends of the range: 8 already gives 38 and 20 gives no more, while 0, -3
    /// and NaN all give 1. NaN needs its own row because C# leaves the result of casting it to int
    /// unspecified.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 4)]
    [InlineData(2f, 9)]
    [InlineData(5f, 23)]
    [InlineData(8f, 38)]
    [InlineData(20f, 38)]
    [InlineData(-3f, 1)]
    [InlineData(float.NaN, 1)]
    public void The_score_table_count_truncates_twice_and_stays_within_1_to_38(float excess, int count) =>
        Assert.Equal(count, CharacterMovementControllerBase.GetScoreTableCount(excess));

    /// <summary>
    /// Height must not count: straight up, straight down and an x of only 1e-6 leave the character
    /// as it is, while (1, 3, 0) has to turn it exactly as (1, 0, 0) does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0f, 1f, 0f, false)]
    [InlineData(0f, -4f, 0f, false)]
    [InlineData(1e-6f, 1f, 0f, false)]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(1f, 3f, 0f, true)]
    public void Only_a_direction_with_a_horizontal_part_turns_the_character(float x, float y, float z, bool turns)
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;

        player.SetMoveDirection(new Vector3(x, y, z));
        player.Rotate();

        var rotation = player.Transform.Rotation;
        // Must come before the angle check: a NaN angle compares as false with 0.1, so a broken
        // rotation would pass as "did not turn".
        Assert.True(MathUtil.IsFinite(new Vector3(rotation.X, rotation.Y, rotation.Z)));
        Assert.Equal(turns, MathUtil.Angle(Quaternion.Identity, rotation) > 0.1f);
        if (turns)
        {
            // One frame turns by frame time x 12 of the way towards +x.
            var expected = Quaternion.Slerp(Quaternion.Identity, MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY), f.Host.Time.DeltaTime * player.rotateSpeed);
            Assert.True(MathUtil.Angle(expected, rotation) < 0.5f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Too_short_hair_pulls_the_character_back_after_length_times_half_a_second(float targetYaw)
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        var target = level.AttachTarget;
        target.Rotation = MathUtil.FromEulerDegrees(0f, targetYaw, 0f);
        player.Transform.Position = new Vector3(0f, 0.2f, 4f);
        // The pull ends three units behind the target along its own facing, which is why several
        // yaws are tried. The height comes from the character and not from the target, so the pull
        // stays level.
        var behind = target.Position - 3f * target.Forward;
        var expectedPoint = new Vector3(behind.X, 0.2f, behind.Z);

        player.SetCanPassBridgeToFalse(4f, target);
        // Length 4 times half a second makes a wait of 2 seconds. At 1.95 nothing may have moved
        // yet; 0.1 later the pull must be running.
        f.RunSeconds(1.95f);
        Assert.IsType<CharacterMovementIdleState>(player.currentState);
        Assert.Equal(new Vector3(0f, 0.2f, 4f), player.Transform.Position);

        f.RunSeconds(0.1f);
        var pull = Assert.IsType<CharacterMovementBridgeMoveState>(player.currentState);
        Assert.Equal(expectedPoint, pull.targetMovePosition);
        Assert.Equal(CharacterAnimationControllerBase.PulledFromBehindAnim, player.characterAnimatorController!.animationController!.CurrentState);
        // The blend stops updating while the pulled animation plays and must be running again once
        // the character is back in its move state, as checked at the end.
        Assert.False(player.characterAnimatorController.IsBlendUpdating);
        Assert.True(player.speedParticle!.IsEmitting);

        // Ten units per second straight at the point, the height kept.
        var before = player.Transform.Position;
        var startDistance = Vector3.Distance(before, expectedPoint);
        f.Frames(6);
        var after = player.Transform.Position;
        Assert.Equal(10f * 6f * f.Headless.FrameDelta, Vector3.Distance(before, after), 3);
        // The distance left shrinks by exactly the distance covered, which holds only on a
        // straight path to the point; any curve would leave more.
        Assert.Equal(startDistance - Vector3.Distance(before, after), Vector3.Distance(after, expectedPoint), 3);
        Assert.Equal(0.2f, after.Y, 5);

        // At 10 units per second the trip takes a tenth of the distance in seconds; the extra 0.2
        // is slack for whole frames and the change of state.
        Assert.True(f.RunUntil(() => player.currentState is CharacterMovementMoveState, startDistance / 10f + 0.2f));
        // The limit is on the squared distance, so the character may stop up to about 0.32 units
        // short of the point.
        Assert.True(Vector3.DistanceSquared(player.Transform.Position, expectedPoint) <= 0.1f);
        Assert.False(player.speedParticle.IsEmitting);
        Assert.Equal(CharacterAnimationControllerBase.MovementAnim, player.characterAnimatorController.animationController.CurrentState);
        Assert.True(player.characterAnimatorController.IsBlendUpdating);
    }

    /// <summary>
    /// What happens to the player halfway through the wait for the pull back; None is the control
    /// case in which the pull must come.
    /// </summary>
    public enum Interruption
    {
        None,
        ReachesTheGate,
        LeavesTheEntry,
    }

    [Theory]
    [InlineData(Interruption.None, true)]
    [InlineData(Interruption.ReachesTheGate, false)]
    [InlineData(Interruption.LeavesTheEntry, false)]
    public void Reaching_the_gate_or_leaving_the_entry_within_the_wait_cancels_the_pull_back(Interruption interruption, bool pulledBack)
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.EntryZ + 1f);
        // The frames let the entry trigger notice the placed player; the three checks below make
        // sure the bridge is really occupied before the verdict is given.
        f.Frames(2);
        Assert.Same(level.Entry, player.lastEnteredTrigger);
        Assert.Same(level.StageZeroBridges[0], player.lastTriggeredBridge);
        Assert.Same(player, level.StageZeroBridges[0].EnteredBridgeCharacter);

        player.SetCanPassBridgeToFalse(4f, level.AttachTarget);
        // Half of the 2 second wait passes before the interruption. The 1.5 seconds allowed
        // further down cover the other half and leave 0.5 to spare, so a pull that was not
        // cancelled would be seen.
        f.RunSeconds(1f);
        if (interruption == Interruption.ReachesTheGate) player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.GateZ);
        if (interruption == Interruption.LeavesTheEntry) player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.EntryZ - 4f);
        // Read after the interruption has moved the player, so the later comparison shows only
        // movement caused by a pull.
        var placed = player.Transform.Position;

        Assert.Equal(pulledBack, f.RunUntil(() => player.currentState is CharacterMovementBridgeMoveState, 1.5f));
        if (!pulledBack) Assert.Equal(placed, player.Transform.Position);
        if (interruption == Interruption.ReachesTheGate)
        {
            Assert.Equal(1, player.CurrentStageIndex);
            Assert.Contains(player, level.Gate.PassedCharacters);
        }

        if (interruption == Interruption.LeavesTheEntry)
        {
            // Leaving the entry undoes both sides of the link: the player forgets the trigger and
            // the bridge, and the bridge forgets its occupant.
            Assert.Null(player.lastEnteredTrigger);
            Assert.Null(player.lastTriggeredBridge);
            Assert.Null(level.StageZeroBridges[0].EnteredBridgeCharacter);
        }
    }

    [Fact]
    public void A_second_verdict_replaces_the_running_timer()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        // Stands apart from the level's own target in both x and z, so the pull point shows which
        // of the two verdicts was followed.
        var second = f.Scene.CreateObject("Second target", new Vector3(5f, 0f, 30f)).Transform;

        player.SetCanPassBridgeToFalse(4f, level.AttachTarget);
        f.RunSeconds(1f);
        player.SetCanPassBridgeToFalse(4f, second);
        // Now 2.5 seconds after the first verdict, whose 2 seconds are over, but only 1.5 after
        // the second. Still idle means that the first timer no longer counts; the pull is due at 3
        // seconds and is checked at 3.1.
        f.RunSeconds(1.5f);
        Assert.IsType<CharacterMovementIdleState>(player.currentState);

        f.RunSeconds(0.6f);
        var pull = Assert.IsType<CharacterMovementBridgeMoveState>(player.currentState);
        Assert.Equal(new Vector3(5f, 0f, 27f), pull.targetMovePosition);
    }

    [Fact]
    public void The_first_pass_of_a_gate_fells_the_crossed_bridge_and_a_second_pass_does_nothing()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        var bridge = level.StageZeroBridges[0];
        // The entry has to be touched before the gate, because that is how the player gets the
        // bridge that the gate then fells.
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.EntryZ + 1f);
        f.Frames(2);
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.GateZ);
        f.Frames(2);

        Assert.Equal(1, player.CurrentStageIndex);
        // The entry stops reporting, so the crosser stays its occupant and keeps the entry noted until the bridge is gone.
        Assert.Same(player, bridge.EnteredBridgeCharacter);
        // On past the entry's end, onto the stage: a bridge does not fall while its crosser stands on it.
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.EntryEndZ + 1f);
        f.RunSeconds(2.8f);
        Assert.False(bridge.Exists());
        Assert.False(player.lastEnteredTrigger.Exists());

        // A value that no gate here would give, so a second pass shows up whether it adds one or
        // sets the index to 1 again.
        player.currentStageIndex = 5;
        // Steps back out of the gate for two frames, so that the return is a fresh touch and not a
        // continued one.
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.GateZ - 5f);
        f.Frames(2);
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.GateZ);
        f.Frames(2);
        Assert.Equal(5, player.CurrentStageIndex);
        Assert.Single(level.Gate.PassedCharacters);
    }

    [Fact]
    public void A_scissor_pick_up_arms_the_hand_for_six_seconds_and_the_hands_follow_it()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        var animation = player.characterAnimatorController!;
        SceneObject pickUp = null!;
        f.Build(scene => pickUp = scene.Instantiate(ScissorTemplates.Pickup(), new Vector3(0f, 1f, 0f), null));
        // The pick-up was built on the player's spot, so a few frames are enough for the touch to
        // be noticed and the pick-up to go.
        f.Frames(3);

        Assert.False(pickUp.Exists());
        Assert.True(player.HeldScissor!.IsActive());
        f.RunSeconds(0.3f);
        Assert.Equal(1f, animation.rightHandIK!.Weight, 2);
        Assert.Equal(1f, animation.leftHandIK!.Weight, 2);

        // A second pick-up while armed stays where it is.
        SceneObject second = null!;
        f.Build(scene => second = scene.Instantiate(ScissorTemplates.Pickup(), new Vector3(0f, 1f, 0f), null));
        f.Frames(3);
        Assert.True(second.Exists());

        // Together with the 0.3 seconds and the frames above, this is just over 6.1 seconds since
        // the pick-up, so the six seconds are up. The hands then get a quarter of a second to let
        // go.
        f.RunSeconds(5.8f);
        Assert.False(player.HeldScissor.IsActive());
        f.RunSeconds(0.25f);
        Assert.Equal(0f, animation.rightHandIK.Weight, 2);
        Assert.Equal(0f, animation.leftHandIK.Weight, 2);
    }

    [Fact]
    public void The_end_of_level_runs_its_timeline_from_the_button_touch()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        // An excess of 2 has to come out as a count of 9 in the score event, the same pair as in
        // the score table rows above.
        level.Hair.ExcessLengthOfHair = 2f;
        var time = f.Host.Time;
        // Minus one means "not yet"; the handlers write the game time, and the waits below look
        // for a value of zero or more.
        double buttonAt = -1, scoreAt = -1;
        var count = 0;
        EventManager.OnFinishButtonTriggered.Subscribe(() => buttonAt = time.TotalTime);
        EventManager.ActivateScoreTable.Subscribe(c =>
        {
            scoreAt = time.TotalTime;
            count = c;
        });

        // Walking into the end-stage volume starts the run to the button; letting go no longer matters.
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.EndStageEnterZ - 2f);
        f.Headless.Script.Press(ScreenCentre);
        f.Frames(1);
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.EndStageEnterZ);
        f.Frames(2);
        f.Headless.Script.Release();
        Assert.IsType<CharacterMovementFinishMoveState>(player.currentState);
        Assert.Equal(Vector3.UnitZ, player.GetMoveDirection());
        Assert.True(f.RunUntil(() => buttonAt >= 0, 3f));
        // The touch of the button stops the walking, but the finish state stays until the ride is
        // over.
        Assert.Equal(Vector3.Zero, player.GetMoveDirection());
        Assert.IsType<CharacterMovementFinishMoveState>(player.currentState);

        // The player turns kinematic 1.6 seconds after the button: not yet at 1.55, done by 1.65.
        // From then on it is carried by the ride target.
        f.RunSeconds(1.55f);
        Assert.False(player.characterRb!.IsKinematic);
        f.RunSeconds(0.1f);
        Assert.True(player.characterRb.IsKinematic);
        Assert.True(player.MoveAtUpdate);
        // The routine runs before the end stage's animation moves, so the character trails the target by a frame.
        Assert.True(Vector3.Distance(level.RideTarget.Position, player.Transform.Position) < 0.05f);

        Assert.True(f.RunUntil(() => scoreAt >= 0, 4f));
        // Taking the 1.6 second wait off leaves the ride alone, which lasts 3 seconds plus at most
        // two and a half frames of rounding.
        var ride = scoreAt - buttonAt - 1.6;
        Assert.InRange(ride, 3.0, 3.0 + 2.5 * f.Headless.FrameDelta);
        Assert.Equal(9, count);
        Assert.IsType<CharacterMovementIdleState>(player.currentState);
        // The character rode up with the end stage.
        Assert.Equal(CharacterLevel.RideRise, player.Transform.Position.Y, 2);

        var startYaw = player.Transform.EulerAngles.Y;
        // The turn starts 8 seconds after the score and takes one second, so the three looks fall
        // at 7.9 (not begun), 8.5 (about halfway) and 9.1 (finished).
        f.RunSeconds(7.9f);
        Assert.Equal(startYaw, player.Transform.EulerAngles.Y, 3);
        f.RunSeconds(0.6f);
        var midYaw = player.Transform.EulerAngles.Y;
        // Facing +z (yaw 0), the short way to 200 degrees is through 280.
        Assert.InRange(midYaw, 210f, 350f);
        f.RunSeconds(0.6f);
        Assert.Equal(200f, player.Transform.EulerAngles.Y, 2);
        Assert.NotEqual(CharacterAnimationControllerBase.KissAnim, player.characterAnimatorController!.animationController!.CurrentState);

        var turnEnd = time.TotalTime;
        Assert.True(f.RunUntil(() => player.characterAnimatorController.animationController.CurrentState == CharacterAnimationControllerBase.KissAnim, 2f));
        // Eight seconds of waiting, one of turning and one more pause put the kiss 10 seconds
        // after the score, with up to three frames of slack.
        Assert.InRange(time.TotalTime - scoreAt, 8f + 1f + 1f, 8f + 1f + 1f + 3f * f.Headless.FrameDelta);
        Assert.True(time.TotalTime - turnEnd < 1.2);
        Assert.Equal(0, f.Host.Log.ExceptionCount);
    }
}
