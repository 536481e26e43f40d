/*
 * Steps an animation controller frame by frame through AnimationFixture and checks the arm's angle
 * and the reported state after a known number of frames. Hold clips keep one yaw and Sweep clips
 * turn evenly up to one, so the expected angles can be worked out by hand. Each arm angle is read
 * after at least one stepped frame, because that is when the pose reaches the joint. The frame
 * counts rest on 60 frames a second.
 */
using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Animation;

public sealed class AnimationControllerTests
{
    /// <summary>
    /// Has to match the step that Headless.Frame takes, or the frame counts worked out from it
    /// would be wrong.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.25f, 2f)]
    [InlineData(0.5f, 1.2f)]
    public void Cross_fade_lasts_the_normalised_duration_times_the_target_length(float normalizedDuration, float targetLength)
    {
        var f = new AnimationFixture();
        f.Controller.AddState("A", AnimationFixture.Hold("A", 3f, 0f), loop: true);
        f.Controller.AddState("B", AnimationFixture.Hold("B", targetLength, 90f), loop: true);
        f.Controller.Play("A");
        f.Headless.Frame();

        f.Controller.CrossFade("B", normalizedDuration);
        // The duration is a fraction of the target's length, not of the source's. The three rows
        // give 0.1, 0.5 and 0.6 seconds, which is 6, 30 and 36 frames.
        var seconds = normalizedDuration * targetLength;
        var frames = (int)MathF.Round(seconds / Dt);

        f.Headless.Frames(frames / 2);
        Assert.True(f.Controller.IsInTransition);
        Assert.Equal("B", f.Controller.CurrentState);
        Assert.Equal("A", f.Controller.PreviousState);
        // Halfway through the fade the arm is halfway between the two poses.
        var expectedHalf = 90f * (frames / 2) * Dt / seconds;
        Assert.InRange(f.ArmYaw, expectedHalf - 1f, expectedHalf + 1f);

        // Stops two frames before the end, and the three frames after that go one past it, so
        // rounding cannot decide the result. With 6 frames the checks fall at 3, 4 and 7.
        f.Headless.Frames(frames - frames / 2 - 2);
        Assert.True(f.Controller.IsInTransition);

        f.Headless.Frames(3);
        Assert.False(f.Controller.IsInTransition);
        Assert.InRange(f.ArmYaw, 89.9f, 90.1f);
    }

    [Fact]
    public void The_old_state_keeps_moving_under_the_fade_and_an_interrupted_fade_does_not_jump()
    {
        var f = new AnimationFixture();
        f.Controller.AddState("Sweep", AnimationFixture.Sweep("Sweep", 1f, 90f), loop: true);
        f.Controller.AddState("Rest", AnimationFixture.Hold("Rest", 2f, 0f), loop: true);
        f.Controller.AddState("Up", AnimationFixture.Hold("Up", 1f, -60f), loop: true);
        f.Controller.Play("Sweep");
        f.Headless.Frames(30); // the sweep is at 45 degrees

        f.Controller.CrossFade("Rest", 0.5f); // a one-second fade
        f.Headless.Frames(15);
        // The sweep went on to 67.5 degrees; a quarter of the way to rest gives 50.6 (a frozen source would give 33.75).
        Assert.InRange(f.ArmYaw, 49.5f, 51.7f);

        // The next fade must set out from this angle, itself a mixture of two states. From about
        // 50.6 degrees, a thirtieth of the way to -60 gives about 46.9.
        var shown = f.ArmYaw;
        f.Controller.CrossFade("Up", 0.5f);
        f.Headless.Frame();
        // One frame of a half-second fade towards -60 degrees: a thirtieth of the way from where it was.
        var expected = shown + (-60f - shown) / 30f;
        Assert.InRange(f.ArmYaw, expected - 0.3f, expected + 0.3f);
        // The previous state is the target of the interrupted fade, although Sweep still had a
        // share in the pose.
        Assert.Equal("Rest", f.Controller.PreviousState);
    }

