/*
 * Checks how frame time becomes fixed steps, first on a bare accumulator, then through a headless
 * host with a changed time scale. Advance takes a frame's length and the step length and returns
 * how many steps to run, while Pending holds what is left for later calls. The last test covers
 * the frame clock, which limits a frame's length.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Timing;

namespace Strandbridge.Engine.Tests.Timing;

public class FixedStepAccumulatorTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.019f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 5)]
    public void Whole_steps_are_run_and_the_rest_carries_over(float delta, int steps)
    {
        var acc = new FixedStepAccumulator();
        Assert.Equal(steps, acc.Advance(delta, 0.02f));
        Assert.InRange(acc.Pending, 0, 0.02);
    }

    [Fact]
    public void A_long_hitch_runs_a_bounded_number_of_steps_and_drops_the_rest()
    {
        var acc = new FixedStepAccumulator();
        // Five seconds would be 250 steps of 0.02, so the cap decides. The zero-length call then
        // shows that no whole step was kept back.
        Assert.Equal(FixedStepAccumulator.MaxStepsPerFrame, acc.Advance(5f, 0.02f));
        Assert.Equal(0, acc.Advance(0f, 0.02f));
    }

    [Fact]
    public void Ten_thousand_frames_of_a_sixtieth_do_not_drift()
    {
        var acc = new FixedStepAccumulator();
        var total = 0;
        for (var i = 0; i < 10_000; i++) total += acc.Advance(1f / 60f, 0.02f);
        // 10,000 / 60 is 166.67 seconds, or 8333.3 steps; one step either way is left for
        // rounding.
        Assert.InRange(total, 8332, 8334);
    }

    [Fact]
    public void Slow_motion_keeps_the_step_length_and_steps_less_often()
    {
        var headless = new HeadlessHost();
        headless.Host.Scenes.LoadEmpty();
        headless.Host.Time.TimeScale = 0.02f;
        var gameStart = headless.Host.Time.TotalTime;
        // Five real seconds at a fiftieth are a tenth of a game second: five steps of 0.02, not none.
        headless.RunSeconds(5f);
        Assert.Equal(0.1, headless.Host.Time.TotalTime - gameStart, 3);
        Assert.InRange(headless.Host.FixedStepCount, 4, 5);
        Assert.Equal(0.02f, headless.Host.Time.FixedDeltaTime);

        var before = headless.Host.FixedStepCount;
        headless.Host.Time.TimeScale = 1f;
        headless.RunSeconds(1f);
        Assert.InRange(headless.Host.FixedStepCount - before, 49, 51);
    }

    [Fact]
    public void A_frame_longer_than_the_clamp_is_played_as_the_clamp()
    {
        var time = new GameTime();
        time.BeginFrame(5f);
        Assert.Equal(GameTime.MaxFrameDelta, time.UnscaledDeltaTime);
        // NaN must become 0, or it would spread into times summed from it.
        time.BeginFrame(float.NaN);
        Assert.Equal(0f, time.UnscaledDeltaTime);
    }
}
