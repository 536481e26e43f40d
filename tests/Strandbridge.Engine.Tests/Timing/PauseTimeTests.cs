/*
 * Checks that a pause stops game time and fixed steps but not the unscaled clock, and that loading
 * a scene ends the pause. Totals noted before the pause are the baseline for both later checks.
 */
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Tests.Timing;

public sealed class PauseTimeTests
{
    [Fact]
    public void While_paused_game_time_and_fixed_steps_stand_still_and_the_host_clock_runs()
    {
        var headless = new HeadlessHost();
        var host = headless.Host;
        host.Scenes.LoadEmpty();
        headless.Frames(10);
        var total = host.Time.TotalTime;
        var steps = host.FixedStepCount;
        var unscaled = host.Time.UnscaledTotalTime;

        host.Time.Paused = true;
        headless.Frames(30);

        Assert.Equal(total, host.Time.TotalTime);
        Assert.Equal(steps, host.FixedStepCount);
        Assert.Equal(0f, host.Time.FrameDeltaTime);
        // The 30 paused frames must add over 0.4 seconds here, which shows that frames did run.
        Assert.True(host.Time.UnscaledTotalTime > unscaled + 0.4);

        host.Time.Paused = false;
        headless.Frames(30);
        Assert.True(host.Time.TotalTime > total + 0.4);
        Assert.True(host.FixedStepCount > steps);
    }

    [Fact]
    public void A_scene_load_ends_a_pause()
    {
        var headless = new HeadlessHost();
        headless.Host.Scenes.LoadEmpty();
        headless.Host.Time.Paused = true;
        // The pause belongs to the host's time, which outlives the scene, so the load has to clear
        // it.
        headless.Host.Scenes.LoadEmpty("Next");
        Assert.False(headless.Host.Time.Paused);
    }
}