    [Fact]
    public void Cross_fade_restarts_the_target_but_not_a_loop_already_playing()
    {
        var f = new AnimationFixture();
        f.Controller.AddState("Walk", AnimationFixture.Sweep("Walk", 1f, 90f), loop: true);
        f.Controller.AddState("Wave", AnimationFixture.Sweep("Wave", 1f, 90f), loop: false);
        f.Controller.Play("Walk");
        f.Headless.Frames(30);
        var before = f.Controller.NormalizedTime;

        f.Controller.CrossFade("Walk", 0.1f);
        f.Headless.Frame();
        Assert.False(f.Controller.IsInTransition);
        // Walk lasts one second, so a frame adds Dt to its normalised time. It stood near 0.5, and
        // a restart would show about 0.017 instead.
        Assert.InRange(f.Controller.NormalizedTime, before + Dt * 0.9f, before + Dt * 1.1f);

        f.Controller.CrossFade("Wave", 0.1f);
        f.Headless.Frame();
        Assert.True(f.Controller.IsInTransition);
        // Wave does not loop and starts from its beginning, so one frame in it stands at Dt.
        Assert.InRange(f.Controller.NormalizedTime, Dt * 0.9f, Dt * 1.1f);

        // Asking again for the loop while fading to it lets that fade run on.
        f.Headless.Frames(10);
        // The six-frame fade to Wave has ended by now, so this starts a new one of 30 frames. Ten
        // frames later it is about a third done, and a restart by the repeated request would drop
        // it to about a thirtieth.
        f.Controller.CrossFade("Walk", 0.5f);
        f.Headless.Frames(10);
        Assert.True(f.Controller.IsInTransition);
        var fading = f.Controller.TransitionProgress;
        f.Controller.CrossFade("Walk", 0.5f);
        f.Headless.Frame();
        Assert.True(f.Controller.TransitionProgress > fading);
    }

    /// <summary>
    /// Between two thresholds the weights follow the distance to each. At 0.8 Run has (0.8 - 0.5) /
    /// 0.5 = 0.6 and Walk 0.4, so the yaw is 0.6 * 60 + 0.4 * 30 = 48. Values outside 0 to 1 take
    /// the nearest end clip alone.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 15f)]
    [InlineData(0.5f, 30f)]
    [InlineData(0.8f, 48f)]
    [InlineData(1f, 60f)]
    [InlineData(3f, 60f)]
    public void Blend_state_mixes_the_two_neighbouring_clips_by_the_parameter(float magnitude, float expectedYaw)
    {
        var f = new AnimationFixture();
        // Entries out of order on purpose: thresholds decide, not the order given.
        f.Controller.AddBlendState("IdleWalkRun", "MovementMagnitude",
            (1f, AnimationFixture.Hold("Run", 0.5f, 60f)),
            (0f, AnimationFixture.Hold("Idle", 2f, 0f)),
            (0.5f, AnimationFixture.Hold("Walk", 1f, 30f)));
        f.Controller.Play("IdleWalkRun");
        f.Controller.SetFloat("MovementMagnitude", magnitude);
        f.Headless.Frame();

        Assert.InRange(f.ArmYaw, expectedYaw - 0.05f, expectedYaw + 0.05f);
        var state = f.Controller.GetState("IdleWalkRun")!;
        // The weights must add up to one, or the mixed pose would be scaled up or down.
        var sum = 0f;
        for (var i = 0; i < state.ClipCount; i++) sum += state.GetWeight(i);
        Assert.Equal(1f, sum, 5);
    }

    /// <summary>
    /// The length is the weighted mean of the clip lengths. At 0.25 Idle and Walk share equally, (2
    /// + 1) / 2 = 1.5, and at 0.75 Walk and Run do, (1 + 0.5) / 2 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 1.5f)]
    [InlineData(0.75f, 0.75f)]
    public void Blend_state_length_follows_the_weights(float magnitude, float expectedLength)
    {
        var f = new AnimationFixture();
        f.Controller.AddBlendState("IdleWalkRun", "MovementMagnitude",
            (0f, AnimationFixture.Hold("Idle", 2f, 0f)),
            (0.5f, AnimationFixture.Hold("Walk", 1f, 30f)),
            (1f, AnimationFixture.Hold("Run", 0.5f, 60f)));
        // The state is not played and no frame is stepped, so the length has to follow from the
        // parameter alone.
        f.Controller.SetFloat("MovementMagnitude", magnitude);

        Assert.Equal(expectedLength, f.Controller.GetStateLength("IdleWalkRun"), 4);
    }

    [Fact]
    public void One_shot_holds_its_last_pose_and_reports_completion_once_while_a_loop_wraps()
    {
        var f = new AnimationFixture();
        f.Controller.AddState("Kiss", AnimationFixture.Sweep("Kiss", 0.5f, 80f), loop: false);
        f.Controller.AddState("Walk", AnimationFixture.Sweep("Walk", 0.5f, 80f), loop: true);
        var completed = new List<string>();
        f.Controller.StateCompleted += completed.Add;

        f.Controller.Play("Kiss");
        // Twice the length of the clip, so a completion repeated on each frame after the end would
        // show up in the list.
        f.Headless.Frames(60);
        Assert.Equal(1f, f.Controller.NormalizedTime);
        Assert.InRange(f.ArmYaw, 79.9f, 80.1f);
        Assert.Equal(new[] { "Kiss" }, completed);

        f.Controller.Play("Walk");
        f.Headless.Frames(45); // 1.5 cycles
        Assert.InRange(f.Controller.NormalizedTime, 0.45f, 0.55f);
        // The loop has passed its end once by now without reporting a completion, so the one from
        // Kiss is still the only entry.
        Assert.Single(completed);
    }

