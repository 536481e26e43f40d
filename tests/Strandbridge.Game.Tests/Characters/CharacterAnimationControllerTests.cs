/*
 * Checks how a character's animation follows its movement: the walk blend, the fading of the hand
 * IK, and the states asked of the animator. Tests start a CharacterLevel on a GameFixture, reach
 * the animation controller through the level's player, drive it by finger script, direct calls or
 * a raised event, and step frames before they read the result. The blend has two values to keep
 * apart: the target, taken from the move direction, and the animator parameter that moves towards
 * it frame by frame.
 */
using System.Numerics;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Characters;

public class CharacterAnimationControllerTests
{
    private static readonly Vector2 Finger = new(270f, 600f);

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0f, 0.5f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void The_blend_target_is_the_squared_length_of_the_players_direction(float dragX, float dragY, float target)
    {
        // The drag's y is negated because screen y grows downwards. The drags of 75 pixels expect
        // the same 1 as the longer one, so the stick is already at full length there.
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, withJoystick: true);
        var animation = level.Player.characterAnimatorController!;
        f.Headless.Script.Press(Finger);
        f.Frames(1);
        f.Headless.Script.DragTo(Finger + new Vector2(dragX, -dragY) * 150f);
        f.Frames(2);

        Assert.Equal(target, animation.MovementMagnitudeTarget, 4);
    }

    [Fact]
    public void Inside_a_bridge_entry_a_diagonal_stick_gives_a_blend_target_below_one()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f, withJoystick: true);
        var player = level.Player;
        player.Transform.Position = new Vector3(0f, 0f, CharacterLevel.EntryZ + 1f);
        f.Frames(2);
        f.Headless.Script.Press(Finger);
        f.Frames(1);
        f.Headless.Script.DragTo(Finger + new Vector2(150f, -150f));
        f.Frames(2);

        // A full diagonal has a part of about 0.707 on both axes. With one of them dropped and the
        // rest not stretched back to length 1, the square is 0.5.
        Assert.Equal(0.5f, player.characterAnimatorController!.MovementMagnitudeTarget, 3);
    }

    [Theory]
    [InlineData(0.0005f, false)]
    [InlineData(-0.0009f, false)]
    [InlineData(0.0011f, true)]
    [InlineData(-0.3f, true)]
    public void A_parameter_within_the_dead_band_of_its_target_is_left_alone(float offset, bool written)
    {
        // The direction +z has length 1, so the target is 1 and the offset is the whole distance
        // left to it. The rows close in on a dead band of 0.001 from both sides.
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        var animator = player.characterAnimatorController!.animationController!;
        player.SetMoveDirection(Vector3.UnitZ);
        animator.SetFloat(CharacterAnimationControllerBase.MovementMagnitudeKey, 1f + offset);
        f.Frames(1);

        var value = animator.GetFloat(CharacterAnimationControllerBase.MovementMagnitudeKey);
        // A written value loses the share 2 x frame time of its offset: from 0.7 with a frame of
        // 1/60 s it goes to 0.7 + 0.3 x 2/60 = 0.71.
        if (written) Assert.Equal(1f + offset - offset * 2f * f.Host.Time.DeltaTime, value, 5);
        else Assert.Equal(1f + offset, value);
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(5f, 0.1f)]
    [InlineData(10f, 0.1f)]
    public void The_blend_moves_by_rate_times_frame_time_and_never_past_its_target(float timeScale, float frame)
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        var animator = player.characterAnimatorController!.animationController!;
        player.SetMoveDirection(Vector3.UnitZ);
        animator.SetFloat(CharacterAnimationControllerBase.MovementMagnitudeKey, 0f);

        f.Host.Time.TimeScale = timeScale;
        f.Headless.Frame(frame);

        // With a frame of 0.1 s, time scale 1 gives 0.2 and 5 gives exactly 1. Scale 10 would give
        // 2, twice the way, and has to stop at 1. The start is 0 and the target 1, so the factor
        // is the expected value itself.
        var factor = MathF.Min(1f, 2f * timeScale * frame);
        Assert.Equal(factor, animator.GetFloat(CharacterAnimationControllerBase.MovementMagnitudeKey), 5);
    }

    [Fact]
    public void The_blend_stays_frozen_from_the_pulled_back_animation_until_the_walk_returns()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        var animation = player.characterAnimatorController!;
        var animator = animation.animationController!;
        // 0.2 is neither the target at rest (0) nor the one when walking (1), so an update in
        // either direction would show.
        animator.SetFloat(CharacterAnimationControllerBase.MovementMagnitudeKey, 0.2f);

        animation.PlayStrechedAnim();
        player.SetMoveDirection(Vector3.UnitZ);
        // Half a second with a target of 1 would lift an unfrozen blend far above 0.2.
        f.RunSeconds(0.5f);
        Assert.Equal(0.2f, animator.GetFloat(CharacterAnimationControllerBase.MovementMagnitudeKey));
        Assert.Equal(CharacterAnimationControllerBase.PulledFromBehindAnim, animator.CurrentState);

        animation.PlayIdleWalkRunAnim();
        f.Frames(1);
        Assert.True(animator.GetFloat(CharacterAnimationControllerBase.MovementMagnitudeKey) > 0.2f);
        Assert.Equal(CharacterAnimationControllerBase.MovementAnim, animator.CurrentState);
    }

    /// <summary>
    /// At 60 frames a second, 9 frames are 0.15 s, half of the fade-in, and 6 frames are 0.1 s,
    /// half of the fade-out. The halfway rows pin the even pace, the others the end value.
    /// </summary>
    [Theory]
    [InlineData(true, 9, 0.5f)]
    [InlineData(true, 18, 1f)]
    [InlineData(false, 6, 0.5f)]
    [InlineData(false, 12, 0f)]
    public void The_hands_fade_in_over_three_tenths_and_out_over_two_tenths_of_a_second(bool activate, int frames, float weight)
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var animation = level.Player.characterAnimatorController!;
        // Gives the rig time to settle, and shows that the hands stay at weight 0 while nobody
        // activates them.
        f.RunSeconds(0.3f);
        Assert.Equal(0f, animation.rightHandIK!.Weight);
        if (!activate)
        {
            // The fade-out needs full weights to start from; they are set directly, so this case
            // does not depend on the fade-in.
            animation.rightHandIK.Weight = 1f;
            animation.leftHandIK!.Weight = 1f;
        }

        if (activate) animation.ActivateIK();
        else animation.DeactivateIK();
        f.Frames(frames);

        Assert.Equal(weight, animation.rightHandIK.Weight, 2);
        Assert.Equal(weight, animation.leftHandIK!.Weight, 2);
    }

    [Fact]
    public void With_the_hands_on_the_scissor_the_right_hand_reaches_its_target()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var animation = level.Player.characterAnimatorController!;
        var ik = animation.rightHandIK!;
        // Kept to prove that the hand travelled; a hand that rested at its target from the start
        // would pass the distance check alone.
        var handBefore = ik.Tip!.Position;

        animation.ActivateIK();
        f.RunSeconds(0.5f);

        Assert.True(Vector3.Distance(ik.Tip.Position, ik.Target!.Position) < 0.02f);
        Assert.True(Vector3.Distance(handBefore, ik.Tip.Position) > 0.2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_finish_button_the_player_throws_its_scissor_and_lets_go_within_a_fifth_of_a_second(bool holding)
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var player = level.Player;
        var animation = (PlayerAnimationController)player.characterAnimatorController!;
        var scissor = player.HeldScissor!;
        // Without this block the scissor was never shown and the weights are still 0; the button
        // must lead to the same end state from there.
        if (holding)
        {
            scissor.Show(animation, 6f);
            animation.ActivateIK();
            f.RunSeconds(0.4f);
            Assert.Equal(1f, animation.rightHandIK!.Weight);
        }

        // Taken just before the event, since the held scissor moves with the hand until then.
        var scissorBefore = scissor.Transform.Position;
        EventManager.OnFinishButtonTriggered.Raise();
        // Twelve frames are 0.2 s, the full length of the hands' fade-out.
        f.Frames(12);

        Assert.Equal(0f, animation.rightHandIK!.Weight, 3);
        Assert.Equal(0f, animation.leftHandIK!.Weight, 3);
        Assert.Equal(PlayerAnimationController.ButtonPressAnim, animation.animationController!.CurrentState);
        Assert.True(Vector3.Distance(scissorBefore, scissor.Transform.Position) > 0.1f);
    }

    [Fact]
    public void The_figure_plays_every_state_the_movement_asks_for()
    {
        using var f = new GameFixture();
        var level = CharacterLevel.Start(f);
        var animator = level.Player.characterAnimatorController!.animationController!;
        string[] states =
        {
            CharacterAnimationControllerBase.MovementAnim, CharacterAnimationControllerBase.PulledFromBehindAnim,
            CharacterAnimationControllerBase.KissAnim, PlayerAnimationController.ButtonPressAnim,
        };
        // The state's name is passed as the message, so a failure tells which one the figure
        // lacks.
        foreach (var state in states) Assert.True(animator.HasState(state), state);
        Assert.Equal(0, f.Host.Log.WarningCount);
    }
}
