/*
 * Feeds the host frames that are huge, zero, negative or not finite, and checks that time and
 * fixed steps stay bounded. Start puts a StepCounter into an empty scene; its physics callback
 * counts steps and measures the gaps between them, and its frame callback notes the frame delta.
 * The tests then compare those numbers with the caps in GameTime and FixedStepAccumulator. Slow
 * motion gets its own test, because steps are rare there and easily lost.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;

namespace Strandbridge.Engine.Tests.Robustness;

public class FrameHitchTests
{
    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(1e30f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void Any_frame_length_gives_a_bounded_finite_frame(float delta)
    {
        var (headless, counter) = Start();
        headless.Frames(3);
        // Counted from here, so the steps of the three ordinary frames before the hitch are left
        // out.
        var before = counter.Steps;

        headless.Frame(delta);

        var time = headless.Host.Time;
        Assert.InRange(counter.Steps - before, 0, FixedStepAccumulator.MaxStepsPerFrame);
        Assert.InRange(time.UnscaledDeltaTime, 0f, GameTime.MaxFrameDelta);
        Assert.InRange(counter.LastFrameDelta, 0f, GameTime.MaxFrameDelta);
        // Total time is a running sum, so a single NaN or infinity let into it would stay for
        // good.
        Assert.True(double.IsFinite(time.TotalTime));

        // The frames after it are ordinary: no backlog of steps is carried over from the hitch.
        before = counter.Steps;
        headless.Frames(60);
        // 60 frames are one second, or 50 steps; one either way allows for the remainder already
        // in the accumulator.
        Assert.InRange(counter.Steps - before, 49, 51);
    }

    [Theory]
    [InlineData("steady frames", 1f / 60f, 0)]
    [InlineData("five-second frames", 5f, 0)]
    [InlineData("a dragged window", 1f / 60f, 600)]
    public void At_a_time_scale_of_two_hundredths_fixed_steps_keep_coming(string name, float frameDelta, int zeroFrames)
    {
        var (headless, counter) = Start();
        headless.Host.Time.TimeScale = 0.02f;
        // A window being dragged sends frames of no time at all before the real ones resume.
        for (var i = 0; i < zeroFrames; i++) headless.Frame(0f);
        // Frames of no length add no time, so not even 600 of them may cause a step.
        Assert.Equal(0, counter.Steps);

        var frames = 3000;
        for (var i = 0; i < frames; i++) headless.Frame(frameDelta);

        // Each frame adds min(delta, 0.1) x 0.02 s of game time; the steps must match it, evenly spread.
        var expected = frames * MathF.Min(frameDelta, GameTime.MaxFrameDelta) * 0.02f / GameTime.DefaultFixedDeltaTime;
        Assert.InRange(counter.Steps, (int)expected - 1, (int)expected + 1);
        // Frames needed to gather one step, plus one for rounding: about 61 for steady frames and
        // 11 for capped ones.
        var longestGap = MathF.Ceiling(GameTime.DefaultFixedDeltaTime / (MathF.Min(frameDelta, GameTime.MaxFrameDelta) * 0.02f)) + 1;
        // A gap is only measured when the next step arrives, so a stall lasting to the end shows
        // in the step count above instead.
        Assert.True(counter.LongestGapInFrames <= longestGap, $"{name}: {counter.LongestGapInFrames} frames without a step");
        // Slow motion spaces the steps further apart; it must not shorten them.
        Assert.Equal(GameTime.DefaultFixedDeltaTime, counter.LastStepDelta);
    }

    [Fact]
    public void Ten_seconds_of_dragging_then_a_ten_second_frame_runs_one_bounded_burst()
    {
        var (headless, counter) = Start();
        for (var i = 0; i < 600; i++) headless.Frame(0f);
        var idle = counter.Steps;

        headless.Frame(10f);

        Assert.Equal(0, idle);
        // Equality, not just an upper bound: the long frame must use the full allowance of steps.
        Assert.Equal(FixedStepAccumulator.MaxStepsPerFrame, counter.Steps);
        Assert.Equal(GameTime.DefaultFixedDeltaTime, counter.LastStepDelta);
    }

    private static (HeadlessHost, StepCounter) Start()
    {
        var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.LoadEmpty();
        var counter = scene.CreateObject("Counter").AddComponent<StepCounter>();
        return (headless, counter);
    }

    private sealed class StepCounter : Component
    {
        /// <summary>
        /// -1 means no step so far, which keeps the wait before the first step from counting as a
        /// gap.
        /// </summary>
        private long _lastStepFrame = -1;

        public int Steps { get; private set; }

        public float LastStepDelta { get; private set; }

        public float LastFrameDelta { get; private set; }

        public long LongestGapInFrames { get; private set; }

        protected override void OnPhysicsStep()
        {
            Steps++;
            // During a physics step DeltaTime is the step length; in OnFrame it is the length of
            // the frame.
            LastStepDelta = Time.DeltaTime;
            var frame = Time.FrameCount;
            // Steps in frames 10 and 70 give a gap of 60; several steps in the same frame give 0
            // and change nothing.
            if (_lastStepFrame >= 0 && frame - _lastStepFrame > LongestGapInFrames) LongestGapInFrames = frame - _lastStepFrame;
            _lastStepFrame = frame;
        }

        protected override void OnFrame() => LastFrameDelta = Time.DeltaTime;
    }
}
