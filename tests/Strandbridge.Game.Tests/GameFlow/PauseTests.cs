/*
 * Checks what a pause stops and how it ends. One test freezes a running level and compares clock,
 * physics steps, player and rope before and after; the others open and close the panel by key, and
 * use its restart and quit buttons. The pause shows in two places that must agree, the panel's
 * IsPaused and the host's Time.Paused. The host outlives a scene reload while the PauseController
 * belongs to the scene.
 */
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Interface;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.GameFlow;

public sealed class PauseTests
{
    private static PauseController Pause(Scene scene) => scene.FindComponent<PauseController>(includeInactive: true)!;

    [Fact]
    public void A_paused_level_stands_still_game_time_ropes_and_physics_and_goes_on_after_resume()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = 3 });
        // The level runs past four seconds first, so that the clock and the physics are well under
        // way when the pause comes.
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && session.Host.Time.TotalTime > 4.0, 10f));
        var host = session.Host;
        var pause = Pause(host.Scenes.ActiveScene!);
        var player = PlayerMovementController.Instance!;
        var strand = player.hairControllerBase!.HairPartControllers[0].GetRope!;

        session.Input.TapKey(Key.Escape);
        session.Frame();
        Assert.True(pause.IsPaused);
        Assert.True(host.Time.Paused);
        var time = host.Time.TotalTime;
        var steps = host.FixedStepCount;
        var position = player.Transform.Position;
        var tip = strand.Rope.GetParticlePosition(strand.Rope.TipParticle);

        // The values are compared exactly, with no tolerance, so a single step of the clock, the
        // physics, the player or the rope tip in these 120 frames would fail.
        session.RunFrames(120);

        Assert.Equal(time, host.Time.TotalTime);
        Assert.Equal(steps, host.FixedStepCount);
        Assert.Equal(position, player.Transform.Position);
        Assert.Equal(tip, strand.Rope.GetParticlePosition(strand.Rope.TipParticle));

        pause.resumeButton!.Click();
        session.RunFrames(30);
        Assert.False(host.Time.Paused);
        Assert.True(host.Time.TotalTime > time);
        Assert.True(host.FixedStepCount > steps);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Escape_or_P_opens_and_closes_the_pause_panel(Key key)
    {
        using var game = new GameFixture();
        game.Build(scene => InterfaceBuilder.Build(scene));
        game.Frames(1);
        var pause = Pause(game.Scene);

        game.Headless.Script.TapKey(key);
        game.Frames(2);
        Assert.True(pause.IsPaused);
        Assert.True(game.Host.Time.Paused);
        Assert.False(pause.joystick!.ActiveSelf);
        // Pausing again while paused must not stack: the one key tap that follows still has to end
        // the pause.
        pause.Pause();

        game.Headless.Script.TapKey(key);
        game.Frames(2);
        Assert.False(pause.IsPaused);
        Assert.False(game.Host.Time.Paused);
        Assert.True(pause.joystick.ActiveSelf);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_and_restart_reloads_the_scene_unpaused()
    {
        using var game = new GameFixture();
        var host = game.Host;
        // Counts runs of the scene's build function: the first load makes it 1 and the restart 2.
        var builds = 0;
        host.Scenes.Register("Game", scene =>
        {
            builds++;
            scene.CreateObject("Hub").AddComponent<EventManager>();
            InterfaceBuilder.Build(scene);
        });
        host.Scenes.LoadImmediately(0);
        game.Frames(1);
        var pause = Pause(host.Scenes.ActiveScene!);
        pause.Pause();

        pause.restartButton!.Click();
        game.Frames(1);
        Assert.Equal(2, builds);
        // Time belongs to the host, not to the scene, so a reload alone would not clear the pause;
        // the restart has to.
        Assert.False(host.Time.Paused);
        Assert.False(host.QuitRequested);

        game.Frames(1);
        // The reload built a new interface, so the controller is looked up again instead of using
        // the one from the old scene.
        var again = Pause(host.Scenes.ActiveScene!);
        again.Pause();
        again.quitButton!.Click();
        Assert.True(host.QuitRequested);
    }
}