    [Fact]
    public void Unknown_state_logs_a_warning_and_keeps_playing()
    {
        var f = new AnimationFixture();
        var warnings = new List<string>();
        f.Headless.Host.Log.MessageLogged += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        f.Controller.AddState("Idle", AnimationFixture.Hold("Idle", 1f, 10f), loop: true);
        f.Controller.Play("Idle");

        f.Controller.Play("Nope");
        f.Controller.CrossFade("AlsoNope", 0.1f);
        // An unknown name gives a length of 0 and logs the third warning, after those from Play
        // and CrossFade.
        Assert.Equal(0f, f.Controller.GetStateLength("Missing"));
        f.Headless.Frame();

        Assert.Equal("Idle", f.Controller.CurrentState);
        Assert.Equal(3, warnings.Count);
        Assert.Contains("Nope", warnings[0]);
        Assert.Equal(0, f.Headless.Host.Log.ExceptionCount);
    }

    [Fact]
    public void Clip_poses_are_relative_to_the_bind_pose()
    {
        var f = new AnimationFixture();
        var bind = MathUtil.FromEulerDegrees(0f, 0f, 40f);
        f.Arm.LocalRotation = bind;
        // Bound after the rotation is set, because the pose at binding is the one that clips are
        // measured from.
        f.Controller.BindJoint("Arm", f.Arm);
        f.Controller.AddState("Lift", new AnimationClip("Lift", 1f, (t, pose) => pose.SetOffset("Arm", new Vector3(0f, 0.5f, 0f))), loop: true);
        f.Controller.AddState("Turn", AnimationFixture.Hold("Turn", 1f, 30f), loop: true);

        f.Controller.Play("Lift");
        f.Headless.Frame();
        Assert.True(MathUtil.Angle(bind, f.Arm.LocalRotation) < 0.01f);
        // The arm rests at (0.3, 1, 0), and the clip's offset is added to that. The clip sets no
        // rotation, so the arm keeps its bind rotation.
        Assert.Equal(new Vector3(0.3f, 1.5f, 0f), f.Arm.LocalPosition);

        f.Controller.Play("Turn");
        f.Headless.Frame();
        // The clip's turn is the right-hand factor, so it acts within the bind rotation. Swapping
        // the factors would turn the arm about a different axis.
        Assert.True(MathUtil.Angle(bind * MathUtil.FromEulerDegrees(0f, 30f, 0f), f.Arm.LocalRotation) < 0.01f);
        // Turn sets no offset, so the lift from the clip before it must not linger.
        Assert.Equal(new Vector3(0.3f, 1f, 0f), f.Arm.LocalPosition);
    }

    [Fact]
    public void Clip_events_reach_the_event_and_the_named_method_once_per_pass()
    {
        var f = new AnimationFixture();
        var listener = f.Body.AddComponent<EventListener>();
        var fired = new List<string>();
        f.Controller.EventFired += fired.Add;
        f.Controller.AddState("Throw", AnimationFixture.Hold("Throw", 1f, 0f).AddEvent(0.5f, "ThrowScissor"), loop: true);
        f.Controller.Play("Throw");

        // The event lies at half of a one-second clip, around frame 30. Checking at 29 and 31
        // frames leaves room for rounding, and the 60 frames after that reach frame 91, just past
        // the second pass at 90.
        f.Headless.Frames(29);
        Assert.Empty(fired);
        f.Headless.Frames(2);
        Assert.Single(fired);
        f.Headless.Frames(60);
        Assert.Equal(2, fired.Count);
        Assert.Equal(2, listener.Throws);
    }

    [Fact]
    public void Speed_scales_playback_and_a_deactivated_controller_stops()
    {
        var f = new AnimationFixture();
        f.Controller.AddState("Walk", AnimationFixture.Sweep("Walk", 2f, 90f), loop: true);
        f.Controller.Play("Walk");
        // Thirty frames are half a second, which at double speed covers one second of the
        // two-second clip, a normalised time of 0.5.
        f.Controller.Speed = 2f;
        f.Headless.Frames(30);
        Assert.InRange(f.Controller.NormalizedTime, 0.49f, 0.51f);

        // Deactivating the body must freeze the time where it stands and also take the controller
        // off the host's count.
        f.Body.SetActive(false);
        f.Headless.Frames(10);
        Assert.InRange(f.Controller.NormalizedTime, 0.49f, 0.51f);
        Assert.Equal(0, f.Headless.Host.Animation.ControllerCount);
    }

    private sealed class EventListener : Strandbridge.Engine.Scenes.Component
    {
        public int Throws { get; private set; }

        /// <summary>
        /// The name has to match the event name given to AddEvent, since that is how the call finds
        /// this method.
        /// </summary>
        public void ThrowScissor() => Throws++;
    }
}
