/*
 * Tests how TimeManager lowers the host's time scale and lifts it back to 1. The tests add the
 * component to a bare scene, run one frame, call DoSlowmotion with a start factor and a climb
 * duration, and then sample the scale, or the physics step count, as real time passes.
 */
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.GameFlow;

public class TimeManagerTests
{
    [Fact]
    public void Slow_motion_climbs_back_over_about_two_real_seconds_and_ends_about_a_second_later()
    {
        using var f = new GameFixture();
        var time = f.Scene.CreateObject("time").AddComponent<TimeManager>();
        f.Frames(1);

        time.DoSlowmotion(0.02f, 2f);
        Assert.InRange(f.Host.Time.TimeScale, 0.02f, 0.03f);

        f.RunSeconds(1f);
        // With a duration of 2 the scale climbs 0.5 per real second: 0.02 + 0.5 = 0.52 here, 0.97
        // at 1.9 s, and 1 from about 1.96 s on.
        Assert.InRange(f.Host.Time.TimeScale, 0.5f, 0.54f);
        f.RunSeconds(0.9f);
        Assert.InRange(f.Host.Time.TimeScale, 0.94f, 0.99f);
        f.RunSeconds(0.6f);
        Assert.Equal(1f, f.Host.Time.TimeScale);

        // Still running at 2.5 s: it would lift a lowered scale again.
        f.Host.Time.TimeScale = 0.5f;
        f.Frames(1);
        Assert.True(f.Host.Time.TimeScale > 0.5f);

        // By about 3.5 s the effect has ended, so a scale set by hand now stays put.
        f.RunSeconds(1f);
        f.Host.Time.TimeScale = 0.5f;
        f.Frames(5);
        Assert.Equal(0.5f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void A_pause_holds_the_slow_motion_where_it_is()
    {
        using var f = new GameFixture();
        var time = f.Scene.CreateObject("time").AddComponent<TimeManager>();
        f.Frames(1);
        time.DoSlowmotion(0.02f, 2f);
        f.RunSeconds(0.5f);
        var scale = f.Host.Time.TimeScale;

        f.Host.Time.Paused = true;
        f.RunSeconds(3f);
        // Exact equality: the climb runs on real time, yet three paused seconds must add nothing
        // to it.
        Assert.Equal(scale, f.Host.Time.TimeScale);

        f.Host.Time.Paused = false;
        f.RunSeconds(0.5f);
        Assert.True(f.Host.Time.TimeScale > scale);
    }

    /// <summary>
    /// Both rows read 1 before another frame runs: a factor of 3 is held to 1, and a duration of 0
    /// lifts 0.1 to 1 in one step.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f)]
    [InlineData(0.1f, 0f)]
    public void The_first_step_runs_inside_the_call(float factor, float duration)
    {
        using var f = new GameFixture();
        var time = f.Scene.CreateObject("time").AddComponent<TimeManager>();
        f.Frames(1);

        time.DoSlowmotion(factor, duration);

        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.Same(time, TimeManager.Instance);
    }

    [Fact]
    public void Physics_steps_keep_their_length_and_come_less_often_while_slowed()
    {
        using var f = new GameFixture();
        var time = f.Scene.CreateObject("time").AddComponent<TimeManager>();
        f.Frames(1);
        var before = f.Host.FixedStepCount;

        time.DoSlowmotion(0.02f, 2f);
        f.RunSeconds(0.5f);

        // The scale goes from 0.02 to about 0.27, so half a real second holds some 0.07 s of game
        // time, or three to four steps of 0.02. At full speed it would be 25.
        Assert.InRange(f.Host.FixedStepCount - before, 1, 6);
        Assert.Equal(0.02f, f.Host.Time.FixedDeltaTime);
    }
}
